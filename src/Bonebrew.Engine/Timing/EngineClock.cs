namespace Bonebrew.Engine;

/// <summary>
/// The engine's clocks, advanced once per <see cref="Engine.Tick"/> by the real seconds the frame
/// took. Read it through <see cref="Time"/>. All times are in seconds.
/// </summary>
public sealed class EngineClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _maximumDeltaTime = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (the fixed step while inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, not capped and not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplier from real to game time. 0 freezes the game; never negative. Default 1.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsPositiveInfinity(value))
            {
                Log.Error($"Time scale `{value}` rejected: it must be a finite number of at least 0.");
                return;
            }

            _timeScale = value;
        }
    }

    /// <summary>Length of one fixed step in scaled seconds. Default 0.02; must be positive.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsPositiveInfinity(value))
            {
                Log.Error($"Fixed step `{value}` rejected: it must be a positive number of seconds.");
                return;
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>
    /// Cap on the real seconds one frame may advance game time by, so that a stall cannot snowball
    /// into a long burst of fixed steps. Default 1/3 second.
    /// </summary>
    public float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set => _maximumDeltaTime = value > 0f ? value : _maximumDeltaTime;
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Unscaled (real, capped per frame) seconds since the engine started.</summary>
    public double UnscaledElapsed { get; private set; }

    /// <summary>Real seconds since the engine started, uncapped: the sum of every tick's real seconds.</summary>
    public double Realtime { get; private set; }

    /// <summary>Scaled seconds of fixed steps run so far.</summary>
    public double FixedElapsed { get; private set; }

    /// <summary>Frames ticked so far; the first frame is 0 while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while the engine is inside a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Where wall-clock Unix seconds come from: the system clock by default, a fixed value in tests.
    /// The game reads the wall clock only through <see cref="UnixSeconds"/>.
    /// </summary>
    public Func<long> UnixTimeSource { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The wall clock, in whole Unix seconds, from <see cref="UnixTimeSource"/>.</summary>
    public long UnixSeconds => UnixTimeSource();

    internal double FixedAccumulator { get; set; }

    /// <summary>
    /// Starts the fixed steps afresh from the current frame, as if no time had been left over from
    /// the frames before it: the frame's own step is all the accumulator holds. Called where a
    /// level's simulation starts, so that the frames spent loading cannot shift its fixed steps.
    /// </summary>
    public void RestartFixedSteps() => FixedAccumulator = FrameDeltaTime;

    internal void BeginFrame(double realSeconds)
    {
        if (!(realSeconds >= 0) || double.IsPositiveInfinity(realSeconds))
        {
            realSeconds = 0;
        }

        Realtime += realSeconds;
        var capped = (float)Math.Min(realSeconds, _maximumDeltaTime);
        UnscaledDeltaTime = (float)realSeconds;
        FrameDeltaTime = capped * _timeScale;
        UnscaledElapsed += capped;
        Elapsed += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void EndFixedStep()
    {
        FixedElapsed += _fixedDeltaTime;
        FixedAccumulator -= _fixedDeltaTime;
    }

    internal void EndFrame() => FrameCount++;
}
