/*
 * Runs AI units in a small simulated level and checks where they stand, where they face and which
 * flags they carry after a given stretch of time. Each test spawns its units in the shared
 * `AiWorld` field, then advances it by frames or seconds, or with `Until`, which polls a condition
 * up to a time limit and reports whether it came true. Nothing moves between those calls, so the
 * order of advancing and asserting is part of every test. Orders reach a unit through its spawn,
 * through the controller for a whole team, or through the unit itself.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Tests.Ai;

/// <summary>AI fighters driven through the level controller's frame: marching, the summoning grace, stuns, fights, orders and turning.</summary>
public sealed class UnitBehaviourTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// level and disposes it afterwards.
    /// </summary>
    private readonly AiWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AnAttackerWithoutTargetMarchesOnTheEnemyBaseAndStopsAtItsRange()
    {
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 50));
        Assert.True(_world.Until(() => soldier.PathFinder!.ReachedEndOfPath, 30f), $"soldier at {soldier.Transform.Position} never arrived");
        var distance = AiWorld.Flat(soldier.Transform.Position, AiWorld.EnemyBase);
        // Range 2 plus the agent's arrival tolerance.
        Assert.InRange(distance, 1.5f, 2.6f);
        Assert.Equal(StrategyManager.Territory.Enemy, soldier.DestinationTerritory);
    }

    [Fact]
    public void ANewUnitStandsIdleThroughItsFirstSecond()
    {
        // Spawned without orders, the soldier attacks, so once its first second is over it would
        // walk off by itself.
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 50));
        var start = soldier.Transform.Position;
        // 0.96 s ends just short of the one-second grace; the 0.3 s added below reaches 1.26 s,
        // past the grace with time left to cover the 0.1 units asked for.
        _world.Seconds(0.96f);
        Assert.True(AiWorld.Flat(start, soldier.Transform.Position) < 1e-4f, $"moved to {soldier.Transform.Position} inside the first second");
        _world.Seconds(0.3f);
        Assert.True(AiWorld.Flat(start, soldier.Transform.Position) > 0.1f, $"still at {soldier.Transform.Position} after 1.26 s");
    }

    [Fact]
    public void AStunnedAttackerStopsAtOnceAndWalksOnWhenTheStunEnds()
    {
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 50));
        // The first second is spent idle, so 1.5 s is needed to have the soldier marching when the
        // stun lands.
        _world.Seconds(1.5f);
        Assert.True(soldier.IsMoving, "the soldier should be marching before the stun");
        _world.Stun(soldier, 1f);
        _world.Frame();
        // Taken after the frame that applies the stun, so movement within that frame does not
        // count as drift.
        var stunnedAt = soldier.Transform.Position;
        Assert.False(soldier.IsMoving, "a stunned unit must stop");
        // Still inside the one-second stun; the further second below ends about 0.8 s after it,
        // enough for the soldier to gain more than one unit.
        _world.Seconds(0.8f);
        Assert.True(AiWorld.Flat(stunnedAt, soldier.Transform.Position) < 0.05f, $"drifted from {stunnedAt} to {soldier.Transform.Position} while stunned");
        _world.Seconds(1f);
        Assert.True(soldier.IsMoving, $"the soldier stands at {soldier.Transform.Position} after its stun ended");
        Assert.True(soldier.Transform.Position.Z > stunnedAt.Z + 1f, $"no progress from {stunnedAt} to {soldier.Transform.Position}");
    }

    [Fact]
    public void AnAttackerWhoseTargetDiedWalksOnToTheBase()
    {
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 50));
        // Three units apart is farther than the soldier's range of 2, so it has to close in before
        // the fight can start.
        var foe = _world.Spawn("soldier", 1, new Vector3(0, 0, 53), StrategyManager.Orders.Defend);
        _world.Seconds(1.2f);
        Assert.True(_world.Until(() => soldier.Combat!.HasTarget && soldier.Combat.IsInAttackRange, 10f), $"no fight: soldier {soldier.Transform.Position}, foe {foe.Transform.Position}");
        // Being in range is a state of the combat, not of the legs: a few frames let the unit act
        // on it and stop.
        _world.Frames(3);
        Assert.False(soldier.IsMoving, "a fighter in reach of its target stands");
        foe.ForceKill();
        // Half a second is the time allowed to drop the dead target and take up the march again;
        // the long messages below show which part of that chain stuck.
        _world.Seconds(0.5f);
        Assert.True(soldier.IsAvailable && !soldier.Combat!.HasTarget, $"soldier health {soldier.Health}, target {soldier.Combat!.Target}, dest {soldier.DestinationTerritory} has {soldier.HasDestination} path {soldier.PathFinder!.HasPath} stopped {soldier.PathFinder.IsStopped} reached {soldier.PathFinder.ReachedEndOfPath}");
        Assert.True(soldier.IsMoving, $"the soldier stands at {soldier.Transform.Position} after its target died: orders {soldier.Orders} dest {soldier.DestinationTerritory} has {soldier.HasDestination} path {soldier.PathFinder!.HasPath} stopped {soldier.PathFinder.IsStopped} reached {soldier.PathFinder.ReachedEndOfPath} agent dest {soldier.PathFinder.Destination}");
        // The limit of 3 leaves room for a soldier that stops at its range, which the first test
        // places between 1.5 and 2.6 from the base.
        Assert.True(_world.Until(() => AiWorld.Flat(soldier.Transform.Position, AiWorld.EnemyBase) < 3f, 30f), $"the soldier at {soldier.Transform.Position} never reached the base");
    }

    [Fact]
    public void SwitchingToDefendClearsThePathAndSendsTheUnitBack()
    {
        // Both the spawn point and the place the unit must return to: a defender's point is where
        // it was made.
        var start = new Vector3(0, 0, 30);
        var soldier = _world.Spawn("soldier", 0, start);
        // One second of this is the idle grace, so the march has about two seconds to gain the
        // five units.
        _world.Seconds(3f);
        Assert.True(soldier.Transform.Position.Z > start.Z + 5f, $"soldier at {soldier.Transform.Position} did not march");
        // The order goes to the whole team through the controller; one frame later the unit must
        // already have its new destination, long before it gets there.
        _world.Controller.SetTeamOrders(0, StrategyManager.Orders.Defend);
        _world.Frame();
        Assert.Equal(StrategyManager.Territory.Player, soldier.DestinationTerritory);
        Assert.True(_world.Until(() => AiWorld.Flat(soldier.Transform.Position, start) < 0.5f, 20f), $"soldier at {soldier.Transform.Position}, its point {start}");
    }

    [Fact]
    public void ADefenderAtItsPointWaitsASecondThenTurnsThreeDegreesAFrame()
    {
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 20), StrategyManager.Orders.Defend);
        _world.Seconds(1.2f);
        Assert.True(_world.Until(() => !soldier.IsMoving, 5f), "the defender never settled");
        // Settled and facing its direction: the wait starts again.
        Assert.True(_world.Until(() => AngleToForward(soldier) < 0.02f, 5f), $"never faced forward: {AngleToForward(soldier)} degrees off");
        // This frame sees the unit facing forward, so the wait counts from here and not from some
        // earlier moment.
        _world.Frame();
        // Facing right is 90 degrees off forward, which makes the steps easy to follow: 90, 87, 84
        // and so on down to 0.
        soldier.Transform.Rotation = MathX.LookRotation(MathX.Right);
        _world.Frames(48);
        Assert.True(AngleToForward(soldier) > 89.9f, $"turned to {AngleToForward(soldier)} degrees off inside the wait");
        // Stops at the first frame that shows a turn; the range below admits just one step of
        // three degrees, so a second step taken unseen would fail the test.
        Assert.True(_world.Until(() => AngleToForward(soldier) < 89.9f, 0.1f), "no turn after the wait");
        var first = AngleToForward(soldier);
        Assert.InRange(first, 86.9f, 87.1f);
        _world.Frame();
        // Measured against the first reading, not against a fixed 84, so its small error is not
        // counted twice.
        Assert.InRange(AngleToForward(soldier), first - 3.05f, first - 2.95f);
        Assert.True(_world.Until(() => AngleToForward(soldier) < 0.02f, 3f), $"still {AngleToForward(soldier)} degrees off");
    }

    [Fact]
    public void ADefenderMadeOutsideEveryTerritoryDefendsOnlyOnceInItsTeamsOwnTerritory()
    {
        // Made in the open, beyond the enemy's side; its walk home crosses enemy and neutral land first.
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 130), StrategyManager.Orders.Defend);
        // At z 130 the unit is in no territory, yet it already has a home, which follows from its
        // team.
        Assert.Equal(StrategyManager.Territory.Invalid, soldier.CurrentTerritory);
        Assert.Equal(StrategyManager.Territory.Player, soldier.HomeTerritory);
        // The position is set directly to skip the walk; the frame after each jump is what updates
        // the territory and the defending flag.
        soldier.Transform.Position = new Vector3(0, 0, 100);
        _world.Frame();
        Assert.Equal(StrategyManager.Territory.Enemy, soldier.CurrentTerritory);
        Assert.False(soldier.Defending, "defending in the enemy's territory");
        soldier.Transform.Position = new Vector3(0, 0, 60);
        _world.Frame();
        Assert.False(soldier.Defending, "defending in the neutral territory");
        soldier.Transform.Position = new Vector3(0, 0, 30);
        _world.Frame();
        Assert.True(soldier.Defending, $"not defending at home in {soldier.CurrentTerritory}");
    }

    /// <summary>
    /// Unlike a unit made in the open, one made inside a territory defends at once, whoever owns
    /// the land: the last row puts team 1 on the player's side.
    /// </summary>
    [Theory]
    [InlineData(0, 20f, true)]
    [InlineData(0, 60f, true)]
    [InlineData(1, 100f, true)]
    [InlineData(1, 20f, true)]
    public void ADefenderMadeInsideATerritoryDefendsThere(int team, float z, bool expected)
    {
        var soldier = _world.Spawn("soldier", team, new Vector3(0, 0, z), StrategyManager.Orders.Defend);
        _world.Frame();
        Assert.True(soldier.Defending == expected, $"team {team} made at z {z} in {soldier.CurrentTerritory}: defending {soldier.Defending}");
    }

    [Fact]
    public void AnAttackerStopsDefendingOnItsNextZoneChange()
    {
        var soldier = _world.Spawn("soldier", 0, new Vector3(0, 0, 20), StrategyManager.Orders.Defend);
        _world.Frame();
        Assert.True(soldier.Defending);
        // The new order alone is not expected to clear the flag here; the jump from z 20 to z 60
        // supplies the zone change that does.
        soldier.SetOrders(StrategyManager.Orders.Attack, false);
        soldier.Transform.Position = new Vector3(0, 0, 60);
        _world.Frame();
        Assert.False(soldier.Defending, "an attacker crossing into neutral land still defends");
    }

    [Fact]
    public void AGuardPushedOffItsPostWalksBackAndFacesItsTeamDirection()
    {
        var post = new Vector3(5, 0, 70);
        var guard = _world.Spawn("post", 1, post, StrategyManager.Orders.Defend);
        _world.Seconds(1.2f);
        // Four units aside is far beyond the 0.3 allowed below, so the guard has to walk back.
        guard.PathFinder!.Teleport(post + new Vector3(4, 0, 0));
        // Identity faces forward, a half turn away from the direction team 1 must end in, so the
        // last check cannot pass on the rotation left over from the spawn.
        guard.Transform.Rotation = Quaternion.Identity;
        Assert.True(_world.Until(() => AiWorld.Flat(guard.Transform.Position, post) < 0.3f && !guard.IsMoving, 10f), $"guard at {guard.Transform.Position}, post {post}");
        Assert.True(_world.Until(() => MathX.Angle(MathX.Rotate(guard.Transform.Rotation, MathX.Forward), MathX.Back) < 0.1f, 5f), "the guard never faced −z");
    }

    /// <summary>
    /// Turns the forward vector by the unit's rotation and measures how far it lands from forward,
    /// in degrees: 0 when facing forward, 90 when facing right.
    /// </summary>
    private static float AngleToForward(AIUnit unit) => MathX.Angle(MathX.Rotate(unit.Transform.Rotation, MathX.Forward), MathX.Forward);
}
