/*
 * Drives a mission while it runs and handles the radar trap. SetUpMode prepares the clock, target
 * and bar, RunPhase advances the run by one frame, NextCheckpoint reacts to the zones, and EndRun
 * hands over to the result routine. They share LeftTime, which holds seconds, a mirrored score or
 * a speed depending on the mode, yet is judged by one test: the run succeeds if LeftTime is below
 * TargetValue. LeftTime must therefore hold its final value before EndRun is called. The radar has
 * no run: RadarTrap pays at once and leaves two delayed calls to show the instruction and reopen
 * the point.
 */
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Missions;

// The rules of each mode while a mission runs, the checkpoints, and the radar trap.
public sealed partial class RacePoint
{
    public const float CheckpointTimeout = 20f;
    public const float PassNearSecondsPerPass = 13f;
    public const float SpeedSeconds = 80f;
    public const float DriftFreeSeconds = 90f;
    public const float SpeedBoost = 1.06f;
    /// <summary>
    /// Must match the lowest chased tier in RadarTier: RadarReopen compares against this value to
    /// decide whether the police follow, while RadarTrap uses the tier's flag to set the status.
    /// </summary>
    public const float RadarFlashSpeed = 90f;

    /// <summary><see cref="LeftTime"/> after a failure by the mode's own clock.</summary>
    public const float TimeUpValue = 2000f;

    /// <summary><see cref="LeftTime"/> after a checkpoint time-out, a cancel or the free-drift time-out.</summary>
    public const float AbortValue = 10000f;

    /// <summary>Ends the run at once: the result routine's first step runs inside this call.</summary>
    private void EndRun() => StartCoroutine(FinishedRace());

    private Slider? CompleteBar => Hud?.DriftCompleteSlider;

    private void ShowCompleteBar(float maximum)
    {
        // Without a HUD or slider the mission still runs, just without a bar.
        if (CompleteBar is not { } bar) return;
        bar.MinValue = 0f;
        bar.MaxValue = maximum;
        bar.Value = 0f;
        bar.GameObject.SetActive(true);
    }

    private void SetBar(float value)
    {
        if (CompleteBar is { } bar) bar.Value = value;
    }

    private void SetUpMode()
    {
        switch (RacePointMode)
        {
            case Mode.Drift:
            case Mode.DriftFree:
                // The result routine calls the same switch to leave drift mode, so it is called
                // here only when the mode is off; otherwise it would turn drifting off.
                if (Car is { DriftMode: false }) Hud?.DriftModeSwitch();
                if (RacePointMode == Mode.DriftFree) SupporterLeftTimer = DriftFreeSeconds;
                LeftTime = TargetValue;
                ShowCompleteBar(TargetValue);
                break;
            case Mode.TimeLeft:
                LeftTime = TargetValue;
                ShowCompleteBar(TargetValue);
                break;
            case Mode.PassNear:
                // The time allowance grows with the number of cars to pass: a target of 5 gives 13
                // * 5 = 65 seconds.
                LeftTime = PassNearSecondsPerPass * TargetValue;
                // RunModeRule reads this counter as the run's own score, so passes made before the
                // start must be wiped.
                if (Game is { } game) game.TotalPassedCar = 0;
                break;
            case Mode.Speed:
                SupporterLeftTimer = SpeedSeconds;
                // A car with a speed item above 1 has to reach 6 percent more: a target of 125
                // becomes 132.5. Without a car the factor counts as 1 and the target stays as it
                // is. TargetValue itself is left alone because the verdict still compares against
                // it.
                TargetValueSpeed = (Car?.CarItemSpeed ?? 1f) > 1f ? TargetValue * SpeedBoost : TargetValue;
                ShowCompleteBar(TargetValueSpeed * Config.SpeedCOEF);
                break;
            case Mode.Sprint:
            case Mode.Circuit:
                // Sprint and circuit count elapsed time upwards from zero, unlike the modes that
                // start at TargetValue.
                LeftTime = 0f;
                break;
        }
    }

