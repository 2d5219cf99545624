namespace Skidvane.Platform;

/// <summary>A clip uploaded to an audio device.</summary>
public readonly record struct AudioClipHandle(int Id);

/// <summary>One playing instance of an uploaded clip on an audio device.</summary>
public readonly record struct AudioVoiceHandle(int Id);

/// <summary>
/// The seam an audio backend implements. The <see cref="AudioSystem"/> is its only caller, on the main thread,
/// and it keeps the play state itself: a device only makes sound and never reports back, so the game behaves
/// the same with or without one. Implementations must not throw for unknown or stale handles.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Whether sound actually reaches a speaker.</summary>
    bool IsAvailable { get; }

    /// <summary>Overall gain in [0, 1] applied after every voice's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Takes a clip in for playing. Reading its <see cref="AudioClip.Samples"/> renders a deferred clip, so a device
    /// that plays nothing leaves them alone.
    /// </summary>
    AudioClipHandle Upload(AudioClip clip);
    void Release(AudioClipHandle clip);

    AudioVoiceHandle CreateVoice(AudioClipHandle clip);
    void DestroyVoice(AudioVoiceHandle voice);

    /// <summary>Starts the voice from the beginning of its clip, also when it is already playing.</summary>
    void Play(AudioVoiceHandle voice);
    void Stop(AudioVoiceHandle voice);
    void Pause(AudioVoiceHandle voice);
    void Resume(AudioVoiceHandle voice);

    /// <summary>Gain in [0, 1].</summary>
    void SetVolume(AudioVoiceHandle voice, float volume);

    /// <summary>Playback rate; 1 is the clip's own speed, 2 an octave up.</summary>
    void SetPitch(AudioVoiceHandle voice, float pitch);

    /// <summary>A looping voice starts again at the beginning when it reaches the end, until stopped.</summary>
    void SetLoop(AudioVoiceHandle voice, bool loop);

    /// <summary>Once per frame after all voices were updated: streaming, restarting loops, housekeeping.</summary>
    void Update();
}
