/*
 * Checks that a recorded run plays back to the same result when recording and replay use different
 * modes, one headless and one in a window on a virtual screen. Each test runs the executable
 * twice, handing over only the replay file, and then compares the JSON reports both runs wrote.
 * Levels and state hashes must be equal, and the replaying run must itself report that it matched.
 */
using System.Text.Json.Nodes;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Window;

public sealed class ReplayWindowTests
{
    [WindowFact]
    public void A_headless_recording_replays_in_the_window_to_the_same_levels_and_state_hashes()
    {
        var xvfb = VirtualScreen.FindXvfbRun();
        // WindowFact skips the test when xvfb-run is missing outside CI, so a null here means the
        // test is running under CI.
        Assert.True(xvfb != null, "CI is set but `xvfb-run` is not installed, so the window test cannot run; install xvfb and xauth.");
        using var folder = new TempFolder();
        var file = folder.File("run.replay");
        // Removing both display variables leaves the child no screen to find. At a fixed 0.02 s,
        // 400 frames cover 8 s of game time whatever the machine's speed.
        var recorded = ExecutableRunner.Run(
            ["--headless", "--frames", "400", "--fixed-dt", "0.02", "--autoplay", "--seed", "21", "--record", file, "--data-dir", folder.File("data"), "--report", folder.File("recorded.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var shot = folder.File("replay.png");
        // WAYLAND_DISPLAY is removed so that the child cannot pick up the desktop's own Wayland
        // session; DISPLAY is left for xvfb-run to set. The -a option lets it choose a free
        // display number, and -s passes the screen size to the X server. The replay gets its own
        // data folder, so it cannot lean on anything the recording left behind.
        var replayed = ExecutableRunner.Run(
            ["--replay", file, "--screenshot", shot, "--data-dir", folder.File("data2"), "--report", folder.File("replayed.json")],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null },
            wrapper: xvfb,
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"],
            timeoutSeconds: 180);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());

        var a = JsonNode.Parse(File.ReadAllText(folder.File("recorded.json")))!;
        var b = JsonNode.Parse(File.ReadAllText(folder.File("replayed.json")))!;
        // Without this check a replay that ran headless could pass the comparisons without testing
        // the window at all.
        Assert.Equal("window", b["mode"]!.GetValue<string>());
        Assert.True(JsonNode.DeepEquals(a["levels"], b["levels"]), $"levels: recorded {a["levels"]!.ToJsonString()}, replayed {b["levels"]!.ToJsonString()}");
        Assert.True(JsonNode.DeepEquals(a["replay"]!["stateHashes"], b["replay"]!["stateHashes"]), "the state hashes differ");
        Assert.True(b["replay"]!["matchesRecording"]!.GetValue<bool>(), b["replay"]!.ToJsonString());
        Assert.True(File.Exists(shot), "no screenshot of the replay's last frame");
        Assert.False(Directory.Exists(Path.Combine(folder.File("data2"), "replays")), "watching a replay kept a replay of it");
    }

    [WindowFact]
    public void A_real_time_window_recording_replays_headless_to_the_same_level_whatever_its_loading_took()
    {
        var xvfb = VirtualScreen.FindXvfbRun();
        Assert.True(xvfb != null, "CI is set but `xvfb-run` is not installed, so the window test cannot run; install xvfb and xauth.");
        using var folder = new TempFolder();
        var file = folder.File("window.replay");
        // No fixed step is given, so frame lengths vary from run to run, unlike in the test above.
        var recorded = ExecutableRunner.Run(
            ["--frames", "420", "--autoplay", "--record", file, "--data-dir", folder.File("data"), "--report", folder.File("recorded.json")],
            new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null },
            wrapper: xvfb,
            wrapperArgs: ["-a", "-s", "-screen 0 1280x720x24"],
            timeoutSeconds: 180);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        var replayed = ExecutableRunner.Run(
            ["--headless", "--replay", file, "--data-dir", folder.File("data2"), "--report", folder.File("replayed.json")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(replayed.ExitCode == 0, replayed.ToString());

        // The window's frames ran on real time and its loading took what it took; the level, counted
        // from its start, is the same: its clock, its result and its state every second.
        var a = JsonNode.Parse(File.ReadAllText(folder.File("recorded.json")))!;
        var b = JsonNode.Parse(File.ReadAllText(folder.File("replayed.json")))!;
        Assert.True(JsonNode.DeepEquals(a["levels"], b["levels"]), $"levels: recorded {a["levels"]!.ToJsonString()}, replayed {b["levels"]!.ToJsonString()}");
        var hashes = a["replay"]!["stateHashes"]!.AsArray();
        // A minimum count keeps the comparison below from passing on empty or nearly empty lists.
        Assert.True(hashes.Count >= 3, $"{hashes.Count} state hashes in the window's 420 frames");
        Assert.True(JsonNode.DeepEquals(hashes, b["replay"]!["stateHashes"]), "the state hashes differ");
        Assert.True(b["replay"]!["matchesRecording"]!.GetValue<bool>(), b["replay"]!.ToJsonString());
    }
}
