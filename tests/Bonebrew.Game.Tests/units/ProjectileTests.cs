/*
 * Flies pooled projectiles through a simulated combat world and checks how a flight ends: by
 * timeout, at the travel limit, on an enemy or on a wall. Launch takes a projectile from the pool,
 * places it and turns it towards its target. The test then adjusts limits where it needs to, calls
 * Setup and ticks the engine in steps of 0.02 s. Limits are set before Setup, and the onFinished
 * flag tells an ending with an impact from a silent one.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Units;

public sealed class ProjectileTests
{
    [Fact]
    public void AnArcingShotAtHalfRangeFliesForItsShareOfTheFlightTimeAndTimesOutAQuarterSecondLater()
    {
        using var world = new CombatWorld();
        var archer = world.Spawn("archer");
        // A friend is passed through, so the shot flies on to its timeout.
        var friend = world.Spawn("dummy", 0, new Vector3(0, 0, 5));
        // Starting at the friend's chest height means no height difference adds to the 5 units
        // between them.
        var projectile = Launch(world, archer, friend, Trajectory.Parabolic, start: new Vector3(0, friend.GetPosition(UnitBone.Chest).Y, 0));
        projectile.maxFlyTime = 1f;
        projectile.maxArcHeight = 5f;
        projectile.Setup(0, archer, friend, archer.Combat!.Abilities[0]);
        var endings = new List<(bool Impact, int Step)>();
        var step = 0;
        // The lambda reads step when the event is raised, so the recorded number is that of the
        // tick in which the flight ended.
        projectile.onFinished += (_, impact) => endings.Add((impact, step));

        for (step = 1; step <= 60; step++)
        {
            world.Engine.Tick(0.02);
        }

        Assert.Equal((0.575f, 3f), (MathF.Round(projectile.FlyTime, 4), MathF.Round(projectile.ArcHeight, 4)));
        // The 0.575 s flight plus 0.25 s gives 0.825 s. Step 41 reaches 0.82 s, so step 42, at
        // 0.84 s, is the first past it. This timeout reports an impact.
        Assert.Equal([(true, 42)], endings);
        Assert.Equal(100, friend.Health);
    }

    [Fact]
    public void AStraightShotThatHitsNothingIsDiscardedSilentlyInTheFirstStepPastItsTravelLimit()
    {
        using var world = new CombatWorld();
        var archer = world.Spawn("archer");
        var target = world.Spawn("dummy", 1, new Vector3(0, 0, 500));
        var projectile = Launch(world, archer, target, Trajectory.Straight, start: new Vector3(0, 50, 0));
        // Speed acts per step here: at 0.2 units a step, 500 steps cover the 100 units allowed and
        // step 501 is the first beyond them. That takes about 10 s, well inside the 20 s flight
        // limit, so distance is what ends the shot.
        projectile.speed = 0.2f;
        projectile.maxTravelDistance = 100f;
        projectile.maxFlyTime = 20f;
        projectile.Setup(0, archer, target, archer.Combat!.Abilities[0]);
        var endings = new List<(bool Impact, int Step)>();
        var step = 0;
        projectile.onFinished += (_, impact) => endings.Add((impact, step));

        for (step = 1; step <= 520; step++)
        {
            world.Engine.Tick(0.02);
        }

        Assert.Equal([(false, 501)], endings);
    }

    [Fact]
    public void AShotStrikesTheEnemyDeliversItsAbilityAndShowsAnImpactInTheShootersColours()
    {
        using var world = new CombatWorld();
        var archer = world.Spawn("archer", 1);
        var target = world.Spawn("dummy", 0, new Vector3(0, 0, 4));
        var projectile = Launch(world, archer, target, Trajectory.Straight, start: new Vector3(0, 1, 0));
        projectile.Setup(1, archer, target, archer.Combat!.Abilities[0]);

        // Ticking stops as soon as the flight ends, so the impact effect is read while it is still
        // active. The 40 steps, 0.8 s, only cap the wait.
        for (var i = 0; i < 40 && projectile.InFlight; i++)
        {
            world.Engine.Tick(0.02);
        }

        Assert.False(projectile.InFlight);
        Assert.Equal(90, target.Health);
        var pool = (Pool<PoolableVFX>)PoolManager.GetPool(world.Engine.Templates.Get(ProjectileTemplates.DefaultHitEffect))!;
        var impact = Assert.Single(pool.activeObjects);
        // The flash takes the shooter's colour and stays see-through, so it never hides the unit it hits.
        var flash = impact.SceneObject.GetComponentInChildren<MeshRenderer>()!.Color;
        Assert.Equal(TeamPalette.For(1, TeamPart.Primary) with { A = flash.A }, flash);
        Assert.True(flash.A < 1f, $"flash alpha {flash.A}");
    }

    [Fact]
    public void AShotEndsAtAWallWithAnImpact()
    {
        using var world = new CombatWorld();
        var archer = world.Spawn("archer");
        var target = world.Spawn("dummy", 1, new Vector3(0, 0, 8));
        // The wall is centred halfway between the shot's start at z 0 and the target at z 8, at
        // the height the shot starts from.
        var wall = new SceneObject("Wall").At(new Vector3(0, 1, 4));
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        var projectile = Launch(world, archer, target, Trajectory.Straight, start: new Vector3(0, 1, 0));
        projectile.Setup(0, archer, target, archer.Combat!.Abilities[0]);
        var endings = new List<bool>();
        projectile.onFinished += (_, impact) => endings.Add(impact);

        for (var i = 0; i < 60; i++)
        {
            world.Engine.Tick(0.02);
        }

        // Comparing the whole list also proves that the event came just once in the 60 steps.
        Assert.Equal([true], endings);
        Assert.Equal(100, target.Health);
    }

    /// <summary>
    /// Returns a projectile that is placed and turned but not yet in flight; the caller must still
    /// call Setup. The aim is flattened to the horizontal, so start and target must differ in X or
    /// Z, since normalizing a zero vector gives NaN.
    /// </summary>
    private static Projectile Launch(CombatWorld world, Unit archer, Unit target, Trajectory trajectory, Vector3 start)
    {
        var template = world.Engine.Templates.Get(Bonebrew.Game.Units.UnitVisualKeys.ArrowProjectile);
        var projectile = PoolManager.Spawn<Projectile>(template);
        projectile.prefab = template;
        projectile.trajectory = trajectory;
        projectile.rotateTowardsVelocity = false;
        projectile.Transform.Position = start;
        var aim = target.GetPosition(UnitBone.Chest) - start;
        projectile.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(aim.X, 0, aim.Z)));
        return projectile;
    }
}
