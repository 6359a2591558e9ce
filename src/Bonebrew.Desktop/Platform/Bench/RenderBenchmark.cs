using System.Diagnostics;
using System.Globalization;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Platform.Rendering;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Bench;

/// <summary>
/// <c>--bench-render</c>: the showcase through the renderer, then the bare Raylib loop with the
/// same shapes and labels, one after the other in the same window without vsync. Prints both frame
/// rates, their ratio, and the bytes the renderer allocated per frame after warm-up.
/// </summary>
internal static class RenderBenchmark
{
    private const int WarmUpFrames = 60;

    public static int Run(RunSession session, SceneRenderer renderer, BareShowcaseLoop bare, CancellationToken cancel)
    {
        Raylib.SetTargetFPS(0);
        var frames = session.Options.Frames ?? WindowHost.DefaultBenchFrames;
        var engine = session.Engine;
        var step = session.Options.FixedDeltaSeconds ?? (1.0 / 60.0);

        long rendererBytes = 0;
        var counting = false;
        var (showcaseFps, showcaseBytes) = Measure(frames, cancel, () =>
        {
            session.PublishScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Tick(step);
            var before = GC.GetAllocatedBytesForCurrentThread();
            renderer.Draw(engine);
            if (counting)
            {
                rendererBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }, () => counting = true);
        var (bareFps, bareBytes) = Measure(frames, cancel, bare.Draw, null);

        var ratio = bareFps > 0 ? showcaseFps / bareFps : 0;
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"bench-render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {Engine.QualitySettings.Names[Engine.QualitySettings.Level]}, {frames} frames each: showcase {showcaseFps:F1} fps, bare Raylib loop {bareFps:F1} fps, ratio {ratio:F3} (goal >= 0.8); allocated after warm-up: renderer {rendererBytes} bytes in {frames} frames, whole showcase frame {showcaseBytes:F2} bytes/frame, bare loop {bareBytes:F2} bytes/frame");
        Console.Out.WriteLine(line);
        Engine.Log.Info(line);
        return ratio >= 0.8 && rendererBytes == 0 ? Program.ExitOk : Program.ExitFailed;
    }

    // Whole frames, present included; bytes are those allocated on this thread over the timed frames.
    private static (double Fps, double BytesPerFrame) Measure(int frames, CancellationToken cancel, Action frame, Action? warmedUp)
    {
        for (var i = 0; i < WarmUpFrames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            frame();
            Raylib.EndDrawing();
        }

        warmedUp?.Invoke();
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
        return drawn == 0 ? (0, 0) : (drawn / watch.Elapsed.TotalSeconds, (double)allocated / drawn);
    }
}
