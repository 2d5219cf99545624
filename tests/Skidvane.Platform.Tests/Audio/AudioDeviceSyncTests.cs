/*
 * Checks the calls that the audio system makes on its device as sources play, change, pause and
 * end. Each test changes sources or the listener, runs frames and compares the recorded calls,
 * because changes are sent during a frame and not at the moment a property is set.
 * RecordingAudioDevice writes each call as text; Take hands over the calls since the last Take
 * without the Update calls, while Calls keeps those too. Most tests therefore call Take after the
 * first frame to drop the setup calls. FailingFor wraps the recorder to make one clip fail.
 */
using System.Numerics;
using static Skidvane.Platform.Tests.Audio.AudioTestKit;

namespace Skidvane.Platform.Tests.Audio;

/// <summary>What the audio system sends to the device: the state of the sources, and only its changes.</summary>
public class AudioDeviceSyncTests
{
    [Fact]
    public void AVoiceIsSetUpBeforeItPlaysAndAfterwardsOnlyChangesAreSent()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioSource source = NewSource(Tone("engine", 1f), loop: true);
        source.Volume = 0.5f;
        source.Pitch = 0.75f;
        source.Play();
        engine.Frame(Frame);
        // Volume, pitch and loop come before Play, so the voice never starts with the wrong
        // settings. The clip must be uploaded before a voice can be made from its handle.
        Assert.Equal(
            ["MasterVolume 1", "Upload engine", "CreateVoice engine", "SetVolume engine 0.5", "SetPitch engine 0.75", "SetLoop engine True", "Play engine"],
            device.Take());

        engine.RunFrames(3, Frame);
        Assert.Empty(device.Take());

        // Mute has no device call of its own: it goes out as volume 0, while the source's Volume
        // of 0.5 is left alone.
        source.Pitch = 1.6f;
        source.Mute = true;
        engine.Frame(Frame);
        Assert.Equal(["SetVolume engine 0", "SetPitch engine 1.6"], device.Take());

