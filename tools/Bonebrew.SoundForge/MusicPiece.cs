namespace Bonebrew.SoundForge;

/// <summary>
/// A piece of layered music: its tempo, its sections (each with a lead-in before its first beat,
/// its bars, and a tail that rings on after its last), its transition phrases, its states and its
/// layers. Every layer is one clip holding all sections one after another.
/// </summary>
public sealed record MusicPiece(string Name, double Bpm, IReadOnlyList<MusicSection> Sections, IReadOnlyList<MusicTransition> Transitions, IReadOnlyList<(string Name, string Id)> States, IReadOnlyList<MusicLayer> Layers)
{
    public double Beat => 60.0 / Bpm;
}

/// <summary>A section of a piece: <paramref name="LeadBeats"/> before its downbeat, <paramref name="Bars"/> of four beats, a tail of <paramref name="TailSeconds"/>, and the section that follows it (none: it repeats).</summary>
public sealed record MusicSection(string Name, double LeadBeats, int Bars, double TailSeconds, string Next);

/// <summary>A transition phrase: <paramref name="Beats"/> that play up to the switch, then a tail.</summary>
public sealed record MusicTransition(string Name, double Beats, double TailSeconds);

/// <summary>
/// One layer: its name, the ids of the states it is heard in, and how it plays a section or
/// transition: notes are added to the canvas around the downbeat time it is given (the lead-in
/// comes before it).
/// </summary>
public sealed record MusicLayer(string Name, IReadOnlyList<string> StateIds, Action<SoundCanvas, string, double, Noise> Play, Func<SoundCanvas, SoundCanvas>? Finish = null);
