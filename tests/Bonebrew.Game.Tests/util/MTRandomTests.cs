/*
 * Holds MTRandom to the MT19937 sequence, first by known outputs and then draw by draw against
 * ReferenceMersenneTwister. Other tests cover negative seeds, reseeding and the rounding of the
 * float draw.
 */
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class MTRandomTests
{
    [Fact]
    public void TheDefaultSeedGivesTheWellKnownFirstOutputs()
    {
        var generator = new MTRandom(5489u);
        uint[] expected = [3499211612, 581869302, 3890346734, 3586334585, 545404204];
        foreach (var value in expected)
        {
            Assert.Equal(value, generator.GenrandInt32());
        }
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    [InlineData(5489u)]
    [InlineData(19650218u)]
    [InlineData(123456789u)]
    [InlineData(uint.MaxValue)]
    public void TheFirstTenThousandDrawsMatchTheReference(uint seed)
    {
        // Every draw advances its generator, so each output form gets an instance of its own; all
        // three stay in step with the single reference draw per pass.
        var generator = new MTRandom(seed);
        var int31 = new MTRandom(seed);
        var real2 = new MTRandom(seed);
        var reference = new ReferenceMersenneTwister(seed);
        for (var i = 0; i < 10_000; i++)
        {
            var expected = reference.NextUInt32();
            var actual = generator.GenrandInt32();
            if (expected != actual)
            {
                Assert.Fail($"seed {seed}, draw {i}: expected {expected}, got {actual}");
            }

            Assert.True((int)(expected >> 1) == int31.GenrandInt31(), $"seed {seed}, draw {i}: genrand_int31");
            Assert.True((float)(expected / 4294967296.0) == real2.GenrandReal2(), $"seed {seed}, draw {i}: genrand_real2");
        }
    }

    [Fact]
    public void ANegativeSeedUsesItsBitsAndReseedingRestarts()
    {
        var negative = new MTRandom(-1);
        var unsigned = new MTRandom(uint.MaxValue);
        Assert.Equal(unsigned.GenrandInt32(), negative.GenrandInt32());

        // This is the second draw after seeding, since the comparison above used the first. After
        // reseeding, one draw is therefore discarded before comparing.
        var first = negative.GenrandInt32();
        negative.InitGenrand(uint.MaxValue);
        negative.GenrandInt32();
        Assert.Equal(first, negative.GenrandInt32());
    }

    [Fact]
    public void TheFloatDrawCanRoundUpToExactlyOne()
    {
        // Seed found by search: its first 32-bit draw is within 2^7 of 2^32, which a float cannot tell from 1.
        Assert.Equal(1f, new MTRandom(RoundsToOneSeed).GenrandReal2());
    }

    /// <summary>
    /// Also used by the shuffle test in UtilsTests, where a draw of exactly 1 would index past the
    /// end.
    /// </summary>
    internal const uint RoundsToOneSeed = 14784396;
}
