/*
 * Checks abilities by running real ones in a small headless CombatWorld and comparing exact
 * health, aggro and summon counts. Some tests play time forward: they update a unit's combat
 * component, or step the whole world, and watch for casts, hits and summons from outside. Others
 * call one stage of an ability directly, such as EffectCone, EffectArea, ModifyByCaster or
 * ApplyEffects, so that neither cooldown nor targeting takes part. The expected numbers come from
 * the roster and ability texts in CombatWorld, where the units used here as casters and targets
 * start with 100 health and a weapon damage of 10. A change to those texts therefore changes the
 * results expected here.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class AbilityTests
{
    /// <summary>
    /// The `hit` ability has a cast time of 0.5 and a cooldown of 2. A cast begun at 0 fires at
    /// 0.5, the cooldown runs from that firing, so the next cast begins at 2.5 and fires at 3.
    /// Counting the cooldown from the start of the cast would give 2 instead of 2.5. The step of
    /// 0.125 s is exact in binary, so the times can be compared without a tolerance.
    /// </summary>
    [Fact]
    public void ACastOfHalfASecondFiresAtHalfASecondAndStartsAgainTwoSecondsAfterFiring()
    {
        using var world = new CombatWorld();
        var caster = world.Spawn("fighter");
        var enemy = world.Spawn("dummy", 1, new Vector3(2, 0, 0));
        var hit = caster.Combat!.Abilities[0];
        var starts = new List<float>();
        var fired = new List<float>();
        var health = enemy.Health;
        for (var frame = 0; frame <= 24; frame++)
        {
            // Taken before the update, so a start is recorded once, in the frame where the ability
            // turns from idle to active, and not in the other frames of the cast.
            var wasActive = hit.IsActive;
            caster.Combat.GameUpdate(0.125f);
            if (!wasActive && hit.IsActive)
            {
                starts.Add(frame * 0.125f);
            }

            if (enemy.Health != health)
            {
                fired.Add(frame * 0.125f);
                health = enemy.Health;
            }
        }

        Assert.Equal([0f, 2.5f], starts);
        Assert.Equal([0.5f, 3f], fired);
    }

    /// <summary>
    /// The archer fires a projectile and the mage a ranged hit without one, so both ways of
    /// delivering are covered. Lookups made up to the second hit are allowed; the count must then
    /// stay unchanged until the sixth.
    /// </summary>
    [Theory]
    [InlineData("archer")]
    [InlineData("mage")]
    public void AnAbilityLooksItsVisualsUpOnceNotOnEveryFire(string caster)
    {
        using var world = new CombatWorld();
        var shooter = world.Spawn(caster);
        var enemy = world.Spawn("dummy", 1, new Vector3(5, 0, 0));
        var templates = world.Engine.Templates;
        var hits = 0;
        var health = enemy.Health;
        long lookupsAfterSecondHit = -1;
        // At most 400 frames of 0.02 s, or 8 s, which leaves room for six hits at a cooldown of 1
        // s. The bound ends the loop if hits stop coming, and the first assertion then reports how
        // many there were.
        for (var frame = 0; frame < 400 && hits < 6; frame++)
        {
            shooter.Combat!.GameUpdate(0.02f);
            // The arrow is moved by the engine and not by the shooter's combat update, so without
            // this tick the archer's shots would not arrive.
            world.Engine.Tick(0.02f);
            if (enemy.Health != health)
            {
                health = enemy.Health;
                hits++;
                if (hits == 2)
                {
                    lookupsAfterSecondHit = templates.Lookups;
                }
            }
        }

        Assert.True(hits == 6, $"the {caster} hit {hits} times in 8 s");
        Assert.True(templates.Lookups == lookupsAfterSecondHit, $"the {caster}'s last four fires looked templates up {templates.Lookups - lookupsAfterSecondHit} times");
    }

    /// <summary>
    /// A full angle of 90 degrees reaches 45 degrees to either side of the line from caster to
    /// target, so 40 is inside and 50 outside.
    /// </summary>
    [Theory]
    [InlineData(40f, true)]
    [InlineData(50f, false)]
    public void AConeOf90DegreesHitsAUnit40DegreesOffTheLineButNot50(float offAngle, bool expected)
    {
        using var world = new CombatWorld();
        var caster = world.Spawn("sweeper");
        var target = world.Spawn("dummy", 1, new Vector3(0, 0, 3));
        var radians = offAngle * MathF.PI / 180f;
        // Puts the second unit 2.6 from the caster, turned away from the +z line by the angle. It
        // is then about 1.95 from the target at 40 degrees and 2.39 at 50, both under the sweep's
        // area radius of 3, so the angle alone separates the two cases.
        var side = world.Spawn("dummy", 1, new Vector3(MathF.Sin(radians), 0, MathF.Cos(radians)) * 2.6f);
        var sweep = caster.Combat!.Abilities[0];

        sweep.EffectCone(target.GetPosition(Bonebrew.Game.Units.Visuals.UnitBone.Root));

        Assert.Equal(90, target.Health);
        Assert.True(expected == (side.Health < 100), $"a unit {offAngle}° off the line, {Vector3.Distance(side.Transform.Position, target.Transform.Position):0.00} from the target: health {side.Health}");
    }

    /// <summary>
    /// With x = 0.1 and z = 1 the angle is atan(0.1), about 5.7 degrees, inside a half angle of 6;
    /// x = 0.11 gives about 6.3 and falls outside. The point straight behind is 180 degrees off and
    /// misses even a half angle of 179. The apex has no direction to measure, yet counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0.001f, true)]
    [InlineData(1f, 0f, 0f, 0.001f, false)]
    [InlineData(0.1f, 0f, 1f, 6f, true)]
    [InlineData(0.11f, 0f, 1f, 6f, false)]
    [InlineData(0f, 0f, -1f, 179f, false)]
    public void APointIsInsideAConeByItsAngleAndTheOriginIsInsideAnyOpenCone(float x, float y, float z, float halfAngle, bool expected) =>
        Assert.True(expected == Ability.IsPointInsideCone(new Vector3(x, y, z), Vector3.Zero, Vector3.UnitZ, halfAngle), $"({x}, {y}, {z}) in a cone of half angle {halfAngle} along +z");

    [Fact]
    public void AnAreaHitsAUnitWithSeveralCollidersInItOnce()
    {
        using var world = new CombatWorld();
        var caster = world.Spawn("sweeper");
        var target = world.Spawn("dummy", 1, new Vector3(0, 0, 2));
        // Three extra colliders on the same unit all lie in the blast. Damage dealt per collider
        // would take at least 30 health, where one hit per unit takes 10 and leaves 90.
        for (var i = 0; i < 3; i++)
        {
            var part = new SceneObject("Part", target.Transform) { Layer = Unit.EnemyUnitLayer };
            part.Transform.LocalPosition = new Vector3(0, 0.5f * i, 0);
            part.AddComponent<SphereCollider>().Radius = 0.4f;
        }

        caster.Combat!.Abilities[0].EffectArea(target.Transform.Position);

        Assert.Equal(90, target.Health);
    }

    [Fact]
    public void TheCasterDamageComesFirstThenTheListsOwnDamageModifier()
    {
        using var world = new CombatWorld();
        var caster = world.Spawn("fighter");
        var data = new AbilityData { id = "mixed", type = AbilityData.Type.Melee };
        data.effects.Add(new AbilityData.EffectWrap { effect = Make(EffectType.DealDamage, 1.5f, StatOperation.Multiplicative) });
        data.effects.Add(new AbilityData.EffectWrap { effect = Make(EffectType.Damage, 5f, StatOperation.Additive) });
        var ability = caster.Combat!.AddAbility("mixed", data);
        var byCaster = new Effect[2];
        var delivered = new Effect[2];

        // The first stage turns the multiplier into damage by the caster's own value, 10 × 1.5 =
        // 15. The second adds the list's Damage entry, 15 + 5 = 20, and writes to a separate
        // array, so the first stage's 15 can still be read. Adding before multiplying, (1.5 + 5) ×
        // 10, would give 65.
        ability.ModifyByCaster(data.effectsForApplying, byCaster);
        Ability.ModifyEffects(byCaster, delivered);

        Assert.Equal((15f, 20f, 5f), (byCaster[0].value, delivered[0].value, delivered[1].value));
    }

    /// <summary>
    /// The strike is worth 10 × 1.5 = 15 and armour of 0.2 takes it down to 12, so the receiver
    /// goes from 50 to 38. Life steal returns half of the 12 that got through, not of the 15, which
    /// lifts the caster from 80 to 86.
    /// </summary>
    [Fact]
    public void LifeStealAndArmourTogether()
    {
        using var world = new CombatWorld();
        var caster = world.Spawn("fighter");
        var receiver = world.Spawn("dummy", 1, new Vector3(1.5f, 0, 0));
        caster.ModifyHealth(-20);
        caster.ApplyStatusEffect(Make(EffectType.LifeStealDmg, 0.5f, StatOperation.Multiplicative, EffectApplication.ApplyAsStatus));
        receiver.ModifyHealth(-50);
        receiver.ApplyStatusEffect(Make(EffectType.Armor, 0.2f, StatOperation.Multiplicative, EffectApplication.ApplyAsStatus));
        var numbers = new List<int>();
        // Subscribed after the receiver's setup loss of 50, so the list holds the strike's number
        // alone.
        receiver.onDamageNumbers += (_, damage) => numbers.Add(damage);
        var data = new AbilityData { id = "strike", type = AbilityData.Type.Melee, aggro = 7 };
        data.effects.Add(new AbilityData.EffectWrap { effect = Make(EffectType.DealDamage, 1.5f, StatOperation.Multiplicative) });
        var ability = caster.Combat!.AddAbility("strike", data);

        ability.ApplyEffects(receiver);

        Assert.Equal((38, 86, 7), (receiver.Health, caster.Health, receiver.Combat!.Aggro[0].Value));
        Assert.Equal([12], numbers);
    }

    [Fact]
    public void ASummonAbilityNeverKeepsMoreThanItsLimitAndSummonsAgainAfterALoss()
    {
        using var world = new CombatWorld();
        var caller = world.Spawn("caller");
        var call = (SummonAbility)caller.Combat!.Abilities[0];
        var most = 0;
        // Ten seconds at a cooldown of 1 s is time for far more than two calls, so the maximum of
        // 2 comes from the ability's limit.
        for (var i = 0; i < 200; i++)
        {
            world.Step(0.05f);
            most = Math.Max(most, call.Summons.Count);
        }

        Assert.Equal(2, most);
        Assert.All(call.Summons, summon => Assert.False(summon.CanBeResurrected(), "a summon carries summon sickness"));
        var lost = call.Summons[0];
        lost.ForceKill();
        // Checked before any further step: the dead summon must leave the list as part of its
        // death, not at the next update.
        Assert.Single(call.Summons);
        // 25 steps of 0.05 s make 1.25 s, just over the cooldown, which is enough for one
        // replacement.
        for (var i = 0; i < 25; i++)
        {
            world.Step(0.05f);
        }

        Assert.Equal(2, call.Summons.Count);
        Assert.DoesNotContain(lost, call.Summons);

        caller.ForceKill();
        Assert.Empty(call.Summons);
        Assert.All(world.Controller.Units, unit => Assert.False(unit.IsAvailable, $"`{unit.Uid}` outlived the summoner"));
    }

    [Fact]
    public void ANecromancerRaisesOnlyADeadBodyWithinRangeThatNeverCarriedSummonSickness()
    {
        using var world = new CombatWorld();
        var necromancer = world.Spawn("necromancer");
        var raise = (SummonAbility)necromancer.Combat!.Abilities[0];
        // Raising has a range of 6, so a body 9 away must not start a cast, even after two
        // seconds.
        var far = world.Spawn("dummy", 1, new Vector3(9, 0, 0));
        far.ForceKill();
        for (var i = 0; i < 40; i++)
        {
            world.Step(0.05f);
        }

        Assert.False(raise.IsActive);
        Assert.Empty(raise.Summons);

        // Both new bodies lie 3 from the necromancer, so distance cannot decide between them. They
        // differ in the summon sickness, which is applied while the unit is still alive and must
        // still count once it is dead.
        var sick = world.Spawn("dummy", 1, new Vector3(0, 0, 3));
        sick.ApplyEffects([world.Definitions.statusEffects.Search(StatusEffectDatabase.SummonSicknessId)]);
        sick.ForceKill();
        var body = world.Spawn("dummy", 1, new Vector3(3, 0, 0));
        body.ForceKill();
        for (var i = 0; i < 3; i++)
        {
            world.Step(0.05f);
        }

        var skeleton = Assert.Single(raise.Summons);
        // The skeleton stands where the body lay and belongs to the necromancer's team 0, although
        // the dead unit was on team 1.
        Assert.Equal(("skeleton", 0, new Vector3(3, 0, 0)), (skeleton.Uid, skeleton.GetTeamId(), skeleton.Transform.Position));
        Assert.False(body.SceneObject.ActiveInHierarchy, "the raised body is hidden");
        Assert.True(sick.SceneObject.ActiveInHierarchy, "a body that carried summon sickness stays");
    }

    private static Effect Make(EffectType stat, float value, StatOperation operation, EffectApplication application = EffectApplication.Instant) => new()
    {
        targetStats = new[] { stat },
        value = value,
        operationType = operation,
        application = application,
        effectedCategories = UnitCategory.Common | UnitCategory.Building | UnitCategory.Worker,
    };
}
