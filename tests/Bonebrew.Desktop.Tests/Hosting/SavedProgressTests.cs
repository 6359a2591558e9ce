/*
 * Plays or starts the game several times on one data folder and checks what each run leaves for
 * the next: level, unlocked units, settings and log. The first test runs in this process through
 * RunCommand with a predicate that plays and decides when to stop; the others start the
 * executable. Between runs the store file is read, edited or damaged directly through
 * FileKeyValueStore and File. Every test uses its own temporary folder, and the order of run,
 * store access and next run is what is being tested.
 */
using System.Text.Json;
using Bonebrew.Desktop.CommandLine;
using Bonebrew.Desktop.Hosting;
using Bonebrew.Desktop.Tests.Support;
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.UI;

namespace Bonebrew.Desktop.Tests.Hosting;

/// <summary>Progress kept in the data folder between runs, through the desktop start-up.</summary>
public sealed class SavedProgressTests
{
    /// <summary>
    /// Seconds of game time per frame for the runs inside this process, passed as --fixed-dt; 20
    /// frames make one second.
    /// </summary>
    private const string Frame = "0.05";

    // Runs of the executable that must get past the loading screen go on real time, paced at 60
    // frames a second: three seconds is twice the loading screen's least time, and a frame never
    // outruns a file read the way hand-set frames can on a loaded machine.
    private const string RealTimeFrames = "180";

