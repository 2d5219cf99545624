/*
 * Checks AudioClip, above all the deferred kind, which is given a format and a render function and
 * produces its samples on first read. CountingRender supplies those samples and counts its calls,
 * so the tests can show when a render happens and that it happens once, also under concurrent
 * reads and after a failure. The last two tests run whole engines: with a NullAudioDevice nothing
 * is ever rendered, while SampleReadingDevice forces a render on upload.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

using static Skidvane.Platform.Tests.Audio.AudioTestKit;

namespace Skidvane.Platform.Tests.Audio;

public class AudioClipTests
{
    /// <summary>A render that counts its calls and returns a ramp, so that samples can be told apart.</summary>
    private sealed class CountingRender(int values, int delayMs = 0)
    {
        private int _calls;

        public int Calls => _calls;
        /// <summary>
        /// Holds the array exactly as it was handed to the clip, so a test can check identity and
        /// not just equal values.
        /// </summary>
        public float[]? Last { get; private set; }

        public float[] Render()
        {
            // Counted before the sleep, so a second thread that enters during a slow render is
            // noticed. Interlocked keeps the count right when calls overlap.
            Interlocked.Increment(ref _calls);
            if (delayMs > 0) Thread.Sleep(delayMs);
            var samples = new float[values];
            // Value i is i / values, so with 100 values index 37 holds 0.37.
            for (int i = 0; i < values; i++) samples[i] = i / (float)values;
            Last = samples;
            return samples;
        }
    }

    /// <summary>
    /// Length is frames divided by rate, whatever the channel count: 11025 / 22050 = 0.5 s, and
    /// 44100 stereo frames at 44100 Hz last 1 s although they hold 88200 values.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 11025, 0.5f)]
    [InlineData(44100, 2, 44100, 1f)]
    [InlineData(8000, 1, 1, 1f / 8000)]
    public void ADeferredClipTellsItsFormatAndLengthWithoutRendering(int rate, int channels, int frames, float seconds)
    {
        var render = new CountingRender(frames * channels);
        var clip = new AudioClip("Later", rate, channels, frames, render.Render);

        Assert.Equal("Later", clip.Name);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frames, clip.FrameCount);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Contains("Later", clip.ToString());
        // Checked after every format property and ToString have been read, so none of them may
        // trigger a render.
        Assert.False(clip.IsRendered);
        Assert.Equal(0, render.Calls);

        // This first read of Samples does the rendering. The length counts single values, frames
        // times channels.
        Assert.Equal(frames * channels, clip.Samples.Length);
        Assert.True(clip.IsRendered);
        Assert.Equal(frames, clip.FrameCount);
    }

    [Fact]
    public void ADeferredClipRendersOnceAndKeepsItsSamples()
    {
        var render = new CountingRender(100);
        var clip = new AudioClip("Once", 22050, 1, 100, render.Render);

        float first = clip.Samples[37];
        for (int i = 0; i < 5; i++) Assert.Equal(first, clip.Samples[37]);
        Assert.Equal(1, render.Calls);
        Assert.Equal(0.37f, first, 6);
    }

    [Fact]
    public async Task ThreadsReadingAtTheSameMomentShareOneRender()
    {
        // The render is slow, so every thread asks while it runs; each must wait for it and see its very array.
        var render = new CountingRender(2 * 4410, delayMs: 150);
        var clip = new AudioClip("Race", 44100, 2, 4410, render.Render);
        const int readers = 8;
        // Holds all eight readers back until the last one arrives, so that their reads begin
        // together. LongRunning asks for a thread per reader, since blocked pool threads could
        // delay the rest.
        using var start = new Barrier(readers);
        var sameArray = new bool[readers];
        Task[] tasks = Enumerable.Range(0, readers).Select(r => Task.Factory.StartNew(() =>
        {
            start.SignalAndWait();
            // Samples is a span, so the reference to its first element is compared with that of
            // the rendered array. Comparing values would not notice a copy.
            ref readonly float read = ref MemoryMarshal.GetReference(clip.Samples);
            sameArray[r] = Unsafe.AreSame(ref Unsafe.AsRef(in read), ref render.Last![0]);
        }, TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(tasks);

        Assert.Equal(1, render.Calls);
        Assert.All(sameArray, Assert.True);
    }

    /// <summary>
    /// A render must return exactly frames times channels values. The last row needs 2 * 100 = 200
    /// and gets 100, as if the channels had been forgotten.
    /// </summary>
    public static TheoryData<string, int, int, float[]?> WrongSizes => new()
    {
        { "Short", 1, 100, new float[99] },
        { "Long", 1, 100, new float[101] },
        { "Empty", 1, 100, [] },
        { "Missing", 1, 100, null },
        { "Mono for stereo", 2, 100, new float[100] },
    };

    [Theory]
    [MemberData(nameof(WrongSizes))]
    public void ARenderOfTheWrongSizeIsRefusedNamingTheClip(string name, int channels, int frames, float[]? rendered)
    {
        int calls = 0;
        var clip = new AudioClip(name, 22050, channels, frames, () =>
        {
            calls++;
            return rendered!;
        });

        // A span cannot be boxed into the object that the lambda returns, so its Length is read
        // instead; evaluating Samples is what throws.
        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Contains($"'{name}'", error.Message);
        Assert.Contains((frames * channels).ToString(), error.Message);
        // Asking again gives the same answer without a second render; the clip never pretends to have samples.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => clip.Samples.Length));
        Assert.Equal(1, calls);
        Assert.False(clip.IsRendered);
        Assert.Equal(frames, clip.FrameCount);
    }

    [Fact]
    public async Task ARenderThatFailsFailsEveryReaderWithTheClipsNameAndTheCause()
    {
        int calls = 0;
        var clip = new AudioClip("Broken", 22050, 1, 10, () =>
        {
            Interlocked.Increment(ref calls);
            throw new ArgumentException("bad recipe");
        });

        // Record.Exception catches inside each task, so WhenAll returns all four exceptions
        // instead of failing with the first.
        Exception[] errors = await Task.WhenAll(Enumerable.Range(0, 4)
            .Select(_ => Task.Run(() => Record.Exception(() => clip.Samples.Length))));

        foreach (Exception thrown in errors)
        {
            var error = Assert.IsType<InvalidOperationException>(thrown);
            Assert.Contains("'Broken'", error.Message);
            Assert.Contains("bad recipe", error.Message);
            // The clip's exception adds the name, and the original one stays reachable as its
            // cause.
            Assert.IsType<ArgumentException>(error.InnerException);
        }
        Assert.Equal(1, calls);
        Assert.Equal(10, clip.FrameCount);
    }

    /// <summary>
    /// Each row breaks one rule: a blank name, a rate too low or too high, three channels, and a
    /// frame count of zero or below.
    /// </summary>
    public static TheoryData<string, int, int, int> BadDeferredClips => new()
    {
        { " ", 22050, 1, 10 },
        { "Rate", 4000, 1, 10 },
        { "Fast", 200000, 1, 10 },
        { "Channels", 22050, 3, 10 },
        { "No frames", 22050, 1, 0 },
        { "Negative", 22050, 2, -4 },
    };

    [Theory]
    [MemberData(nameof(BadDeferredClips))]
    public void ADeferredClipWithAnImpossibleFormatIsRefusedAtOnce(string name, int rate, int channels, int frames)
    {
        int calls = 0;
        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException. The check
        // belongs to the constructor, before any samples are asked for.
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip(name, rate, channels, frames, () =>
        {
            calls++;
            // Keeps the array size valid for the negative row, so a render called by mistake would
            // show in the count and not as an error of its own.
            return new float[Math.Max(0, frames * channels)];
        }));
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ADeferredClipNeedsARender()
    {
        Assert.Throws<ArgumentNullException>(() => new AudioClip("Nothing", 22050, 1, 10, null!));
    }

    [Fact]
    public void AClipMadeFromSamplesIsRenderedFromTheStart()
    {
        var samples = new float[] { 0.1f, -0.2f, 0.3f, -0.4f };
        // This overload works out the frame count from the data: 4 values over 2 channels make 2
        // frames.
        var clip = new AudioClip("Now", 22050, 2, samples);
        Assert.True(clip.IsRendered);
        Assert.Equal(2, clip.FrameCount);
        Assert.True(clip.Samples.SequenceEqual(samples));
    }

    [Fact]
    public void PlayingOnADeviceWithoutSoundNeverRendersAClip()
    {
        var (engine, audio) = NewEngine();
        Assert.IsType<NullAudioDevice>(audio.Device);
        // Both clips last 0.1 s, 2205 / 22050 and 4410 / 44100, so thirty frames are long enough
        // for the loop to wrap and the shot to end.
        var loopRender = new CountingRender(2205);
        var shotRender = new CountingRender(4410);
        var loop = new AudioClip("Hum", 22050, 1, 2205, loopRender.Render);
        var shot = new AudioClip("Bang", 44100, 1, 4410, shotRender.Render);

        AudioSource looping = NewSource(loop, "engine", loop: true);
        AudioSource oneShot = NewSource(shot, "horn");
        // The steps below go through play, one-shot, pitch, pause, resume and loop changes, since
        // any of these could read the samples by accident.
        looping.Play();
        oneShot.Play();
        oneShot.PlayOneShot(shot, 0.5f);
        looping.Pitch = 1.7f;
        engine.RunFrames(3, Frame);
        looping.Pause();
        engine.RunFrames(2, Frame);
        looping.UnPause();
        looping.Loop = false;
        looping.Loop = true;
        engine.RunFrames(30, Frame);

        // The sources keep time from the clips' lengths alone: the loop wrapped, the 0.1 s shot ended.
        Assert.True(looping.IsPlaying);
        Assert.False(oneShot.IsPlaying);
        // Switching devices while the loop plays makes the system set it up again on the new
        // device, and that must not render either.
        audio.UseDevice(new NullAudioDevice());
        engine.RunFrames(3, Frame);
        looping.Stop();
        engine.RunFrames(1, Frame);

        Assert.Equal(0, loopRender.Calls);
        Assert.Equal(0, shotRender.Calls);
        Assert.False(loop.IsRendered || shot.IsRendered);
    }

    [Fact]
    public void ADeviceThatPlaysRendersEachClipOnceWhenItIsFirstUploaded()
    {
        var device = new SampleReadingDevice();
        var (engine, _) = NewEngine(device);
        var render = new CountingRender(2205);
        var clip = new AudioClip("Shared", 22050, 1, 2205, render.Render);
        AudioSource[] sources = [NewSource(clip, "a", loop: true), NewSource(clip, "b"), NewSource(clip, "c")];

        // Sources that merely exist cause no upload; the render waits for the first Play.
        engine.RunFrames(2, Frame);
        Assert.Equal(0, render.Calls);

        foreach (AudioSource source in sources) source.Play();
        engine.RunFrames(10, Frame);
        Assert.Equal(1, render.Calls);
        // One upload of 2205 values serves all three sources. An upload for each would have
        // counted 6615.
        Assert.Equal(2205, device.SamplesUploaded);
    }

    /// <summary>A device that, like one with a speaker, copies a clip's samples when it is uploaded.</summary>
    private sealed class SampleReadingDevice : IAudioDevice
    {
        /// <summary>
        /// Supplies the clip and voice handles, so this device only has to add the reading of
        /// samples.
        /// </summary>
        private readonly NullAudioDevice _handles = new();

        public int SamplesUploaded { get; private set; }
        public bool IsAvailable => true;
        public float MasterVolume { get; set; } = 1f;

        public AudioClipHandle Upload(AudioClip clip)
        {
            SamplesUploaded += clip.Samples.ToArray().Length;
            return _handles.Upload(clip);
        }

        public void Release(AudioClipHandle clip) { }
        public AudioVoiceHandle CreateVoice(AudioClipHandle clip) => _handles.CreateVoice(clip);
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
}
