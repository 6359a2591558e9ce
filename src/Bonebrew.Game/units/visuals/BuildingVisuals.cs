/*
 * Assembles building templates from primitive shapes on a root object the caller supplies. Each
 * public method makes one child transform per damage stage, least damaged first, and has a private
 * helper draw the pot or tower frame with parameters that worsen from stage to stage; the wreck is
 * laid out separately. Shapes in a team colour are also registered with the body as they are made.
 * The stages exist side by side, so each method selects the first one near its end, then completes
 * the team setup. Placement uses no randomness, so the same arguments give the same layout.
 */
using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>The buildings: both cauldrons and the watchtower, each with intact, damaged, broken and destroyed stages.</summary>
internal static class BuildingVisuals
{
    private static readonly Color s_playerBrew = new(0.5f, 0.95f, 0.35f);
    private static readonly Color s_enemyBrew = new(0.95f, 0.4f, 0.25f);

    /// <summary>A three-legged iron pot of glowing brew with a handle on either side.</summary>
    public static void Cauldron(SceneObject root, int team)
    {
        var body = root.AddComponent<UnitBody>();
        root.AddComponent<Animator>();
        root.AddComponent<UnitHitFlash>();
        var stages = root.AddComponent<BuildingStages>();
        // Two brews only: any team other than the player's gets the enemy colour.
        var brew = team == TeamId.Player ? s_playerBrew : s_enemyBrew;

        // The order of the Stage calls is the order of damage, because BuildingStages picks by
        // index. With four stages the index is ⌊(1 − health ÷ max) × 3⌋: half health gives ⌊1.5⌋ =
        // 1, the damaged pot, and the destroyed stage is reached only when no health is left.
        var intact = Stage(root, stages, "Intact");
        Pot(body, intact, team, brew, 0.1f, tilt: 0f, brewLevel: 1f);

        var damaged = Stage(root, stages, "Damaged");
        Pot(body, damaged, team, brew, 0.1f, tilt: 7f, brewLevel: 0.7f);
        UnitParts.Shape(damaged, PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(1.2f, 1.4f, -1.55f), new Vector3(0.6f, 0.9f, 0.2f), MathX.Euler(0, 40f, 15f), "Crack");
        UnitParts.Shape(damaged, PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(-1.5f, 1.0f, -1.1f), new Vector3(0.4f, 0.7f, 0.2f), MathX.Euler(0, -50f, -20f), "Crack");

        var broken = Stage(root, stages, "Broken");
        Pot(body, broken, team, brew, 0.05f, tilt: 15f, brewLevel: 0.35f);
        UnitParts.Shape(broken, PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(1.3f, 1.2f, -1.5f), new Vector3(0.9f, 1.5f, 0.25f), MathX.Euler(0, 40f, 25f), "Crack");
        UnitParts.Shape(broken, PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(-1.6f, 0.9f, -0.9f), new Vector3(0.7f, 1.2f, 0.25f), MathX.Euler(0, -50f, -30f), "Crack");
        UnitParts.Shape(broken, PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(0.2f, 1.6f, 1.9f), new Vector3(1f, 0.8f, 0.25f), MathX.Euler(0, 5f, 40f), "Crack");
        UnitParts.Glow(broken, PrimitiveShape.Cylinder, brew, new Vector3(2.6f, 0.03f, -0.8f), new Vector3(1.6f, 0.05f, 1.2f), "Leak");

        var destroyed = Stage(root, stages, "Destroyed");
        var tipped = UnitParts.Pivot(destroyed, new Vector3(0, 0, 0), "Tipped");
        // Rolled 80 degrees, the pot lies nearly on its side and its 4-unit width stands almost
        // upright, reaching about 2 below the centre. The pivot is therefore lifted to 1.9, or
        // half the pot would be under the ground.
        tipped.LocalRotation = MathX.Euler(0, 0, 80f);
        tipped.LocalPosition = new Vector3(0.8f, 1.9f, 0);
        UnitParts.Shape(tipped, PrimitiveShape.Cylinder, TeamPalette.Soot, Vector3.Zero, new Vector3(4f, 2.4f, 4f), Quaternion.Identity, "Pot");
        UnitParts.Glow(destroyed, PrimitiveShape.Cylinder, brew, new Vector3(-2.4f, 0.03f, 0.3f), new Vector3(3.2f, 0.05f, 2.4f), "Spill");
        for (var i = 0; i < 3; i++)
        {
            // The legs lie at 30, 150 and 270 degrees and 2.6 from the centre, against 1.7 on a
            // standing pot, so they read as thrown clear of it.
            var angle = ((i * 120f) + 30f) * MathX.Deg2Rad;
            var leg = UnitParts.Shape(destroyed, PrimitiveShape.Cube, TeamPalette.For(team, TeamPart.Secondary), new Vector3(MathF.Sin(angle) * 2.6f, 0.2f, MathF.Cos(angle) * 2.6f), new Vector3(0.5f, 0.4f, 0.5f), MathX.Euler(0, i * 50f, 70f), "Leg");
            body.AddTeamPart(leg, TeamPart.Secondary);
        }

        // The bones hang on the root, not on a stage or a tilted pot, so they keep their places
        // whichever stage is shown.
        body.SetBone(UnitBone.Root, root.Transform);
        body.SetBone(UnitBone.Chest, UnitParts.Pivot(root.Transform, new Vector3(0, 1.3f, 0), "Chest"));
        body.SetBone(UnitBone.Head, UnitParts.Pivot(root.Transform, new Vector3(0, 2.5f, 0), "Rim"));
        body.SetBone(UnitBone.HandLeft, UnitParts.Pivot(root.Transform, new Vector3(-2.2f, 2f, 0), "HandleLeft"));
        body.SetBone(UnitBone.HandRight, UnitParts.Pivot(root.Transform, new Vector3(2.2f, 2f, 0), "HandleRight"));
        body.SetBone(UnitBone.Overhead, UnitParts.Pivot(root.Transform, new Vector3(0, 4.2f, 0), "Overhead"));
        // AddStage hides nothing; this call leaves only the intact stage active. It must come
        // after the last Stage call, since a stage added later would not be switched off.
        stages.SetStage(0);
        body.SetTeam(team);
    }

