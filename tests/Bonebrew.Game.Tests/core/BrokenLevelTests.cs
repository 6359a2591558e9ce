/*
 * Checks that a level which cannot be loaded or built leaves the game in the Failed state, with
 * the error on the loading screen and nothing of the level left behind. The constructor makes a
 * temporary content folder with the real definitions, each host test writes its own level_01.json
 * there, and a GameFlowHost then starts the game from that folder. Other tests cover the clock,
 * which must stand still while a level is loading or has failed. The level file has to be written
 * before the host runs.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Tests;

namespace Bonebrew.Game.Tests.Core;

public sealed class BrokenLevelTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own folder, so tests cannot disturb each
    /// other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "bonebrew-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenLevelTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "levels"));
        // The shipped definitions, so that only the level is broken.
        var defs = Path.Combine(AppContext.BaseDirectory, "content", "defs");
        foreach (var file in Directory.GetFiles(defs, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders, so a file a/b.json below defs lands in
            // defs/a/b.json of the temporary folder.
            var target = Path.Combine(_content, "defs", Path.GetRelativePath(defs, file));
            // File.Copy does not create missing folders, so they are made first.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already disposed
    /// the host that reads from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>
    /// The two cauldrons a level needs, without the surrounding brackets, so that cases can append
    /// more objects. They take indexes 0 and 1, which is why an appended object is reported as
    /// object 2. It has to be a constant to be used in an attribute.
    /// </summary>
    private const string Cauldrons = """{"kind":"Cauldron","template":"Cauldron_Player","team":0,"position":[5,0,5]},{"kind":"Cauldron","template":"Cauldron_Enemy","team":1,"position":[5,0,5]}""";

    /// <summary>
    /// Each case breaks one rule and gives the part of the message that names it. The value 1e308
    /// fits a double but overflows a float to Infinity, and the width of 1000 is reported for its
    /// size although the rows are missing too.
    /// </summary>
    [Theory]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[{"kind":"Cauldron","template":"Cauldron_Player","team":0,"position":[5,0,5]},{"kind":"Cauldron","template":"Cauldron_Nowhere","team":1,"position":[5,0,5]}]}""", "object 1 (`Cauldron`, template `Cauldron_Nowhere`): template `Cauldron_Nowhere` is not registered")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[{"kind":"Cauldron","template":"Cauldron_Player","team":0,"position":[5,0,5]}]}""", "no cauldron of team 1")]
    [InlineData("""{"width":2,"depth":1,"rows":["#"],"objects":[]}""", "row 0 has 1 tiles but `width` is 2")]
    [InlineData("""{"width": oops""", "not a valid level file")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":null}""", "`objects` is null")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[""" + Cauldrons + """,null]}""", "object 2 is null")]
    [InlineData("""{"width":1,"depth":1,"tileSize":1e308,"rows":["#"],"objects":[""" + Cauldrons + """]}""", "`tileSize` is Infinity")]
    [InlineData("""{"width":1000,"depth":1000,"rows":[],"objects":[""" + Cauldrons + """]}""", "`width` is 1000; a level is 1 to 256 tiles across")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[""" + Cauldrons + """,{"kind":"Catapult","template":"Watchtower","team":1,"position":[5,0,5]}]}""", "object 2 (`Catapult`, template `Watchtower`): `kind` `Catapult` is unknown")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[""" + Cauldrons + """,{"kind":"Tower","template":"Watchtower","team":99999,"position":[5,0,5]}]}""", "object 2 (`Tower`, template `Watchtower`): `team` is 99999")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[""" + Cauldrons + """,{"kind":"Cauldron","template":"Cauldron_Player","team":0,"position":[5,0,5]}]}""", "object 2 (`Cauldron`, template `Cauldron_Player`): a second cauldron of team 0")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[{"kind":"Cauldron","template":"Cauldron_Player","team":0},{"kind":"Cauldron","template":"Cauldron_Enemy","team":1,"position":[5,0,5]}]}""", "object 0 (`Cauldron`, template `Cauldron_Player`): `position` is missing")]
    [InlineData("""{"width":1,"depth":1,"rows":["#"],"objects":[""" + Cauldrons + """,{"kind":"UnitSpawner","template":"UnitSpawner","team":1,"position":[5,0,5],"settings":{"unit":"guardsmann"}}]}""", "object 2 (`UnitSpawner`, template `UnitSpawner`): setting `unit`: unit `guardsmann` is not defined; defined units are listed in defs/units.json")]
    public void BrokenLevelIsShownOnTheLoadingScreenNamingFileAndEntry(string text, string expected)
    {
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), text);
        // Created before the host, so that it also captures what is logged during start-up.
        using var log = new LogCapture();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        var error = CoreSceneManager.loadingObject?.Error ?? string.Empty;
        Assert.Contains("levels/level_01.json", error);
        Assert.Contains(expected, error);
        Assert.True(CoreSceneManager.loadingObject!.IsShown);
        // The error must be logged exactly once, and a failure prints the whole log.
        Assert.True(log.Count(LogKind.Exception, expected) == 1, log.All);
        // The failed game has to go on ticking for another second without throwing.
        host.RunSeconds(1);
    }

    [Fact]
    public void AFailedLevelStopsItsClockAndIsReportedFailedWithItsError()
    {
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), """{"width":1,"depth":1,"rows":["#"],"objects":null}""");
        using var log = new LogCapture();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");

        // Longer than any level's timer: nothing ends a level that never loaded.
        host.Engine.Step(1800, 0.3);

        // The 1800 steps of 0.3 s make nine minutes, none of which may reach the level clock.
        Assert.Equal(0f, GameTime.TimePassed);
        Assert.False(GameTime.canProgressTime);
        Assert.Equal(GameState.Failed, host.Manager!.State);
        Assert.Null(host.Manager.Result);
        // A level that never loaded has no result, yet it still appears once in the level reports,
        // as failed and with 0 seconds played.
        Assert.Empty(GameSetup.Results);
        var report = Assert.Single(GameSetup.LevelReports());
        Assert.Equal((1, "failed", LevelReport.LoadFailed, 0f), (report.Level, report.Result, report.Cause, report.Seconds));
        Assert.Contains("levels/level_01.json: `objects` is null", report.Reason, StringComparison.Ordinal);
        Assert.True(CoreSceneManager.loadingObject!.IsShown);

        // Even a clock opened by something else does not let the timer end a level that never loaded.
        GameTime.canProgressTime = true;
        // Another nine minutes, now with the clock allowed to run. The result must stay null and
        // the single report must still say failed.
        host.Engine.Step(1800, 0.3);
        Assert.Null(host.Manager.Result);
        Assert.Equal("failed", Assert.Single(GameSetup.LevelReports()).Result);
    }

    [Fact]
    public void ALevelThatFailsAfterItWasBuiltIsTakenDown()
    {
        // The real level is used, so loading and building succeed and only the listener fails.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "level_01.json"), Path.Combine(_content, "levels", "level_01.json"));
        // A listener of the level's start that fails: the level is built by then.
        static void Fail() => throw new InvalidOperationException("levels/level_01.json: a listener failed");
        using var log = new LogCapture();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        // A listener of the whole run, so that it hears the level that is still to be built.
        GameEvents.Run.OnGameLoaded += Fail;
        try
        {
            Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
            // Leaves a few frames for the level to be taken down before the scene is searched.
            host.RunSeconds(0.1);

            Assert.Equal("levels/level_01.json: a listener failed", host.Manager!.Error);
            Assert.Null(host.Manager.CurrentLevel);
            // Inactive objects are searched as well, so a level that was only hidden would be
            // found.
            Assert.Null(SceneObject.FindFirstOfKind<Level>(includeInactive: true));
            Assert.True(CoreSceneManager.loadingObject!.IsShown);
            Assert.Equal(host.Manager.Error, CoreSceneManager.loadingObject.Error);
        }
        finally
        {
            // The event is static and outlives the host, so a listener left on it would make later
            // tests fail.
            GameEvents.Run.OnGameLoaded -= Fail;
        }
    }

    [Fact]
    public void ALevelWhoseBuildFailsHalfWayIsTakenDown()
    {
        // The map is a valid 2 by 2 level with both cauldrons. Only the decoration, listed last,
        // fails when its template is run.
        File.WriteAllText(Path.Combine(_content, "levels", "level_01.json"), """{"width":2,"depth":2,"rows":["..",".."],"objects":[""" + Cauldrons + """,{"kind":"Decoration","template":"Test_Exploding","position":[5,0,5]}]}""");
        using var log = new LogCapture();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = _content, MinLoadingTime = 0.1f });
        // A template that passes the file's checks but fails while the level is built.
        host.Engine.Templates.Register("Test_Exploding", static _ => throw new InvalidOperationException("the decoration could not be built"));
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        host.RunSeconds(0.1);

        Assert.Equal("the decoration could not be built", host.Manager!.Error);
        Assert.Null(SceneObject.FindFirstOfKind<Level>(includeInactive: true));
        // Tiles are looked for separately, because some could be left behind even when the level
        // object is gone.
        Assert.Null(SceneObject.FindFirstOfKind<LevelTile>(includeInactive: true));
    }

    [Fact]
    public void ALevelStillLoadingRunsNoClockHoweverLongTheLoadTakes()
    {
        using var rig = new Bonebrew.Game.Tests.UI.UITestRig();
        SaveController.Initialize();
        // Stands for the loading of the definitions and stays unfinished until the test completes
        // it.
        var load = new TaskCompletionSource<Bonebrew.Game.Units.CombatDefinitions>();
        var game = SceneObject.Create<GameManager>("GameManager");
        // Replaced before the first step, so that the manager waits for this task instead of
        // reading real definitions.
        game.definitionsLoader = () => load.Task;
        // The timer is given its manager by hand, because no scene is loaded here to connect the
        // two.
        game.SceneObject.AddComponent<LevelTimer>().gameManager = game;
        // As a run starts, or as the last level may have left it.
        GameTime.canProgressTime = true;

        // Ten minutes of frames with the definitions still loading.
        rig.Engine.Step(2000, 0.3);

        // Despite ten minutes of frames and a clock that was allowed to run, no time may have
        // passed and the timer may not have ended the level.
        Assert.Equal(GameState.Loading, game.State);
        Assert.Equal(0f, GameTime.TimePassed);
        Assert.Null(game.Result);
        // Ends the wait with an error. The two steps that follow let the manager notice it and
        // move from Loading to Failed.
        load.SetException(new InvalidOperationException("never mind"));
        rig.Engine.Step(2, 0.3);
        Assert.Equal(GameState.Failed, game.State);
    }
}
