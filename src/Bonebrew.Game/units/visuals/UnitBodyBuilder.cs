/*
 * Builds the humanoid that the unit kinds start from and wires the motions that move it. Build
 * creates the pose pivot under the root, adds shapes and pivots below it, names the bones on
 * UnitBody, attaches the motion components and returns the rig. The caller then adds its gear, may
 * call AddSwing for further attacks, and ends with Finish, which applies the team's colours. Scale
 * and lift belong to the pose, so the root stays an unscaled point that the game can move.
 */
using Bonebrew.Engine.Animation;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>
/// Builds the common humanoid: legs or a robe, torso, head, two arms on shoulder pivots, the bones,
/// the animator and the motions that read its parameters (walk bob on "Walk_Run", attack swing on
/// "Hit", cast raise on "Cast", death fall on "Dead" and "Death", hit flash on "Take_Damage").
/// </summary>
public static class UnitBodyBuilder
{
    /// <summary>
    /// Measured in the pose's space before scaling. ArmLength is used both for the arm's pivots and
    /// for the computed hand positions in Build, so both follow a change here.
    /// </summary>
    private const float ShoulderHeight = 1.35f;
    private const float ArmLength = 0.6f;

    /// <summary>Builds the body on <paramref name="root"/> tinted for <paramref name="team"/>.</summary>
    public static BodyRig Build(SceneObject root, int team, in BodyStyle style)
    {
        var body = root.AddComponent<UnitBody>();
        root.AddComponent<Animator>();
        // The motions for walking and falling move this child and not the root, which keeps
        // animation apart from the unit's position in the world.
        var pose = UnitParts.Pivot(root.Transform, new Vector3(0, style.Lift, 0), "Pose");
        pose.LocalScale = new Vector3(style.Scale);
        var rig = new BodyRig(root, body, pose, team);
        var bulk = style.Bulk;
        // Skeletal limbs are 0.1 thick whatever the bulk; others grow with it, so a bulk of 1.3
        // gives 0.26.
        var limb = style.Skeletal ? 0.1f : 0.2f * bulk;

        if (style.Robe)
        {
            rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cone, new Vector3(0, 0.62f, 0), new Vector3(0.85f * bulk, 1.3f, 0.75f * bulk), "Robe");
            rig.Part(PrimitiveShape.Cylinder, style.Legs, new Vector3(0, 0.04f, 0), new Vector3(0.72f * bulk, 0.08f, 0.64f * bulk), "Hem");
        }
        else
        {
            var legX = 0.14f * bulk;
            rig.Part(PrimitiveShape.Cube, style.Skeletal ? style.Skin : style.Legs, new Vector3(-legX, 0.36f, 0), new Vector3(limb, 0.72f, limb * 1.1f), "LegLeft");
            rig.Part(PrimitiveShape.Cube, style.Skeletal ? style.Skin : style.Legs, new Vector3(legX, 0.36f, 0), new Vector3(limb, 0.72f, limb * 1.1f), "LegRight");
            rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(-legX, 0.04f, 0.05f), new Vector3(limb * 1.2f, 0.08f, limb * 1.6f), "FootLeft");
            rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(legX, 0.04f, 0.05f), new Vector3(limb * 1.2f, 0.08f, limb * 1.6f), "FootRight");
        }

        if (style.Skeletal)
        {
            rig.Part(PrimitiveShape.Cube, style.Skin, new Vector3(0, 1.06f, 0), new Vector3(0.1f, 0.66f, 0.1f), "Spine");
            for (var i = 0; i < 3; i++)
            {
                // Steps down and narrows: heights 1.3, 1.15 and 1.0 with widths 0.46, 0.40 and
                // 0.34.
                rig.Part(PrimitiveShape.Cube, style.Skin, new Vector3(0, 1.3f - (i * 0.15f), 0.04f), new Vector3(0.46f - (i * 0.06f), 0.06f, 0.26f), "Rib");
            }

            rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 0.76f, 0), new Vector3(0.42f, 0.16f, 0.28f), "Loincloth");
        }
        else
        {
            var torsoScale = new Vector3(0.58f * bulk, 0.66f, 0.34f * bulk);
            if (style.BareTorso is { } bare)
            {
                rig.Part(PrimitiveShape.Cube, bare, new Vector3(0, 1.06f, 0), torsoScale, "Torso");
            }
            else
            {
                rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 1.06f, 0), torsoScale, "Torso");
            }

            rig.Part(PrimitiveShape.Cube, TeamPalette.Leather, new Vector3(0, 0.76f, 0), new Vector3(0.6f * bulk, 0.08f, 0.36f * bulk), "Belt");
        }

        rig.Part(PrimitiveShape.Sphere, style.Skin, new Vector3(0, 1.6f, 0), new Vector3(0.36f, 0.38f, 0.36f), "Head");
        rig.Head = UnitParts.Pivot(pose, new Vector3(0, 1.6f, 0), "HeadBone");
        rig.HeadTop = 1.8f;

        // Half the torso's width plus half a limb, so the arm hangs beside the torso and not
        // inside it. A bulk of 1.3 gives 0.377 + 0.13 = 0.507.
        var shoulderX = (0.29f * bulk) + (limb * 0.5f);
        rig.ShoulderLeft = UnitParts.Pivot(pose, new Vector3(-shoulderX, ShoulderHeight, 0), "ShoulderLeft");
        rig.ShoulderRight = UnitParts.Pivot(pose, new Vector3(shoulderX, ShoulderHeight, 0), "ShoulderRight");
        rig.SwingLeft = Arm(rig.ShoulderLeft, style, limb, "Left", out var handLeft);
        rig.SwingRight = Arm(rig.ShoulderRight, style, limb, "Right", out var handRight);
        rig.HandLeft = handLeft;
        rig.HandRight = handRight;
        var pitch = style.ArmPitch * MathX.Deg2Rad;
        // Works out where the resting hand lies in the pose's space, since the hand pivot's own
        // local position is relative to the tilted swing pivot. It must match the rotation set in
        // Arm, or held gear would float off the hand. A pitch of 30 gives (0, -0.52, 0.3) from the
        // shoulder.
        var reach = new Vector3(0, -ArmLength * MathF.Cos(pitch), ArmLength * MathF.Sin(pitch));
        rig.HandLeftAt = rig.ShoulderLeft.LocalPosition + reach;
        rig.HandRightAt = rig.ShoulderRight.LocalPosition + reach;

        var chest = UnitParts.Pivot(pose, new Vector3(0, 1.1f, 0), "Chest");
        // Hangs from the root, so a health bar there ignores the bob and the fall. The pose's
        // scale doesn't reach it either and is multiplied in by hand: without lift, a scale of
        // 1.45 gives 2.32 + 1 = 3.32.
        var overhead = UnitParts.Pivot(root.Transform, new Vector3(0, style.Lift + (1.6f * style.Scale) + 1f, 0), "Overhead");
        body.SetBone(UnitBone.Root, root.Transform);
        body.SetBone(UnitBone.Chest, chest);
        body.SetBone(UnitBone.Head, rig.Head);
        body.SetBone(UnitBone.HandLeft, handLeft);
        body.SetBone(UnitBone.HandRight, handRight);
        body.SetBone(UnitBone.Overhead, overhead);

        var bob = root.AddComponent<WalkBobMotion>();
        bob.Target = pose;
        var fall = root.AddComponent<DeathFallMotion>();
        fall.Target = pose;
        var swing = root.AddComponent<AttackSwingMotion>();
        swing.Target = rig.SwingRight;
        var cast = root.AddComponent<CastRaiseMotion>();
        // Casting turns the shoulders while attacks turn the swing pivots below them, so the two
        // motions don't write to the same transform.
        cast.Left = rig.ShoulderLeft;
        cast.Right = rig.ShoulderRight;
        root.AddComponent<UnitHitFlash>();
        return rig;
    }

    /// <summary>Adds a swing of the <paramref name="pivot"/> started by <paramref name="trigger"/> ("Hit", "Shoot", "Mine").</summary>
    public static AttackSwingMotion AddSwing(BodyRig rig, Transform pivot, string trigger, float angle, float duration = 0.4f)
    {
        // Adds another component each time and replaces none, so one body can hold several swings,
        // each with its own trigger.
        var swing = rig.Root.AddComponent<AttackSwingMotion>();
        swing.Target = pivot;
        swing.TriggerParameter = trigger;
        swing.Angle = angle;
        swing.Duration = duration;
        return swing;
    }

    /// <summary>Finishes a body: tints it for its team.</summary>
    public static void Finish(BodyRig rig) => rig.Body.SetTeam(rig.Team);

    // Shoulder → swing pivot (pitched forward at rest) → the arm's shape and the hand bone.
    private static Transform Arm(Transform shoulder, in BodyStyle style, float limb, string side, out Transform hand)
    {
        var swing = UnitParts.Pivot(shoulder, Vector3.Zero, "Swing" + side);
        swing.LocalRotation = MathX.AngleAxis(-style.ArmPitch, MathX.Right);
        // Bone arms win over sleeves: a style both skeletal and robed gets skin-coloured arms, and
        // leather is used for a robe alone.
        var color = style.Skeletal ? style.Skin : style.Robe ? TeamPalette.Leather : style.Skin;
        // Centred half an arm below the pivot, so the arm's top sits at the shoulder and its end
        // meets the hand pivot.
        UnitParts.Shape(swing, PrimitiveShape.Cube, color, new Vector3(0, -ArmLength * 0.5f, 0), new Vector3(limb * 0.85f, ArmLength, limb * 0.85f), Quaternion.Identity, "Arm" + side);
        hand = UnitParts.Pivot(swing, new Vector3(0, -ArmLength, 0), "Hand" + side);
        return swing;
    }
}