    /// <summary>A wooden tower on four legs under a pointed roof, a hooded archer on its platform.</summary>
    public static void Watchtower(SceneObject root, int team)
    {
        const float Platform = 4.2f;
        // The platform slab is 0.2 thick and centred on Platform, so its top is at 4.3; the extra
        // 0.15 puts the archer's feet at 4.35, just clear of it.
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Lift = Platform + 0.15f });
        PlayerUnitVisuals.Hood(rig, 0.55f);
        PlayerUnitVisuals.Bow(rig, TeamPalette.DarkWood);
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Shoot", 45f, 0.5f);
        var stages = root.AddComponent<BuildingStages>();
        // The archer belongs to no stage, so one figure serves all of them and is hidden only in
        // the last, where no platform remains.
        stages.AddAliveOnly(rig.Pose.SceneObject);

        var intact = Stage(root, stages, "Intact");
        Tower(rig.Body, intact, team, Platform, lean: 0f, roof: true);

        var damaged = Stage(root, stages, "Damaged");
        Tower(rig.Body, damaged, team, Platform, lean: 4f, roof: false);
        UnitParts.Shape(damaged, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(1.3f, 0.15f, 1.4f), new Vector3(1.4f, 0.2f, 0.3f), MathX.Euler(0, 35f, 0), "FallenPlank");

        var broken = Stage(root, stages, "Broken");
        Tower(rig.Body, broken, team, Platform, lean: 11f, roof: false);
        for (var i = 0; i < 3; i++)
        {
            UnitParts.Shape(broken, PrimitiveShape.Cube, i % 2 == 0 ? TeamPalette.Wood : TeamPalette.DarkWood, new Vector3(-1.6f + (i * 1.1f), 0.12f, -1.7f + (i * 0.4f)), new Vector3(1.8f, 0.18f, 0.3f), MathX.Euler(0, 20f + (i * 55f), 0), "FallenPlank");
        }

        var destroyed = Stage(root, stages, "Destroyed");
        for (var i = 0; i < 7; i++)
        {
            // Seven steps of 51 degrees come to just under a full turn, so the planks spread all
            // round. The remainder keeps the radius between 0.4 and 1.7: plank 3 lies at 1.51 and
            // plank 4 wraps back to 0.58. Heights cycle through 0.12, 0.24 and 0.36 to stack the
            // heap.
            var angle = i * 51f;
            var r = 0.4f + ((i * 0.37f) % 1.3f);
            var at = new Vector3(MathF.Sin(angle * MathX.Deg2Rad) * r, 0.12f + ((i % 3) * 0.12f), MathF.Cos(angle * MathX.Deg2Rad) * r);
            UnitParts.Shape(destroyed, PrimitiveShape.Cube, i % 2 == 0 ? TeamPalette.Wood : TeamPalette.DarkWood, at, new Vector3(2.2f, 0.18f, 0.3f), MathX.Euler(0, angle * 1.7f, (i % 3) * 8f), "Plank");
        }

        var flag = UnitParts.Shape(destroyed, PrimitiveShape.Cube, TeamPalette.For(team, TeamPart.Primary), new Vector3(-0.6f, 0.1f, 0.8f), new Vector3(0.9f, 0.04f, 0.6f), MathX.Euler(0, 20f, 0), "TornBanner");
        rig.Body.AddTeamPart(flag, TeamPart.Primary);
        stages.SetStage(0);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>
    /// Makes an empty stage at the root's origin and appends it as the next, more damaged one. It
    /// stays as created until SetStage runs.
    /// </summary>
    private static Transform Stage(SceneObject root, BuildingStages stages, string name)
    {
        var stage = UnitParts.Pivot(root.Transform, Vector3.Zero, name);
        stages.AddStage(stage.SceneObject);
        return stage;
    }

    /// <summary>
    /// Draws a standing pot for one stage. Everything hangs on a pivot at ground level, so tilt
    /// (degrees, with half as much sideways) leans belly, brew, handles and legs together. The rim
    /// value adds to the band's height, and brewLevel runs from 0 to 1 for full.
    /// </summary>
    private static void Pot(UnitBody body, Transform stage, int team, Color brew, float rim, float tilt, float brewLevel)
    {
        var pot = UnitParts.Pivot(stage, Vector3.Zero, "Pot");
        pot.LocalRotation = MathX.Euler(tilt, 0, tilt * 0.5f);
        UnitParts.Shape(pot, PrimitiveShape.Cylinder, TeamPalette.Soot, new Vector3(0, 1.25f, 0), new Vector3(4f, 2.3f, 4f), Quaternion.Identity, "Belly");
        // The rim stands a little above the belly's top, so the two tops never share a depth and flicker.
        var band = UnitParts.Shape(pot, PrimitiveShape.Cylinder, TeamPalette.For(team, TeamPart.Secondary), new Vector3(0, 2.31f, 0), new Vector3(4.2f, 0.14f + rim, 4.2f), Quaternion.Identity, "Rim");
        body.AddTeamPart(band, TeamPart.Secondary);
        // A full pot has its brew at 2.45, just over the rim; a level of 0.7 puts it at 2.165.
        UnitParts.Glow(pot, PrimitiveShape.Cylinder, brew, new Vector3(0, 1.5f + (0.95f * brewLevel), 0), new Vector3(3.5f, 0.1f, 3.5f), "Brew");
        // The bubbles sit at fixed heights near 2.6, which suits only a full pot's surface, so
        // lower levels leave them out.
        if (brewLevel >= 1f)
        {
            UnitParts.Glow(pot, PrimitiveShape.Sphere, brew, new Vector3(0.6f, 2.6f, 0.4f), new Vector3(0.5f), "Bubble");
            UnitParts.Glow(pot, PrimitiveShape.Sphere, brew, new Vector3(-0.7f, 2.58f, -0.3f), new Vector3(0.35f), "Bubble");
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var handle = UnitParts.Shape(pot, PrimitiveShape.Cube, TeamPalette.For(team, TeamPart.Secondary), new Vector3(side * 2.15f, 2f, 0), new Vector3(0.25f, 0.6f, 0.8f), Quaternion.Identity, "Handle");
            body.AddTeamPart(handle, TeamPart.Secondary);
        }

        for (var i = 0; i < 3; i++)
        {
            var angle = i * 120f * MathX.Deg2Rad;
            // On a tilted pot the second leg, at 120 degrees, is squashed from 0.5 to 0.2 high, as
            // if it had given way.
            var leg = UnitParts.Shape(pot, PrimitiveShape.Cube, TeamPalette.For(team, TeamPart.Secondary), new Vector3(MathF.Sin(angle) * 1.7f, 0.2f, MathF.Cos(angle) * 1.7f), new Vector3(0.5f, tilt > 0f && i == 1 ? 0.2f : 0.5f, 0.5f), Quaternion.Identity, "Leg");
            body.AddTeamPart(leg, TeamPart.Secondary);
        }
    }

    /// <summary>
    /// Draws the tower frame for one stage, turned about the ground centre by lean degrees on both
    /// the x and z axes. The archer is not part of the frame, so a change of lean does not move
    /// him, while a change of platform height must be matched by his lift.
    /// </summary>
    private static void Tower(UnitBody body, Transform stage, int team, float platform, float lean, bool roof)
    {
        var frame = UnitParts.Pivot(stage, Vector3.Zero, "Frame");
        frame.LocalRotation = MathX.Euler(lean, 0, lean);
        for (var i = 0; i < 4; i++)
        {
            // The two bits of i pick the corner: 0 to 3 give (-1,-1), (1,-1), (-1,1) and (1,1).
            // Posts taper inwards from 1.2 to 0.95, and in a leaning tower the last one stops 0.5
            // short of the platform.
            var x = (i % 2 == 0) ? -1f : 1f;
            var z = (i < 2) ? -1f : 1f;
            var top = platform + (lean > 0f && i == 3 ? -0.5f : 0f);
            UnitParts.Rod(frame, PrimitiveShape.Cylinder, TeamPalette.Wood, new Vector3(x * 1.2f, 0, z * 1.2f), new Vector3(x * 0.95f, top, z * 0.95f), 0.22f, "Post");
        }

        UnitParts.Rod(frame, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(-1.1f, 1.2f, -1.1f), new Vector3(1f, 3f, -1f), 0.1f, "Brace");
        UnitParts.Rod(frame, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(1.1f, 1.2f, 1.1f), new Vector3(-1f, 3f, 1f), 0.1f, "Brace");
        UnitParts.Shape(frame, PrimitiveShape.Cube, TeamPalette.Wood, new Vector3(0, platform, 0), new Vector3(2.4f, 0.2f, 2.4f), Quaternion.Identity, "Platform");
        UnitParts.Shape(frame, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(0, platform + 0.45f, 1.15f), new Vector3(2.4f, 0.7f, 0.1f), Quaternion.Identity, "Parapet");
        UnitParts.Shape(frame, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(-1.15f, platform + 0.45f, 0), new Vector3(0.1f, 0.7f, 2.4f), Quaternion.Identity, "Parapet");
        UnitParts.Shape(frame, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(1.15f, platform + 0.45f, 0), new Vector3(0.1f, 0.7f, 2.4f), Quaternion.Identity, "Parapet");
        // The platform's front edge is at 1.2, so at 1.22 the thin banner hangs just in front of
        // it instead of inside.
        var banner = UnitParts.Shape(frame, PrimitiveShape.Cube, TeamPalette.For(team, TeamPart.Primary), new Vector3(0, platform - 0.6f, 1.22f), new Vector3(0.8f, 1f, 0.04f), Quaternion.Identity, "Banner");
        body.AddTeamPart(banner, TeamPart.Primary);
        if (roof)
        {
            // Both roof posts stand at the back, the side without a parapet, which leaves the
            // front open for the archer.
            for (var i = 0; i < 2; i++)
            {
                var x = i == 0 ? -1.05f : 1.05f;
                UnitParts.Rod(frame, PrimitiveShape.Cylinder, TeamPalette.Wood, new Vector3(x, platform, -1.05f), new Vector3(x, platform + 2.3f, -1.05f), 0.12f, "RoofPost");
            }

            var cap = UnitParts.Shape(frame, PrimitiveShape.Cone, TeamPalette.For(team, TeamPart.Primary), new Vector3(0, platform + 2.75f, -0.3f), new Vector3(3f, 1f, 3f), Quaternion.Identity, "Roof");
            body.AddTeamPart(cap, TeamPart.Primary);
        }
    }
}
