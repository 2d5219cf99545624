/*
 * Keeps clips and voices in two dictionaries under ids from one counter; handles carry just the
 * id, and a voice call with an unknown id does nothing. A voice gets its native alias or stream on
 * first Play, and its stored volume and pitch are applied then. Update has to run every frame, or
 * looping streams run dry. A clip counts its voices, and its sound is unloaded once it has been
 * released and its last voice is destroyed, because aliases share the sound's samples.
 */
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Sound through raylib (miniaudio). One-shot voices are aliases of their clip's sound, so many can play at once;
/// looping voices are streams refilled from the clip every frame, so a loop never has a gap at its seam. Without
/// an output device (<see cref="IsAvailable"/> false) nothing native is created and every call only keeps state.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Frames per stream half-buffer: about 90 ms at 44.1 kHz, enough to ride out a slow frame.</summary>
    private const int StreamFrames = 4096;

    private readonly Dictionary<int, Clip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Scratch space shared by the looping voices, each of which overwrites it in Refill. It has
    /// room for two channels, so a looping clip may be mono or stereo.
    /// </summary>
    private readonly float[] _streamBuffer = new float[StreamFrames * 2];
    private float _masterVolume = 1f;
    /// <summary>
    /// Incremented before use, so ids start at 1 and a handle with id 0 matches nothing.
    /// </summary>
    private int _nextId;
    private bool _disposed;

    public RaylibAudioDevice()
    {
        RL.Raylib.InitAudioDevice();
        IsAvailable = RL.Raylib.IsAudioDeviceReady();
        // Applies to streams loaded afterwards, so it must come before any EnsureStream, and it
        // must equal the frame count Refill writes.
        if (IsAvailable) RL.Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        else Log.Warning("no audio device: playing silent");
    }

    public bool IsAvailable { get; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            // NaN and infinities fall back to full volume here, whereas SetVolume turns them into
            // silence.
            _masterVolume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
            if (IsAvailable) RL.Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public AudioClipHandle Upload(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var entry = new Clip(clip);
        // Loading reads the samples, which renders a deferred clip: only a device with a speaker pays for that.
        if (IsAvailable) entry.Sound = LoadSound(clip);
        int id = ++_nextId;
        _clips.Add(id, entry);
        return new AudioClipHandle(id);
    }

    public void Release(AudioClipHandle clip)
    {
        if (!_clips.TryGetValue(clip.Id, out Clip? entry)) return;
        // With voices still alive the clip only becomes closed to new ones; DestroyVoice of the
        // last voice then unloads it.
        entry.Released = true;
        UnloadIfUnused(clip.Id, entry);
    }

    public AudioVoiceHandle CreateVoice(AudioClipHandle clip)
    {
        // An unknown or released clip still yields a fresh handle, but no voice is stored under
        // it, so later calls with it have no effect.
        int id = ++_nextId;
        if (_clips.TryGetValue(clip.Id, out Clip? entry) && !entry.Released)
        {
            entry.Voices++;
            _voices.Add(id, new Voice(clip.Id, entry));
        }
        return new AudioVoiceHandle(id);
    }

    public void DestroyVoice(AudioVoiceHandle voice)
    {
        if (!_voices.Remove(voice.Id, out Voice? v)) return;
        // The alias has to go before the sound whose samples it shares, hence before the count
        // drops and the clip may be unloaded.
        v.Unload();
        v.Clip.Voices--;
        UnloadIfUnused(v.ClipId, v.Clip);
    }

    public void Play(AudioVoiceHandle voice)
    {
        if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
        v.Playing = true;
        v.Paused = false;
        if (!IsAvailable) return;
        if (v.Loop)
        {
            RL.AudioStream stream = v.EnsureStream();
            // Stopping and resetting the cursor makes Play on a sounding loop start over. Refill
            // then queues the opening half-buffer before playback begins; Update supplies the
            // following ones.
            RL.Raylib.StopAudioStream(stream);
            v.Cursor = 0;
            Refill(v, stream);
            RL.Raylib.PlayAudioStream(stream);
        }
        else if (v.EnsureAlias() is { } alias) RL.Raylib.PlaySound(alias);
    }

    public void Stop(AudioVoiceHandle voice)
    {
        if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
        v.Playing = false;
        v.Paused = false;
        v.Cursor = 0;
        if (!IsAvailable) return;
        // A voice whose loop flag was switched can own both a stream and an alias, so both are
        // handled.
        if (v.Stream is { } stream) RL.Raylib.StopAudioStream(stream);
        if (v.Alias is { } alias) RL.Raylib.StopSound(alias);
    }

    public void Pause(AudioVoiceHandle voice)
    {
        // Playing stays true during a pause; that is how Resume tells a paused voice from a
        // stopped one.
        if (!_voices.TryGetValue(voice.Id, out Voice? v) || !v.Playing) return;
        v.Paused = true;
        if (!IsAvailable) return;
        if (v.Stream is { } stream) RL.Raylib.PauseAudioStream(stream);
        if (v.Alias is { } alias) RL.Raylib.PauseSound(alias);
    }

    public void Resume(AudioVoiceHandle voice)
    {
        if (!_voices.TryGetValue(voice.Id, out Voice? v) || !v.Playing) return;
        v.Paused = false;
        if (!IsAvailable) return;
        if (v.Stream is { } stream) RL.Raylib.ResumeAudioStream(stream);
        if (v.Alias is { } alias) RL.Raylib.ResumeSound(alias);
    }

    public void SetVolume(AudioVoiceHandle voice, float volume)
    {
        if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
        v.Volume = float.IsFinite(volume) ? Mathf.Clamp01(volume) : 0f;
        v.ApplyVolumeAndPitch();
    }

    public void SetPitch(AudioVoiceHandle voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Id, out Voice? v)) return;
        // Keeps pitch within 0.01 to 8: 12 becomes 8, while 0, negatives, NaN and even positive
        // infinity become 0.01.
        v.Pitch = float.IsFinite(pitch) && pitch > 0.01f ? MathF.Min(pitch, 8f) : 0.01f;
        v.ApplyVolumeAndPitch();
    }

    public void SetLoop(AudioVoiceHandle voice, bool loop)
    {
        // Setting the current value again returns early, so it does not restart the sound.
        if (!_voices.TryGetValue(voice.Id, out Voice? v) || v.Loop == loop) return;
        bool wasPlaying = v.Playing && !v.Paused;
        if (IsAvailable)
        {
            // Looping and one-shot voices play through different objects: move the sound over.
            if (v.Stream is { } stream) RL.Raylib.StopAudioStream(stream);
            if (v.Alias is { } alias) RL.Raylib.StopSound(alias);
        }
        v.Loop = loop;
        // Play begins at the clip's start, so a switch in mid-sound loses the position.
        if (wasPlaying) Play(voice);
    }

    /// <summary>Tops up looping streams; one-shot voices that reached their end simply fall silent.</summary>
    public void Update()
    {
        if (!IsAvailable) return;
        foreach (Voice v in _voices.Values)
        {
            // More than one half-buffer may have run out since the last call, so the loop below
            // refills until none is free.
            if (!v.Loop || !v.Playing || v.Paused || v.Stream is not { } stream) continue;
            while (RL.Raylib.IsAudioStreamProcessed(stream)) Refill(v, stream);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Voices go first because aliases borrow the clips' samples, and the device closes last
        // because the unload calls need it.
        foreach (Voice v in _voices.Values) v.Unload();
        _voices.Clear();
        foreach (Clip c in _clips.Values) c.Unload();
        _clips.Clear();
        if (IsAvailable) RL.Raylib.CloseAudioDevice();
    }

    /// <summary>Writes the next half-buffer of a looping voice, wrapping around the clip's end.</summary>
    private void Refill(Voice v, RL.AudioStream stream)
    {
        AudioClip clip = v.Clip.Source;
        int channels = clip.Channels, frames = clip.FrameCount;
        ReadOnlySpan<float> samples = clip.Samples;
        Span<float> target = _streamBuffer.AsSpan(0, StreamFrames * channels);
        for (int written = 0; written < StreamFrames;)
        {
            // Copies up to the buffer's end or the clip's end, whichever is nearer. With 3000
            // frames and the cursor at 0, the runs are 3000 and 1096, leaving the cursor at 1096;
            // a shorter clip may wrap several times. FrameCount must be above zero, or the loop
            // cannot advance.
            int run = Math.Min(StreamFrames - written, frames - v.Cursor);
            samples.Slice(v.Cursor * channels, run * channels).CopyTo(target[(written * channels)..]);
            written += run;
            v.Cursor = (v.Cursor + run) % frames;
        }
        fixed (float* data = _streamBuffer) RL.Raylib.UpdateAudioStream(stream, data, StreamFrames);
    }

    private void UnloadIfUnused(int id, Clip clip)
    {
        if (!clip.Released || clip.Voices > 0) return;
        clip.Unload();
        _clips.Remove(id);
    }

    private static RL.Sound? LoadSound(AudioClip clip)
    {
        int count = clip.FrameCount * clip.Channels;
        // The samples are allocated with raylib's MemAlloc because UnloadWave frees them with
        // raylib's own allocator.
        var wave = new RL.Wave
        {
            SampleCount = (uint)clip.FrameCount, // raylib keeps the frame count here
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 32,
            Channels = (uint)clip.Channels,
            Data = RL.Raylib.MemAlloc((uint)(count * sizeof(float))),
        };
        clip.Samples.CopyTo(new Span<float>(wave.Data, count));
        RL.Sound sound = RL.Raylib.LoadSoundFromWave(wave);
        // LoadSoundFromWave has made its own copy by now, so the wave can go whether or not the
        // sound is valid.
        RL.Raylib.UnloadWave(wave);
        if (RL.Raylib.IsSoundValid(sound)) return sound;
        Log.Warning($"{clip} could not be loaded as a sound.");
        // The clip stays registered without a sound: its one-shot voices keep state but get no
        // alias.
        return null;
    }

    private sealed class Clip(AudioClip source)
    {
        public AudioClip Source { get; } = source;
        public RL.Sound? Sound { get; set; }
        public int Voices { get; set; }
        public bool Released { get; set; }

        public void Unload()
        {
            if (Sound is { } sound) RL.Raylib.UnloadSound(sound);
            Sound = null;
        }
    }

    private sealed class Voice(int clipId, Clip clip)
    {
        public int ClipId { get; } = clipId;
        public Clip Clip { get; } = clip;
        public bool Loop { get; set; }
        public bool Playing { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public int Cursor { get; set; }
        public RL.Sound? Alias { get; private set; }
        public RL.AudioStream? Stream { get; private set; }

        /// <summary>The voice's own handle on the clip's sound; null when the sound did not load.</summary>
        public RL.Sound? EnsureAlias()
        {
            // An alias of an invalid sound crashes raylib, so only valid sounds get one.
            if (Alias is null && Clip.Sound is { } sound && RL.Raylib.IsSoundValid(sound))
            {
                Alias = RL.Raylib.LoadSoundAlias(sound);
                // A new native object starts at default volume and pitch, so values set before the
                // first Play are applied here.
                ApplyVolumeAndPitch();
            }
            return Alias;
        }

        public RL.AudioStream EnsureStream()
        {
            if (Stream is null)
            {
                // 32 bits selects float samples, matching what Refill writes.
                Stream = RL.Raylib.LoadAudioStream((uint)Clip.Source.SampleRate, 32, (uint)Clip.Source.Channels);
                ApplyVolumeAndPitch();
            }
            return Stream.Value;
        }

        /// <summary>
        /// Does nothing until an alias or stream exists, which also covers running without a
        /// device.
        /// </summary>
        public void ApplyVolumeAndPitch()
        {
            if (Alias is { } alias)
            {
                RL.Raylib.SetSoundVolume(alias, Volume);
                RL.Raylib.SetSoundPitch(alias, Pitch);
            }
            if (Stream is { } stream)
            {
                RL.Raylib.SetAudioStreamVolume(stream, Volume);
                RL.Raylib.SetAudioStreamPitch(stream, Pitch);
            }
        }

        public void Unload()
        {
            if (Alias is { } alias) RL.Raylib.UnloadSoundAlias(alias);
            if (Stream is { } stream) RL.Raylib.UnloadAudioStream(stream);
            // Cleared so that a second Unload does not free the same native objects again.
            Alias = null;
            Stream = null;
        }
    }
}
