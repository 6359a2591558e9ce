/*
 * Checks how quality and frame rate get from the command line or the stored settings into the run
 * report, and that the corruption zones grow. `RunAndReport` plays a session on a given data
 * folder, disposes it and returns the parsed report. One test opens the key-value store after the
 * run, to see that options for a single run were not saved; the other fills the store before the
 * run, to see how bad values are read.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary>The quality level, the frame-rate step and the corruption zones through the desktop's own start-up, headless.</summary>
public sealed class QualityRunTests
{
    /// <summary>
    /// Takes the data folder from the caller, who may have put a store in it first. The report is
    /// built after the session has closed, and the returned element is a clone that needs no
    /// document.
    /// </summary>
    private static JsonElement RunAndReport(string data, params string[] args)
    {
        var options = CommandLineParser.Parse(args);
        RunSession session;
        using (session = new RunSession(options, data))
        {
            Assert.Equal(0, HeadlessHost.Run(session, CancellationToken.None));
        }

        using var stream = new MemoryStream();
        RunReportWriter.Write(stream, session.Stats, nativeLibraryLoaded: false);
        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }

    [Fact]
    public void Quality_and_fps_for_a_run_are_applied_reported_and_not_stored_and_both_zones_grow()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        // 400 frames of 0.05 s give the zones 20 s of game time to grow.
        var report = RunAndReport(data, "--headless", "--autoplay", "--consent", "no", "--quality", "0", "--fps", "150", "--frames", "400", "--fixed-dt", "0.05");

        var quality = report.GetProperty("quality");
        Assert.Equal(0, quality.GetProperty("level").GetInt32());
        Assert.True(quality.GetProperty("lowQualityKeyword").GetBoolean());
        // The target of 150 is reported as asked for, while the measured rate below follows the
        // fixed step. The two are independent in a headless run.
        Assert.Equal(150, quality.GetProperty("targetFrameRate").GetInt32());
        Assert.False(quality.GetProperty("vsync").GetBoolean());
        // Frames of 0.05 s measure 20 per second.
        Assert.Equal(20.0, quality.GetProperty("measuredFps").GetDouble(), 1);

        var corruption = report.GetProperty("corruption");
        var player = corruption.GetProperty("player");
        var enemy = corruption.GetProperty("enemy");
        Assert.True(player.GetProperty("radius").GetDouble() > 10, corruption.ToString());
        Assert.True(enemy.GetProperty("radius").GetDouble() > 10, corruption.ToString());
        // Index 2 is the third coordinate of the centre: the player's zone lies at 20 and the
        // enemy's at 100. The 3 is the number of decimal places compared.
        Assert.Equal(20.0, player.GetProperty("center")[2].GetDouble(), 3);
        Assert.Equal(100.0, enemy.GetProperty("center")[2].GetDouble(), 3);
        Assert.True(corruption.GetProperty("corruptibles").GetProperty("corrupted").GetInt32() > 0, corruption.ToString());

        // Opened after the session has been disposed, so it shows what the run left on disk,
        // including anything saved on closing.
        var store = new FileKeyValueStore(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        Assert.False(store.HasKey(Game.Quality.GameQuality.QUALITY_KEY), "a run's --quality was stored");
        Assert.False(store.HasKey(Game.Quality.GameQuality.FRAMERATE_KEY), "a run's --fps was stored");
    }

    [Fact]
    public void Stored_choices_out_of_range_are_read_clamped_at_start_up()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        Directory.CreateDirectory(data);
        var store = new FileKeyValueStore(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        store.SetInt(Game.Quality.GameQuality.QUALITY_KEY, 9);
        store.SetInt(Game.Quality.GameQuality.FRAMERATE_KEY, -2);
        // The session reads the settings from the file through a store of its own, so the values
        // must be on disk before it starts.
        store.Flush();

        // Neither `--quality` nor `--fps` is given, because either would take the place of the
        // stored value under test.
        var quality = RunAndReport(data, "--headless", "--consent", "no", "--frames", "60", "--fixed-dt", "0.05").GetProperty("quality");
        // The stored 9 is brought down to 1, the upper quality level, at which the low-quality
        // keyword is off.
        Assert.Equal(1, quality.GetProperty("level").GetInt32());
        Assert.False(quality.GetProperty("lowQualityKeyword").GetBoolean());
        // The stored -2 is brought up to step 0, which stands for 30 frames per second.
        Assert.Equal(30, quality.GetProperty("targetFrameRate").GetInt32());
        Assert.Equal(0, quality.GetProperty("frameRateStep").GetInt32());
    }
}
