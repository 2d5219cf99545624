namespace Skidvane.Platform;

/// <summary>Advert formats, combined where a setting covers several.</summary>
[Flags]
public enum AdFormats
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 4,
    RewardedInterstitial = 8,
}

/// <summary>How the simulated ads network behaves. Every time is in seconds of unscaled time, so adverts load while the game is paused.</summary>
public sealed record SimulatedAdsOptions
{
    /// <summary>From the initialisation call to its completion.</summary>
    public float InitialiseSeconds { get; init; } = 0.5f;

    /// <summary>From a load request to the advert being ready (or failing).</summary>
    public float LoadSeconds { get; init; } = 2f;

    /// <summary>How long a rewarded video or rewarded interstitial runs before it grants its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>The formats whose loads fail, as a network without an advert to fill them reports.</summary>
    public AdFormats Failing { get; init; } = AdFormats.None;

    /// <summary>
    /// Window pixels per density-independent unit; null takes the density of a landscape phone whose screen is as
    /// many pixels tall as the window (such a phone is about 411 units tall), so a banner covers the same share of it.
    /// </summary>
    public float? Density { get; init; }

    /// <summary>The platform the network plays, so that the ads controller serves adverts; null leaves the real one.</summary>
    public RuntimePlatform? Platform { get; init; } = RuntimePlatform.Android;

    /// <summary>Fails with the name of the first value out of range.</summary>
    public void Validate()
    {
        if (!(InitialiseSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(InitialiseSeconds), InitialiseSeconds, "must be 0 or more");
        if (!(LoadSeconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(LoadSeconds), LoadSeconds, "must be 0 or more");
        if (!(RewardedSeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(RewardedSeconds), RewardedSeconds, "must be positive");
        if (Density is { } density && !(density > 0f)) throw new ArgumentOutOfRangeException(nameof(Density), density, "must be positive");
    }
}

/// <summary>The operations a caller asked of the simulated network, in the order it uses them.</summary>
public enum AdsOperation
{
    Configure,
    CreateRewarded,
    PauseOnIos,
    Initialise,
    CreateBanner,
    LoadBanner,
    PlaceBanner,
    ShowBanner,
    HideBanner,
    DestroyBanner,
    CreateInterstitial,
    LoadInterstitial,
    ShowInterstitial,
    DestroyInterstitial,
    LoadRewarded,
    ShowRewarded,
    LoadRewardedInterstitial,
    ShowRewardedInterstitial,
    DestroyRewardedInterstitial,
}

/// <summary>One call made to the simulated network: what was asked, for which unit, with which request.</summary>
public sealed record AdsNetworkCall(AdsOperation Operation, string? UnitId = null, AdRequest? Request = null);
