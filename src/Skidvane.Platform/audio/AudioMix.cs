namespace Skidvane.Platform;

/// <summary>
/// The player's volume choices, each in [0, 1]: the master volume scales everything, the music and effects volumes
/// the sources of their channel (<see cref="AudioSource.IsMusic"/>). Out-of-range values are clamped, non-finite
/// ones ignored.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;

    public float Master
    {
        get => _master;
        set => _master = Level(value, _master);
    }

    public float Music
    {
        get => _music;
        set => _music = Level(value, _music);
    }

    public float Effects
    {
        get => _effects;
        set => _effects = Level(value, _effects);
    }

    /// <summary>The gain of a source's channel, before the master volume.</summary>
    public float ChannelOf(AudioSource source) => source.IsMusic ? _music : _effects;

    private static float Level(float value, float current) => float.IsFinite(value) ? Mathf.Clamp01(value) : current;
}
