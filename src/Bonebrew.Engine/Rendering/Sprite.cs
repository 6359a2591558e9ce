using System.Numerics;

namespace Bonebrew.Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as an image: in pixels from the texture's top-left, with a pivot
/// (0..1, from bottom-left) and a border in pixels (left, bottom, right, top) for nine-slice drawing.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectI rect, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    public string Name { get; }

    public Texture2D Texture { get; }

    public RectI Rect { get; }

    public Vector2 Pivot { get; }

    /// <summary>Left, bottom, right, top border in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(string name, Texture2D texture, Vector4 border = default) =>
        new(name, texture, new RectI(0, 0, texture.Width, texture.Height), null, border);

    public override string ToString() => Name;
}
