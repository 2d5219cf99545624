using System.Collections;
using System.Collections.Immutable;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Menu;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// The game's one gateway to the ads network: a medium-rectangle banner for the loading screen and the mission
/// intro, interstitials between screens, rewarded videos and rewarded interstitials that pay the player through
/// <see cref="OnRewardAdRewarded"/>. It lives on the services object, survives scene loads and exists once.
/// Only the phone platforms have adverts: anywhere else it makes no call to the network and never initialises,
/// so interstitials report failure, rewarded requests show the not-yet-available toast and the banner does nothing.
/// This file holds the settings, creation, initialisation and requests; the banner, the interstitial and the
/// rewarded formats are the other parts of the class.
/// </summary>
public sealed partial class AdmobController : Component, IMissionAds, IGarageAds, IMenuAds
{
    public const string NotAvailableToast = "Rewarded video <color=red>not yet available</color>";

    /// <summary>Seconds of real time between the controller's creation and the network's initialisation.</summary>
    public const float InitDelaySeconds = 3f;

    /// <summary>Seconds of real time between the network's initialisation and the first loads.</summary>
    public const float DelayedInitSeconds = 0.5f;

    /// <summary>A rewarded request that finds nothing loaded starts at most one load in this many seconds.</summary>
    public const float RewardLoadGuardSeconds = 3f;

    public static AdmobController? Instance => SingleInstance.Of<AdmobController>();

    // ---- Settings (the services object sets them) ----
    /// <summary>The application's name as the ads network knows it; nothing here reads it.</summary>
    public string appName = "Vexaroo";
    public string adBannerId = "";
    public string adIntId = "";
    public string adRewardVideo = "";
    public string adRewardIntVideo = "";
    public ImmutableArray<string> testDeviceIds = [];
    public bool loadInterstitialAtStart = true;
    public bool loadRewardAtStart = true;
    public bool loadRewardIntAtStart = true;

    /// <summary>The cover put under an interstitial while it is up ("LoadingAds").</summary>
    public Template? LoadingAdsTemplate;

    // ---- State ----
    /// <summary>The controller is initialised; until then loads, shows and requests do nothing or report failure.</summary>
    public bool AdsInit { get; private set; }

    /// <summary>The first interstitial opportunity of the run has been used; callers write it.</summary>
    public bool FirstInt { get; set; }

    /// <summary>Consent: 1 agreed to personalised adverts, -1 refused, 0 not asked yet. Read from the settings at creation; the menu writes it.</summary>
    public int AdPersonalised { get; set; }

    /// <summary>The reward id of the latest rewarded request; it is what <see cref="OnRewardAdRewarded"/> reports.</summary>
    public string CurrentRewardID { get; private set; } = "";

    public GameObject? LoadingCover { get; private set; }

    /// <summary>Raised with the reward id when the player earned a reward; every subscriber gets every id and keeps its own.</summary>
    public event Action<string>? OnRewardAdRewarded;

    /// <summary>Raised when a rewarded video or rewarded interstitial has closed.</summary>
    public event Action? OnRewardAdClosed;

    private IAdsNetwork _network = null!;
    private bool _registered;
    private bool _onPhone;
    private Routine? _delayedInit;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _registered = true;
        GameObject.DontDestroyOnLoad(GameObject);
        AdPersonalised = Settings.Get(SettingsKeys.AdPersonalised);
        AdsInit = false;
        FirstInt = false;
        _network = AdsSdk.Network;
        _onPhone = AdsSdk.ServesAdverts(AdsSdk.Platform);
        if (!_onPhone) return;

        _network.SetRequestConfiguration(new AdRequestConfiguration(ChildDirectedTreatment.NotChildDirected, testDeviceIds));
        rewardVideo = _network.CreateRewardedAd(adRewardVideo);
        rewardVideo.OnAdOpening += HandleRewardedAdOpening;
        rewardVideo.OnUserEarnedReward += HandleUserEarnedReward;
        rewardVideo.OnAdClosed += HandleRewardedAdClosed;
        _network.SetiOSAppPauseOnBackground(true);
        StartCoroutine(AdMobInitRoutine());
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        SingleInstance.Release(this);
        DestroyBanner();
        DestroyInterstitial();
        DestroyRewardIntVideo();
    }

    /// <summary>
    /// Waits in real time, then hands the network's initialisation to the main-thread dispatcher; its completion is
    /// handed back the same way, so it reaches the controller on the main thread whichever thread the network uses.
    /// </summary>
    private IEnumerator AdMobInitRoutine()
    {
        yield return new WaitForSecondsRealtime(InitDelaySeconds);
        MainThreadDispatcher dispatcher = GameEngine.Current.Dispatcher;
        dispatcher.Enqueue(() => _network.Initialize(() => dispatcher.Enqueue(InitAds)));
    }

    /// <summary>Starts the delayed initialisation unless the controller is initialised or on its way.</summary>
    public void InitAds()
    {
        if (AdsInit || IsDestroyed || _delayedInit is { IsRunning: true }) return;
        _delayedInit = StartCoroutine(DelayedInitAds());
    }

    private IEnumerator DelayedInitAds()
    {
        if (AdsInit) yield break;
        yield return new WaitForSecondsRealtime(DelayedInitSeconds);
        AdsInit = true;
        reloadAd();
        yield return null;
        if (loadInterstitialAtStart) loadInterstitial();
        yield return null;
        if (loadRewardAtStart) loadRewardVideo();
        yield return null;
        if (loadRewardIntAtStart) loadRewardIntVideo();
        yield return null;
        DebugLog("Admob : Init ADS OK");
    }

    /// <summary>The request every load uses: the personalisation choice as the "npa" extra and the keyword "game"; none before initialisation.</summary>
    public AdRequest? CreateGenericRequest()
    {
        if (!AdsInit) return null;
        // Only a refusal asks for non-personalised adverts; a player not asked yet gets personalised ones.
        string npa = AdPersonalised == -1 ? "1" : "0";
        DebugLog(npa == "0" ? "Admob : PA YES" : "Admob : PA NO");
        return new AdRequest().WithExtra("npa", npa).WithKeyword("game");
    }

    /// <summary>The developer mode's request for the mediation test suite, which no network here offers.</summary>
    public void ShowMediationTestSuite() => Log.Info("Enqueuing test suite");

    public void OnMediationTestSuiteClosed(object? sender, EventArgs args) => Log.Info("Admob : Mediation test suite closed.");

    public void RemoveLoadingCover()
    {
        if (LoadingCover is not null) GameObject.Destroy(LoadingCover);
        LoadingCover = null;
    }

    private static void DebugLog(string line)
    {
        if (Config.DEBUG) Log.Info(line);
    }

    private static void ShowNotAvailableToast() => Config.myToast?.showToast(NotAvailableToast);
}
