/*
 * Runs each mission mode to its possible endings and checks the HUD texts, the verdict and the
 * pay. Started prepares a point with a known target and reward and brings it to the run phase; the
 * tests then hold a speed, pass gates or write scores directly, and let simulated time run up to a
 * limit. Success pays the full reward except in a circuit, where the place decides, an ordinary
 * failure pays an eighth, and a cancelled run pays nothing. Several limits are at work at once, so
 * targets and waits are chosen to let the limit under test be reached first.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Tests.Core;

namespace Skidvane.Tests.Missions;

/// <summary>The rules of each mode while it runs, as the HUD shows them, and how each run ends.</summary>
public class MissionModeTests
{
    /// <summary>
    /// An eighth of it is 125, and its thirds round to 333 and 667, so each kind of pay can be told
    /// apart in the coin total.
    /// </summary>
    private const int Reward = 1000;

    /// <summary>A point of the mode with a chosen target and a reward of 1000, its run started.</summary>
    private static RacePoint Started(MissionCity city, Mode mode, float target, int checkpoints = -1)
    {
        RacePoint point = city.First(mode);
        // The target has to be set before the run starts, because the clock of several modes is
        // derived from it.
        point.TargetValue = target;
        point.Reward = Reward;
        // Keeps the first gates and drops the rest; the default of -1 leaves the route as it is.
        // Asking for more gates than the route has makes RemoveRange throw.
        if (checkpoints >= 0) point.CheckPoints.RemoveRange(checkpoints, point.CheckPoints.Count - checkpoints);
        city.StartRun(point);
        return point;
    }

    /// <summary>
    /// Passes gates until the run ends, through all laps of a circuit. It suits modes that end at
    /// their last gate; in another mode the loop would go on until some clock ended the run.
    /// </summary>
    private static void FinishAll(MissionCity city, RacePoint point)
    {
        while (!point.FinishRace) city.PassCheckpoint(point);
    }

    private static string Score(MissionCity city) => city.Hud.FinalMissionScoreText!.Content;

    [Fact]
    public void SprintShowsItsClockAndFailsOnTheFirstFrameAfterTheLimit()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Sprint, 60f);
        // A checkpoint every 15 s keeps the checkpoint time-out away.
        for (int i = 0; i < 3; i++)
        {
            // Three rounds of 14.5 s bring the clock to about 44 s. The 16 s left to the limit are
            // shorter than the twenty seconds allowed without a gate, so the sprint clock is what
            // ends the run.
            city.Run(14.5f);
            city.PassCheckpoint(point);
        }
        while (point.LeftTime < 58.9f) city.Frames(1);
        Assert.Equal("SPRINT TIMER", city.Hud.RaceInfoTop!.Content);
        // The seconds are rounded, not cut off: a clock at 58.9 already reads 0:59.
        Assert.Equal("0:59 / 1:00", city.Hud.RaceInfoMid!.Content);
        Assert.StartsWith("YOUR TIME SCORE: 0:59", Score(city));

        while (point.LeftTime <= 60f) city.Frames(1);
        Assert.True(point.FinishRace);
        Assert.Equal(StatusGame.Finish, city.Status);
        Assert.Equal("TIME IS UP, STAY BELOW 1:00", Score(city));
        Assert.Equal("MISSION FAILED", city.Hud.MissionStatusText!.Content);
        // A failed run still pays an eighth of the reward: 1000 + 1000 / 8 = 1125 coins.
        Assert.Equal(MissionCity.StartCoins + Reward / 8, MissionCity.Coins);
    }

    [Fact]
    public void SprintPassedInTimeSucceedsAtTheLastCheckpoint()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Sprint, 60f);
        FinishAll(city, point);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
        Assert.Equal("+1000", city.Hud.FinalRewardText!.Content);
        Assert.Equal(MissionCity.StartCoins + Reward, MissionCity.Coins);
        // Experience grows by the same amount as the coins.
        Assert.Equal(Reward, MissionCity.Experience);
        Assert.False(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The total has to be greater than the target after rounding: 1000 only equals it, 1000.4
    /// rounds down to 1000 and fails too, and 1001 is enough.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000.4f, false)]
    [InlineData(1001f, true)]
    public void DriftSucceedsOnlyAboveItsTargetAtTheFinishLine(float total, bool success)
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Drift, 1000f);
        city.HoldSpeed(40f);
        // The score is written directly, so the test does not depend on how well a slide is
        // driven.
        city.Assistant.DriftTotalScore = total;
        city.Frames(1);
        Assert.Equal(" DRIFT SCORE", city.Hud.RaceInfoTop!.Content);
        string score = MathF.Round(total, MidpointRounding.ToEven).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(score + " / 1000", city.Hud.RaceInfoMid!.Content);
        FinishAll(city, point);
        Assert.Equal(success ? "MISSION COMPLETE" : "MISSION FAILED", city.Hud.MissionStatusText!.Content);
        Assert.Equal("YOUR DRIFT SCORE: " + score, Score(city));
    }

    [Fact]
    public void ADriftOpenAtTheFinishLineCountsBeforeTheVerdict()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Drift, 1000f);
        city.HoldSpeed(40f);
        city.Assistant.DriftTotalScore = 700f;
        // The open drift is worth 160 × 2 = 320. Added to the 700 it makes 1020 and passes the
        // target of 1000; without it the run would fail.
        city.Assistant.DriftScore = 160f;
        city.Assistant.DriftMultiplier = 2;
        FinishAll(city, point);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
        Assert.Equal("YOUR DRIFT SCORE: 1020", Score(city));
    }

    [Fact]
    public void FreeDriftSucceedsTheMomentTheTotalPassesTheTargetAndFailsWhenTimeIsUp()
    {
        using (var city = new MissionCity())
        {
            RacePoint point = Started(city, Mode.DriftFree, 1000f);
            city.HoldSpeed(40f);
            city.Assistant.DriftTotalScore = 1000f;
            city.Run(1f);
            // A total equal to the target does not end the run, even after a whole second.
            Assert.False(point.FinishRace);
            Assert.Equal(" DRIFT TIMER", city.Hud.RaceInfoTop!.Content);
            Assert.Equal("1000 / 1000", city.Hud.RaceInfoBottom!.Content);
            // 1000.6 rounds to 1001 and is above the target, so the next frame ends the run
            // without any finish line.
            city.Assistant.DriftTotalScore = 1000.6f;
            city.Frames(1);
            Assert.True(point.FinishRace);
            Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
        }
        using (var city = new MissionCity())
        {
            RacePoint point = Started(city, Mode.DriftFree, 1000f);
            city.HoldSpeed(40f);
            // The mode allows 90 s: one second is left after 89, and the 1.1 s below go past the
            // end.
            city.Run(89f);
            Assert.Equal("0:01", city.Hud.RaceInfoMid!.Content);
            city.Run(1.1f);
            Assert.True(point.FinishRace);
            Assert.Equal("YOU SHOULD DRIFT MORE", Score(city));
            // Here the time since the last checkpoint is back at -1, so nothing of it can carry
            // over into the next run.
            Assert.Equal(-1f, point.LastCheckpointContactTimer);
            Assert.Equal(MissionCity.StartCoins + Reward / 8, MissionCity.Coins);
        }
    }

    [Fact]
    public void TimeLeftAddsItsTargetAtEachCheckpointAndStartsFromTheConfiguredTargetNextTime()
    {
        using var city = new MissionCity();
        // Four gates are kept, so the three in the loop extend the time and the fourth finishes
        // the run.
        RacePoint point = Started(city, Mode.TimeLeft, 30f, checkpoints: 4);
        Assert.Equal(" TIMELEFT", city.Hud.RaceInfoTop!.Content);
        for (int i = 1; i <= 3; i++)
        {
            city.Run(10f);
            city.PassCheckpoint(point);
            // Each round uses up 10 s and the gate gives back the 30 s of the target: 30 - 10 + 30
            // = 50, then 70, then 90.
            float expected = 30f + i * 20f;
            Assert.InRange(point.LeftTime, expected - 0.2f, expected + 0.2f);
            // The gate was passed in the physics step before this frame's clock tick.
            Assert.InRange(point.TargetValue - point.LeftTime, 0f, 0.021f);
            // The target follows the extended time, and the slider's upper end has to follow it
            // too, or the bar would no longer match the clock.
            Assert.Equal(point.TargetValue, city.Hud.DriftCompleteSlider!.MaxValue);
            city.Frames(1);
            Assert.EndsWith(" / " + expected, city.Hud.RaceInfoMid!.Content);
        }
        city.Run(5f);
        city.PassCheckpoint(point);
        Assert.True(point.FinishRace);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);

        city.Run(5f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));
        // Longer than the six seconds for which the point stays closed after Continue.
        city.Run(6.5f);
        city.Accept(point);
        // The gates had raised the target to about 90. Accepting the point again brings back the
        // configured 30, so a second attempt is no easier than the first.
        Assert.Equal(30f, point.TargetValue);
    }

    [Fact]
    public void TimeLeftRunningOutFails()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.TimeLeft, 12f);
        city.Run(12.1f);
        Assert.True(point.FinishRace);
        Assert.Equal("MISSION FAILED", city.Hud.MissionStatusText!.Content);
        Assert.Equal("YOUR REMAINING TIME: 0", Score(city));
    }

    [Fact]
    public void PassNearCountsTrafficNearMissesAndSucceedsAtTheTenthPass()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.PassNear, 10f);
        // The time grows with the target, at 13 s for each pass asked for: 10 passes give 130 s.
        Assert.InRange(point.LeftTime, 129.9f, 130f);
        city.HoldSpeed(80f);
        // A trigger volume that stands in for the space around a traffic car, since this city has
        // no traffic.
        GameObject nearMiss = CityFixture.Volume("ComboTrigger", new Vector3(3f, 2f, 3f));
        for (int i = 1; i <= 9; i++)
        {
            nearMiss.Transform.Position = city.Car.Transform.Position + Vector3.UnitY;
            city.Frames(1);
            // The volume has to leave the car for a frame, so that the next placement is a new
            // entry and counts as another pass.
            nearMiss.Transform.Position = new Vector3(0f, -1000f, 0f);
            city.Frames(1);
            Assert.Equal(i, point.PassedCarCount);
            Assert.Equal(i + "/10", city.Hud.RaceInfoMid!.Content);
        }
        Assert.False(point.FinishRace);
        Assert.Equal("PASSED NEAR CARS", city.Hud.RaceInfoTop!.Content);
        Assert.StartsWith("TIMER 2:", city.Hud.RaceInfoBottom!.Content);
        Assert.False(city.Game.ArrowNavigator!.GameObject.ActiveSelf);
        // Read just before the tenth pass, so that coins from the first nine do not enter the sum
        // below.
        int coins = MissionCity.Coins;

        nearMiss.Transform.Position = city.Car.Transform.Position + Vector3.UnitY;
        city.Frames(1);
        nearMiss.Transform.Position = new Vector3(0f, -1000f, 0f);
        city.Frames(2);
        Assert.True(point.FinishRace);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
        // The tenth pass itself brings 100 coins on top of the mission's reward.
        Assert.Equal(coins + 100 + Reward, MissionCity.Coins);
    }

    [Fact]
    public void PassNearRunningOutOfTimeTellsHowManyPassesWereMade()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.PassNear, 2f);
        city.Game.TotalPassedCar = 1;
        // Two passes are asked for, which gives 2 × 13 = 26 s; the run ends just after that.
        city.Run(26.1f);
        Assert.True(point.FinishRace);
        Assert.Equal("TIME IS UP - PASSED 1/2", Score(city));
        Assert.Equal("MISSION FAILED", city.Hud.MissionStatusText!.Content);
    }

    /// <summary>
    /// The HUD shows 1.25 times the held speed. With a factor of 1, holding 120 reads 150, just as
    /// described. With 1.2 the description says 161, but holding 127 is already enough and reads
    /// 158.75, rounded to 159. The value just below checks that the limit lies within the last 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 126.9f, 127f, "161", "159 km/h")]
    [InlineData(1f, 119.9f, 120f, "150", "150 km/h")]
    public void SpeedAsksMoreOfAFasterCarThanItsDescriptionSays(float carFactor, float justBelow, float enough, string described, string reached)
    {
        using var city = new MissionCity();
        // The factor has to be set before the point is accepted, because the description on the
        // ready panel already depends on it.
        city.Assistant.CarItemSpeed = carFactor;
        RacePoint point = city.First(Mode.Speed);
        point.TargetValue = 120f;
        city.Accept(point);
        Assert.Equal("Reach <color=orange>" + described + " km/h</color> before <color=orange>time is up.</color>", city.Hud.RaceDescriptionText!.Content);
        city.Run(4.1f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceReadyButton)));
        city.Run(4.02f);

        city.HoldSpeed(justBelow);
        city.Run(1f);
        Assert.False(point.FinishRace);
        Assert.Equal(" SPEED TIMER", city.Hud.RaceInfoTop!.Content);
        // One second of the eighty has passed, which leaves 79 s.
        Assert.Equal("1:19", city.Hud.RaceInfoMid!.Content);
        city.HoldSpeed(enough);
        city.Frames(1);
        Assert.True(point.FinishRace);
        Assert.Equal("MISSION COMPLETE", city.Hud.MissionStatusText!.Content);
        Assert.Equal(reached, city.Hud.RaceInfoBottom!.Content);
    }

    [Fact]
    public void SpeedNotReachedInEightySecondsFails()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Speed, 120f);
        city.HoldSpeed(100f);
        city.Run(80.1f);
        Assert.True(point.FinishRace);
        // The message gives the displayed speed, 120 × 1.25 = 150, and not the raw target.
        Assert.Equal("YOU DON'T REACH 150km/h", Score(city));
        Assert.Equal("MISSION FAILED", city.Hud.MissionStatusText!.Content);
    }

    [Theory]
    [InlineData(Mode.Sprint, true)]
    [InlineData(Mode.Drift, true)]
    [InlineData(Mode.TimeLeft, false)]
    [InlineData(Mode.PassNear, false)]
    [InlineData(Mode.Speed, false)]
    [InlineData(Mode.DriftFree, false)]
    public void TwentySecondsWithoutACheckpointFailOnlyTheRouteModes(Mode mode, bool fails)
    {
        using var city = new MissionCity();
        // The targets keep other endings away for twenty seconds: 300 and 90000 are out of reach
        // at 20 km/h, and 100 gives the sprint and the time-left clock 100 s each.
        RacePoint point = Started(city, mode, mode == Mode.Speed ? 300f : mode == Mode.DriftFree ? 90000f : 100f);
        city.HoldSpeed(20f);
        city.Run(19.9f);
        Assert.False(point.FinishRace);
        // 19.9 s and then 0.3 s put one check on each side of the twenty-second limit.
        city.Run(0.3f);
        Assert.Equal(fails, point.FinishRace);
        if (fails)
        {
            Assert.Equal("YOU MISSED THE CHECKPOINT", Score(city));
            Assert.Equal(MissionCity.StartCoins + Reward / 8, MissionCity.Coins);
        }
    }

    [Fact]
    public void ACheckpointStartsTheTwentySecondsAgain()
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, Mode.Sprint, 100f);
        city.Run(15f);
        city.PassCheckpoint(point);
        // Thirty seconds after the start but only fifteen after the gate: the run would be over if
        // the gate had not restarted the count.
        city.Run(15f);
        Assert.False(point.FinishRace);
        // This brings the time since the gate to 20.3 s.
        city.Run(5.3f);
        Assert.True(point.FinishRace);
    }

    [Theory]
    [InlineData("checkpoint", false)]
    [InlineData("cancel", false)]
    [InlineData("clock", true)]
    public void TheCheckpointCountCarriesIntoTheNextRunOnlyAfterOrdinaryEndings(string ending, bool carriesOver)
    {
        using var city = new MissionCity();
        // With a 15 s clock and a gate after 4 s, the clock ends the run before the twenty seconds
        // without a gate can.
        RacePoint point = Started(city, Mode.Sprint, ending == "clock" ? 15f : 100f);
        city.Run(4f);
        city.PassCheckpoint(point);
        if (ending == "cancel") city.Hud.CancelActiveMission();
        // The checkpoint case needs more than twenty seconds after the gate; 12 s are enough for
        // the clock to run out and for the cancel to take effect.
        city.Run(ending == "checkpoint" ? 21f : 12f);
        Assert.True(point.FinishRace);

        city.Run(5f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceFinishContinueButton)));
        city.Run(6.5f);
        point.TargetValue = 100f;
        point.TempTargetForTimeLeft = 100f;
        city.StartRun(point);
        // Ten seconds alone stay below the limit of twenty. With the 11 s left from the run that
        // ended by the clock they make about 21, and the new run fails.
        city.Run(10f);
        // After the clock ran out about 11 s after the checkpoint, the count goes on from there.
        Assert.Equal(carriesOver, point.FinishRace);
        if (carriesOver) Assert.Equal("YOU MISSED THE CHECKPOINT", Score(city));
    }

    [Theory]
    [InlineData(Mode.Sprint)]
    [InlineData(Mode.TimeLeft)]
    [InlineData(Mode.Speed)]
    public void CancelEndsAnyRunWithoutPayAndWithoutTheDoubleRewardOffer(Mode mode)
    {
        using var city = new MissionCity();
        RacePoint point = Started(city, mode, mode == Mode.Speed ? 300f : 100f);
        city.Run(2f);
        city.Hud.PauseButton();
        Assert.True(city.Ui.PressButton(nameof(GameUiController.CancelActiveMission)));
        // The button only asks for the cancel; the run ends in the next frame.
        Assert.False(point.FinishRace);
        city.Frames(1);
        Assert.True(point.FinishRace);
        Assert.Equal("MISSION CANCELED", Score(city));
        Assert.Equal("+0", city.Hud.FinalRewardText!.Content);
        Assert.False(city.Hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal(MissionCity.StartCoins, MissionCity.Coins);
        Assert.Equal(0f, MissionCity.Experience);
        // Together with the frame above, the panel is checked at about 0.9 s and again at about
        // 1.1 s after the press, so it opens roughly one second after the cancel.
        city.Run(0.88f);
        Assert.False(city.Hud.FinalPanel!.ActiveSelf);
        city.Run(0.2f);
        Assert.True(city.Hud.FinalPanel.ActiveSelf);
        // The request is cleared once it has been handled; left set, it would end the next run as
        // well.
        Assert.False(city.Hud.CancelMission);
        Assert.False(city.Hud.CancelMissionButton!.ActiveSelf);
        Assert.Equal(-1f, point.LastCheckpointContactTimer);
    }

    [Fact]
    public void ACircuitNamesItsLapsOnTheFirstGateHoldsTheCarUntilGoAndEndsAfterTheLastLap()
    {
        using var city = new MissionCity();
        RacePoint point = city.First(Mode.Circuit);
        point.Reward = Reward;
        point.NbLapCircuit = 2;
        // The argument true includes inactive children, so the text is found even while its gate
        // is hidden.
        TextMesh gateText = point.CheckPoints[0].GetComponentInChildren<TextMesh>(true)!;
        city.Accept(point);
        Assert.Equal("START", gateText.Content);
        // The test keeps its own reference, because the point drops its reference after the finish
        // and the destroyed race is checked at the end.
        RaceMain race = point.CurrentMissionTemplate!.GetComponent<RaceMain>()!;
        city.Run(4.1f);
        Assert.True(city.Ui.PressButton(nameof(GameUiController.RaceReadyButton)));
        Assert.True(race.MissionReady);
        Assert.Equal(2, race.TotalLap);
        Assert.False(city.Vehicle.CanControl);
        // 2.9 s after Ready is still before GO. The 0.2 s below pass it and free the car, and one
        // more second reaches the run phase, where the race itself has started.
        city.Run(2.9f);
        Assert.False(race.onceStartMission);
        city.Run(0.2f);
        Assert.True(city.Vehicle.CanControl);
        city.Run(1f);
        Assert.True(race.onceStartMission);
        Assert.Equal("POSITION", city.Hud.RaceInfoTop!.Content);
        Assert.Equal(race.Place + " / 4", city.Hud.RaceInfoMid!.Content);
        Assert.Equal("LAP 1/2", city.Hud.RaceInfoBottom!.Content);

        city.PassCheckpoint(point);
        // The first gate keeps its text when it is passed and takes the next one when the second
        // gate is passed, so the text does not change in front of the driver.
        Assert.Equal("START", gateText.Content);
        city.PassCheckpoint(point);
        Assert.Equal("LAP", gateText.Content);
        while (point.CircuitLapCount == 0) city.PassCheckpoint(point);
        // A completed lap puts the gate index back to 0 and switches the first gate on again.
        Assert.Equal(0, point.CurrentCheckPoint);
        Assert.True(point.CheckPoints[0].GetComponent<Collider>()!.Enabled);
        // The HUD picks up the new lap in the following frame.
        city.Frames(1);
        Assert.Equal("LAP 2/2", city.Hud.RaceInfoBottom!.Content);
        city.PassCheckpoint(point);
        city.PassCheckpoint(point);
        Assert.Equal("FINISH", gateText.Content);
        while (point.CurrentCheckPoint < point.CheckPoints.Count - 1) city.PassCheckpoint(point);
        Assert.False(point.FinishRace);
        // Read before the last gate, because the score text names the place held at the finish.
        int place = race.Place;
        city.PassCheckpoint(point);
        Assert.True(point.FinishRace);
        Assert.Equal("YOUR POSITION: " + place + " / 4", Score(city));
        city.Run(3f);
        Assert.Null(point.CurrentMissionTemplate);
        Assert.True(race.IsDestroyed);
    }

    /// <summary>
    /// First place earns the whole reward, second two thirds and third one third, rounded to whole
    /// coins. Fourth is paid like third.
    /// </summary>
    [Theory]
    [InlineData(1, 1000)]
    [InlineData(2, 667)]
    [InlineData(3, 333)]
    [InlineData(4, 333)]
    public void ACircuitPaysByPlace(int place, int paid)
    {
        using var city = new MissionCity();
        RacePoint point = city.First(Mode.Sprint);
        // A sprint point is turned into a one-lap circuit before it starts, with a race template
        // whose place is fixed, so the pay does not depend on how opponents drive.
        point.RacePointMode = Mode.Circuit;
        point.NbLapCircuit = 1;
        point.MissionTemplate = FixedPlaceRace.Template(place);
        point.Reward = Reward;
        point.TargetValue = 500f;
        city.StartRun(point);
        FinishAll(city, point);
        Assert.Equal(MissionCity.StartCoins + paid, MissionCity.Coins);
        Assert.Equal(paid, MissionCity.Experience);
        // The share is worked out without changing the point's own reward, so a later run starts
        // from the full 1000 again.
        Assert.Equal(Reward, point.Reward);
    }
}
