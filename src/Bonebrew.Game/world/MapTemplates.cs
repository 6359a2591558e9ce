using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.World;

/// <summary>
/// The templates generated levels place beside their tiles: decorations (trees, bushes, rocks,
/// reeds, arena pillars, mana crystals), the covers that make a whole tile impassable (water,
/// thicket), path pieces, the invisible walls and the animal spawner site marker.
/// </summary>
public static class MapTemplates
{
    public const string PathPiece = "PathPiece";
    public const string Boundary = "Boundary";
    public const string AnimalSpawner = "AnimalSpawner";

    private static readonly Color s_bark = new(0.4f, 0.28f, 0.18f);
    private static readonly Color s_pine = new(0.16f, 0.36f, 0.18f);
    private static readonly Color s_leaves = new(0.26f, 0.46f, 0.2f);
    private static readonly Color s_stone = new(0.5f, 0.5f, 0.52f);
    private static readonly Color s_dirt = new(0.66f, 0.55f, 0.37f);
    private static readonly Color s_water = new(0.2f, 0.38f, 0.62f);
    private static readonly Color s_forestFloor = new(0.2f, 0.3f, 0.15f);

    public static void Register(TemplateCatalogue templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register("Tree_Pine", static root =>
        {
            LevelTemplates.Shape(root, PrimitiveShape.Cylinder, s_bark, new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), "Trunk");
            LevelTemplates.Shape(root, PrimitiveShape.Cone, s_pine, new Vector3(0, 2.4f, 0), new Vector3(2f, 2.6f, 2f), "Crown");
        });
        templates.Register("Tree_Round", static root =>
        {
            LevelTemplates.Shape(root, PrimitiveShape.Cylinder, s_bark, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.45f), "Trunk");
            LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_leaves, new Vector3(0, 2.4f, 0), new Vector3(2.2f, 2f, 2.2f), "Crown");
        });
        templates.Register("Bush", static root => LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_leaves, new Vector3(0, 0.4f, 0), new Vector3(1.4f, 0.8f, 1.2f), "Leaves"));
        templates.Register("Grass", static root =>
        {
            for (var i = 0; i < 3; i++)
            {
                LevelTemplates.Shape(root, PrimitiveShape.Cone, s_leaves, new Vector3((i - 1) * 0.25f, 0.12f, (i % 2) * 0.2f), new Vector3(0.15f, 0.24f, 0.15f), "Blade");
            }
        });
        templates.Register("Rock_Small", static root => LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_stone, new Vector3(0, 0.25f, 0), new Vector3(1f, 0.5f, 0.8f), "Stone"));
        templates.Register("Reeds", static root =>
        {
            for (var i = 0; i < 4; i++)
            {
                LevelTemplates.Shape(root, PrimitiveShape.Cylinder, new Color(0.45f, 0.55f, 0.3f), new Vector3((i - 1.5f) * 0.3f, 0.5f, (i % 2) * 0.25f), new Vector3(0.08f, 1f, 0.08f), "Reed");
            }
        });
        templates.Register("Pillar", static root =>
        {
            LevelTemplates.Shape(root, PrimitiveShape.Cube, new Color(0.7f, 0.68f, 0.62f), new Vector3(0, 1.8f, 0), new Vector3(0.9f, 3.6f, 0.9f), "Column");
            LevelTemplates.Shape(root, PrimitiveShape.Cube, new Color(0.62f, 0.6f, 0.55f), new Vector3(0, 0.15f, 0), new Vector3(1.3f, 0.3f, 1.3f), "Base");
        });
        templates.Register("Crystal", static root => LevelTemplates.Shape(root, PrimitiveShape.Cone, new Color(0.6f, 0.42f, 0.9f), new Vector3(0, 0.9f, 0), new Vector3(0.8f, 1.8f, 0.8f), "Crystal"));

        // A whole tile of water: walkers and the path graph go round it (a bridge is its own tile).
        templates.Register("Water", static root =>
        {
            var sheet = Cover(root, new Vector3(10f, 1f, 10f), s_water, 0.02f);
            sheet.SharedMaterial = LevelTemplates.GroundMaterialFor(s_water.WithSurface(GroundSurface.Water));
        });
        // Undergrowth between the trees of a forest tile: it cannot be walked through.
        templates.Register("Thicket", static root =>
        {
            // The forest floor: dark, leafy ground under the trees.
            Cover(root, new Vector3(10f, 3f, 10f), s_pine, 0.01f).SharedMaterial = LevelTemplates.GroundMaterialFor(s_forestFloor.WithSurface(GroundSurface.Grass));
            LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_leaves, new Vector3(-3f, 0.4f, 3f), new Vector3(1.6f, 0.8f, 1.4f), "Undergrowth");
            LevelTemplates.Shape(root, PrimitiveShape.Sphere, s_leaves, new Vector3(3.2f, 0.4f, 0.5f), new Vector3(1.4f, 0.8f, 1.6f), "Undergrowth");
        });
        templates.Register(PathPiece, static root =>
        {
            // Drawn as trodden ground, so the pieces that overlap at a join shade alike wherever they meet.
            var path = LevelTemplates.Shape(root, PrimitiveShape.Cube, s_dirt, new Vector3(0, 0.012f, 0), new Vector3(3f, 0.02f, 5f), "Path");
            path.GetComponent<MeshRenderer>()!.SharedMaterial = LevelTemplates.GroundMaterialFor(s_dirt.WithSurface(GroundSurface.Path));
        });
        templates.Register(Boundary, static root =>
        {
            // A unit box: the level entry's scale makes it the wall's size.
            var box = root.AddComponent<BoxCollider>();
            box.Size = Vector3.One;
        });
        templates.Register(AnimalSpawner, static _ => { });
        templates.Register(PathParticle.Key, PathParticle.Build);
    }

    /// <summary>A solid box over the tile with a thin coloured sheet on the ground.</summary>
    private static MeshRenderer Cover(SceneObject root, Vector3 size, Color color, float sheet)
    {
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2f, 0);
        root.Layer = MapGenerator.ObstacleLayer;
        return LevelTemplates.Shape(root, PrimitiveShape.Cube, color, new Vector3(0, sheet / 2f, 0), new Vector3(size.X, sheet, size.Z), "Sheet").GetComponent<MeshRenderer>()!;
    }
}
