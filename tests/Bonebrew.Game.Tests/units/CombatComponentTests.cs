/*
 * Checks how a unit's combat component picks, keeps and drops its target, and how that ties in
 * with its aggro table, attack range and abilities. A test fills the table with AddAggro or places
 * enemies nearby, then calls GameUpdate, where the choice is made; AddAggro alone does not switch
 * the target. Entries in the table go before the search of the surroundings. The fighter and dummy
 * of CombatWorld supply the radii used: 8 to notice an enemy, 12 to let it go.
 */
using System.Numerics;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class CombatComponentTests
{
    [Fact]
    public void OfEqualAggroTheFirstAttackerStaysTheTargetAndAStrictlyLargerOneTakesOverNextFrame()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("dummy", position: new Vector3(0, 0, 0));
        var first = world.Spawn("dummy", 1, new Vector3(20, 0, 0));
        var second = world.Spawn("dummy", 1, new Vector3(-20, 0, 0));
        var third = world.Spawn("dummy", 1, new Vector3(0, 0, 20));
        var combat = unit.Combat!;
        // Far beyond the release radius only the table could pick them; keep them within it.
        first.Transform.Position = new Vector3(3, 0, 0);
        second.Transform.Position = new Vector3(-3, 0, 0);
        third.Transform.Position = new Vector3(0, 0, 3);
        combat.AddAggro(first, 10);
        combat.AddAggro(second, 10);

        combat.GameUpdate(0.02f);
        Assert.Same(first, combat.Target);
        // A second update with unchanged amounts shows that the tie is not decided anew in favour
        // of the other attacker.
        combat.GameUpdate(0.02f);
        Assert.Same(first, combat.Target);

        combat.AddAggro(third, 11);
        combat.GameUpdate(0.02f);

        Assert.Same(third, combat.Target);
        // Changing over from the first attacker to the third also takes the first one's entry out
        // of the table; the second, which was not the target, keeps its place.
        Assert.Equal([second, third], [.. combat.Aggro.Select(entry => entry.Key)]);
    }

    [Fact]
    public void AnAggroTableKeepsInsertionOrderWhateverTheAmounts()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("dummy");
        var attackers = new[] { world.Spawn("dummy", 1, new Vector3(30, 0, 0)), world.Spawn("dummy", 1, new Vector3(31, 0, 0)), world.Spawn("dummy", 1, new Vector3(32, 0, 0)) };
        // Added in the order 2, 0, 1. The later 100 for attacker 2 is summed into its entry, 5 +
        // 100 = 105, without moving it, and the unit of the same team is left out despite its
        // 1000.
        unit.Combat!.AddAggro(attackers[2], 5);
        unit.Combat.AddAggro(attackers[0], 50);
        unit.Combat.AddAggro(attackers[1], 1);
        unit.Combat.AddAggro(attackers[2], 100);
        unit.Combat.AddAggro(world.Spawn("dummy", 0, new Vector3(1, 0, 0)), 1000);

        Assert.Equal([(attackers[2], 105), (attackers[0], 50), (attackers[1], 1)], [.. unit.Combat.Aggro.Select(entry => (entry.Key, entry.Value))]);
    }

    [Fact]
    public void AnAreaSearchTargetIsDroppedNextFrameForAnAttackerInTheTable()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("dummy");
        var near = world.Spawn("dummy", 1, new Vector3(2, 0, 0));
        var combat = unit.Combat!;
        combat.GameUpdate(0.02f);
        Assert.Same(near, combat.Target);

        var attacker = world.Spawn("dummy", 1, new Vector3(0, 0, 7));
        // The attacker is farther away, 7 against 2, and has the least aggro tested here, so being
        // in the table is what wins.
        combat.AddAggro(attacker, 1);
        combat.GameUpdate(0.02f);

        Assert.Same(attacker, combat.Target);
    }

    [Fact]
    public void ThePriorityOfACandidateCountsBeforeItsDistance()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("dummy");
        // Made by hand because Spawn offers no way to choose the unit's class. The worker at
        // distance 6 with priority 5 must beat the soldier at 2 with priority 1, and the nearest
        // unit, at 1 with priority -1, is passed over.
        var soldier = world.Manual<PriorityUnit>("dummy", 1, new Vector3(2, 0, 0));
        var worker = world.Manual<PriorityUnit>("dummy", 1, new Vector3(0, 0, 6));
        worker.priority = 5;
        var shy = world.Manual<PriorityUnit>("dummy", 1, new Vector3(1, 0, 0));
        shy.priority = -1;

        unit.Combat!.GameUpdate(0.02f);

        Assert.Same(worker, unit.Combat.Target);
        Assert.NotSame(soldier, unit.Combat.Target);
    }

    [Fact]
    public void LosingTheTargetEmptiesTheAggroTableAndTheSearchWaitsHalfASecondToASecond()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("dummy");
        var enemy = world.Spawn("dummy", 1, new Vector3(2, 0, 0));
        var fallen = world.Spawn("dummy", 1, new Vector3(40, 0, 0));
        var combat = unit.Combat!;
        combat.GameUpdate(0.02f);
        var pause = combat.TargetLookingTimer;
        Assert.InRange(pause, 0.5f, 1f);
        // The dead unit holds ten times the enemy's aggro, yet the living enemy must stay the
        // target.
        combat.AddAggro(fallen, 50);
        fallen.ForceKill();
        combat.AddAggro(enemy, 5);
        combat.GameUpdate(0.02f);
        Assert.Same(enemy, combat.Target);

        enemy.ForceKill();
        // Both units in the table are dead now. This update must clear target and table together,
        // so no entry survives to be picked later.
        combat.GameUpdate(0.02f);

        Assert.False(combat.HasTarget);
        Assert.Empty(combat.Aggro);
    }

    [Fact]
    public void ATargetBeyondTheReleaseRadiusIsLetGoButThePlayerCharacterKeepsOneWithinAttackRange()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("fighter");
        var enemy = world.Spawn("dummy", 1, new Vector3(5, 0, 0));
        unit.Combat!.GameUpdate(0.02f);
        Assert.Same(enemy, unit.Combat.Target);

        enemy.Transform.Position = new Vector3(12.5f, 0, 0);
        unit.Combat.GameUpdate(0.02f);
        Assert.False(unit.Combat.HasTarget, "a fighter lets go of a target 12.5 away beyond its release radius 12");

        var hero = world.Manual<HeroLikeUnit>("fighter", 0, new Vector3(100, 0, 0));
        var close = world.Spawn("dummy", 1, new Vector3(102.5f, 0, 0));
        // The hero is at x = 100, so this enemy is 2.5 away, within its reach of 2 plus the two
        // body radii, 3 in all. The suggestion enters the table with a fixed amount.
        hero.Combat!.suggestedTarget = close;
        hero.Combat.GameUpdate(0.02f);
        Assert.Same(close, hero.Combat.Target);
        Assert.Equal([(close, CombatComponent.SuggestedTargetAggro)], [.. hero.Combat.Aggro.Select(entry => (entry.Key, entry.Value))]);

        // Six away is well inside the release radius of 12 but beyond the reach of 3, so for this
        // unit the attack range is the limit. The earlier target's entry is gone from the table as
        // well.
        var far = world.Spawn("dummy", 1, new Vector3(106, 0, 0));
        hero.Combat.suggestedTarget = far;
        hero.Combat.GameUpdate(0.02f);
        Assert.NotSame(far, hero.Combat.Target);
        Assert.Empty(hero.Combat.Aggro);
    }

    /// <summary>
    /// The fighter's range of 2 plus both radii of 0.5 allows 3 between centres, and exactly 3
    /// still counts. The dummy has no ability and so reaches nothing, even at 0.5.
    /// </summary>
    [Theory]
    [InlineData("dummy", 100f, false)]
    [InlineData("dummy", 0.5f, false)]
    [InlineData("fighter", 3f, true)]
    [InlineData("fighter", 3.1f, false)]
    public void AttackRangeIsMeasuredBetweenBodyEdgesAndAUnitWithoutAbilitiesReachesNothing(string id, float distance, bool expected)
    {
        using var world = new CombatWorld();
        var unit = world.Spawn(id);
        var enemy = world.Spawn("dummy", 1, new Vector3(distance, 0, 0));
        unit.Combat!.SetTarget(enemy);

        Assert.True(expected == unit.Combat.IsInAttackRange, $"`{id}` (range {unit.Combat.GetAbilityRange()}, radii 0.5 + 0.5) at {distance}: expected in range {expected}");
    }

    [Fact]
    public void RemovingAnAbilityHappensAfterThePassAndAnUnknownIdDoesNothing()
    {
        using var world = new CombatWorld();
        var unit = world.Spawn("fighter");
        var combat = unit.Combat!;
        combat.AddAggro(world.Spawn("dummy", 1, new Vector3(1.5f, 0, 0)), 1);
        combat.RemoveAbility("nothing");
        combat.GameUpdate(0.02f);
        Assert.Single(combat.Abilities);
        Assert.True(combat.Abilities[0].IsActive, "the fighter starts its hit at a target 1.5 away");

        // The ability is in the middle of its cast when it is removed; after the next update it
        // must be gone all the same.
        combat.RemoveAbility("hit");
        combat.GameUpdate(0.02f);

        Assert.Empty(combat.Abilities);
    }

    private sealed class PriorityUnit : Unit
    {
        /// <summary>
        /// Read at each call, so a test can still change it after Manual has set the unit up.
        /// </summary>
        public int priority = 1;

        public override int GetPriority() => priority;
    }

    /// <summary>
    /// Stands in for the player's character, which does not let go of targets by the release
    /// radius.
    /// </summary>
    private sealed class HeroLikeUnit : Unit
    {
        public override bool CanAutoDeaggro() => false;
    }
}
