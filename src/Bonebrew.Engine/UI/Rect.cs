using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in canvas or screen space: <see cref="X"/>, <see cref="Y"/> is the
/// top-left corner (y grows downwards), sizes are never negative once laid out.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Position => new(X, Y);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Inclusive of the top and left edges, exclusive of the bottom and right ones.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Width} × {Height})");
}
