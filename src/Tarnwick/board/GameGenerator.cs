namespace Tarnwick;

/// <summary>
/// The random stream of one game: the start board and every new piece come from it and from nothing
/// else, so a game is a pure function of its seed and its actions. The algorithm is ours and written
/// down (docs/RECORDS.md) rather than the runtime's, whose sequence for a seed is no promise across
/// versions: a record made today must replay the same on any later build and on the server.
/// xoshiro128** seeded through SplitMix64; a bounded draw rejects the biased tail (Lemire).
/// </summary>
public sealed class GameGenerator
{
    private uint _s0, _s1, _s2, _s3;

    public GameGenerator(long seed) => Reseed(seed);

    /// <summary>How many 32-bit words were drawn since the seed; a record's replay can be checked by it.</summary>
    public long Draws { get; private set; }

    public void Reseed(long seed)
    {
        var x = unchecked((ulong)seed);
        var a = SplitMix(ref x);
        var b = SplitMix(ref x);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        // The all-zero state is the one state xoshiro cannot leave; SplitMix never gives it, but be sure.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        Draws = 0;
    }

    public void CopyFrom(GameGenerator other)
    {
        _s0 = other._s0;
        _s1 = other._s1;
        _s2 = other._s2;
        _s3 = other._s3;
        Draws = other.Draws;
    }

    public uint NextUInt()
    {
        Draws++;
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform integer from <paramref name="min"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public int Range(int min, int maxInclusive)
    {
        if (maxInclusive < min) (min, maxInclusive) = (maxInclusive, min);
        var span = (ulong)((long)maxInclusive - min + 1);
        if (span > uint.MaxValue) return (int)(min + (long)NextUInt());
        var bound = (uint)span;
        var m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = unchecked(0u - bound) % bound;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (int)(min + (long)(m >> 32));
    }

    private static ulong SplitMix(ref ulong x)
    {
        x = unchecked(x + 0x9E3779B97F4A7C15UL);
        var z = x;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return z ^ (z >> 31);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));
}
