using System.Globalization;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The garage's controller, the one component of scene 0 that owns the car catalogue, the coin purse of the menu
/// and every garage panel: the car shop (this file and the shop's), the upgrades and parts, and the views and their
/// camera. It also keeps the screen size first seen in the run, which the ads' banner placement reads; the garage
/// or the city's HUD, whichever starts first, records it.
/// </summary>
public sealed partial class GarageController : Component
{
    public const string FreeCoinRewardId = "freecoin";
    public const string CarRewardId = "carreward";
    public const int FreeCoinReward = 5000;
    public const string FreeCoinToast = "You have got <color=orange>5 000</color> bonus Coins!";
    public const string CarRewardToast = "You have watched <color=orange>an Advert</color>!";
    public const string RewardLogLine = "REWARDED COMPLETE  !!!";
    public const string NoVideoToast = "Rewarded video <color=red>not yet available</color>";

    public static GarageController? instance => SingleInstance.Of<GarageController>();

    private static ScreenSize Recorded => GameEngine.Current.Services.GetOrAdd(static () => new ScreenSize());

    /// <summary>The screen's width in pixels as first seen in the run; 0 until recorded.</summary>
    public static float ResWidth { get => Recorded.Width; set => Recorded.Width = value; }

    /// <summary>The screen's height in pixels as first seen in the run; 0 until recorded.</summary>
    public static float ResHeight { get => Recorded.Height; set => Recorded.Height = value; }

    /// <summary>Records the current screen size unless one was recorded already (width below 1 means not yet).</summary>
    public static void CaptureScreenSize()
    {
        if (ResWidth >= 1f) return;
        ResWidth = Input.WindowSize.X;
        ResHeight = Input.WindowSize.Y;
    }

    /// <summary>The index of the car on the stand (right after start-up, the selected car).</summary>
    public int SelectedCarCode;

    public GameObject? GarageBuyButton, GarageUseButton, GarageTimeButton, GarageVideoButton;
    public Text? CoinText;
    public Text? GarageCarName, CarPriceText;
    public Image? GarageCarSpeed, GarageCarBrake, GarageCarHanling;

    public string[] CarName = [];
    public int[] CarPrice = [];

    /// <summary>Base ratings per car as bar fills from 0 to 1; each upgrade level adds 0.04.</summary>
    public float[] CarSpeed = [], CarBrake = [], CarHandling = [];

    public int SelectedCarPrice;
    public AudioSource? GarageMainAudioSources;
    public AudioClip? ButtonClick;
    public Text? LevelText;
    public GameObject? PointsParent;
    public PointCar[] AllPoints = [];

    /// <summary>Seconds from 1 January 2015 00:00 UTC to the first launch.</summary>
    public double TimeFirstLaunch;
    public bool CalculUnlockTime;
    public double TimeNow;
    public double TimeLeft;
    public float tmpCountSec;
    public Text? UnlockLineTime;
    public Text? UnlockLineValueAds;
    public int vehicleIdAds;

    /// <summary>The services object ("ThirdParty", with the toast manager) made when the process has none yet.</summary>
    public Template? ThirdPartyTemplate;

    private IGarageAds? _subscribedAds;

    /// <summary>The ads controller, when the run has one.</summary>
    private static IGarageAds? Ads => Partners.Optional<IGarageAds>();

