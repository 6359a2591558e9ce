namespace Bonebrew.Engine.Audio;

/// <summary>A marker in a WAV file: its cue id, its position in sample frames, and its label (empty when it has none).</summary>
public readonly record struct WavCue(uint Id, uint Position, string Label);
