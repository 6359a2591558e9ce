/*
 * Runs ScenarioPlayer on small scenarios and checks which level it picks, the duration and waves
 * it works out, and the calls it makes on a RecordingSpawner. A typical test adjusts the remote
 * config or save, builds a player with `Play`, steps it with `Frame` and then reads the recorded
 * calls or the player's waves. Clock, remote config and save are static, so they are reset both
 * before and after each test, and the adjustments must come after the constructor's reset. The
 * last test goes through StrategyManager to check that it passes updates and invasions on.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Ads;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Util;
using VantorSpace;
using static Bonebrew.Game.Strategy.StrategyManager;
using static Bonebrew.Game.Tests.Strategy.ScenarioFixture;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>The scenario player driven frame by frame on a hand-set level clock, against a recording unit runtime.</summary>
public sealed class ScenarioPlayerTests : IDisposable
{
    private readonly RecordingSpawner _spawner = new();
    private readonly ScenarioSites _sites = new();
    /// <summary>
    /// Collects log messages from the constructor on, so warnings raised while a player is being
    /// built can be checked as well.
    /// </summary>
    private readonly List<LogMessage> _log = [];
    private readonly bool _echo = Log.WriteToStandardError;

    public ScenarioPlayerTests()
    {
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        SaveController.ResetForNewRun();
        // A fixed seed makes draws from the engine's generator repeat from run to run, so a
        // failure can be reproduced.
        EngineRandom.Seed(7);
        Log.WriteToStandardError = false;
        Log.MessageReceived += _log.Add;
        _sites.Set(0, new(30, 0, 32), 3);
        _sites.Set(1, new(30, 0, 88), 0);
    }

    public void Dispose()
    {
        // Delegates made from the same list and method compare equal, so this removes the handler
        // that the constructor added.
        Log.MessageReceived -= _log.Add;
        Log.WriteToStandardError = _echo;
        GameTime.ResetForNewRun();
        VantorManager.ResetForNewRun();
        SaveController.ResetForNewRun();
    }

    /// <summary>
    /// One recorder serves as both the unit spawner and the team effects, so both kinds of call
    /// land in one list and their order can be checked. Creating the player already places the
    /// starting army, so anything that affects it, such as `playerRoom` or the save, must be set
    /// before this call.
    /// </summary>
    private ScenarioPlayer Play(ScenarioData scenario) => new(Catalogue(scenario), 0, _spawner, _sites, _spawner);

    /// <summary>One dispatch as the game manager runs it: the clock moves first, then the scenario.</summary>
    private static void Frame(ScenarioPlayer player, float deltaTime)
    {
        GameTime.ProgressTime(deltaTime);
        player.GameUpdate(deltaTime);
    }

    /// <summary>
    /// Indexes 0 to 19 come straight from the catalogue, and a negative index takes the first
    /// level. Past the end the pick is (index - 20) % 6 in the repeat list: 26 gives 0, so `r0`,
    /// and 33 gives 13 % 6 = 1, so `r1`.
    /// </summary>
    [Theory]
    [InlineData(0, "s0")]
    [InlineData(-3, "s0")]
    [InlineData(13, "s13")]
    [InlineData(19, "r5")]
    [InlineData(20, "r0")]
    [InlineData(23, "r3")]
    [InlineData(25, "r5")]
    [InlineData(26, "r0")]
    [InlineData(33, "r1")]
    public void LevelsPastTheCatalogueCycleThroughTheRepeatListInOrderWhenNotShuffled(int index, string expected)
    {
        var remote = new RemoteGameConfig { levels_repeating = "r0,r1,r2,r3,r4,r5", levels_randomize_repeating = 0 };
        var catalogue = Numbered(20);
        for (var i = 0; i < 6; i++)
        {
            // Renames entries 14 to 19 to r0 to r5, so the repeat list names scenarios that exist
            // while the catalogue stays at 20. That is why index 19 gives `r5` without using the
            // list.
            catalogue.data[14 + i].id = "r" + i;
        }

        var picked = ScenarioPlayer.SelectLevel(catalogue, index, remote);

        Assert.True(picked.id == expected, $"level index {index} with 20 scenarios and repeat list r0..r5 unshuffled picked `{picked.id}`, expected `{expected}`");
    }

    // a..f shuffled by the definition (from the last slot down, swap slot k - 1 with
    // floor(real2 * k) of a standard MT19937 seeded with the cycle number), worked out apart from
    // the game's generator.
    private static readonly string[][] ShuffledCycles =
    [
        ["a", "b", "f", "e", "c", "d"],
        ["b", "a", "d", "f", "e", "c"],
        ["d", "b", "f", "e", "a", "c"],
    ];

    [Fact]
    public void EachShuffledCycleVisitsEveryRepeatIdOnceInTheOrderOfItsSeed()
    {
        var ids = new[] { "a", "b", "c", "d", "e", "f" };
        var remote = new RemoteGameConfig { levels_repeating = string.Join(",", ids), levels_randomize_repeating = 1 };
        var catalogue = Numbered(20);
        foreach (var id in ids)
        {
            catalogue.data.Add(new ScenarioData { id = id });
        }

        // The catalogue now holds 26; the repeat list starts at index 26.
        var cycles = new List<string>[3];
        for (var cycle = 0; cycle < 3; cycle++)
        {
            cycles[cycle] = [];
            for (var k = 0; k < ids.Length; k++)
            {
                // Cycle 0 covers indexes 26 to 31, cycle 1 covers 32 to 37 and cycle 2 covers 38
                // to 43. The cycle number is also the seed, so the same index has to give the same
                // level whenever it is asked for.
                cycles[cycle].Add(ScenarioPlayer.SelectLevel(catalogue, 26 + (cycle * ids.Length) + k, remote).id);
            }

            var expected = ShuffledCycles[cycle];
            Assert.True(expected.SequenceEqual(cycles[cycle]), $"cycle {cycle} played {string.Join(",", cycles[cycle])}, expected the seed-{cycle} shuffle {string.Join(",", expected)}");
            Assert.True(cycles[cycle].Distinct().Count() == ids.Length, $"cycle {cycle} repeated an id: {string.Join(",", cycles[cycle])}");
        }

        Assert.False(cycles[0].SequenceEqual(cycles[1]) && cycles[1].SequenceEqual(cycles[2]), "every cycle came out in the same order; each cycle must be shuffled afresh");
    }

    /// <summary>
    /// The catalogue holds s0 to s9, so `s1` and `s2` are known and `gone` is not.
    /// </summary>
    [Theory]
    [InlineData("s1,gone,s2", "`gone`, which is not in the scenario catalogue")]
    [InlineData("", "is empty or has an empty item")]
    [InlineData("s1,,s2", "is empty or has an empty item")]
    public void ARepeatListThatIsEmptyOrNamesAnUnknownScenarioFailsNamingIt(string repeating, string expected)
    {
        var remote = new RemoteGameConfig { levels_repeating = repeating, levels_randomize_repeating = 0 };
        var catalogue = Numbered(10);

        // Inside the catalogue the list is not used, so it cannot stop those levels.
        Assert.Equal("s9", ScenarioPlayer.SelectLevel(catalogue, 9, remote).id);
        // Index 10 is the first past the catalogue and would fall on the list's first item. In the
        // first row that is `s1`, which exists, yet the call must still fail: the whole list is
        // checked, not just the item picked.
        var error = Assert.Throws<InvalidDataException>(() => ScenarioPlayer.SelectLevel(catalogue, 10, remote));
        Assert.Contains("`levels_repeating`", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEmptyCatalogueIsRefusedNamingIt()
    {
        // The first level stands in for a negative index, but here there is none to fall back on,
        // so the call must throw. The type differs from the InvalidDataException used for a bad
        // repeat list.
        var error = Assert.Throws<InvalidOperationException>(() => ScenarioPlayer.SelectLevel(new ScenarioDatabase(), 0, new RemoteGameConfig()));
        Assert.Contains("empty", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows use different remote timers, so a fixed fallback would fail one of them.
    /// In the third both values are set and the scenario's own 250 wins.
    /// </summary>
    [Theory]
    [InlineData(-1, 420, 420)]
    [InlineData(0, 300, 300)]
    [InlineData(250, 420, 250)]
    public void ADurationOfZeroOrLessTakesTheRemoteTimer(int duration, int remoteTimer, int expected)
    {
        VantorManager.remoteConfig.level_timer_seconds = remoteTimer;

        var player = Play(new ScenarioData { id = "x", duration = duration });

        Assert.True(player.GetScenarioDuration() == expected, $"duration {duration} with remote timer {remoteTimer} gave {player.GetScenarioDuration()}, expected {expected}");
    }

    /// <summary>
    /// The first overtime wave comes 0.1 s after the duration and the next ones an interval apart,
    /// as many as whole intervals fit in the added time: 60 / 30 gives two, 59 / 30 only one. An
    /// interval of 0 or the switch at 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(60, 30, 1, new[] { 300.1f, 330.1f })]
    [InlineData(59, 30, 1, new[] { 300.1f })]
    [InlineData(60, 0, 1, new float[0])]
    [InlineData(60, 30, 0, new float[0])]
    public void OvertimeWavesFollowTheDurationAtTheInterval(int addedSeconds, int interval, int enabled, float[] expected)
    {
        VantorManager.remoteConfig.rewarded_add_time_seconds = addedSeconds;
        VantorManager.remoteConfig.overtime_units_enabled = enabled;
        var scenario = new ScenarioData { id = "x", duration = 300, overtimeInterval = interval, overtimeUnits = [Spawn("footman", 2)] };

        var player = Play(scenario);

        var timers = player.Waves.Select(static w => w.timer).ToArray();
        // Floats are compared exactly here, so a change in how the timers are summed can fail this
        // even when the times print alike.
        Assert.True(expected.SequenceEqual(timers), $"added {addedSeconds} s, interval {interval}, enabled {enabled}: overtime at [{string.Join(", ", timers)}], expected [{string.Join(", ", expected)}]");
        // `Assert.All` passes on an empty list, so this says nothing for the rows that expect no
        // waves.
        Assert.All(player.Waves, static w => Assert.Equal(Orders.Defend, w.order));
    }

    /// <summary>
    /// Without the cap the first row would make 86,400 waves and the second about 71.6 million. The
    /// second also adds so much time that duration plus added time no longer fits in an int.
    /// </summary>
    [Theory]
    [InlineData(86_400, 1)]
    [InlineData(int.MaxValue, 30)]
    public void AnOversizedRemoteTimeAddsAtMostTheOvertimeCapWithAWarning(int addedSeconds, int interval)
    {
        VantorManager.remoteConfig.rewarded_add_time_seconds = addedSeconds;
        var scenario = new ScenarioData { id = "x", duration = 300, overtimeInterval = interval, overtimeUnits = [Spawn("footman")] };

        var player = Play(scenario);

        Assert.True(player.Waves.Count == ScenarioPlayer.MaxOvertimeWaves, $"added {addedSeconds} s at {interval} s gave {player.Waves.Count} overtime waves; the cap is {ScenarioPlayer.MaxOvertimeWaves}");
        Assert.Contains(_log, static m => m.Kind == LogKind.Warning && m.Text.Contains("`rewarded_add_time_seconds`", StringComparison.Ordinal));
    }

    [Fact]
    public void OvertimeWavesSortAfterAuthoredWavesOfTheSameTime()
    {
        // 30 added seconds at an interval of 30 give one overtime wave, at 300.1, the same time as
        // the authored one. The overtime switch is left at its reset value, which has to be on for
        // that wave to exist.
        VantorManager.remoteConfig.rewarded_add_time_seconds = 30;
        var authored = Wave(300.1f, Orders.Attack, Spawn("knight"));
        var early = Wave(10, Orders.Attack, Spawn("footman"));
        // The later wave is listed first, so the expected order needs a sort by time as well as
        // the rule for ties.
        var scenario = new ScenarioData { id = "x", duration = 300, overtimeInterval = 30, overtimeUnits = [Spawn("mage")], waves = [authored, early] };

        var player = Play(scenario);

        Assert.Same(early, player.Waves[0]);
        Assert.Same(authored, player.Waves[1]);
        Assert.Equal("mage", player.Waves[2].units[0].id);
    }

    [Fact]
    public void AWaveIsDueStrictlyAfterItsTimeAndAPreStartWaveIsPlacedInstantlyInTheFirstDispatch()
    {
        var scenario = new ScenarioData { id = "x", waves = [Wave(-1, Orders.Defend, Spawn("guardsman", 2)), Wave(0, Orders.Attack, Spawn("footman")), Wave(5, Orders.Attack, Spawn("mage"))] };
        var player = Play(scenario);

        // The clock is still 0 here: the wave at -1 is due because 0 is past it, while the wave at
        // 0 is not, since 0 is not past 0.
        player.GameUpdate(0);
        Assert.Equal(["create guardsman team 1 Defend instant", "create guardsman team 1 Defend instant", "place"], _spawner.calls);

        Frame(player, 0.5f);
        Assert.Equal("create footman team 1 Attack", _spawner.Created()[^1]);

        // 0.5 + 4.5 is exactly 5 in floating point, so this lands right on the mage wave's time
        // and must not release it. The count of 3 is two guardsmen and one footman.
        Frame(player, 4.5f);
        Assert.True(_spawner.Created().Count == 3, $"the wave at 5 s came with the clock at exactly {GameTime.TimePassed}: {_spawner.Dump()}");

        Frame(player, 0.02f);
        Assert.Equal("create mage team 1 Attack", _spawner.Created()[^1]);
        Assert.Equal(3, player.SpawnedWaveCount);
    }

    [Fact]
    public void SeveralWavesDueInOneFrameSpawnTogetherInAuthoredOrder()
    {
        var scenario = new ScenarioData
        {
            id = "x",
            waves = [Wave(10, Orders.Attack, Spawn("footman")), Wave(10, Orders.Attack, Spawn("knight")), Wave(12, Orders.Defend, Spawn("mage")), Wave(30, Orders.Attack, Spawn("priest"))],
        };
        var player = Play(scenario);

        // A single jump from 0 to 20 s passes the waves at 10, 10 and 12 but not the one at 30.
        // The two at 10 must keep their written order, so sorting has to be stable.
        Frame(player, 20f);

        Assert.Equal(["create footman team 1 Attack", "create knight team 1 Attack", "create mage team 1 Defend"], _spawner.Created());
        Assert.Equal(3, player.SpawnedWaveCount);
    }

    [Theory]
    [InlineData(Orders.AllAttack, "Attack")]
    [InlineData(Orders.AllDefend, "Defend")]
    public void AnArmyWideWaveOrdersTheWholeEnemyEvenWithoutUnits(Orders order, string given)
    {
        var player = Play(new ScenarioData { id = "x", waves = [Wave(1, order)] });

        Frame(player, 2f);

        // The whole call list is compared, so a wave without units must not cause even a `place`.
        // `AllAttack` reaches the unit runtime as plain `Attack`.
        Assert.Equal([$"orders team 1 {given}"], _spawner.calls);
    }

    [Fact]
    public void AnArmyWideWaveSpawnsItsUnitsWithThePlainOrderBeforeOrderingTheArmy()
    {
        var player = Play(new ScenarioData { id = "x", waves = [Wave(1, Orders.AllAttack, Spawn("knight", 2))] });

        Frame(player, 2f);

        // Reads `calls` rather than `Created()`, because the place of `place` and of the army
        // order in the sequence is what matters: the army order comes after the new units are in.
        Assert.Equal(["create knight team 1 Attack", "create knight team 1 Attack", "place", "orders team 1 Attack"], _spawner.calls);
    }

    [Fact]
    public void TheDefenceSpawnsAtMostOncePerCooldown()
    {
        var player = Play(new ScenarioData { id = "x", defenceCooldown = 120, defenders = [Spawn("guardsman", 2)] });

        // The first trigger comes at clock 0 and must spawn at once, so the cool-down counts from
        // the last defence, not from the start of the level.
        player.TriggerDefence();
        Frame(player, 60f);
        player.TriggerDefence();
        Assert.True(_spawner.Created().Count == 2, $"a second invasion 60 s into a 120 s cool-down spawned again: {_spawner.Dump()}");

        // Brings the clock to 120.5 s, just past the cool-down; what happens at exactly 120 s is
        // left untested.
        Frame(player, 60.5f);
        player.TriggerDefence();
        Assert.True(_spawner.Created().Count == 4, $"after the cool-down the defence must come again: {_spawner.Dump()}");
        Assert.All(_spawner.Created(), static c => Assert.Equal("create guardsman team 1 Defend", c));
    }

    /// <summary>
    /// The first row has a defender but a cool-down of 0, which turns the defence off rather than
    /// making it unlimited. The second has a cool-down but nobody to send.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(120, 0)]
    public void NoDefenceWithoutDefendersOrWithTheCooldownOff(int cooldown, int defenders)
    {
        var scenario = new ScenarioData { id = "x", defenceCooldown = cooldown, defenders = defenders > 0 ? [Spawn("guardsman", defenders)] : [] };
        var player = Play(scenario);

        player.TriggerDefence();

        Assert.True(_spawner.calls.Count == 0, $"cool-down {cooldown}, {defenders} defenders: {_spawner.Dump()}");
    }

    [Fact]
    public void TheStartingArmyIsPlacedInstantlyAndTheRosterUnlockedAtCreation()
    {
        // Already unlocked before the level starts, so the final list shows that the roster adds
        // only missing units and does not repeat `pikeman`.
        SaveController.Player.unlockedUnits.Add("pikeman");
        var scenario = new ScenarioData
        {
            id = "x",
            initialPlayerUnits = [Spawn("pikeman", 2), Spawn("archer")],
            initialEffects = [new ScenarioData.InitialEffect { statusEffectId = "armor", team = 1 }],
            units = ["pikeman", "archer", "miner"],
        };

        // The player itself is not needed: placing the army, applying the effect and unlocking the
        // roster all happen while it is created, with no frame run.
        Play(scenario);

        Assert.Equal(["create pikeman team 0 Defend instant", "create pikeman team 0 Defend instant", "create archer team 0 Defend instant", "place", "effect armor team 1"], _spawner.calls);
        Assert.Equal(["pikeman", "archer", "miner"], SaveController.Player.unlockedUnits);
        // The constructor set team 0's site at (30, 0, 32) with 3, so units must land within 3 of
        // that point; the extra 0.0001 allows for rounding.
        Assert.All(_spawner.positions, static p => Assert.InRange(System.Numerics.Vector3.Distance(p, new(30, 0, 32)), 0f, 3.0001f));
    }

    [Fact]
    public void ARefusedPlayerUnitDoesNotStopTheRestOfTheSpawn()
    {
        // The first pikeman uses up the one free place, so the second and the archer are refused.
        // Each is still asked for, and `place` still follows for the unit that got in.
        _spawner.playerRoom = 1;

        Play(new ScenarioData { id = "x", initialPlayerUnits = [Spawn("pikeman", 2), Spawn("archer")] });

        Assert.Equal(["create pikeman team 0 Defend instant", "refused pikeman", "refused archer", "place"], _spawner.calls);
    }

    [Fact]
    public void TheStrategyManagerAdvancesTheScenarioAndForwardsAnInvasion()
    {
        using var engine = new Bonebrew.Engine.Engine();
        var host = new SceneObject("Strategy");
        var manager = host.AddComponent<StrategyManager>();
        // `defenceCooldown` stays at its default of 120, so the defence is on.
        manager.scenarios = Catalogue(new ScenarioData { id = "x", duration = 200, defenders = [Spawn("guardsman")], waves = [Wave(1, Orders.Attack, Spawn("footman"))] });
        manager.unitSpawner = _spawner;
        manager.sites = _sites;

        // The scenarios, spawner and sites must be assigned before this call, because loading sets
        // up the scenario with them.
        manager.OnGameLoaded();
        // The manager does not move the clock itself, so the test does it first; 2 s is past the
        // footman wave at 1 s.
        GameTime.ProgressTime(2f);
        manager.GameUpdate(2f);
        manager.OnEnterEnemyTerritory();

        Assert.Equal(200, manager.GetScenarioDuration());
        Assert.Equal(["create footman team 1 Attack", "create guardsman team 1 Defend"], _spawner.Created());
    }
}
