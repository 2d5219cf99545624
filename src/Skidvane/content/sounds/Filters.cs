using System.Runtime.CompilerServices;

namespace Skidvane.Content;

/// <summary>A one-pole low-pass: a gentle 6 dB per octave roll-off above the cutoff.</summary>
internal struct LowPass(float cutoffHz, int sampleRate)
{
    private readonly float _a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / sampleRate);
    private float _y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x) => _y += _a * (x - _y);
}

/// <summary>A one-pole high-pass; at a few hertz it removes DC offset.</summary>
internal struct HighPass(float cutoffHz, int sampleRate)
{
    private LowPass _low = new(cutoffHz, sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x) => x - _low.Next(x);
}

/// <summary>A state-variable band-pass whose centre frequency may change every sample (sweeps).</summary>
internal struct BandPass(int sampleRate, float q)
{
    private readonly float _damping = 1f / q;
    private float _low, _band;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(float x, float centreHz)
    {
        float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, sampleRate / 6f) / sampleRate);
        float high = x - _low - _damping * _band;
        _band += f * high;
        _low += f * _band;
        return _band;
    }
}
