using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.World;

/// <summary>
/// A banner pole with a brazier that shows who holds the ground it stands on: a grey, green or red
/// cloth, and a fire that burns green on the player's ground and red on the enemy's (pale on
/// neutral ground). It takes its owner from its territory when the level loads, and follows
/// every later capture of its ground.
/// </summary>
public static class FactionBanner
{
    /// <summary>The template key.</summary>
    public const string Key = "FactionBanner";

    private static readonly Color s_neutralCloth = new(0.62f, 0.6f, 0.55f);
    private static readonly Color s_neutralFire = new(0.95f, 0.85f, 0.55f);
    private static readonly Color s_playerFire = new(0.5f, 0.95f, 0.35f);
    private static readonly Color s_enemyFire = new(1f, 0.42f, 0.18f);

    /// <summary>Builds the banner under <paramref name="root"/>, neutral until its ground has an owner.</summary>
    public static void Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.AddComponent<TerritoryLook>();
        LevelTemplates.Shape(root, PrimitiveShape.Cylinder, TeamPalette.DarkWood, new Vector3(0, 2f, 0), new Vector3(0.18f, 4f, 0.18f), "Pole");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, TeamPalette.DarkWood, new Vector3(0.55f, 3.9f, 0), new Vector3(1.2f, 0.1f, 0.1f), "Crossbar");

        var cloths = root.AddComponent<FactionObjectSwitcher>();
        cloths.neutralObj = Cloth(root, s_neutralCloth, "NeutralCloth");
        cloths.playerObj = Cloth(root, LevelTemplates.PlayerGreen, "PlayerCloth");
        cloths.enemyObj = Cloth(root, LevelTemplates.EnemyRed, "EnemyCloth");
        cloths.Corrupt(Faction.Neutral);

        LevelTemplates.Shape(root, PrimitiveShape.Cylinder, TeamPalette.Iron, new Vector3(-0.9f, 0.5f, 0.3f), new Vector3(0.2f, 1f, 0.2f), "BrazierStand");
        LevelTemplates.Shape(root, PrimitiveShape.Cylinder, TeamPalette.Iron, new Vector3(-0.9f, 1.05f, 0.3f), new Vector3(0.9f, 0.25f, 0.9f), "BrazierBowl");
        var fire = LevelTemplates.Shape(root, PrimitiveShape.Cone, s_neutralFire, new Vector3(-0.9f, 1.5f, 0.3f), new Vector3(0.6f, 0.8f, 0.6f), "Fire");
        fire.GetComponent<MeshRenderer>()!.SharedMaterial = UnitParts.GlowFor(s_neutralFire);
        var fireLook = fire.AddComponent<FactionMaterialSwitcher>();
        // Neutral ground has no entry: a fire that was once lit by a side keeps that side's colour.
        fireLook.factionMaterials[Faction.Player] = UnitParts.GlowFor(s_playerFire);
        fireLook.factionMaterials[Faction.Enemy] = UnitParts.GlowFor(s_enemyFire);
    }

    private static SceneObject Cloth(SceneObject root, Color color, string name) =>
        LevelTemplates.Shape(root, PrimitiveShape.Cube, color, new Vector3(0.6f, 3.05f, 0), new Vector3(0.9f, 1.6f, 0.06f), name);
}