    private static CarAndUpgrades? CarModels => CarAndUpgrades.instance;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        if (Config.myToast is not { IsDestroyed: false } && ThirdPartyTemplate is not null) ThirdPartyTemplate.Instantiate().Name = UIManager.ServicesName;
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        ReadFirstLaunch();
        if (PointsParent is not null) AllPoints = PointsParent.GetComponentsInChildren<PointCar>(includeInactive: true).ToArray();
        if (Ads is { } ads)
        {
            ads.OnRewardAdRewarded += FreeCoinRewardedComplete;
            _subscribedAds = ads;
        }
        FirstRun.InitialiseIfNeeded();
        SelectedCarCode = Settings.Get(SettingsKeys.SelectedCar);
        CoinControl();
        AllUpgradesChecking();
        CaptureScreenSize();
        ResulationSet();
        if (LevelText is not null) LevelText.Content = Rewards.CurrentRank.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (_subscribedAds is null) return;
        _subscribedAds.OnRewardAdRewarded -= FreeCoinRewardedComplete;
        _subscribedAds = null;
    }

    /// <summary>
    /// The first launch time, taken the first time the garage starts and kept as decimal text; a stored value that
    /// is missing, 0 or not a number starts the clock again now.
    /// </summary>
    private void ReadFirstLaunch()
    {
        string stored = Settings.Get(SettingsKeys.SecFirstLaunch);
        if (!double.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds))
        {
            Log.Warning($"The first launch time \"{stored}\" is not a number; the time locks count from now.");
            seconds = 0;
        }
        TimeFirstLaunch = seconds;
        if (TimeFirstLaunch != 0) return;
        TimeFirstLaunch = GarageClock.SecondsSinceEpoch;
        Settings.Set(SettingsKeys.SecFirstLaunch, TimeFirstLaunch.ToString("R", CultureInfo.InvariantCulture));
        Settings.Save();
    }

    /// <summary>Writes the coin balance into the menu's coin panel: grouped thousands, at least two digits.</summary>
    public void CoinControl()
    {
        if (CoinText is not null) CoinText.Content = Utils.FormatCoins(Settings.Get(SettingsKeys.TotalCoin));
    }

    public void CoinAdd(int AddedCoin)
    {
        Settings.Set(SettingsKeys.TotalCoin, Settings.Get(SettingsKeys.TotalCoin) + AddedCoin);
        CoinControl();
    }

    /// <summary>The free-coins button: a rewarded video for 5 000 coins.</summary>
    public void FreeCoinButton()
    {
        RequestRewardVideo(FreeCoinRewardId);
        ButtonClickSound();
    }

    /// <summary>The advert-lock button: a rewarded video that counts toward unlocking the car on the stand.</summary>
    public void AdsRewardsCar()
    {
        vehicleIdAds = SelectedCarCode;
        RequestRewardVideo(CarRewardId);
        ButtonClickSound();
    }

    /// <summary>Asks the ads controller for a video; without one, the player hears at once that no video is available.</summary>
    private static void RequestRewardVideo(string rewardId)
    {
        if (Ads is { } ads) ads.showRewardVideo(rewardId);
        else Config.myToast?.showToast(NoVideoToast);
    }

    /// <summary>Grants a reward the ads controller reports; ids of other screens' rewards are not the garage's and are ignored.</summary>
    public void FreeCoinRewardedComplete(string rewardID)
    {
        switch (rewardID)
        {
            case FreeCoinRewardId:
                NotEnoughCoinPanel?.SetActive(false);
                CoinAdd(FreeCoinReward);
                Config.myToast?.showToast(FreeCoinToast);
                PlayRewardSound();
                Log.Info(RewardLogLine);
                break;
            case CarRewardId:
                PlayRewardSound();
                Config.myToast?.showToast(CarRewardToast);
                Log.Info(RewardLogLine);
                if (vehicleIdAds < 0 || vehicleIdAds >= CarName.Length)
                {
                    Log.Error($"A car reward arrived for car {vehicleIdAds}, which the catalogue does not have; nothing was counted.");
                    return;
                }
                Settings.Set(SettingsKeys.AdsCar(vehicleIdAds), Settings.Get(SettingsKeys.AdsCar(vehicleIdAds)) + 1);
                Settings.Save();
                GetCarStatsForGarage();
                break;
        }
    }

    /// <summary>
    /// The interstitial frequency rule on the menu's counter: an advert is tried when the counter is a multiple of
    /// <see cref="Config.PubHz"/>; true when one was shown.
    /// </summary>
    public bool ShowInterstitial()
    {
        bool shown = false;
        int counter = Config.nbMissionMenu;
        InterstitialCadence.Opportunity(ref counter, () => shown = Ads?.showInterstitial() ?? false);
        Config.nbMissionMenu = counter;
        return shown;
    }

    /// <summary>The garage and upgrade buttons make one paced interstitial attempt, the first time in the run.</summary>
    private void FirstInterstitial()
    {
        if (Ads is not { } ads) return;
        if (!ads.FirstInt) ShowInterstitial();
        ads.FirstInt = true;
    }

    public void ButtonClickSound()
    {
        if (GarageMainAudioSources is not null && ButtonClick is not null) GarageMainAudioSources.PlayOneShot(ButtonClick);
    }

    private static void PlayRewardSound() => Config.myToast?.audioIAP?.Play();

    private sealed class ScreenSize
    {
        public float Width, Height;
    }
}
