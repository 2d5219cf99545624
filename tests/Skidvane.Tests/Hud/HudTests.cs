/*
 * Checks the city HUD from stored settings and button presses to what the player sees and the game
 * does. Most tests build a HudFixture, seeding settings through its callback so that the city
 * starts with them, then press buttons by object name, run time forward and read the controller.
 * Much of the state is global, such as Time, AudioListener, Settings and UIManager.instance, so
 * each test builds and disposes a harness of its own. Tests that press a quality or control button
 * pause first, because the fixture's Press fails on a button that is not active.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Hud;

public sealed class PauseTests
{
    /// <summary>
    /// Counts fixed updates, which gives a direct sign of whether the simulation advances, beyond
    /// the value of the time scale.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void PauseFreezesTheGameAndSilencesItAndResumeBringsItBack()
    {
        using var hud = new HudFixture();
        StepCounter counter = new GameObject("Counter").AddComponent<StepCounter>();

        hud.Press(nameof(GameUiController.PauseButton));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(AudioListener.Pause);
        Assert.False(hud.Controller.GameUiPanel!.ActiveSelf);
        Assert.True(hud.Controller.PausePanel!.ActiveSelf);
        // Read only after the press, because Press itself runs a frame. From here a full second
        // must add no step.
        int steps = counter.Steps;
        hud.Run(1f);
        Assert.Equal(steps, counter.Steps);

        hud.Press(nameof(GameUiController.ResumeGame));
        // Gives the simulation time to take new steps, which the last assertion needs in order to
        // see the counter rise.
        hud.Run(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(AudioListener.Pause);
        Assert.True(hud.Controller.GameUiPanel!.ActiveSelf);
        Assert.False(hud.Controller.PausePanel!.ActiveSelf);
        Assert.True(counter.Steps > steps);
    }

    /// <summary>
    /// The stored quality 1 and control 2 must light the middle and the last button, and the other
    /// four must show the inactive colour.
    /// </summary>
    [Fact]
    public void PausingHighlightsTheStoredQualityAndControlOnly()
    {
        using var hud = new HudFixture(() =>
        {
            Settings.SetInt("QUALITY", 1);
            Settings.SetInt("CONTROL", 2);
        });
        // Clicking the other buttons' colours away first shows that pausing repaints every button.
        foreach (Image button in hud.Controller.QualityButtons.Concat(hud.Controller.ControlButtons)) button.Color = hud.Controller.ActiveSettingColor;

        hud.Press(nameof(GameUiController.PauseButton));

        Rgba on = hud.Controller.ActiveSettingColor, off = hud.Controller.DeactiveSettingColor;
        Assert.Equal(new[] { off, on, off }, hud.Controller.QualityButtons.Select(b => b.Color));
        Assert.Equal(new[] { off, off, on }, hud.Controller.ControlButtons.Select(b => b.Color));
    }

    [Fact]
    public void CancellingAMissionFromThePausePanelFlagsItAndResumes()
    {
        using var hud = new HudFixture();
        hud.Press(nameof(GameUiController.PauseButton));
        // No mission is running in this test, so the button is switched on by hand to make it
        // pressable.
        hud.Controller.CancelMissionButton!.SetActive(true);

        hud.Press(nameof(GameUiController.CancelActiveMission));

        // Cancelling raises a flag on the controller, hides the button and lets time run again,
        // all within the frame that Press runs.
        Assert.True(hud.Controller.CancelMission);
        Assert.False(hud.Controller.CancelMissionButton.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}

public sealed class CityStartTests
{
    /// <summary>
    /// The recorded size is static and outlives a scene, which is how a size from the garage can
    /// reach the city. A recorded width below 1 is replaced by the window's 1600 by 900, while 1280
    /// by 720 stays although the window differs.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1600f, 900f)]       // not recorded yet: the city's screen is
    [InlineData(0.5f, 0f, 1600f, 900f)]     // a width below 1 counts as not recorded
    [InlineData(1280f, 720f, 1280f, 720f)]  // the garage recorded it first: kept
    public void TheCityRecordsTheScreenSizeOnce(float recordedWidth, float recordedHeight, float width, float height)
    {
        using var city = new CityHarness(host: new HeadlessOptions { WindowWidth = 1600, WindowHeight = 900 }, profile: () =>
        {
            // Both fields are set in every case because static values would otherwise carry over
            // from an earlier test.
            GarageController.ResWidth = recordedWidth;
            GarageController.ResHeight = recordedHeight;
        });
        city.Frames(1);

        Assert.Equal((width, height), (GarageController.ResWidth, GarageController.ResHeight));
    }
}

public sealed class QualityTests
{
    /// <summary>
    /// After the button and its level, each row lists terrain pixel error, basemap distance, target
    /// frame rate, the cull distance of layer 15 and whether parked traffic shows.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameUiController.LowQuality), 0, 200f, 30f, 40, 90f, false)]
    [InlineData(nameof(GameUiController.MediumQuality), 1, 80f, 160f, 50, 140f, true)]
    [InlineData(nameof(GameUiController.HighQuality), 2, 50f, 340f, 60, 180f, true)]
    public void AQualityButtonStoresTheLevelAndAppliesItsRows(string button, int level, float pixelError, float basemapDistance,
        int frameRate, float nearCull, bool parkedTraffic)
    {
        using var hud = new HudFixture();
        // Layer 3 gets a distance that no level uses and spherical culling is switched off, so the
        // checks below prove that the whole table is replaced and the flag is set, not merely left
        // as they were.
        hud.Camera.LayerCullDistances[3] = 55f;
        hud.Camera.LayerCullSpherical = false;
        hud.Press(nameof(GameUiController.PauseButton));

        hud.Press(button);

        // The default of -1 tells a missing key from a stored low level, which is 0.
        Assert.Equal(level, Settings.GetInt("QUALITY", -1));
        Assert.Equal(level, Config.QUALITY);
        Assert.Equal(frameRate, Time.TargetFrameRate);
        Assert.Equal(pixelError, RenderSettings.TerrainPixelError);
        Assert.Equal(basemapDistance, RenderSettings.TerrainBasemapDistance);
        Assert.Equal(nearCull, hud.Camera.LayerCullDistances[15]);
        Assert.Equal(400f, hud.Camera.LayerCullDistances[16]);
        // Layers 15 and 16 are the only ones of the 32 with a distance. Layer 16 has 400 at every
        // level, and the others must be back at 0.
        Assert.All(Enumerable.Range(0, 32).Where(l => l is not (15 or 16)), l => Assert.Equal(0f, hud.Camera.LayerCullDistances[l]));
        Assert.True(hud.Camera.LayerCullSpherical);
        Assert.Equal(parkedTraffic, hud.TrafficContainer.ActiveSelf);
        Rgba on = hud.Controller.ActiveSettingColor, off = hud.Controller.DeactiveSettingColor;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == level ? on : off), hud.Controller.QualityButtons.Select(b => b.Color));
    }

    /// <summary>
    /// High sets the count to 12 and low leaves that 12 in place while hiding the parked cars.
    /// Medium then shows the cars again and sets its own count of 8. The handlers are called
    /// directly, so no panel has to be open.
    /// </summary>
    [Fact]
    public void LowQualityHidesParkedTrafficAndKeepsTheTrafficCountAndMediumRestoresBoth()
    {
        using var hud = new HudFixture();
        hud.Controller.HighQuality();
        Assert.Equal(12, hud.Controller.FTSAmount);

        hud.Controller.LowQuality();
        Assert.False(hud.TrafficContainer.ActiveSelf);
        Assert.Equal(12, hud.Controller.FTSAmount);

        hud.Controller.MediumQuality();
        Assert.True(hud.TrafficContainer.ActiveSelf);
        Assert.Equal(8, hud.Controller.FTSAmount);
    }

    /// <summary>
    /// With the area limit out of the way, quality 2 allows 12 and quality 1 allows 8. An area
    /// limit of 5 is lower than 12 and wins, while 100 leaves the 12 standing.
    /// </summary>
    [Theory]
    [InlineData(15, 2, 12)]
    [InlineData(15, 1, 8)]
    [InlineData(5, 2, 5)]
    [InlineData(100, 2, 12)]
    public void TheTrafficCountIsTheLowerOfTheAreaAndQualityLimits(int areaLimit, int quality, int expected)
    {
        using var hud = new HudFixture();
        // The area limit must be set before the quality is applied, because the count is read
        // straight after that call.
        hud.Controller.FTSareaamount = areaLimit;
        hud.Controller.ApplyQuality(QualityLevel.All[quality]);
        Assert.Equal(expected, hud.Controller.FTSAmount);
    }

    /// <summary>
    /// No button is pressed: the stored level must already be in force after the fixture's first
    /// frame. The controller must also hold the traffic manager's own container, even at level 0
    /// where that container is hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 60, 50f, true)]
    [InlineData(0, 40, 200f, false)]
    public void TheCityStartsAtTheStoredQuality(int stored, int frameRate, float pixelError, bool parkedTraffic)
    {
        using var hud = new HudFixture(() => Settings.SetInt("QUALITY", stored));
        Assert.Equal(frameRate, Time.TargetFrameRate);
        Assert.Equal(pixelError, RenderSettings.TerrainPixelError);
        Assert.Equal(parkedTraffic, hud.TrafficContainer.ActiveSelf);
        Assert.Same(hud.TrafficContainer, hud.Controller.TrafficCars);
        Assert.Equal("TrafficCarsContainer", hud.Controller.TrafficCars!.Name);
    }

    /// <summary>
    /// Levels run from 0 to 2. For a value on either side nothing is applied, so the frame rate and
    /// the traffic count both stay at -1, and the stored value is not corrected either.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void AStoredQualityOutsideTheLevelsLeavesTheSceneAsItIs(int stored)
    {
        using var hud = new HudFixture(() => Settings.SetInt("QUALITY", stored));
        Assert.Equal(-1, Time.TargetFrameRate);
        Assert.True(hud.TrafficContainer.ActiveSelf);
        Assert.Equal(-1, hud.Controller.FTSAmount);
        Assert.Equal(stored, Settings.GetInt("QUALITY"));
    }
}

public sealed class ControlModeTests
{
    /// <summary>
    /// A control button has four effects to keep in step: the stored number, the vehicle's input
    /// mode, the highlighted button and the one visible group of steering widgets.
    /// </summary>
    [Theory]
    [InlineData(nameof(GameUiController.ButtonsControl), 0, MobileInputMode.TouchScreen, "TouchSteerButtons")]
    [InlineData(nameof(GameUiController.WheelControl), 1, MobileInputMode.SteeringWheel, "SteeringWheelControl")]
    [InlineData(nameof(GameUiController.GyroControl), 2, MobileInputMode.Gyro, "TiltControl")]
    public void AControlButtonStoresTheModeAndSwitchesTheCarAndTheOnScreenSteering(string button, int mode, MobileInputMode inputMode, string shownGroup)
    {
        // Seeds a mode other than the one under test, 2 for mode 0 and 0 for the rest, so that the
        // press has to change something.
        using var hud = new HudFixture(() => Settings.SetInt("CONTROL", mode == 0 ? 2 : 0));
        hud.Press(nameof(GameUiController.PauseButton));

        hud.Press(button);

        Assert.Equal(mode, Settings.GetInt("CONTROL", -1));
        Assert.Equal(inputMode, hud.Vehicle!.MobileInputMode);
        Rgba on = hud.Controller.ActiveSettingColor, off = hud.Controller.DeactiveSettingColor;
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == mode ? on : off), hud.Controller.ControlButtons.Select(b => b.Color));
        // Comparing the whole list of active groups also fails when the previous mode's group
        // stays visible.
        Assert.Equal(new[] { shownGroup }, hud.Controller.ControlModeGroups.Where(g => g!.ActiveSelf).Select(g => g!.Name));
    }

    [Fact]
    public void TheCityStartsInTheStoredControlMode()
    {
        using var hud = new HudFixture(() => Settings.SetInt("CONTROL", 1));
        Assert.Equal(MobileInputMode.SteeringWheel, hud.Vehicle!.MobileInputMode);
    }

    [Theory]
    [InlineData("Gas")]
    [InlineData("Brake")]
    [InlineData("Handbrake")]
    [InlineData("SteerLeft")]
    [InlineData("SteerRight")]
    public void AnOnScreenDrivingButtonIsHeldWhileTheMouseIsDownOnIt(string name)
    {
        using var hud = new HudFixture();
        MobileInputs mobile = hud.Vehicle!.Mobile;
        // A delegate is used so that each call reads the current state again. The last arm takes
        // every other name, so a new row above needs an arm of its own here.
        Func<bool> held = name switch
        {
            "Gas" => () => mobile.GasPressed,
            "Brake" => () => mobile.BrakePressed,
            "Handbrake" => () => mobile.HandbrakePressed,
            "SteerLeft" => () => mobile.SteerLeftPressed,
            _ => () => mobile.SteerRightPressed,
        };

        // PointerDown and PointerUp each run a frame, so the state is up to date when it is read.
        hud.PointerDown(HudFixture.CentreOf(hud.Find(name).Transform));
        Assert.True(held());
        hud.PointerUp();
        Assert.False(held());
    }

    [Fact]
    public void TurningTheOnScreenWheelSteersAndLettingGoStraightensIt()
    {
        // Control mode 1 is the one that shows the steering wheel on screen.
        using var hud = new HudFixture(() => Settings.SetInt("CONTROL", 1));
        GameObject grip = hud.Find("SteeringWheelGrip");
        Vector2 centre = HudFixture.CentreOf(grip.Transform);

        // From the top of the wheel a quarter turn clockwise (to its right side), in small steps.
        hud.PointerDown(centre + new Vector2(0f, -100f));
        // Nine steps of 10 degrees make 90, which moves the pointer from (0, -100) to (100, 0)
        // relative to the centre. Window y grows downwards, hence the minus before the cosine.
        for (int i = 1; i <= 9; i++)
        {
            float a = i * 10f * Mathf.Deg2Rad;
            hud.PointerMove(centre + new Vector2(MathF.Sin(a) * 100f, -MathF.Cos(a) * 100f));
        }
        // A turn of 90 degrees out of 110 gives about 0.82.
        Assert.Equal(90f / 110f, hud.Vehicle!.Mobile.SteeringWheel, 2);

        hud.PointerUp();
        // The wheel gets half a second to turn back, after which the input must be exactly 0.
        hud.Run(0.5f);
        Assert.Equal(0f, hud.Vehicle.Mobile.SteeringWheel);
    }

    [Fact]
    public void SlidingAlongTheTiltBarLeansTheCarAndLettingGoLevelsIt()
    {
        using var hud = new HudFixture(() => Settings.SetInt("CONTROL", 2));
        Rect bar = hud.Find("TiltBar").GetComponent<RectTransform>()!.GetScreenRect();

        hud.PointerDown(bar.Center);
        Assert.Equal(0f, hud.Vehicle!.Mobile.Tilt, 3);
        // The pointer goes 50 pixels past the right end, and the tilt must stop at 0.6.
        hud.PointerMove(new Vector2(bar.XMax + 50f, bar.Center.Y));
        Assert.Equal(0.6f, hud.Vehicle.Mobile.Tilt, 3);
        // A quarter of the width is halfway between the left end and the centre, so the tilt is
        // half of 0.6, to the left and therefore negative.
        hud.PointerMove(new Vector2(bar.X + bar.Width * 0.25f, bar.Center.Y));
        Assert.Equal(-0.3f, hud.Vehicle.Mobile.Tilt, 3);
        hud.PointerUp();
        // Letting go levels the tilt within the single frame that PointerUp runs, unlike the
        // wheel, which is given time to return.
        Assert.Equal(0f, hud.Vehicle.Mobile.Tilt);
    }
}

public sealed class HudDisplayTests
{
    /// <summary>
    /// A single digit is padded to two, and thousands are separated by commas.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(4400, "4,400")]
    [InlineData(1234567, "1,234,567")]
    public void TheCoinCounterShowsTheBalanceGroupedWithAtLeastTwoDigits(int coins, string shown)
    {
        using var hud = new HudFixture(() => Settings.SetInt("TOTAL COIN", coins));
        Assert.Equal(shown, hud.Controller.TotalCoinTextInGame!.Content);
    }

    /// <summary>
    /// Ranks count from 1, so no experience at all shows 1. The large value of 1e9 shows 12.
    /// </summary>
    [Theory]
    [InlineData(0f, "1")]
    [InlineData(10500f, "2")]
    [InlineData(1e9f, "12")]
    public void TheRankCounterShowsTheRankOfTheStoredExperience(float xp, string rank)
    {
        using var hud = new HudFixture(() => Settings.SetFloat("XP", xp));
        Assert.Equal(rank, hud.Controller.LevelTextInGame!.Content);
    }

    /// <summary>
    /// The car's world x and z become map x and y. The minimap slides under a fixed car, so it
    /// moves to (-100, -50) and turns by +30. On the big map the icon moves instead, to (100, 50),
    /// and turns by -30, which reads as 330.
    /// </summary>
    [Fact]
    public void TheMinimapTurnsAndMovesWithTheCarAndTheBigMapCentresOnIt()
    {
        using var hud = new HudFixture();
        hud.Car!.Transform.Position = new Vector3(100f, 0f, 50f);
        hud.Car.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        hud.Engine.Frame(HudFixture.Frame);

        GameUiController ui = hud.Controller;
        Assert.Equal(30f, ui.MiniMapRotationObject!.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector2(-100f, -50f), ui.MiniMapPositionObject!.AnchoredPosition);
        Assert.Equal(330f, ui.BigMapPlayerIcon!.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector2(100f, 50f), ui.BigMapPlayerIcon.AnchoredPosition);

        hud.Press(nameof(GameUiController.MapBigPanelOpenClose));
        Assert.True(ui.MapBigPanel!.ActiveSelf);
        Assert.False(ui.GameUiPanel!.ActiveSelf);
        // The content moves against the car: x is -100, and y is 3500 less the car's 50.
        Assert.Equal(new Vector2(-100f, 3450f), ui.MigMapContent!.AnchoredPosition);
        Assert.Equal(0f, Time.TimeScale);
        // The player's marker lands on the middle of the map window.
        Vector2 marker = HudFixture.CentreOf(ui.BigMapPlayerIcon);
        // Half of the 1920 by 1080 window, where one pixel is one canvas unit.
        Assert.Equal(960f, marker.X, 1);
        Assert.Equal(540f, marker.Y, 1);

        // The same button closes the map again, and time must run once more afterwards.
        hud.Press(nameof(GameUiController.MapBigPanelOpenClose));
        hud.Run(0.5f);
        Assert.False(ui.MapBigPanel.ActiveSelf);
        Assert.True(ui.GameUiPanel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Traction control is the opposite of drift mode, and of the two buttons the one named after
    /// the current state is visible. The second press must undo all of it.
    /// </summary>
    [Fact]
    public void TheDriftSwitchFlipsTheDrivingModeAndShowsTheModeItIsIn()
    {
        using var hud = new HudFixture();
        GameUiController ui = hud.Controller;
        Assert.False(hud.Assistant!.DriftMode);
        Assert.True(ui.DriftModeOffButton!.ActiveSelf);
        Assert.False(ui.DriftModeOnButton!.ActiveSelf);

        hud.Press(nameof(GameUiController.DriftModeSwitch));
        Assert.True(hud.Assistant.DriftMode);
        Assert.False(hud.Vehicle!.TractionControl);
        Assert.True(ui.DriftModeOnButton.ActiveSelf);
        Assert.False(ui.DriftModeOffButton.ActiveSelf);

        hud.Press(nameof(GameUiController.DriftModeSwitch));
        Assert.False(hud.Assistant.DriftMode);
        Assert.True(hud.Vehicle.TractionControl);
        Assert.True(ui.DriftModeOffButton.ActiveSelf);
        Assert.False(ui.DriftModeOnButton.ActiveSelf);
    }

    /// <summary>
    /// The countdown loses a quarter a second: from 1 it stands at 0.5 after two seconds and at 0
    /// after four. The panel is fully opaque well before that and stays so. PoliceBusted keeps the
    /// fade going and clears itself once the countdown is empty.
    /// </summary>
    [Fact]
    public void TheBustedFadeBringsTheResultPanelInAndDrainsTheCountdownOverFourSeconds()
    {
        using var hud = new HudFixture();
        GameUiController ui = hud.Controller;
        ui.FinalPanel!.SetActive(true);
        ui.FinalPanelAlpha!.Alpha = 0f;
        ui.ContinueCountdownSlider!.FillAmount = 1f;
        ui.PoliceBusted = true;

        hud.Run(2f);
        Assert.Equal(1f, ui.FinalPanelAlpha.Alpha);
        Assert.Equal(0.5f, ui.ContinueCountdownSlider.FillAmount, 2);
        Assert.True(ui.ContinueCountdownSlider.RaycastTarget);
        Assert.True(ui.PoliceBusted);

        // The extra tenth of a second takes the total past four seconds, so frame rounding cannot
        // leave a remainder.
        hud.Run(2.1f);
        Assert.Equal(0f, ui.ContinueCountdownSlider.FillAmount);
        Assert.False(ui.ContinueCountdownSlider.RaycastTarget);
        Assert.False(ui.PoliceBusted);
        Assert.Equal(1f, ui.FinalPanelAlpha.Alpha);
    }

    /// <summary>
    /// The finished state is set up by hand, since no race is run. One press must reset the status,
    /// close both panels and clear DontShowInt, or the leftovers would carry over into free
    /// driving.
    /// </summary>
    [Fact]
    public void ContinuingAfterAResultReturnsToFreeDriving()
    {
        using var hud = new HudFixture();
        GameUiController ui = hud.Controller;
        UIManager.instance!.Status = StatusGame.Finish;
        ui.FinalPanel!.SetActive(true);
        ui.RateWonPanel!.SetActive(true);
        ui.DontShowInt = true;

        hud.Press(nameof(GameUiController.RaceFinishContinueButton));

        Assert.Equal(StatusGame.Freeflight, UIManager.instance.Status);
        Assert.False(ui.FinalPanel.ActiveSelf);
        Assert.False(ui.RateWonPanel.ActiveSelf);
        Assert.False(ui.DontShowInt);
    }

    /// <summary>
    /// Only x2reward adds the mission's 300 coins, taking the balance from 1000 to 1300. The other
    /// reward ids must leave the balance and the offer alone, and experience stays at 500 in every
    /// case.
    /// </summary>
    [Theory]
    [InlineData("x2reward", 1300, true)]
    [InlineData("carreward", 1000, false)]
    [InlineData("freecoin", 1000, false)]
    public void OnlyTheDoubleRewardVideoPaysTheMissionCoinsAgainAndNeverExperience(string rewardId, int balance, bool paid)
    {
        using var hud = new HudFixture(() =>
        {
            Settings.SetInt("TOTAL COIN", 1000);
            Settings.SetFloat("XP", 500f);
        });
        // The fixture starts the city without the services object, so this test creates it before
        // the reward arrives.
        Skidvane.Content.ServiceTemplates.ThirdParty.Instantiate();
        GameUiController ui = hud.Controller;
        ui.FinalPanel!.SetActive(true);
        ui.DoubleRewardGO!.SetActive(true);
        ui.CurrentCashPrice = 300;

        ui.CallbackRewardFinish(rewardId);
        hud.Run(2f);

        Assert.Equal(balance, Settings.GetInt("TOTAL COIN"));
        Assert.Equal(500f, Settings.GetFloat("XP"));
        Assert.Equal(!paid, ui.DoubleRewardGO.ActiveSelf);
        string[] toasts = GameObject.FindObjectsOfType<Skidvane.Services.Toast>().Select(t => t.toastText!.Content).ToArray();
        // The full list of toasts is compared, so a second toast, or one for an unpaid reward,
        // fails too.
        Assert.Equal(paid ? new[] { "You have got <color=orange>300</color> bonus Coins!" } : [], toasts);
        if (paid) Assert.Equal("1,300", ui.TotalCoinTextFinal!.Content);
    }

    /// <summary>
    /// The win panel is switched on by hand to make its rate button active. Pressing it must store
    /// the rating flag, open one address and hide the rating offer.
    /// </summary>
    [Fact]
    public void RatingFromTheWinPanelRemembersItAndOpensTheStorePage()
    {
        using var hud = new HudFixture();
        var opener = new RecordingOpener();
        // Swaps in the recording opener before the press, so that the address is kept in a list
        // and no browser starts.
        Application.Services = new AppServices(new AppServicesOptions { UrlOpener = opener });
        hud.Controller.FinalPanel!.SetActive(true);
        hud.Controller.RateWonPanel!.SetActive(true);

        hud.Press(nameof(GameUiController.RateWonGame));

        Assert.Equal(1, Settings.GetInt("already_rate"));
        // The desktop shows the store page of the game's own identifier on the web.
        Assert.EndsWith("details?id=com.tamsel.Skidvane", Assert.Single(opener.Opened));
        Assert.False(hud.Controller.RateWonPanel.ActiveSelf);
    }

    [Fact]
    public void TheRankScreenStopsTheGameWhileItIsUp()
    {
        using var hud = new HudFixture();
        // A bare object is enough to stand for the rank screen, as only the clock and the HUD
        // panel are checked.
        UIManager.instance!.RankCanvas = new GameObject("RankCanvas");
        UIManager.instance.OnClickRank(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(hud.Controller.GameUiPanel!.ActiveSelf);
        UIManager.instance.OnClickRank(false);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(hud.Controller.GameUiPanel.ActiveSelf);
    }
}

/// <summary>
/// Stands in for the system's address opener and keeps each address in call order, so a test can
/// check both what was opened and how often.
/// </summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
