namespace BrellisAudio;

/// <summary>A music section that starts (its musical start, after its lead-in) at <paramref name="DspTime"/> seconds of the sample clock.</summary>
public readonly record struct MusicSectionStart(string Piece, string Section, double DspTime);
