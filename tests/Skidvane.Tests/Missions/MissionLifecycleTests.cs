/*
 * Drives single mission points through their states in a freshly built city: the slow wait in the
 * zone, the ready panel, the countdown, the run, the result and the closed time after Continue.
 * Each test places or holds the car, advances simulated time and reads the state from the point,
 * the HUD and the game status. The waits depend on each other: Ready can be pressed after its
 * overlay has run for four seconds, the run starts four seconds after that, and Continue is
 * pressed on the result screen. Many waits are therefore a little longer or shorter than the limit
 * they test.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>A mission point in the built city: approach, preparation, countdown, continue and reopening.</summary>
public class MissionLifecycleTests
{
    [Fact]
    public void WaitingTwoSecondsSlowlyInTheZoneOpensTheReadyPanelOnce()
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(101);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        // 10 km/h is below the limit of 30, so the wait in the zone counts up from the start.
        city.HoldSpeed(10f);
        city.Frames(3);
        Assert.Equal(StatusGame.PreLoading, city.Status);
        Assert.True(city.Hud.RaceAcceptSlider!.GameObject.ActiveSelf);

        // A little more than the two seconds of waiting, so the point has just been accepted.
        city.Run(2.2f);
        Assert.True(point.RaceAccept);
        Assert.Equal("Ready", point.StateName);
        Assert.Equal(StatusGame.Loading, city.Status);
        Assert.Same(point, city.Game.CurrentRacePoint);
        Assert.True(city.Hud.RaceReadyPanel!.ActiveSelf);
        Assert.Equal("Sprint", city.Hud.RaceModeText!.Content);
        Assert.Equal("Drive to the <color=orange>destination goal</color> as fast as possible.", city.Hud.RaceDescriptionText!.Content);
        Assert.Equal(point.Reward.ToString(), city.Hud.RewardedText!.Content);
        Assert.Same(point.RaceModeSprite, city.Hud.RaceModeImage!.Picture);
        Assert.False(point.RacePointTransform!.GameObject.ActiveSelf);
        Assert.True(point.CheckpointContainer!.ActiveSelf);
        // Just the gate that is due has its collider on; the second gate cannot be hit before the
        // first is passed.
        Assert.True(point.CheckPoints[0].GetComponent<Collider>()!.Enabled);
        Assert.False(point.CheckPoints[1].GetComponent<Collider>()!.Enabled);
        Assert.True(city.Body.IsKinematic);

        // The panel is not rebuilt while it is up: its fade keeps rising instead of starting again from 0.
        city.Run(0.1f);
        // The reading is taken after 0.1 s so that a panel opened again would show up as a lower
        // alpha. A fade that has already reached 1 cannot rise further and passes as well.
        float alpha = city.Hud.RaceReadyPanelAlpha!.Alpha;
        city.Run(0.05f);
        Assert.True(city.Hud.RaceReadyPanelAlpha.Alpha > alpha || alpha >= 1f);
        Assert.Equal(0f, point.AcceptTimer);
    }

    /// <summary>
    /// The limit itself is refused: exactly 30 is too fast and 29.9 is accepted. The three seconds
    /// given to both cases are longer than the wait needs.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(29.9f, true)]
    public void OnlyACarBelowThirtyIsAccepted(float speed, bool accepted)
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(201);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        city.HoldSpeed(speed);
        city.Run(3f);
        Assert.Equal(accepted, point.RaceAccept);
    }

    [Fact]
    public void SpeedingUpInTheZoneCountsTheWaitBackDownAndLeavingClearsIt()
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(301);
        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        city.HoldSpeed(5f);
        // Long enough for a clear reading but short of two seconds, so the point does not open
        // yet.
        city.Run(1.5f);
        float waited = point.AcceptTimer;
        Assert.InRange(waited, 1.3f, 1.6f);
        city.HoldSpeed(50f);
        city.Run(1f);
        // The wait runs down at the rate at which it ran up: about 1.5 s of waiting leaves about
        // 0.5 s after one second at 50 km/h, rather than dropping to 0 at once.
        Assert.InRange(point.AcceptTimer, waited - 1.1f, waited - 0.9f);

        // 60 m away is outside the zone. Two frames are far too short for the rest of the wait to
        // count down, so a value of 0 proves that leaving clears it.
        city.Place(point.Transform.Position + new Vector3(0f, 0f, 60f), 0f);
        city.Frames(2);
        Assert.Equal(0f, point.AcceptTimer);
        Assert.False(city.Hud.RaceAcceptSlider!.GameObject.ActiveSelf);
        Assert.Equal(StatusGame.Freeflight, city.Status);
    }

    [Fact]
    public void LeavingAZoneLeavesAStatusOtherThanPreLoadingAlone()
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(101);
        // At 50 km/h the point is not accepted, so the car can leave the zone again with the
        // status still in the test's hands.
        city.HoldSpeed(50f);
        city.Place(point.Transform.Position, 0f);
        city.Frames(2);
        // The status is overwritten while the car stands in the zone, as if something else had
        // taken over; the exit must then not set it to Freeflight.
        city.HudManager.Status = StatusGame.Mission;
        city.Place(point.Transform.Position + new Vector3(0f, 0f, 60f), 0f);
        city.Frames(2);
        Assert.Equal(StatusGame.Mission, city.Status);
    }

    [Fact]
    public void TheCountdownReadsThreeTwoOneGoAndTheModeClockStartsFourSecondsAfterReady()
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(101);
        city.Accept(point);
        city.Run(4.1f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceReadyButton)));
        Assert.Equal(StatusGame.Mission, city.Status);
        Assert.False(city.Hud.RaceReadyPanel!.ActiveSelf);
        Assert.False(city.Game.RacePointParent!.ActiveSelf);
        // The common parent of the points is switched off for the run. The point can be active in
        // the hierarchy only if it no longer hangs under that parent.
        Assert.True(point.Transform.GetComponentInParent<RacePoint>()!.GameObject.ActiveInHierarchy);

        var seen = new List<string>();
        // 202 frames reach just past the four seconds between Ready and the run, which is why the
        // mode clock may read at most 0.07 s afterwards.
        for (int i = 0; i < 202; i++)
        {
            city.Frames(1);
            string shown = city.Hud.RaceCountdownText!.Content;
            // A text is recorded when it differs from the last one recorded, so the list holds the
            // order of the texts and not how long each stood. Empty texts are skipped.
            if (shown.Length > 0 && (seen.Count == 0 || seen[^1] != shown)) seen.Add(shown);
            if (i == 150) Assert.Equal(0f, point.LeftTime);
            // The car is held through the countdown and handed back at "GO!".
            Assert.Equal(shown == "GO!" || point.StateName == "Running", city.Vehicle.CanControl);
        }
        Assert.Equal(["3", "2", "1", "GO!"], seen);
        Assert.Equal("Running", point.StateName);
        Assert.InRange(point.LeftTime, 0f, 0.07f);
        Assert.True(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
        Assert.True(city.Hud.RaceInfoPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(101)]
    [InlineData(201)]
    [InlineData(301)]
    [InlineData(401)]
    [InlineData(601)]
    [InlineData(701)]
    [InlineData(801)]
    public void InEveryModeTheCarCannotCreepDuringTheCountdownAndDrivesAtGo(int raceId)
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(raceId);
        city.Accept(point);
        city.Run(4.1f);
        // Full throttle from the moment Ready is pressed.
        city.Devices = new DriverDevices(true, false, false, false, false, 0f, 0f, 0f, false);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceReadyButton)));
        Vector3 start = city.Car.Transform.Position;
        city.RunUntil(() => city.Hud.RaceCountdownText!.Content == "GO!", 5f);
        // Only the horizontal distance counts, so a car that moves up or down on the spot has not
        // crept.
        float crept = Vec.Flat(city.Car.Transform.Position - start).Length();
        Assert.True(crept < 0.05f, $"the car crept {crept:0.00} m during the countdown");
        city.Run(1.5f);
        Assert.True(city.Vehicle.Speed > 10f, $"the car did not drive off at GO: {city.Vehicle.Speed:0} km/h");
    }

    [Fact]
    public void TheReadyOverlayKeepsTouchesFromTheButtonForFourSeconds()
    {
        using var city = new MissionCity();
        city.Accept(city.Point(101));
        Image overlay = city.Hud.ReadyCountdownSlider!;
        Vector2 button = city.Hud.RaceReadyPanel!.Transform.Find(nameof(GameUiController.RaceReadyButton))!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        // The same size as the harness window, so the button's screen position and the raycast use
        // the same coordinates.
        var window = new Vector2(1920f, 1080f);
        Assert.Same(overlay.GameObject, city.Ui.Raycast(button, window));
        // 3.9 s and then 0.2 s put one check on each side of the four-second mark.
        city.Run(3.9f);
        Assert.True(overlay.RaycastTarget);
        city.Run(0.2f);
        Assert.Equal(0f, overlay.FillAmount);
        Assert.False(overlay.RaycastTarget);
        Assert.NotSame(overlay.GameObject, city.Ui.Raycast(button, window));
    }

    [Fact]
    public void AfterContinueThePointIgnoresTheCarForSixSeconds()
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(101);
        city.StartRun(point);
        city.Hud.CancelActiveMission();
        // Time for the result screen to come up, since Continue can be pressed only there.
        city.Run(5.5f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));
        Assert.Equal(StatusGame.Freeflight, city.Status);
        Assert.Equal("Closed", point.StateName);
        Assert.Null(city.Game.CurrentRacePoint);
        Assert.True(city.Game.RacePointParent!.ActiveSelf);
        // The point has an object of its own between itself and the common parent, hence two steps
        // up. This shows that it was put back after the run.
        Assert.Same(city.Game.RacePointParent.Transform, point.Transform.Parent!.Parent);

        city.Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        city.HoldSpeed(0f);
        // Five of the six closed seconds: the car stands still in the zone, yet the wait must not
        // begin.
        city.Run(5f);
        Assert.Equal(0f, point.AcceptTimer);
        Assert.Equal(StatusGame.Freeflight, city.Status);
        // 8.5 s after Continue cover the six closed seconds and the two of waiting, with half a
        // second to spare.
        city.Run(3.5f);
        Assert.Equal("Ready", point.StateName);
    }

    public enum Ending { Success, Failure, Cancel }

    [Theory]
    [InlineData(Ending.Success)]
    [InlineData(Ending.Failure)]
    [InlineData(Ending.Cancel)]
    public void TheFollowCameraFramesTheMissionAndIsBackAtItsOwnOffsetAfterContinue(Ending ending)
    {
        using var city = new MissionCity();
        RacePoint point = city.Point(101);
        FollowTransposer camera = ((FollowCamera)city.Assistant.CamVirt!).Transposer;
        Vector3 rest = PlayerCarTemplate.CameraOffset;
        Assert.Equal(rest, camera.FollowOffset);
        if (ending == Ending.Failure) point.TargetValue = 0.5f; // the sprint's clock runs out at once
        city.StartRun(point);
        Assert.Equal(-5.2f, camera.FollowOffset.Z);
        Assert.Equal(0f, camera.FollowOffset.X);

        switch (ending)
        {
            case Ending.Success:
                while (!point.FinishRace) city.PassCheckpoint(point);
                break;
            case Ending.Failure:
                // The sprint need not be over after these two frames; the 5.5 s below cover what
                // is left of its half second and the way to the result screen.
                city.Frames(2);
                break;
            case Ending.Cancel:
                city.Hud.CancelActiveMission();
                break;
        }
        city.Run(5.5f);
        Assert.Equal("Result", point.StateName);
        Assert.Equal(ending == Ending.Success ? "MISSION COMPLETE" : "MISSION FAILED", city.Hud.MissionStatusText!.Content);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));

        Assert.Equal(rest, camera.FollowOffset);
        // Through the closed seconds and after the point reopens, nothing moves it again.
        city.Run(7f);
        // Seven seconds outlast the six closed ones, so the point has reopened by now.
        Assert.Equal("Open", point.StateName);
        Assert.Equal(rest, camera.FollowOffset);
    }

    [Fact]
    public void ACompletedPointKeepsItsBadgesHiddenAfterARestartAndARadarNeverShowsThem()
    {
        // The random part of the name gives each run a folder of its own, so no progress from
        // another run can be found in it.
        string folder = Path.Combine(Path.GetTempPath(), "skidvane-missions-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Nested usings end in reverse order: the city goes first, then the store it writes
            // to. Both are gone before the folder is opened again.
            using (SettingsStore store = SettingsStore.Open(folder))
            using (var city = new MissionCity(store))
            {
                RacePoint point = city.Point(101);
                Assert.True(point.NewMissionGO!.ActiveSelf);
                Assert.True(point.MapIconIsNew!.ActiveSelf);
                Assert.False(city.Point(501).MapIconIsNew!.ActiveSelf);
                city.StartRun(point);
                while (point.CurrentCheckPoint < point.CheckPoints.Count && !point.FinishRace) city.PassCheckpoint(point);
                // The badges go as soon as the last gate is passed, without waiting for Continue.
                Assert.False(point.NewMissionGO.ActiveSelf);
                Assert.False(point.MapIconIsNew.ActiveSelf);
            }
            using (SettingsStore reopened = SettingsStore.Open(folder))
            using (var city = new MissionCity(reopened))
            {
                // Completion is stored under the race id as text. The new store reads it from the
                // folder, so this checks what was saved and not what was left in memory.
                Assert.Equal(1, Settings.GetInt("101"));
                Assert.False(city.Point(101).NewMissionGO!.ActiveSelf);
                Assert.False(city.Point(101).MapIconIsNew!.ActiveSelf);
                Assert.True(city.Point(102).MapIconIsNew!.ActiveSelf);
                Assert.All(city.Points.Where(p => p.RacePointMode == Mode.Radar), p => Assert.False(p.MapIconIsNew!.ActiveSelf));
            }
        }
        finally
        {
            // Runs after a failed assertion too, when the usings above have already closed the
            // stores.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
