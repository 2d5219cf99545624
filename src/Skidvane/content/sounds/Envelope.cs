using System.Runtime.CompilerServices;

namespace Skidvane.Content;

/// <summary>
/// Loudness over a note: a linear rise over <see cref="Attack"/>, an exponential fall with time constant
/// <see cref="Decay"/> (infinite to hold), and a linear fade to silence over the last <see cref="Release"/>
/// seconds. Every note starts and ends at zero, so no note clicks.
/// </summary>
internal readonly record struct Envelope(double Attack, double Decay, double Release)
{
    public static Envelope Pluck(double decay) => new(0.003, decay, 0.02);
    public static Envelope Held(double attack, double release) => new(attack, double.PositiveInfinity, release);
}

/// <summary>Walks an <see cref="Envelope"/> sample by sample for a note of a given length.</summary>
internal struct EnvelopeCursor
{
    private readonly int _count;
    private readonly int _attack;
    private readonly int _release;
    private readonly float _decayStep;
    private readonly float _riseStep;
    private readonly float _fadeStep;
    private float _decay;
    private int _index;

    public EnvelopeCursor(Envelope envelope, int count, int sampleRate)
    {
        _count = count;
        _attack = Math.Max(1, (int)(envelope.Attack * sampleRate));
        _release = Math.Clamp((int)(envelope.Release * sampleRate), 1, count);
        _decayStep = double.IsFinite(envelope.Decay) ? (float)Math.Exp(-1.0 / (envelope.Decay * sampleRate)) : 1f;
        _riseStep = 1f / _attack;
        _fadeStep = 1f / _release;
        _decay = 1f;
        _index = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int i = _index++;
        float rise = i < _attack ? (i + 1) * _riseStep : 1f;
        float fade = i >= _count - _release ? (_count - i - 1) * _fadeStep : 1f;
        float value = rise * _decay * fade;
        if (i >= _attack) _decay *= _decayStep;
        return value;
    }
}
