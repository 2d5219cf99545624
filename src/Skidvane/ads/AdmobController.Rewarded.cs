using Skidvane.Platform;

namespace Skidvane.Ads;

/// <summary>
/// The rewarded formats. The rewarded video is one object, loaded at start, after every close, and by a show request
/// that finds it not loaded; the rewarded interstitial is a new object per load. A request that finds nothing to show
/// tells the player with a toast and starts at most one load in <see cref="RewardLoadGuardSeconds"/>. A reward is
/// reported with the id of the latest request.
/// </summary>
public sealed partial class AdmobController
{
    public IRewardedAd? rewardVideo { get; private set; }
    public IRewardedInterstitialAd? rewardIntVideo { get; private set; }

    /// <summary>A show request started a rewarded-video load less than three seconds ago.</summary>
    public bool rewwardLoading { get; private set; }

    /// <summary>The same for the rewarded interstitial.</summary>
    public bool rewardIntLoading { get; private set; }

    // Counts rewarded-interstitial loads, so that an answer to an older load is discarded rather than kept.
    private int _rewardIntLoads;

    public void loadRewardVideo()
    {
        if (!AdsInit) return;
        rewardVideo?.LoadAd(CreateGenericRequest()!);
        DebugLog("Admob : Request RewardVideo");
    }

    /// <summary>Shows the rewarded video for <paramref name="rewardID"/>, or tells the player it is not ready and loads it.</summary>
    public void showRewardVideo(string rewardID)
    {
        if (!AdsInit)
        {
            ShowNotAvailableToast();
            return;
        }
        CurrentRewardID = rewardID;
        DebugLog("Admob : Show RewardVideo");
        if (rewardVideo is { } video && video.IsLoaded())
        {
            video.Show();
            return;
        }
        ShowNotAvailableToast();
        if (rewwardLoading) return;
        loadRewardVideo();
        rewwardLoading = true;
        Invoke(RewardsLoadingFalse, RewardLoadGuardSeconds);
    }

    public void RewardsLoadingFalse() => rewwardLoading = false;

    /// <summary>Discards the current rewarded interstitial and loads a new one; a failed load leaves none.</summary>
    public void loadRewardIntVideo()
    {
        if (!AdsInit) return;
        DestroyRewardIntVideo();
        int load = ++_rewardIntLoads;
        _network.LoadRewardedInterstitial(adRewardIntVideo, CreateGenericRequest()!, (ad, _) =>
        {
            if (ad is null) return;
            if (load != _rewardIntLoads || IsDestroyed)
            {
                ad.Destroy();
                return;
            }
            rewardIntVideo = ad;
            ad.OnAdFailedToPresent += HandleRewardIntVideoFailed;
            ad.OnAdDidPresent += HandleRewardIntVideoOpening;
            ad.OnAdDidDismiss += HandleRewardIntVideoClosed;
            ad.OnPaidEvent += HandleRewardIntVideoRewarded;
        });
        DebugLog("Admob : Request RewardIntVideo");
    }

    /// <summary>Shows the rewarded interstitial for <paramref name="rewardID"/>, or tells the player it is not ready and loads one.</summary>
    public void showRewardIntVideo(string rewardID)
    {
        if (!AdsInit)
        {
            ShowNotAvailableToast();
            return;
        }
        CurrentRewardID = rewardID;
        DebugLog("Admob : Show RewardIntVideo");
        if (rewardIntVideo is { } ad)
        {
            ad.Show(() =>
            {
                DebugLog("Admob : RewardIntVideo rewarded OK");
                OnRewardAdRewarded?.Invoke(CurrentRewardID);
            });
            return;
        }
        ShowNotAvailableToast();
        if (rewardIntLoading) return;
        loadRewardIntVideo();
        rewardIntLoading = true;
        Invoke(RewardsIntLoadingFalse, RewardLoadGuardSeconds);
    }

    public void RewardsIntLoadingFalse() => rewardIntLoading = false;

    private void HandleUserEarnedReward()
    {
        OnRewardAdRewarded?.Invoke(CurrentRewardID);
        DebugLog("Admob : RewardVideo rewarded OK");
    }

    private void HandleRewardedAdClosed()
    {
        loadRewardVideo();
        OnRewardAdClosed?.Invoke();
        DebugLog("Admob : Closed Video");
    }

    private void HandleRewardedAdOpening() => DebugLog("Admob : Opening Video");

    private void HandleRewardIntVideoClosed()
    {
        loadRewardIntVideo();
        OnRewardAdClosed?.Invoke();
        DebugLog("Admob : Closed Int Video");
    }

    private void HandleRewardIntVideoOpening() => DebugLog("Admob : Opening Int Video");

    private void HandleRewardIntVideoFailed(string args) => Log.Warning("Admob Reward Failed : " + args);

    private void HandleRewardIntVideoRewarded() => DebugLog("Admob : Rewarded interstitial ad has received a paid event.");

    private void DestroyRewardIntVideo()
    {
        if (rewardIntVideo is not { } ad) return;
        ad.OnAdFailedToPresent -= HandleRewardIntVideoFailed;
        ad.OnAdDidPresent -= HandleRewardIntVideoOpening;
        ad.OnAdDidDismiss -= HandleRewardIntVideoClosed;
        ad.OnPaidEvent -= HandleRewardIntVideoRewarded;
        ad.Destroy();
        rewardIntVideo = null;
    }
}
