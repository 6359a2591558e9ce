/*
 * Plays level 4 on autoplay for 4,000 frames of 0.05 s, 200 s of game time, and checks the
 * advertising from two sides. The counters come from the report written out of `session.Stats`,
 * and the event names from the analytics files in the run's data folder. Both are read after the
 * session has been disposed, so that what it does on closing is included.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Tests;

namespace Bonebrew.Desktop.Tests.Hosting;

public sealed class HouseAdRunTests
{
    [Fact]
    public void An_autoplay_run_sees_house_ads_closes_them_and_reports_ads_and_rewards_per_level()
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--autoplay", "--frames", "4000", "--fixed-dt", "0.05", "--seed", "3", "--level", "4"]);
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // Declared before the using statement, which disposes it, because its `Stats` are needed
        // afterwards for the report.
        RunSession session;
        using (session = new RunSession(options, data))
        {
            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }

        using var stream = new MemoryStream();
        RunReportWriter.Write(stream, session.Stats, nativeLibraryLoaded: false);
        using var report = JsonDocument.Parse(stream.ToArray());
        var ads = report.RootElement.GetProperty("ads");
        // The pack beside the start is tried once (a reward), and a gameplay interstitial comes after the grace.
        Assert.True(ads.GetProperty("adsShown").GetInt32() >= 2, ads.ToString());
        Assert.True(ads.GetProperty("rewardsGranted").GetInt32() >= 1, ads.ToString());
        // The run starts at level 4, so the first entry must be that level.
        var level = ads.GetProperty("levels")[0];
        Assert.Equal(4, level.GetProperty("level").GetInt32());
        Assert.True(level.GetProperty("interstitials").GetInt32() >= 1, ads.ToString());

        var events = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(data, "analytics"), "events-*.jsonl"))
        {
            foreach (var line in File.ReadAllLines(file))
            {
                // Each line of an events file is a JSON document of its own, so the lines are
                // parsed one by one and not the file as a whole.
                using var json = JsonDocument.Parse(line);
                events.Add(json.RootElement.GetProperty("event").GetString()!);
            }
        }

        Assert.Contains("rew_start", events);
        Assert.Contains("rew_shown", events);
        Assert.Contains("int_shown", events);
        // `IndexOf` finds the first event of each name, so this compares the first start with the
        // first ad shown.
        Assert.True(events.IndexOf("int_start") < events.IndexOf("int_shown"));
    }
}
