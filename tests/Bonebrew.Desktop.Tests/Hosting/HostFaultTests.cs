/*
 * Provokes failures around a run and checks that each ends with the right exit code, message and
 * report. Most tests start the executable through `ExecutableRunner` with a file system prepared
 * to fail: a link to a full device, a file where a folder is needed, or a folder where a file is
 * needed. The level that cannot start runs in this process through `RunCommand.Execute`, so that
 * the static `The.GameManager` can be watched. The signal test starts the child without waiting,
 * polls its save file until the game is under way, then sends the signal and waits for the exit.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary>The executable against a full disk, broken content, an unwritable report and the signals that end a run.</summary>
public sealed class HostFaultTests
{
    /// <summary>
    /// Builds a new dictionary at each use, so no test can change the environment of another.
    /// </summary>
    private static Dictionary<string, string?> NoDisplay => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_full_disk_under_the_log_says_so_once_and_the_run_ends_normally()
    {
        // `/dev/full` is a Linux device. On a system without it the test returns early and counts
        // as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // Writes to `/dev/full` fail with "no space left", while opening it succeeds. The link
        // puts it under the log's usual name, so the log alone meets a full disk and the report
        // can still be written.
        File.CreateSymbolicLink(Path.Combine(data, RunFolders.LogFileName), "/dev/full");
        var report = folder.File("report.json");

        var result = ExecutableRunner.Run(["--headless", "--frames", "60", "--fixed-dt", "0.05", "--data-dir", data, "--report", report], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        // `Split` gives one piece more than there are matches, so the length less one is the
        // number of times the message appears: two pieces mean it was said once.
        Assert.Equal(1, result.StandardError.Split("the rest of this run's log file is lost").Length - 1);
        Assert.True(File.Exists(report), result.ToString());
    }

    [Fact]
    public void A_level_that_cannot_start_fails_the_run_with_exit_1_and_says_so_in_the_report()
    {
        using var folder = new TempFolder();
        var content = folder.File("content");
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        // The array and the object are never closed, so the file fails as JSON before any of its
        // contents can be judged.
        File.WriteAllText(Path.Combine(content, "levels", "level_01.json"), "{ \"name\": \"cut short\", \"rows\": [");
        var data = folder.File("data");
        var report = folder.File("report.json");
        // There is no `--frames` here: the run is ended by the condition given to `TickUntil.Host`
        // below.
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.05", "--data-dir", data, "--report", report]) with { ContentRoot = content };

        int exit;
        var failedToStart = false;
        using (new Bonebrew.Tests.LogCapture())
        {
            // The lambda assigns and returns the same value: it ends the ticking once the manager
            // has failed, and leaves the result in `failedToStart`. The next assertion can then
            // tell a failed start from a run that ended for another reason.
            exit = RunCommand.Execute(options, data, TickUntil.Host(_ => failedToStart = The.GameManager is { State: GameState.Failed }), CancellationToken.None);
        }

        Assert.True(failedToStart, "the broken level never failed its start-up");
        Assert.Equal(Program.ExitFailed, exit);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.False(root.GetProperty("succeeded").GetBoolean(), root.ToString());
        Assert.Contains("level 1 could not start", root.GetProperty("failure").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("blocker");
        // A path below an ordinary file can be neither created nor opened, so the report fails
        // whatever rights the test user has.
        File.WriteAllText(blocker, "a file where the report's folder should be");

        var result = ExecutableRunner.Run(["--headless", "--frames", "30", "--fixed-dt", "0.05", "--data-dir", folder.File("data"), "--report", Path.Combine(blocker, "report.json")], NoDisplay);

        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("could not be written", result.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void Saves_that_cannot_be_written_fail_the_run()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        // A folder where the store file should be: every write of the store fails.
        Directory.CreateDirectory(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        var report = folder.File("report.json");

        // On real time, so that the run surely gets past the loading screen to its first save.
        var result = ExecutableRunner.Run(["--headless", "--frames", "180", "--data-dir", data, "--report", report], NoDisplay);

        Assert.True(result.ExitCode == 1, result.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.False(json.RootElement.GetProperty("succeeded").GetBoolean());
        Assert.Contains("progress is lost", json.RootElement.GetProperty("failure").GetString(), StringComparison.Ordinal);
        // Counts the matches as pieces less one. The error must be logged a single time, even
        // though the store cannot be written for the whole run.
        Assert.Equal(1, result.StandardError.Split("Setting save exception").Length - 1);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_terminate_or_hang_up_signal_saves_writes_the_report_and_exits_like_ctrl_c(string signal)
    {
        // Windows has no `kill` command or hang-up signal of this kind, so the test ends there as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var data = folder.File("data");
        var report = folder.File("report.json");
        var store = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        // Without `--frames` the child has no set end, so the signal is what stops it. `--level 4`
        // gives the report and the save a value to be recognised by.
        using var process = ExecutableRunner.Start(["--headless", "--data-dir", data, "--report", report, "--level", "4"], NoDisplay, null, null, out var stdout, out var stderr);

        // The store holds the general record once the main scene has loaded the saves: the game is
        // under way. (The publisher layer's start counter writes the file earlier.)
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The loop ends when the record is there, when the child has exited, or after 60 s. The
        // assertion that follows reads the store again to tell the first case from the others.
        while (!HoldsGeneralRecord(store) && !process.HasExited && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }

        // The child's output is collected just when it has already exited; waiting on a running
        // one would hold up the failure message.
        Assert.True(HoldsGeneralRecord(store), "the game never saved: " + (process.HasExited ? ExecutableRunner.WaitFor(process, stdout, stderr).ToString() : "still running"));
        // A zero here says that the signal was sent, not that the child has acted on it. That is
        // shown by the wait below, which has its own limit of 60 s.
        Assert.Equal(0, Kill(process.Id, signal));
        var result = ExecutableRunner.WaitFor(process, stdout, stderr, timeoutSeconds: 60);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("received SIG" + signal, result.StandardError, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(json.RootElement.GetProperty("succeeded").GetBoolean(), json.RootElement.ToString());
        Assert.Equal(4, json.RootElement.GetProperty("levels")[0].GetProperty("level").GetInt32());
        // A new store is opened on the file after the child has ended, so the value comes from
        // disk. It must match the level passed on the command line.
        Assert.Equal("{\"level\":4}", new FileKeyValueStore(store).GetString(SaveController.GENERAL_DATA));
    }

    /// <summary>
    /// Searches the raw text for the key and does not parse it, so a file caught half-written gives
    /// false or true but no JSON error.
    /// </summary>
    private static bool HoldsGeneralRecord(string store)
    {
        try
        {
            return File.Exists(store) && File.ReadAllText(store).Contains(SaveController.GENERAL_DATA, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // The child may be writing the file at this moment. False makes the polling loop look
            // again 50 ms later.
            return false;
        }
    }

    /// <summary>Sends <paramref name="signal"/> to <paramref name="pid"/> through the system's <c>kill</c>; returns its exit code.</summary>
    private static int Kill(int pid, string signal)
    {
        // `-s` takes the name without its prefix: "TERM" here is reported by the child as SIGTERM.
        // The arguments are passed as a list, so no shell has to parse them.
        using var kill = System.Diagnostics.Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        return kill.ExitCode;
    }
}
