/*
 * Paints a 256-texel texture from distance formulas and registers the cut-out sprites as an atlas.
 * Each shape function returns a signed distance to its edge in texels plus a half, positive
 * inside; the two painters sample it at texel centres and clamp it to an alpha from 0 to 1, which
 * gives edges about one texel soft. Panel, button, disc and ring are painted white, while the
 * icons carry their own colour. Every cell's rectangle is written twice, for the painter and for
 * the sprite, and the two must stay equal.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;

namespace Bonebrew.Desktop.Showcase;

/// <summary>
/// The showcase's sprites, painted in code into one texture and registered as the atlas
/// <see cref="Name"/>: a rounded panel and a rounded button (both nine-sliced), a disc, a ring for
/// the radial fill, and the bone, coin and skull icons that rich text places inline.
/// </summary>
internal static class ShowcaseAtlas
{
    public const string Name = "showcase";
    public const int Size = 256;

    public static SpriteAtlas Build()
    {
        var texture = new Texture2D(Size, Size, "showcase atlas");
        var atlas = new SpriteAtlas(Name);
        // Rounded rects are white so that an image's colour is exactly the colour drawn.
        Paint(texture, new RectI(0, 0, 64, 64), static (x, y) => RoundedRect(x, y, 64, 64, 14f));
        // The border must be at least the corner radius, or stretching would distort the curve: 18
        // covers 14 here, and 24 covers the button's 22.
        atlas.Add(new Sprite("panel", texture, new RectI(0, 0, 64, 64), border: new Vector4(18, 18, 18, 18)));
        Paint(texture, new RectI(64, 0, 64, 64), static (x, y) => RoundedRect(x, y, 64, 64, 22f) * (0.85f + (0.15f * (1f - (y / 64f)))));
        atlas.Add(new Sprite("button", texture, new RectI(64, 0, 64, 64), border: new Vector4(24, 24, 24, 24)));
        Paint(texture, new RectI(128, 0, 128, 128), static (x, y) => Disc(x, y, 128, 62f, 0f));
        atlas.Add(new Sprite("disc", texture, new RectI(128, 0, 128, 128)));
        // Outer radius 60 and inner 44 leave a band 16 texels wide.
        Paint(texture, new RectI(0, 128, 128, 128), static (x, y) => Disc(x, y, 128, 60f, 44f));
        atlas.Add(new Sprite("ring", texture, new RectI(0, 128, 128, 128)));
        PaintIcon(texture, new RectI(128, 128, 64, 64), Bone, Color.FromBytes(226, 216, 186));
        atlas.Add(new Sprite("bone", texture, new RectI(128, 128, 64, 64)));
        PaintIcon(texture, new RectI(192, 128, 64, 64), Coin, Color.FromBytes(240, 190, 60));
        atlas.Add(new Sprite("coin", texture, new RectI(192, 128, 64, 64)));
        PaintIcon(texture, new RectI(128, 192, 64, 64), Skull, Color.FromBytes(236, 232, 220));
        atlas.Add(new Sprite("skull", texture, new RectI(128, 192, 64, 64)));
        texture.Apply();
        // Registered last, once all sprites are added and the pixels applied.
        SpriteAtlases.Register(atlas);
        return atlas;
    }

    private static void Paint(Texture2D texture, RectI area, Func<float, float, float> alpha)
    {
        for (var y = 0; y < area.Height; y++)
        {
            for (var x = 0; x < area.Width; x++)
            {
                texture.SetPixel(area.X + x, area.Y + y, Color.White.WithAlpha(Math.Clamp(alpha(x + 0.5f, y + 0.5f), 0f, 1f)));
            }
        }
    }

    private static void PaintIcon(Texture2D texture, RectI area, Func<float, float, float> coverage, Color color)
    {
        for (var y = 0; y < area.Height; y++)
        {
            for (var x = 0; x < area.Width; x++)
            {
                // Icons work in 0 to 1 coordinates, unlike Paint, which passes texels.
                var u = (x + 0.5f) / area.Width;
                var v = (y + 0.5f) / area.Height;
                var a = Math.Clamp(coverage(u, v), 0f, 1f);
                // A darker rim reads on light and dark backgrounds alike.
                var rim = Math.Clamp(coverage(u, v) * 3f - 2f, 0f, 1f);
                // The rim factor is 0 up to a coverage of 2/3 and reaches 1 at full coverage, so
                // only the soft edge darkens. At 0.5 the colour is 55% and the alpha 0.5.
                // WithAlpha comes last because scaling and blending colours may change alpha.
                var shade = Color.Lerp(color * 0.55f, color, rim).WithAlpha(a);
                texture.SetPixel(area.X + x, area.Y + y, shade);
            }
        }
    }

    private static float RoundedRect(float x, float y, float w, float h, float radius)
    {
        // Zero between the corner centres, so straight edges and corners share one formula. With
        // radius 14, x = 0.5 at mid-height gives 14 - 13.5 + 0.5 = 1, while the corner texel gives
        // about -4.6 and is clear.
        var dx = MathF.Max(MathF.Max(radius - x, x - (w - radius)), 0f);
        var dy = MathF.Max(MathF.Max(radius - y, y - (h - radius)), 0f);
        return radius - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f;
    }

    private static float Disc(float x, float y, float size, float outer, float inner)
    {
        var d = Vector2.Distance(new Vector2(x, y), new Vector2(size * 0.5f));
        // The smaller distance wins, so a point must be inside the outer circle and outside the
        // inner one. An inner radius of 0 means no hole.
        return MathF.Min(outer - d + 0.5f, inner <= 0f ? 1f : d - inner + 0.5f);
    }

    // Icons are signed coverage over the unit square (u right, v down), soft at one texel.
    private static float Bone(float u, float v)
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        // Turns the point by -45 degrees, so a bone modelled along X appears running from upper
        // left to lower right.
        var (sin, cos) = MathF.SinCos(-MathF.PI / 4f);
        p = new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
        var shaft = MathF.Min(0.3f - MathF.Abs(p.X), 0.07f - MathF.Abs(p.Y));
        // Max joins shapes: four circles, two at each end of the shaft.
        var knobs = MathF.Max(
            MathF.Max(0.11f - Vector2.Distance(p, new Vector2(-0.32f, -0.08f)), 0.11f - Vector2.Distance(p, new Vector2(-0.32f, 0.08f))),
            MathF.Max(0.11f - Vector2.Distance(p, new Vector2(0.32f, -0.08f)), 0.11f - Vector2.Distance(p, new Vector2(0.32f, 0.08f))));
        // The factor 64 turns unit distances into texels and matches the 64-texel icon cells;
        // another cell size would change the edge softness.
        return (MathF.Max(shaft, knobs) * 64f) + 0.5f;
    }

    private static float Coin(float u, float v)
    {
        var d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f));
        var outer = 0.42f - d;
        // Negative within 0.025 of radius 0.3, which cuts a clear ring: at d = 0.3 the result is
        // -0.025 * 64 + 0.5 = -1.1, clamped to 0.
        var groove = MathF.Abs(d - 0.3f) - 0.025f;
        return (MathF.Min(outer, MathF.Max(groove, -0.2f + (outer * 0.2f))) * 64f) + 0.5f;
    }

    private static float Skull(float u, float v)
    {
        var p = new Vector2(u, v);
        var head = 0.36f - Vector2.Distance(p, new Vector2(0.5f, 0.42f));
        var jaw = MathF.Min(0.2f - MathF.Abs(u - 0.5f), 0.12f - MathF.Abs(v - 0.74f));
        var shape = MathF.Max(head, jaw);
        var eyes = MathF.Max(0.09f - Vector2.Distance(p, new Vector2(0.37f, 0.45f)), 0.09f - Vector2.Distance(p, new Vector2(0.63f, 0.45f)));
        // Min with the negated eyes cuts them out of the joined head and jaw.
        return (MathF.Min(shape, -eyes) * 64f) + 0.5f;
    }
}
