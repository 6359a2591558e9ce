using Bonebrew.Engine.Input;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// Records a run: from the first level's start on, every frame's step, screen size and input, the
/// level starts, and the simulation's digest every second. Frames before the first level are only
/// counted: nothing they do reaches a level (see <see cref="LevelStartPoint"/>).
/// </summary>
internal sealed class ReplayRecorder(ReplayHeader header, InputSystem input, UISystem ui, ReplayFacts facts)
{
    /// <summary>The input source that copies what the engine reads, installed over the host's own; shared by every recorder of the run.</summary>
    public static CaptureInputSource Capture(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.Source is not CaptureInputSource capture)
        {
            capture = new CaptureInputSource(input.Source);
            input.Source = capture;
        }

        return capture;
    }

    private readonly ReplayWriter _writer = new(header);
    private readonly StateHashTimer _timer = new();
    private readonly List<ReplayStateHash> _due = [];
    private CaptureInputSource? _capture;
    private bool _started;
    private long _frames;

    public ReplayWriter Writer => _writer;

    /// <summary>Before the engine's tick: wraps the input source the host installed, and marks a level that starts on this frame.</summary>
    public void BeforeTick()
    {
        _capture = Capture(input);

        if (LevelStartPoint.IsPending)
        {
            var level = LevelStartPoint.LevelsStarted;
            _started = true;
            _writer.LevelStart(level);
            _timer.BeginLevel(level);
        }
    }

    /// <summary>After the engine's tick of <paramref name="step"/> seconds.</summary>
    public void AfterTick(double step)
    {
        _frames++;
        if (!_started || _capture == null)
        {
            return;
        }

        var size = ui.ScreenSize;
        _writer.Frame(step, (int)size.X, (int)size.Y, _capture.Contacts, _capture.Held, _capture.Pressed);
        _due.Clear();
        _timer.AfterFrame(step, _writer.Frames - 1, _due);
        foreach (var hash in _due)
        {
            _writer.StateHash(hash);
            facts.StateHashes.Add(hash);
        }
    }

    /// <summary>Closes the recording and writes it to <paramref name="path"/>.</summary>
    public void Finish(string? path)
    {
        _writer.Finish(_frames);
        facts.FramesRecorded = _writer.Frames;
        facts.Bytes = _writer.Length;
        if (path != null)
        {
            _writer.WriteTo(path);
        }
    }
}
