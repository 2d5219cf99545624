namespace Skidvane.Platform;

/// <summary>
/// An ads network that serves placeholder adverts, for play-testing and tests: it plays a phone platform, loads
/// every advert after <see cref="SimulatedAdsOptions.LoadSeconds"/> (or fails the formats it is told to), and keeps
/// the full-screen advert being shown and the banners, which the game draws and closes. A rewarded advert counts
/// down while it is up and grants its reward only when the count reaches zero. The network runs on the engine's
/// frames, in unscaled time, and records every call it receives; <see cref="Install"/> adds it to an engine.
/// </summary>
public sealed class SimulatedAdsNetwork : EngineSystem, IAdsNetwork
{
    /// <summary>How tall a landscape phone is in density-independent units: 1080 pixels at a density of 2.625.</summary>
    public const float PhoneHeightUnits = 1080f / 2.625f;

    private readonly List<AdsNetworkCall> _calls = new();
    private readonly List<(double Due, long Order, Action Action)> _pending = new();
    private readonly List<SimulatedBanner> _banners = new();
    private double _clock;
    private long _order;

    private SimulatedAdsNetwork(SimulatedAdsOptions? options)
    {
        Options = options ?? new SimulatedAdsOptions();
        Options.Validate();
        Failing = Options.Failing;
    }

    /// <summary>Adds a simulated network to <paramref name="engine"/> and makes it the engine's ads network.</summary>
    public static SimulatedAdsNetwork Install(GameEngine engine, SimulatedAdsOptions? options = null)
    {
        var network = engine.AddSystem(new SimulatedAdsNetwork(options));
        engine.Services.Set<IAdsNetwork>(network);
        return network;
    }

    public SimulatedAdsOptions Options { get; }

    /// <summary>The formats whose loads fail from now on.</summary>
    public AdFormats Failing { get; set; }

    public RuntimePlatform? SimulatedPlatform => Options.Platform;

    public IReadOnlyList<AdsNetworkCall> Calls => _calls;
    public AdRequestConfiguration? Configuration { get; private set; }
    public bool PausesAppOnIos { get; private set; }
    public bool Initialised { get; private set; }

    /// <summary>The full-screen advert on screen, if any; the game draws it and closes it through <see cref="SimulatedFullScreenAd.Close"/>.</summary>
    public SimulatedFullScreenAd? Showing { get; private set; }

    /// <summary>The banners created and not destroyed, oldest first.</summary>
    public IReadOnlyList<SimulatedBanner> Banners => _banners;

    /// <summary>The banner on screen: loaded, shown and not destroyed.</summary>
    public SimulatedBanner? VisibleBanner => _banners.FirstOrDefault(b => b.IsVisible);

    public int CallCount(AdsOperation operation) => _calls.Count(c => c.Operation == operation);

    // ---- The network's operations ----

    public void SetRequestConfiguration(AdRequestConfiguration configuration)
    {
        Record(AdsOperation.Configure);
        Configuration = configuration;
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
        Record(AdsOperation.PauseOnIos);
        PausesAppOnIos = pause;
    }

    public void Initialize(Action onComplete)
    {
        Record(AdsOperation.Initialise);
        After(Options.InitialiseSeconds, () =>
        {
            Initialised = true;
            onComplete();
        });
    }

    public IRewardedAd CreateRewardedAd(string unitId)
    {
        Record(AdsOperation.CreateRewarded, unitId);
        return new SimulatedRewardedAd(this, unitId);
    }

    public IBannerAd CreateBanner(string unitId, AdSize size)
    {
        Record(AdsOperation.CreateBanner, unitId);
        var banner = new SimulatedBanner(this, unitId, size, Options.Density ?? WindowHeight / PhoneHeightUnits);
        _banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Record(AdsOperation.CreateInterstitial, unitId);
        return new SimulatedInterstitial(this, unitId);
    }

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded)
    {
        Record(AdsOperation.LoadRewardedInterstitial, unitId, request);
        After(Options.LoadSeconds, () =>
        {
            if (Fails(AdFormats.RewardedInterstitial)) onLoaded(null, FailureText(AdFormats.RewardedInterstitial));
            else onLoaded(new SimulatedRewardedInterstitial(this, unitId), null);
        });
    }

    // ---- The engine's frame ----

    protected internal override void EarlyUpdate()
    {
        _clock += Engine.Time.UnscaledDeltaTime;
        if (_pending.Count > 0)
        {
            var due = _pending.Where(p => p.Due <= _clock).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
            _pending.RemoveAll(p => p.Due <= _clock);
            foreach ((_, _, Action action) in due) Deliver(action);
        }
        if (Showing is { } showing) Deliver(() => showing.Advance(Engine.Time.UnscaledDeltaTime));
    }

    // ---- What the adverts ask of the network ----

    internal void Record(AdsOperation operation, string? unitId = null, AdRequest? request = null) => _calls.Add(new AdsNetworkCall(operation, unitId, request));

    /// <summary>Runs <paramref name="action"/> at the start of the first frame at least <paramref name="seconds"/> from now.</summary>
    internal void After(float seconds, Action action) => _pending.Add((_clock + seconds, _order++, action));

    internal bool Fails(AdFormats format) => (Failing & format) != 0;

    internal static string FailureText(AdFormats format) => $"No fill: the simulated network was told to fail {format} loads.";

    /// <summary>Puts a full-screen advert on screen; false while another one is up.</summary>
    internal bool Present(SimulatedFullScreenAd ad)
    {
        if (Showing is not null) return false;
        Showing = ad;
        Log.Info($"Simulated ads: {ad.Describe()} shown.");
        return true;
    }

    internal void EndShow(SimulatedFullScreenAd ad)
    {
        if (Showing == ad) Showing = null;
    }

    internal void Forget(SimulatedBanner banner) => _banners.Remove(banner);

    private float WindowHeight => Engine.Services.Find<InputSystem>()?.Raw.WindowSize.Y is > 0f and var height ? height : Canvas.DefaultReferenceResolution.Y;

    /// <summary>Runs an advert's callback the way a network delivers one: a fault in the game's handler is logged and the frame goes on.</summary>
    private static void Deliver(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"An advert callback failed: {e}");
        }
    }
}
