/*
 * Plays 6,000 frames of 0.02 s, 120 s of game time, with autoplay and a fixed seed, and checks the
 * hero's figures in the run report. The test first ticks the session by hand until the static
 * `The.GameManager` is ready or failed, then hands it to `HeadlessHost.Run` for the remaining
 * frames. The report is written after the session has been disposed, since the levels are taken
 * when it ends.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary>The hero in a whole autoplayed run through the desktop's headless host.</summary>
public sealed class HeroRunTests
{
    [Fact]
    public void An_autoplayed_run_reports_a_hero_that_walked_and_fought()
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.02", "--frames", "6000", "--autoplay", "--seed", "3"]);
        var session = new RunSession(options, folder.File("data"));
        try
        {
            // The first level's content is read on worker threads: wait for it in real time, so
            // the frames that follow are the game's, then let the host run the rest.
            var wait = System.Diagnostics.Stopwatch.StartNew();
            // A failed level ends the wait as well, so a content error shows up in the assertions
            // below and not as a 60 s timeout.
            while (Game.Core.The.GameManager is not { State: Game.Core.GameState.Ready or Game.Core.GameState.Failed } && wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                session.Loop.Tick(0.02);
                // Waits up to 5 ms for a worker thread to post its result, so that loading does
                // not eat the 6,000 frames.
                if (session.Engine.MainThread.Pending == 0)
                {
                    SpinWait.SpinUntil(() => session.Engine.MainThread.Pending > 0, 5);
                }
            }

            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }
        finally
        {
            session.Dispose();
        }

        using var report = new MemoryStream();
        RunReportWriter.Write(report, session.Stats, nativeLibraryLoaded: false);
        using var json = JsonDocument.Parse(report.ToArray());
        var levels = json.RootElement.GetProperty("levels");
        // Summed over the levels, because the run may stop early in its last one, before the hero
        // has done much there. With no levels at all both sums stay 0 and the checks after the
        // loop fail.
        double walked = 0;
        long dealt = 0;
        foreach (var level in levels.EnumerateArray())
        {
            Assert.True(level.TryGetProperty("hero", out var hero), level.GetRawText());
            Assert.True(hero.GetProperty("spawns").GetInt32() >= 1, hero.GetRawText());
            walked += hero.GetProperty("distanceWalked").GetDouble();
            dealt += hero.GetProperty("damageDealt").GetInt64();
            // These three need just be present: a hero without deaths, kills or damage taken is a
            // valid outcome.
            Assert.True(hero.TryGetProperty("deaths", out _) && hero.TryGetProperty("kills", out _) && hero.TryGetProperty("damageTaken", out _), hero.GetRawText());
        }

        Assert.True(walked > 100, $"the hero walked {walked} world units: {levels.GetRawText()}");
        Assert.True(dealt > 0, levels.GetRawText());
        Assert.Equal(0, json.RootElement.GetProperty("errorCount").GetInt32());
    }
}
