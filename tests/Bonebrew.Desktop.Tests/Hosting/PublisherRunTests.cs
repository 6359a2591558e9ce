/*
 * Checks consent, analytics and remote configuration in headless runs inside the test process.
 * `RunAndReport` plays a run to its end and returns its report, and `EventNames` reads the events
 * which that run left in the same data folder, so the two can be compared. `LoopbackServer` stands
 * in for the collector and the configuration service on this machine. The configuration test ticks
 * its session by hand and reads the static `VantorSpace` state after the session is disposed.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Tests;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class PublisherRunTests
{
    /// <summary>
    /// Keeps the run's files under `data` in the given folder, where the tests look for them
    /// afterwards. A run that does not exit with 0 fails here, before any report is made.
    /// </summary>
    private static JsonElement RunAndReport(TempFolder folder, params string[] args)
    {
        var options = CommandLineParser.Parse(args);
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        RunSession session;
        using (session = new RunSession(options, data))
        {
            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }

        using var stream = new MemoryStream();
        RunReportWriter.Write(stream, session.Stats, nativeLibraryLoaded: false);
        // `Clone` gives an element that does not depend on its `JsonDocument`, so the caller can
        // keep it without owning the document.
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    private static List<string> EventNames(string data)
    {
        var names = new List<string>();
        var folder = Path.Combine(data, "analytics");
        // A run that records nothing may leave no analytics folder. That counts as an empty list,
        // which the test for declined consent relies on.
        if (!Directory.Exists(folder))
        {
            return names;
        }

        foreach (var file in Directory.GetFiles(folder, "events-*.jsonl"))
        {
            foreach (var line in File.ReadAllLines(file))
            {
                using var json = JsonDocument.Parse(line);
                names.Add(json.RootElement.GetProperty("event").GetString()!);
            }
        }

        return names;
    }

    [Fact]
    public void An_autoplay_run_answers_the_popup_with_yes_and_records_its_level_events()
    {
        using var folder = new TempFolder();
        // 7,000 frames of 0.05 s are 350 s of game time, meant to be enough for the first level to
        // end.
        var report = RunAndReport(folder, "--headless", "--autoplay", "--frames", "7000", "--fixed-dt", "0.05", "--seed", "3");

        var publisher = report.GetProperty("publisher");
        Assert.Equal("yes", publisher.GetProperty("consent").GetString());
        Assert.Equal("shipped", publisher.GetProperty("configSource").GetString());
        Assert.True(publisher.GetProperty("initialized").GetBoolean());
        var names = EventNames(folder.File("data"));
        Assert.Contains("app_start", names);
        Assert.Contains("level_start", names);
        // Which way the level ends depends on the balance of the game, so either outcome is
        // accepted.
        Assert.True(names.Contains("level_fail") || names.Contains("level_complete"), string.Join(",", names));
        // The counter in the report must equal the number of lines on disk: an event that is
        // counted but not written, or the reverse, fails here.
        Assert.Equal(names.Count, publisher.GetProperty("analyticsEventsRecorded").GetInt32());
    }

    [Fact]
    public void A_run_that_declines_records_nothing_even_with_a_collector_set()
    {
        using var folder = new TempFolder();
        using var collector = new LoopbackServer(static _ => LoopbackResponse.Json("{}"));
        var report = RunAndReport(folder, "--headless", "--autoplay", "--consent", "no", "--frames", "7000", "--fixed-dt", "0.05", "--analytics-url", collector.BaseAddress + "/events");

        Assert.Equal("no", report.GetProperty("publisher").GetProperty("consent").GetString());
        Assert.Equal(0, report.GetProperty("publisher").GetProperty("analyticsEventsRecorded").GetInt32());
        Assert.Empty(EventNames(folder.File("data")));
        Assert.Empty(collector.Requests);
        // Shows that levels were really played, so the empty results above come from the refusal
        // and not from a run that did nothing.
        Assert.NotEmpty(report.GetProperty("levels").EnumerateArray());
    }

    [Fact]
    public void A_config_url_on_the_command_line_puts_the_fetched_values_in_force()
    {
        using var folder = new TempFolder();
        using var server = new LoopbackServer(request => request.Target.StartsWith("/configs/version/", StringComparison.Ordinal)
            ? LoopbackResponse.Json("{\"version\":\"7.1\",\"url\":\"http://127.0.0.1:" + request.Headers["Host"].Split(':')[1] + "/doc\"}")
            : LoopbackResponse.Json("""{"game_config":{"level_timer_seconds":123},"version":"7.1"}"""));
        var options = CommandLineParser.Parse(["--headless", "--consent", "yes", "--fixed-dt", "0.05", "--config-url", server.BaseAddress]);
        Directory.CreateDirectory(folder.File("data"));
        using (var session = new RunSession(options, folder.File("data")))
        {
            // Frames on a fixed step outrun the network: tick until the layer is ready, on the wall clock.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!VantorSpace.VantorManager.initialized && clock.Elapsed.TotalSeconds < 10)
            {
                session.Loop.Tick(0.05);
                Thread.Sleep(1);
            }
        }

        // These are static members, so they can still be read after the session has gone. 123
        // occurs just in the served document, which shows that the fetched value is the one in
        // use.
        Assert.Equal(VantorSpace.VantorConfigSource.Fetched, VantorSpace.VantorRemoteConfig.source);
        Assert.Equal(123, VantorSpace.VantorManager.remoteConfig.level_timer_seconds);
        Assert.True(File.Exists(Path.Combine(folder.File("data"), "GameConfig_3f9c2a7e5b1d4c8a9e6f0b2d7a4c1e58_0.1")));
    }
}
