/*
 * Checks the two ways effects are repeated over time: a TickEffector that carries an aura, and a
 * ZoneEffectApplicator that acts on units whose colliders entered it. The tests call GameUpdate by
 * hand with chosen time steps, so the number of deliveries follows from period, duration and frame
 * count. Aura tests hand the effector a TestAbility that records its targets, while zone tests
 * deal real damage and read the health. Effectors are reused after they finish, so a reference
 * kept from one cast may later stand for another.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class AuraAndZoneTests
{
    /// <summary>
    /// Four frames are 1 s and give two deliveries at a period of 0.5, six frames give three. A
    /// period of 0 delivers once and does not repeat. In the last case 5 s are played, but the
    /// duration of 2 s ends the aura after four deliveries, with no fifth at its end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 4, 2)]
    [InlineData(0f, 0.5f, 6, 3)]
    [InlineData(0f, 0f, 8, 1)]
    [InlineData(2f, 0.5f, 20, 4)]
    public void AnAuraDeliversAtOnceThenEveryPeriodStrictlyAfterIt(float duration, float tickTime, int quarterSeconds, int expected)
    {
        using var world = new UnitWorld();
        var target = world.Spawn("grunt");
        var ability = new TestAbility(world.Spawn("grunt"), new AbilityData { id = "aura", type = AbilityData.Type.Aura, duration = duration, tickTime = tickTime });
        var effector = TickEffector.Create(ability, target, null);

        for (var i = 0; i < quarterSeconds; i++)
        {
            effector.GameUpdate(0.25f);
        }

        Assert.True(expected == ability.deliveries.Count, $"duration {duration}, period {tickTime}, {quarterSeconds} frames of 0.25 s: {ability.deliveries.Count} deliveries, expected {expected}");
    }

    [Fact]
    public void AnEndlessAuraStopsWhenItsTargetDies()
    {
        using var world = new UnitWorld();
        var target = world.Spawn("grunt");
        var ability = new TestAbility(target, new AbilityData { id = "aura", type = AbilityData.Type.Aura, tickTime = 0.1f });
        var effector = TickEffector.Create(ability, target, null);
        effector.GameUpdate(0.02f);
        Assert.Single(ability.deliveries);

        // The aura has no duration set, so the target's death is what ends it. The next update
        // spans five periods and must still deliver nothing.
        target.ForceKill();
        effector.GameUpdate(0.5f);

        Assert.True(effector.IsFinished);
        Assert.Single(ability.deliveries);
    }

    [Fact]
    public void AFinishedAurasObjectCarriesTheNextCastFromItsStart()
    {
        using var world = new UnitWorld();
        var first = world.Spawn("grunt");
        var second = world.Spawn("grunt", position: new Vector3(5, 0, 0));
        var shortAura = new TestAbility(first, new AbilityData { id = "short", type = AbilityData.Type.Aura, duration = 0.5f, tickTime = 0.25f });
        var effector = TickEffector.Create(shortAura, first, null);
        // One second of updates outlasts the duration of 0.5, so the effector is finished and can
        // be taken by the next cast.
        for (var i = 0; i < 4; i++)
        {
            effector.GameUpdate(0.25f);
        }

        Assert.True(effector.IsFinished, "a finished aura gives its object back");
        var delivered = shortAura.deliveries.Count;
        // Copied now because `effector` and `reused` turn out to be the same object; read after
        // the second Create, the number would already be the new cast's.
        var firstCast = effector.Cast;

        var endless = new TestAbility(second, new AbilityData { id = "endless", type = AbilityData.Type.Aura, tickTime = 0.1f });
        var reused = TickEffector.Create(endless, second, null);
        reused.GameUpdate(0.02f);

        Assert.Same(effector, reused);
        Assert.Equal(firstCast + 1, reused.Cast);
        Assert.False(reused.IsFinished);
        Assert.Equal([second], endless.deliveries);
        // The earlier ability's count must stay as it was, which shows that the reused object no
        // longer delivers for its former cast.
        Assert.Equal(delivered, shortAura.deliveries.Count);
        Assert.Same(second, reused.Applier!.InitialTarget);
    }

    [Fact]
    public void AnAreaAuraReachesEachUnitOfTheChosenTeamOnce()
    {
        using var world = new UnitWorld();
        var centre = world.Spawn("grunt", team: 1);
        var twoBodies = world.Spawn("grunt", team: 1, position: new Vector3(1, 0, 0));
        // A second collider on the same unit, which must not earn it a second delivery.
        var extra = new SceneObject("Shield", twoBodies.Transform) { Layer = Unit.EnemyUnitLayer };
        extra.AddComponent<SphereCollider>().Radius = 0.5f;
        world.Spawn("grunt", team: 0, position: new Vector3(0, 0, 1));
        world.Spawn("grunt", team: 1, position: new Vector3(20, 0, 0));
        world.Engine.Tick(0.02);
        // Friendly is judged from the caster's team 1. Of the four units, the one on team 0 is
        // close but on the wrong side and the one at 20 is beyond the radius of 3, which leaves
        // the centre itself and its neighbour.
        var ability = new TestAbility(centre, new AbilityData { id = "blast", type = AbilityData.Type.Aura, impact = AbilityData.Impact.AoE, aoeRadius = 3, auraTarget = AbilityData.Target.Friendly });

        TickEffector.Create(ability, centre, null).GameUpdate(0.02f);

        Assert.Equal(2, ability.deliveries.Count);
        Assert.Contains(twoBodies, ability.deliveries);
        Assert.Contains(centre, ability.deliveries);
    }

    /// <summary>
    /// Five frames of 0.2 s make 1 s, so a period of 0.5 gives two hits of 1 damage. A zero or
    /// negative period delivers nothing. The unit enters with two colliders, and counting each
    /// would double its damage to 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 2)]
    public void AZoneDeliversEachPeriodToEachUnitInsideOnce(float tickTimer, int expectedHits)
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        var outsider = world.Spawn("grunt", team: 1);
        var zone = new SceneObject("Zone").AddComponent<ZoneEffectApplicator>();
        zone.tickTimer = tickTimer;
        zone.targetTeam = 0;
        zone.effects = [UnitWorld.Damage(1)];
        var bodies = new List<Collider>();
        unit.SceneObject.GetComponentsInChildren(bodies);
        var second = new SceneObject("Arm", unit.Transform).AddComponent<SphereCollider>();
        zone.OnTriggerEnter(bodies[0]);
        zone.OnTriggerEnter(second);
        outsider.SceneObject.GetComponentsInChildren(bodies);
        // The last element belongs to the outsider whether the call above cleared the shared list
        // or added to it.
        zone.OnTriggerEnter(bodies[^1]);

        for (var i = 0; i < 5; i++)
        {
            zone.GameUpdate(0.2f);
        }

        Assert.True(100 - expectedHits == unit.Health, $"period {tickTimer}: unit took {100 - unit.Health}, expected {expectedHits}");
        Assert.Equal(100, outsider.Health);
        // The unit's body has not left, so taking out the arm alone must still leave one entry.
        zone.OnTriggerExit(second);
        Assert.Single(zone.Entered);
    }

    [Fact]
    public void AZoneForgetsUnitsThatDieInside()
    {
        using var world = new UnitWorld();
        var unit = world.Spawn("grunt");
        var zone = new SceneObject("Zone").AddComponent<ZoneEffectApplicator>();
        zone.tickTimer = 1;
        // More damage than the unit has health, so the first period kills it; its health stops at
        // 0. No OnTriggerExit follows, so the zone has to drop the dead unit by itself.
        zone.effects = [UnitWorld.Damage(500)];
        var bodies = new List<Collider>();
        unit.SceneObject.GetComponentsInChildren(bodies);
        zone.OnTriggerEnter(bodies[0]);

        zone.GameUpdate(1f);

        Assert.Equal(0, unit.Health);
        Assert.Empty(zone.Entered);
    }

    /// <summary>
    /// Records the targets in order of delivery, repeats included, and applies no effect, so an
    /// aura cannot change the units it is tested on.
    /// </summary>
    private sealed class TestAbility(Unit caster, AbilityData data) : IAbility
    {
        public readonly List<ITargetable> deliveries = [];

        public AbilityData Data { get; } = data;

        public Unit Caster { get; } = caster;

        public void ApplyEffects(ITargetable target) => deliveries.Add(target);
    }
}