    /// <summary>One frame of the running mission: the mode's rule, then the checkpoint time-out, then cancel.</summary>
    private void RunPhase(float dt)
    {
        // Switched on before the mode's rule, because PassNear, Speed and DriftFree switch it off
        // again in the same frame.
        Game?.ArrowNavigator?.GameObject.SetActive(true);
        SetText(Hud?.RaceCountdownText, "");
        Hud?.RaceInfoPanel?.SetActive(true);

        RunModeRule(dt);
        // The rule may have ended the run, and EndRun sets FinishRace before it returns. Going on
        // could end the run a second time and pay twice.
        if (FinishRace) return;

        if (RacePointMode is Mode.Sprint or Mode.Circuit or Mode.Drift)
        {
            // A negative timer means the clock is stopped; NextCheckpoint sets it to 0, which
            // starts it. The test comes before the frame time is added, so the run ends on the
            // frame after the timer exceeds 20 seconds.
            if (LastCheckpointContactTimer > CheckpointTimeout)
            {
                LastCheckpointContactTimer = -1f;
                // The abort value has to be in place before EndRun: it fails the verdict and also
                // stops a drift run from replacing LeftTime with its final score.
                LeftTime = AbortValue;
                EndRun();
                // Replaces the score line that the mode's rule wrote earlier in this frame.
                SetText(Hud?.FinalMissionScoreText, MissionTexts.MissedCheckpoint);
                return;
            }
            if (LastCheckpointContactTimer >= 0f) LastCheckpointContactTimer += dt;
        }

        // CancelMission stays set through EndRun because the result routine reads it to withhold
        // the consolation payment; ShowResult clears it.
        if (Hud is { CancelMission: true })
        {
            LastCheckpointContactTimer = -1f;
            LeftTime = AbortValue;
            EndRun();
            SetText(Hud?.FinalMissionScoreText, MissionTexts.Canceled);
        }
    }

