using System.Diagnostics;
using System.Globalization;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Platform.Rendering;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Bench;

/// <summary>
/// <c>--bench-render</c>: the showcase through the renderer against the bare Raylib loop with the
/// same shapes and labels, in the same window without vsync. Both sides run the same simulation
/// (one engine tick per frame) and differ only in how the scene is drawn. They take turns in
/// short rounds (showcase, bare, bare, showcase, ...), so that a busy machine slows both alike;
/// each pair of rounds gives a ratio, and the median ratio is reported with the median frame
/// rates and the bytes the renderer allocated per frame after warm-up.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmUpFrames = 60;

    /// <summary>Frames in one round of one side.</summary>
    public const int RoundFrames = 20;

    public static int Run(RunSession session, SceneRenderer renderer, BareShowcaseLoop bare, CancellationToken cancel)
    {
        Raylib.SetTargetFPS(0);
        var frames = session.Options.Frames ?? WindowHost.DefaultBenchFrames;
        var engine = session.Engine;
        var step = session.Options.FixedDeltaSeconds ?? (1.0 / 60.0);

        long rendererBytes = 0;
        var counting = false;
        void Showcase()
        {
            session.PublishScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Tick(step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine);
            if (counting)
            {
                rendererBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        void Bare()
        {
            session.PublishScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Tick(step);
            bare.Draw();
        }

        Draw(WarmUpFrames, cancel, Showcase);
        Draw(WarmUpFrames, cancel, Bare);
        counting = true;

        var rounds = Math.Max(1, (frames + RoundFrames - 1) / RoundFrames);
        var showcaseFps = new double[rounds];
        var bareFps = new double[rounds];
        var ratios = new double[rounds];
        long showcaseAllocated = 0;
        long bareAllocated = 0;
        var measured = 0;
        for (; measured < rounds && !Raylib.WindowShouldClose() && !cancel.IsCancellationRequested; measured++)
        {
            // ABBA: each side goes first every other round, so neither always draws on a warmer cache.
            var showcaseFirst = measured % 2 == 0;
            var first = Draw(RoundFrames, cancel, showcaseFirst ? Showcase : Bare);
            var second = Draw(RoundFrames, cancel, showcaseFirst ? Bare : Showcase);
            var (showcase, barely) = showcaseFirst ? (first, second) : (second, first);
            showcaseFps[measured] = showcase.Fps;
            bareFps[measured] = barely.Fps;
            ratios[measured] = barely.Fps > 0 ? showcase.Fps / barely.Fps : 0;
            showcaseAllocated += showcase.Allocated;
            bareAllocated += barely.Allocated;
        }

        var drawn = Math.Max(1, measured * RoundFrames);
        var ratio = Median(ratios.AsSpan(0, measured));
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"bench-render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {measured} alternating rounds of {RoundFrames} frames a side, one engine tick per frame on both, quality {Engine.QualitySettings.Names[Engine.QualitySettings.Level]}: showcase {Median(showcaseFps.AsSpan(0, measured)):F1} fps, bare Raylib loop {Median(bareFps.AsSpan(0, measured)):F1} fps (medians), median ratio {ratio:F3} (goal >= 0.9), ratios from {Min(ratios.AsSpan(0, measured)):F3} to {Max(ratios.AsSpan(0, measured)):F3}; allocated after warm-up: renderer {rendererBytes} bytes in {drawn} frames, whole showcase frame {(double)showcaseAllocated / drawn:F2} bytes/frame, bare loop {(double)bareAllocated / drawn:F2} bytes/frame");
        Console.Out.WriteLine(line);
        Engine.Log.Info(line);
        return ratio >= 0.9 && rendererBytes == 0 ? Program.ExitOk : Program.ExitFailed;
    }

    // Whole frames, present included; bytes are those allocated on this thread over the frames.
    private static (double Fps, long Allocated) Draw(int frames, CancellationToken cancel, Action frame)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var drawn = 0;
        for (; drawn < frames && !Raylib.WindowShouldClose() && !cancel.IsCancellationRequested; drawn++)
        {
            Raylib.BeginDrawing();
            frame();
            Raylib.EndDrawing();
        }

        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return drawn == 0 ? (0, 0) : (drawn / watch.Elapsed.TotalSeconds, allocated);
    }

    private static double Median(Span<double> values)
    {
        if (values.Length == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static double Min(Span<double> values) => values.Length == 0 ? 0 : values.ToArray().Min();

    private static double Max(Span<double> values) => values.Length == 0 ? 0 : values.ToArray().Max();
}
