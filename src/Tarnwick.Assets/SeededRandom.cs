namespace Tarnwick.Assets;

/// <summary>
/// A tiny seeded generator (xorshift32) for speckles, cracks, melodies and noise, so art and sound come out the same on
/// every machine and every run; System.Random's sequence is not promised to stay fixed.
/// </summary>
internal sealed class SeededRandom
{
    private uint _state;

    public SeededRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();
}
