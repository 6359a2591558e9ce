namespace Bonebrew.Desktop.Replays;

/// <summary>What <c>--report</c> says of a recorded or replayed run.</summary>
internal sealed class ReplayFacts
{
    /// <summary>"record" or "replay".</summary>
    public required string Mode { get; init; }

    /// <summary>The replay file written or played, or null when the recording is kept only for the data folder's replays.</summary>
    public string? File { get; set; }

    public int Seed { get; init; }

    public long FramesRecorded { get; set; }

    /// <summary>Bytes of the recording.</summary>
    public long Bytes { get; set; }

    /// <summary>The simulation's digest after every whole second of each level, in order.</summary>
    public List<ReplayStateHash> StateHashes { get; } = [];

    /// <summary>Where a replay first left the recording (level, second and frame), or null when it never did.</summary>
    public string? FirstDifference { get; set; }

    /// <summary>The per-level recordings written to the data folder's replays during this run.</summary>
    public List<string> LevelFiles { get; } = [];
}
