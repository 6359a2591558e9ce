namespace Bonebrew.Engine.Cameras;

/// <summary>A rectangle from its top-left corner, y growing downwards (screen and viewport conventions).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>The whole viewport, (0, 0) to (1, 1).</summary>
    public static RectF Unit => new(0f, 0f, 1f, 1f);

    public bool Contains(float x, float y) => x >= X && y >= Y && x <= X + Width && y <= Y + Height;
}
