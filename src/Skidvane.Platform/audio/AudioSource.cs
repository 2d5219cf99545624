namespace Skidvane.Platform;

/// <summary>
/// Plays clips from a scene object. The source keeps its own play state (position, playing, paused) and the
/// <see cref="AudioSystem"/> advances it each frame on unscaled time and mirrors it to the audio device, so the
/// game reads the same state with or without a speaker. Without an audio system the source still keeps its
/// state, but nothing advances its position.
/// A source only plays while its object is active and it is enabled; deactivating or disabling it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Pitch range. Backends resample, so a rate near zero would stall a voice and a very high one aliases
    /// badly; the game's own engine sounds stay within 0.75 to 2.
    /// </summary>
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>One-shots that may overlap on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private readonly List<OneShot> _oneShots = new();
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private bool _mainPlaying;
    private bool _paused;
    private double _position;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Play the clip whenever the source becomes active and enabled. Off by default: game logic starts most sounds.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays on the music channel of the player's mix instead of the effects channel.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> holds every other source.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Gain in [0, 1]; other values are clamped, non-finite ones ignored.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Mathf.Clamp01(value); }
    }

    /// <summary>Playback rate in [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]; other values are clamped, non-finite ones ignored.</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = Mathf.Clamp(value, MinPitch, MaxPitch); }
    }

    /// <summary>0 plays the source flat (the default), 1 fully by its distance to the listener object.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { if (float.IsFinite(value)) _spatialBlend = Mathf.Clamp01(value); }
    }

    /// <summary>Distance within which a spatial source plays at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            if (!float.IsFinite(value)) return;
            _minDistance = MathF.Max(value, 0.01f);
            _maxDistance = MathF.Max(_maxDistance, _minDistance);
        }
    }

    /// <summary>Distance from which a spatial source is silent.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (float.IsFinite(value)) _maxDistance = MathF.Max(value, _minDistance); }
    }

    /// <summary>Whether anything of this source is sounding now: its clip or a one-shot, and not paused.</summary>
    public bool IsPlaying => !IsHeld && (_mainPlaying || _oneShots.Count > 0);

    /// <summary>Playback position of <see cref="Clip"/> in seconds; 0 when stopped.</summary>
    public float Time => (float)_position;

    /// <summary>Paused by <see cref="Pause"/> or held by the listener pause.</summary>
    internal bool IsHeld => _paused || (!IgnoreListenerPause && AudioListener.Pause);

    internal bool IsMainPlaying => _mainPlaying;

    /// <summary>Grows with every <see cref="Play"/>, so the device restarts a voice that is played again while playing.</summary>
    internal int PlayCount { get; private set; }

    internal IReadOnlyList<OneShot> OneShots => _oneShots;

    internal bool HasWork => _mainPlaying || _oneShots.Count > 0;

    internal bool Tracked { get; set; }

    /// <summary>Plays <see cref="Clip"/> from its start, restarting it if it already plays, and lifts a pause.</summary>
    public void Play()
    {
        if (_clip is null || !CanPlay()) return;
        _mainPlaying = true;
        _paused = false;
        _position = 0;
        PlayCount++;
        GameEngine.Current.Services.Find<AudioSystem>()?.Track(this);
    }

    /// <summary>Stops the clip and every one-shot, and rewinds.</summary>
    public void Stop()
    {
        StopMain();
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds the clip and the one-shots where they are until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (HasWork) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>
    /// Plays a clip once over whatever this source plays, at the source's volume times <paramref name="volumeScale"/>
    /// (clamped to [0, 1]) and at its pitch. A paused source holds the one-shot too until <see cref="UnPause"/>.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        if (_oneShots.Count == MaxOneShots) _oneShots.RemoveAt(0);
        _oneShots.Add(new OneShot(clip, float.IsFinite(volumeScale) ? Mathf.Clamp01(volumeScale) : 1f));
        GameEngine.Current.Services.Find<AudioSystem>()?.Track(this);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time, unless held.</summary>
    internal void Advance(float seconds)
    {
        if (IsHeld) return;
        double step = seconds * (double)_pitch;
        if (_mainPlaying && _clip is not null)
        {
            _position += step;
            double length = _clip.Length;
            if (_position >= length)
            {
                if (Loop) _position %= length;
                else StopMain();
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            OneShot shot = _oneShots[i];
            shot.Position += step;
            if (shot.Position >= shot.Clip.Length) _oneShots.RemoveAt(i);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        GameEngine.Current.Services.Find<AudioSystem>()?.Forget(this);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"Cannot play a disabled audio source on '{GameObject?.Name}'.");
        return false;
    }

    private void StopMain()
    {
        _mainPlaying = false;
        _position = 0;
    }

    /// <summary>A clip played once over the source's own clip.</summary>
    internal sealed class OneShot(AudioClip clip, float volumeScale)
    {
        public AudioClip Clip { get; } = clip;
        public float VolumeScale { get; } = volumeScale;
        public double Position { get; set; }
    }
}
