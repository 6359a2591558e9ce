/*
 * Checks the JSON run report: logged errors and warnings are counted, interface sounds keep their
 * order, and a failed write returns false and logs an error. Each test fills a RunStats, passes it
 * to RunReportWriter.TryWrite and reads back the file or the log. Log is shared static state, so
 * tests that log errors on purpose silence standard error and restore it in a finally block.
 */
using System.Text.Json;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class RunReportWriterTests
{
    [Fact]
    public void Errors_logged_during_the_run_are_in_the_report()
    {
        using var folder = new TempFolder();
        using var stats = new RunStats();
        // Started before anything is logged, as the messages below are expected to be counted by
        // these statistics.
        stats.Start();
        var previous = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        try
        {
            Log.Error("unit `archer` has no bow");
            Log.Warning("only a warning");
            stats.CountFrame(0.5, 0.001);
        }
        finally
        {
            Log.WriteToStandardError = previous;
        }

        Assert.True(RunReportWriter.TryWrite(folder.File("r.json"), stats, nativeLibraryLoaded: false));
        using var json = JsonDocument.Parse(File.ReadAllText(folder.File("r.json")));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("errorCount").GetInt32());
        Assert.Equal(1, root.GetProperty("warningCount").GetInt32());
        Assert.Equal("unit `archer` has no bow", root.GetProperty("errors")[0].GetProperty("text").GetString());
        Assert.Equal(1, root.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_interface_sounds_of_the_run_are_listed_in_order()
    {
        using var folder = new TempFolder();
        using var stats = new RunStats();
        // The names are not in alphabetical order, so a report that sorted them would fail.
        stats.SetInterfaceSounds(["victory", "gameWinUI", "defeat"]);

        Assert.True(RunReportWriter.TryWrite(folder.File("r.json"), stats, nativeLibraryLoaded: false));
        using var json = JsonDocument.Parse(File.ReadAllText(folder.File("r.json")));
        var sounds = json.RootElement.GetProperty("interfaceSounds").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal(["victory", "gameWinUI", "defeat"], sounds);
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_logged_and_reported_as_failed()
    {
        using var folder = new TempFolder();
        // A plain file stands where the report's folder would have to be, so the write fails
        // whatever rights the user running the tests has.
        File.WriteAllText(folder.File("blocker"), "a file where a folder should be");
        using var stats = new RunStats();
        var errors = new List<string>();
        void OnMessage(LogMessage m)
        {
            if (m.Kind == LogKind.Error)
            {
                errors.Add(m.Text);
            }
        }

        Log.MessageReceived += OnMessage;
        var previous = Log.WriteToStandardError;
        Log.WriteToStandardError = false;
        bool written;
        try
        {
            written = RunReportWriter.TryWrite(Path.Combine(folder.File("blocker"), "r.json"), stats, false);
        }
        finally
        {
            Log.WriteToStandardError = previous;
            // The event is static and would otherwise keep this handler, and the list it fills,
            // alive for later tests.
            Log.MessageReceived -= OnMessage;
        }

        Assert.False(written);
        // Exactly one error is expected, and it must name the report file so that the player can
        // tell what failed.
        Assert.True(errors.Count == 1 && errors[0].Contains("r.json", StringComparison.Ordinal), string.Join("\n", errors));
    }
}
