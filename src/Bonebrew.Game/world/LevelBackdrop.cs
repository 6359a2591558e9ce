using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.World;

/// <summary>
/// The world past the playable ground, so that no camera the game uses looks into a void: a wide
/// meadow a little below the tiles, a belt of trees and rocks along every edge of the level, and
/// rolling hills further out that the fog fades into the sky. All of it is shapes on a handful of
/// shared materials, without colliders; on the low quality level two trees of three and the far
/// hills are left out.
/// </summary>
public static class LevelBackdrop
{
    /// <summary>The name of the object holding the backdrop under the level's root.</summary>
    public const string ObjectName = "Backdrop";

    /// <summary>How far the meadow reaches past the level on every side, in world units.</summary>
    public const float MeadowReach = 260f;

    /// <summary>The height of the meadow's top: below the tiles' top (0) and their bottom (−0.1), so the two never fight.</summary>
    public const float MeadowTop = -0.12f;

    private const float TreeSpacing = 5.5f;
    private const int TreeRows = 3;

    private static readonly Color s_meadow = new(0.3f, 0.46f, 0.24f);
    private static readonly Color s_hill = new(0.27f, 0.4f, 0.22f);
    private static readonly Color s_farHill = new(0.33f, 0.43f, 0.34f);
    private static readonly Color s_bark = new(0.36f, 0.25f, 0.16f);
    private static readonly Color s_pine = new(0.15f, 0.32f, 0.17f);
    private static readonly Color s_leaves = new(0.24f, 0.42f, 0.19f);
    private static readonly Color s_rock = new(0.46f, 0.46f, 0.48f);

    /// <summary>Builds the backdrop under <paramref name="levelRoot"/> around a level of <paramref name="width"/> × <paramref name="depth"/> world units from its origin.</summary>
    public static SceneObject Build(SceneObject levelRoot, float width, float depth)
    {
        ArgumentNullException.ThrowIfNull(levelRoot);
        var root = new SceneObject(ObjectName, levelRoot.Transform);
        var meadow = LevelTemplates.Shape(root, PrimitiveShape.Cube, s_meadow, new Vector3(width / 2f, MeadowTop - 0.5f, depth / 2f), new Vector3(width + (2f * MeadowReach), 1f, depth + (2f * MeadowReach)), "Meadow");
        meadow.GetComponent<MeshRenderer>()!.SharedMaterial = LevelTemplates.GroundMaterialFor(s_meadow.WithSurface(GroundSurface.Meadow));

        var trees = new SceneObject("Tree Belt", root.Transform);
        var index = 0;
        for (var row = 0; row < TreeRows; row++)
        {
            var margin = 4f + (row * 6f);
            // Every side, walked a spacing at a time, corners included.
            var minX = -margin;
            var maxX = width + margin;
            var minZ = -margin;
            var maxZ = depth + margin;
            for (var x = minX; x <= maxX; x += TreeSpacing)
            {
                Tree(trees, new Vector3(x, 0, minZ), row, index++);
                Tree(trees, new Vector3(x, 0, maxZ), row, index++);
            }

            for (var z = minZ + TreeSpacing; z < maxZ; z += TreeSpacing)
            {
                Tree(trees, new Vector3(minX, 0, z), row, index++);
                Tree(trees, new Vector3(maxX, 0, z), row, index++);
            }
        }

        var hills = new SceneObject("Hills", root.Transform);
        var centre = new Vector3(width / 2f, 0f, depth / 2f);
        var reach = MathF.Max(width, depth) / 2f;
        Hills(hills, centre, reach + 45f, 18, 26f, s_hill, farOnly: false);
        Hills(hills, centre, reach + 110f, 22, 55f, s_farHill, farOnly: true);
        return root;
    }

    private static void Tree(SceneObject parent, Vector3 at, int row, int index)
    {
        var jitter = new Vector3(Hash(index, 1) - 0.5f, 0f, Hash(index, 2) - 0.5f) * (TreeSpacing * 0.8f);
        var scale = 0.85f + (Hash(index, 3) * 0.8f) + (row * 0.15f);
        var tree = new SceneObject("Tree", parent.Transform);
        tree.Transform.LocalPosition = at + jitter;
        tree.Transform.LocalScale = new Vector3(scale);
        tree.Transform.LocalRotation = MathX.Euler(0f, Hash(index, 4) * 360f, 0f);
        var kind = Hash(index, 5);
        if (kind < 0.12f)
        {
            // Now and then a boulder instead of a tree.
            LevelTemplates.Shape(tree, PrimitiveShape.Sphere, s_rock, new Vector3(0, 0.35f, 0), new Vector3(1.6f, 1f, 1.3f), "Boulder");
        }
        else if (kind < 0.6f)
        {
            LevelTemplates.Shape(tree, PrimitiveShape.Cylinder, s_bark, new Vector3(0, 0.6f, 0), new Vector3(0.4f, 1.2f, 0.4f), "Trunk");
            LevelTemplates.Shape(tree, PrimitiveShape.Cone, s_pine, new Vector3(0, 2.5f, 0), new Vector3(2.1f, 3f, 2.1f), "Crown");
        }
        else
        {
            LevelTemplates.Shape(tree, PrimitiveShape.Cylinder, s_bark, new Vector3(0, 0.8f, 0), new Vector3(0.45f, 1.6f, 0.45f), "Trunk");
            LevelTemplates.Shape(tree, PrimitiveShape.Sphere, s_leaves, new Vector3(0, 2.4f, 0), new Vector3(2.3f, 2f, 2.3f), "Crown");
        }

        if (index % 3 != 0)
        {
            tree.AddComponent<Quality.ToggleOnLowQuality>().enableOnLowQuality = false;
        }
    }

    private static void Hills(SceneObject parent, Vector3 centre, float radius, int count, float size, Color color, bool farOnly)
    {
        for (var i = 0; i < count; i++)
        {
            var angle = ((i + (Hash(i, 11 + count) * 0.6f)) / count) * MathF.PI * 2f;
            var r = radius + ((Hash(i, 12 + count) - 0.5f) * size * 0.6f);
            var wide = size * (0.8f + (Hash(i, 13 + count) * 0.7f));
            var high = size * (0.25f + (Hash(i, 14 + count) * 0.35f));
            var hill = LevelTemplates.Shape(parent, PrimitiveShape.Sphere, color, centre + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), new Vector3(wide, high * 2f, wide * 0.8f), "Hill");
            hill.Transform.LocalRotation = MathX.Euler(0f, angle * MathX.Rad2Deg, 0f);
            if (farOnly)
            {
                hill.AddComponent<Quality.ToggleOnLowQuality>().enableOnLowQuality = false;
            }
        }
    }

    // A repeatable value in [0, 1) for an index and a channel: the backdrop is the same every load.
    private static float Hash(int index, int channel)
    {
        var h = (uint)((index * 374761393) + (channel * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
