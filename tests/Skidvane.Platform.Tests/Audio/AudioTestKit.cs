/*
 * Supplies the audio tests with engines, sources and clips of known length, and with a device that
 * logs calls instead of making sound. The helpers depend on order: NewEngine makes the engine
 * current, and NewSource then creates its object there. RecordingAudioDevice hands out its own
 * handles and remembers the clip name behind each, so its log reads as names and a test can
 * compare it with plain strings.
 */
namespace Skidvane.Platform.Tests.Audio;

/// <summary>Engines with an audio system and sources with short silent-ish clips of known length.</summary>
internal static class AudioTestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>A 0.1-second mono clip.</summary>
    public static AudioClip TenthOfASecond(string name = "Tenth") => Tone(name, 0.1f);

    public static AudioClip Tone(string name, float seconds)
    {
        const int rate = 22050;
        // The length in seconds is set by the sample count: 0.1 s at 22050 Hz gives 2205 samples.
        // Rounding matters because a bare cast would lose a sample whenever the float product
        // falls just below a whole number.
        var samples = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        return new AudioClip(name, rate, 1, samples);
    }

    /// <summary>
    /// The engine is left running for the caller. A null device is handed on to AudioSystem as it
    /// is.
    /// </summary>
    public static (GameEngine Engine, AudioSystem Audio) NewEngine(IAudioDevice? device = null)
    {
        var engine = new GameEngine();
        AudioSystem audio = engine.AddSystem(new AudioSystem(device));
        return (engine, audio);
    }

    /// <summary>
    /// Returns the source with its clip and loop flag set but without calling Play, so the test
    /// decides when time starts to count.
    /// </summary>
    public static AudioSource NewSource(AudioClip clip, string name = "speaker", bool loop = false)
    {
        AudioSource source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }
}

/// <summary>An audio device that writes down every call, in order, with short voice and clip names.</summary>
internal sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Clips and voices draw from the same counter, so their numbers never coincide: a first upload
    /// gets 1 and a voice created next gets 2.
    /// </summary>
    private int _nextId;

    public List<string> Calls { get; } = new();
    /// <summary>
    /// Entries stay after DestroyVoice, so a late call on a destroyed voice is still logged by
    /// name. A handle that this device did not issue throws on lookup.
    /// </summary>
    public Dictionary<AudioVoiceHandle, string> VoiceClips { get; } = new();
    private readonly Dictionary<AudioClipHandle, string> _clipNames = new();
    private float _masterVolume = 1f;

    public bool IsAvailable => true;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = value;
            Calls.Add($"MasterVolume {value:0.##}");
        }
    }

    /// <summary>Calls since the last look, leaving out the per-frame <see cref="Update"/>.</summary>
    public List<string> Take()
    {
        // ToList has to run before Clear: the filter is lazy and would otherwise read the emptied
        // list.
        var calls = Calls.Where(c => c != "Update").ToList();
        Calls.Clear();
        return calls;
    }

    public AudioClipHandle Upload(AudioClip clip)
    {
        var handle = new AudioClipHandle(++_nextId);
        _clipNames[handle] = clip.Name;
        Calls.Add($"Upload {clip.Name}");
        return handle;
    }

    public void Release(AudioClipHandle clip) => Calls.Add($"Release {_clipNames[clip]}");

    public AudioVoiceHandle CreateVoice(AudioClipHandle clip)
    {
        var voice = new AudioVoiceHandle(++_nextId);
        VoiceClips[voice] = _clipNames[clip];
        Calls.Add($"CreateVoice {_clipNames[clip]}");
        return voice;
    }

    public void DestroyVoice(AudioVoiceHandle voice) => Calls.Add($"DestroyVoice {VoiceClips[voice]}");
    public void Play(AudioVoiceHandle voice) => Calls.Add($"Play {VoiceClips[voice]}");
    public void Stop(AudioVoiceHandle voice) => Calls.Add($"Stop {VoiceClips[voice]}");
    public void Pause(AudioVoiceHandle voice) => Calls.Add($"Pause {VoiceClips[voice]}");
    public void Resume(AudioVoiceHandle voice) => Calls.Add($"Resume {VoiceClips[voice]}");
    /// <summary>
    /// Three decimals at most, so 0.33333 is logged as 0.333 and float noise does not reach the
    /// compared strings.
    /// </summary>
    public void SetVolume(AudioVoiceHandle voice, float volume) => Calls.Add($"SetVolume {VoiceClips[voice]} {volume:0.###}");
    public void SetPitch(AudioVoiceHandle voice, float pitch) => Calls.Add($"SetPitch {VoiceClips[voice]} {pitch:0.###}");
    public void SetLoop(AudioVoiceHandle voice, bool loop) => Calls.Add($"SetLoop {VoiceClips[voice]} {loop}");
    public void Update() => Calls.Add("Update");
}
