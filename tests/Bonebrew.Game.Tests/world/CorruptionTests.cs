/*
 * Tests how corruption circles act on scenery and on the player, from a single object up to a
 * running game. The first class measures Corruptible objects against a centre and radius, and
 * checks what the debug component passes to CorruptionManager and the shader globals. The second
 * plays the shipped game and watches the zones grow, shrink and blight the forest, and the third
 * drives CorruptionZones' player tracking by hand. CorruptionManager's values and the enter and
 * leave events are static, so tests must reset or unsubscribe them to keep later tests
 * independent.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Tests.World;

public sealed class CorruptionTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    public CorruptionTests() => CorruptionManager.ResetForNewRun();

    public void Dispose()
    {
        _engine.Dispose();
        // The static radii and centres outlive the engine, so they are cleared again for whichever
        // test class runs next.
        CorruptionManager.ResetForNewRun();
    }

    // A thin wall along z whose nearest point is 8 and farthest 12 from the zone centre on x.
    private static Corruptible Wall(Vector3 centre, float hysteresis = 0f)
    {
        var root = new SceneObject("wall");
        var corruptible = root.AddComponent<Corruptible>();
        // Zero by default, so the radius test meets the exact borders; the flicker test passes a
        // margin of its own.
        corruptible.hysteresis = hysteresis;
        corruptible.switchLooks = false;
        var part = new SceneObject("part", root.Transform);
        part.Transform.Position = centre + new Vector3(10f, 0.5f, 0f);
        part.Transform.LocalScale = new Vector3(4f, 1f, 0.001f);
        part.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cube;
        return corruptible;
    }

    /// <summary>
    /// The border values fall to the lower state: a radius of 8 just touches the nearest point and
    /// stays neutral, and 12 just reaches the farthest and stays mixed. Strict comparisons are part
    /// of the rule here.
    /// </summary>
    [Theory]
    [InlineData(5f, CorruptionState.Neutral)]
    [InlineData(8f, CorruptionState.Neutral)]
    [InlineData(10f, CorruptionState.Mixed)]
    [InlineData(12f, CorruptionState.Mixed)]
    [InlineData(15f, CorruptionState.Corrupted)]
    public void The_state_follows_the_radius_measured_from_the_zones_centre(float radius, CorruptionState expected)
    {
        // Far from the world origin: a measure from the origin would call everything neutral.
        var centre = new Vector3(200f, 0f, -300f);
        var wall = Wall(centre);
        wall.UpdateCorruptionState(centre, radius);
        Assert.Equal(expected, wall.State);
        // This call takes no centre: it works from the points that the update above measured and
        // kept.
        Assert.Equal(expected, wall.GetCorruptionStateByRadius(radius));
    }

    [Fact]
    public void The_points_are_whole_points_of_the_meshes_not_mixed_axes()
    {
        var root = new SceneObject("two");
        var corruptible = root.AddComponent<Corruptible>();
        // Two unit cubes, one 10 away along x and one 10 away along z, so the smallest x and the
        // smallest z belong to different meshes.
        foreach (var at in new[] { new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f) })
        {
            var part = new SceneObject("part", root.Transform);
            part.Transform.Position = at;
            part.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cube;
        }

        corruptible.CalculateCorruptionPoints(Vector3.Zero);
        var close = corruptible.GetClosestPointToCenter();
        var far = corruptible.GetFurthestPointFromCenter();
        // Per-axis minimum and maximum would give (-0.5, ., -0.5) and (10.5, ., 10.5): points no mesh has.
        Assert.Equal(9.5f, new Vector2(close.X, close.Z).Length(), 3);
        // Points lie on the line from the centre through the cube, not at its corners: 10 + 0.5 =
        // 10.5, whereas a corner would be about 10.512 away and fail at three decimals.
        Assert.Equal(10.5f, new Vector2(far.X, far.Z).Length(), 3);
        // Radius 10 lies between the nearest point at 9.5 and the farthest at 10.5, hence mixed.
        Assert.Equal(CorruptionState.Mixed, corruptible.GetCorruptionStateByRadius(10f));
    }

    [Fact]
    public void A_mesh_on_the_centre_and_huge_distances_give_finite_points()
    {
        var root = new SceneObject("on centre");
        var corruptible = root.AddComponent<Corruptible>();
        root.AddComponent<MeshRenderer>().Shape = PrimitiveShape.Cube;
        // The mesh sits exactly on the zone's centre, so the direction between them has no length
        // and normalising it would divide by zero. Coordinates of 1e30 would also overflow a float
        // once squared.
        root.Transform.Position = new Vector3(1e30f, 0f, 1e30f);
        corruptible.CalculateCorruptionPoints(new Vector3(1e30f, 0f, 1e30f));
        Assert.True(float.IsFinite(corruptible.GetFurthestPointFromCenter().X), "a mesh on the zone centre gave a non-finite point");
        // The gap is 6e38, beyond the largest float of about 3.4e38, so an infinite result is
        // accepted here but NaN is not.
        root.Transform.Position = new Vector3(3e38f, 0f, 0f);
        corruptible.CalculateCorruptionPoints(new Vector3(-3e38f, 0f, 0f));
        Assert.False(float.IsNaN(corruptible.GetFurthestPointFromCenter().X), "a far point beyond the largest float turned into NaN");
    }

    [Fact]
    public void Setting_mixed_twice_announces_once_and_a_state_without_meshes_stays_neutral()
    {
        var wall = Wall(Vector3.Zero);
        var heard = new List<CorruptionState>();
        wall.onCorruptionStateChanged += heard.Add;
        wall.SetCorruptionState(CorruptionState.Mixed);
        // Repeating the current state must raise no event, so listeners can treat each call as a
        // real change.
        wall.SetCorruptionState(CorruptionState.Mixed);
        Assert.Equal([CorruptionState.Mixed], heard);

        var empty = new SceneObject("nothing").AddComponent<Corruptible>();
        // Without a renderer there are no points to measure, and even a radius of 1000 must leave
        // the object neutral.
        empty.UpdateCorruptionState(Vector3.Zero, 1000f);
        Assert.Equal(CorruptionState.Neutral, empty.State);
    }

    [Fact]
    public void An_object_at_a_zones_edge_does_not_flicker_as_the_radius_wavers()
    {
        var wall = Wall(Vector3.Zero, hysteresis: 0.3f);
        var changes = 0;
        wall.onCorruptionStateChanged += _ => changes++;
        for (var i = 0; i < 20; i++)
        {
            // The radius crosses the nearest point at 8 on each pass: 8.05 turns the wall mixed,
            // and 7.95 would turn it back if there were no margin.
            wall.UpdateCorruptionState(Vector3.Zero, i % 2 == 0 ? 8.05f : 7.95f);
        }

        // Neutral at first, then mixed once the nearest point came inside; never back and forth.
        Assert.Equal(1, changes);
        Assert.Equal(CorruptionState.Mixed, wall.State);
        // Leaving takes more than the 0.3 margin: 8 − 0.3 = 7.7, and 7.6 lies below that, so the
        // wall turns neutral again.
        wall.UpdateCorruptionState(Vector3.Zero, 7.6f);
        Assert.Equal(CorruptionState.Neutral, wall.State);
    }

    [Fact]
    public void Moving_only_the_enemy_zone_sends_only_the_enemy_values()
    {
        var debug = new SceneObject("zones").AddComponent<CorruptionDebug>();
        debug.playerZone = new SceneObject("p");
        debug.enemyZone = new SceneObject("e");
        debug.playerZone.Transform.Position = new Vector3(1f, 0f, 2f);
        // The zone's horizontal scale is used as the radius itself, not as a diameter: a scale of
        // 5 arrives as radius 5.
        debug.playerZone.Transform.LocalScale = new Vector3(5f, 1f, 5f);
        debug.enemyZone.Transform.Position = new Vector3(9f, 0f, 9f);
        _engine.Tick(0.02);
        Assert.Equal(5f, CorruptionManager.playerRadius);
        // A marker no zone would send. It is still there after the next tick, which shows that the
        // unmoved player zone was not sent again.
        CorruptionManager.playerRadius = -1f;
        debug.enemyZone.Transform.Position = new Vector3(20f, 0f, 30f);
        debug.enemyZone.Transform.LocalScale = new Vector3(7f, 1f, 7f);
        _engine.Tick(0.02);
        Assert.Equal(-1f, CorruptionManager.playerRadius);
        Assert.Equal(7f, CorruptionManager.enemyRadius);
        // The centre travels to the shader as four numbers, with the last one zero.
        Assert.Equal(new Vector4(20f, 0f, 30f, 0f), ShaderGlobals.GetVector(CorruptionManager.EnemyCenterName));
        Assert.Equal(7f, ShaderGlobals.GetFloat(CorruptionManager.EnemyRadiusName));
    }
}

/// <summary>
/// Runs the whole game on the shipped content with autoplay on. It is one long scenario in which
/// later checks build on the zones having reached full size, so the order of the steps matters.
/// </summary>
public sealed class CorruptionZonesInPlayTests
{
    [Fact]
    public void Both_zones_grow_from_their_cauldrons_shrink_with_damage_and_corrupt_the_nearby_forest()
    {
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), MinLoadingTime = 0f, Autoplay = true });
        host.RunUntilReady();
        var zones = CorruptionZones.Current;
        Assert.NotNull(zones);
        host.RunSeconds(0.5);
        var early = CorruptionManager.playerRadius;
        // Half a second in, the zone must have started but not passed half its full size, which
        // rules out a radius that jumps straight to the maximum.
        Assert.InRange(early, 0.01f, zones.maxRadius * 0.5f);
        host.RunSeconds(12);
        Assert.Equal(zones.maxRadius, CorruptionManager.playerRadius, 2);
        Assert.Equal(zones.maxRadius, CorruptionManager.enemyRadius, 2);
        Assert.Equal(new Vector3(30f, 0f, 20f), CorruptionManager.playerCenter);
        Assert.Equal(new Vector3(30f, 0f, 100f), CorruptionManager.enemyCenter);
        Assert.Equal(zones.maxRadius, ShaderGlobals.GetFloat(CorruptionManager.PlayerRadiusName), 2);

        // The forest beside the player's base is swallowed and blighted; the one by the enemy's is not.
        Assert.True(zones.CountIn(CorruptionState.Corrupted) > 0, "no corruptible was corrupted");
        Assert.True(zones.CountIn(CorruptionState.Neutral) > 0, "every corruptible was corrupted");
        Assert.Equal(0, zones.CountIn(CorruptionState.Invalid));
        foreach (var corruptible in zones.Corruptibles)
        {
            var switcher = corruptible.GetComponent<FactionObjectSwitcher>()!;
            var corrupted = corruptible.State == CorruptionState.Corrupted;
            Assert.Equal(corrupted, switcher.playerObj!.ActiveSelf);
            // z = 60 is halfway between the cauldrons at 20 and 100. The enemy's zone is at full
            // size too, yet scenery on its side must not be corrupted: the player's zone alone
            // decides the blight.
            Assert.Equal(corruptible.Transform.Position.Z < 60f, corrupted);
        }

        var enemy = new List<CauldronUnit>();
        SceneObject.FindAllOfKind(enemy);
        // The player walking into the enemy's ground starts the mixer's corruption echo, once.
        var played = GameSetup.AudioHeard.EffectsPlayed.GetValueOrDefault("enterExit");
        // Both positions are inside the enemy's zone, so the second call is a step within it and
        // must not play the sound again. The count was read beforehand because it adds up over the
        // run.
        zones.TrackPlayer(new Vector3(30f, 0f, 95f));
        zones.TrackPlayer(new Vector3(30f, 0f, 96f));
        Assert.Equal(Faction.Enemy, zones.PlayerInside);
        Assert.Equal(played + 1, GameSetup.AudioHeard.EffectsPlayed.GetValueOrDefault("enterExit"));
        // Back under the follow camera's target (the scout at the player's base) on the next frame.
        var left = new List<Faction>();
        Action<Faction> onLeft = left.Add;
        CorruptionZones.PlayerLeftCorruption += onLeft;
        host.RunSeconds(0.1);
        // The event is static, so the handler is removed at once and does not outlive this host.
        CorruptionZones.PlayerLeftCorruption -= onLeft;
        Assert.Equal([Faction.Enemy], left);
        Assert.Equal(Faction.Player, zones.PlayerInside);

        // Single also fails if the level holds more than one cauldron of team 1.
        var cauldron = enemy.Single(c => c.Team == 1);
        cauldron.ModifyHealth(-cauldron.Health / 2f);
        // The radius does not drop the moment health is lost, so the zone gets six seconds to
        // shrink before it is measured.
        host.RunSeconds(6);
        Assert.True(CorruptionManager.enemyRadius < zones.maxRadius * 0.9f, $"the enemy's zone stayed at {CorruptionManager.enemyRadius} after its cauldron lost half its health");
        Assert.Equal(zones.maxRadius, CorruptionManager.playerRadius, 2);
    }
}

/// <summary>
/// Works without a level or cauldrons: one CorruptionZones component is placed in an empty scene
/// and given player positions directly.
/// </summary>
public sealed class CorruptionZonePlayerTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_player_entering_and_leaving_a_zone_is_announced_once_each_way()
    {
        var zones = new SceneObject("zones").AddComponent<CorruptionZones>();
        zones.PlayerZone!.Transform.Position = new Vector3(0f, 0f, 0f);
        var heard = new List<string>();
        Action<Faction> entered = f => heard.Add("in " + f);
        Action<Faction> left = f => heard.Add("out " + f);
        CorruptionZones.PlayerEnteredCorruption += entered;
        CorruptionZones.PlayerLeftCorruption += left;
        // The finally block unsubscribes even when the assertion fails; both events are static and
        // would otherwise keep calling these handlers in later tests.
        try
        {
            // No cauldrons: the radius is set by hand through the tracker's own zone radius.
            typeof(CorruptionZones).GetProperty(nameof(CorruptionZones.PlayerRadius))!.SetValue(zones, 10f);
            // With a radius of 10, the step to 9.9 enters. 10.1 and 10.2 are outside but too close
            // to the border to count as leaving, and 11 finally does, so leaving needs a margin of
            // more than 0.2 and less than 1.
            foreach (var x in new[] { 12f, 9.9f, 10.1f, 9.9f, 10.2f, 11f })
            {
                zones.TrackPlayer(new Vector3(x, 0f, 0f));
            }

            Assert.Equal(["in Player", "out Player"], heard);
        }
        finally
        {
            CorruptionZones.PlayerEnteredCorruption -= entered;
            CorruptionZones.PlayerLeftCorruption -= left;
        }
    }
}
