using System.Numerics;

namespace Bonebrew.Engine;

/// <summary>
/// A fast seedable generator (xoshiro256**, seeded through SplitMix64). The same seed gives the same
/// draws on every machine and every run. Not thread-safe; not for secrets.
/// </summary>
public sealed class RandomGenerator
{
    // PERF: 2^24 - 1 as the divisor makes both 0 and 1 reachable with every step equal, as the
    // inclusive [0, 1] contract asks, from the 24 bits a float can hold exactly.
    private const float UnitScale = 1f / 16777215f;

    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    /// <summary>A generator seeded with <paramref name="seed"/>.</summary>
    public RandomGenerator(ulong seed) => Seed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>; every seed, 0 included, is valid.</summary>
    public void Seed(ulong seed)
    {
        var x = seed;
        _s0 = SplitMix64(ref x);
        _s1 = SplitMix64(ref x);
        _s2 = SplitMix64(ref x);
        _s3 = SplitMix64(ref x);
    }

    /// <summary>Sets the raw state, for checking the generator against published outputs.</summary>
    internal void SetState(ulong s0, ulong s1, ulong s2, ulong s3)
    {
        _s0 = s0;
        _s1 = s1;
        _s2 = s2;
        _s3 = s3;
    }

    /// <summary>
    /// A 64-bit digest of the generator's state: equal for two generators that will draw the same
    /// sequence, and (almost surely) different once they have drawn a different number of values.
    /// </summary>
    public ulong Fingerprint()
    {
        var x = _s0;
        var h = SplitMix64(ref x);
        x = _s1 ^ h;
        h = SplitMix64(ref x);
        x = _s2 ^ h;
        h = SplitMix64(ref x);
        x = _s3 ^ h;
        return SplitMix64(ref x);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt64() >> 40) * UnitScale;

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>], both ends included; the ends may come in either order.</summary>
    public float Range(float min, float max)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max))
        {
            throw new ArgumentOutOfRangeException(nameof(min), $"Random range [{min}, {max}]: both ends must be finite numbers.");
        }

        // Clamped so that rounding of min + span * 1 can never step past max.
        var value = min + ((max - min) * Value);
        return min <= max ? Math.Clamp(value, min, max) : Math.Clamp(value, max, min);
    }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>), max excluded, without bias; <paramref name="min"/> when <paramref name="max"/> ≤ <paramref name="min"/>.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (ulong)((long)max - min);
        return (int)(min + (long)NextBelow(span));
    }

    /// <summary>A uniform point inside the unit circle (on or inside radius 1).</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var point = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }

    /// <summary>A uniform point inside the unit sphere (on or inside radius 1).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }

    /// <summary>A uniform point on the unit sphere (length 1).</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            var lengthSquared = point.LengthSquared();
            // Points very near the centre carry no usable direction once normalised.
            if (lengthSquared <= 1f && lengthSquared > 1e-6f)
            {
                return point / MathF.Sqrt(lengthSquared);
            }
        }
    }

    /// <summary>An integer in [0, <paramref name="bound"/>) by Lemire's multiply-and-reject, without modulo bias.</summary>
    private ulong NextBelow(ulong bound)
    {
        var product = Math.BigMul(NextUInt64(), bound, out var low);
        if (low < bound)
        {
            var threshold = (0UL - bound) % bound;
            while (low < threshold)
            {
                product = Math.BigMul(NextUInt64(), bound, out low);
            }
        }

        return product;
    }

    private static ulong SplitMix64(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
