/*
 * Records headless runs, replays them and compares the JSON reports and state hashes of the two.
 * Most of the work goes through Run, which executes a command line with optional scripted input
 * and returns its parsed report; AssertSameRun then compares two reports. RunWithoutWaiting ticks
 * a session itself, because it must turn off the wait for content reads. The simulated read
 * latency is static state shared by sessions, so whoever sets it resets it in a finally block.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Tests;

namespace Bonebrew.Desktop.Tests.Replays;

/// <summary>Recording and replaying whole runs through the desktop's own start-up, headless, in this process.</summary>
public sealed class ReplayRunTests
{
    /// <summary>What a replay need not reproduce of its recording's report: the timings, the saves' file (a replay plays in memory) and the replay's own section.</summary>
    private static readonly string[] s_ownFields = ["timings", "store", "replay"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_recorded_autoplay_run_with_input_replays_to_the_same_report_and_state_hashes(int seed)
    {
        using var folder = new TempFolder();
        var file = folder.File("run.replay");
        var recorded = Run(folder, "record", ["--headless", "--frames", "1500", "--fixed-dt", "0.02", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", file], PlayerInput());
        // The replay gets no seed, frame count, step or input here, so whatever it reproduces has
        // to come from the file.
        var replayed = Run(folder, "replay", ["--headless", "--replay", file], null);

        AssertSameRun(recorded, replayed);

        var recordedHashes = recorded["replay"]!["stateHashes"]!.AsArray();
        // The run lasts 1500 × 0.02 = 30 s. Asking for 20 hashes leaves room for time outside a
        // level and keeps the comparison below from passing on empty lists.
        Assert.True(recordedHashes.Count >= 20, $"only {recordedHashes.Count} state hashes in 1,500 frames of 0.02 s");
        Assert.True(JsonNode.DeepEquals(recordedHashes, replayed["replay"]!["stateHashes"]), "the state hashes differ");
        Assert.True(replayed["replay"]!["matchesRecording"]!.GetValue<bool>(), replayed["replay"]!.ToJsonString());
        Assert.Equal(seed, replayed["replay"]!["seed"]!.GetValue<int>());
        Assert.Equal(recorded["replay"]!["framesRecorded"]!.GetValue<long>(), replayed["replay"]!["framesRecorded"]!.GetValue<long>());
        Assert.True(new FileInfo(file).Length < 20_000, $"the recording of 1,500 frames takes {new FileInfo(file).Length} bytes");

        // The input changed the game, so the replay reproduced it, not merely the same seed.
        var idle = Run(folder, "idle", ["--headless", "--frames", "1500", "--fixed-dt", "0.02", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--record", folder.File("idle.replay")], null);
        // The idle run shares the seed, step and length, so the scripted input is what can make
        // its hashes differ.
        Assert.False(JsonNode.DeepEquals(recordedHashes, idle["replay"]!["stateHashes"]), "the run without input has the same state hashes: the input changed nothing the hashes see");
    }

    [Fact]
    public void A_replay_against_changed_content_is_refused_with_exit_1_and_says_why()
    {
        using var folder = new TempFolder();
        // The test edits a content file, so it works on its own copy and leaves the shipped
        // content that other tests read unchanged.
        var content = CopyContent(folder);
        var file = folder.File("run.replay");
        var exit = RunCommand.Execute(
            CommandLineParser.Parse(["--headless", "--frames", "200", "--fixed-dt", "0.02", "--autoplay", "--seed", "5", "--record", file]) with { ContentRoot = content },
            folder.File("data"),
            HeadlessHost.Run,
            CancellationToken.None);
        Assert.Equal(0, exit);

        // One unit's number changed: the same level no longer plays the same.
        var units = Directory.GetFiles(Path.Combine(content, "defs"), "*.json", SearchOption.AllDirectories)[0];
        // A trailing space changes the file's bytes but not the JSON values in it, so even this
        // much must be enough for the replay to be refused.
        File.AppendAllText(units, " ");
        // Capturing starts after the recording run, so the error searched for below belongs to the
        // replay.
        using var log = new LogCapture();
        var hostRan = false;
        exit = RunCommand.Execute(
            CommandLineParser.Parse(["--headless", "--replay", file, "--report", folder.File("replay.json")]) with { ContentRoot = content },
            folder.File("data2"),
            (session, cancel) =>
            {
                // Wrapping the host records whether it was started at all: the refusal must come
                // before any frame is played, not just end in exit code 1.
                hostRan = true;
                return HeadlessHost.Run(session, cancel);
            },
            CancellationToken.None);

        Assert.Equal(1, exit);
        Assert.False(hostRan, "the refused replay was played");
        Assert.Contains(log.Messages, m => m.Kind == LogKind.Error && m.Text.Contains("recorded with other content", StringComparison.Ordinal) && m.Text.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void Slow_content_reads_change_neither_a_fixed_step_run_nor_the_level_after_its_start()
    {
        using var folder = new TempFolder();
        // The reference run comes first, while the simulated latency is still zero.
        var fast = Run(folder, "fast", ["--headless", "--frames", "600", "--fixed-dt", "0.02", "--autoplay", "--seed", "9", "--record", folder.File("fast.replay")], PlayerInput());
        JsonObject slow;
        AssetLoader.SimulatedReadLatency = TimeSpan.FromMilliseconds(40);
        try
        {
            // Each run gets a fresh PlayerInput, so no progress through the script is shared
            // between them.
            slow = Run(folder, "slow", ["--headless", "--frames", "600", "--fixed-dt", "0.02", "--autoplay", "--seed", "9", "--record", folder.File("slow.replay")], PlayerInput());
        }
        finally
        {
            // The latency is static and would slow down later tests if a failing run left it set.
            AssetLoader.SimulatedReadLatency = TimeSpan.Zero;
        }

        // The host waits for the reads: the whole run is the same, frame for frame.
        AssertSameRun(fast, slow);

        Assert.True(JsonNode.DeepEquals(fast["replay"]!["stateHashes"], slow["replay"]!["stateHashes"]), "slow reads changed the state hashes");
    }

    [Fact]
    public void Loading_frames_do_not_shift_the_level_when_the_host_does_not_wait_for_reads()
    {
        // As in the window: frames go on while the reads are out, so the loading takes however
        // many frames the disk needs. The level, counted from its start, is the same.
        var fast = RunWithoutWaiting(TimeSpan.Zero);
        var slow = RunWithoutWaiting(TimeSpan.FromMilliseconds(30));
        // Guards the test's own premise: unless the slow run spends clearly more frames on
        // loading, equal hashes would prove nothing.
        Assert.True(slow.LoadingFrames > fast.LoadingFrames + 5, $"the slow reads took {slow.LoadingFrames} loading frames, the fast ones {fast.LoadingFrames}: the test shows nothing");
        // 500 level frames of 0.02 s are 10 s of play, so at least 8 hashes must be there to
        // compare.
        Assert.True(fast.Hashes.Count >= 8, $"{fast.Hashes.Count} state hashes");
        Assert.Equal(fast.Hashes, slow.Hashes);
    }

    /// <summary>
    /// Runs one session until 500 frames have passed since its first level started, and returns the
    /// number of loading frames with the state hashes. Counting from the level's start gives both
    /// latencies the same stretch of play, however long the loading took.
    /// </summary>
    private static (long LoadingFrames, List<(int, int, ulong)> Hashes) RunWithoutWaiting(TimeSpan latency)
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.02", "--autoplay", "--seed", "4", "--record", folder.File("run.replay")]);
        AssetLoader.SimulatedReadLatency = latency;
        var session = new RunSession(options, folder.File("data"));
        try
        {
            session.Loop.WaitsForLoads = false;
            var levelFrames = 0;
            long loading = 0;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            // The wall-clock limit ends the loop if the level never starts.
            while (levelFrames < 500 && wall.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Checked before the tick, so the frame during which the level starts still counts
                // as loading.
                if (Bonebrew.Game.Core.LevelStartPoint.LevelsStarted == 0)
                {
                    loading++;
                }
                else
                {
                    levelFrames++;
                }

                session.Loop.Tick(0.02);
                if (Bonebrew.Game.Core.LevelStartPoint.LevelsStarted == 0)
                {
                    // Gives the pending reads real time to finish; without the pause the loop
                    // would race through loading frames at full processor speed.
                    Thread.Sleep(1);
                }
            }

            var hashes = new List<(int, int, ulong)>();
            foreach (var hash in session.Replay!.StateHashes)
            {
                // Keeps the level, second and hash but drops the frame number, which shifts with
                // the length of the loading and would make equal runs look different.
                hashes.Add((hash.Level, hash.Second, hash.Hash));
            }

            return (loading, hashes);
        }
        finally
        {
            AssetLoader.SimulatedReadLatency = TimeSpan.Zero;
            // The hashes have been copied into a plain list by now, so the result does not depend
            // on the disposed session.
            session.Dispose();
        }
    }

    /// <summary>A player's input, from frame 300 on (after the first level started): the army sent and called back, the scout dragged and steered.</summary>
    internal static ScriptedInputSource PlayerInput() => new ScriptedInputSource()
        .PressKey(300, Key.Space).ReleaseKey(302, Key.Space)
        .Drag(330, 420, new Vector2(640, 360), new Vector2(900, 250))
        .PressKey(500, Key.D).ReleaseKey(640, Key.D)
        .PressKey(700, Key.Space).ReleaseKey(701, Key.Space)
        .Drag(760, 900, new Vector2(640, 360), new Vector2(300, 500))
        .PressKey(1000, Key.Space).ReleaseKey(1001, Key.Space);

    /// <summary>Every field of the two reports but the run's own (timings, saves' file, replay section) is the same, the audio and publisher sections included.</summary>
    private static void AssertSameRun(JsonObject a, JsonObject b)
    {
        // Rules out a nearly empty report, with which the loop below would pass without comparing
        // much.
        Assert.True(a.Count >= 10, a.ToJsonString());
        foreach (var (field, value) in a)
        {
            if (Array.IndexOf(s_ownFields, field) < 0)
            {
                // The fields of a lead the comparison. A field missing from b reads as null and so
                // differs from any value a has there.
                Assert.True(JsonNode.DeepEquals(value, b[field]), $"`{field}` differs: {value?.ToJsonString()} against {b[field]?.ToJsonString()}");
            }
        }
    }

    /// <summary>
    /// Executes one command line in this process and returns its report. The name keeps the report
    /// file and the data folder of runs sharing a temporary folder apart, so one run does not start
    /// from another's saves. It fails the test on any exit code but 0, so refused runs are tested
    /// through RunCommand directly.
    /// </summary>
    internal static JsonObject Run(TempFolder folder, string name, string[] args, IInputSource? input)
    {
        var report = folder.File(name + ".json");
        var options = CommandLineParser.Parse([.. args, "--report", report]);
        var exit = RunCommand.Execute(
            options,
            folder.File(name + "-data"),
            (session, cancel) =>
            {
                if (input != null)
                {
                    // The source is swapped in once the session exists but before the host runs
                    // its first frame, so scripted frame numbers count from the start. With null
                    // the session's own source stays, as a replay needs.
                    session.Systems.Input.Source = input;
                }

                return HeadlessHost.Run(session, cancel);
            },
            CancellationToken.None);
        // The report is read before the exit code is checked, so that a failure message can
        // include it.
        var json = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        Assert.True(exit == 0, $"{name}: exit {exit}: {json.ToJsonString()}");
        return json;
    }

    /// <summary>
    /// Copies the shipped content into the test's folder with its directory tree intact, and
    /// returns the new root. File.Copy does not overwrite, so a second call on the same folder
    /// throws.
    /// </summary>
    internal static string CopyContent(TempFolder folder)
    {
        var content = folder.File("content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            // File.Copy does not create directories; this call does, and it does nothing where the
            // directory already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return content;
    }
}
