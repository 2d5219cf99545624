/*
 * Drives AudioSource and AudioListener through a running engine and checks what a game would read
 * back: playing or not, position, volume and pitch. A typical test makes an engine with NewEngine,
 * builds a source on it, gives orders, then steps frames by hand, so expected positions follow
 * from frames × Frame × pitch. The engine must come first, because the sources and the static
 * listener work against the current one. No device is passed in, so the checks rest on the state
 * the sources keep and not on sound output.
 */
using static Skidvane.Platform.Tests.Audio.AudioTestKit;

namespace Skidvane.Platform.Tests.Audio;

public class AudioSourceTests
{
    [Fact]
    public void PlaybackPositionFollowsUnscaledFrameTimeTimesPitchAndStopRewinds()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("long", 2f));
        source.Pitch = 1.5f;
        engine.Time.TimeScale = 0f; // a paused game still hears its sounds
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        engine.RunFrames(30, Frame);
        Assert.True(source.IsPlaying);
        // 30 frames of 1/60 s are 0.5 s of real time, and pitch 1.5 turns that into 0.75 s of
        // clip. The 2-second clip is far from its end, so the position cannot have wrapped or been
        // reset.
        Assert.Equal(30 * Frame * 1.5f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // More frames after the stop show that the position stays at zero, not just that Stop
        // reset it once.
        engine.RunFrames(5, Frame);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// The frame count is the clip length over the advance per frame, rounded up: at pitch 2.5 the
    /// 0.1 s clip lasts 6 / 2.5 = 2.4 frames, so it ends during the third. The pitches avoid whole
    /// results; pitch 1 would give 6 frames exactly and leave the outcome to float rounding.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 5)]  // 0.1 s / (1.3 × 1/60) = 4.6 frames
    [InlineData(0.7f, 9)]  // 8.6 frames
    [InlineData(2.5f, 3)]
    [InlineData(10f, 2)]   // clamped to the highest pitch, 4: 1.5 frames
    public void AClipPlayedOnceEndsAfterItsLengthOverPitch(float pitch, int frames)
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(TenthOfASecond());
        source.Pitch = pitch;
        source.Play();

        // Stopping one frame short pins the end from both sides: still playing after frames - 1,
        // finished after one more.
        engine.RunFrames(frames - 1, Frame);
        Assert.True(source.IsPlaying);
        engine.Frame(Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ALoopingClipWrapsAroundAndKeepsPlaying()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(TenthOfASecond(), loop: true);
        source.Play();

        engine.RunFrames(7, Frame);
        Assert.True(source.IsPlaying);
        // 7 frames are 0.1167 s, so one pass of 0.1 s is taken off and 0.0167 s remains. A loop
        // that restarted at zero would lose this remainder.
        Assert.Equal(7 * Frame - 0.1f, source.Time, 3);

        // By now 607 frames have run, about 101 passes of the clip. The small rounding error of
        // each step can add up, so the check asks for a position inside the clip and not for an
        // exact one.
        engine.RunFrames(600, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.1f);
    }

    [Fact]
    public void PlayingAgainRestartsFromTheBeginningAndLiftsAPause()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("long", 2f));
        source.Play();
        engine.RunFrames(20, Frame);
        source.Pause();
        Assert.False(source.IsPlaying);

        // The pause came at 20 frames, about 0.333 s. Play goes back to zero from there, where
        // UnPause would carry on from the held position.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseContinuesFromIt()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("long", 2f));
        source.Play();
        engine.RunFrames(12, Frame);
        source.Pause();
        float held = source.Time;

        engine.RunFrames(30, Frame);
        Assert.False(source.IsPlaying);
        // The comparison has no tolerance, because a paused source must not move at all. It is
        // held at 12 frames, 0.2 s, and the 6 frames after UnPause bring it to 0.3 s.
        Assert.Equal(held, source.Time);

        source.UnPause();
        engine.RunFrames(6, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(held + 6 * Frame, source.Time, 3);
    }

    [Fact]
    public void ListenerPauseHoldsOrdinarySourcesButNotThoseThatIgnoreItAndResumesThem()
    {
        var (engine, _) = NewEngine();
        AudioSource music = NewSource(Tone("music", 5f), "music");
        AudioSource menu = NewSource(Tone("menu", 5f), "menu");
        menu.IgnoreListenerPause = true;
        music.Play();
        menu.Play();
        engine.RunFrames(10, Frame);

        AudioListener.Pause = true;
        // Both sources have run 10 frames here. The 30 paused frames leave music at 0.167 s, while
        // menu goes on to 40 frames, 0.667 s.
        float musicHeld = music.Time;
        engine.RunFrames(30, Frame);
        Assert.False(music.IsPlaying);
        Assert.Equal(musicHeld, music.Time);
        Assert.True(menu.IsPlaying);
        Assert.Equal(40 * Frame, menu.Time, 3);

        AudioListener.Pause = false;
        engine.RunFrames(10, Frame);
        Assert.True(music.IsPlaying);
        Assert.Equal(musicHeld + 10 * Frame, music.Time, 3);
    }

    [Fact]
    public void ASourcePausedByItselfStaysPausedWhenTheListenerResumes()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("long", 5f));
        source.Play();
        AudioListener.Pause = true;
        // The source's own pause is set while the listener pause already holds it, so the two
        // overlap. Lifting the listener pause must leave the other in force; no frame ran before
        // either, hence the expected position of zero.
        source.Pause();
        AudioListener.Pause = false;
        engine.RunFrames(10, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Each row pairs a label for the failure message with an action on the source. The parent row
    /// needs a source that has been put under another object, which the test does before it calls
    /// the action.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> WaysToSilence => new()
    {
        { "object deactivated", s => s.GameObject.SetActive(false) },
        { "parent deactivated", s => s.Transform.Parent!.GameObject.SetActive(false) },
        { "component disabled", s => s.Enabled = false },
        { "object destroyed", s => GameObject.Destroy(s.GameObject) },
    };

    [Theory]
    [MemberData(nameof(WaysToSilence))]
    public void DeactivatingDisablingOrDestroyingStopsTheSourceAndItsOneShots(string way, Action<AudioSource> silence)
    {
        var (engine, _) = NewEngine();
        var parent = new GameObject("car");
        AudioSource source = NewSource(Tone("engine", 1f), loop: true);
        source.Transform.SetParent(parent.Transform);
        source.Play();
        // After four frames the 1-second horn would still be sounding, and a running one-shot
        // alone keeps IsPlaying true. The false below therefore needs both the looping clip and
        // the horn to have stopped.
        source.PlayOneShot(Tone("horn", 1f));
        engine.RunFrames(3, Frame);

        silence(source);
        engine.Frame(Frame);
        Assert.False(source.IsPlaying, way);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ReactivatingPlaysAgainOnlyWithPlayOnAwake()
    {
        var (engine, _) = NewEngine();
        AudioSource manual = NewSource(Tone("a", 1f), "manual");
        AudioSource automatic = NewSource(Tone("b", 1f), "automatic");
        // The flag is set after the component was added and both sources are started by hand, so
        // PlayOnAwake is the one difference that matters when they are switched back on.
        automatic.PlayOnAwake = true;
        manual.Play();
        automatic.Play();

        foreach (AudioSource s in new[] { manual, automatic }) s.GameObject.SetActive(false);
        foreach (AudioSource s in new[] { manual, automatic }) s.GameObject.SetActive(true);
        engine.Frame(Frame);
        Assert.False(manual.IsPlaying);
        Assert.True(automatic.IsPlaying);
    }

    [Fact]
    public void ADisabledSourceOrOneWithoutAClipDoesNotStart()
    {
        var (_, _) = NewEngine();
        AudioSource disabled = NewSource(TenthOfASecond());
        disabled.Enabled = false;
        disabled.Play();
        disabled.PlayOneShot(TenthOfASecond("shot"));
        Assert.False(disabled.IsPlaying);

        // Built by hand because NewSource assigns a clip. Play without a clip and a null one-shot
        // must both pass quietly, with no exception.
        AudioSource empty = new GameObject("empty").AddComponent<AudioSource>();
        empty.Play();
        empty.PlayOneShot(null);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void ChangingTheClipStopsTheOldOne()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("first", 1f), loop: true);
        source.Play();
        engine.RunFrames(5, Frame);

        // The old clip loops, so it cannot have ended by itself. The checks follow with no frame
        // between, so the assignment itself has to stop and rewind the source.
        source.Clip = Tone("second", 1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void OneShotsOverlapTheClipEndOnTheirOwnAndStopWithTheSource()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(Tone("music", 3f));
        // Play has not been called, so IsPlaying is true because of the one-shot alone. It turns
        // false once 7 frames, 0.117 s, have outlasted the 0.1 s coin.
        source.PlayOneShot(TenthOfASecond("coin"));
        Assert.True(source.IsPlaying);
        engine.RunFrames(7, Frame);
        Assert.False(source.IsPlaying);

        source.Play();
        source.PlayOneShot(Tone("horn", 1f));
        engine.RunFrames(7, Frame);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        engine.Frame(Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AtMostAFewOneShotsOverlapOnOneSourceAndTheOldestGiveWay()
    {
        var (engine, _) = NewEngine();
        AudioSource source = NewSource(TenthOfASecond());
        AudioClip longShot = Tone("long", 10f);
        source.PlayOneShot(longShot);
        engine.RunFrames(60, Frame);
        // Together with the long shot this asks for one more than the limit. Had a tick been
        // turned away instead, the long shot would have about 9 s left and IsPlaying would still
        // be true at the end.
        for (int i = 0; i < AudioSource.MaxOneShots; i++) source.PlayOneShot(TenthOfASecond($"tick{i}"));

        // The long one was the oldest and made room: once the ticks are over, nothing plays.
        engine.RunFrames(7, Frame);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.35f, 0.35f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0.6f)]
    [InlineData(float.PositiveInfinity, 0.6f)]
    public void VolumeIsClampedToZeroOneAndIgnoresNonFiniteValues(float value, float expected)
    {
        NewEngine();
        AudioSource source = NewSource(TenthOfASecond());
        // A value that is neither a limit nor the default of 1 goes in first, so the NaN and
        // infinity rows can tell an ignored value from one that was clamped or reset.
        source.Volume = 0.6f;
        source.Volume = value;
        Assert.Equal(expected, source.Volume);
    }

    [Theory]
    [InlineData(0f, AudioSource.MinPitch)]
    [InlineData(-2f, AudioSource.MinPitch)]
    [InlineData(1.75f, 1.75f)]
    [InlineData(10f, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 1.2f)]
    [InlineData(float.NegativeInfinity, 1.2f)]
    public void PitchIsClampedToAPlayableRangeAndIgnoresNonFiniteValues(float value, float expected)
    {
        NewEngine();
        AudioSource source = NewSource(TenthOfASecond());
        // 1.2 lies between the limits, so a non-finite value that is ignored shows as 1.2 and
        // cannot be mistaken for a clamp. Zero and negative pitches rise to MinPitch.
        source.Pitch = 1.2f;
        source.Pitch = value;
        Assert.Equal(expected, source.Pitch);
    }

    [Fact]
    public void WithoutAnAudioSystemSourcesKeepTheirStateAndTheListenerReadsAsDefault()
    {
        // This engine gets no AudioSystem, so the listener has nowhere to keep its settings: the
        // two assignments below are dropped without an exception and the getters give unpaused and
        // volume 1.
        var engine = new GameEngine();
        AudioSource source = NewSource(TenthOfASecond());
        source.Play();
        AudioListener.Pause = true;
        AudioListener.Volume = 0f;
        engine.RunFrames(3, Frame);

        Assert.True(source.IsPlaying);
        Assert.False(AudioListener.Pause);
        Assert.Equal(1f, AudioListener.Volume);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ListenerSettingsAreClampedAndKeptByTheRunningAudioSystem()
    {
        var (_, audio) = NewEngine();
        AudioListener.Volume = 3f;
        Assert.Equal(1f, audio.ListenerVolume);
        // NaN keeps the earlier value, which is the 1 that 3 was clamped to.
        AudioListener.Volume = float.NaN;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
        Assert.Equal(0f, audio.ListenerVolume);
        Assert.True(audio.ListenerPaused);

        // The new engine becomes the current one, and its audio system starts with its own
        // defaults. The silence and pause set above stay with the first system.
        NewEngine();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
    }
}
