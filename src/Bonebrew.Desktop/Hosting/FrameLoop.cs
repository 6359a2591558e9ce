using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Replays;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The part of the frame loop both hosts share: how far each frame advances the game, counting,
/// recording or replaying, and when the run is over. In a fixed-step run (and a replay) every frame
/// first waits for the content loads out on workers, so that loading takes the same frames however
/// fast the disk is.
/// </summary>
internal sealed class FrameLoop(Engine.Engine engine, RunOptions options, RunStats stats)
{
    /// <summary>The longest a frame waits for worker loads before it goes on regardless (and says so).</summary>
    public static readonly TimeSpan LoadWait = TimeSpan.FromSeconds(30);

    /// <summary>Whether each frame waits for the worker loads first: in fixed-step runs and replays.</summary>
    public bool WaitsForLoads { get; set; } = options.FixedDeltaSeconds != null || options.Replay != null;

    /// <summary>Records the run, or null.</summary>
    public ReplayRecorder? Recorder { get; set; }

    /// <summary>Keeps each finished level as a replay, or null.</summary>
    public LevelReplayArchive? Archive { get; set; }

    /// <summary>Plays a recording back, or null.</summary>
    public ReplayPlayer? Player { get; set; }

    /// <summary>True once <c>--frames</c> frames ran, the replay is over or the game asked to quit.</summary>
    public bool IsDone => (options.Frames is int limit && stats.Frames >= limit) || Player is { IsDone: true } || Application.IsQuitRequested;

    /// <summary>True when the next frame is the last one <c>--frames</c> allows.</summary>
    public bool IsLastFrame => options.Frames is int limit && stats.Frames + 1 >= limit;

    /// <summary>Seconds the next frame advances the game by: <c>--fixed-dt</c> when given, else <paramref name="realSeconds"/>.</summary>
    /// A recorded run on real time steps by whole microseconds, which its file stores in a byte or two.
    public double StepFor(double realSeconds) => options.FixedDeltaSeconds ?? (Recorder != null || Archive != null ? ReplayFormat.RoundToMicros(realSeconds) : realSeconds);

    /// <summary>Seconds the last frame advanced the game by (a replay's own step included).</summary>
    public double LastStep { get; private set; }

    /// <summary>Ticks the engine once; <paramref name="realSeconds"/> is the real time since the last frame (a replay takes its own).</summary>
    public void Tick(double realSeconds)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        engine.MainThread.HoldWorkerPostsUntilNextFrame = WaitsForLoads;
        if (WaitsForLoads && WorkerLoads.InFlight > 0 && !WorkerLoads.WaitForIdle(LoadWait))
        {
            Log.Warning($"Content loads took longer than {LoadWait.TotalSeconds:0} s; the run goes on without waiting for them, so it may not repeat exactly.");
        }

        var step = Player?.BeforeTick() ?? StepFor(realSeconds);
        LastStep = step;
        Recorder?.BeforeTick();
        Archive?.BeforeTick();
        engine.Tick(step);
        Recorder?.AfterTick(step);
        Archive?.AfterTick(step);
        Player?.AfterTick(step);
        stats.CountFrame(step, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
