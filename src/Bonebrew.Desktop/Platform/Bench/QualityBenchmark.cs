using System.Diagnostics;
using System.Globalization;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Platform.Rendering;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Quality;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform.Bench;

/// <summary>
/// <c>--bench-quality</c>: the showcase through the renderer at the lowest and the highest quality
/// level in turn, in short alternating blocks in the same window without vsync, so that a machine
/// whose load changes during the run slows both levels alike. Prints the median frame rate of each
/// level's blocks and their ratio; the run fails when the low level is not at least
/// <see cref="Goal"/> times as fast.
/// </summary>
internal static class QualityBenchmark
{
    public const double Goal = 1.5;
    private const int WarmUpFrames = 60;
    private const int BlockFrames = 60;

    public static int Run(RunSession session, SceneRenderer renderer, CancellationToken cancel)
    {
        Raylib.SetTargetFPS(0);
        var frames = session.Options.Frames ?? WindowHost.DefaultBenchFrames;
        var blocks = Math.Max(1, frames / BlockFrames);
        var low = new List<double>(blocks);
        var high = new List<double>(blocks);
        var step = session.Options.FixedDeltaSeconds ?? (1.0 / 60.0);
        SetLevel(0);
        Draw(session, renderer, step, WarmUpFrames, cancel);
        SetLevel(QualitySettings.LevelCount - 1);
        Draw(session, renderer, step, WarmUpFrames, cancel);
        for (var b = 0; b < blocks && !cancel.IsCancellationRequested && !Raylib.WindowShouldClose(); b++)
        {
            // Alternate which level goes first, so neither always follows the other's cache state.
            var lowFirst = b % 2 == 0;
            for (var half = 0; half < 2; half++)
            {
                var isLow = lowFirst == (half == 0);
                SetLevel(isLow ? 0 : QualitySettings.LevelCount - 1);
                Draw(session, renderer, step, 2, cancel);
                (isLow ? low : high).Add(Draw(session, renderer, step, BlockFrames, cancel));
            }
        }

        var lowFps = Median(low);
        var highFps = Median(high);
        var ratio = highFps > 0 ? lowFps / highFps : 0;
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"bench-quality: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {low.Count} blocks of {BlockFrames} frames per level: low {lowFps:F1} fps, high {highFps:F1} fps (medians), low/high {ratio:F2} (goal >= {Goal:F1})");
        Console.Out.WriteLine(line);
        Log.Info(line);
        return ratio >= Goal ? Program.ExitOk : Program.ExitFailed;
    }

    private static void SetLevel(int level)
    {
        QualitySettings.Level = level;
        if (level <= 0)
        {
            ShaderGlobals.EnableKeyword(PerformanceManager.LowQualityKeyword);
        }
        else
        {
            ShaderGlobals.DisableKeyword(PerformanceManager.LowQualityKeyword);
        }
    }

    // Whole frames, present included; returns the frame rate over them.
    private static double Draw(RunSession session, SceneRenderer renderer, double step, int frames, CancellationToken cancel)
    {
        var watch = Stopwatch.StartNew();
        var drawn = 0;
        for (; drawn < frames && !Raylib.WindowShouldClose() && !cancel.IsCancellationRequested; drawn++)
        {
            session.PublishScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            session.Engine.Tick(step);
            Raylib.BeginDrawing();
            renderer.Draw(session.Engine);
            Raylib.EndDrawing();
        }

        watch.Stop();
        return drawn == 0 ? 0 : drawn / watch.Elapsed.TotalSeconds;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        var mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
