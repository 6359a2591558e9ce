using System.Numerics;

namespace Bonebrew.Engine.Input;

/// <summary>
/// An input source for tests: fingers and keys pressed, moved and released at given frames. Frames
/// count this source's polls from 0 (the first <see cref="Engine.Tick"/> after it was installed is
/// frame 0). Fingers and keys stay down from their press to their release.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<Step> _steps = [];
    private readonly Dictionary<int, Vector2> _down = [];
    private readonly HashSet<Key> _keys = [];

    /// <summary>Polls made so far, which is also the frame number of the next poll.</summary>
    public int Frame { get; private set; }

    /// <summary>Touches finger <paramref name="fingerId"/> down at <paramref name="screenPosition"/> (pixels, y down) on <paramref name="frame"/>.</summary>
    public ScriptedInputSource Press(int frame, Vector2 screenPosition, int fingerId = 0) => Add(frame, StepKind.Press, fingerId, screenPosition, Key.None);

    /// <summary>Moves a finger that is down to <paramref name="screenPosition"/> on <paramref name="frame"/>.</summary>
    public ScriptedInputSource Move(int frame, Vector2 screenPosition, int fingerId = 0) => Add(frame, StepKind.Move, fingerId, screenPosition, Key.None);

    /// <summary>Lifts the finger on <paramref name="frame"/>.</summary>
    public ScriptedInputSource Release(int frame, int fingerId = 0) => Add(frame, StepKind.Release, fingerId, default, Key.None);

    /// <summary>
    /// Presses at <paramref name="from"/> on <paramref name="startFrame"/>, moves in a straight line to
    /// <paramref name="to"/> reached on <paramref name="endFrame"/>, and releases on the frame after.
    /// </summary>
    public ScriptedInputSource Drag(int startFrame, int endFrame, Vector2 from, Vector2 to, int fingerId = 0)
    {
        if (endFrame <= startFrame)
        {
            throw new ArgumentOutOfRangeException(nameof(endFrame), $"A drag must end after it starts (start {startFrame}, end {endFrame}).");
        }

        Press(startFrame, from, fingerId);
        for (var f = startFrame + 1; f <= endFrame; f++)
        {
            Move(f, Vector2.Lerp(from, to, (f - startFrame) / (float)(endFrame - startFrame)), fingerId);
        }

        return Release(endFrame + 1, fingerId);
    }

    /// <summary>Presses and releases at one point: down on <paramref name="frame"/>, up <paramref name="heldFrames"/> frames later.</summary>
    public ScriptedInputSource Tap(int frame, Vector2 screenPosition, int heldFrames = 1, int fingerId = 0) =>
        Press(frame, screenPosition, fingerId).Release(frame + heldFrames, fingerId);

    public ScriptedInputSource PressKey(int frame, Key key) => Add(frame, StepKind.KeyDown, 0, default, key);

    public ScriptedInputSource ReleaseKey(int frame, Key key) => Add(frame, StepKind.KeyUp, 0, default, key);

    public void Poll(InputFrame frame)
    {
        for (var i = 0; i < _steps.Count; i++)
        {
            var step = _steps[i];
            if (step.Frame != Frame)
            {
                continue;
            }

            switch (step.Kind)
            {
                case StepKind.Press:
                case StepKind.Move:
                    _down[step.FingerId] = step.Position;
                    break;
                case StepKind.Release:
                    _down.Remove(step.FingerId);
                    break;
                case StepKind.KeyDown:
                    _keys.Add(step.Key);
                    break;
                case StepKind.KeyUp:
                    _keys.Remove(step.Key);
                    break;
            }
        }

        foreach (var (id, position) in _down)
        {
            frame.AddContact(id, position);
        }

        foreach (var key in _keys)
        {
            frame.SetKey(key);
        }

        Frame++;
    }

    private ScriptedInputSource Add(int frame, StepKind kind, int fingerId, Vector2 position, Key key)
    {
        if (frame < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), $"Scripted input at frame {frame}: frames count from 0.");
        }

        _steps.Add(new Step(frame, kind, fingerId, position, key));
        return this;
    }

    private enum StepKind
    {
        Press,
        Move,
        Release,
        KeyDown,
        KeyUp,
    }

    private readonly record struct Step(int Frame, StepKind Kind, int FingerId, Vector2 Position, Key Key);
}
