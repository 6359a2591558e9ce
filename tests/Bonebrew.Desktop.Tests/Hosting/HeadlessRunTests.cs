/*
 * Runs the game without a window in two ways: inside the test process, where a `RunSession` is
 * driven by `HeadlessHost.Run`, and as a child process started by `ExecutableRunner`. In-process
 * runs are judged by `session.Stats` or by the JSON that `RunReportWriter` makes from it, child
 * runs by their exit code, output and report file. A `TempFolder` holds the data of each test that
 * plays frames. The broken-level test also polls the static `The.GameManager`, which is shared by
 * the whole process, and disposes its session before it writes the report.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_in_this_process_ticks_every_frame_and_never_maps_raylib()
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--frames", "600", "--fixed-dt", "0.02"]);
        // The three results are copied out while the session is open, so the assertions below work
        // on plain values after it has been disposed.
        int exit;
        long frames;
        double simulated;
        using (var session = new RunSession(options, folder.Path))
        {
            exit = HeadlessHost.Run(session, CancellationToken.None);
            frames = session.Stats.Frames;
            simulated = session.Stats.SimulatedSeconds;
        }

        Assert.Equal(0, exit);
        Assert.Equal(600, frames);
        // 600 frames of 0.02 s make 12 s. 0.02 has no exact binary form, so the total is compared
        // within a millionth and not for equality.
        Assert.True(Math.Abs(simulated - 12.0) < 1e-6, $"600 frames of 0.02 s advanced {simulated} s");
        Assert.False(NativeLibraryProbe.IsRaylibMapped(), "libraylib is mapped into the test process after a headless run");
        // A managed assembly can be loaded without its native library being mapped, so both are
        // checked. Both checks look at the whole process: another test that loaded raylib earlier
        // in it would fail this one too.
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Assert.False(assembly.GetName().Name == "Raylib-cs", "the Raylib-cs assembly was loaded by a headless run");
        }
    }

    [Fact]
    public void The_executable_run_headless_reports_its_frames_and_that_raylib_stayed_unmapped()
    {
        using var folder = new TempFolder();
        var report = folder.File("report.json");
        var result = ExecutableRunner.Run(
            ["--headless", "--frames", "600", "--fixed-dt", "0.02", "--data-dir", folder.File("data"), "--report", report],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(600, root.GetProperty("frames").GetInt32());
        // The last argument is a number of decimal places: 600 × 0.02 must come to 12 when rounded
        // to six.
        Assert.Equal(12.0, root.GetProperty("timings").GetProperty("simulatedSeconds").GetDouble(), 6);
        // The level comes up within the run: frames of loading and frames after it are told apart.
        Assert.True(root.GetProperty("timings").GetProperty("maxLoadingFrameMilliseconds").GetDouble() > 0, result.ToString());
        Assert.True(root.GetProperty("timings").GetProperty("maxFrameAfterLevelStartMilliseconds").GetDouble() > 0, result.ToString());
        Assert.False(root.GetProperty("nativeLibraryLoaded").GetBoolean(), "the child reports libraylib mapped");
        Assert.True(root.GetProperty("succeeded").GetBoolean(), result.ToString());
        Assert.Equal(0, root.GetProperty("errorCount").GetInt32());
        // This run has no `--autoplay`, and just the kind of the property is checked, so an empty
        // list of levels would do.
        Assert.Equal(JsonValueKind.Array, root.GetProperty("levels").ValueKind);
        Assert.True(File.Exists(Path.Combine(folder.File("data"), RunFolders.LogFileName)), "no log file in the data folder");
    }

    [Fact]
    public void A_broken_level_stops_on_the_loading_screen_and_is_reported_failed_with_its_error()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        // The level is broken in a private copy, because the shipped content beside the test
        // assembly is read by other tests. The relative path keeps the subfolders, such as
        // `levels`, which `File.Copy` does not create by itself.
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var level = Path.Combine(content, "levels", "level_01.json");
        // The quotes belong to the search text, so just the complete JSON string is changed and a
        // longer name that contains it is left alone. The file stays valid JSON: the level fails
        // on an unknown unit, not on parsing.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"guardsman\"", "\"guardsmann\"", StringComparison.Ordinal));
        var options = CommandLineParser.Parse(["--headless", "--frames", "20000", "--fixed-dt", "0.25", "--autoplay"]) with { ContentRoot = content };
        // Held in a plain variable with try and finally, because `session.Stats` is still read
        // after `Dispose`.
        var session = new RunSession(options, folder.File("data"));
        try
        {
            // Frames of 0.25 s, waiting in real time for the content reads on worker threads, until
            // the level has failed; then at least 2,000 more through the host (frames of a failed level cost almost nothing): past any level's
            // timer, so a clock left running would end the level.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // The pattern also holds while `GameManager` is null, so the loop ticks on until the
            // manager exists. The 60 s limit keeps a level that never fails from hanging the test.
            while (Game.Core.The.GameManager is not { State: Game.Core.GameState.Failed } && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                session.Loop.Tick(0.25);
                // With nothing queued for the main thread, a tick could only use up frames. The
                // loop therefore waits up to 5 ms, and goes on sooner if a worker thread posts
                // something.
                if (session.Engine.MainThread.Pending == 0)
                {
                    SpinWait.SpinUntil(() => session.Engine.MainThread.Pending > 0, 5);
                }
            }

            // Of the 20,000 frames at least 2,000 must be left for the host, which is 500 s of
            // game time at 0.25 s a frame.
            Assert.True(session.Stats.Frames <= 18_000, $"the level took {session.Stats.Frames} frames to fail");
            HeadlessHost.Run(session, CancellationToken.None);
            // The frames ticked by hand count towards `--frames`: the host stops at 20,000 in
            // total, not 20,000 after its own start.
            Assert.Equal(20_000, session.Stats.Frames);
        }
        finally
        {
            // As the program does: the levels are taken when the session ends, then the report is written.
            session.Dispose();
        }

        using var report = new MemoryStream();
        RunReportWriter.Write(report, session.Stats, nativeLibraryLoaded: false);

        using var json = JsonDocument.Parse(report.ToArray());
        var levels = json.RootElement.GetProperty("levels");
        Assert.True(levels.GetArrayLength() == 1, levels.GetRawText());
        var entry = levels[0];
        Assert.True(entry.GetProperty("result").GetString() == "failed", entry.GetRawText());
        Assert.Equal("loadFailed", entry.GetProperty("cause").GetString());
        // The level's clock must not have moved, although at least 500 s of game time passed after
        // the failure.
        Assert.Equal(0.0, entry.GetProperty("seconds").GetDouble());
        var reason = entry.GetProperty("reason").GetString() ?? string.Empty;
        Assert.Contains("levels/level_01.json: object 14 (`UnitSpawner`, template `UnitSpawner`): setting `unit`: unit `guardsmann` is not defined", reason, StringComparison.Ordinal);
        Assert.Contains(json.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetProperty("text").GetString()!.Contains("`guardsmann`", StringComparison.Ordinal));
    }

    /// <summary>
    /// An unknown option, a frame count of zero and a valid line that needs a window share exit
    /// code 2. The third case lacks `--headless`, so it gets past the parser and stops at the
    /// missing display.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "`--bogus`")]
    [InlineData(new[] { "--frames", "0", "--headless" }, 2, "`--frames`")]
    [InlineData(new[] { "--frames", "3" }, 2, "No display")]
    public void Bad_command_lines_and_a_missing_display_exit_with_2_and_say_why(string[] args, int code, string says)
    {
        var result = ExecutableRunner.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(result.ExitCode == code, result.ToString());
        Assert.True(result.StandardError.Contains(says, StringComparison.Ordinal), result.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var result = ExecutableRunner.Run(["--help"]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("--fixed-dt S", result.StandardOutput, StringComparison.Ordinal);
    }
}
