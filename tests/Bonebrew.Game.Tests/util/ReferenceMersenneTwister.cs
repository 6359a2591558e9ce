namespace Bonebrew.Game.Tests.Util;

/// <summary>
/// MT19937 written straight from its published definition, as plainly as possible, to check the
/// game's generator against: the whole state is regenerated at once with the recurrence
/// x[k+n] = x[k+m] xor ((upper(x[k]) | lower(x[k+1])) · A), and outputs are tempered one by one.
/// Arithmetic is done in 64 bits and masked, so no unsigned wrap-around is relied on.
/// </summary>
internal sealed class ReferenceMersenneTwister
{
    private const int N = 624;
    private const int M = 397;
    private readonly ulong[] _state = new ulong[N];
    private int _index;

    public ReferenceMersenneTwister(uint seed)
    {
        _state[0] = seed;
        for (var i = 1; i < N; i++)
        {
            var previous = _state[i - 1];
            _state[i] = ((1812433253UL * (previous ^ (previous >> 30))) + (ulong)i) & 0xFFFFFFFFUL;
        }

        _index = N;
    }

    public uint NextUInt32()
    {
        if (_index == N)
        {
            Regenerate();
        }

        var y = _state[_index++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9D2C5680UL;
        y ^= (y << 15) & 0xEFC60000UL;
        y ^= y >> 18;
        return (uint)(y & 0xFFFFFFFFUL);
    }

    private void Regenerate()
    {
        for (var k = 0; k < N; k++)
        {
            var joined = (_state[k] & 0x80000000UL) | (_state[(k + 1) % N] & 0x7FFFFFFFUL);
            var shifted = joined >> 1;
            if ((joined & 1UL) != 0)
            {
                shifted ^= 0x9908B0DFUL;
            }

            _state[k] = _state[(k + M) % N] ^ shifted;
        }

        _index = 0;
    }
}
