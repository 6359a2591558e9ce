using System.Numerics;
using Bonebrew.Desktop.Rendering;

namespace Bonebrew.Desktop.Tests.Rendering;

public sealed class RadialFillGeometryTests
{
    [Theory]
    [InlineData(270f, 90f, 3, 0.25f)]    // from the top, a quarter clockwise: past the top-right corner
    [InlineData(270f, 180f, 4, 0.5f)]    // half: both right-hand corners
    [InlineData(90f, -90f, 3, 0.25f)]    // from the bottom, a quarter counter-clockwise: past the bottom-right corner
    [InlineData(0f, 360f, 6, 1f)]        // full: every corner
    [InlineData(270f, 30f, 2, 0.0722f)]  // a sliver: one triangle to the top edge, 0.5 × 0.5 × tan 30° / 2
    public void The_outline_passes_the_corners_in_sweep_order_and_covers_the_swept_share(float start, float sweep, int points, float share)
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFillGeometry.MaxPoints];
        var count = RadialFillGeometry.Outline(start, sweep, outline);

        Assert.True(count == points, $"start {start}, sweep {sweep}: {count} points, expected {points}");
        var area = 0f;
        for (var i = 0; i + 1 < count; i++)
        {
            var a = outline[i] - RadialFillGeometry.Centre;
            var b = outline[i + 1] - RadialFillGeometry.Centre;
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
            Assert.True(OnEdge(outline[i]), $"start {start}, sweep {sweep}: point {i} {outline[i]} is not on the rect's edge");
        }

        Assert.True(MathF.Abs(area - share) < 0.002f, $"start {start}, sweep {sweep}: fan covers {area} of the rect, expected {share}");
    }

    [Fact]
    public void No_sweep_draws_nothing()
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFillGeometry.MaxPoints];
        Assert.Equal(0, RadialFillGeometry.Outline(90f, 0f, outline));
    }

    private static bool OnEdge(Vector2 p) =>
        MathF.Abs(p.X) < 1e-4f || MathF.Abs(p.X - 1f) < 1e-4f || MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.Y - 1f) < 1e-4f;
}
