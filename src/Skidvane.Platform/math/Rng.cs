namespace Skidvane.Platform;

/// <summary>The game's random numbers: the current engine's one seedable source, so that a run with a given seed plays out the same.</summary>
public static class Rng
{
    private static RandomSource Source => GameEngine.Current.Services.GetOrAdd(static () => new RandomSource());

    /// <summary>The seed of the current sequence; 0 until <see cref="Seed"/> is called.</summary>
    public static int CurrentSeed => Source.Seed;

    public static void Seed(int seed) => GameEngine.Current.Services.Set(new RandomSource(seed));

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Uniform float in [0, 1).</summary>
    public static float Value => Source.Value;
}

/// <summary>One engine's random sequence; unseeded (seed 0) draws a different sequence each run.</summary>
public sealed class RandomSource
{
    private readonly Random _random;

    public RandomSource() => _random = new Random();

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}