    private void RunModeRule(float dt)
    {
        GameUiController? hud = Hud;
        switch (RacePointMode)
        {
            case Mode.Sprint:
                LeftTime += dt;
                SetInfo("SPRINT TIMER", MissionTexts.Clock(LeftTime) + " / " + MissionTexts.Clock(TargetValue), "");
                SetText(hud?.FinalMissionScoreText, "YOUR TIME SCORE: " + MissionTexts.Clock(LeftTime));
                // The time already exceeds the target here, so LeftTime needs no special value to
                // fail the verdict.
                if (LeftTime > TargetValue)
                {
                    SetText(hud?.FinalMissionScoreText, "TIME IS UP, STAY BELOW " + MissionTexts.Clock(TargetValue));
                    EndRun();
                }
                break;

            case Mode.Circuit:
                {
                    LeftTime += dt;
                    RaceMain? race = CircuitRace;
                    int place = race?.Place ?? 1;
                    // AllIA holds opponents only, so the player adds one. Without a circuit race
                    // the display reads 1 / 1.
                    int racers = (race?.AllIA.Count ?? 0) + 1;
                    string standing = MissionTexts.General(place) + " / " + MissionTexts.General(racers);
                    SetInfo("POSITION", standing, "LAP " + MissionTexts.General(CircuitLapCount + 1) + "/" + MissionTexts.General(NbLapCircuit));
                    SetText(hud?.FinalMissionScoreText, "YOUR POSITION: " + standing);
                    break;
                }

            case Mode.Drift:
                {
                    // Mirrors the score around the target so that a higher score gives a lower
                    // LeftTime. With a target of 1000, a score of 1200 gives 800, which wins,
                    // while exactly 1000 gives 1000, which does not.
                    LeftTime = 2f * TargetValue - RoundedDriftTotal;
                    float score = 2f * TargetValue - LeftTime;
                    SetInfo(" DRIFT SCORE", MissionTexts.General(score) + " / " + MissionTexts.General(TargetValue), "");
                    SetBar(score);
                    SetText(hud?.FinalMissionScoreText, "YOUR DRIFT SCORE: " + MissionTexts.General(score));
                    break;
                }

            case Mode.TimeLeft:
                LeftTime -= dt;
                SetInfo(" TIMELEFT", MissionTexts.Rounded(LeftTime) + " / " + MissionTexts.Rounded(TargetValue), "");
                SetBar(LeftTime);
                SetText(hud?.FinalMissionScoreText, "YOUR REMAINING TIME: " + MissionTexts.Rounded(LeftTime));
                if (LeftTime < 0f)
                {
                    // The remaining time is now negative and would pass as a success, so it is
                    // replaced by the failure value first.
                    LeftTime = TimeUpValue;
                    EndRun();
                }
                break;

            case Mode.PassNear:
                LeftTime -= dt;
                Game?.ArrowNavigator?.GameObject.SetActive(false);
                PassedCarCount = Game?.TotalPassedCar ?? 0;
                string passed = MissionTexts.General(PassedCarCount) + "/" + MissionTexts.General(TargetValue);
                SetInfo("PASSED NEAR CARS", passed, "TIMER " + MissionTexts.Clock(LeftTime));
                SetText(hud?.FinalMissionScoreText, "YOUR PASSED CAR: " + MissionTexts.General(PassedCarCount));
                // Time is checked before the count, so reaching the target on the frame the clock
                // runs out still fails.
                if (LeftTime < 0f)
                {
                    LeftTime = TimeUpValue;
                    EndRun();
                    SetText(hud?.FinalMissionScoreText, "TIME IS UP - PASSED " + passed);
                    break;
                }
                if (TargetValue <= PassedCarCount)
                {
                    // LeftTime still holds seconds while TargetValue is a number of cars: 40
                    // seconds left against 5 cars would read as a failure. Zero makes the run
                    // count as won.
                    LeftTime = 0f;
                    EndRun();
                }
                break;

            case Mode.Speed:
                {
                    SupporterLeftTimer = MathF.Max(0f, SupporterLeftTimer - dt);
                    // The clock of this mode is SupporterLeftTimer; LeftTime carries the current
                    // speed for the display and the test below.
                    LeftTime = CarSpeed;
                    string required = MissionTexts.ShownSpeed(TargetValueSpeed);
                    SetInfo(" SPEED TIMER", MissionTexts.Clock(SupporterLeftTimer), MissionTexts.ShownSpeed(LeftTime));
                    SetBar(LeftTime * Config.SpeedCOEF);
                    SetText(hud?.FinalMissionScoreText, "YOUR MAX SPEED: " + required);
                    Game?.ArrowNavigator?.GameObject.SetActive(false);
                    // Rounding the target down lets the whole number suffice: 132 is enough for a
                    // target of 132.5.
                    if (LeftTime >= MathF.Floor(TargetValueSpeed))
                    {
                        // A speed at or above the target would fail the verdict's less-than test,
                        // so success is stored as zero.
                        LeftTime = 0f;
                        EndRun();
                        // Shows the required speed and a full bar, since the values set above
                        // follow the measured speed, which may lie slightly below or above the
                        // target.
                        SetText(hud?.RaceInfoBottom, required);
                        SetBar(TargetValueSpeed * Config.SpeedCOEF);
                        break;
                    }
                    if (SupporterLeftTimer <= 0f)
                    {
                        LeftTime = TimeUpValue;
                        EndRun();
                        SetText(hud?.FinalMissionScoreText, "YOU DON'T REACH " + MissionTexts.F0(TargetValueSpeed * Config.SpeedCOEF) + "km/h");
                    }
                    break;
                }

            case Mode.DriftFree:
                {
                    SupporterLeftTimer = MathF.Max(0f, SupporterLeftTimer - dt);
                    LeftTime = 2f * TargetValue - RoundedDriftTotal;
                    float score = 2f * TargetValue - LeftTime;
                    SetInfo(" DRIFT TIMER", MissionTexts.Clock(SupporterLeftTimer), MissionTexts.General(score) + " / " + MissionTexts.General(TargetValue));
                    SetBar(score);
                    SetText(hud?.FinalMissionScoreText, "YOUR DRIFT SCORE: " + MissionTexts.General(score));
                    Game?.ArrowNavigator?.GameObject.SetActive(false);
                    // The score must exceed the target, which is the same condition as LeftTime
                    // being below TargetValue, so LeftTime can stay as computed.
                    if (TargetValue < score)
                    {
                        EndRun();
                        break;
                    }
                    if (SupporterLeftTimer <= 0f)
                    {
                        LastCheckpointContactTimer = -1f;
                        LeftTime = AbortValue;
                        EndRun();
                        SetText(hud?.FinalMissionScoreText, MissionTexts.DriftMore);
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// Halves go to the even neighbour, as in FinishedRace, so the running score and the final one
    /// round alike. No car counts as zero.
    /// </summary>
    private float RoundedDriftTotal => MathF.Round(Car?.DriftTotalScore ?? 0f, MidpointRounding.ToEven);

    private void SetInfo(string top, string mid, string bottom)
    {
        SetText(Hud?.RaceInfoTop, top);
        SetText(Hud?.RaceInfoMid, mid);
        SetText(Hud?.RaceInfoBottom, bottom);
    }

    /// <summary>The car passed the enabled checkpoint: the next one opens, or the mission ends at the last.</summary>
    public void NextCheckpoint()
    {
        // Zone contacts count only between the start and the end of a run; FinishedRace clears
        // StartCountDown and sets FinishRace.
        if (FinishRace || !StartCountDown || CheckPoints.Count == 0) return;
        SetZone(CurrentCheckPoint, false);
        // Gives the player a fresh 20 seconds to reach the next zone in the modes that use the
        // time-out.
        LastCheckpointContactTimer = 0f;
        CurrentCheckPoint++;

        if (CurrentCheckPoint < CheckPoints.Count)
        {
            SetZone(CurrentCheckPoint, true);
            if (RacePointMode == Mode.TimeLeft)
            {
                LeftTime += TempTargetForTimeLeft;
                // The bonus can lift the remaining time above the old target, so target and bar
                // are rescaled to it: 10 seconds left plus 15 gives 25 of 25.
                TargetValue = LeftTime;
                if (CompleteBar is { } bar) bar.MaxValue = TargetValue;
            }
            else if (RacePointMode == Mode.Circuit && CurrentCheckPoint == 2)
            {
                // Announced after the second zone of a lap. With three laps the count is 0, 1 and
                // 2, so the third lap shows the finish text.
                SetStartText(CircuitLapCount < NbLapCircuit - 1 ? MissionTexts.Lap : MissionTexts.Finish);
            }
        }
        else if (RacePointMode == Mode.TimeLeft)
        {
            // Negating the remaining time puts it below the positive target even if no time has
            // passed since the last bonus: 12 seconds left becomes -12.
            LeftTime = -LeftTime;
            EndRun();
        }
        else if (RacePointMode == Mode.Circuit)
        {
            // Counts completed laps. With three laps, 1 and 2 reopen the first zone and 3 ends the
            // run.
            CircuitLapCount++;
            if (CircuitLapCount < NbLapCircuit)
            {
                CurrentCheckPoint = 0;
                SetZone(0, true);
            }
            else
            {
                EndRun();
            }
        }
        else
        {
            EndRun();
        }

        if (Hud?.FlashEffect is { } flash) flash.Alpha = 0.2f;
        UseFlashFx = true;
        PlayOnce(Hud?.CheckpointEnterSound);
    }

    // ---- Radar ----

    /// <summary>Measures the car's speed in the radar zone and pays by tier at once.</summary>
    private void RadarTrap()
    {
        // Kept in a field because both delayed calls below need the speed measured at this moment.
        TempSpeedForRadar = CarSpeed;
        GameUiController? hud = Hud;
        hud?.RaceInfoPanel?.SetActive(true);
        SetText(hud?.RaceInfoTop, "YOUR SPEED");
        SetText(hud?.RaceInfoMid, MissionTexts.General(MathF.Round(TempSpeedForRadar * Config.SpeedCOEF, MidpointRounding.ToEven)) + MissionTexts.Kmh);
        if (hud?.FlashEffect is { } flash) flash.Alpha = 1f;
        hud?.DriftCompleteSlider?.GameObject.SetActive(false);

        (int amount, string tier, bool chased) = RadarTier(TempSpeedForRadar, Reward);
        (int oldBalance, int newBalance) = Rewards.Pay(amount, amount);
        CurrentXp = Settings.Get(SettingsKeys.XP);
        SetText(hud?.RaceInfoBottom, tier);
        // Holds the game in mission status until RadarReopen either activates the police or
        // returns it to free driving.
        if (chased) Status = StatusGame.Mission;

        RacePointTransform?.GameObject.SetActive(false);
        RadarUsed = true;
        if (Game is { } game && ReferenceEquals(game.CurrentRacePoint, this)) game.CurrentRacePoint = null;

        if (hud?.TotalCoinTextInGame is { } coins) StartCoroutine(Utils.TextFromTo(oldBalance, newBalance, coins, Utils.CountUpSpeed, 0f, true));
        SetText(hud?.LevelTextInGame, MissionTexts.General(Rewards.CurrentRank));
        if (Game is { } g)
        {
            g.PopupEarnedCoinCount = amount;
            g.PopupGoldTimer = GameControl.PopupSeconds;
        }
        Invoke(RadarReopenInstruction, 2f);
        Invoke(RadarReopen, ReopenSeconds);
    }

    /// <summary>The radar's payout, tier text, and whether the pass was fast enough to set the police on the car.</summary>
    public static (int Amount, string Tier, bool Chased) RadarTier(float speed, int reward)
    {
        // Limits are strict and use the car's raw speed, before SpeedCOEF is applied for display.
        // For a reward of 300, a speed of 150 pays 450, 130 pays 300, 100 pays 150, and exactly 90
        // pays 37 because integer division drops the fraction.
        if (speed > 140f) return ((int)MathF.Round(reward * 1.5f, MidpointRounding.ToEven), "AWESOME SPEED", true);
        if (speed > 120f) return (reward, "GREAT SPEED", true);
        if (speed > 90f) return (reward / 2, "GOOD SPEED", true);
        return (reward / 8, "LOW SPEED", false);
    }

    public void RadarReopenInstruction() =>
        UIManager.instance?.MyInstruction?.SetInstruction(MissionTexts.RadarInstruction(TempSpeedForRadar), 6f, 0.3f);

    public void RadarReopen()
    {
        if (TempSpeedForRadar > RadarFlashSpeed)
        {
            // A city that lacks its police has logged it; the pass then has no sequel and free driving resumes.
            if (Partners.Required<IMissionPolice>(this) is { } police)
            {
                Partners.Optional<IMissionTutorial>()?.StopTutorialAll();
                police.PoliceActivating(true);
                Parent?.GameObject.SetActive(false);
                PlayOnce(Hud?.PoliceActivateSound);
            }
            else if (Status == StatusGame.Mission)
            {
                Status = StatusGame.Freeflight;
            }
        }
        // From here on the point is restored whether or not the pass was chased: its marker
        // returns and the accept and mission timers start from zero.
        RadarUsed = false;
        RacePointTransform?.GameObject.SetActive(true);
        Hud?.RaceInfoPanel?.SetActive(false);
        AcceptTimer = 0f;
        Hud?.RaceAcceptSlider?.GameObject.SetActive(false);
        if (Game is { } game) game.LastMissionTimer = 0f;
    }
}
