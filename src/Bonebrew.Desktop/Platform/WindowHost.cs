using System.Diagnostics;
using Bonebrew.Desktop.Audio;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Input;
using Bonebrew.Desktop.Platform.Audio;
using Bonebrew.Desktop.Platform.Bench;
using Bonebrew.Desktop.Platform.Input;
using Bonebrew.Desktop.Platform.Rendering;
using Bonebrew.Engine;
using Raylib_cs;

namespace Bonebrew.Desktop.Platform;

/// <summary>
/// The windowed run: opens the window and the sound device, then ticks the engine and draws its
/// scene once per frame until the window closes, <c>--frames</c> ran out or the game quits.
/// A minimised or 1 × 1 window keeps the game running.
/// </summary>
internal static class WindowHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Bonebrew";

    /// <summary>Frames each side of <c>--bench-render</c> draws (in alternating rounds) when <c>--frames</c> is not given.</summary>
    public const int DefaultBenchFrames = 600;

    public static int Run(RunSession session, CancellationToken cancel)
    {
        var options = session.Options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (!StartsAtLowQuality(session))
        {
            // Multisampling belongs to the window and cannot change once it is open: a run that
            // starts at the low quality level goes without it.
            flags |= ConfigFlags.Msaa4xHint;
        }
        var bench = options.BenchRender || options.BenchQuality;
        if (!bench)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened: the display refused an OpenGL 3.3 context.");
            return Program.ExitFailed;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        if (session.ReplayPlayer?.FirstScreenSize is { } recorded)
        {
            // The replay's touches and layout are in the recorded window's pixels: open at its size.
            Raylib.SetWindowSize(recorded.Width, recorded.Height);
        }

        Raylib.SetWindowMinSize(1, 1);
        if (!bench)
        {
            ISampleSource source = new MixerSource(session.Mixer);
            SoundOutput.Source = session.Recorder != null ? new RecordingSource(source, session.Recorder) : source;
            SoundOutput.Start();
        }

        try
        {
            using var resources = new RenderResources(Path.Combine(AppContext.BaseDirectory, "content"));
            using var renderer = new SceneRenderer(resources);
            session.Systems.UI.FontMetrics = resources.Fonts.Metrics;
            var device = new RaylibInputDevice();
            session.Systems.Input.Source = new DesktopInputSource(device);
            Game.Platform.HapticFeedback.Output = new Input.GamepadRumble();
            if (options.BenchQuality)
            {
                return QualityBenchmark.Run(session, renderer, cancel);
            }

            return options.BenchRender
                ? RenderBenchmark.Run(session, renderer, new BareShowcaseLoop(resources), cancel)
                : RunGame(session, renderer, device, cancel);
        }
        finally
        {
            Game.Platform.HapticFeedback.Output = null;
            SoundOutput.Stop();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Whether the run draws its first frames at the low level: <c>--quality 0</c>, or the game's own choice (stored, or the device's).</summary>
    private static bool StartsAtLowQuality(RunSession session)
    {
        if (session.Options.Quality is { } level)
        {
            return level <= 0;
        }

        return session.PlaysGame && Game.Quality.GameQuality.GetUserQualitySettingsIndex() <= 0;
    }

    private static int RunGame(RunSession session, SceneRenderer renderer, RaylibInputDevice device, CancellationToken cancel)
    {
        var loop = session.Loop;
        var options = session.Options;
        var shortcuts = new WindowShortcuts(device, Raylib.ToggleBorderlessWindowed);
        var replay = session.ReplayPlayer != null ? new Replays.ReplayControls(device) : null;
        // A replay watched in the window stays on its last frame until the window is closed.
        var holdAtEnd = replay != null && options.Frames == null && options.Screenshot == null;
        var appliedFrameRate = int.MinValue;
        var appliedVSync = !options.BenchRender;
        var wroteLastFrame = false;
        var focused = true;
        while (!Raylib.WindowShouldClose() && (!loop.IsDone || (holdAtEnd && !Application.IsQuitRequested)) && !cancel.IsCancellationRequested)
        {
            if (Raylib.IsWindowFocused() != focused)
            {
                // The publisher layer re-opens its analytics session after a long absence.
                focused = !focused;
                VantorSpace.VantorManager.OnApplicationFocus(focused);
            }

            if (Application.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = Application.TargetFrameRate;
                Raylib.SetTargetFPS(appliedFrameRate < 0 ? 0 : appliedFrameRate);
            }

            if (Application.VSync != appliedVSync)
            {
                // The frame-rate steps need vsync off, or a 150 fps step would wait for a 60 Hz display.
                appliedVSync = Application.VSync;
                if (appliedVSync)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }

            device.BeginFrame();
            shortcuts.Poll();
            session.PublishScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var frameTime = Raylib.GetFrameTime();
            // A replay runs as many of its frames as its keys ask for: none while paused, up to eight.
            var frames = 1;
            if (replay != null)
            {
                replay.Poll();
                frames = replay.TakeFrames();
            }

            for (var n = frames; n > 0 && !loop.IsDone; n--)
            {
                loop.Tick(frameTime);
                if (!SoundOutput.IsPlaying)
                {
                    // Without a sound device the game runs silent, but its sample clock still moves.
                    session.Pump.Advance(loop.LastStep);
                }
            }

            Raylib.BeginDrawing();
            renderer.Draw(session.Engine);
            if (replay != null && session.ReplayPlayer is { } player)
            {
                var text = loop.IsDone ? "REPLAY ended    close the window to quit" : replay.OverlayText(player.FramesPlayed, player.FrameCount);
                Raylib.DrawRectangle(8, 8, Raylib.MeasureText(text, 20) + 16, 32, new Color(0, 0, 0, 160));
                Raylib.DrawText(text, 16, 14, 20, Color.RayWhite);
            }

            if (shortcuts.TakeScreenshotRequest())
            {
                ScreenshotWriter.TryWrite(RunFolders.NextScreenshotPath(session.DataFolder, DateTime.Now));
            }

            if (options.Screenshot != null && loop.IsDone)
            {
                wroteLastFrame = true;
                if (ScreenshotWriter.TryWrite(options.Screenshot))
                {
                    session.Stats.ScreenshotPath = Path.GetFullPath(options.Screenshot);
                }
            }

            Raylib.EndDrawing();
        }

        if (options.Screenshot != null && !wroteLastFrame)
        {
            Log.Warning($"Screenshot `{options.Screenshot}` was not written: the window closed before the run's last frame was drawn.");
        }

        return options.Screenshot != null && session.Stats.ScreenshotPath == null ? Program.ExitFailed : Program.ExitOk;
    }
}
