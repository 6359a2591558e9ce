namespace Bonebrew.Game.Util;

/// <summary>
/// The MT19937 Mersenne Twister, bit for bit: the same seed gives the same draws as the reference
/// generator, so seeded maps and shuffles come out the same for every player. Not thread-safe.
/// </summary>
public sealed class MTRandom
{
    private const int N = 624;
    private const int M = 397;
    private const uint MatrixA = 0x9908b0dfU;
    private const uint UpperMask = 0x80000000U;
    private const uint LowerMask = 0x7fffffffU;

    private readonly uint[] _mt = new uint[N];
    private int _mti;

    /// <summary>A generator seeded with <c>init_genrand(seed)</c>.</summary>
    public MTRandom(uint seed) => InitGenrand(seed);

    /// <summary>A generator seeded with the bits of <paramref name="seed"/> (negative seeds wrap, as a cast to unsigned does).</summary>
    public MTRandom(int seed)
        : this(unchecked((uint)seed))
    {
    }

    /// <summary>The reference <c>init_genrand</c>: restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitGenrand(uint seed)
    {
        _mt[0] = seed;
        for (var i = 1; i < N; i++)
        {
            _mt[i] = unchecked((1812433253U * (_mt[i - 1] ^ (_mt[i - 1] >> 30))) + (uint)i);
        }

        _mti = N;
    }

    /// <summary>The reference <c>genrand_int32</c>: 32 random bits.</summary>
    public uint GenrandInt32()
    {
        if (_mti >= N)
        {
            Twist();
        }

        var y = _mt[_mti++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9d2c5680U;
        y ^= (y << 15) & 0xefc60000U;
        y ^= y >> 18;
        return y;
    }

    /// <summary>The reference <c>genrand_int31</c>: an integer in [0, 2³¹).</summary>
    public int GenrandInt31() => (int)(GenrandInt32() >> 1);

    /// <summary>
    /// The reference <c>genrand_real2</c> taken as a 32-bit float: the 32-bit draw × 2⁻³². The
    /// product is below 1, but rounding to a float makes draws at or above 1 − 2⁻²⁵ exactly 1.0f;
    /// callers that index with it clamp (see <see cref="Extensions.ShuffleSeeded{T}(IList{T}, MTRandom)"/>).
    /// </summary>
    public float GenrandReal2() => (float)(GenrandInt32() * (1.0 / 4294967296.0));

    private void Twist()
    {
        var mt = _mt;
        int k;
        uint y;
        for (k = 0; k < N - M; k++)
        {
            y = (mt[k] & UpperMask) | (mt[k + 1] & LowerMask);
            mt[k] = mt[k + M] ^ (y >> 1) ^ ((y & 1U) * MatrixA);
        }

        for (; k < N - 1; k++)
        {
            y = (mt[k] & UpperMask) | (mt[k + 1] & LowerMask);
            mt[k] = mt[k + (M - N)] ^ (y >> 1) ^ ((y & 1U) * MatrixA);
        }

        y = (mt[N - 1] & UpperMask) | (mt[0] & LowerMask);
        mt[N - 1] = mt[M - 1] ^ (y >> 1) ^ ((y & 1U) * MatrixA);
        _mti = 0;
    }
}
