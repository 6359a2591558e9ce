/*
 * Assembles the bodies of the player's unit kinds from primitive shapes, one public method per
 * kind. Each of those methods takes the same path: UnitBodyBuilder.Build makes the humanoid and
 * returns a rig, the method adds gear and sometimes motions to it, and UnitBodyBuilder.Finish
 * tints the result. Finish has to stay last, because it paints the team parts recorded so far; a
 * part added later would miss the tint until the next UnitBody.SetTeam. Offsets are in the space
 * of the rig's pose, x to the unit's right, y up and z forward, and ignore BodyStyle.Scale, which
 * the pose applies. The internal helpers each add one piece of gear and need a rig that Build has
 * filled in.
 */
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>The player's undead kinds, each with its own silhouette.</summary>
internal static class PlayerUnitVisuals
{
    /// <summary>
    /// The same colour that TeamPart.Secondary gives the player's team. Parts painted with this
    /// field stay bone for any team, while Secondary parts turn to steel on an enemy body.
    /// </summary>
    private static readonly Color s_boneWhite = LevelTemplates.Bone;
    private static readonly Color s_soulGreen = new(0.55f, 1f, 0.45f);
    private static readonly Color s_demonSkin = new(0.42f, 0.12f, 0.16f);
    private static readonly Color s_lantern = new(1f, 0.85f, 0.4f);

