using Bonebrew.Engine.Rendering;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Units.Visuals;

/// <summary>Primitive parts placed locally, with the level templates' shared materials.</summary>
public static class UnitParts
{
    private static readonly Dictionary<Color, Material> s_glows = [];

    /// <summary>A shared material of one colour that also gives off that light (brews, lanterns, halos).</summary>
    public static Material GlowFor(Color color)
    {
        if (!s_glows.TryGetValue(color, out var material))
        {
            material = new Material("glow " + color.ToHexRgb()) { Color = color, Emission = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f) };
            s_glows[color] = material;
        }

        return material;
    }

    /// <summary>A glowing shape, placed locally.</summary>
    public static MeshRenderer Glow(Transform parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, string name = "Glow")
    {
        var renderer = Shape(parent, shape, color, position, scale, Quaternion.Identity, name);
        renderer.SharedMaterial = GlowFor(color);
        return renderer;
    }

    /// <summary>A child with a shape, placed, turned and scaled locally.</summary>
    public static MeshRenderer Shape(Transform parent, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, Quaternion rotation, string name = "Part")
    {
        var part = LevelTemplates.Shape(parent.SceneObject, shape, color, position, scale, name);
        part.Transform.LocalRotation = rotation;
        return part.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A shape stretched along y from <paramref name="from"/> to <paramref name="to"/> (local points), <paramref name="thickness"/> across.</summary>
    public static MeshRenderer Rod(Transform parent, PrimitiveShape shape, Color color, Vector3 from, Vector3 to, float thickness, string name = "Rod")
    {
        var along = to - from;
        var length = along.Length();
        var rotation = length > 1e-6f ? MathX.FromToRotation(MathX.Up, along / length) : Quaternion.Identity;
        return Shape(parent, shape, color, (from + to) * 0.5f, new Vector3(thickness, length, thickness), rotation, name);
    }

    /// <summary>An empty child placed locally, used as a pivot or a bone.</summary>
    public static Transform Pivot(Transform parent, Vector3 position, string name)
    {
        var pivot = new SceneObject(name, parent);
        pivot.Transform.LocalPosition = position;
        return pivot.Transform;
    }
}
