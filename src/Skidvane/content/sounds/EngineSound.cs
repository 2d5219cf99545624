using System.Runtime.CompilerServices;

namespace Skidvane.Content;

/// <summary>
/// An engine loop of whole seconds. An engine's sound repeats once per crankshaft cycle, at half the firing frequency:
/// the firing harmonics carry the tone and the half orders between them the uneven, throaty beat of a real
/// engine. The cycle is a whole number of samples and every modulation a whole number of cycles per second, so
/// the loop joins without a click.
/// </summary>
internal static class EngineSound
{
    /// <summary>How an engine recipe sounds.</summary>
    /// <param name="FiringHz">Firing frequency at pitch 1; half of it must divide the buffer's sample rate.</param>
    /// <param name="Harmonics">Firing harmonics in the tone.</param>
    /// <param name="Darkness">How fast the harmonics fall: 1 is a bright 1/k, higher is darker.</param>
    /// <param name="Roughness">Level of the half orders against the firing harmonics.</param>
    /// <param name="NoiseLevel">Intake and exhaust hiss pulsing with the firing.</param>
    public readonly record struct Recipe(int FiringHz, int Harmonics, float Darkness, float Roughness, float NoiseLevel, uint Seed);

    /// <summary>Fills a loop buffer with the engine; its length must be whole seconds, so that the wobbles join too.</summary>
    public static void Fill(SynthBuffer buffer, Recipe recipe)
    {
        int rate = buffer.SampleRate;
        int cycleHz = recipe.FiringHz / 2;
        if (cycleHz <= 0 || rate % cycleHz != 0)
            throw new ArgumentException($"Half the firing frequency must divide {rate} Hz.", nameof(recipe));
        if (!buffer.IsLoop || buffer.Length % rate != 0)
            throw new ArgumentException($"An engine sound is a loop of whole seconds, not {buffer.Length} samples at {rate} Hz.", nameof(buffer));
        int period = rate / cycleHz;

        Mix(buffer.Data, rate, BuildCycle(recipe, cycleHz, period), CircularHiss(buffer.Length, rate, recipe.Seed), recipe.NoiseLevel);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mix(float[] data, int sampleRate, float[] cycle, float[] hiss, float noiseLevel)
    {
        int period = cycle.Length;
        // The hiss swells twice per crankshaft cycle, once per firing.
        var firingPulse = new float[period];
        for (int j = 0; j < period; j++) firingPulse[j] = noiseLevel * (0.55f + 0.45f * Wavetable.Sine.At(2.0 * j / period));
        for (int i = 0, inCycle = 0; i < data.Length; i++)
        {
            double t = (double)i / sampleRate;
            // Slow, whole-hertz wobbles of load and combustion keep the loop from sounding static.
            float wobble = 1f + 0.06f * Wavetable.Sine.At(3 * t) + 0.04f * Wavetable.Sine.At(7 * t + 0.2);
            data[i] = cycle[inCycle] * wobble + hiss[i] * firingPulse[inCycle];
            if (++inCycle == period) inCycle = 0;
        }
    }

    private static float[] BuildCycle(Recipe recipe, int cycleHz, int period)
    {
        int orders = recipe.Harmonics * 2;
        var amplitudes = new float[orders];
        var phases = new float[orders];
        var noise = new Noise(recipe.Seed);
        for (int m = 1; m <= orders; m++)
        {
            float firingOrder = m / 2f;
            float frequency = m * cycleHz;
            // A broad resonance of the exhaust around 450 Hz gives the tone body.
            float body = 1f + 1.5f * MathF.Exp(-MathF.Pow((frequency - 450f) / 250f, 2f));
            float level = body / MathF.Pow(firingOrder, recipe.Darkness);
            amplitudes[m - 1] = m % 2 == 0 ? level : level * recipe.Roughness;
            phases[m - 1] = noise.Next() * 0.5f;
        }
        var table = new Wavetable(amplitudes, phases);
        var cycle = new float[period];
        for (int j = 0; j < period; j++) cycle[j] = table.At((double)j / period);
        return cycle;
    }

    /// <summary>Low-passed noise filtered around the loop twice, so that its end flows into its start.</summary>
    private static float[] CircularHiss(int samples, int sampleRate, uint seed)
    {
        var noise = new Noise(seed ^ 0x5EED);
        var raw = new float[samples];
        for (int i = 0; i < samples; i++) raw[i] = noise.Next();
        var low = new LowPass(900f, sampleRate);
        foreach (float x in raw) low.Next(x);
        var hiss = new float[samples];
        for (int i = 0; i < samples; i++) hiss[i] = low.Next(raw[i]);
        return hiss;
    }
}
