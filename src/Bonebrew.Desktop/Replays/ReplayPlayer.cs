using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Plays a recording back: on the frame each level starts it jumps to that level's recorded frames
/// and feeds their steps, screen sizes and input to the engine one by one; frames outside them
/// (loading) step by the recorded fixed step (or a 60th of a second) with no input. Compares the
/// simulation's digest with the recorded one every second and names the first frame that differs.
/// </summary>
internal sealed class ReplayPlayer
{
    private readonly ReplayRecording _recording;
    private readonly InputSystem _input;
    private readonly Action<int, int> _publishScreen;
    private readonly ReplayFacts _facts;
    private readonly ReplayInputSource _source = new();
    private readonly StateHashTimer _timer = new();
    private readonly List<ReplayStateHash> _due = [];
    private readonly Dictionary<(int Level, int Second), ReplayStateHash> _expected = [];
    private int _nextLevel;
    private int _index = -1;
    private int _end = -1;
    private long _frames;
    private bool _playingFrame;

    public ReplayPlayer(ReplayRecording recording, InputSystem input, Action<int, int> publishScreen, ReplayFacts facts)
    {
        _recording = recording;
        _input = input;
        _publishScreen = publishScreen;
        _facts = facts;
        facts.FramesRecorded = recording.Frames.Count;
        foreach (var hash in recording.Hashes)
        {
            _expected[(hash.Level, hash.Second)] = hash;
        }
    }

    /// <summary>The screen size of the first recorded frame, or null (a recording without frames or sizes).</summary>
    public (int Width, int Height)? FirstScreenSize =>
        _recording.Frames.Count > 0 && _recording.Frames[0] is { ScreenWidth: > 0, ScreenHeight: > 0 } first ? (first.ScreenWidth, first.ScreenHeight) : null;

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    public int FrameCount => _recording.Frames.Count;

    /// <summary>True once every recorded frame was played (or, for a recording that never reached a level, its frames ran).</summary>
    public bool IsDone => _recording.LevelStarts.Count == 0
        ? _frames >= _recording.TotalFrames
        : _nextLevel >= _recording.LevelStarts.Count && _index >= _recording.Frames.Count;

    /// <summary>Before the engine's tick: the step this frame advances by.</summary>
    public double BeforeTick()
    {
        _input.Source = _source;
        if (LevelStartPoint.IsPending && _nextLevel < _recording.LevelStarts.Count)
        {
            var (level, first) = _recording.LevelStarts[_nextLevel];
            _nextLevel++;
            _index = first;
            _end = _nextLevel < _recording.LevelStarts.Count ? _recording.LevelStarts[_nextLevel].Frame : _recording.Frames.Count;
            _timer.BeginLevel(level);
        }

        if (_index >= 0 && _index < _end)
        {
            var frame = _recording.Frames[_index++];
            _source.Current = frame;
            _playingFrame = true;
            FramesPlayed++;
            if (frame.ScreenWidth > 0 && frame.ScreenHeight > 0)
            {
                _publishScreen(frame.ScreenWidth, frame.ScreenHeight);
            }

            return frame.Step;
        }

        if (_index >= _end && _index >= 0 && _nextLevel >= _recording.LevelStarts.Count)
        {
            // Past the last level's frames: the replay is over.
            _index = _recording.Frames.Count;
        }

        _source.Current = null;
        _playingFrame = false;
        return _recording.Header.FixedDeltaSeconds ?? (1.0 / 60.0);
    }

    /// <summary>After the engine's tick of <paramref name="step"/> seconds: compares the digests due.</summary>
    public void AfterTick(double step)
    {
        _frames++;
        if (!_playingFrame)
        {
            return;
        }

        _due.Clear();
        _timer.AfterFrame(step, FramesPlayed - 1, _due);
        foreach (var hash in _due)
        {
            _facts.StateHashes.Add(hash);
            if (_facts.FirstDifference == null && (!_expected.TryGetValue((hash.Level, hash.Second), out var recorded) || recorded.Hash != hash.Hash))
            {
                _facts.FirstDifference = $"level {hash.Level}, second {hash.Second}, frame {hash.Frame}";
                Log.Warning($"Replay: the game left the recording at level {hash.Level}, second {hash.Second} (frame {hash.Frame}): state {hash.HashText}, recorded {(recorded.Level == hash.Level ? recorded.HashText : "nothing")}.");
            }
        }
    }

    /// <summary>Names recorded digests the replay never reached, once it is over.</summary>
    public void Finish()
    {
        if (_facts.FirstDifference != null)
        {
            return;
        }

        var reached = new HashSet<(int, int)>();
        foreach (var hash in _facts.StateHashes)
        {
            reached.Add((hash.Level, hash.Second));
        }

        foreach (var hash in _recording.Hashes)
        {
            if (!reached.Contains((hash.Level, hash.Second)))
            {
                _facts.FirstDifference = $"level {hash.Level}, second {hash.Second}, frame {hash.Frame}";
                Log.Warning($"Replay: the recording has a state for level {hash.Level}, second {hash.Second} (frame {hash.Frame}) that the replay never reached.");
                return;
            }
        }
    }
}
