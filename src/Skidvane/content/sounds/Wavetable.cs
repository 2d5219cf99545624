using System.Runtime.CompilerServices;

namespace Skidvane.Content;

/// <summary>
/// One cycle of a periodic waveform built from harmonic amplitudes, read with linear interpolation. A table
/// lookup per sample instead of a sum of sines keeps start-up synthesis fast.
/// </summary>
internal sealed class Wavetable
{
    private const int Size = 2048;
    private readonly float[] _table = new float[Size + 1];

    public static readonly Wavetable Sine = new([1f]);

    /// <param name="harmonics">Amplitude of harmonic 1, 2, 3 …</param>
    /// <param name="phases">Optional starting phase of each harmonic, in cycles.</param>
    public Wavetable(ReadOnlySpan<float> harmonics, ReadOnlySpan<float> phases = default)
    {
        float peak = 0f;
        for (int i = 0; i < Size; i++)
        {
            double sum = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                double phase = h < phases.Length ? phases[h] : 0;
                sum += harmonics[h] * Math.Sin(2 * Math.PI * ((h + 1) * (double)i / Size + phase));
            }
            _table[i] = (float)sum;
            peak = MathF.Max(peak, MathF.Abs((float)sum));
        }
        if (peak > 0f)
            for (int i = 0; i < Size; i++) _table[i] /= peak;
        _table[Size] = _table[0];
    }

    /// <summary>The waveform at a phase given in cycles; any real value, it wraps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float At(double phase) => AtWrapped(phase - Math.Floor(phase));

    /// <summary>The waveform at a phase in [0, 1) cycles: the fast path of the note loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float AtWrapped(double phase)
    {
        double cycles = phase * Size;
        int index = (int)cycles;
        float frac = (float)(cycles - index);
        return _table[index] + (_table[index + 1] - _table[index]) * frac;
    }
}
