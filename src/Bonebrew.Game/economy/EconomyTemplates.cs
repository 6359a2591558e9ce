using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Economy;

/// <summary>The level-object templates of the economy: the gold mine's look (the mine itself is made from its level marker).</summary>
public static class EconomyTemplates
{
    public const string Mine = "Mine";

    private static readonly Color s_rock = new(0.42f, 0.4f, 0.4f);
    private static readonly Color s_gold = new(0.96f, 0.78f, 0.25f);
    private static readonly Color s_timber = new(0.42f, 0.3f, 0.18f);

    // The solid middle of the mine; its worker slots lie outside it.
    private static readonly Vector3 s_footprint = new(2.4f, 2f, 2.4f);

    public static void Register(TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(Mine, BuildMine);
    }

    /// <summary>A rock mound with gold showing, under a timber frame.</summary>
    public static void BuildMine(SceneObject root)
    {
        LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_rock, new Vector3(0, 0.7f, 0), new Vector3(2.8f, 1.8f, 2.6f), "Mound");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_gold, new Vector3(0.6f, 1.3f, -0.9f), new Vector3(0.5f, 0.4f, 0.5f), "Nugget");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_gold, new Vector3(-0.7f, 1.1f, -0.8f), new Vector3(0.4f, 0.35f, 0.4f), "Nugget");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_gold, new Vector3(0.1f, 1.6f, 0.4f), new Vector3(0.35f, 0.3f, 0.35f), "Nugget");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_timber, new Vector3(-0.9f, 1.2f, -1.3f), new Vector3(0.2f, 2.4f, 0.2f), "Post");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_timber, new Vector3(0.9f, 1.2f, -1.3f), new Vector3(0.2f, 2.4f, 0.2f), "Post");
        LevelTemplates.Shape(root, PrimitiveShape.Cube, s_timber, new Vector3(0f, 2.4f, -1.3f), new Vector3(2.1f, 0.22f, 0.22f), "Beam");
        var box = root.AddComponent<BoxCollider>();
        box.Size = s_footprint;
        box.Center = new Vector3(0, s_footprint.Y / 2f, 0);
    }
}
