/*
 * Checks that TrueTypeMetrics reads plausible line metrics from the shipped font and answers other
 * bytes with false and its fallback values.
 */
using Bonebrew.Desktop.Rendering;

namespace Bonebrew.Desktop.Tests.Rendering;

public sealed class TrueTypeMetricsTests
{
    [Fact]
    public void The_shipped_font_gives_an_ascent_below_one_and_a_line_at_least_as_tall_as_the_size()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans.ttf");
        Assert.True(File.Exists(path), $"the shipped font is missing at {path}");

        Assert.True(TrueTypeMetrics.TryRead(File.ReadAllBytes(path), out var metrics), "DejaVu Sans has an hhea table");
        Assert.True(metrics.Ascent is > 0.7f and < 0.9f, $"ascent {metrics.Ascent} of the rasterised size");
        Assert.True(metrics.LineHeight >= 1f, $"line height {metrics.LineHeight} of the rasterised size");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(400)]
    public void Bytes_that_are_not_a_font_are_refused_with_the_fallback(int length)
    {
        var junk = new byte[length];
        // Seeding with the length gives the same bytes on every run.
        new Random(length).NextBytes(junk);
        if (length > 5)
        {
            // Bytes 4 and 5 hold a TrueType file's big-endian table count. Twenty entries of 16
            // bytes after a 12-byte header end at 332, inside the 400-byte case, so there the
            // search can run through a complete directory; the 11-byte case ends within the
            // header.
            junk[4] = 0;
            junk[5] = 20;
        }

        Assert.False(TrueTypeMetrics.TryRead(junk, out var metrics), $"{length} random bytes were read as a font");
        Assert.Equal(TrueTypeMetrics.Fallback, metrics);
    }
}
