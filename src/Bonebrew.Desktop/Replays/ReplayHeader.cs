using Bonebrew.Engine;

namespace Bonebrew.Desktop.Replays;

/// <summary>What a replay is played with: the build and content it was made with, and the settings that change play.</summary>
internal sealed record ReplayHeader
{
    public required string GameVersion { get; init; }

    public required string ContentHash { get; init; }

    public required int Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The <c>--level</c> of the recorded run, or null.</summary>
    public int? Level { get; init; }

    /// <summary>The <c>--fixed-dt</c> of the recorded run, or null for real time.</summary>
    public double? FixedDeltaSeconds { get; init; }

    /// <summary>The <c>--consent</c> answer of the recorded run, or null when it gave none.</summary>
    public bool? Consent { get; init; }

    /// <summary>Levels the recorded run had started before the recording's first.</summary>
    public int LevelsBefore { get; init; }

    /// <summary>The saves as they stood when the recording started.</summary>
    public required IReadOnlyList<KeyValuePair<string, StoreValue>> Store { get; init; }
}
