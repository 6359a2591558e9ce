/*
 * Pins down how status effects stack, tick, end and change incoming damage. Some tests drive a
 * StatusEffect directly with GameUpdate and watch its callbacks through Receiver, some call the
 * stacking and damage functions of UnitEffectsManager on a plain list, and others use a UnitWorld
 * with a real unit. Time moves only when a test calls GameUpdate, so durations and tick periods
 * can be followed exactly in seconds.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Tests.Units;

public sealed class StatusEffectTests
{
    [Fact]
    public void RefreshReactivatesTheEndedEntryInsteadOfAddingOne()
    {
        var receiver = new Receiver();
        var list = new List<StatusEffect> { new(receiver, UnitWorld.Status(EffectType.Speed, 2, uid: "haste", duration: 1, stacking: Stacking.Refresh), StatusEffectRequirement.None) };
        // One second uses up the whole duration. The ended entry stays in the list, which is what
        // lets the next arrival revive it.
        list[0].GameUpdate(1f);
        Assert.False(list[0].Active);

        // The arriving effect sets no stacking rule; the Refresh rule of the held entry is the one
        // that applies.
        var absorbed = UnitEffectsManager.StackEffect("haste", UnitWorld.Status(EffectType.Speed, 2, uid: "haste", duration: 1), list);

        Assert.True(absorbed);
        Assert.Single(list);
        Assert.True(list[0].Active);
        // One gain comes from creating the effect and the second from its reactivation, so a
        // refresh notifies the receiver again.
        Assert.Equal(2, receiver.gained);
    }

    [Theory]
    [InlineData(5f, 8f, 8f)]
    [InlineData(5f, 3f, 5f)]
    public void UpgradeKeepsTheGreaterValueAndRestartsEitherWay(float held, float arriving, float expected)
    {
        var list = new List<StatusEffect> { new(null, UnitWorld.Status(EffectType.Armor, held, uid: "guard", duration: 4, stacking: Stacking.Upgrade), StatusEffectRequirement.None) };
        // Leaves 1 of the 4 seconds, so a full duration afterwards can only come from a restart.
        // With 5 held and 3 arriving, the value stays 5 but the time still returns to 4.
        list[0].GameUpdate(3f);

        Assert.True(UnitEffectsManager.StackEffect("guard", UnitWorld.Status(EffectType.Armor, arriving, uid: "guard", duration: 4, stacking: Stacking.Upgrade), list));

        Assert.Single(list);
        Assert.True(expected == list[0].Data.value, $"held {held}, arriving {arriving}: {list[0].Data.value}");
        Assert.Equal(4f, list[0].DurationLeft);
    }

    [Fact]
    public void IgnoredArrivalsPileUpAndTheHeldRuleDecides()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        var ignore = UnitWorld.Status(EffectType.Speed, 1, uid: "swift", duration: 5, stacking: Stacking.Ignore);

        unit.ApplyEffects([ignore, ignore]);
        // The arrival asks for Refresh, but the held entries say Ignore, so it is added as a third
        // entry and does not refresh one of them.
        unit.ApplyEffects([ignore with { stacking = Stacking.Refresh }]);

        Assert.Equal(3, unit.StatusEffects.Count);
    }

    [Fact]
    public void TicksFallOnEachPeriodAndTheLastComesBeforeTheEnd()
    {
        var receiver = new Receiver();
        var effect = new StatusEffect(receiver, UnitWorld.Status(EffectType.DealDamage, 1, duration: 3, tickTime: 1), StatusEffectRequirement.None);

        for (var second = 1; second <= 4; second++)
        {
            effect.GameUpdate(1f);
            receiver.log.Add($"{second}:{(effect.Active ? "on" : "off")}");
        }

        // The callbacks run inside GameUpdate, before the loop adds its own line. At second 3 the
        // last tick therefore precedes the end, and second 4 brings neither a tick nor a second
        // end.
        Assert.Equal(["tick", "1:on", "tick", "2:on", "tick", "end", "3:off", "4:off"], receiver.log);
    }

    [Fact]
    public void ALongFrameGivesOneTickAndKeepsTheRemainder()
    {
        var receiver = new Receiver();
        var effect = new StatusEffect(receiver, UnitWorld.Status(EffectType.Heal, 1, tickTime: 1), StatusEffectRequirement.None);

        // The 2.5 s contain two full periods of 1 s but give a single tick. Whole periods are
        // dropped from the progress, leaving 0.5 s towards the next one.
        effect.GameUpdate(2.5f);

        Assert.Equal(["tick"], receiver.log);
        Assert.Equal(0.5f, effect.TickProgressSeconds, 5);
    }

    [Fact]
    public void TeamEffectsNeverTickAndEndOnTheirOwn()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        // With a 0.5 s tick time this would have hurt the unit within the first second if team
        // effects ticked.
        world.Effects.AddEffect(0, UnitWorld.Status(EffectType.DealDamage, 10, uid: "curse", duration: 2, tickTime: 0.5f), StatusEffectRequirement.None);
        world.Effects.AddEffect(0, UnitWorld.Status(EffectType.Armor, 0.5f, StatOperation.Multiplicative, uid: "wall", duration: 2), StatusEffectRequirement.None);

        world.Effects.GameUpdate(1f);
        Assert.Equal(100, unit.Health);
        unit.ApplyEffects([UnitWorld.Damage(20)]);
        // The team armour of 0.5 halves the 20 damage, taking health from 100 to 90.
        Assert.Equal(90, unit.Health);

        // Brings the total to 2 s, which ends the armour, so the next 20 damage lands in full: 90
        // to 70.
        world.Effects.GameUpdate(1f);
        unit.ApplyEffects([UnitWorld.Damage(20)]);
        Assert.Equal(70, unit.Health);
    }

    /// <summary>
    /// Multiplicative pieces apply one after another and are not summed: 20 × 0.75 × 0.5 is 7.5,
    /// where a summed 0.75 would leave 5. Armour above the damage stops at 0, and a negative armour
    /// of -5 leaves 20 and does not raise it to 25.
    /// </summary>
    [Theory]
    [InlineData(20f, StatOperation.Multiplicative, new[] { 0.25f, 0.5f }, 7.5f)]
    [InlineData(20f, StatOperation.Multiplicative, new[] { 0.3f }, 14f)]
    [InlineData(20f, StatOperation.Multiplicative, new[] { 1.5f }, 0f)]
    [InlineData(20f, StatOperation.Additive, new[] { 5f }, 15f)]
    [InlineData(20f, StatOperation.Additive, new[] { 30f }, 0f)]
    [InlineData(20f, StatOperation.Additive, new[] { -5f }, 20f)]
    public void ArmourTakesItsShareOffAndNeverHeals(float damage, StatOperation operation, float[] armour, float expected)
    {
        var held = new List<StatusEffect>();
        foreach (var a in armour)
        {
            held.Add(new StatusEffect(null, UnitWorld.Status(EffectType.Armor, a, operation), StatusEffectRequirement.None));
        }

        var landed = UnitEffectsManager.ReceiveEffect(UnitWorld.Damage(damage), held);

        Assert.True(Math.Abs(expected - landed.value) < 1e-4f, $"{damage} against {operation} armour [{string.Join(", ", armour)}]: {landed.value}, expected {expected}");
    }

    [Fact]
    public void InactiveArmourAndHealsWithoutDamageAreLeftAlone()
    {
        var armour = new StatusEffect(null, UnitWorld.Status(EffectType.Armor, 0.5f, StatOperation.Multiplicative, duration: 1), StatusEffectRequirement.None);
        // Runs the armour out, so the damage below stays 20 where active armour would have made it
        // 10.
        armour.GameUpdate(1f);

        Assert.Equal(20f, UnitEffectsManager.ReceiveEffect(UnitWorld.Damage(20), [armour]).value);
        Assert.Equal(20f, UnitEffectsManager.ReceiveEffect(UnitWorld.Make(EffectType.Heal, 20), [armour]).value);
    }

    [Fact]
    public void DamageModifiersInsideAnAbilityScaleItsHits()
    {
        var hit = UnitWorld.Damage(10);
        Effect[] modifiers = [hit, UnitWorld.Make(EffectType.Damage, 2, StatOperation.Multiplicative), UnitWorld.Make(EffectType.Damage, 3)];

        // The multiplier comes before the addition: 10 × 2 + 3 is 23, not (10 + 3) × 2. The hit
        // sits in its own modifier list, as it would in an ability, and does not modify itself.
        Assert.Equal(23f, UnitEffectsManager.ModifyEffect(hit, modifiers).value);
    }

    [Fact]
    public void DisplayTextsNameTheStatsAndValue()
    {
        var speed = new StatusEffect(null, UnitWorld.Status(EffectType.Speed, 1.5f, StatOperation.Multiplicative), StatusEffectRequirement.None);
        var armour = new StatusEffect(null, UnitWorld.Status(EffectType.Armor, 5), StatusEffectRequirement.None);
        var weak = new StatusEffect(null, UnitWorld.Status(EffectType.Damage, -2), StatusEffectRequirement.None);

        // A multiplicative value is shown with `*`, a positive additive one with `+`, and a
        // negative one with just its own minus sign.
        Assert.Equal("SPEED *1.5", speed.ToString());
        Assert.Equal("ARMOR +5", armour.ToString());
        Assert.Equal("DAMAGE -2", weak.ToString());
        Assert.Equal("S", speed.SimplifiedString());
    }

    /// <summary>
    /// Stands in for a unit: it counts gains and logs ticks and ends in the order they arrive, so
    /// tests can compare the exact sequence. Returning null for the visual means no template is
    /// supplied.
    /// </summary>
    private sealed class Receiver : IStatusEffectReceiver
    {
        public readonly List<string> log = [];
        public int gained;

        public Vector3 GetPosition(UnitBone bone) => Vector3.Zero;

        public void OnStatusEffectGained(StatusEffect statusEffect) => gained++;

        public void OnStatusEffectDeactivate(StatusEffect statusEffect) => log.Add("end");

        public void OnStatusEffectTick(StatusEffect statusEffect) => log.Add("tick");

        public Template? GetStatusEffectVisual(string uid) => null;
    }
}
