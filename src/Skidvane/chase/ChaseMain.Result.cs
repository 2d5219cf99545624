using System.Collections;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Chase;

// The end of a chase that ran its course: the verdict, the payment and the mission's result panel.
public sealed partial class ChaseMain
{
    public const float WonWaitSeconds = 2.5f;
    public const float LostWaitSeconds = 1f;

    /// <summary>A won chase pays this many coins and as much experience, give or take up to two hundred.</summary>
    public const int BaseReward = 5100;

    // ---- Result routine state ----
    public int lastCoin;
    public float CurrentXp, MinXp, MaxXp;

    /// <summary>
    /// The end-of-chase routine. Its first step (stop the chase and the car, decide, pay) runs inside the call that
    /// starts it; the result panel shows after the wait.
    /// </summary>
    public IEnumerator FinishedRace()
    {
        StopChase(false, toResult: true);
        GameUiController? hud = Hud;
        Game?.RacePointParent?.SetActive(false);
        SetGameStatus(StatusGame.Finish);

        if (Player?.VehicleControl is { } vehicle)
        {
            vehicle.CanControl = false;
            vehicle.HandbrakeInput = 1f;
            vehicle.BrakeInput = 1f;
            vehicle.ThrottleInput = 0f;
        }
        if (hud?.FinalPanelAlpha is { } final) final.Alpha = 0f;

        lastCoin = Settings.Get(SettingsKeys.TotalCoin);
        CurrentXp = 0f;
        int previousLevel = Utils.LevelFromXP(Settings.Get(SettingsKeys.XP));
        float wait;

        if (LeftTime <= 0f)
        {
            UIManager.instance?.audioOK?.Play();
            int reward = RandomReward();
            Rewards.Pay(reward, reward);
            CurrentXp = Settings.Get(SettingsKeys.XP);
            if (hud is not null)
            {
                hud.ShowVerdict(MissionTexts.Complete, Rgba.White, hud.MissionCompleteColor, reward);
                hud.CurrentCashPrice = reward;
                hud.DoubleRewardGO?.SetActive(true);
                hud.CountWinForRating();
            }
            wait = WonWaitSeconds;
        }
        else
        {
            UIManager.instance?.audioKO?.Play();
            CurrentXp = Settings.Get(SettingsKeys.XP);
            if (hud is not null)
            {
                hud.ShowVerdict(MissionTexts.Failed, GameTheme.Red, hud.MissionFailedColor, 0);
                hud.DoubleRewardGO?.SetActive(false);
                hud.RateWonPanel?.SetActive(false);
            }
            wait = LostWaitSeconds;
        }
        // A lost chase says how far behind the player fell too, rather than leaving an earlier result's line up.
        if (hud?.FinalMissionScoreText is { } score) score.Content = ChaseTexts.MaxDistance(MaxDist);

        int level = Utils.LevelFromXP(CurrentXp);
        MinXp = Utils.LevelGetXP(level);
        MaxXp = Utils.LevelGetXP(level + 1);
        if (previousLevel < level)
        {
            Config.Achievment_NewRank = true;
            if (Config.DEBUG) Log.Info("------------------ NEWX RANK ------------- lastlevel :" + previousLevel + " - newlevel : " + level);
        }
        hud?.ResetContinueOverlay();

        yield return new WaitForSeconds(wait);
        ShowResult(hud);
    }

    /// <summary>5100 give or take 0, 100 or 200: 5100 one time in three, each of the other four one time in six.</summary>
    public static int RandomReward() => BaseReward + 100 * Utils.nbRandom(3) * Utils.nbRandomSens();

    private void ShowResult(GameUiController? hud)
    {
        int balance = Settings.Get(SettingsKeys.TotalCoin);
        if (hud is not null)
        {
            if (hud.TotalCoinTextFinal is { } finalCoins)
            {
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
            hud.FinalPanel?.SetActive(true);
            ChaseFinishedUI = true;
            string rank = MissionTexts.General(Utils.LevelToText(Utils.LevelFromXP(CurrentXp)));
            SetText(hud.LevelText, rank);
            if (hud.LevelSlider is { } bar)
            {
                bar.MinValue = MinXp;
                bar.MaxValue = MaxXp;
                bar.Value = CurrentXp;
            }
            hud.RaceInfoPanel?.SetActive(false);
            hud.ChaseSlider?.GameObject.SetActive(false);
            hud.MinimapChaseIcon?.GameObject.SetActive(false);
            SetText(hud.TotalCoinTextInGame, Utils.FormatCoins(balance));
            SetText(hud.LevelTextInGame, rank);
            hud.CancelMission = false;
            hud.CancelMissionButton?.SetActive(false);
        }
        if (Player?.VehicleControl is { } vehicle)
        {
            vehicle.HandbrakeInput = 0f;
            vehicle.BrakeInput = 0f;
            vehicle.CanControl = true;
        }
    }
}
