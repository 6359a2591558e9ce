using Bonebrew.Desktop.CommandLine;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// The part of the frame loop both hosts share: how far each frame advances the game, counting,
/// and when the run is over.
/// </summary>
internal sealed class FrameLoop(Engine.Engine engine, RunOptions options, RunStats stats)
{
    /// <summary>True once <c>--frames</c> frames ran or the game asked to quit.</summary>
    public bool IsDone => (options.Frames is int limit && stats.Frames >= limit) || Application.IsQuitRequested;

    /// <summary>True when the next frame is the last one <c>--frames</c> allows.</summary>
    public bool IsLastFrame => options.Frames is int limit && stats.Frames + 1 >= limit;

    /// <summary>Seconds the next frame advances the game by: <c>--fixed-dt</c> when given, else <paramref name="realSeconds"/>.</summary>
    public double StepFor(double realSeconds) => options.FixedDeltaSeconds ?? realSeconds;

    /// <summary>Ticks the engine once; <paramref name="realSeconds"/> is the real time since the last frame.</summary>
    public void Tick(double realSeconds)
    {
        var step = StepFor(realSeconds);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        engine.Tick(step);
        stats.CountFrame(step, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
