using System.Numerics;

namespace Bonebrew.Desktop.Rendering;

/// <summary>
/// The outline of a radial fill: the pie of an image's rect swept from a start angle, as points on
/// the rect's edge in fractions of the rect (0..1 from the top-left, y down). The pie is a fan of
/// triangles from the centre (0.5, 0.5) through consecutive points; the rect's corners are among
/// the points wherever the sweep passes them, so the edge is exact.
/// </summary>
internal static class RadialFillGeometry
{
    /// <summary>Most points a sweep can need: its two ends and the four corners.</summary>
    public const int MaxPoints = 6;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Writes the outline of a sweep of <paramref name="sweepDegrees"/> (negative runs
    /// counter-clockwise) from <paramref name="startDegrees"/> (0 points right, 90 down) into
    /// <paramref name="points"/>, in sweep order; returns how many were written (0 for no sweep).
    /// </summary>
    public static int Outline(float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (points.Length < MaxPoints)
        {
            throw new ArgumentException($"A radial fill outline needs room for {MaxPoints} points, not {points.Length}.", nameof(points));
        }

        if (!(MathF.Abs(sweepDegrees) > 1e-3f))
        {
            return 0;
        }

        var sweep = Math.Clamp(sweepDegrees, -360f, 360f);
        var direction = MathF.Sign(sweep);
        var length = MathF.Abs(sweep);
        Span<float> corners = stackalloc float[4];
        var cornerCount = 0;
        for (var k = 0; k < 4; k++)
        {
            var cornerAngle = 45f + (90f * k);
            var along = Wrap((cornerAngle - startDegrees) * direction);
            if (along > 1e-4f && along < length - 1e-4f)
            {
                // Insertion keeps the corners in the order the sweep meets them.
                var j = cornerCount++;
                while (j > 0 && corners[j - 1] > along)
                {
                    corners[j] = corners[j - 1];
                    j--;
                }

                corners[j] = along;
            }
        }

        var n = 0;
        points[n++] = OnEdge(startDegrees);
        for (var k = 0; k < cornerCount; k++)
        {
            points[n++] = OnEdge(startDegrees + (corners[k] * direction));
        }

        points[n++] = OnEdge(startDegrees + sweep);
        return n;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the unit rect.</summary>
    public static Vector2 OnEdge(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        var reach = MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
        return Centre + (new Vector2(cos, sin) * (0.5f / reach));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
