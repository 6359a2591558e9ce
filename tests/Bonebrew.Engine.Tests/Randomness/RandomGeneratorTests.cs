/*
 * Tests RandomGenerator, and the shared EngineRandom, for exact output, repeatability and the
 * limits of each kind of draw. The generators get fixed seeds, so the statistical checks give the
 * same result on each run and their tolerances only have to fit that one sequence. Integer ranges
 * leave out their maximum and accept empty input, while float ranges take their ends in either
 * order and throw on non-finite ones.
 */
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Randomness;

public sealed class RandomGeneratorTests
{
    [Fact]
    public void RawOutputsMatchTheXoshiroDefinition()
    {
        // The first outputs of xoshiro256** from the state {1, 2, 3, 4}, worked out from its definition.
        var generator = new RandomGenerator(0);
        generator.SetState(1, 2, 3, 4);
        // The first output is the second state word times 5, rotated left by 7, times 9: 2 becomes
        // 10, then 1280, then 11520. The step then turns that word into 2 ^ (3 ^ 1) = 0, which is
        // why the second output is 0.
        ulong[] expected = [11520, 0, 1509978240, 1215971899390074240];
        foreach (var value in expected)
        {
            Assert.Equal(value, generator.NextUInt64());
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndAnotherSeedOthers()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        var differences = 0;
        for (var i = 0; i < 100; i++)
        {
            var value = a.Range(0, 1000);
            Assert.Equal(value, b.Range(0, 1000));
            // Unrelated draws from 1000 values agree about once in 1000, so over 90 differences in
            // 100 leaves ample room for chance matches.
            differences += value != c.Range(0, 1000) ? 1 : 0;
        }

        Assert.True(differences > 90, $"seeds 42 and 43 agreed on {100 - differences} of 100 draws");

        EngineRandom.Seed(7);
        var first = EngineRandom.Value;
        EngineRandom.Seed(7);
        Assert.Equal(first, EngineRandom.Value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    public void IntegerRangesExcludeTheirMaximumAndReachEveryOtherValue(int min, int max)
    {
        var generator = new RandomGenerator(1);
        var seen = new HashSet<int>();
        // The ranges hold at most 4 values, so 2000 draws practically cannot miss one that is
        // reachable.
        for (var i = 0; i < 2000; i++)
        {
            var value = generator.Range(min, max);
            Assert.True(value >= min && value < max, $"Range({min}, {max}) gave {value}");
            seen.Add(value);
        }

        Assert.True(seen.Count == max - min, $"Range({min}, {max}) reached {seen.Count} of {max - min} values");
    }

    /// <summary>
    /// With (5, 2) the result is the first argument, 5: reversed integer ends are not swapped.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max) =>
        Assert.Equal(min, new RandomGenerator(3).Range(min, max));

    [Fact]
    public void TheWidestIntegerRangeStaysInRange()
    {
        var generator = new RandomGenerator(9);
        var negative = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The width here is 2^32 - 1, which does not fit an int; computed in 32 signed bits it
            // would wrap to -1 and look like an empty range.
            var value = generator.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            negative += value < 0 ? 1 : 0;
        }

        Assert.InRange(negative, 400, 600);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(3f, -3f)]
    [InlineData(2f, 2f)]
    public void FloatRangesStayInsideTheirEndsInEitherOrder(float a, float b)
    {
        var generator = new RandomGenerator(5);
        var low = MathF.Min(a, b);
        var high = MathF.Max(a, b);
        var sum = 0.0;
        for (var i = 0; i < 10000; i++)
        {
            var value = generator.Range(a, b);
            Assert.True(value >= low && value <= high, $"Range({a}, {b}) gave {value}");
            sum += value;
        }

        // The mean must lie within 2% of the width from the midpoint, so 0.48 to 0.52 for (0, 1).
        // For (2, 2) the width is zero and only the 1e-6 for rounding remains.
        Assert.True(Math.Abs((sum / 10000) - ((low + high) / 2)) <= 0.02 * (high - low) + 1e-6, $"Range({a}, {b}) averaged {sum / 10000}");
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.NaN)]
    [InlineData(0f, float.PositiveInfinity)]
    public void NonFiniteFloatRangesAreRejected(float min, float max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomGenerator(1).Range(min, max));

    [Fact]
    public void PointsLieInsideOrOnTheirShapesAndSpreadOverThem()
    {
        var generator = new RandomGenerator(11);
        var quadrants = new int[4];
        for (var i = 0; i < 4000; i++)
        {
            var circle = generator.InsideUnitCircle();
            Assert.True(circle.Length() <= 1f, $"circle point {circle}");
            // A non-negative X adds 1 and a non-negative Y adds 2, so (0.5, -0.5) counts in slot
            // 1. An even spread puts about 1000 of the 4000 points in each slot.
            quadrants[(circle.X >= 0 ? 1 : 0) + (circle.Y >= 0 ? 2 : 0)]++;

            var ball = generator.InsideUnitSphere();
            Assert.True(ball.Length() <= 1f, $"sphere point {ball}");

            var surface = generator.OnUnitSphere();
            Assert.True(MathF.Abs(surface.Length() - 1f) < 1e-5f, $"surface point {surface} has length {surface.Length()}");
        }

        foreach (var count in quadrants)
        {
            Assert.InRange(count, 850, 1150);
        }
    }
}
