namespace Skidvane.Platform;

/// <summary>The game's random numbers: one seedable source, so that a run with a given seed plays out the same.</summary>
public static class Rng
{
    private static Random _random = new();

    /// <summary>The seed of the current sequence; 0 until <see cref="Seed"/> is called.</summary>
    public static int CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();
}
