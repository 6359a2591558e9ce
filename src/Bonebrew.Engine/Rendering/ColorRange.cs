namespace Bonebrew.Engine.Rendering;

/// <summary>Two colours: a range to draw from, or a start and end tint over a particle's life (see the property using it).</summary>
public readonly record struct ColorRange(Color From, Color To)
{
    /// <summary>Both ends equal.</summary>
    public static ColorRange Constant(Color color) => new(color, color);

    public Color Lerp(float t) => Color.Lerp(From, To, t);
}
