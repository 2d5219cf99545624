/*
 * Settles a finished run: FinishedRace stops the car, compares LeftTime with TargetValue, pays
 * through PayResult and records the first completion, all before its first yield. After a short
 * wait ShowResult fills the final panel, clears the run's state and gives the car back. The
 * balance and level are read before the payment so that the coin count-up and the rank check have
 * something to compare with.
 */
using System.Collections;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Missions;

// The end of a run: the verdict, the payment, the completed-once flag, the offers and the result panel.
public sealed partial class RacePoint
{
    public const float ResultWaitSeconds = 2.5f;
    public const float CancelWaitSeconds = 1f;

    /// <summary>
    /// The end-of-mission routine. Its first step (stop the car, decide, pay) runs inside the call that starts it;
    /// the result panel shows after the wait.
    /// </summary>
    public IEnumerator FinishedRace()
    {
        GameUiController? hud = Hud;
        Status = StatusGame.Finish;
        StartCountDown = false;
        FinishRace = true;
        Game?.ArrowNavigator?.GameObject.SetActive(false);

        if (Car?.VehicleControl is { } vehicle)
        {
            // The player's control is cut along with the pedals being set to a full stop;
            // ShowResult releases the brakes and returns control.
            vehicle.CanControl = false;
            vehicle.HandbrakeInput = 1f;
            vehicle.BrakeInput = 1f;
            vehicle.ThrottleInput = 0f;
        }
        if (hud?.FinalPanelAlpha is { } final) final.Alpha = 0f;
        if (Car is { DriftMode: true }) hud?.DriftModeSwitch();

        // An aborted run is left out, because recomputing LeftTime would overwrite the abort value
        // and could turn it into a success.
        if (RacePointMode == Mode.Drift && LeftTime != AbortValue && Car is { } car)
        {
            // The drift the car is in when it crosses the line still counts.
            car.DriftTotalScore += car.DriftScore * car.DriftMultiplier;
            // Recomputed because the verdict below reads LeftTime. With a target of 1000, a total
            // of 900 plus a drift of 100 times 3 makes 1200, so LeftTime is 800 and the run is
            // won.
            LeftTime = 2f * TargetValue - MathF.Round(car.DriftTotalScore, MidpointRounding.ToEven);
            float score = 2f * TargetValue - LeftTime;
            SetText(hud?.FinalMissionScoreText, "YOUR DRIFT SCORE: " + MissionTexts.General(score));
            SetText(hud?.RaceInfoMid, MissionTexts.General(score) + " / " + MissionTexts.General(TargetValue));
            SetBar(score);
        }

        // Both values must be read before PayResult changes the stored coins and experience.
        int lastCoin = Settings.Get(SettingsKeys.TotalCoin);
        int previousLevel = Utils.LevelFromXP(Settings.Get(SettingsKeys.XP));
        float wait = ResultWaitSeconds;

        // The single verdict for all modes that run; equality is a failure.
        if (LeftTime < TargetValue)
        {
            UIManager.instance?.audioOK?.Play();
            int amount = SuccessAmount();
            ShowVerdict(hud, true, amount);
            PayResult(hud, amount);
            // Replays are paid like the first win, but the stored flag and the new-mission markers
            // are touched only once.
            if (!Completed)
            {
                Settings.Set(SettingsKeys.MissionCompleted(RaceId), 1);
                MapIconIsNew?.SetActive(false);
                NewMissionGO?.SetActive(false);
            }
            hud?.CountWinForRating();
        }
        else
        {
            UIManager.instance?.audioKO?.Play();
            if (hud is { CancelMission: true })
            {
                ShowVerdict(hud, false, 0);
                // PayResult, which normally refreshes CurrentXp, is skipped on a cancel, and the
                // level calculation below depends on it.
                CurrentXp = Settings.Get(SettingsKeys.XP);
                hud.DoubleRewardGO?.SetActive(false);
                wait = CancelWaitSeconds;
            }
            else
            {
                // A failed run still pays an eighth, rounded down: a reward of 500 gives 62, and
                // one below 8 gives nothing.
                int amount = Reward / 8;
                ShowVerdict(hud, false, amount);
                PayResult(hud, amount);
            }
            hud?.RateWonPanel?.SetActive(false);
        }

        // Derived from the experience after payment; MinXp and MaxXp become the ends of the level
        // bar in ShowResult.
        Level = Utils.LevelFromXP(CurrentXp);
        MinXp = Utils.LevelGetXP(Level);
        MaxXp = Utils.LevelGetXP(Level + 1);
        if (previousLevel < Level)
        {
            Config.Achievment_NewRank = true;
            if (Config.DEBUG) Log.Info("------------------ NEWX RANK ------------- lastlevel :" + previousLevel + " - newlevel : " + Level);
        }

        yield return new WaitForSeconds(wait);
        ShowResult(hud, lastCoin);
    }

