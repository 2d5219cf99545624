/*
 * Mirrors one source to the device by comparing the state it wants with what was last sent. Sync
 * runs two passes: one keeps a single voice for the source's main clip, the other keeps one voice
 * per one-shot. Both go through the nested Voice, which remembers its last settings and drops
 * calls that would change nothing. Voices belong to the device that created them, so Release must
 * get that same device; a later Sync then builds new ones.
 */
namespace Skidvane.Platform;

/// <summary>
/// The device voices of one <see cref="AudioSource"/> and what was last sent to them, so that each frame only
/// the differences between the source's state and the device reach the device.
/// </summary>
internal sealed class SourceVoices
{
    private readonly List<ShotVoice> _shots = new();
    private Voice? _main;
    private AudioClip? _mainClip;
    /// <summary>
    /// The source's PlayCount when the main voice was last started. A different count restarts the
    /// clip even if it is still playing; -1 marks a new voice that has not started.
    /// </summary>
    private int _playedCount = -1;

    public void Sync(AudioSource source, IAudioDevice device, float volume, Func<AudioClip, AudioClipHandle> upload)
    {
        bool held = source.IsHeld;
        SyncMain(source, device, volume, held, upload);
        SyncShots(source, device, volume, held, upload);
    }

    public void Release(IAudioDevice device)
    {
        _main?.Destroy(device);
        _main = null;
        _mainClip = null;
        foreach (ShotVoice shot in _shots) shot.Voice.Destroy(device);
        _shots.Clear();
    }

    private void SyncMain(AudioSource source, IAudioDevice device, float volume, bool held, Func<AudioClip, AudioClipHandle> upload)
    {
        // A voice is bound to the clip it was created with, so a new clip needs a new voice. This
        // comes before the playing check, so a stopped source also gives up its outdated voice.
        if (_main is not null && !ReferenceEquals(_mainClip, source.Clip))
        {
            _main.Destroy(device);
            _main = null;
        }
        if (!source.IsMainPlaying || source.Clip is null)
        {
            // The voice is kept for the next play of the same clip.
            _main?.Stop(device);
            return;
        }
        if (_main is null)
        {
            _main = new Voice(device.CreateVoice(upload(source.Clip)));
            _mainClip = source.Clip;
            _playedCount = -1;
        }
        // Settings go out before Play, so the first sound already has the right volume and pitch.
        _main.Apply(device, volume, source.Pitch, source.Loop);
        if (_playedCount != source.PlayCount)
        {
            _main.Play(device);
            _playedCount = source.PlayCount;
        }
        // Must follow Play, which clears the held flag; a source started while held is thus paused
        // at once.
        _main.Hold(device, held);
    }

    private void SyncShots(AudioSource source, IAudioDevice device, float volume, bool held, Func<AudioClip, AudioClipHandle> upload)
    {
        IReadOnlyList<AudioSource.OneShot> wanted = source.OneShots;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            if (Contains(wanted, _shots[i].Shot)) continue;
            _shots[i].Voice.Destroy(device);
            _shots.RemoveAt(i);
        }
        foreach (AudioSource.OneShot shot in wanted)
        {
            ShotVoice? existing = Find(shot);
            // A source volume of 0.5 and a scale of 0.5 give 0.25.
            float shotVolume = volume * shot.VolumeScale;
            if (existing is null)
            {
                var voice = new Voice(device.CreateVoice(upload(shot.Clip)));
                voice.Apply(device, shotVolume, source.Pitch, loop: false);
                voice.Play(device);
                voice.Hold(device, held);
                _shots.Add(new ShotVoice(shot, voice));
                continue;
            }
            existing.Voice.Apply(device, shotVolume, source.Pitch, loop: false);
            existing.Voice.Hold(device, held);
        }
    }

    private ShotVoice? Find(AudioSource.OneShot shot)
    {
        // Compared by reference, so two shots of the same clip keep separate voices.
        foreach (ShotVoice s in _shots)
            if (ReferenceEquals(s.Shot, shot)) return s;
        return null;
    }

    private static bool Contains(IReadOnlyList<AudioSource.OneShot> shots, AudioSource.OneShot shot)
    {
        foreach (AudioSource.OneShot s in shots)
            if (ReferenceEquals(s, shot)) return true;
        return false;
    }

    private sealed record ShotVoice(AudioSource.OneShot Shot, Voice Voice);

    /// <summary>One device voice and the settings it was last given.</summary>
    private sealed class Voice(AudioVoiceHandle handle)
    {
        /// <summary>
        /// NaN differs from every number, as null does from true and false, so the first Apply
        /// sends all three settings.
        /// </summary>
        private float _volume = float.NaN;
        private float _pitch = float.NaN;
        private bool? _loop;
        private bool _running;
        private bool _held;

        public void Apply(IAudioDevice device, float volume, float pitch, bool loop)
        {
            if (_volume != volume) device.SetVolume(handle, _volume = volume);
            if (_pitch != pitch) device.SetPitch(handle, _pitch = pitch);
            if (_loop != loop) device.SetLoop(handle, (_loop = loop).Value);
        }

        public void Play(IAudioDevice device)
        {
            device.Play(handle);
            _running = true;
            _held = false;
        }

        public void Hold(IAudioDevice device, bool held)
        {
            // A voice that is not running has nothing to pause or resume.
            if (!_running || _held == held) return;
            if (held) device.Pause(handle);
            else device.Resume(handle);
            _held = held;
        }

        public void Stop(IAudioDevice device)
        {
            if (!_running) return;
            device.Stop(handle);
            _running = false;
            _held = false;
        }

        public void Destroy(IAudioDevice device)
        {
            Stop(device);
            device.DestroyVoice(handle);
        }
    }
}
