/*
 * Covers the Utils helpers for grids, seeded randomness, JSON arrays and annulus points. The
 * seeded tests run MTRandom beside ReferenceMersenneTwister with the same seed and recompute each
 * expected value from the raw 32-bit draws. Both generators must consume the same number of draws,
 * or all later comparisons slip. Warnings are read from a log capture that lives as long as the
 * test instance.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class UtilsTests : IDisposable
{
    private readonly LogCapture _log = new();


    public void Dispose() => _log.Dispose();

    [Fact]
    public void AFlatListFillsTheGridFromTheTopRowDownAndComesBack()
    {
        string[] flat = ["a", "b", "c", "d", "e", "f"];
        // The grid is indexed [x, y] with y growing upwards, so item i lands at [i % 3, 1 − i /
        // 3]. For example "d", item 3, goes to [0, 0].
        var grid = Utils.OneToTwoDim(flat, 3, 2);

        Assert.Equal("a", grid[0, 1]);
        Assert.Equal("c", grid[2, 1]);
        Assert.Equal("d", grid[0, 0]);
        Assert.Equal("f", grid[2, 0]);
        Assert.Equal(flat, Utils.TwoToOneDim(grid));
    }

    [Fact]
    public void AListOfTheWrongSizeIsRejected()
    {
        var error = Assert.Throws<ArgumentException>(() => Utils.OneToTwoDim([1, 2, 3], 2, 2));
        Assert.Contains("2 × 2", error.Message);
    }

    [Fact]
    public void ReverseColumnsFlipsEveryColumnAlongY()
    {
        // The rows from the top are 1 2, 3 4 and 5 6. Flipping along y swaps the outer two and
        // leaves the middle one.
        var grid = Utils.OneToTwoDim([1, 2, 3, 4, 5, 6], 2, 3);
        Utils.ReverseColumns(grid);
        Assert.Equal([5, 6, 3, 4, 1, 2], Utils.TwoToOneDim(grid));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void RandomRangeIncludesBothEndsAndFollowsTheModuloRule(int min, int max)
    {
        var generator = new MTRandom(77u);
        var reference = new ReferenceMersenneTwister(77u);
        for (var i = 0; i < 500; i++)
        {
            // The top 31 bits of a draw are reduced modulo the size of the range; for −3 to 3 that
            // is 7. The size is computed as long because the full int range has 2^32 values, which
            // would overflow an int.
            var expected = (int)(min + ((reference.NextUInt32() >> 1) % ((long)max - min + 1)));
            var value = Utils.RandomRange(generator, min, max);
            Assert.True(expected == value, $"RandomRange({min}, {max}) draw {i}: expected {expected}, got {value}");
        }
    }

    [Fact]
    public void RandomRangeWithMaxBelowMinIsRejected() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.RandomRange(new MTRandom(1u), 2, 1));

    [Fact]
    public void ShuffleSeededIsReproducibleAndMatchesTheDefinition()
    {
        for (var seed = 1u; seed <= 20; seed++)
        {
            var list = Enumerable.Range(0, 30).ToList();
            list.ShuffleSeeded(new MTRandom(seed));
            Assert.True(ReferenceShuffle(30, seed).SequenceEqual(list), $"seed {seed}: {string.Join(",", list)}");
        }

        var single = new List<string> { "only" };
        single.ShuffleSeeded(new MTRandom(5u));
        Assert.Equal(["only"], single);
    }

    /// <summary>
    /// With six items a draw of 1 gives index 6, clamped to 5. With five items the second draw has
    /// four left and gives index 4, clamped to 3. Index 4 exists in the list but is already
    /// settled, so a missing clamp there would throw nothing and only change the order.
    /// </summary>
    [Theory]
    [InlineData(MTRandomTests.RoundsToOneSeed, 6)]
    [InlineData(2180022u, 5)]
    public void ADrawThatRoundsToOneIsClampedToTheLastIndex(uint seed, int length)
    {
        // Seed 14784396 rounds to 1 on its first draw (past the end of the list); 2180022 on its
        // second (past the part still being shuffled).
        var list = Enumerable.Range(0, length).ToList();

        list.ShuffleSeeded(new MTRandom(seed));

        Assert.Equal(ReferenceShuffle(length, seed), list);
        Assert.Equal(Enumerable.Range(0, length), list.Order());
    }

    [Fact]
    public void RandomSeededPicksByRandomRangeAndRefusesAnEmptyCollection()
    {
        string[] items = ["a", "b", "c", "d"];
        var reference = new ReferenceMersenneTwister(9u);
        var generator = new MTRandom(9u);
        for (var i = 0; i < 50; i++)
        {
            // Fifty picks from one generator also show that each pick consumes exactly one draw.
            Assert.Equal(items[(reference.NextUInt32() >> 1) % 4], items.RandomSeeded(generator));
        }

        var error = Assert.Throws<InvalidOperationException>(() => Array.Empty<string>().RandomSeeded(generator));
        Assert.Contains("empty", error.Message);
    }

    /// <summary>
    /// Valid JSON without an array, as in "{}", yields an empty result and does not use the
    /// fallback. Text that fails to parse logs one warning and tries the fallback; a fallback that
    /// also fails logs a second. An empty fallback gives an empty array without another warning.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", "", new[] { 1, 2, 3 }, 0)]
    [InlineData("{\"array\":[4,5]}", "", new[] { 4, 5 }, 0)]
    [InlineData("{}", "[9]", new int[0], 0)]
    [InlineData("oops", "[5]", new[] { 5 }, 1)]
    [InlineData("oops", "", new int[0], 1)]
    [InlineData("oops", "also bad", new int[0], 2)]
    [InlineData("[1,", "{\"array\":[7]}", new[] { 7 }, 1)]
    public void FromJsonReadsWrappedOrBareArraysAndFallsBackOnce(string json, string fallback, int[] expected, int warnings)
    {
        var result = Utils.JsonWrap<int>.FromJson(json, fallback);

        Assert.True(expected.SequenceEqual(result), $"FromJson(`{json}`, `{fallback}`) gave [{string.Join(",", result)}]");
        var logged = _log.Messages.FindAll(m => m.Kind == LogKind.Warning);
        Assert.True(warnings == logged.Count, $"FromJson(`{json}`, `{fallback}`): {logged.Count} warnings");
        if (warnings > 0)
        {
            // Only the first warning is compared, since it is the one that quotes both the input
            // and the fallback.
            Assert.StartsWith($"Failed To parse {json}, with default {fallback}\nEXCEPTION:\n", logged[0].Text);
        }
    }

    [Fact]
    public void AnnulusPointsLieBetweenTheRadiiOnTheGround()
    {
        EngineRandom.Seed(4);
        for (var i = 0; i < 500; i++)
        {
            var flat = Utils.RandomPointInAnnulus(2f, 3f);
            // The small margin absorbs float rounding for points that fall on either radius.
            Assert.InRange(flat.Length(), 2f - 1e-4f, 3f + 1e-4f);
            var ground = Utils.RandomPointInAnnulusVector3(1f, 1.5f);
            Assert.Equal(0f, ground.Y);
            Assert.InRange(ground.Length(), 1f - 1e-4f, 1.5f + 1e-4f);
        }
    }

    /// <summary>
    /// Recomputes the expected order independently of ShuffleSeeded. Working from the end, it swaps
    /// position k − 1 with a random index below k; with k = 5 and a draw of 0.5, index 4 swaps with
    /// index 2. The pass at k = 1 swaps an item with itself.
    /// </summary>
    private static List<int> ReferenceShuffle(int length, uint seed)
    {
        var list = Enumerable.Range(0, length).ToList();
        var reference = new ReferenceMersenneTwister(seed);
        for (var k = length; k >= 1; k--)
        {
            // The division is done in double and then narrowed to float, which is where a draw can
            // become exactly 1. Moving the cast would change some results, and Math.Min keeps j
            // within the unsettled part.
            var j = Math.Min((int)((float)(reference.NextUInt32() / 4294967296.0) * k), k - 1);
            (list[k - 1], list[j]) = (list[j], list[k - 1]);
        }

        return list;
    }
}
