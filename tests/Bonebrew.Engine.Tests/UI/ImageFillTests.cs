/*
 * Checks the geometry that a filled image computes from its method, origin and amount, without
 * drawing it. MakeFilled builds the image, and the tests read back the fill rectangle or the
 * radial arc.
 */
using Bonebrew.Engine.UI;

namespace Bonebrew.Engine.Tests.UI;

public sealed class ImageFillTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Rectangles are fractions of the image, so its 100 by 20 size does not matter. Origin 1 on a
    /// horizontal fill starts at 1 - 0.25 = 0.75. Amounts outside 0 to 1 are clamped: 7 fills
    /// everything, -1 leaves zero width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0f, 0.6f, 1f, 0.4f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0f, 0f, 1f, 0.4f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, 0f, 0f, 1f)]
    public void LinearFillsDrawTheFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var image = MakeFilled(method, origin, amount);
        LayoutTests.AssertRect(new Rect(x, y, w, h), image.GetFillFraction(), $"{method} from {origin} at {amount}");
    }

    /// <summary>
    /// The sweep is the amount times 360 degrees, negative when counterclockwise, and the origin
    /// picks the starting angle.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.5f, 90f, 180f)]
    [InlineData(2, true, 0.25f, 270f, 90f)]
    [InlineData(1, false, 1f, 0f, -360f)]
    public void RadialFillsSweepFromTheirOrigin(int origin, bool clockwise, float amount, float start, float sweep)
    {
        var image = MakeFilled(FillMethod.Radial360, origin, amount);
        image.FillClockwise = clockwise;
        image.GetRadialArc(out var actualStart, out var actualSweep);
        Assert.Equal((start, sweep), (actualStart, actualSweep));
    }

    [Fact]
    public void NonFiniteFillAmountIsRejected()
    {
        using var log = new LogCapture();
        var image = MakeFilled(FillMethod.Horizontal, 0, 0.5f);
        image.FillAmount = float.NaN;
        // The refused value leaves the earlier 0.5 in place and logs one error that names the
        // property.
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(1, log.Count(LogKind.Error, "`FillAmount`"));
    }

    private Image MakeFilled(FillMethod method, int origin, float amount)
    {
        var image = UIRig.ImageBox(_rig.MakeCanvas(), "fill", 0f, 0f, 100f, 20f);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        return image;
    }
}
