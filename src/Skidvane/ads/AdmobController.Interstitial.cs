using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// The interstitial: loaded at start and again after every close; a show request that finds it not loaded starts a
/// new load and reports failure, so the caller's next opportunity tries again. While it is up the "LoadingAds"
/// cover lies under it; the cover goes in the frame after the close.
/// </summary>
public sealed partial class AdmobController
{
    public IInterstitialAd? interstitial { get; private set; }

    /// <summary>Discards the current interstitial, even one still loading, and loads a new one.</summary>
    public void loadInterstitial()
    {
        if (!AdsInit) return;
        DestroyInterstitial();
        IInterstitialAd ad = _network.CreateInterstitial(adIntId);
        interstitial = ad;
        ad.OnAdClosed += HandleOnInterstitalAdClosed;
        ad.OnAdOpening += HandleOnInterstitalAdOpening;
        ad.OnAdFailedToLoad += HandleOnInterstitalAdFailed;
        ad.LoadAd(CreateGenericRequest()!);
        DebugLog("Admob : Request Interstitial");
    }

    /// <summary>True when an interstitial is now being shown.</summary>
    public bool showInterstitial()
    {
        if (!AdsInit) return false;
        DebugLog("Admob : Show Int");
        if (interstitial is not { } ad || !ad.IsLoaded())
        {
            loadInterstitial();
            return false;
        }
        RemoveLoadingCover();
        LoadingCover = LoadingAdsTemplate?.Instantiate();
        ad.Show();
        return true;
    }

    /// <summary>True when an interstitial is loaded and ready to show (despite the name); always true where adverts are not served.</summary>
    public bool isloadingInterstitial() => !_onPhone || interstitial is { } ad && ad.IsLoaded();

    private void HandleOnInterstitalAdClosed()
    {
        loadInterstitial();
        DebugLog("Admob : Closed Interstital");
        // Not inside the network's callback: the cover goes with the next scheduled calls.
        Invoke(RemoveLoadingCover, 0f);
    }

    private void HandleOnInterstitalAdOpening() => DebugLog("Admob : Opening Interstital");

    private void HandleOnInterstitalAdFailed(string message) => Log.Warning("Admob Interstitiel Failed : " + message);

    private void DestroyInterstitial()
    {
        if (interstitial is not { } ad) return;
        ad.OnAdClosed -= HandleOnInterstitalAdClosed;
        ad.OnAdOpening -= HandleOnInterstitalAdOpening;
        ad.OnAdFailedToLoad -= HandleOnInterstitalAdFailed;
        ad.Destroy();
        interstitial = null;
    }
}
