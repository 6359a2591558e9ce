/*
 * Pins the numeric, string, approximate-comparison, distance and collection extension methods,
 * mostly through tables of inputs and expected results. The rows concentrate on edges: reversed
 * ranges, zero or negative limits, null and empty text, and values next to a tolerance. The tests
 * share no state, so they can run in any order.
 */
using System.Numerics;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class ExtensionsTests
{
    /// <summary>
    /// In the first row 7 lies 0.3 of the way from 10 to 0, giving 5 + 0.3 × (1 − 5) = 3.8. The
    /// next two rows fall outside the source range and stop at 5 and 1, although both ranges run
    /// downwards.
    /// </summary>
    [Theory]
    [InlineData(7f, 10f, 0f, 5f, 1f, 3.8f)]
    [InlineData(20f, 10f, 0f, 5f, 1f, 5f)]
    [InlineData(-3f, 10f, 0f, 5f, 1f, 1f)]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    public void MapClampedStaysBetweenTheTargetEnds(float value, float from1, float to1, float from2, float to2, float expected)
    {
        var mapped = value.MapClamped(from1, to1, from2, to2);
        Assert.True(MathF.Abs(expected - mapped) < 1e-5f, $"MapClamped({value}, {from1}, {to1}, {from2}, {to2}) = {mapped}");
    }

    /// <summary>
    /// Map does not clamp: 20 lies at −1 on the way from 10 to 0, so the result is 5 + (−1) × (−4)
    /// = 9.
    /// </summary>
    [Fact]
    public void MapAndMap01AreLinear()
    {
        Assert.Equal(9f, 20f.Map(10f, 0f, 5f, 1f));
        Assert.Equal(7.5f, 0.25f.Map01(5f, 15f));
    }

    /// <summary>
    /// A negative value wraps up from the top: −9 + 3 × 4 = 3. A max of 0 returns the value
    /// unchanged and a negative max gives 0. The last row matters because int.MinValue % -1 can
    /// throw an overflow in .NET.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(5, 4, 1)]
    [InlineData(-4, 4, 0)]
    [InlineData(-9, 4, 3)]
    [InlineData(7, 0, 7)]
    [InlineData(5, -1, 0)]
    [InlineData(int.MinValue, -1, 0)]
    public void WrapBringsValuesIntoRange(int value, int max, int expected) =>
        Assert.True(expected == value.Wrap(max), $"Wrap({value}, {max}) = {value.Wrap(max)}");

    /// <summary>
    /// The suffix is chosen before rounding, so 999999 is still in thousands and 999.999 prints as
    /// 1000K. Negative numbers are not shortened.
    /// </summary>
    [Theory]
    [InlineData(999, "0.#", "999")]
    [InlineData(-5000, "0.#", "-5000")]
    [InlineData(1000, "0.#", "1K")]
    [InlineData(1500, "0.#", "1.5K")]
    [InlineData(999999, "0", "1000K")]
    [InlineData(1000000, "0.#", "1M")]
    [InlineData(2500000, "0.0", "2.5M")]
    public void KiloFormatUsesThousandsAndMillions(int n, string format, string expected) =>
        Assert.Equal(expected, n.KiloFormat(format));

    [Fact]
    public void SplitToIntReadsEveryPartAndNamesOneThatIsNotANumber()
    {
        Assert.Equal([1, 2, -3], "1,2,-3".SplitToInt(','));
        var error = Assert.Throws<FormatException>(() => "1;;2".SplitToInt(';'));
        Assert.Contains("part 1", error.Message);
    }

    [Theory]
    [InlineData("PumpkinPatch", "Pumpkin_Patch")]
    [InlineData("ABc", "ABc")]
    [InlineData("pumpkin", "Pumpkin")]
    [InlineData("Bone", "Bone")]
    [InlineData("oneTwoThree", "One_Two_Three")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void SplitPascalCaseSeparatesWords(string? input, string? expected) =>
        Assert.Equal(expected, input.SplitPascalCase('_'));

    /// <summary>
    /// The accepted rows differ by up to about 5e-7 of the value and the rejected one by 1e-5. Next
    /// to zero only a minute difference passes.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    public void FloatApproxIsRelative(float a, float b, bool expected) =>
        Assert.True(expected == a.Approx(b), $"Approx({a}, {b})");

    [Fact]
    public void RotationApproxTreatsOppositeQuaternionsAsTheSame()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        // A quaternion and its negation describe the same rotation, so the comparison must ignore
        // the overall sign.
        Assert.True(q.Approx(-q));
        Assert.False(q.Approx(Quaternion.Identity));
    }

    [Fact]
    public void InRangeIncludesTheBoundaryAndGivesTheSquaredDistance()
    {
        Assert.True(Vector3.Zero.InRange(new Vector3(3, 0, 4), 5f, out var sqr));
        Assert.Equal(25f, sqr);
        Assert.False(Vector2.Zero.InRange(new Vector2(3, 4), 4.99f));
    }

    [Fact]
    public void ShuffleKeepsEveryElementAndPickClampedClamps()
    {
        int[] items = [1, 2, 3, 4, 5];
        // Sorting the shuffled result shows that no element was lost or doubled. The picks below
        // expect 1 first and 5 last, so Shuffle must leave its source in order.
        Assert.Equal(items, items.Shuffle().Order());
        Assert.Equal(1, items.PickClamped(-4));
        Assert.Equal(5, items.PickClamped(99));
        Assert.Throws<InvalidOperationException>(() => Array.Empty<int>().PickClamped(0));
    }
}
