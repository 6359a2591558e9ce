using System.Diagnostics;

namespace Bonebrew.Desktop.Hosting;

/// <summary>
/// Runs the engine without a window or sound device. Touches no Raylib type, so the native library
/// is never loaded. With <c>--fixed-dt</c> it runs as fast as it can; on real time it paces itself
/// to <see cref="RealTimeFrameRate"/> so that an open-ended run does not spin a core.
/// </summary>
internal static class HeadlessHost
{
    public const int RealTimeFrameRate = 60;

    /// <summary>Runs until <c>--frames</c>, a quit request or <paramref name="cancel"/>; returns the exit code.</summary>
    public static int Run(RunSession session, CancellationToken cancel)
    {
        var loop = session.Loop;
        // A replay runs as fast as it can too: its frames carry their own steps.
        var paced = session.Options.FixedDeltaSeconds == null && session.ReplayPlayer == null;
        var frameTicks = Stopwatch.Frequency / RealTimeFrameRate;
        var last = Stopwatch.GetTimestamp();
        while (!loop.IsDone && !cancel.IsCancellationRequested)
        {
            var now = Stopwatch.GetTimestamp();
            var real = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            loop.Tick(real);
            // No device pulls from the mixer here: render the frame's share of sound ourselves.
            session.Pump.Advance(loop.LastStep);
            last = now;
            if (paced)
            {
                var wait = frameTicks - (Stopwatch.GetTimestamp() - now);
                if (wait > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }
            }
        }

        return 0;
    }
}
