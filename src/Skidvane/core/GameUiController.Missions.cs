using Skidvane.Ads;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The mission panels: the offer and ready panel, the mission information, and the result panel with its rewards,
/// among them the double reward through a rewarded video and the paced interstitial after a mission.
/// </summary>
public sealed partial class GameUiController
{
    // ---- Mission offer and ready panel ----
    public GameObject? RaceReadyPanel;
    public CanvasGroup? RaceReadyPanelAlpha;
    public Image? RaceModeImage;
    public Image? ReadyCountdownSlider;
    public Text? RaceModeText;
    public Text? RaceDescriptionText;
    public Text? RewardedText;
    public Text? RaceCountdownText;
    public Text? RaceAcceptText;
    public Slider? RaceAcceptSlider;
    public GameObject? CancelMissionButton;

    // ---- Mission information ----
    public GameObject? RaceInfoPanel;
    public Text? RaceInfoTop;
    public Text? RaceInfoMid;
    public Text? RaceInfoBottom;
    public Slider? DriftCompleteSlider;

    // ---- Result panel ----
    public GameObject? FinalPanel;
    public CanvasGroup? FinalPanelAlpha;
    public Image? FinalPanelImage;
    public Text? MissionStatusText;
    public Text? LevelText;
    public Text? FinalRewardText;
    public Slider? LevelSlider;
    public Rgba MissionCompleteColor = GameTheme.CompleteHeader;
    public Rgba MissionFailedColor = GameTheme.FailedHeader;
    public Image? ContinueCountdownSlider;
    public Text? FinalMissionScoreText;
    public GameObject? DoubleRewardGO;
    public GameObject? RateWonPanel;

    /// <summary>The flying-coins effect, copied under the result panel.</summary>
    public Template? goAddCoins;

    // ---- Mission state ----
    /// <summary>The player cancelled the running mission; the mission logic reads and clears it.</summary>
    public bool CancelMission;

    /// <summary>Skip the interstitial at the next mission continue (the player watched the double-reward video).</summary>
    public bool DontShowInt;

    /// <summary>Won missions since the rate panel was last offered or declined.</summary>
    public int RateCount;

    /// <summary>Coins the double reward pays.</summary>
    public int CurrentCashPrice;

    // ---- Missions ----

    public void RaceReadyButton()
    {
        GameControl.instance?.CurrentRacePoint?.RaceStart();
        PlayClick();
    }

    /// <summary>Leaves the result panel back to free driving.</summary>
    public void RaceFinishContinueButton()
    {
        GameControl.instance?.CurrentRacePoint?.RaceFinishContinue();
        FinalPanel?.SetActive(false);
        RateWonPanel?.SetActive(false);
        GameControl.instance?.RacePointParent?.SetActive(true);
        PlayClick();
        GameMinVolumeAudioSources?.Stop();
        if (UIManager.instance is { } ui) ui.Status = StatusGame.Freeflight;
        if (!DontShowInt) ShowInt();
        DontShowInt = false;
    }

    /// <summary>The interstitial opportunity after a mission, paced by the cadence rule on the city's counter.</summary>
    public void ShowInt()
    {
        if (AdmobController.Instance is not { } ads) return;
        int counter = Config.nbMissionJouer;
        InterstitialCadence.Opportunity(ref counter, ads.showInterstitial);
        Config.nbMissionJouer = counter;
    }

    // ---- Result panel ----

    /// <summary>The double-reward offer: a rewarded video that pays the mission's coins again; asking for it skips the next interstitial.</summary>
    public void OnClick_WatchVideo()
    {
        DontShowInt = true;
        AdmobController.Instance?.showRewardVideo(DoubleRewardId);
    }

    /// <summary>The verdict at the top of the result panel: its title in its colour, the band's colour, and the coins it pays.</summary>
    public void ShowVerdict(string title, Rgba titleColor, Rgba bandColor, int amount)
    {
        if (FinalPanelImage is not null) FinalPanelImage.Color = bandColor;
        if (MissionStatusText is not null)
        {
            MissionStatusText.Content = title;
            MissionStatusText.Color = titleColor;
        }
        if (FinalRewardText is not null) FinalRewardText.Content = "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>A mission or chase won: every second win offers the rating panel, until the player has rated the game.</summary>
    public void CountWinForRating()
    {
        RateCount++;
        bool offer = RateCount >= 2 && Settings.Get(SettingsKeys.AlreadyRate) == 0;
        if (offer) RateCount = 0;
        RateWonPanel?.SetActive(offer);
    }

    /// <summary>The Continue button's overlay full again and catching touches: Continue frees itself once it has drained.</summary>
    public void ResetContinueOverlay()
    {
        if (ContinueCountdownSlider is null) return;
        ContinueCountdownSlider.FillAmount = 1f;
        ContinueCountdownSlider.RaycastTarget = true;
    }

    public void RateWonGame()
    {
        RateWonPanel?.SetActive(false);
        Services.StoreRating.RateOnStore();
    }

    public void DontRateWonGame()
    {
        RateWonPanel?.SetActive(false);
        RateCount = 0;
    }

    /// <summary>
    /// The rewarded video finished: for the double reward, pay the mission's coins again (no experience), count the
    /// result panel's balance up, show the new balance in the driving view and tell the player. Other rewards belong
    /// to other screens.
    /// </summary>
    public void CallbackRewardFinish(string rewardID)
    {
        if (rewardID != DoubleRewardId) return;
        DoubleRewardGO?.SetActive(false);
        (int oldBalance, int newBalance) = Rewards.Pay(CurrentCashPrice, 0f);
        if (TotalCoinTextFinal is not null) StartCoroutine(Utils.TextFromTo(oldBalance, newBalance, TotalCoinTextFinal, 0.6f, 0f, true));
        // The driving view's counter was set when the result came up; it shows the bonus too.
        ShowBalance();
        AddCoins();
        if (Config.myToast is { } toasts)
        {
            toasts.showToast("You have got <color=orange>" + CurrentCashPrice + "</color> bonus Coins!");
            toasts.audioIAP?.Play();
        }
    }

    // The rewarded-video callback is registered when the HUD first runs, and again whenever it is enabled after that;
    // while the HUD is disabled (or gone with its scene) a reward does not reach it.
    private bool _rewardCallbackWanted;

    private void RegisterRewardCallback()
    {
        _rewardCallbackWanted = true;
        if (AdmobController.Instance is not { } ads) return;
        ads.OnRewardAdRewarded -= CallbackRewardFinish;
        ads.OnRewardAdRewarded += CallbackRewardFinish;
    }

    protected override void OnEnable()
    {
        if (_rewardCallbackWanted) RegisterRewardCallback();
    }

    protected override void OnDisable()
    {
        if (AdmobController.Instance is { } ads) ads.OnRewardAdRewarded -= CallbackRewardFinish;
    }

    /// <summary>Two bursts of flying coins over the result panel, 0.6 seconds apart.</summary>
    public void AddCoins()
    {
        LaunchCoinAnim();
        Invoke(LaunchCoinAnim, 0.6f);
    }

    public void LaunchCoinAnim()
    {
        if (goAddCoins is not null && FinalPanel is not null) goAddCoins.Instantiate(FinalPanel.Transform);
    }
}
