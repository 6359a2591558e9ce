/*
 * Assembles the bodies of nine human enemy kinds from primitive shapes. Each public method runs in
 * one order: UnitBodyBuilder.Build makes the rig from a BodyStyle, parts are placed and coloured
 * on it, and UnitBodyBuilder.Finish closes it. A part passed through rig.Hold is tied to the head
 * or to a hand; one made without it, such as a quiver, stole or cape, belongs to no hand or head.
 * Weapons and shields are measured from the hand points the built rig reports, while hats and body
 * pieces use fixed heights. The two armoured giants share the private helpers at the end.
 */
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>The enemy's human kinds, each with its own silhouette.</summary>
internal static class EnemyUnitVisuals
{
    /// <summary>
    /// Shared by the priest's light and the paladin's halo, so a change here recolours both.
    /// </summary>
    private static readonly Color s_holyLight = new(1f, 0.92f, 0.55f);
    /// <summary>
    /// A fixed colour, so bowstrings, stole, mitre and tabard look the same for either team.
    /// </summary>
    private static readonly Color s_linen = new(0.92f, 0.9f, 0.84f);

    /// <summary>Sword and a small round buckler, an open helmet.</summary>
    public static void Footman(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle());
        PlayerUnitVisuals.Helmet(rig, kettle: false);
        // Anchor for both buckler pieces: the boss is offset from it, so moving this point moves
        // the shield as a whole.
        var at = rig.HandLeftAt + new Vector3(-0.04f, 0.1f, 0.1f);
        // The 90 degrees about x tip the cylinder's axis from upright to forward, so the thin 0.06
        // side becomes the depth and the round face looks ahead.
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cylinder, at, new Vector3(0.55f, 0.06f, 0.55f), new Vector3(90f, 0, 0), "Buckler"));
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, at + new Vector3(0, 0, 0.05f), new Vector3(0.16f, 0.16f, 0.1f), "Boss"));
        PlayerUnitVisuals.Blade(rig, rig.HandRight, rig.HandRightAt, 0.8f, 0.08f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A crossbow held level across the chest with both hands, a wide-brimmed hat.</summary>
    public static void Crossbowman(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { ArmPitch = 65f });
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cylinder, new Vector3(0, 1.74f, 0), new Vector3(0.3f, 0.18f, 0.3f), "Hat"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cylinder, new Vector3(0, 1.67f, 0), new Vector3(0.7f, 0.03f, 0.7f), "Brim"));
        // Midpoint between the hands; every piece of the crossbow is measured from it, so the
        // weapon stays between them if the arm pose changes.
        var grip = (rig.HandLeftAt + rig.HandRightAt) * 0.5f;
        var back = grip + new Vector3(0.12f, 0.02f, -0.15f);
        var front = grip + new Vector3(0.12f, 0.02f, 0.55f);
        // The stock runs 0.7 along z, from 0.15 behind the grip to 0.55 ahead. Though it is placed
        // between both hands, all crossbow pieces are held by the right one, so they move
        // together.
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, back, front, 0.1f, square: true, name: "Stock"));
        rig.Hold(rig.HandRight, rig.TeamRod(TeamPart.Secondary, front + new Vector3(-0.5f, 0, -0.05f), front + new Vector3(0.5f, 0, -0.05f), 0.06f, square: true, name: "Prod"));
        // The two strings run from the ends of the prod to one shared point near the grip, which
        // draws them as a V. Measured from the grip, this one goes from (-0.38, 0.02, 0.49) to
        // (0.12, 0.05, 0.05); the next starts at x 0.62 instead.
        rig.Hold(rig.HandRight, rig.Rod(s_linen, front + new Vector3(-0.5f, 0, -0.06f), grip + new Vector3(0.12f, 0.05f, 0.05f), 0.015f, name: "String"));
        rig.Hold(rig.HandRight, rig.Rod(s_linen, front + new Vector3(0.5f, 0, -0.06f), grip + new Vector3(0.12f, 0.05f, 0.05f), 0.015f, name: "String"));
        rig.Part(PrimitiveShape.Cube, TeamPalette.Leather, new Vector3(-0.36f, 0.72f, -0.05f), new Vector3(0.12f, 0.36f, 0.2f), "BoltCase");
        // Both arms get the same swing values on "Shoot"; with different ones the left hand would
        // part from a weapon that follows the right.
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Shoot", 18f, 0.35f);
        UnitBodyBuilder.AddSwing(rig, rig.SwingLeft, "Shoot", 18f, 0.35f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Light leather, a javelin raised to throw and a quiver of spare ones on the back.</summary>
    public static void Javelineer(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle());
        PlayerUnitVisuals.Helmet(rig, kettle: false);
        var hand = rig.HandRightAt;
        // The shaft climbs 0.15 over a length of 1.5, so the javelin points slightly upwards.
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, hand + new Vector3(0, 0.05f, -0.7f), hand + new Vector3(0, 0.2f, 0.8f), 0.04f, name: "Javelin"));
        // Starts exactly where the shaft ends, at (0, 0.2, 0.8) from the hand; change both points
        // together or a gap opens.
        rig.Hold(rig.HandRight, rig.TeamRod(TeamPart.Secondary, hand + new Vector3(0, 0.2f, 0.8f), hand + new Vector3(0, 0.23f, 1f), 0.07f, square: true, name: "Tip"));
        rig.Part(PrimitiveShape.Cylinder, TeamPalette.Leather, new Vector3(0.18f, 1.05f, -0.22f), new Vector3(0.2f, 0.6f, 0.2f), "Quiver");
        for (var i = 0; i < 3; i++)
        {
            // Gives 0.12, 0.18 and 0.24, which centres the three spares on the quiver's x of 0.18.
            var x = 0.12f + (i * 0.06f);
            rig.Part(PrimitiveShape.Cylinder, TeamPalette.Wood, new Vector3(x, 1.55f, -0.22f), new Vector3(0.03f, 0.5f, 0.03f), "Spare");
        }

        // Only the throwing arm swings, and with a much larger value than the crossbowman's 18.
        UnitBodyBuilder.AddSwing(rig, rig.SwingRight, "Shoot", 55f, 0.3f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A long robe and a tall pointed hat, a staff crowned with a burning orb.</summary>
    public static void Mage(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Robe = true });
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cylinder, new Vector3(0, 1.7f, 0), new Vector3(0.62f, 0.03f, 0.62f), "Brim"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cone, new Vector3(0, 2.02f, 0), new Vector3(0.38f, 0.62f, 0.38f), "Hat"));
        var hand = rig.HandRightAt;
        // The staff's upper end, also used to place the orb 0.12 above it, so a longer staff
        // carries its orb along.
        var top = hand + new Vector3(0, 1.05f, 0.05f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, hand + new Vector3(0, -0.8f, 0), top, 0.05f, name: "Staff"));
        // Glow is not a rig method, so it is given rig.Pose explicitly; Hold then ties the orb to
        // the hand like any other part.
        rig.Hold(rig.HandRight, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, new Color(1f, 0.45f, 0.15f), top + new Vector3(0, 0.12f, 0), new Vector3(0.22f), "Orb"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A tall kite shield and a spear, a plumed helmet.</summary>
    public static void Guard(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Bulk = 1.1f });
        PlayerUnitVisuals.Helmet(rig, kettle: false);
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 1.9f, -0.05f), new Vector3(0.06f, 0.16f, 0.4f), "Plume"));
        var centre = rig.HandLeftAt + new Vector3(0.1f, 0.15f, 0.18f);
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, centre, new Vector3(0.7f, 1.1f, 0.08f), "Shield"));
        // A square turned 45 degrees about z becomes a diamond. Its half diagonal is about 0.28,
        // so centred 0.6 below the shield's centre it reaches to about 0.88 below, past the
        // shield's lower edge at 0.55.
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, centre + new Vector3(0, -0.6f, 0), new Vector3(0.4f, 0.4f, 0.08f), new Vector3(0, 0, 45f), "ShieldPoint"));
        // The 0.05 forward offset exceeds half the shield's 0.08 depth, which keeps the stripe's
        // middle in front of the face.
        rig.Hold(rig.HandLeft, rig.TeamRod(TeamPart.Secondary, centre + new Vector3(0, 0.5f, 0.05f), centre + new Vector3(0, -0.7f, 0.05f), 0.07f, square: true, name: "Stripe"));
        var hand = rig.HandRightAt;
        var from = hand + new Vector3(0, -0.7f, -0.05f);
        var to = hand + new Vector3(0, 1.6f, 0.2f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Wood, from, to, 0.06f, name: "Spear"));
        // Extends the shaft along its own direction: to - from is (0, 2.3, 0.25), which normalised
        // and multiplied by 0.3 adds about (0, 0.298, 0.032). The tip therefore stays aligned if
        // either end moves, but the two ends must differ, as a zero vector has no direction.
        rig.Hold(rig.HandRight, rig.TeamRod(TeamPart.Secondary, PrimitiveShape.Cone, to, to + (Vector3.Normalize(to - from) * 0.3f), 0.14f, "SpearTip"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A robed priest in a tall mitre, a golden crozier with a cross, a book in the other hand.</summary>
    public static void Priest(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Robe = true });
        rig.Part(PrimitiveShape.Cube, s_linen, new Vector3(0, 0.95f, 0.2f), new Vector3(0.18f, 1.1f, 0.04f), "Stole");
        rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cube, s_linen, new Vector3(0, 1.88f, 0), new Vector3(0.3f, 0.42f, 0.22f), "Mitre"));
        // The mitre is 0.22 deep, so its front face lies at z 0.11; a band 0.01 thick centred on
        // 0.115 rests just on it.
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 1.88f, 0.115f), new Vector3(0.08f, 0.4f, 0.01f), "MitreBand"));
        var hand = rig.HandRightAt;
        var top = hand + new Vector3(0, 1.2f, 0.05f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Gold, hand + new Vector3(0, -0.75f, 0), top, 0.05f, name: "Crozier"));
        // The crossbar sits 0.08 below the top, leaving the end of the crozier standing above it
        // as the upper arm of the cross.
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Gold, top + new Vector3(-0.18f, -0.08f, 0), top + new Vector3(0.18f, -0.08f, 0), 0.05f, square: true, name: "Cross"));
        rig.Hold(rig.HandRight, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, s_holyLight, top + new Vector3(0, 0.1f, 0), new Vector3(0.14f), "Light"));
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, rig.HandLeftAt + new Vector3(0, 0.05f, 0.08f), new Vector3(0.24f, 0.3f, 0.08f), "Book"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Plate armour and a great helm with a plume, a long two-handed sword held high.</summary>
    public static void Knight(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Scale = 1.1f, Bulk = 1.15f, Legs = TeamPalette.Iron });
        GreatHelm(rig);
        Pauldrons(rig, 0.24f);
        // The same blade helper as the footman's, with 1.35 in place of 0.8; it is tied to the
        // right hand only.
        PlayerUnitVisuals.Blade(rig, rig.HandRight, rig.HandRightAt, 1.35f, 0.1f);
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>A giant with a cape and a huge warhammer over the shoulder.</summary>
    public static void Champion(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Scale = 1.3f, Bulk = 1.3f, Legs = TeamPalette.Iron, ArmPitch = 60f });
        GreatHelm(rig);
        Pauldrons(rig, 0.3f);
        rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, new Vector3(0, 0.9f, -0.26f), new Vector3(0.8f, 1.4f, 0.05f), new Vector3(-10f, 0, 0), "Cape");
        var hand = rig.HandRightAt;
        // Up and 0.45 behind the hand, while the haft's lower end lies 0.15 in front, so the
        // hammer leans back over the shoulder.
        var top = hand + new Vector3(0.05f, 0.95f, -0.45f);
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.DarkWood, hand + new Vector3(0, -0.3f, 0.15f), top, 0.08f, name: "Haft"));
        // Centred on the haft's end and laid along z, 0.32 to each side, for a head 0.64 long.
        rig.Hold(rig.HandRight, rig.TeamRod(TeamPart.Secondary, top + new Vector3(0, 0, -0.32f), top + new Vector3(0, 0, 0.32f), 0.36f, square: true, name: "Hammer"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>Armoured with a glowing halo, a golden mace and a kite shield with a cross.</summary>
    public static void Paladin(SceneObject root, int team)
    {
        var rig = UnitBodyBuilder.Build(root, team, new BodyStyle { Scale = 1.1f, Bulk = 1.1f, Legs = TeamPalette.Iron });
        PlayerUnitVisuals.Helmet(rig, kettle: false);
        rig.Part(PrimitiveShape.Cube, s_linen, new Vector3(0, 1.0f, 0.18f), new Vector3(0.4f, 0.7f, 0.02f), "Tabard");
        // Held by the head, so the halo follows it rather than the body.
        rig.Hold(rig.Head, UnitParts.Glow(rig.Pose, PrimitiveShape.Cylinder, s_holyLight, new Vector3(0, 2.02f, 0), new Vector3(0.5f, 0.03f, 0.5f), "Halo"));
        var centre = rig.HandLeftAt + new Vector3(0.1f, 0.12f, 0.16f);
        rig.Hold(rig.HandLeft, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Cube, centre, new Vector3(0.6f, 0.85f, 0.08f), "Shield"));
        rig.Hold(rig.HandLeft, rig.Rod(TeamPalette.Gold, centre + new Vector3(0, 0.34f, 0.05f), centre + new Vector3(0, -0.34f, 0.05f), 0.08f, square: true, name: "Cross"));
        // The crossbar lies 0.1 above the shield's centre and is 0.48 wide against the upright's
        // 0.68, which gives a Latin cross.
        rig.Hold(rig.HandLeft, rig.Rod(TeamPalette.Gold, centre + new Vector3(-0.24f, 0.1f, 0.05f), centre + new Vector3(0.24f, 0.1f, 0.05f), 0.08f, square: true, name: "Cross"));
        var hand = rig.HandRightAt;
        var top = hand + new Vector3(0, 0.5f, 0.35f);
        // The handle's line passes through the hand point itself: one sixth of the way along, the
        // offsets -0.1 and -0.07 both reach zero. Keep that ratio when changing the ends, or the
        // mace floats beside the fist.
        rig.Hold(rig.HandRight, rig.Rod(TeamPalette.Leather, hand + new Vector3(0, -0.1f, -0.07f), top, 0.06f, name: "Handle"));
        rig.Hold(rig.HandRight, UnitParts.Glow(rig.Pose, PrimitiveShape.Sphere, TeamPalette.Gold, top, new Vector3(0.26f), "MaceHead"));
        UnitBodyBuilder.Finish(rig);
    }

    /// <summary>
    /// Takes no size: the knight (scale 1.1) and the champion (scale 1.3) get the same numbers. All
    /// three pieces are held by the head, so visor and plume turn with the helm.
    /// </summary>
    private static void GreatHelm(BodyRig rig)
    {
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Cylinder, new Vector3(0, 1.64f, 0), new Vector3(0.42f, 0.44f, 0.42f), "GreatHelm"));
        // The helm's radius is 0.21 and the visor reaches z 0.22, so it shows just proud of the
        // curved front.
        rig.Hold(rig.Head, rig.Part(PrimitiveShape.Cube, TeamPalette.Soot, new Vector3(0, 1.68f, 0.2f), new Vector3(0.3f, 0.05f, 0.04f), "Visor"));
        rig.Hold(rig.Head, rig.TeamPart(TeamPart.Primary, PrimitiveShape.Sphere, new Vector3(0, 1.94f, -0.04f), new Vector3(0.16f, 0.26f, 0.34f), "Plume"));
    }

    /// <summary>
    /// Needs a built rig, since it reads the shoulder's position. The pads are not held by a hand,
    /// so they are not tied to the weapon's movement.
    /// </summary>
    private static void Pauldrons(BodyRig rig, float size)
    {
        // Taken from the right shoulder and mirrored for the left, so wider bodies get wider-set
        // pads: a shoulder at 0.3 puts them at -0.32 and 0.32.
        var x = (rig.ShoulderRight.LocalPosition.X) + 0.02f;
        // Width and depth are 1.3 times the height, which flattens the sphere: size 0.24 gives
        // 0.312 by 0.24 by 0.312.
        rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, new Vector3(-x, 1.38f, 0), new Vector3(size * 1.3f, size, size * 1.3f), "Pauldron");
        rig.TeamPart(TeamPart.Secondary, PrimitiveShape.Sphere, new Vector3(x, 1.38f, 0), new Vector3(size * 1.3f, size, size * 1.3f), "Pauldron");
    }
}
