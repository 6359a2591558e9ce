using System.Globalization;
using Bonebrew.Desktop.Input;
using Bonebrew.Engine.Input;

namespace Bonebrew.Desktop.Replays;

/// <summary>
/// The keys of a replay in the window: P pauses and resumes, N steps one frame while paused, F
/// plays faster (x2, x4, x8, then x1 again). Says how many frames the window's next frame runs,
/// and the overlay text that shows it. No platform calls: the window passes its device in.
/// </summary>
internal sealed class ReplayControls(IDesktopInputDevice device)
{
    public const Key PauseKey = Key.P;
    public const Key StepKey = Key.N;
    public const Key FasterKey = Key.F;

    private static readonly int[] s_speeds = [1, 2, 4, 8];
    private int _speed;
    private bool _step;

    public bool IsPaused { get; private set; }

    /// <summary>Frames of the replay per frame of the window: 1, 2, 4 or 8.</summary>
    public int Speed => s_speeds[_speed];

    /// <summary>Reads the keys of this frame.</summary>
    public void Poll()
    {
        if (device.WasKeyPressed(PauseKey))
        {
            IsPaused = !IsPaused;
        }

        if (device.WasKeyPressed(FasterKey))
        {
            _speed = (_speed + 1) % s_speeds.Length;
        }

        if (device.WasKeyPressed(StepKey) && IsPaused)
        {
            _step = true;
        }
    }

    /// <summary>How many replay frames to run now: none while paused (one when a step was asked for), else the speed.</summary>
    public int TakeFrames()
    {
        if (!IsPaused)
        {
            return Speed;
        }

        var step = _step;
        _step = false;
        return step ? 1 : 0;
    }

    /// <summary>The overlay's line: state, speed, position, and the keys.</summary>
    public string OverlayText(int frame, int frames) => string.Create(
        CultureInfo.InvariantCulture,
        $"REPLAY {(IsPaused ? "paused" : "x" + Speed.ToString(CultureInfo.InvariantCulture))}  frame {frame} / {frames}    P pause   N step   F faster");
}