    [Fact]
    public void A_won_level_unlocks_the_next_levels_units_and_the_next_run_in_the_same_folder_starts_at_the_next_level()
    {
        using var folder = new TempFolder();
        var content = StrongFirstLevel(folder.File("content"));
        var data = folder.File("data");
        var firstReport = folder.File("first.json");
        // Stays null until the victory panel has been seen, which also keeps it from being filled
        // twice.
        string[]? cards = null;

        // The player's part: once the first wave is out, press Space to send the army; the autoplay
        // driver does the rest (dismisses the start panel, continues from the victory panel).
        var pressed = false;
        // Handed to TickUntil.Host as the stop condition; it also acts as the player, and the run
        // goes on until it returns true.
        bool PlayToTheNextLevel(RunSession session)
        {
            var game = The.GameManager;
            // The flag makes the order go out once only, although the condition stays true on
            // later frames.
            if (!pressed && game is { State: GameState.Playing } && GameTime.TimePassed >= 62f)
            {
                pressed = true;
                // Takes the place of the session's input with a script that presses Space at step
                // 0 and releases it at step 2, so that the key is seen held before it goes up.
                session.Systems.Input.Source = new ScriptedInputSource().PressKey(0, Key.Space).ReleaseKey(2, Key.Space);
            }

            // The cards have to be copied while the panel is up, as they are compared only after
            // the run has ended.
            if (cards == null && game is { State: GameState.Ended, Result.Victory: true } && The.UIManager?.GetPanel<UILevelCompletePanel>() is { } panel)
            {
                cards = [.. panel.NewUnitCards.Select(card => card.Value)];
            }

            // Level 2 standing ready means that the victory was recorded and the next level
            // loaded, so the run can end here.
            return game is { LevelNumber: 2, State: GameState.Ready };
        }

        var exit = RunCommand.Execute(Options(content, data, firstReport, "--autoplay"), data, TickUntil.Host(PlayToTheNextLevel), CancellationToken.None);

        using (var first = JsonDocument.Parse(File.ReadAllText(firstReport)))
        {
            Assert.True(exit == 0, "the first run did not reach level 2: " + first.RootElement);
            var levels = first.RootElement.GetProperty("levels");
            Assert.Equal("victory", levels[0].GetProperty("result").GetString());
            Assert.Equal(2, levels[1].GetProperty("level").GetInt32());
            // A fresh data folder holds no store file, so the first run must report that it
            // started from nothing.
            Assert.Equal("empty", first.RootElement.GetProperty("store").GetProperty("loadedFrom").GetString());
        }

        Assert.Equal(["ARCHER"], cards ?? []);
        // Opens the store anew from disk, so the assertions see what was saved and not what the
        // run had in memory.
        var store = new FileKeyValueStore(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        Assert.Equal("{\"level\":2}", store.GetString(SaveController.GENERAL_DATA));
        Assert.Contains("\"archer\"", store.GetString(SaveController.PLAYER_DATA), StringComparison.Ordinal);

        var secondReport = folder.File("second.json");
        // Stops at the first level that becomes ready, whichever it is. That the report's first
        // level is 2 then shows the run continued from the saved record without passing through
        // level 1.
        var second = RunCommand.Execute(Options(content, data, secondReport, "--autoplay"), data, TickUntil.Host(_ => The.GameManager is { State: GameState.Ready }), CancellationToken.None);
        Assert.Equal(0, second);
        using var report = JsonDocument.Parse(File.ReadAllText(secondReport));
        Assert.Equal(2, report.RootElement.GetProperty("levels")[0].GetProperty("level").GetInt32());
        Assert.Equal("file", report.RootElement.GetProperty("store").GetProperty("loadedFrom").GetString());
    }

    [Fact]
    public void The_executable_saves_the_records_in_the_data_folder_and_level_sets_where_the_next_run_continues()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var first = ExecutableRunner.Run(["--headless", "--frames", RealTimeFrames, "--data-dir", data, "--level", "3"], NoDisplay);
        Assert.True(first.ExitCode == 0, first.ToString());

        var store = new FileKeyValueStore(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        Assert.Equal(StoreLoadSource.File, store.LoadedFrom);
        Assert.Equal("{\"level\":3}", store.GetString(SaveController.GENERAL_DATA));
        // The full text of the default settings: both volumes at 1, everything on and no rebound
        // keys. A new setting or another key order changes this string.
        Assert.Equal("{\"effectsVolume\":1,\"hapticsOn\":true,\"keyBindings\":{},\"musicOn\":true,\"musicVolume\":1,\"soundsOn\":true}", store.GetString(SaveController.SETTINGS_DATA));
        Assert.True(store.HasKey(SaveController.PLAYER_DATA), "no player record in the store");

        // What the player changed since (music off, a unit unlocked) must be read back, not written over.
        store.SetString(SaveController.SETTINGS_DATA, "{\"hapticsOn\":true,\"soundsOn\":true}");
        store.SetString(SaveController.PLAYER_DATA, "{\"unlockedUnits\":[\"pikeman\",\"miner\",\"berserker\"]}");
        // Writes the edits to disk; the next run is another process and can only see the file.
        store.Flush();

        var report = folder.File("report.json");
        var second = ExecutableRunner.Run(["--headless", "--frames", RealTimeFrames, "--data-dir", data, "--report", report], NoDisplay);
        Assert.True(second.ExitCode == 0, second.ToString());
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(3, json.RootElement.GetProperty("levels")[0].GetProperty("level").GetInt32());
        var log = File.ReadAllLines(Path.Combine(data, RunFolders.LogFileName));
        // Both runs write to one log file, so the second must append to it: one start line for
        // each run.
        Assert.Equal(2, log.Count(line => line.Contains("=== run started", StringComparison.Ordinal)));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", log[0]);
        var after = new FileKeyValueStore(Path.Combine(data, FileKeyValueStore.DefaultFileName));
        // The edited record had no musicOn, and it must still be missing: music off is stored by
        // leaving the entry out. The volumes and key bindings, missing too, come back with their
        // defaults.
        Assert.Equal("{\"effectsVolume\":1,\"hapticsOn\":true,\"keyBindings\":{},\"musicVolume\":1,\"soundsOn\":true}", after.GetString(SaveController.SETTINGS_DATA));
        Assert.Contains("\"berserker\"", after.GetString(SaveController.PLAYER_DATA), StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_cut_in_half_between_runs_is_kept_aside_and_the_game_starts()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var path = Path.Combine(data, FileKeyValueStore.DefaultFileName);
        var saved = new FileKeyValueStore(path);
        saved.SetString(SaveController.GENERAL_DATA, "{\"level\":2}");
        saved.Flush();
        var whole = File.ReadAllBytes(path);
        // Keeps the first half of the bytes, as a write broken off midway would, so the JSON has
        // no end.
        File.WriteAllBytes(path, whole[..(whole.Length / 2)]);

        var report = folder.File("report.json");
        var second = ExecutableRunner.Run(["--headless", "--frames", RealTimeFrames, "--data-dir", data, "--report", report], NoDisplay);

        Assert.True(second.ExitCode == 0, second.ToString());
        var aside = Directory.GetFiles(data, FileKeyValueStore.DefaultFileName + ".damaged-*");
        Assert.True(aside.Length == 1, $"damaged copies: {string.Join(", ", aside)}");
        // The copy set aside must hold the damaged bytes exactly, so that nothing that might be
        // recovered is lost.
        Assert.Equal(whole[..(whole.Length / 2)], File.ReadAllBytes(aside[0]));
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        var level = root.GetProperty("levels")[0];
        Assert.Equal(1, level.GetProperty("level").GetInt32());
        Assert.NotEqual("failed", level.GetProperty("result").GetString());
        Assert.Contains("damaged", root.GetProperty("errors")[0].GetProperty("text").GetString(), StringComparison.Ordinal);
        var saves = root.GetProperty("store");
        Assert.Equal("empty", saves.GetProperty("loadedFrom").GetString());
        Assert.Equal(aside[0], saves.GetProperty("damagedCopies")[0].GetString());
        var store = new FileKeyValueStore(path);
        // The run has put a new store at the usual path, and it starts again from level 1 instead
        // of the lost level 2.
        Assert.Equal("{\"level\":1}", store.GetString(SaveController.GENERAL_DATA));
    }

    /// <summary>
    /// Display variables for the executable runs, both null. Each access builds a new dictionary,
    /// so a run cannot change the one another run gets.
    /// </summary>
    private static Dictionary<string, string?> NoDisplay => new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The content root is set on the parsed options and not through an argument. What is in more
    /// goes last on the command line.
    /// </summary>
    private static RunOptions Options(string content, string data, string report, params string[] more) =>
        CommandLineParser.Parse(["--headless", "--fixed-dt", Frame, "--seed", "5", "--data-dir", data, "--report", report, .. more]) with { ContentRoot = content };

    /// <summary>The shipped content with a first level whose starting army is strong enough to win once sent.</summary>
    private static string StrongFirstLevel(string target)
    {
        // The content lies next to the test assembly and is shared by other tests, so it is copied
        // whole and only the copy is edited.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(shipped, file));
            // GetFiles lists files only, so each one's folder is made first; making a folder that
            // exists already does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        var scenario = Path.Combine(target, "defs", "scenarios", "sc_tutor_1.json");
        var text = File.ReadAllText(scenario);
        const string authored = """{"id": "pikeman", "amount": 3}""";
        // Replace leaves the text unchanged when it finds no match, and the weak army would then
        // lose much later with no hint why. Even a change of spacing in the scenario is caught
        // here.
        Assert.True(text.Contains(authored, StringComparison.Ordinal), $"the first scenario no longer starts with three pikemen: {text}");
        File.WriteAllText(scenario, text.Replace(
            authored,
            """{"id": "pikeman", "amount": 8}, {"id": "shieldsman", "amount": 6}, {"id": "berserker", "amount": 6}, {"id": "archer", "amount": 10}""",
            StringComparison.Ordinal));
        return target;
    }
}
