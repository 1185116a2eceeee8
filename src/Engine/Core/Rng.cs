namespace Tovabell.Engine;

/// <summary>The game's random numbers; seeded once per run (or by --seed) so runs can be replayed.</summary>
public static class Rng
{
    private static Random _random => EngineWorld.Current.clock.random;

    public static void Seed(int seed) => EngineWorld.Current.clock.random = new Random(seed);
    public static void Randomize() => EngineWorld.Current.clock.random = new Random();

    /// <summary>An integer in [min, max); max itself when max ≤ min.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max] (both ends included).</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        if (maxInclusive <= minInclusive) return minInclusive;
        // NextDouble excludes 1; widen by one ulp-ish step so max is reachable.
        double t = _random.NextInt64(0, (1L << 53) + 1) / (double)(1L << 53);
        return (float)(minInclusive + (maxInclusive - minInclusive) * t);
    }

    /// <summary>A float in [0, 1].</summary>
    public static float value => Range(0f, 1f);
}
