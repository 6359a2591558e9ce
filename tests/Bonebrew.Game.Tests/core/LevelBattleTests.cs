/*
 * Plays the first level on a whole headless game and compares unit positions, formation places and
 * the final result with the scenario's figures. Units come from the level controller, places from
 * the `UnitAreaRoster` on each area, and timing from the scenario through `StrategyManager`. Tests
 * of the opening stop at the ready state, while tests of waves and the time-out first go through
 * `StartPlaying`.
 */
using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Core;

/// <summary>The shipped first level played through the whole game: its scenario's units, their formation places, and the time-out.</summary>
public sealed class LevelBattleTests : IDisposable
{
    // Where the shipped first level puts its markers.
    private static readonly Vector3 s_playerArea = new(30, 0, 36);
    /// <summary>
    /// Both positions repeat values from the level content, so moving a marker there means changing
    /// them here too.
    /// </summary>
    private static readonly Vector3 s_enemyCircle = new(30, 0, 88);

    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds text for failure messages, such as `pikeman@team0` followed by the position.
    /// </summary>
    private static string Describe(IReadOnlyList<Unit> units)
    {
        var parts = new List<string>();
        foreach (var unit in units)
        {
            parts.Add($"{unit.Uid}@team{unit.GetTeamId()}{unit.Transform.Position}");
        }

        return "[" + string.Join(", ", parts) + "]";
    }

    /// <summary>
    /// Returns a new list, so a unit found before it is killed can still be looked up afterwards.
    /// </summary>
    private static List<Unit> Of(IReadOnlyList<Unit> units, int team, string id)
    {
        var found = new List<Unit>();
        foreach (var unit in units)
        {
            if (unit.GetTeamId() == team && unit.Uid == id)
            {
                found.Add(unit);
            }
        }

        return found;
    }

    /// <summary>
    /// Ignores height, so a unit standing above or below its marker still counts as on it.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// Returns within a tick of play starting, so times counted from here match the level clock
    /// closely.
    /// </summary>
    private void StartPlaying()
    {
        _host.RunUntilReady();
        _host.Manager!.DismissLevelStart();
        Assert.True(_host.RunUntil(() => _host.Manager!.State == GameState.Playing), $"state {_host.Manager!.State}");
    }

    [Fact]
    public void TheStartingArmyStandsOnDistinctFormationPlacesInFrontOfThePlayersBase()
    {
        _host.RunUntilReady();
        var controller = _host.Manager!.LvlController!;
        var strategy = _host.Manager.GetComponent<StrategyManager>()!;
        Assert.Equal("sc_tutor_1", strategy.GetCurrentScenario()?.id);

        var pikemen = Of(controller.Units, 0, "pikeman");
        Assert.True(pikemen.Count == 3, $"three starting pikemen expected: {Describe(controller.Units)}");
        var roster = controller.PlayerArea!.GetComponent<UnitAreaRoster>()!;
        // The roster must serve the very area found on the same object, or its places would belong
        // to another formation.
        Assert.Same(roster.Area, controller.PlayerArea.GetComponent<IUnitArea>());
        var cells = new HashSet<int>();
        foreach (var pikeman in pikemen)
        {
            var cell = roster.GetIndex(pikeman);
            Assert.True(cell >= 0, $"{pikeman.Uid} at {pikeman.Transform.Position} has no formation place");
            // `Add` returns false for a cell already in the set, which exposes two pikemen sharing
            // one place.
            Assert.True(cells.Add(cell), $"cell {cell} given twice: {Describe(pikemen)}");
            var expected = roster.GetPointForUnit(pikeman);
            // Two distances are checked: within 0.01 of the place the roster gives, and within 10
            // of the marker. The second catches a roster that is consistent but laid out in the
            // wrong spot.
            Assert.True(Flat(pikeman.Transform.Position, expected) < 0.01f, $"{pikeman.Uid} at {pikeman.Transform.Position}, its place is {expected}");
            Assert.True(Flat(pikeman.Transform.Position, s_playerArea) < 10f, $"{pikeman.Uid} at {pikeman.Transform.Position} is far from the player's area {s_playerArea}");
            // The flag is set when a unit is created for instant placement and must be cleared
            // once it stands in its place.
            Assert.False(pikeman.instantSetup, $"{pikeman.Uid} still waits for its placement");
        }

        Assert.Empty(Of(controller.Units, 1, "footman"));
    }

