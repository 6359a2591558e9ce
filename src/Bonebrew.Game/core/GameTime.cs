namespace Bonebrew.Game.Core;

/// <summary>
/// The level clock (seconds of advanced play in the current level) and the run's wall clock. Both
/// are process-wide and survive scene loads.
/// </summary>
public static class GameTime
{
    private static float s_timePassed;
    private static long s_offset;
    private static bool s_initialized;
    private static double s_base;
    private static double s_lastSince;
    private static long s_lastTime;

    /// <summary>Whether the level clock and the whole simulation dispatch may run.</summary>
    public static bool canProgressTime = true;

    /// <summary>Seconds of advanced play in the current level.</summary>
    public static float TimePassed => s_timePassed;

    /// <summary>
    /// Wall-clock Unix seconds, fixed to the system clock once per run and then advanced by the
    /// engine's real-time counter, so it never goes backwards within a run. Re-based where each
    /// level starts (<see cref="Rebase"/>), so that its whole seconds tick at the same moments of
    /// the level however long the loading before it took.
    /// </summary>
    public static long Now
    {
        get
        {
            if (!s_initialized)
            {
                Init();
            }

            var since = Engine.Engine.RequireCurrent().Clock.Realtime;
            if (s_lastSince < since)
            {
                s_lastSince = since;
                s_lastTime = s_offset + (long)Math.Round(since - s_base, MidpointRounding.ToEven);
            }

            return s_lastTime;
        }
    }

    /// <summary>Counts <see cref="Now"/> on from the current moment: it keeps its value now and steps a second every whole second of real time from here.</summary>
    public static void Rebase()
    {
        var now = Now;
        s_offset = now;
        s_base = Engine.Engine.RequireCurrent().Clock.Realtime;
        s_lastSince = s_base;
        s_lastTime = now;
    }

    /// <summary>Adds <paramref name="deltaTime"/> to the level clock when it may run; returns whether it did.</summary>
    public static bool ProgressTime(float deltaTime)
    {
        if (!canProgressTime)
        {
            return false;
        }

        s_timePassed += deltaTime;
        return true;
    }

    /// <summary>Level clock back to 0 and stopped.</summary>
    public static void ResetTimeProgress()
    {
        s_timePassed = 0;
        canProgressTime = false;
    }

    /// <summary>Fixes the wall-clock offset once per run.</summary>
    public static void Init()
    {
        if (s_initialized)
        {
            return;
        }

        var engine = Engine.Engine.RequireCurrent();
        s_offset = engine.Clock.UnixSeconds;
        s_base = engine.Clock.Realtime;
        // Sampled here too, so a read before the real-time counter first moves is not 0.
        s_lastSince = s_base;
        s_lastTime = s_offset;
        s_initialized = true;
    }

    /// <summary>Forgets everything, as at the start of a process (tests, and a fresh run in the same process).</summary>
    internal static void ResetForNewRun()
    {
        s_timePassed = 0;
        canProgressTime = true;
        s_offset = 0;
        s_initialized = false;
        s_base = 0;
        s_lastSince = 0;
        s_lastTime = 0;
    }
}
