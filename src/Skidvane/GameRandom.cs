namespace Skidvane;

/// <summary>
/// The game's one source of random numbers, seeded at start-up (from --seed, or the clock) so that a run can be
/// repeated. Scene layouts that must look the same in every run use their own fixed seeds instead.
/// </summary>
public static class GameRandom
{
    public static int Seed { get; private set; }
    public static Random Shared { get; private set; } = new();

    public static void Reseed(int seed)
    {
        Seed = seed;
        Shared = new Random(seed);
    }

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => min + (max - min) * Shared.NextSingle();

    /// <summary>An integer in [min, max), as scene code expects for picking from lists.</summary>
    public static int Range(int min, int max) => Shared.Next(min, max);
}