    [Fact]
    public void TheFirstWaveArrivesAtTheEnemysCircleOnlyAfterItsTimeAndTakesAnEnemyPlace()
    {
        StartPlaying();
        var controller = _host.Manager!.LvlController!;
        // The first wave's timer is 60 s, so 59.5 s must show no footman and one more second, at
        // about 60.5 s, exactly one.
        _host.RunSeconds(59.5);
        Assert.True(Of(controller.Units, 1, "footman").Count == 0, $"at {GameTime.TimePassed} s: {Describe(controller.Units)}");

        _host.RunSeconds(1.0);
        var footmen = Of(controller.Units, 1, "footman");
        Assert.True(footmen.Count == 1, $"one footman expected at {GameTime.TimePassed} s: {Describe(controller.Units)}");
        var footman = footmen[0];
        Assert.Equal(StrategyManager.Orders.Attack, footman.Orders);
        // The footman may already have been active for about half a second, so the check allows
        // 1.5 beyond the spawn radius.
        Assert.True(Flat(footman.Transform.Position, s_enemyCircle) <= ScenarioSites.DefaultRadius + 1.5f, $"footman at {footman.Transform.Position}, enemy circle at {s_enemyCircle}");
        Assert.True(controller.EnemyArea!.GetComponent<UnitAreaRoster>()!.GetIndex(footman) >= 0, "the footman holds no place in the enemy's formation");
        Assert.Equal(3, Of(controller.Units, 0, "pikeman").Count);
    }

    [Fact]
    public void ADeadUnitGivesUpItsPlace()
    {
        _host.RunUntilReady();
        var controller = _host.Manager!.LvlController!;
        var roster = controller.PlayerArea!.GetComponent<UnitAreaRoster>()!;
        var pikemen = Of(controller.Units, 0, "pikeman");
        pikemen[0].ForceKill();
        // No tick runs between the kill and this lookup, so the place is given up at once; -1
        // means no place.
        Assert.Equal(-1, roster.GetIndex(pikemen[0]));
        // Every unit joins every roster (the level's enemy guards too); the player's are what count here.
        var playerEntries = 0;
        foreach (var entry in roster.Units)
        {
            playerEntries += entry.TeamId == 0 ? 1 : 0;
        }

        // Three starting pikemen less the one killed.
        Assert.Equal(2, playerEntries);
        Assert.True(roster.GetIndex(pikemen[1]) >= 0 && roster.GetIndex(pikemen[2]) >= 0, $"survivors lost their places: {Describe(pikemen)}");
    }

    [Fact]
    public void TheTimerEndsTheLevelOnceWhenTheClockReachesTheScenariosDuration()
    {
        StartPlaying();
        var manager = _host.Manager!;
        var duration = manager.GetComponent<StrategyManager>()!.GetScenarioDuration();
        Assert.Equal(300, duration);
        var ends = new List<LevelResult>();
        // Storing every announcement in a list lets `Assert.Single` below catch a level that ends
        // twice.
        manager.LevelEnded += ends.Add;

        // Runs to about 299 s, where nothing may have ended, then allows up to 200 ticks, or 4 s,
        // for the clock to reach 300.
        _host.RunSeconds(duration - 1);
        Assert.True(ends.Count == 0, $"ended at {GameTime.TimePassed} s of {duration}");
        Assert.True(_host.RunUntil(() => ends.Count > 0, 200), $"not ended at {GameTime.TimePassed} s of {duration}");
        // An extra second gives a repeated end the chance to show itself.
        _host.RunSeconds(1);

        var result = Assert.Single(ends);
        Assert.False(result.Victory);
        Assert.Equal(LevelTimer.TimeOutReason, result.Reason);
        // The end may overshoot by at most 0.05 s, two and a half ticks of 0.02 s.
        Assert.InRange(result.Seconds, duration, duration + 0.05f);
        Assert.True(manager.GetComponent<LevelTimer>()!.HasEnded);
    }
}
