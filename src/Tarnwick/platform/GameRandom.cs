namespace Tarnwick.Platform;

/// <summary>
/// The shared seeded random source. Every draw of the game goes through one instance,
/// so a seed replays a whole game.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Uniform integer from <paramref name="min"/> to <paramref name="maxInclusive"/>, both included.</summary>
    public int Range(int min, int maxInclusive)
    {
        if (maxInclusive < min) (min, maxInclusive) = (maxInclusive, min);
        return (int)_random.NextInt64(min, (long)maxInclusive + 1);
    }

    /// <summary>Uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
}
