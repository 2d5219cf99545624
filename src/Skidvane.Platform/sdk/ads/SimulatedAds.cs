namespace Skidvane.Platform;

/// <summary>
/// A full-screen advert of the simulated network while it is up: an interstitial, or a rewarded advert that counts
/// down and grants its reward when the count reaches zero. The game draws it and calls <see cref="Close"/> from its
/// close button; closing a rewarded advert before the end forfeits the reward.
/// </summary>
public sealed class SimulatedFullScreenAd
{
    private readonly SimulatedAdsNetwork _network;
    private readonly Action? _onReward;
    private readonly Action _onClosed;

    internal SimulatedFullScreenAd(SimulatedAdsNetwork network, AdFormats format, string unitId, float rewardSeconds, Action? onReward, Action onClosed)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
        RewardSeconds = rewardSeconds;
        SecondsLeft = rewardSeconds;
        _onReward = onReward;
        _onClosed = onClosed;
    }

    public AdFormats Format { get; }
    public string UnitId { get; }

    /// <summary>How long the advert runs before it grants its reward; 0 for an interstitial, which grants none.</summary>
    public float RewardSeconds { get; }

    public float SecondsLeft { get; private set; }
    public bool GrantsReward => RewardSeconds > 0f;
    public bool RewardEarned { get; private set; }
    public bool IsClosed { get; private set; }

    /// <summary>The close button: the advert leaves the screen and the network reports it closed.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _network.EndShow(this);
        Log.Info(GrantsReward && !RewardEarned ? $"Simulated ads: {Describe()} closed before its end; no reward." : $"Simulated ads: {Describe()} closed.");
        _onClosed();
    }

    internal void Advance(float seconds)
    {
        if (!GrantsReward || RewardEarned || IsClosed) return;
        SecondsLeft = MathF.Max(0f, SecondsLeft - seconds);
        if (SecondsLeft > 0f) return;
        RewardEarned = true;
        Log.Info($"Simulated ads: {Describe()} watched to the end; reward earned.");
        _onReward?.Invoke();
    }

    internal string Describe() => Format switch
    {
        AdFormats.Rewarded => $"rewarded video '{UnitId}'",
        AdFormats.RewardedInterstitial => $"rewarded interstitial '{UnitId}'",
        _ => $"interstitial '{UnitId}'",
    };
}

/// <summary>A banner of the simulated network: its size in pixels at the network's density, its place, and whether it is loaded and shown.</summary>
public sealed class SimulatedBanner : IBannerAd
{
    private readonly SimulatedAdsNetwork _network;

    internal SimulatedBanner(SimulatedAdsNetwork network, string unitId, AdSize size, float density)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Density = density;
    }

    public event Action<string>? OnAdFailedToLoad;

    public string UnitId { get; }
    public AdSize Size { get; }

    /// <summary>Window pixels per density-independent unit.</summary>
    public float Density { get; }

    /// <summary>The top-left corner in density-independent units from the screen's top-left corner.</summary>
    public (int X, int Y) Position { get; private set; }

    public bool IsLoaded { get; private set; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => IsLoaded && IsShown && !IsDestroyed;

    public float GetWidthInPixels() => MathF.Round(Size.Width * Density);
    public float GetHeightInPixels() => MathF.Round(Size.Height * Density);

    public void LoadAd(AdRequest request)
    {
        _network.Record(AdsOperation.LoadBanner, UnitId, request);
        if (IsDestroyed) return;
        _network.After(_network.Options.LoadSeconds, () =>
        {
            if (IsDestroyed) return;
            if (_network.Fails(AdFormats.Banner)) OnAdFailedToLoad?.Invoke(SimulatedAdsNetwork.FailureText(AdFormats.Banner));
            else IsLoaded = true;
        });
    }

    public void SetPosition(int x, int y)
    {
        _network.Record(AdsOperation.PlaceBanner, UnitId);
        Position = (x, y);
    }

    public void Show()
    {
        _network.Record(AdsOperation.ShowBanner, UnitId);
        IsShown = true;
    }

    public void Hide()
    {
        _network.Record(AdsOperation.HideBanner, UnitId);
        IsShown = false;
    }

    public void Destroy()
    {
        _network.Record(AdsOperation.DestroyBanner, UnitId);
        IsDestroyed = true;
        IsShown = false;
        _network.Forget(this);
    }
}

