/*
 * Exercises the combat rules of a unit: rounding and capping of damage, folding of stats, the life
 * of status effects, death, on-kill rewards and orders. Apart from one pure rounding check, a test
 * builds its own `UnitWorld`, spawns units from its roster and sends effects in through
 * `ApplyEffects`. No frame loop runs here, so time passes only when a test calls `GameUpdate` on a
 * unit or on the team effect manager, and the two clocks move separately. Results are read back as
 * health, as `GetFinalStatValue` or as event counts. Expected numbers lean on the roster, above
 * all on the 100 health of a grunt.
 */
using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class UnitTests
{
    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 removes 2 but 3.5 removes 4, and a hit of 0.5
    /// removes nothing. Rounding ties upwards would fail the first and third cases.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(7.4f, 7)]
    public void DamageIsRoundedHalfToEven(float damage, int expectedRemoved)
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");

        var result = unit.ApplyEffects([UnitWorld.Damage(damage)]);

        // The reported damage and the health lost must be the same rounded number, because life
        // steal works from the reported one.
        Assert.True(expectedRemoved == result.damageTaken, $"damage {damage}: took {result.damageTaken}, expected {expectedRemoved}");
        Assert.Equal(100 - expectedRemoved, unit.Health);
    }

    /// <summary>
    /// Negative ties follow the same rule: -2.5 becomes -2 and -3.5 becomes -4, so the sign doesn't
    /// turn the tie towards or away from zero.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, -2)]
    [InlineData(2.5f, 2)]
    [InlineData(-3.5f, -4)]
    public void HealthRoundingTiesGoToEven(float value, int expected) =>
        Assert.True(expected == Unit.RoundHealth(value), $"RoundHealth({value}) = {Unit.RoundHealth(value)}, expected {expected}");

    [Fact]
    public void DamageIsCappedAtHealthAndDeathRunsOnce()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        // Leaves 40 health, so the two hits of 30 below exceed it by 20.
        unit.ApplyEffects([UnitWorld.Damage(60)]);
        var killed = 0;
        var died = 0;
        unit.onKilled += _ => killed++;
        // The event is static and reports any unit, hence the filter on this one. A named local
        // function gives the same delegate to add and to remove.
        void OnDied(Unit u) => died += u == unit ? 1 : 0;
        GameEvents.OnUnitDied += OnDied;
        try
        {
            // Both hits arrive in one call: the first takes 30 and leaves 10, the second is cut
            // from 30 to 10, and the result sums to 40 rather than 60.
            var result = unit.ApplyEffects([UnitWorld.Damage(30), UnitWorld.Damage(30)]);

            Assert.Equal(40, result.damageTaken);
            Assert.Equal(0, unit.Health);
            Assert.Equal(1, killed);
            Assert.Equal(1, died);
            // A dead unit answers a further hit with the empty result, and `ForceKill` on it must
            // not raise the kill event a second time.
            Assert.Equal(EffectResult.Empty, unit.ApplyEffects([UnitWorld.Damage(5)]));
            unit.ForceKill();
            Assert.Equal(1, killed);
        }
        finally
        {
            // The static event outlives this world, so a handler left on it would keep the unit
            // reachable and go on running in later tests.
            GameEvents.OnUnitDied -= OnDied;
        }
    }

    /// <summary>
    /// The base is 10. Adding 5 and then doubling gives 30, while doubling and then adding 5 gives
    /// 25, so a fold that grouped the operations by kind would fail one of the cases.
    /// </summary>
    [Theory]
    [InlineData(StatOperation.Additive, 5f, StatOperation.Multiplicative, 2f, 30f)]
    [InlineData(StatOperation.Multiplicative, 2f, StatOperation.Additive, 5f, 25f)]
    public void StatsFoldInArrivalOrder(StatOperation firstOp, float first, StatOperation secondOp, float second, float expected)
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        unit.SetStatValue(EffectType.Damage, 10);

        // The position in the array is the arrival order.
        unit.ApplyEffects([UnitWorld.Status(EffectType.Damage, first, firstOp), UnitWorld.Status(EffectType.Damage, second, secondOp)]);

        Assert.True(expected == unit.GetFinalStatValue(EffectType.Damage), $"10 then {firstOp} {first} then {secondOp} {second}: {unit.GetFinalStatValue(EffectType.Damage)}, expected {expected}");
    }

    [Fact]
    public void TeamWideEffectsFoldAfterOwnAndFollowOrders()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        unit.SetStatValue(EffectType.Speed, 4);
        // Added before the unit's own effect on purpose: the fold below must still put it last. It
        // counts only while the unit holds the Attack order, and the unit was spawned with Defend.
        world.Effects.AddEffect(0, UnitWorld.Status(EffectType.Speed, 1, uid: "haste"), StatusEffectRequirement.AttackOrder);
        unit.ApplyEffects([UnitWorld.Status(EffectType.Speed, 2, StatOperation.Multiplicative)]);

        // Only the unit's own doubling counts under Defend: 4 * 2 = 8.
        Assert.Equal(8f, unit.GetFinalStatValue(EffectType.Speed));
        unit.SetOrders(StrategyManager.Orders.Attack, false);
        // Own effects come first, then the team's: 4 * 2 + 1 = 9. The other way round would give
        // (4 + 1) * 2 = 10.
        Assert.Equal(9f, unit.GetFinalStatValue(EffectType.Speed));
        unit.SetOrders(StrategyManager.Orders.AllAttack, false);
        // AllAttack does not meet the AttackOrder requirement, so the bonus drops out again.
        Assert.Equal(8f, unit.GetFinalStatValue(EffectType.Speed));
        Assert.False(unit.HasActiveEffect(EffectType.Armor));
        Assert.True(unit.HasActiveEffect(EffectType.Speed));
    }

    [Fact]
    public void ReadingAStatNeverDrawsFromTheOutcomeGeneratorAndAChanceTeamEffectRollsOnceOnArrival()
    {
        // Two levels seeded alike; one reads its unit's stats many times (a HUD would), one never.
        using var read = new UnitWorld(seed: 11);
        var readUnit = read.Spawn("grunt");
        using var unread = new UnitWorld(seed: 11);
        // The result is not needed, but spawning here keeps both worlds at the same point of their
        // random sequence, whatever a spawn may draw.
        unread.Spawn("grunt");
        var lucky = UnitWorld.Status(EffectType.Speed, 1, uid: "luck");
        lucky.chance = true;
        // Whether this one lands depends on the seed. The test doesn't care which, only that the
        // answer stays the same between reads.
        lucky.effectChance = 0.5f;
        var sure = UnitWorld.Status(EffectType.Damage, 2, StatOperation.Multiplicative, uid: "sure");
        sure.chance = true;
        // A chance of 1 must land, so the damage stat has to read as exactly double on all 50
        // passes.
        sure.effectChance = 1f;
        // Both worlds receive the same effects in the same order, so the rolls made on arrival use
        // up the same draws in each.
        read.Effects.AddEffect(0, lucky, StatusEffectRequirement.None);
        read.Effects.AddEffect(0, sure, StatusEffectRequirement.None);
        unread.Effects.AddEffect(0, lucky, StatusEffectRequirement.None);
        unread.Effects.AddEffect(0, sure, StatusEffectRequirement.None);

        var speeds = new HashSet<float>();
        for (var i = 0; i < 50; i++)
        {
            // The set keeps distinct values only. One entry after 50 reads means the roll was made
            // once and not repeated by reading.
            speeds.Add(readUnit.GetFinalStatValue(EffectType.Speed));
            Assert.Equal(2f * readUnit.GetOriginalStatValue(EffectType.Damage), readUnit.GetFinalStatValue(EffectType.Damage));
            _ = readUnit.GetAllEffects();
        }

        Assert.True(speeds.Count == 1, $"the speed changed from read to read: {string.Join(", ", speeds)}");
        // Equal seeds and equal arrivals leave the generators in step. A single draw made by a
        // read would shift one of them and the values would part.
        Assert.Equal(unread.Controller.random.Value, read.Controller.random.Value);
    }

    /// <summary>
    /// The stat is read after each change on purpose: a value kept from the previous read and not
    /// refreshed would show up at the next assertion.
    /// </summary>
    [Fact]
    public void AStatReadBetweenChangesFollowsUpgradesEndsBaseValuesAndTeamEffects()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        unit.SetStatValue(EffectType.Speed, 4);
        Assert.Equal(4f, unit.GetFinalStatValue(EffectType.Speed));

        unit.ApplyEffects([UnitWorld.Status(EffectType.Speed, 1, uid: "haste", duration: 2, stacking: Stacking.Upgrade)]);
        Assert.Equal(5f, unit.GetFinalStatValue(EffectType.Speed));
        // With Upgrade stacking the stronger arrival takes the place of the held `haste`: 4 + 3 =
        // 7, not 4 + 1 + 3 = 8.
        unit.ApplyEffects([UnitWorld.Status(EffectType.Speed, 3, uid: "haste", duration: 2, stacking: Stacking.Upgrade)]);
        Assert.Equal(7f, unit.GetFinalStatValue(EffectType.Speed));
        // Changing the base keeps the running status on top of it: 1 + 3 = 4.
        unit.SetStatValue(EffectType.Speed, 1);
        Assert.Equal(4f, unit.GetFinalStatValue(EffectType.Speed));

        // The team effect doubles what the unit's own effects have made: (1 + 3) * 2 = 8.
        world.Effects.AddEffect(0, UnitWorld.Status(EffectType.Speed, 2, StatOperation.Multiplicative, uid: "march", duration: 1), StatusEffectRequirement.None);
        Assert.Equal(8f, unit.GetFinalStatValue(EffectType.Speed));
        // Only the team manager's clock moves, past the 1 second of `march`. The unit's `haste`
        // has not aged, so 4 remains.
        world.Effects.GameUpdate(1.5f);
        Assert.Equal(4f, unit.GetFinalStatValue(EffectType.Speed));
        // Now the unit's own clock passes the 2 seconds of `haste`, and the bare base of 1 is
        // left.
        unit.GameUpdate(2.5f);
        Assert.Equal(1f, unit.GetFinalStatValue(EffectType.Speed));
    }

    [Fact]
    public void MaxHealthStatusRaisesHealthAndItsEndTakesHealthDownSilently()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        var changes = new List<float>();
        unit.onHealthChanged += changes.Add;

        // A status that arrives during play lifts current health along with the maximum, here from
        // 100 to 150.
        unit.ApplyEffects([UnitWorld.Status(EffectType.MaxHealth, 1.5f, StatOperation.Multiplicative, duration: 2)]);
        Assert.Equal(150, unit.Health);
        Assert.Equal(150f, unit.GetFinalStatValue(EffectType.MaxHealth));

        unit.ApplyEffects([UnitWorld.Damage(10)]);
        // Drops the entries recorded so far, so that the list shows only what the end of the
        // status raises.
        changes.Clear();
        unit.GameUpdate(2f);

        // Health stood at 140 and is cut to the restored maximum of 100, without raising
        // `onHealthChanged`.
        Assert.Equal(100, unit.Health);
        Assert.Empty(changes);
    }

    [Fact]
    public void StartingMaxHealthEffectRaisesTheMaximumWithoutFillingIt()
    {
        using var world = new UnitWorld();
        // The definitions must be changed before the spawn, since the unit takes its starting
        // effects from them when it is created. The uid in the roster entry has to match the one
        // in the effect list.
        world.Definitions.statusEffects.Add(UnitWorld.Status(EffectType.MaxHealth, 20, uid: "tough"));
        world.Definitions.units.GetUnitData("grunt").effects.Add("tough");

        var unit = world.Spawn("grunt");

        // Health stays at the base 100 under a maximum of 120, unlike a status applied later,
        // which raises both.
        Assert.Equal(100, unit.Health);
        Assert.Equal(120f, unit.GetFinalStatValue(EffectType.MaxHealth));
    }

    [Fact]
    public void SummonSicknessEndKillsOnceAndBlocksResurrection()
    {
        using var world = new UnitWorld();
        // This roster entry starts with `summon_sickness`, which lasts 10 seconds.
        var unit = world.Spawn("summoned");
        var killed = 0;
        unit.onKilled += _ => killed++;
        Assert.False(unit.CanBeResurrected());

        // Reaches the full duration in one step. The end of the sickness is what kills the unit,
        // as no damage is dealt here.
        unit.GameUpdate(10f);

        Assert.Equal(0, unit.Health);
        Assert.Equal(1, killed);
        Assert.False(unit.CanBeResurrected());
        // A grunt without the sickness is the control: it shows that the refusals above come from
        // the sickness and not from the rule as a whole.
        Assert.True(world.Spawn("grunt").CanBeResurrected());
    }

    [Fact]
    public void AKilledSummonDiesOnceEvenWhenItsSicknessIsEnded()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("summoned");
        var killed = 0;
        unit.onKilled += u => killed++;

        // 500 is well above the 80 health of a summoned unit. The sickness is still held at index
        // 0 after death.
        unit.ApplyEffects([UnitWorld.Damage(500)]);
        // Ending the sickness normally kills its owner, so ending it on a dead one would count a
        // second kill if death were not guarded.
        unit.StatusEffects[0].Deactivate();

        Assert.Equal(1, killed);
    }

    [Fact]
    public void EachTargetStatRollsItsOwnChance()
    {
        using var world = new UnitWorld(seed: 3);
        var unit = world.Spawn("grunt");
        // Built by hand because the helpers in `UnitWorld` take a single stat. It has no uid, so
        // repeated arrivals pile up as separate statuses and the count can be compared before and
        // after.
        var both = new Effect
        {
            targetStats = new[] { EffectType.Speed, EffectType.Damage },
            application = EffectApplication.ApplyAsStatus,
            value = 1,
            effectedCategories = UnitCategory.Common,
            chance = true,
            effectChance = 0.5f,
        };

        var mixed = 0;
        for (var i = 0; i < 40; i++)
        {
            // The count grows by 0, 1 or 2 per delivery. With two separate 50% rolls, half of the
            // deliveries add exactly one on average.
            var before = unit.StatusEffects.Count;
            unit.ApplyEffects([both]);
            mixed += unit.StatusEffects.Count - before == 1 ? 1 : 0;
        }

        // A single roll per effect would apply both stats or neither, never one.
        Assert.True(mixed > 0, $"40 deliveries of two 50% stats (seed 3) never applied just one; {unit.StatusEffects.Count} status effects");
    }

    [Fact]
    public void DamageOverTimeTicksThroughArmour()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        // Held first, so that the ticks below meet the armour.
        unit.ApplyEffects([UnitWorld.Status(EffectType.Armor, 0.5f, StatOperation.Multiplicative)]);
        unit.ApplyEffects([UnitWorld.Status(EffectType.DealDamage, 10, duration: 3, tickTime: 1)]);

        // Five updates of one second run beyond the 3 second duration, so ticks that went on after
        // the end would be seen.
        for (var i = 0; i < 5; i++)
        {
            unit.GameUpdate(1f);
        }

        // Three ticks of 10 are each halved to 5 by the armour: 100 - 15 = 85.
        Assert.Equal(85, unit.Health);
    }

    /// <summary>
    /// An additive value is a flat amount on top: 10 + 2 = 12, and still 2 after a hit of 0. A
    /// multiplicative one is a share: half of 10 damage is 5, and 0.1 of a 100 maximum is 10. The
    /// max health variant ignores the damage dealt, so its additive case heals just 5.
    /// </summary>
    [Theory]
    [InlineData(EffectType.LifeStealDmg, StatOperation.Additive, 2f, 10, 12)]
    [InlineData(EffectType.LifeStealDmg, StatOperation.Additive, 2f, 0, 2)]
    [InlineData(EffectType.LifeStealDmg, StatOperation.Multiplicative, 0.5f, 10, 5)]
    [InlineData(EffectType.LifeStealMaxHp, StatOperation.Multiplicative, 0.1f, 10, 10)]
    [InlineData(EffectType.LifeStealMaxHp, StatOperation.Additive, 5f, 10, 5)]
    public void LifeStealHealsTheAttacker(EffectType stat, StatOperation operation, float value, int damage, int expectedHeal)
    {
        using var world = new UnitWorld();
        var attacker = world.Spawn("grunt");
        var receiver = world.Spawn("grunt", team: 1);
        // Leaves the attacker at 50, since healing from full health could not be seen.
        attacker.ApplyEffects([UnitWorld.Damage(50)]);
        attacker.ApplyEffects([UnitWorld.Status(stat, value, operation)]);
        var result = receiver.ApplyEffects([UnitWorld.Damage(damage)]);

        // The heal comes from handing the receiver's result back to the attacker; hitting alone
        // does not heal it.
        attacker.ApplyFeedbackResult(new AbilityData { id = "hit" }, result);

        Assert.True(50 + expectedHeal == attacker.Health, $"{stat} {operation} {value} after a hit of {damage}: healed {attacker.Health - 50}, expected {expectedHeal}");
    }

    [Fact]
    public void HealAndConvertOnKillNeedAKillingHit()
    {
        using var world = new UnitWorld();
        var attacker = world.Spawn("grunt");
        attacker.ApplyEffects([UnitWorld.Damage(50)]);
        var convert = UnitWorld.Status(EffectType.ConvertOnKill, 0);
        var heal = UnitWorld.Status(EffectType.HealOnKill, 20);
        var ability = new AbilityData { id = "raise" };
        // The on-kill effects travel in the ability and are not applied to the attacker as
        // statuses, so `ApplyFeedbackResult` has to find them there.
        ability.effects.Add(new AbilityData.EffectWrap { effect = heal });
        ability.effects.Add(new AbilityData.EffectWrap { effect = convert });
        var receiver = world.Spawn("archer", team: 1, position: new Vector3(3, 0, 4));

        // The archer has 40 health and survives with 30, so there is neither a heal nor a new
        // unit.
        attacker.ApplyFeedbackResult(ability, receiver.ApplyEffects([UnitWorld.Damage(10)]));
        Assert.Equal(50, attacker.Health);
        Assert.Equal(2, world.Controller.Units.Count);

        attacker.ApplyFeedbackResult(ability, receiver.ApplyEffects([UnitWorld.Damage(100)]));

        Assert.Equal(70, attacker.Health);
        // The convert is a new unit at the end of the controller's list. It keeps the victim's id
        // and position but belongs to the attacker's team.
        var converted = world.Controller.Units[^1];
        Assert.Equal("archer", converted.Uid);
        Assert.Equal(0, converted.GetTeamId());
        Assert.Equal(new Vector3(3, 0, 4), converted.Transform.Position);
    }

    [Fact]
    public void AnEngagedDefendingEnemyCallsItsTeamToAttackButATowerDoesNot()
    {
        using var world = new UnitWorld();
        // `UnitWorld` doesn't create a strategy manager. It is added before the spawns so that it
        // is there when the units join their teams.
        var strategy = world.Controller.SceneObject.AddComponent<StrategyManager>();
        var tower = world.Spawn("tower", team: 1);
        var other = world.Spawn("grunt", team: 1);
        var target = world.Spawn("grunt");
        // The target is set by hand, so the test does not depend on target search or range.
        tower.Combat!.target = target;

        // One short update is enough for a unit to react to its target, so an order still at
        // Defend means the tower stayed quiet.
        tower.GameUpdate(0.02f);
        Assert.Equal(StrategyManager.Orders.Defend, other.Orders);

        var grunt = world.Spawn("grunt", team: 1);
        grunt.Combat!.target = target;
        grunt.GameUpdate(0.02f);

        // The call reaches the whole team, the tower included, while the opposing team keeps its
        // order.
        Assert.Equal(StrategyManager.Orders.Attack, other.Orders);
        Assert.Equal(StrategyManager.Orders.Attack, tower.Orders);
        Assert.Equal(StrategyManager.Orders.Defend, target.Orders);
        // The team's stored order agrees with what its units hold.
        Assert.Equal(StrategyManager.Orders.Attack, strategy.GetOrders(1));
        Assert.Equal(StrategyManager.Orders.Defend, strategy.GetOrders(0));
    }

    [Fact]
    public void StunStopsAbilitiesWhileActive()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        unit.ApplyEffects([UnitWorld.Status(EffectType.Stun, 0, uid: "stun", duration: 1, stacking: Stacking.Refresh)]);
        Assert.False(unit.CanUseAbilities());

        // Exactly the duration: a status ends when its time is reached, not only once it is
        // passed.
        unit.GameUpdate(1f);

        Assert.True(unit.CanUseAbilities());
    }
}
