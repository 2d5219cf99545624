namespace Skidvane.Ads;

/// <summary>The state dump's view of the ads: whether the controller is initialised, what is ready, the banner and the last reward asked for.</summary>
public sealed record AdsSnapshot(bool Initialised, bool InterstitialReady, bool RewardedReady, bool BannerShown, string? LastRewardId);

public static class AdsState
{
    /// <summary>Null until the services object (with the ads controller) exists.</summary>
    public static AdsSnapshot? Read()
    {
        if (AdmobController.Instance is not { } ads) return null;
        return new AdsSnapshot(
            Initialised: ads.AdsInit,
            InterstitialReady: ads.interstitial?.IsLoaded() ?? false,
            RewardedReady: ads.rewardVideo?.IsLoaded() ?? false,
            BannerShown: ads.BannerShown,
            LastRewardId: ads.CurrentRewardID.Length > 0 ? ads.CurrentRewardID : null);
    }
}
