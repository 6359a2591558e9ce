namespace Bonebrew.Desktop.Replays;

/// <summary>A replay file read whole and checked: its header, its frames, where each level starts, and the state hashes.</summary>
internal sealed class ReplayRecording
{
    public required ReplayHeader Header { get; init; }

    public List<ReplayFrame> Frames { get; } = [];

    /// <summary>Each level start: the run's level number and the index of its first frame.</summary>
    public List<(int Level, int Frame)> LevelStarts { get; } = [];

    public List<ReplayStateHash> Hashes { get; } = [];

    /// <summary>Frames the recorded run ran, loading before the first level included.</summary>
    public long TotalFrames { get; set; }
}
