/*
 * Stands in as a silent backend: Upload and CreateVoice hand out fresh handles without reading the
 * clip, and the playback calls do nothing, so callers need no separate path for silence.
 */
namespace Skidvane.Platform;

/// <summary>The device of a machine without sound: accepts everything, plays nothing.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    /// <summary>
    /// Shared by clips and voices and incremented before use: a first upload gets 1, the voice
    /// created next gets 2.
    /// </summary>
    private int _nextId;

    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;

    public AudioClipHandle Upload(AudioClip clip) => new(++_nextId);
    public void Release(AudioClipHandle clip) { }
    public AudioVoiceHandle CreateVoice(AudioClipHandle clip) => new(++_nextId);
    public void DestroyVoice(AudioVoiceHandle voice) { }
    public void Play(AudioVoiceHandle voice) { }
    public void Stop(AudioVoiceHandle voice) { }
    public void Pause(AudioVoiceHandle voice) { }
    public void Resume(AudioVoiceHandle voice) { }
    public void SetVolume(AudioVoiceHandle voice, float volume) { }
    public void SetPitch(AudioVoiceHandle voice, float pitch) { }
    public void SetLoop(AudioVoiceHandle voice, bool loop) { }
    public void Update() { }
}
