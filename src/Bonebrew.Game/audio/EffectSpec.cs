namespace BrellisAudio;

/// <summary>How one effect of the sound set is made: the clip set it plays and its rules.</summary>
public sealed record EffectSpec(string Name, string Clips, float Volume, float MinDelay, int MaxConcurrent, SoundEffect.ConcurrentLimit Limit, float PitchMin, float PitchMax, bool Interface);
