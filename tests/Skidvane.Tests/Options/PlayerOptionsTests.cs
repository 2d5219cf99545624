/*
 * Works the settings panel through its named HUD buttons in the shipped city, then checks the
 * stored value and what the car, the stick, the mix, the pause on lost focus and the touch
 * controls make of it. Tests about the effect alone change the options through
 * PlayerOptionsService.Current instead. Input is faked by editing city.Input and then running
 * frames, so the order is input, frames, assert. VolumeDevice takes the place of the audio device
 * and records the volumes it is sent.
 */
using Skidvane.Options;
using Skidvane.Platform;
using Skidvane.Tests.Hud;

namespace Skidvane.Tests.Options;

/// <summary>The settings panel's choices on the shipped city: stored, and felt by the car, the gamepad and the mix.</summary>
public sealed class PlayerOptionsTests
{
    [Fact]
    public void AKeyRemappedInTheControlsPanelDrivesTheCarAndTheOldKeyNoLonger()
    {
        using var city = new HudFixture();
        // Connects the car to the reader that applies the key bindings, so a key held in the fake
        // input reaches it as a player's would.
        city.Vehicle.ReadDevices = DriverDeviceReader.Read;
        city.PlaceOnTestPad();
        OpenControls(city);
        city.Press("RebindKeyThrottle");
        Tap(city, Key.I);
        Assert.Equal("I", city.Store.GetString("OPTION KEY Throttle", ""));
        // Leaves the panels in the reverse of the order they were opened. The game is paused
        // behind them, so the car can move only after the last press.
        city.Press("ControlsBack");
        city.Press("OptionsBack");
        city.Press("ResumeGame");

        // The old key is tried first, from a standstill, so the speed reached afterwards can come
        // only from the new key.
        Hold(city, Key.W, seconds: 2f);
        Assert.InRange(city.Assistant.Speed, -2f, 2f);
        Hold(city, Key.I, seconds: 3f);
        Assert.True(city.Assistant.Speed > 15f, $"The car reached only {city.Assistant.Speed:0.0} km/h on the remapped key.");
    }

    [Fact]
    public void EscapeWhileAKeyIsAwaitedKeepsTheOldKeyAndClosesNothing()
    {
        using var city = new HudFixture();
        OpenControls(city);
        city.Press("RebindKeyHandbrake");
        Tap(city, Key.Escape);

        // The key must be absent, not rewritten with Space: a cancelled rebinding stores nothing.
        Assert.False(city.Store.HasKey("OPTION KEY Handbrake"));
        Assert.Equal(Key.Space, PlayerOptionsService.Current.Options.Keys[DriveAction.Handbrake]);
        // The same Escape must not count twice. It ends the wait for a key, and both the controls
        // window and the pause panel behind it stay open.
        Assert.True(city.Find("ControlsWindow").ActiveInHierarchy);
        Assert.True(city.Controller.PausePanel!.ActiveInHierarchy, "Escape for the rebinding also left the pause panel.");
    }

    // Each press of "<" or ">" moves the dead zone by 5 %, from the default 15 %.
    [Theory]
    [InlineData("DeadZoneMore", 0, 0.1f, false)] // 15 %
    [InlineData("DeadZoneMore", 0, 0.2f, true)]
    [InlineData("DeadZoneMore", 3, 0.2f, false)] // 30 %: a fifth of the stick's travel reads as nothing
    [InlineData("DeadZoneMore", 3, 0.5f, true)]
    [InlineData("DeadZoneLess", 2, 0.1f, true)] // 5 %
    public void TheDeadZoneChosenInThePanelFiltersASmallStickValue(string button, int presses, float stick, bool steers)
    {
        using var city = new HudFixture();
        city.Press("PauseButton");
        city.Press("OpenSettings");
        for (int i = 0; i < presses; i++) city.Press(button);
        city.Input.GamepadConnected = true;
        city.Input.GamepadAxes[(int)GamepadAxis.LeftX] = stick;
        city.Frames(1);

        // Reads the devices directly, so the filter is judged without the car's physics. Inside
        // the dead zone the result must be exactly 0; outside it only the direction is checked,
        // not the amount.
        float steer = DriverDeviceReader.Read().GamepadSteer;
        if (steers) Assert.True(steer > 0f, $"A stick at {stick} did not steer.");
        else Assert.Equal(0f, steer);
    }

