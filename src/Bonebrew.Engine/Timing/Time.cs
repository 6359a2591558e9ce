namespace Bonebrew.Engine;

/// <summary>
/// The running engine's clocks (see <see cref="EngineClock"/>), in seconds. Reading it without an
/// engine throws; tests create an <see cref="Engine"/> and tick it by hand.
/// </summary>
public static class Time
{
    private static EngineClock Clock => Engine.RequireCurrent().Clock;

    /// <inheritdoc cref="EngineClock.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="EngineClock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="EngineClock.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <inheritdoc cref="EngineClock.FixedDeltaTime"/>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <inheritdoc cref="EngineClock.Elapsed"/>
    public static float Elapsed => (float)Clock.Elapsed;

    /// <inheritdoc cref="EngineClock.UnscaledElapsed"/>
    public static float UnscaledElapsed => (float)Clock.UnscaledElapsed;

    /// <inheritdoc cref="EngineClock.Realtime"/>
    public static float Realtime => (float)Clock.Realtime;

    /// <inheritdoc cref="EngineClock.FixedElapsed"/>
    public static float FixedElapsed => (float)Clock.FixedElapsed;

    /// <inheritdoc cref="EngineClock.FrameCount"/>
    public static long FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="EngineClock.InFixedStep"/>
    public static bool InFixedStep => Clock.InFixedStep;
}
