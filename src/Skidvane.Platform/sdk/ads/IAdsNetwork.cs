namespace Skidvane.Platform;

/// <summary>
/// An ads network as the game's ads controller uses it: one global request configuration, initialisation, and the
/// four formats (banner, interstitial, rewarded video, rewarded interstitial), each an object with load and show
/// operations whose outcome arrives later through its events. Every event and completion is raised on the main
/// thread, inside a frame of the engine the network belongs to.
/// </summary>
public interface IAdsNetwork
{
    /// <summary>The platform the network stands in for, when it simulates one (a phone); null for the platform the game runs on.</summary>
    RuntimePlatform? SimulatedPlatform { get; }

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>The one rewarded-video object of a unit; it is loaded again for every use.</summary>
    IRewardedAd CreateRewardedAd(string unitId);

    /// <summary>Whether the app pauses while a full-screen advert is up (iOS only; other platforms ignore it).</summary>
    void SetiOSAppPauseOnBackground(bool pause);

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it can serve adverts.</summary>
    void Initialize(Action onComplete);

    /// <summary>A banner of <paramref name="size"/> anchored by its top-left corner, hidden until shown; its pixel size is known at once.</summary>
    IBannerAd CreateBanner(string unitId, AdSize size);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>Loads a rewarded interstitial; the completion receives the advert, or null and the network's error text.</summary>
    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded);
}

public interface IBannerAd
{
    /// <summary>The load failed; the argument is the network's error text.</summary>
    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    float GetWidthInPixels();
    float GetHeightInPixels();

    /// <summary>Places the banner's top-left corner, in density-independent units from the screen's top-left corner.</summary>
    void SetPosition(int x, int y);

    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action<string>? OnAdFailedToLoad;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? OnAdOpening;
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

public interface IRewardedInterstitialAd
{
    /// <summary>The advert could not be shown; the argument describes why.</summary>
    event Action<string>? OnAdFailedToPresent;
    event Action? OnAdDidPresent;
    event Action? OnAdDidDismiss;

    /// <summary>The advert earned the network money (an impression); it grants nothing to the player.</summary>
    event Action? OnPaidEvent;

    /// <summary>Shows the advert; <paramref name="onUserEarnedReward"/> runs when the player has watched enough of it.</summary>
    void Show(Action onUserEarnedReward);
    void Destroy();
}