    [Fact]
    public void SteeringSensitivityScalesTheStickUpToFullLock()
    {
        using var city = new HudFixture();
        city.Input.GamepadConnected = true;
        // The stick is held short of its full travel, because a value already close to full lock
        // would have no room to double.
        city.Input.GamepadAxes[(int)GamepadAxis.LeftX] = 0.6f;
        city.Frames(1);
        float plain = DriverDeviceReader.Read().GamepadSteer;

        PlayerOptionsService.Current.Change(o => o with { SteeringSensitivity = 2f });
        float doubled = DriverDeviceReader.Read().GamepadSteer;

        Assert.InRange(doubled, plain * 1.99f, plain * 2.01f);
        // 9 is above the accepted range, and the live options must hold 2 straight after the
        // change, so the limit applies to changes made while running and not only to loading.
        PlayerOptionsService.Current.Change(o => o with { SteeringSensitivity = 9f });
        Assert.Equal(2f, PlayerOptionsService.Current.Options.SteeringSensitivity);
    }

    [Theory]
    [InlineData("MasterVolumeLess", 0f, 1f, 1f)] // master 0: the device's whole mix is silent, whatever its voices
    [InlineData("MusicVolumeLess", 1f, 0f, 1f)]
    [InlineData("EffectsVolumeLess", 1f, 1f, 0f)]
    public void AVolumeTurnedToZeroSilencesItsPartOfTheMix(string button, float master, float music, float effects)
    {
        using var city = new HudFixture();
        var device = new VolumeDevice();
        city.Audio.UseDevice(device);
        // Both sources are started after the device is swapped in, so that it is given voices for
        // the two clips asked about below. A clip without a recorded volume reads as NaN and would
        // fail the comparison.
        city.Controller.GameMinVolumeAudioSources!.Play();
        city.HudManager.audioOK!.Play();
        city.Press("PauseButton");
        city.Press("OpenSettings");
        city.Press("ResumeGame"); // the pause panel mutes everything; the settings panel stays open over the city
        // Ten steps of 0.1 take a volume from 1 down to 0, and the frames after them carry the
        // result to the device.
        for (int i = 0; i < 10; i++) city.Press(button);
        city.Frames(2);

        Assert.Equal(master, device.MasterVolume);
        Assert.Equal(music, device.VolumeOf("MusicLoop"), 3);
        Assert.Equal(effects, device.VolumeOf("Chime"), 3);
        // The fallback of 1 differs from the expected 0, so a volume that was changed but not
        // stored fails here.
        Assert.Equal(0f, city.Store.GetFloat(button switch
        {
            "MasterVolumeLess" => "OPTION MASTER VOLUME",
            "MusicVolumeLess" => "OPTION MUSIC VOLUME",
            _ => "OPTION EFFECTS VOLUME",
        }, 1f));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)] // a script or the benchmark drives: nobody would resume it
    public void LosingTheWindowsFocusInTheCityPausesTheGameUnlessTurnedOffOrUnattended(bool autoPause, bool unattended, bool paused)
    {
        using var city = new HudFixture();
        PlayerOptionsService.Current.Change(o => o with { AutoPause = autoPause });
        PlayerOptionsService.Current.Unattended = unattended;
        // Reports the lost focus as the platform would; the frame after it lets the game respond.
        // The panel and the clock must then agree: time scale 0 with the pause panel up, 1 without
        // it.
        city.Host.Services.NotifyFocus(false);
        city.Frames(1);

        Assert.Equal(paused, city.Controller.PausePanel!.ActiveInHierarchy);
        Assert.Equal(paused ? 0f : 1f, city.Engine.Time.TimeScale);
    }

    [Fact]
    public void FocusLostOverAnOpenPauseOrMapLeavesThatPanelAlone()
    {
        using var city = new HudFixture();
        // The big map is already open when the focus goes, and the pause panel must not be laid
        // over it.
        city.Press("MapBigPanelOpenClose");
        city.Host.Services.NotifyFocus(false);
        city.Frames(1);

        Assert.False(city.Controller.PausePanel!.ActiveInHierarchy);
        Assert.True(city.Controller.MapBigPanel!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(TouchControlsMode.On, false, true, true)]
    [InlineData(TouchControlsMode.Off, false, false, false)]
    [InlineData(TouchControlsMode.Automatic, false, false, true)]
    [InlineData(TouchControlsMode.Automatic, true, true, true)]
    public void TouchControlsShowAsChosenAndAutomaticallyOnceTheMouseUsesThem(TouchControlsMode mode, bool pressGas, bool shown, bool usable)
    {
        using var city = new HudFixture();
        PlayerOptionsService.Current.Change(o => o with { TouchControls = mode });
        city.Frames(1);
        if (pressGas)
        {
            // One press and release at the centre of the gas pedal stands for the mouse using the
            // touch controls. It is what brings them up in automatic mode.
            city.PointerDown(HudFixture.CentreOf(city.Find("Gas").GetComponent<RectTransform>()!));
            city.PointerUp();
        }

        TouchControlsVisibility touch = city.HudRoot.GetComponentInChildren<TouchControlsVisibility>(includeInactive: true)!;
        // Shown and usable are separate states. Before any press, automatic mode expects (false,
        // true): the controls are invisible but still take a press, which is how the mouse can
        // reveal them. Off expects neither.
        Assert.Equal((shown, usable), (touch.Shown, touch.Usable));
        CanvasGroup gas = city.Find("Gas").GetComponent<CanvasGroup>()!;
        Assert.Equal(shown ? 1f : 0f, gas.Alpha);
    }

    /// <summary>
    /// Goes from the running city to the controls window. Each button sits on the panel opened by
    /// the one before it, so the order matters, and the game is left paused.
    /// </summary>
    private static void OpenControls(HudFixture city)
    {
        city.Press("PauseButton");
        city.Press("OpenSettings");
        city.Press("OptionsControls");
    }

    /// <summary>
    /// The first frame sees the key go down and the second sees it released, so a later tap of the
    /// same key counts as a new press.
    /// </summary>
    private static void Tap(HudFixture city, Key key)
    {
        city.Input.KeysHeld.Add(key);
        city.Frames(1);
        city.Input.KeysHeld.Remove(key);
        city.Frames(1);
    }

    /// <summary>
    /// No frame runs after the release, so a speed read straight afterwards is the speed at the end
    /// of the hold.
    /// </summary>
    private static void Hold(HudFixture city, Key key, float seconds)
    {
        city.Input.KeysHeld.Add(key);
        city.Run(seconds);
        city.Input.KeysHeld.Remove(key);
    }

    /// <summary>Keeps the master volume and the last volume of each clip's voices.</summary>
    private sealed class VolumeDevice : IAudioDevice
    {
        /// <summary>
        /// Volumes are found through two steps, voice id to clip name and clip name to volume. If
        /// "Chime" is uploaded as 1 and its voice created as 2, setting voice 2 to 0.5 records 0.5
        /// under "Chime".
        /// </summary>
        private readonly Dictionary<int, string> _clipNames = new();
        private readonly Dictionary<int, string> _voiceClips = new();
        private readonly Dictionary<string, float> _volumes = new();
        /// <summary>
        /// Clips and voices draw from the same counter, so no two share an id. It is raised before
        /// use, which makes the first id 1.
        /// </summary>
        private int _nextId;

        public bool IsAvailable => true;
        public float MasterVolume { get; set; } = 1f;

        /// <summary>
        /// NaN marks a clip whose volume was never set; it equals no expected volume, so it cannot
        /// pass for silence.
        /// </summary>
        public float VolumeOf(string clip) => _volumes.TryGetValue(clip, out float volume) ? volume : float.NaN;

        public AudioClipHandle Upload(AudioClip clip)
        {
            _clipNames[++_nextId] = clip.Name;
            return new AudioClipHandle(_nextId);
        }

        public AudioVoiceHandle CreateVoice(AudioClipHandle clip)
        {
            _voiceClips[++_nextId] = _clipNames.GetValueOrDefault(clip.Id, "?");
            return new AudioVoiceHandle(_nextId);
        }

        /// <summary>
        /// Voices of the same clip share one entry and the latest call wins. A voice this device
        /// did not create is filed under "?".
        /// </summary>
        public void SetVolume(AudioVoiceHandle voice, float volume) => _volumes[_voiceClips.GetValueOrDefault(voice.Id, "?")] = volume;

        /// <summary>
        /// Releasing a clip or destroying a voice removes nothing, so the last volume can still be
        /// read once the voice is gone.
        /// </summary>
        public void Release(AudioClipHandle clip) { }
        public void DestroyVoice(AudioVoiceHandle voice) { }
        public void Play(AudioVoiceHandle voice) { }
        public void Stop(AudioVoiceHandle voice) { }
        public void Pause(AudioVoiceHandle voice) { }
        public void Resume(AudioVoiceHandle voice) { }
        public void SetPitch(AudioVoiceHandle voice, float pitch) { }
        public void SetLoop(AudioVoiceHandle voice, bool loop) { }
        public void Update() { }
    }
}
