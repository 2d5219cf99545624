namespace Skidvane.Platform;

/// <summary>Volume and pitch of one engine sound source.</summary>
public readonly record struct EngineSoundLevel(float Volume, float Pitch);

/// <summary>What each of the four engine sound sources should play at.</summary>
public readonly record struct EngineSoundMix(EngineSoundLevel LowOff, EngineSoundLevel Low, EngineSoundLevel Medium, EngineSoundLevel High);

/// <summary>
/// Mixes the engine's four loops by engine speed: the low loop (on the throttle) and the low-off loop (coasting)
/// share the bottom of the range, the medium loop the middle and the high loop the top. Neighbouring loops
/// cross-fade with equal power; each loop's pitch rises with engine speed around the speed it was made at.
/// </summary>
public sealed class EngineSoundMixer
{
    private float _throttleBlend;

    /// <summary>Engine-speed shares (0 to 1) at which the low, medium and high loops sound natural.</summary>
    public float LowCentre { get; set; } = 0.2f;
    public float MediumCentre { get; set; } = 0.5f;
    public float HighCentre { get; set; } = 0.8f;

    /// <summary>Pitch change per unit of engine-speed share away from a loop's centre.</summary>
    public float PitchSpan { get; set; } = 1.6f;
    public float MinPitch { get; set; } = 0.5f;
    public float MaxPitch { get; set; } = 2f;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Share of the volume kept when coasting; the loops sound fuller on the throttle.</summary>
    public float CoastVolume { get; set; } = 0.65f;

    /// <summary>How fast the on-throttle and coasting loops swap, per second.</summary>
    public float ThrottleBlendRate { get; set; } = 6f;

    public EngineSoundMix Mix(float load, float throttle, float deltaTime)
    {
        load = Mathf.Clamp01(load);
        _throttleBlend = Mathf.MoveTowards(_throttleBlend, Mathf.Clamp01(throttle), ThrottleBlendRate * deltaTime);

        float low, medium, high;
        if (load <= LowCentre) (low, medium, high) = (1f, 0f, 0f);
        else if (load <= MediumCentre) (low, medium, high) = CrossFade(Mathf.InverseLerp(LowCentre, MediumCentre, load), 0);
        else if (load <= HighCentre) (low, medium, high) = CrossFade(Mathf.InverseLerp(MediumCentre, HighCentre, load), 1);
        else (low, medium, high) = (0f, 0f, 1f);

        float volume = MasterVolume * Mathf.LerpUnclamped(CoastVolume, 1f, _throttleBlend);
        return new EngineSoundMix(
            new EngineSoundLevel(volume * low * (1f - _throttleBlend), PitchAt(load, LowCentre)),
            new EngineSoundLevel(volume * low * _throttleBlend, PitchAt(load, LowCentre)),
            new EngineSoundLevel(volume * medium, PitchAt(load, MediumCentre)),
            new EngineSoundLevel(volume * high, PitchAt(load, HighCentre)));
    }

    private float PitchAt(float load, float centre) => Mathf.Clamp(1f + (load - centre) * PitchSpan, MinPitch, MaxPitch);

    private static (float Low, float Medium, float High) CrossFade(float t, int band)
    {
        float from = MathF.Cos(t * MathF.PI / 2f), to = MathF.Sin(t * MathF.PI / 2f);
        return band == 0 ? (from, to, 0f) : (0f, from, to);
    }
}