        source.Play(); // again while playing: the same voice starts over
        engine.Frame(Frame);
        Assert.Equal(["Play engine"], device.Take());
    }

    [Fact]
    public void SourcesSharingAClipShareOneUpload()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioClip clip = Tone("siren", 1f);
        NewSource(clip, "a").Play();
        NewSource(clip, "b").Play();
        engine.Frame(Frame);
        List<string> calls = device.Take();
        // The upload belongs to the clip and the voice to the source, so two sources give one
        // upload and two voices.
        Assert.Single(calls, "Upload siren");
        Assert.Equal(2, calls.Count(c => c == "CreateVoice siren"));
        Assert.Equal(2, calls.Count(c => c == "Play siren"));
    }

    [Fact]
    public void StoppingEndingAndDestroyingReachTheDevice()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioSource source = NewSource(TenthOfASecond("beep"));
        source.Play();
        engine.Frame(Frame);
        device.Take();

        // Stopping keeps the voice. That is why the next Play below needs no new CreateVoice and
        // sends no settings again.
        source.Stop();
        engine.Frame(Frame);
        Assert.Equal(["Stop beep"], device.Take());

        source.Play();
        engine.RunFrames(6, Frame); // 0.1 s: ends by itself
        Assert.Equal(["Play beep", "Stop beep"], device.Take());

        // The voice has already stopped by itself, so destroying the object sends only
        // DestroyVoice, without a second Stop.
        GameObject.Destroy(source.GameObject);
        engine.Frame(Frame);
        Assert.Equal(["DestroyVoice beep"], device.Take());
    }

    [Fact]
    public void ChangingTheClipReplacesTheVoice()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioSource source = NewSource(Tone("low", 1f), loop: true);
        source.Play();
        engine.Frame(Frame);
        device.Take();

        // The old voice is stopped and destroyed before the new one is made, since a voice is tied
        // to its clip. Every setting is sent again to the new voice, even those that did not
        // change. The old clip's upload is not released here.
        source.Clip = Tone("high", 1f);
        source.Play();
        engine.Frame(Frame);
        Assert.Equal(
            ["Stop low", "DestroyVoice low", "Upload high", "CreateVoice high", "SetVolume high 1", "SetPitch high 1", "SetLoop high True", "Play high"],
            device.Take());
    }

    [Fact]
    public void ListenerPausePausesAndResumesOnlyTheVoicesThatObeyIt()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        // Five seconds is far longer than the test runs, so no Stop from a clip ending can mix
        // with the expected calls.
        NewSource(Tone("music", 5f), "music").Play();
        AudioSource menu = NewSource(Tone("menu", 5f), "menu");
        menu.IgnoreListenerPause = true;
        menu.Play();
        engine.Frame(Frame);
        device.Take();

        AudioListener.Pause = true;
        // Two frames pass but only one Pause is expected: it is sent when the state changes, not
        // on each paused frame.
        engine.RunFrames(2, Frame);
        Assert.Equal(["Pause music"], device.Take());

        AudioListener.Pause = false;
        engine.Frame(Frame);
        Assert.Equal(["Resume music"], device.Take());
    }

    [Fact]
    public void ListenerVolumeBecomesTheMasterVolumeWhenItChanges()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        engine.Frame(Frame);
        device.Take();

        // The starting volume of 1 went out in the first frame. Three frames at 0 then send a
        // single call, and going back to 1 sends one more.
        AudioListener.Volume = 0f;
        engine.RunFrames(3, Frame);
        AudioListener.Volume = 1f;
        engine.Frame(Frame);
        Assert.Equal(["MasterVolume 0", "MasterVolume 1"], device.Take());
    }

    [Fact]
    public void AOneShotGetsItsOwnVoiceWhichIsDestroyedWhenItEnds()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioSource source = NewSource(Tone("music", 5f));
        source.Volume = 0.8f;
        // The one-shot's volume is the source's volume times the given scale, 0.8 * 0.5 = 0.4. The
        // source's own clip is never uploaded, because only the one-shot plays.
        source.PlayOneShot(TenthOfASecond("coin"), 0.5f);
        engine.Frame(Frame);
        Assert.Equal(
            ["MasterVolume 1", "Upload coin", "CreateVoice coin", "SetVolume coin 0.4", "SetPitch coin 1", "SetLoop coin False", "Play coin"],
            device.Take());

        // With the frame above this makes six frames, the full 0.1 s of the clip. Unlike a
        // source's own voice, a one-shot's voice is destroyed as soon as it ends.
        engine.RunFrames(5, Frame);
        Assert.Equal(["Stop coin", "DestroyVoice coin"], device.Take());
    }

    [Fact]
    public void EveryFrameEndsWithADeviceUpdate()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        NewSource(TenthOfASecond()).Play();
        engine.RunFrames(3, Frame);
        // Reads Calls directly, since Take leaves the Update calls out.
        Assert.Equal(3, device.Calls.Count(c => c == "Update"));
        Assert.Equal("Update", device.Calls[^1]);
    }

    [Fact]
    public void SwitchingDevicesReleasesTheOldOneAndReplaysWhatIsPlayingOnTheNewOne()
    {
        var first = new RecordingAudioDevice();
        var (engine, audio) = NewEngine(first);
        NewSource(Tone("engine", 1f), loop: true).Play();
        engine.Frame(Frame);
        first.Take();

        var second = new RecordingAudioDevice();
        audio.UseDevice(second);
        // The old device is emptied inside UseDevice, before another frame runs: voices first,
        // then the clip they were made from. The new device is filled only in the next frame.
        Assert.Equal(["Stop engine", "DestroyVoice engine", "Release engine"], first.Take());
        engine.Frame(Frame);
        Assert.Equal(
            ["MasterVolume 1", "Upload engine", "CreateVoice engine", "SetVolume engine 1", "SetPitch engine 1", "SetLoop engine True", "Play engine"],
            second.Take());
        Assert.Same(second, audio.Device);
    }

    [Fact]
    public void AFailingDeviceCallIsLoggedOnceSilencesItsSourceAndTheOthersStillPlay()
    {
        // The failure comes from Upload, the first call made for a clip, so the broken source
        // never gets a voice.
        var device = new FailingFor("broken");
        var (engine, _) = NewEngine(device);
        AudioSource bad = NewSource(Tone("broken", 1f), "bad");
        bad.Play();
        AudioSource good = NewSource(Tone("fine", 1f), "good");
        good.Play();
        // The error count is shared by the whole process, so the test compares it with its value
        // just before the frame.
        int errors = Log.ErrorCount;

        engine.Frame(Frame);
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Contains("Play fine", device.Calls);
        Assert.True(good.IsPlaying);
        Assert.False(bad.IsPlaying);

        // The failed source has been stopped and is not tried again, so ten more frames add no
        // further errors.
        engine.RunFrames(10, Frame);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    /// <summary>
    /// Up to distance 1 the gain is full. Beyond that it is 1 / distance times a taper that falls
    /// to zero at 500: at 10 that gives 0.1 * (1 - 9/499) = 0.0982.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]      // within the minimum distance
    [InlineData(10f, 0.0982f)] // 1/10, tapered by (1 - 9/499)
    [InlineData(500f, 0f)]
    [InlineData(900f, 0f)]
    public void SpatialSourcesFadeWithDistanceFromTheListener(float distance, float expectedGain)
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        new GameObject("camera").AddComponent<AudioListener>();
        AudioSource siren = NewSource(Tone("siren", 1f), loop: true);
        siren.SpatialBlend = 1f;
        siren.Transform.Position = new Vector3(0f, 0f, distance);
        siren.Play();
        engine.Frame(Frame);
        // The gain is compared as text with at most three decimals, so 0.0982 is looked for as
        // 0.098.
        Assert.Contains($"SetVolume siren {expectedGain:0.###}", device.Take());
    }

    [Fact]
    public void FlatSourcesAndSpatialOnesWithoutAListenerIgnoreDistance()
    {
        var device = new RecordingAudioDevice();
        var (engine, _) = NewEngine(device);
        AudioSource spatial = NewSource(Tone("far", 1f), loop: true);
        spatial.SpatialBlend = 1f;
        spatial.Transform.Position = new Vector3(1000f, 0f, 0f);
        spatial.Play();
        engine.Frame(Frame);
        // Without a listener there is no distance to measure, so even a fully spatial source plays
        // at full volume.
        Assert.Contains("SetVolume far 1", device.Take());

        // The source is 1000 units away, beyond the range where sound fades out, so the new
        // listener brings it down to 0.
        var listener = new GameObject("camera").AddComponent<AudioListener>();
        engine.Frame(Frame);
        Assert.Contains("SetVolume far 0", device.Take());

        // The blend mixes flat and spatial gain: 0.5 * 1 + 0.5 * 0 = 0.5.
        spatial.SpatialBlend = 0.5f;
        engine.Frame(Frame);
        Assert.Contains("SetVolume far 0.5", device.Take());

        // A disabled listener counts as none, so the volume returns to 1.
        listener.Enabled = false;
        engine.Frame(Frame);
        Assert.Contains("SetVolume far 1", device.Take());
    }

    /// <summary>A device whose calls for one clip fail, as a broken backend might.</summary>
    private sealed class FailingFor(string clipName) : IAudioDevice
    {
        private readonly RecordingAudioDevice _inner = new();
        public List<string> Calls => _inner.Calls;
        public bool IsAvailable => true;
        public float MasterVolume { get => _inner.MasterVolume; set => _inner.MasterVolume = value; }
        public AudioClipHandle Upload(AudioClip clip) =>
            clip.Name == clipName ? throw new InvalidOperationException("device lost") : _inner.Upload(clip);
        public void Release(AudioClipHandle clip) => _inner.Release(clip);
        public AudioVoiceHandle CreateVoice(AudioClipHandle clip) => _inner.CreateVoice(clip);
        public void DestroyVoice(AudioVoiceHandle voice) => _inner.DestroyVoice(voice);
        public void Play(AudioVoiceHandle voice) => _inner.Play(voice);
        public void Stop(AudioVoiceHandle voice) => _inner.Stop(voice);
        public void Pause(AudioVoiceHandle voice) => _inner.Pause(voice);
        public void Resume(AudioVoiceHandle voice) => _inner.Resume(voice);
        public void SetVolume(AudioVoiceHandle voice, float volume) => _inner.SetVolume(voice, volume);
        public void SetPitch(AudioVoiceHandle voice, float pitch) => _inner.SetPitch(voice, pitch);
        public void SetLoop(AudioVoiceHandle voice, bool loop) => _inner.SetLoop(voice, loop);
        public void Update() => _inner.Update();
    }
}