    /// <summary>A circuit pays by place: first the whole reward, second two thirds, the others a third.</summary>
    private int SuccessAmount()
    {
        if (RacePointMode != Mode.Circuit) return Reward;
        // Without a circuit race the player counts as first and gets the full reward.
        int place = CircuitRace?.Place ?? 1;
        float divisor = place switch { 1 => 1f, 2 => 1.5f, _ => 3f };
        // A reward of 1000 pays 1000, 667 or 333 for first, second and any later place.
        return (int)MathF.Round(Reward / divisor, MidpointRounding.ToEven);
    }

    private static void ShowVerdict(GameUiController? hud, bool success, int amount)
    {
        if (hud is null) return;
        if (success) hud.ShowVerdict(MissionTexts.Complete, Rgba.White, hud.MissionCompleteColor, amount);
        else hud.ShowVerdict(MissionTexts.Failed, GameTheme.Red, hud.MissionFailedColor, amount);
    }

    /// <summary>Coins and experience alike; the double-reward offer would pay the coins once more.</summary>
    private void PayResult(GameUiController? hud, int amount)
    {
        Rewards.Pay(amount, amount);
        CurrentXp = Settings.Get(SettingsKeys.XP);
        if (hud is null) return;
        // Set on each payment, failures included, so the amount on offer is the one just paid.
        hud.CurrentCashPrice = amount;
        hud.DoubleRewardGO?.SetActive(true);
    }

    private void ShowResult(GameUiController? hud, int lastCoin)
    {
        int balance = Settings.Get(SettingsKeys.TotalCoin);
        if (hud?.TotalCoinTextFinal is { } finalCoins)
        {
            // After a cancel or a payment of zero there is nothing to count up, so the balance is
            // written directly.
            if (balance != lastCoin)
            {
                StartCoroutine(Utils.TextFromTo(lastCoin, balance, finalCoins, Utils.CountUpSpeed, 0f, true));
                hud.AddCoins();
            }
            else
            {
                finalCoins.Content = Utils.FormatCoins(balance);
            }
        }
        if (hud is not null)
        {
            hud.FinalPanel?.SetActive(true);
            SetText(hud.LevelText, MissionTexts.General(Rewards.CurrentRank));
            if (hud.LevelSlider is { } bar)
            {
                bar.MinValue = MinXp;
                bar.MaxValue = MaxXp;
                bar.Value = CurrentXp;
            }
            hud.RaceInfoPanel?.SetActive(false);
        }
        CheckpointContainer?.SetActive(false);

        LeftTime = 0f;
        if (CurrentMissionTemplate is not null)
        {
            GameObject.Destroy(CurrentMissionTemplate);
            CurrentMissionTemplate = null;
        }

        if (hud is not null)
        {
            SetText(hud.TotalCoinTextInGame, Utils.FormatCoins(balance));
            SetText(hud.LevelTextInGame, MissionTexts.General(Rewards.CurrentRank));
            // Cleared only now because FinishedRace needed it for the verdict; left set, it would
            // cancel the next mission on its first running frame.
            hud.CancelMission = false;
            hud.CancelMissionButton?.SetActive(false);
        }
        if (Game is { } game) game.LastMissionTimer = 0f;

        RacePointTransform?.GameObject.SetActive(true);
        // Undoes the stop made at the start of FinishedRace; without it the car would stay braked
        // and out of the player's control.
        if (Car?.VehicleControl is { } vehicle)
        {
            vehicle.HandbrakeInput = 0f;
            vehicle.BrakeInput = 0f;
            vehicle.CanControl = true;
        }
    }
}
