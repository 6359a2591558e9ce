using System.Numerics;

namespace Bonebrew.Engine.UI;

/// <summary>Turning and hit testing of rects placed by a pivot, in y-down space (positive degrees turn clockwise on screen).</summary>
internal static class UIGeometry
{
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }

        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    /// <summary>Whether <paramref name="point"/> is on a rect of <paramref name="size"/> (may be negative under a mirroring scale) placed with its <paramref name="pivot"/> at <paramref name="pivotPosition"/>.</summary>
    public static bool Contains(Vector2 point, Vector2 pivotPosition, Vector2 size, Vector2 pivot, float rotation)
    {
        var local = Rotate(point - pivotPosition, -rotation);
        var x0 = -size.X * pivot.X;
        var y0 = -size.Y * pivot.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        return local.X >= MathF.Min(x0, x1) && local.X < MathF.Max(x0, x1) && local.Y >= MathF.Min(y0, y1) && local.Y < MathF.Max(y0, y1);
    }
}
