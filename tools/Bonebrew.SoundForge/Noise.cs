namespace Bonebrew.SoundForge;

/// <summary>A small seeded generator (xorshift) so that every render of a recipe draws the same noise.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in [-1, 1).</summary>
    public double Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x / 2147483648.0) - 1.0;
    }

    /// <summary>A value in [min, max).</summary>
    public double Range(double min, double max) => min + ((Next() + 1.0) * 0.5 * (max - min));
}
