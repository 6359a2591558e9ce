namespace BrellisAudio;

/// <summary>What a run has heard: effects played by name, the music states entered and the music sections started, for the run's report.</summary>
public sealed class AudioStats
{
    private readonly Dictionary<string, int> _effects = new(StringComparer.Ordinal);
    private readonly List<string> _states = [];
    private readonly List<MusicSectionStart> _sections = [];

    /// <summary>Effects played, by name.</summary>
    public IReadOnlyDictionary<string, int> EffectsPlayed => _effects;

    /// <summary>Music states entered, in order.</summary>
    public IReadOnlyList<string> MusicStates => _states;

    /// <summary>Music sections started, in order, with when they start on the sample clock.</summary>
    public IReadOnlyList<MusicSectionStart> MusicSections => _sections;

    /// <summary>The first play of each effect, on the sample clock, by name; for lining up a recording.</summary>
    public Dictionary<string, double> FirstPlayed { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the game had a sound device (false: it ran silent).</summary>
    public bool DeviceSilent { get; set; }

    public void CountEffect(string name, double dspTime)
    {
        _effects[name] = _effects.GetValueOrDefault(name) + 1;
        FirstPlayed.TryAdd(name, dspTime);
    }

    public void EnterState(string name) => _states.Add(name);

    public void StartSection(string piece, string section, double dspTime)
    {
        // One entry per switch: every track of a piece starts the same section at the same time.
        if (_sections.Count > 0 && _sections[^1].Piece == piece && _sections[^1].Section == section && Math.Abs(_sections[^1].DspTime - dspTime) < 1e-9)
        {
            return;
        }

        _sections.Add(new MusicSectionStart(piece, section, dspTime));
    }

    public void Clear()
    {
        _effects.Clear();
        _states.Clear();
        _sections.Clear();
        FirstPlayed.Clear();
    }
}