public sealed class SimulatedInterstitial : IInterstitialAd
{
    private readonly SimulatedAdsNetwork _network;
    private bool _loaded;
    private bool _destroyed;

    internal SimulatedInterstitial(SimulatedAdsNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action<string>? OnAdFailedToLoad;

    public string UnitId { get; }

    public void LoadAd(AdRequest request)
    {
        _network.Record(AdsOperation.LoadInterstitial, UnitId, request);
        _network.After(_network.Options.LoadSeconds, () =>
        {
            if (_destroyed) return;
            if (_network.Fails(AdFormats.Interstitial)) OnAdFailedToLoad?.Invoke(SimulatedAdsNetwork.FailureText(AdFormats.Interstitial));
            else _loaded = true;
        });
    }

    public bool IsLoaded() => _loaded && !_destroyed;

    /// <summary>Shows a loaded interstitial once; one that is not loaded, or shown while another advert is up, shows nothing.</summary>
    public void Show()
    {
        _network.Record(AdsOperation.ShowInterstitial, UnitId);
        if (!IsLoaded() || !_network.Present(new SimulatedFullScreenAd(_network, AdFormats.Interstitial, UnitId, 0f, null, () => OnAdClosed?.Invoke())))
        {
            Log.Warning($"Simulated ads: interstitial '{UnitId}' asked to show while it cannot; nothing shows.");
            return;
        }
        _loaded = false;
        OnAdOpening?.Invoke();
    }

    public void Destroy()
    {
        _network.Record(AdsOperation.DestroyInterstitial, UnitId);
        _destroyed = true;
    }
}

/// <summary>The simulated rewarded video: one object, loaded again for each showing. A failed load reports nothing; the advert stays unavailable.</summary>
public sealed class SimulatedRewardedAd : IRewardedAd
{
    private readonly SimulatedAdsNetwork _network;
    private bool _loaded;

    internal SimulatedRewardedAd(SimulatedAdsNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public event Action? OnAdOpening;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public string UnitId { get; }

    public void LoadAd(AdRequest request)
    {
        _network.Record(AdsOperation.LoadRewarded, UnitId, request);
        _network.After(_network.Options.LoadSeconds, () =>
        {
            if (_network.Fails(AdFormats.Rewarded)) Log.Info($"Simulated ads: rewarded video '{UnitId}' failed to load.");
            else _loaded = true;
        });
    }

    public bool IsLoaded() => _loaded;

    public void Show()
    {
        _network.Record(AdsOperation.ShowRewarded, UnitId);
        var ad = new SimulatedFullScreenAd(_network, AdFormats.Rewarded, UnitId, _network.Options.RewardedSeconds,
            () => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke());
        if (!_loaded || !_network.Present(ad))
        {
            Log.Warning($"Simulated ads: rewarded video '{UnitId}' asked to show while it cannot; nothing shows.");
            return;
        }
        _loaded = false;
        OnAdOpening?.Invoke();
    }
}

/// <summary>A loaded rewarded interstitial of the simulated network; it shows once.</summary>
public sealed class SimulatedRewardedInterstitial : IRewardedInterstitialAd
{
    private readonly SimulatedAdsNetwork _network;
    private bool _used;
    private bool _destroyed;

    internal SimulatedRewardedInterstitial(SimulatedAdsNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public event Action<string>? OnAdFailedToPresent;
    public event Action? OnAdDidPresent;
    public event Action? OnAdDidDismiss;
    public event Action? OnPaidEvent;

    public string UnitId { get; }

    public void Show(Action onUserEarnedReward)
    {
        _network.Record(AdsOperation.ShowRewardedInterstitial, UnitId);
        var ad = new SimulatedFullScreenAd(_network, AdFormats.RewardedInterstitial, UnitId, _network.Options.RewardedSeconds,
            onUserEarnedReward, () => OnAdDidDismiss?.Invoke());
        string? refusal = _destroyed ? "the advert was destroyed" : _used ? "the advert was shown already" : null;
        if (refusal is null && !_network.Present(ad)) refusal = "another advert is on screen";
        if (refusal is not null)
        {
            OnAdFailedToPresent?.Invoke($"Simulated rewarded interstitial '{UnitId}' not shown: {refusal}.");
            return;
        }
        _used = true;
        OnAdDidPresent?.Invoke();
        OnPaidEvent?.Invoke();
    }

    public void Destroy()
    {
        _network.Record(AdsOperation.DestroyRewardedInterstitial, UnitId);
        _destroyed = true;
    }
}