    /// <summary>A long pike held upright and leaning forward, a pennant under its tip.</summary>
    public static void Pikeman(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin });
        Helmet(rig, kettle: true);
        var hand = rig.HandRightAt;
        // The pole runs from 0.6 below the hand to 3.2 above it and passes almost exactly through
        // the hand: at hand height the line is about 0.01 behind it. Changing one end alone would
        // move the pole out of the grip.
        var from = hand + new Vector3(0, -0.6f, -0.15f);
        var to = hand + new Vector3(0, 3.2f, 0.75f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, from, to, 0.07f, name: "Pike"));
        var dir = Vector3.Normalize(to - from);
        rig.Hold(rig.HandRight, rig.TeamRod(TeamPart.Secondary, PrimitiveShape.Cone, to, to + (dir * 0.4f), 0.16f, "PikeTip"));
        // Hangs 0.35 back from the pole's end, measured along the slanted pole rather than
        // straight down, so it stays on the pole if the lean changes. The 0.18 sideways shift is
        // just over half its 0.34 width, which puts its inner edge against the pole and lets it
        // fly to the right.
        rig.Hold(rig.HandRight, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, to - (dir * 0.35f) + new Vector3(0.18f, 0, 0), new Vector3(0.34f, 0.26f, 0.03f), "Pennant"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A tall curved bow in the left hand, a hood and a quiver.</summary>
    public static void Archer(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin });
        Hood(rig, 0.55f);
        Bow(rig, TeamPalette.DarkWood);
        Quiver(rig);
        // Build has already put one swing on this arm with its default settings. This adds a
        // second one on the same pivot with its own trigger, so the archer's shot has its own
        // angle and duration.
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Shoot", 45f, 0.5f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Broad and bare-chested, horned, an axe in each hand.</summary>
    public static void Berserker(SceneObject root, int team)
    {
        // BareTorso replaces the team-coloured torso with skin, so the strap below is what carries
        // the primary team colour on this body.
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin, Bulk = 1.3f, BareTorso = TeamPalette.UndeadSkin, ArmPitch = 50f });
        rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 1.08f, 0.01f), new Vector3(0.2f, 0.7f, 0.46f), new Vector3(0, 0, 35f), "Strap");
        // The pair is mirrored by flipping the sign of both x and the z rotation; change the two
        // lines together or the horns come out uneven.
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cone, new Vector3(-0.22f, 1.82f, 0), new Vector3(0.12f, 0.36f, 0.12f), new Vector3(0, 0, 30f), "Horn"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cone, new Vector3(0.22f, 1.82f, 0), new Vector3(0.12f, 0.36f, 0.12f), new Vector3(0, 0, -30f), "Horn"));
        Axe(rig, rig.HandRight, rig.HandRightAt, 1f);
        Axe(rig, rig.HandLeft, rig.HandLeftAt, -1f);
        // The right arm got its swing in Build, so the left needs its own for the second axe to
        // move.
        UnitBodyBuilder.AddSwing(rig, rig.SwingLeft, "Hit", 80f, 0.45f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A tall slab of a shield covering the left side, a short sword.</summary>
    public static void Shieldsman(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin, Bulk = 1.1f });
        Helmet(rig, kettle: false);
        var centre = rig.HandLeftAt + new Vector3(0.12f, 0.12f, 0.16f);
        // The rim is 0.12 wider and taller than the face, which leaves a border of 0.06 on each
        // side. It is also set 0.05 further back: its front lies at z 0.01 from the centre and the
        // face's front at 0.06, so the two surfaces never share a plane and flicker.
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cube, centre + new Vector3(0, 0, -0.03f), new Vector3(0.92f, 1.45f, 0.08f), "ShieldRim"));
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, centre + new Vector3(0, 0, 0.02f), new Vector3(0.8f, 1.33f, 0.08f), "Shield"));
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, centre + new Vector3(0, 0.05f, 0.08f), new Vector3(0.22f, 0.22f, 0.14f), "Boss"));
        Blade(rig, rig.HandRight, rig.HandRightAt, 0.6f, 0.09f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Small and stooped, a pickaxe, a lamp on the cap and a sack on the back.</summary>
    public static void Miner(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin, Scale = 0.85f, Bulk = 1.1f, ArmPitch = 55f });
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Sphere, new Vector3(0, 1.72f, 0), new Vector3(0.4f, 0.26f, 0.4f), "Cap"));
        // A glow takes the pose and a fixed colour instead of a TeamPart, so SetTeam leaves the
        // lamp's colour alone.
        rig.Hold(rig.Head, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, s_lantern, new Vector3(0, 1.76f, 0.2f), new Vector3(0.12f), "Lamp"));
        rig.Part(PrimitiveShape.Sphere, TeamPalette.Leather, new Vector3(0, 1.05f, -0.32f), new Vector3(0.5f, 0.6f, 0.36f), "Sack");
        var hand = rig.HandRightAt;
        var top = hand + new Vector3(0, 0.75f, 0.3f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, hand + new Vector3(0, -0.15f, -0.06f), top, 0.06f, name: "Haft"));
        // At right angles to the haft, whose direction is (0, 0.9, 0.36): the dot product is -0.3
        // × 0.9 + 0.75 × 0.36 = 0. If either end of the haft moves, this vector has to be worked
        // out again to keep the pick square to it.
        var across = Vector3.Normalize(new Vector3(0, -0.3f, 0.75f));
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Iron, top - (across * 0.38f), top + (across * 0.38f), 0.07f, square: true, name: "Pick"));
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Mine", 90f, 0.6f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A robed cultist in a tall pointed hood, carrying a soul lantern.</summary>
    public static void Follower(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin, Scale = 0.9f, Robe = true });
        Hood(rig, 0.8f);
        var hand = rig.HandRightAt;
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Iron, hand, hand + new Vector3(0, -0.25f, 0.05f), 0.03f, name: "Chain"));
        // The centre is 0.35 below the hand and the radius 0.1, so the top of the lantern meets
        // the lower end of the chain at 0.25.
        rig.Hold(rig.HandRight, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, s_soulGreen, hand + new Vector3(0, -0.35f, 0.05f), new Vector3(0.2f), "Lantern"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Bare bones with a rag in the team colour and a notched sword.</summary>
    public static void Skeleton(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = s_boneWhite, Skeletal = true });
        rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(-0.08f, 1.63f, 0.16f), new Vector3(0.08f, 0.07f, 0.06f), "Eye"));
        rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(0.08f, 1.63f, 0.16f), new Vector3(0.08f, 0.07f, 0.06f), "Eye"));
        rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cube, s_boneWhite, new Vector3(0, 1.45f, 0.06f), new Vector3(0.22f, 0.07f, 0.2f), "Jaw"));
        rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0.28f, 1.34f, 0), new Vector3(0.2f, 0.12f, 0.26f), "Rag");
        // Passing a metal makes the blade iron on either team; the loincloth from Build and the
        // rag above show the team instead.
        Blade(rig, rig.HandRight, rig.HandRightAt, 0.7f, 0.08f, TeamPalette.Iron);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A hulking horned demon with bat wings, a tail and claws, its eyes in the team colour.</summary>
    public static void Demon(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = s_demonSkin, Legs = s_demonSkin, BareTorso = s_demonSkin, Scale = 1.45f, Bulk = 1.35f, ArmPitch = 45f });
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cone, new Vector3(-0.16f, 1.86f, 0.02f), new Vector3(0.1f, 0.42f, 0.1f), new Vector3(-20f, 0, 25f), "Horn"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cone, new Vector3(0.16f, 1.86f, 0.02f), new Vector3(0.1f, 0.42f, 0.1f), new Vector3(-20f, 0, -25f), "Horn"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(-0.08f, 1.64f, 0.17f), new Vector3(0.08f, 0.05f, 0.04f), "Eye"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0.08f, 1.64f, 0.17f), new Vector3(0.08f, 0.05f, 0.04f), "Eye"));
        rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 0.78f, 0), new Vector3(0.82f, 0.12f, 0.5f), "Girdle");
        // The wings mirror each other in x, yaw and roll. They are not given to a bone with Hold,
        // so they stay with the body when the arms swing.
        rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(-0.55f, 1.45f, -0.3f), new Vector3(0.9f, 0.75f, 0.04f), new Vector3(0, 30f, 20f), "Wing");
        rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(0.55f, 1.45f, -0.3f), new Vector3(0.9f, 0.75f, 0.04f), new Vector3(0, -30f, -20f), "Wing");
        rig.Rod(s_demonSkin, new Vector3(0, 0.8f, -0.2f), new Vector3(0, 0.3f, -0.9f), 0.08f, name: "Tail");
        rig.Hold(rig.HandRight, rig.Rod(PrimitiveShape.Cone, s_boneWhite, rig.HandRightAt, rig.HandRightAt + new Vector3(0, -0.05f, 0.3f), 0.14f, "Claw"));
        rig.Hold(rig.HandLeft, rig.Rod(PrimitiveShape.Cone, s_boneWhite, rig.HandLeftAt, rig.HandLeftAt + new Vector3(0, -0.05f, 0.3f), 0.14f, "Claw"));
        UnitBodyBuilder.AddSwing(rig, rig.SwingLeft, "Hit", 70f, 0.5f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>
    /// The necromancer: a head taller than the army, robed, with a long cloak in the team colour
    /// and a high collar, a crown of bone spikes, and a tall staff topped with a glowing skull that
    /// swings forward when it casts. Its character body names the bones the game places things at.
    /// </summary>
    public static void Hero(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Skin = TeamPalette.UndeadSkin, Scale = 1.4f, Bulk = 1.1f, Robe = true, ArmPitch = 30f });
        rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 0.82f, -0.27f), new Vector3(0.86f, 1.64f, 0.05f), new Vector3(-9f, 0, 0), "Cloak");
        // Sits 0.03 in front of the cloak with the same tilt and is a little smaller, so the dark
        // lining shows from the front with an edge of team colour around it. The two tilts must
        // stay equal, or one sheet would cut through the other.
        rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(0, 0.8f, -0.24f), new Vector3(0.8f, 1.56f, 0.04f), new Vector3(-9f, 0, 0), "CloakLining");
        rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cube, new Vector3(0, 1.5f, -0.14f), new Vector3(0.62f, 0.3f, 0.06f), new Vector3(-20f, 0, 0), "Collar");
        rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, new Vector3(-0.38f, 1.38f, 0), new Vector3(0.28f, 0.22f, 0.32f), "Pauldron");
        rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, new Vector3(0.38f, 1.38f, 0), new Vector3(0.28f, 0.22f, 0.32f), "Pauldron");
        for (var i = 0; i < 5; i++)
        {
            // Spreads the spikes at -70, -35, 0, 35 and 70 degrees, where 0 points straight ahead.
            // The middle one lands at x 0, z 0.15 and the outer ones at x ±0.14, z 0.05, so the
            // crown covers the front of the head and leaves the back open.
            var angle = (i - 2) * 35f * MathX.Deg2Rad;
            rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cone, s_boneWhite, new Vector3(MathF.Sin(angle) * 0.15f, 1.86f, MathF.Cos(angle) * 0.15f), new Vector3(0.07f, 0.26f, 0.07f), "Spike"));
        }

        rig.Hold(rig.Head, UnitParts.Glow(rig.Pose, PrimitiveShape.Cube, s_soulGreen, new Vector3(-0.08f, 1.62f, 0.17f), new Vector3(0.07f, 0.04f, 0.03f), "Eye"));
        rig.Hold(rig.Head, UnitParts.Glow(rig.Pose, PrimitiveShape.Cube, s_soulGreen, new Vector3(0.08f, 1.62f, 0.17f), new Vector3(0.07f, 0.04f, 0.03f), "Eye"));
        var hand = rig.HandRightAt;
        var top = hand + new Vector3(0.05f, 1.55f, 0.1f);
        // The skull and the soul above it are placed from the same top point and held by the same
        // hand, so the staff moves as one piece when the arm swings.
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.DarkWood, hand + new Vector3(0, -0.9f, -0.05f), top, 0.08f, name: "Staff"));
        rig.Hold(rig.HandRight, rig.Part(PrimitiveShape.Sphere, s_boneWhite, top + new Vector3(0, 0.14f, 0), new Vector3(0.3f), "Skull"));
        rig.Hold(rig.HandRight, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, s_soulGreen, top + new Vector3(0, 0.4f, 0), new Vector3(0.2f), "Soul"));
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Shoot", 55f, 0.35f);
        AddCharacterBody(rig);
        UnitBodyBuilder.Finish(rig);
    }

    // The named bones of the character body, from the rig's pivots; a robe has its feet at the hem.
    private static void AddCharacterBody(BodyRig rig)
    {
        // Runs after Build because it reads pivots that Build creates; GetBone would return null
        // for a chest not yet named.
        var body = rig.Root.AddComponent<Character.CharacterBody>();
        body.SetBone(Character.CharacterBody.Bone.Root, rig.Root.Transform);
        body.SetBone(Character.CharacterBody.Bone.Spine, rig.Body.GetBone(UnitBone.Chest));
        // The rig has one pivot for the whole head, so neck and head name the same transform. The
        // right hand and the tool holder are shared in the same way below, and moving one moves
        // the other.
        body.SetBone(Character.CharacterBody.Bone.Neck, rig.Head);
        body.SetBone(Character.CharacterBody.Bone.Head, rig.Head);
        body.SetBone(Character.CharacterBody.Bone.ShoulderLeft, rig.ShoulderLeft);
        body.SetBone(Character.CharacterBody.Bone.ShoulderRight, rig.ShoulderRight);
        body.SetBone(Character.CharacterBody.Bone.ArmLeft, rig.SwingLeft);
        body.SetBone(Character.CharacterBody.Bone.ArmRight, rig.SwingRight);
        body.SetBone(Character.CharacterBody.Bone.HandLeft, rig.HandLeft);
        body.SetBone(Character.CharacterBody.Bone.HandRight, rig.HandRight);
        body.SetBone(Character.CharacterBody.Bone.ToolHolder, rig.HandRight);
        // A robed body gets no foot shapes from Build, so these are fresh empty pivots. They hang
        // from the pose, and so follow its scale and movement: at the hero's scale of 1.4, x ±0.16
        // becomes ±0.224 in the root's units.
        body.SetBone(Character.CharacterBody.Bone.FootLeft, UnitParts.Pivot(rig.Pose, new Vector3(-0.16f, 0.04f, 0.05f), "FootLeft"));
        body.SetBone(Character.CharacterBody.Bone.FootRight, UnitParts.Pivot(rig.Pose, new Vector3(0.16f, 0.04f, 0.05f), "FootRight"));
    }

    /// <summary>
    /// Adds a dome over the head and, for a kettle helmet, a thin disc of diameter 0.6 around the
    /// dome of 0.4, which leaves a brim of 0.1 all round.
    /// </summary>
    internal static void Helmet(BodyRig rig, bool kettle)
    {
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, new Vector3(0, 1.7f, 0), new Vector3(0.4f, 0.26f, 0.4f), "Helmet"));
        if (kettle)
        {
            rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cylinder, new Vector3(0, 1.66f, 0), new Vector3(0.6f, 0.03f, 0.6f), "Brim"));
        }
    }

    /// <summary>
    /// The centre rises by 0.3 of the height, not by half, so a taller hood grows mostly upwards
    /// but also reaches lower over the face. A height of 0.55 spans about 1.51 to 2.06, and 0.8
    /// spans about 1.46 to 2.26.
    /// </summary>
    internal static void Hood(BodyRig rig, float height)
    {
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cone, new Vector3(0, 1.62f + (height * 0.3f), -0.02f), new Vector3(0.44f, height, 0.44f), "Hood"));
    }

    /// <summary>
    /// Builds the curve from two straight pieces per limb, the outer one thinner and bent further
    /// back, with a string between the tips.
    /// </summary>
    internal static void Bow(BodyRig rig, Color wood)
    {
        var grip = rig.HandLeftAt + new Vector3(0, 0, 0.06f);
        // Gives a point by its height over the grip and its distance behind it; back is subtracted
        // because forward is +z. Neighbouring pieces use the same point as end and start, so a
        // change to one must be made to both or the bow breaks apart.
        Vector3 At(float up, float back) => grip + new Vector3(0, up, -back);
        rig.Hold(rig.HandLeft, rig.Rod(wood, At(0f, 0f), At(0.42f, 0.07f), 0.06f, name: "Limb"));
        rig.Hold(rig.HandLeft, rig.Rod(wood, At(0.42f, 0.07f), At(0.75f, 0.24f), 0.05f, name: "Limb"));
        rig.Hold(rig.HandLeft, rig.Rod(wood, At(0f, 0f), At(-0.42f, 0.07f), 0.06f, name: "Limb"));
        rig.Hold(rig.HandLeft, rig.Rod(wood, At(-0.42f, 0.07f), At(-0.75f, 0.24f), 0.05f, name: "Limb"));
        rig.Hold(rig.HandLeft, rig.Rod(LevelTemplates.Bone, At(0.75f, 0.24f), At(-0.75f, 0.24f), 0.015f, name: "String"));
    }

    internal static void Quiver(BodyRig rig)
    {
        rig.Rod(TeamPalette.Leather, new Vector3(0.12f, 0.85f, -0.24f), new Vector3(-0.08f, 1.45f, -0.26f), 0.16f, name: "Quiver");
        for (var i = 0; i < 3; i++)
        {
            // Gives -0.12, -0.07 and -0.02, a row around the quiver's mouth at x -0.08. The arrows
            // start at the mouth's height, 1.45, and must move with it.
            var x = -0.12f + (i * 0.05f);
            rig.Rod(LevelTemplates.Bone, new Vector3(x, 1.45f, -0.26f), new Vector3(x - 0.05f, 1.65f, -0.27f), 0.025f, name: "Fletching");
        }
    }

    /// <summary>
    /// The side is 1 for the right hand and -1 for the left; it mirrors the head's offset so that
    /// each axe head lies on the outer side of its hand.
    /// </summary>
    internal static void Axe(BodyRig rig, Transform hand, Vector3 at, float side)
    {
        var top = at + new Vector3(0, 0.55f, 0.35f);
        rig.Hold(hand, rig.Rod(TeamPalette.Wood, at + new Vector3(0, -0.15f, -0.08f), top, 0.06f, name: "Haft"));
        rig.Hold(hand, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cube, top + new Vector3(0.16f * side, -0.08f, 0), new Vector3(0.3f, 0.34f, 0.05f), new Vector3(0, 90f, 0), "AxeHead"));
    }

    internal static void Blade(BodyRig rig, Transform hand, Vector3 at, float length, float width, Color? metal = null)
    {
        // Points forward and about 33 degrees up. Grip, guard and blade are measured along or from
        // this one direction, so changing it turns the whole sword.
        var dir = Vector3.Normalize(new Vector3(0, 0.55f, 0.85f));
        var guard = at + (dir * 0.08f);
        rig.Hold(hand, rig.Rod(TeamPalette.Leather, at - (dir * 0.1f), guard, 0.05f, name: "Grip"));
        rig.Hold(hand, rig.Rod(TeamPalette.Gold, guard + new Vector3(-0.12f, 0, 0), guard + new Vector3(0.12f, 0, 0), 0.05f, square: true, name: "Guard"));
        // A given metal makes a plain part that keeps its colour, while null makes a team part
        // that SetTeam recolours.
        var blade = metal is { } m
            ? rig.Rod(m, guard, guard + (dir * length), width, square: true, name: "Blade")
            : rig.TeamRod(TeamPart.Secondary, guard, guard + (dir * length), width, square: true, name: "Blade");
        // Flattens the square rod to 0.3 of its width in depth. The assignment replaces the whole
        // scale, so the length has to be repeated in y: 0.6 long and 0.09 wide gives (0.09, 0.6,
        // 0.027).
        blade.Transform.LocalScale = new Vector3(width, length, width * 0.3f);
        rig.Hold(hand, blade);
    }
}
