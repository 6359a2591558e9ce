/*
 * Loads the shipped first level through the full game and checks its towers, guards, banners and
 * territories as they stand in play. Tests begin with Ready, which runs the host until the level
 * has loaded and hands back its controller. Layout checks stop there, while the territory test
 * also calls StartPlaying to get past the level's start screen. Expected positions and ground
 * borders come from the shipped level, so moving things in it can fail these tests with no code
 * changed.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Navigation;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

/// <summary>The shipped first level's watchtowers, guards and banners, played through the whole game.</summary>
public sealed class FirstLevelTowersTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The controller is there only once loading is done, so take it from here and not from the
    /// host beforehand. The level is loaded but its start has not been dismissed yet.
    /// </summary>
    private LevelController Ready()
    {
        _host.RunUntilReady();
        return _host.Manager!.LvlController!;
    }

    private void StartPlaying()
    {
        _host.Manager!.DismissLevelStart();
        // Dismissing does not have to change the state at once, so the host is stepped until the
        // game reports that it is playing.
        Assert.True(_host.RunUntil(() => _host.Manager!.State == GameState.Playing), $"state {_host.Manager!.State}");
    }

    private static List<WatchtowerUnit> Watchtowers(LevelController controller)
    {
        var found = new List<WatchtowerUnit>();
        foreach (var tower in controller.Towers)
        {
            if (tower is WatchtowerUnit watchtower)
            {
                found.Add(watchtower);
            }
        }

        return found;
    }

    /// <summary>
    /// Distance on the ground plane; height is ignored so that a raised post or tower does not
    /// count as far away.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void EveryGuardStandsOnItsPostWithThePostsRadiiAndDeafToOrders()
    {
        var controller = Ready();
        var spawners = new List<UnitSpawner>();
        controller.Level!.SceneObject.GetComponentsInChildren(spawners);
        Assert.NotEmpty(spawners);
        foreach (var spawner in spawners)
        {
            var guard = spawner.Spawned;
            // The pattern covers both a spawner that produced nothing and a guard that is no
            // longer available.
            Assert.True(guard is { IsAvailable: true }, $"spawner `{spawner.unitId}` at {spawner.Transform.Position} made no living guard");
            Assert.Contains(guard, controller.Units);
            Assert.True(guard.GetTeamId() == spawner.team && guard.behaviourType == BehaviourType.Guard && guard.IgnoresTeamOrders,
                $"guard `{guard.Uid}`: team {guard.GetTeamId()}, behaviour {guard.behaviourType}, ignores orders {guard.IgnoresTeamOrders}");
            Assert.True(guard.Data!.aggroOnRadius == spawner.aggroOnRadius && guard.Data.aggroOffRadius == spawner.aggroOffRadius,
                $"guard `{guard.Uid}` radii {guard.Data.aggroOnRadius}/{guard.Data.aggroOffRadius}, post's {spawner.aggroOnRadius}/{spawner.aggroOffRadius}");
            // The guard needs unit data of its own, because the post's radii are written into it.
            // Sharing the definition's object would give those radii to other units of the same
            // kind.
            Assert.NotSame(controller.definitions!.units.GetUnitData(spawner.unitId), guard.Data);
            Assert.True(Flat(guard.Transform.Position, spawner.Transform.Position) < 1f, $"guard `{guard.Uid}` at {guard.Transform.Position}, post at {spawner.Transform.Position}");
        }
    }

    [Fact]
    public void TheWatchtowersCoverTheLaneBetweenTheBases()
    {
        var controller = Ready();
        var towers = Watchtowers(controller);
        Assert.True(towers.Count >= 2, $"{towers.Count} watchtowers on the first level");
        var from = controller.PlayerCauldron!.Transform.Position;
        var to = controller.EnemyCauldron!.Transform.Position;
        foreach (var tower in towers)
        {
            Assert.True(tower.IsAvailable && tower.GetTeamId() == 1 && tower.CurrentStage == 0, $"watchtower at {tower.Transform.Position}: team {tower.GetTeamId()}, health {tower.Health}, stage {tower.CurrentStage}");
            // The tower's reach is the range of its first ability, so the order of the abilities
            // in its data matters here.
            var range = controller.definitions!.abilities.GetAbility(tower.Data!.abilities[0]).range;
            var at = tower.Transform.Position;
            // Projects the tower onto the line between the cauldrons, clamped to its ends. For a
            // lane from z 20 to z 100 and a tower at z 60, t = 40 × 80 / 6400 = 0.5, the middle of
            // the lane.
            var t = Math.Clamp(Vector3.Dot(at - from, to - from) / (to - from).LengthSquared(), 0f, 1f);
            var lane = from + ((to - from) * t);
            // Demands one unit to spare, so a tower that barely touches the lane does not pass.
            Assert.True(Flat(at, lane) + 1f < range, $"watchtower at {at} is {Flat(at, lane):F1} from the lane at {lane}; its shot reaches {range}");
        }
    }

    [Fact]
    public void TheBannersShowWhoHoldsTheGroundTheyStandOn()
    {
        var controller = Ready();
        var looks = new List<TerritoryLook>();
        controller.Level!.SceneObject.GetComponentsInChildren(looks);
        var seen = new HashSet<Faction>();
        foreach (var look in looks)
        {
            var z = look.Transform.Position.Z;
            // The ground is split by z: below 40 is the player's, above 80 the enemy's, and 40 to
            // 80, both ends included, is neutral.
            var expected = z < 40 ? Faction.Player : z > 80 ? Faction.Enemy : Faction.Neutral;
            Assert.True(look.Applied == expected, $"banner at {look.Transform.Position} shows {look.Applied}, expected {expected}");
            var cloths = look.GetComponent<FactionObjectSwitcher>()!;
            Assert.True(cloths.neutralObj!.ActiveSelf == (expected == Faction.Neutral) && cloths.playerObj!.ActiveSelf == (expected == Faction.Player) && cloths.enemyObj!.ActiveSelf == (expected == Faction.Enemy),
                $"banner at {look.Transform.Position} ({expected}): cloths neutral {cloths.neutralObj.ActiveSelf}, player {cloths.playerObj.ActiveSelf}, enemy {cloths.enemyObj.ActiveSelf}");
            seen.Add(expected);
        }

        // Without this, a level missing the banners of one side would pass unnoticed.
        Assert.True(seen.Count == 3, $"banners stand on {string.Join(", ", seen)} ground; the level has banners on all three");
    }

    [Fact]
    public void AWalkerGoesStraightThroughWhereAFallenWatchtowerStood()
    {
        var controller = Ready();
        var tower = Watchtowers(controller)[0];
        var centre = tower.Transform.Position;
        var navigation = _host.Engine.Scenes.ActiveScene.GetSystem<NavigationWorld>();
        var graph = navigation.Graph!;
        // The guards posted at the tower's foot would step aside or hold the walker up; only the ground is on trial here.
        navigation.AvoidanceEnabled = false;
        // Establishes the starting point: if the tower did not block the ground, the detour and
        // the later crossing would prove nothing.
        Assert.False(graph.IsWalkable(centre), $"the standing watchtower at {centre} does not block the ground");

        var walker = new SceneObject("Walker");
        walker.Transform.Position = centre - new Vector3(4, 0, 0);
        var agent = walker.AddComponent<PathAgent>();
        agent.MaxSpeed = 4f;
        // Start and goal lie 4 units either side of the centre on the same z, so the direct line
        // runs right through the tower.
        agent.Destination = centre + new Vector3(4, 0, 0);
        var closest = float.MaxValue;
        _host.RunUntil(() =>
        {
            // The wait condition also records the nearest approach on each evaluation, since the
            // final position alone would not show which way the walker went.
            closest = MathF.Min(closest, Flat(walker.Transform.Position, centre));
            return agent.ReachedEndOfPath;
        }, 400);
        // Staying more than 1.2 from the centre shows that the walker went around the tower.
        Assert.True(agent.ReachedEndOfPath && closest > 1.2f, $"around the standing tower: reached {agent.ReachedEndOfPath}, came within {closest:F2} of its centre; walker at {walker.Transform.Position}, has path {agent.HasPath}, status {agent.LastPathStatus}, path {string.Join(" ", agent.Path)}");

        tower.ForceKill();
        // No frame is run in between, so the tower's death itself has to free the ground in the
        // graph.
        Assert.True(graph.IsWalkable(centre), $"the fallen watchtower at {centre} still blocks the ground");
        // Stages count from 0 for an undamaged tower, so the last one, Count − 1, is the ruin.
        Assert.True(tower.CurrentStage == tower.GetComponentInChildren<Bonebrew.Game.Units.Visuals.BuildingStages>()!.Count - 1, $"fallen tower shows stage {tower.CurrentStage}");
        closest = float.MaxValue;
        // Sends the walker back along the same line from the other side, so the one difference
        // from the first trip is the fallen tower.
        agent.Destination = centre - new Vector3(4, 0, 0);
        Assert.True(_host.RunUntil(() =>
        {
            closest = MathF.Min(closest, Flat(walker.Transform.Position, centre));
            return agent.ReachedEndOfPath;
        }, 400), $"the walker never got back across the fallen tower's ground; it is at {walker.Transform.Position}");
        // Coming within 0.5 of the centre shows that it walked through; the path around the
        // standing tower kept more than 1.2 away.
        Assert.True(closest < 0.5f, $"the walker went around ground that is free: it came within {closest:F2} of where the tower stood");
    }

    [Fact]
    public void OnlyThePlayerInvadingAndTheEnemyNearingAreHeard()
    {
        var controller = Ready();
        StartPlaying();
        var enemyGround = controller.Territories[StrategyManager.Territory.Enemy].GetComponent<FactionTerritory>()!;
        var neutralGround = controller.Territories[StrategyManager.Territory.Neutral].GetComponent<FactionTerritory>()!;
        _host.RunSeconds(1);
        // The guards have stood on enemy ground for a full second, so a territory that counted its
        // own side would have called by now.
        Assert.True(enemyGround.DefenceCalls == 0, $"the enemy's own guards standing on its ground called the defence {enemyGround.DefenceCalls} times");

        // Team 0 is the player's, and z 56 lies in the neutral band, so the scout starts where
        // neither side should react.
        var scout = controller.CreateUnit(0, "pikeman", new Vector3(52, 0, 56), StrategyManager.Orders.Defend, false, BehaviourType.Unset)!;
        _host.RunSeconds(0.5);
        Assert.True(neutralGround.Warnings == 0, $"a player's unit on neutral ground sounded the warning {neutralGround.Warnings} times");

        // Moved straight to z 110, deep in the enemy's ground. It then stays there for half a
        // second, and the count must still be one: entering triggers the call, remaining does not.
        scout.Transform.Position = new Vector3(52, 0, 110);
        _host.RunSeconds(0.5);
        Assert.True(enemyGround.DefenceCalls == 1, $"a player's unit on the enemy's ground called the defence {enemyGround.DefenceCalls} times, expected once");
    }
}
