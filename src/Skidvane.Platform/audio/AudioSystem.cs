using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Runs the game's sound: at the end of each frame it advances every playing <see cref="AudioSource"/> by the
/// unscaled frame time (sound goes on while the game's time scale is 0) and mirrors the sources to the audio
/// device, sending only what changed. The device is a <see cref="NullAudioDevice"/> until a backend supplies one.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _tracked = new();
    private readonly Dictionary<AudioSource, SourceVoices> _voices = new();
    private readonly Dictionary<AudioClip, AudioClipHandle> _uploads = new();
    private readonly List<AudioListener> _listeners = new();
    private float _listenerVolume = 1f;
    private float _pushedMasterVolume = float.NaN;

    private readonly Func<AudioClip, AudioClipHandle> _upload;

    public AudioSystem(IAudioDevice? device = null)
    {
        Device = device ?? new NullAudioDevice();
        _upload = Upload;
    }

    public IAudioDevice Device { get; private set; }

    public float ListenerVolume
    {
        get => _listenerVolume;
        set { if (float.IsFinite(value)) _listenerVolume = Mathf.Clamp01(value); }
    }

    public bool ListenerPaused { get; set; }

    /// <summary>The player's master, music and effects volumes, on top of the listener volume the game sets.</summary>
    public AudioMix Mix { get; } = new();

    /// <summary>The object spatial sources are heard from: the most recently enabled listener, if any.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>
    /// Moves all sound to another device. What the old device held is released; sources that are playing start
    /// their clips again from the beginning on the new one.
    /// </summary>
    public void UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (ReferenceEquals(device, Device)) return;
        foreach (SourceVoices voices in _voices.Values) voices.Release(Device);
        _voices.Clear();
        foreach (AudioClipHandle handle in _uploads.Values) Device.Release(handle);
        _uploads.Clear();
        Device = device;
        _pushedMasterVolume = float.NaN;
    }

    protected internal override void EndOfFrame()
    {
        float master = _listenerVolume * Mix.Master;
        if (_pushedMasterVolume != master)
        {
            Device.MasterVolume = master;
            _pushedMasterVolume = master;
        }

        float seconds = Engine.Time.UnscaledDeltaTime;
        for (int i = _tracked.Count - 1; i >= 0; i--)
        {
            AudioSource source = _tracked[i];
            try
            {
                source.Advance(seconds);
                Sync(source);
            }
            catch (Exception e)
            {
                // Silence the source rather than fail again every frame.
                Log.Error($"Audio on '{source.GameObject?.Name}' stopped: {e}");
                source.Stop();
            }
            if (source.HasWork) continue;
            source.Tracked = false;
            _tracked.RemoveAt(i);
        }
        Device.Update();
    }

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        _tracked.Add(source);
    }

    /// <summary>A destroyed source gives its voices back at once.</summary>
    internal void Forget(AudioSource source)
    {
        if (source.Tracked)
        {
            source.Tracked = false;
            _tracked.Remove(source);
        }
        if (_voices.Remove(source, out SourceVoices? voices)) voices.Release(Device);
    }

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>Volume a source sends to the device: its own volume, its channel's, muting and distance to the listener.</summary>
    internal float EffectiveVolume(AudioSource source)
    {
        if (source.Mute) return 0f;
        float volume = source.Volume * Mix.ChannelOf(source);
        if (source.SpatialBlend <= 0f || Listener is not { } listener) return volume;
        float distance = Vector3.Distance(source.Transform.Position, listener.Transform.Position);
        return volume * Mathf.LerpUnclamped(1f, DistanceGain(distance, source.MinDistance, source.MaxDistance), source.SpatialBlend);
    }

    /// <summary>Inverse-distance rolloff beyond the minimum distance, tapered so that it reaches silence at the maximum.</summary>
    internal static float DistanceGain(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return minDistance / distance * (1f - (distance - minDistance) / (maxDistance - minDistance));
    }

    private void Sync(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out SourceVoices? voices))
        {
            if (!source.HasWork) return;
            voices = new SourceVoices();
            _voices.Add(source, voices);
        }
        voices.Sync(source, Device, EffectiveVolume(source), _upload);
    }

    private AudioClipHandle Upload(AudioClip clip)
    {
        if (!_uploads.TryGetValue(clip, out AudioClipHandle handle))
        {
            handle = Device.Upload(clip);
            _uploads.Add(clip, handle);
        }
        return handle;
    }
}
