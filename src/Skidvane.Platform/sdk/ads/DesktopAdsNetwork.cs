namespace Skidvane.Platform;

/// <summary>
/// The ads network of a desktop build: there is none. The ads controller makes no call to it on the desktop; if a
/// caller still does (a build that acts as a phone), nothing is fetched and every load fails at once with
/// <see cref="NoNetwork"/>, so each advert takes its documented failure path.
/// </summary>
public sealed class DesktopAdsNetwork : IAdsNetwork
{
    public const string NoNetwork = "No ads network on this platform.";

    public RuntimePlatform? SimulatedPlatform => null;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }
    public void SetiOSAppPauseOnBackground(bool pause) { }
    public void Initialize(Action onComplete) => onComplete();

    public IRewardedAd CreateRewardedAd(string unitId) => new NoRewardedAd();
    public IBannerAd CreateBanner(string unitId, AdSize size) => new NoBanner(size);
    public IInterstitialAd CreateInterstitial(string unitId) => new NoInterstitial();
    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded) => onLoaded(null, NoNetwork);

    /// <summary>Reports its size at one pixel per unit; it never loads, so it never shows.</summary>
    private sealed class NoBanner(AdSize size) : IBannerAd
    {
        public event Action<string>? OnAdFailedToLoad;
        public void LoadAd(AdRequest request) => OnAdFailedToLoad?.Invoke(NoNetwork);
        public float GetWidthInPixels() => size.Width;
        public float GetHeightInPixels() => size.Height;
        public void SetPosition(int x, int y) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad;
        public void LoadAd(AdRequest request) => OnAdFailedToLoad?.Invoke(NoNetwork);
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }

    /// <summary>Never loaded: the rewarded format reports no failures, the advert simply stays unavailable.</summary>
    private sealed class NoRewardedAd : IRewardedAd
    {
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnUserEarnedReward { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
