/*
 * Checks the easing functions in two ways: against a table of known values, and against rules that
 * hold for whole groups of eases. AllEases and InOutPairs feed the group tests, which cover exact
 * end points, clamping, Out as the mirror of In, and InOut passing through one half. The last test
 * samples OutBack to see that the overshoot parameter has an effect. Evaluate is called with no
 * state between calls, so the tests are independent.
 */
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

public sealed class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means a newly added ease gets the end point and middle tests
        // without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    /// <summary>
    /// Order matters: the In ease comes first and its Out partner second, as OutIsInMirrored
    /// expects. This list is kept by hand, so a new pair has to be added here.
    /// </summary>
    public static TheoryData<Ease, Ease> InOutPairs() => new()
    {
        { Ease.InSine, Ease.OutSine },
        { Ease.InQuad, Ease.OutQuad },
        { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart },
        { Ease.InQuint, Ease.OutQuint },
        { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc },
        { Ease.InBack, Ease.OutBack },
        { Ease.InElastic, Ease.OutElastic },
        { Ease.InBounce, Ease.OutBounce },
    };

    /// <summary>
    /// Most InOut values at 0.25 are half the In value at 0.5: InQuad gives 0.25, so InOutQuad
    /// gives 0.125. InOutBack is an exception, with -0.0996818 where half of InBack would be about
    /// -0.0438, so it cannot be built from InBack with the same overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.75f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void EaseGivesKnownValues(Ease ease, float t, float expected)
    {
        var actual = EaseFunctions.Evaluate(ease, t);
        Assert.True(MathF.Abs(actual - expected) < 1e-5f, $"{ease}({t}) = {actual}, expected {expected}");
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtExactlyOne(Ease ease)
    {
        // Compared exactly, with no tolerance. A plain exponential 2^(10(t - 1)) would give about
        // 0.00098 at 0, so such an ease needs its end points handled apart.
        Assert.True(EaseFunctions.Evaluate(ease, 0f) == 0f, $"{ease}(0) = {EaseFunctions.Evaluate(ease, 0f)}");
        Assert.True(EaseFunctions.Evaluate(ease, 1f) == 1f, $"{ease}(1) = {EaseFunctions.Evaluate(ease, 1f)}");
        Assert.True(EaseFunctions.Evaluate(ease, -0.5f) == 0f, $"{ease}(-0.5) must clamp to 0");
        Assert.True(EaseFunctions.Evaluate(ease, 1.5f) == 1f, $"{ease}(1.5) must clamp to 1");
        // NaN fails both "less than" and "greater than" tests, so a clamp made of those alone
        // would let it through.
        Assert.True(EaseFunctions.Evaluate(ease, float.NaN) == 0f, $"{ease}(NaN) must read as the start");
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void OutIsInMirrored(Ease ease, Ease mirror)
    {
        // Samples run from 0.05 to about 0.95 and leave out the ends, which have their own test.
        // For the quadratic pair at 0.05, both sides are 1 - 0.95² = 0.0975.
        for (var t = 0.05f; t < 1f; t += 0.1f)
        {
            var a = EaseFunctions.Evaluate(mirror, t);
            var b = 1f - EaseFunctions.Evaluate(ease, 1f - t);
            Assert.True(MathF.Abs(a - b) < 1e-5f, $"{mirror}({t}) = {a}, but 1 - {ease}(1 - {t}) = {b}");
        }
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void InOutEasesPassTheMiddleAtHalf(Ease ease)
    {
        // The group is picked by name, so an InOut ease must keep that prefix to be checked here;
        // other eases return at once and count as passed.
        if (!ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            return;
        }

        var middle = EaseFunctions.Evaluate(ease, 0.5f);
        Assert.True(MathF.Abs(middle - 0.5f) < 1e-5f, $"{ease}(0.5) = {middle}");
    }

    [Fact]
    public void BackOvershootGrowsWithItsParameter()
    {
        var peakDefault = 0f;
        var peakTwo = 0f;
        for (var t = 0f; t <= 1f; t += 0.01f)
        {
            // OutBack rises above 1 before settling, so the largest sample measures the overshoot.
            peakDefault = MathF.Max(peakDefault, EaseFunctions.Evaluate(Ease.OutBack, t));
            peakTwo = MathF.Max(peakTwo, EaseFunctions.Evaluate(Ease.OutBack, t, overshoot: 2f));
        }

        // The default goes about 10 percent past the end. The margin of 0.01 below keeps rounding
        // noise from passing as a larger overshoot.
        Assert.InRange(peakDefault, 1.09f, 1.11f);
        Assert.True(peakTwo > peakDefault + 0.01f, $"overshoot 2 peaks at {peakTwo}, the default at {peakDefault}");
    }
}
