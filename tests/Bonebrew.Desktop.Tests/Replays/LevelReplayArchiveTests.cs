/*
 * Checks that finished levels are saved as replay files which play back identically, and that old
 * files are pruned. The first test ticks a live RunSession by hand, ends two levels, disposes the
 * session, and then runs each saved file through ReplayRunTests.Run to compare state hashes. The
 * second calls Prune on a folder of dummy files.
 */
using System.Text.Json.Nodes;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Replays;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Game.Core;

namespace Bonebrew.Desktop.Tests.Replays;

public sealed class LevelReplayArchiveTests
{
    [Fact]
    public void Each_finished_level_is_kept_as_a_replay_that_plays_it_again_the_second_one_included()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var options = CommandLineParser.Parse(["--headless", "--fixed-dt", "0.02", "--autoplay", "--seed", "11"]) with { KeepLevelReplays = true };
        var session = new RunSession(options, data);
        try
        {
            session.Systems.Input.Source = ReplayRunTests.PlayerInput();
            var ended = 0;
            // The loop stops at the second ended level; 3000 ticks of 0.02 s, or 60 simulated
            // seconds, bound it if a level never gets that far.
            for (var frame = 0; frame < 3000 && ended < 2; frame++)
            {
                session.Loop.Tick(0.02);
                // Waiting for more than six seconds of game time gives each recording enough
                // length for the six state hashes demanded below.
                if (The.GameManager is { State: GameState.Playing } manager && GameTime.TimePassed > 6f)
                {
                    // The level ends as a lost one would; the next one starts after the end panel.
                    manager.OnLevelEnded(false, "test");
                    ended++;
                }
            }

            Assert.Equal(2, ended);
            for (var frame = 0; frame < 5; frame++)
            {
                session.Loop.Tick(0.02);
            }
        }
        finally
        {
            session.Dispose();
        }

        // The list of files is still readable after the session is disposed, and the test reads
        // the files only then.
        var files = session.Replay!.LevelFiles;
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.StartsWith(Path.Combine(data, "replays"), f, StringComparison.Ordinal));
        // Files are listed in the order played, so the second one's header must say that one level
        // came before it.
        Assert.Equal(1, ReplayReader.ReadFile(files[1]).Header.LevelsBefore);

        foreach (var file in files)
        {
            // The file's own name keeps the reports and data folders of the two replays apart.
            var replayed = ReplayRunTests.Run(folder, Path.GetFileNameWithoutExtension(file), ["--headless", "--replay", file], null);
            var facts = replayed["replay"]!;
            Assert.True(facts["matchesRecording"]!.GetValue<bool>(), facts.ToJsonString());
            var hashes = facts["stateHashes"]!.AsArray();
            Assert.True(hashes.Count >= 6, $"{file}: {hashes.Count} state hashes");
            // Matching the hashes in the recording one by one is stricter than the
            // matchesRecording flag alone, and the count check before it keeps the loop from
            // passing on a short list.
            var recorded = ReplayReader.ReadFile(file).Hashes;
            Assert.Equal(recorded.Count, hashes.Count);
            for (var i = 0; i < recorded.Count; i++)
            {
                Assert.Equal(recorded[i].HashText, hashes[i]!["hash"]!.GetValue<string>());
            }
        }
    }

    [Fact]
    public void Only_the_newest_twenty_replays_are_kept()
    {
        using var folder = new TempFolder();
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < 25; i++)
        {
            var file = folder.File($"level-01-{i:00}.replay");
            File.WriteAllBytes(file, [1]);
            // Write times one minute apart make the age order explicit; files written in quick
            // succession could otherwise share a time.
            File.SetLastWriteTimeUtc(file, start.AddMinutes(i));
        }

        File.WriteAllText(folder.File("notes.txt"), "mine");
        // Pruning has to work from the folder alone: the callback throws if it is called, and the
        // two null arguments would fail if they were used.
        new LevelReplayArchive(folder.Path, _ => throw new InvalidOperationException(), null!, null!, new ReplayFacts { Mode = "record" }).Prune();

        var left = Directory.GetFiles(folder.Path, "*.replay").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // Of 25 files the five oldest, 00 to 04, go, which leaves 05 to 24.
        Assert.Equal(Enumerable.Range(5, 20).Select(i => $"level-01-{i:00}.replay"), left);
        Assert.True(File.Exists(folder.File("notes.txt")), "a file that is not a replay was deleted");
    }
}
