namespace Bonebrew.Engine;

/// <summary>
/// What the game asks of the program that hosts it: a frame-rate target and a way to quit. The
/// desktop reads these once per frame; headless runs honour <see cref="IsQuitRequested"/> only.
/// </summary>
public static class Application
{
    private static volatile bool s_quitRequested;
    private static int s_targetFrameRate = -1;

    /// <summary>
    /// Frames per second the host paces the window to; -1 (the default) leaves pacing to vsync.
    /// Values below 1 other than -1 are rejected with a log line.
    /// </summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set
        {
            if (value != -1 && value < 1)
            {
                Log.Error($"Target frame rate `{value}` rejected: give a number of frames per second of at least 1, or -1 for vsync.");
                return;
            }

            s_targetFrameRate = value;
        }
    }

    /// <summary>Whether the host waits for the display's refresh before showing a frame; on by default.</summary>
    public static bool VSync { get; set; } = true;

    /// <summary>True once <see cref="Quit"/> was called; the host ends the run after the current frame.</summary>
    public static bool IsQuitRequested => s_quitRequested;

    /// <summary>Asks the host to end the run after the current frame.</summary>
    public static void Quit() => s_quitRequested = true;

    /// <summary>Back to the defaults: no frame-rate target, vsync on, no quit pending. For hosts and tests that start a new run.</summary>
    public static void Reset()
    {
        s_quitRequested = false;
        s_targetFrameRate = -1;
        VSync = true;
    }
}
