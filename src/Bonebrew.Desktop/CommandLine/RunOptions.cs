namespace Bonebrew.Desktop.CommandLine;

/// <summary>What the command line asked for. Unset values are null; flags default to off.</summary>
internal sealed record RunOptions
{
    /// <summary>No window and no sound device; Raylib is never loaded.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Advance every frame by this many seconds instead of real time.</summary>
    public double? FixedDeltaSeconds { get; init; }

    /// <summary>Where saves, settings and logs go; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Start at this saved level (1-based).</summary>
    public int? Level { get; init; }

    /// <summary>Seed of the game's shared random generator; null for a fresh seed each run.</summary>
    public int? Seed { get; init; }

    /// <summary>A built-in bot plays the hero and the shop.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Write the last frame as PNG to this file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Write what the mixer rendered during the run to this WAV file.</summary>
    public string? RecordAudio { get; init; }

    /// <summary>Write a JSON summary of the run to this file.</summary>
    public string? Report { get; init; }

    /// <summary>Write every visible interface element of the last frame as JSON to this file.</summary>
    public string? UiDump { get; init; }

    /// <summary>The engine showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Every unit kind side by side, animating, instead of the game.</summary>
    public bool Roster { get; init; }

    /// <summary>Measure the renderer against a bare Raylib loop and print the frame rates.</summary>
    public bool BenchRender { get; init; }

    /// <summary>Draw the showcase at the low and the high quality level in turn and print both frame rates.</summary>
    public bool BenchQuality { get; init; }

    /// <summary>Draw at this quality level (0 low, 1 high) for this run only.</summary>
    public int? Quality { get; init; }

    /// <summary>Pace the window to this many frames per second (30, 60 or 150) for this run only.</summary>
    public int? FramesPerSecond { get; init; }

    /// <summary>Answers the consent popup for this run (<c>--consent yes|no</c>); null asks the player.</summary>
    public bool? Consent { get; init; }

    /// <summary>The publisher's config server for this run (<c>--config-url</c>), over the build setting.</summary>
    public string? ConfigUrl { get; init; }

    /// <summary>The analytics collector for this run (<c>--analytics-url</c>), over the build setting.</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>Make a level file from this map template (a path, or a name under content/maps) instead of running the game.</summary>
    public string? GenerateLevel { get; init; }

    /// <summary>Where <see cref="GenerateLevel"/> writes the level file.</summary>
    public string? Out { get; init; }

    /// <summary>Read and check every content file, print one line per problem, and stop.</summary>
    public bool ValidateContent { get; init; }

    /// <summary>Where the game's content is read from; null for the <c>content</c> folder next to the executable. Not a command-line option: tests set it.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Record the run (seed, settings, every frame's input) into this replay file.</summary>
    public string? Record { get; init; }

    /// <summary>Play this replay file back instead of taking input.</summary>
    public string? Replay { get; init; }

    /// <summary>Keep every finished level as a replay in the data folder's replays; null for the default (the window does, headless runs do not). Not a command-line option: tests set it.</summary>
    public bool? KeepLevelReplays { get; init; }

    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; init; }
}
