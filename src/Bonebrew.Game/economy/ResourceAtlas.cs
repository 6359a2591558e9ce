using Bonebrew.Engine.Rendering;

namespace Bonebrew.Game.Economy;

/// <summary>
/// The resource icon sheet: a coin for gold and a bone for bones, painted in code into one texture
/// and registered under <see cref="ResourceIcons.AtlasName"/> so that rich text can place them.
/// </summary>
public static class ResourceAtlas
{
    /// <summary>Side of one icon in texels.</summary>
    public const int IconSize = 64;

    /// <summary>The registered sheet, painted and registered first when it is not there yet.</summary>
    public static SpriteAtlas Load()
    {
        if (SpriteAtlases.Find(ResourceIcons.AtlasName) is { } existing)
        {
            return existing;
        }

        var texture = new Texture2D(IconSize * 2, IconSize, "resource icons");
        Paint(texture, 0, Coin, new Color(0.96f, 0.76f, 0.24f));
        Paint(texture, IconSize, Bone, new Color(0.9f, 0.87f, 0.76f));
        texture.Apply();
        var atlas = new SpriteAtlas(ResourceIcons.AtlasName);
        atlas.Add(new Sprite(ResourceIcons.Prefix + "Gold", texture, new RectI(0, 0, IconSize, IconSize)));
        atlas.Add(new Sprite(ResourceIcons.Prefix + "Bone", texture, new RectI(IconSize, 0, IconSize, IconSize)));
        SpriteAtlases.Register(atlas);
        return atlas;
    }

    private static void Paint(Texture2D texture, int left, Func<float, float, float> coverage, Color color)
    {
        for (var y = 0; y < IconSize; y++)
        {
            for (var x = 0; x < IconSize; x++)
            {
                var u = (x + 0.5f) / IconSize;
                var v = (y + 0.5f) / IconSize;
                var inside = coverage(u, v);
                var alpha = Math.Clamp(inside, 0f, 1f);
                // A darker rim keeps the icon readable on light and dark backgrounds.
                var rim = Math.Clamp((inside - 2f) / 3f, 0f, 1f);
                var shade = Color.Lerp(color * 0.55f, color, rim);
                texture.SetPixel(left + x, y, shade.WithAlpha(alpha));
            }
        }
    }

    // Coverage in texels from the edge (above 1 inside), over the unit square with v down.
    private static float Coin(float u, float v)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        var edge = (0.44f - d) * IconSize;
        var groove = MathF.Abs(d - 0.31f) * IconSize;
        return MathF.Min(edge, groove < 1.2f ? 2f + groove : edge) + 0.5f;
    }

    private static float Bone(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var (sin, cos) = MathF.SinCos(MathF.PI / 4f);
        p = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
        var shaft = MathF.Min(0.28f - MathF.Abs(p.X), 0.075f - MathF.Abs(p.Y));
        var knob = 0f;
        for (var i = 0; i < 4; i++)
        {
            var centre = new Vector2(i < 2 ? -0.3f : 0.3f, (i % 2 == 0) ? -0.085f : 0.085f);
            knob = MathF.Max(knob, 0.115f - Vector2.Distance(p, centre));
        }

        return (MathF.Max(shaft, knob) * IconSize) + 0.5f;
    }
}
