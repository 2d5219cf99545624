/*
 * Drives the simulated ads network through whole advert lifetimes without a window or a real
 * clock. A test installs the network on its own engine, asks for adverts and then steps frames by
 * hand, because loading and playing advance only as frames run. Outcomes are read from the
 * advert's events and from what the network says is showing. The network is also reached through
 * the static AdsSdk, so installing it changes more than the returned object.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ads;

/// <summary>
/// The simulated ads network on an engine of its own: adverts load after the set delay in unscaled time, fail when
/// told to, a rewarded advert pays only when it has run to its end, and banners measure themselves at the density of
/// a phone as tall as the window.
/// </summary>
public sealed class SimulatedAdsNetworkTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame, so 50 frames make one second.
    /// </summary>
    private const float Frame = 0.02f;
    private readonly GameEngine _engine = new();
    /// <summary>
    /// Kept so that a test can set the window size from which banners take their density.
    /// </summary>
    private readonly InputSystem _input;

    public SimulatedAdsNetworkTests() => _input = _engine.AddSystem(new InputSystem());

    public void Dispose() => _engine.Dispose();

    private SimulatedAdsNetwork Install(SimulatedAdsOptions? options = null) => SimulatedAdsNetwork.Install(_engine, options);

    private void Run(float seconds)
    {
        // Rounds to whole frames because a float quotient can land just under the integer and a
        // plain cast would then drop a frame. 0.96 s gives 48 frames; less than half a frame gives
        // none.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) _engine.Frame(Frame);
    }

    [Fact]
    public void TheNetworkBecomesTheEnginesAdsNetworkAndPlaysAPhone()
    {
        SimulatedAdsNetwork network = Install();
        Assert.Same(network, AdsSdk.Network);
        Assert.Equal(RuntimePlatform.Android, AdsSdk.Platform);
        Assert.True(AdsSdk.ServesAdverts(AdsSdk.Platform));
    }

    [Fact]
    public void WithoutAnInstalledNetworkTheDesktopHasNoneAndServesNoAdverts()
    {
        // AdsSdk is static, so this holds only while no network installed by another test is still
        // in place.
        Assert.IsType<DesktopAdsNetwork>(AdsSdk.Network);
        Assert.False(AdsSdk.ServesAdverts(AdsSdk.Platform));
        string? failure = null;
        IInterstitialAd interstitial = AdsSdk.Network.CreateInterstitial("unit");
        interstitial.OnAdFailedToLoad += message => failure = message;
        interstitial.LoadAd(AdRequest.Empty);
        // No frame has run: the desktop network reports the failure from within LoadAd.
        Assert.Equal(DesktopAdsNetwork.NoNetwork, failure);
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void AnInterstitialLoadsAfterTheDelayEvenWhileTheGameIsPaused()
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 1f });
        IInterstitialAd ad = network.CreateInterstitial("int");
        ad.LoadAd(AdRequest.Empty);
        // Stops scaled time, so the load can finish only if its delay is counted in unscaled time.
        Time.TimeScale = 0f;

        Run(0.96f);
        Assert.False(ad.IsLoaded());
        // Three more frames bring the total to 51, or 1.02 s, just past the one-second delay.
        Run(0.06f);
        Assert.True(ad.IsLoaded());
    }

    [Theory]
    [InlineData(AdFormats.Interstitial)]
    [InlineData(AdFormats.Banner)]
    [InlineData(AdFormats.RewardedInterstitial)]
    public void AFormatToldToFailReportsTheFailureAndStaysUnavailable(AdFormats format)
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0.1f, Failing = format });
        string? failure = null;
        // Each case stores its own check here, to be called after the frames have run and not at
        // the time of the request.
        Func<bool> available;
        switch (format)
        {
            case AdFormats.Interstitial:
                IInterstitialAd interstitial = network.CreateInterstitial("int");
                interstitial.OnAdFailedToLoad += m => failure = m;
                interstitial.LoadAd(AdRequest.Empty);
                available = interstitial.IsLoaded;
                break;
            case AdFormats.Banner:
                IBannerAd banner = network.CreateBanner("banner", AdSize.MediumRectangle);
                banner.OnAdFailedToLoad += m => failure = m;
                banner.LoadAd(AdRequest.Empty);
                // Shown on purpose: otherwise no banner would be visible even if the load had
                // succeeded.
                banner.Show();
                available = () => network.VisibleBanner is not null;
                break;
            default:
                IRewardedInterstitialAd? loaded = null;
                // One callback carries both outcomes; on failure the advert stays null and the
                // error holds the message.
                network.LoadRewardedInterstitial("rint", AdRequest.Empty, (ad, error) => (loaded, failure) = (ad, error));
                available = () => loaded is not null;
                break;
        }

        Run(0.2f);

        Assert.Contains("told to fail", failure);
        Assert.False(available());
    }

    [Fact]
    public void ARewardedVideoPaysOnlyWhenItHasRunToItsEnd()
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0f, RewardedSeconds = 2f });
        IRewardedAd video = network.CreateRewardedAd("rewarded");
        var events = new List<string>();
        video.OnAdOpening += () => events.Add("opening");
        video.OnUserEarnedReward += () => events.Add("reward");
        video.OnAdClosed += () => events.Add("closed");

        video.LoadAd(AdRequest.Empty);
        // Even with a zero delay the advert gets one frame to finish loading before it is shown.
        Run(Frame);
        video.Show();
        // Showing uses up the loaded advert, so each further showing needs its own LoadAd.
        Assert.False(video.IsLoaded());
        Run(1.9f);
        SimulatedFullScreenAd early = network.Showing!;
        Assert.Equal(["opening"], events);
        Assert.False(early.RewardEarned);

        // 1.9 s plus 0.2 s passes the two-second length. The reward arrives while the advert is
        // still up; closing it is a separate step.
        Run(0.2f);
        Assert.Equal(["opening", "reward"], events);
        network.Showing!.Close();
        Assert.Equal(["opening", "reward", "closed"], events);
        Assert.Null(network.Showing);

        // Watched again but closed before the end: closed, never paid.
        video.LoadAd(AdRequest.Empty);
        Run(Frame);
        video.Show();
        Run(1f);
        network.Showing!.Close();
        // Runs to 3 s after the showing, past the full length, so a reward still being counted for
        // the closed advert would turn up in the list.
        Run(2f);
        Assert.Equal(["opening", "reward", "closed", "opening", "closed"], events);
    }

    [Fact]
    public void OnlyOneFullScreenAdvertIsUpAtATime()
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0f });
        IInterstitialAd first = network.CreateInterstitial("a"), second = network.CreateInterstitial("b");
        first.LoadAd(AdRequest.Empty);
        second.LoadAd(AdRequest.Empty);
        Run(Frame);

        first.Show();
        second.Show();

        Assert.Equal("a", network.Showing!.UnitId);
        // The second Show has no effect and does not use up its advert, which stays loaded.
        Assert.True(second.IsLoaded());
    }

    [Theory]
    [InlineData(1920, 1080, 788f, 656f)]
    [InlineData(1280, 720, 525f, 438f)]
    public void ABannerMeasuresItselfAtTheDensityOfAPhoneAsTallAsTheWindow(int width, int height, float pixelWidth, float pixelHeight)
    {
        SimulatedAdsNetwork network = Install();
        _input.Raw.WindowSize = new Vector2(width, height);
        IBannerAd banner = network.CreateBanner("banner", AdSize.MediumRectangle);
        // The expected sizes fit a 300 by 250 banner at density 2.625 for a height of 1080 (787.5
        // and 656.25) and 1.75 for 720 (525 and 437.5), rounded to whole pixels.
        Assert.Equal((pixelWidth, pixelHeight), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));
    }

    [Fact]
    public void ABannerShowsOnceLoadedAndADestroyedOneIsGone()
    {
        // A set density replaces the one taken from the window: 300 by 250 at 2 gives 600 by 500.
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0.5f, Density = 2f });
        IBannerAd banner = network.CreateBanner("banner", AdSize.MediumRectangle);
        banner.LoadAd(AdRequest.Empty);
        banner.SetPosition(10, 20);
        banner.Show();
        // Show before the load has finished is remembered, and the banner appears without a second
        // call.
        Assert.Null(network.VisibleBanner);
        Run(0.6f);
        SimulatedBanner shown = network.VisibleBanner!;
        Assert.Equal((10, 20), shown.Position);
        Assert.Equal((600f, 500f), (shown.GetWidthInPixels(), shown.GetHeightInPixels()));

        banner.Destroy();
        Assert.Null(network.VisibleBanner);
        // Destroy takes the banner off the network's list as well as off the screen.
        Assert.Empty(network.Banners);
    }

    [Fact]
    public void ARewardedInterstitialShowsOnceAndReportsEverythingElseAsAFailureToPresent()
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0f, RewardedSeconds = 1f });
        IRewardedInterstitialAd? ad = null;
        network.LoadRewardedInterstitial("rint", AdRequest.Empty, (loaded, _) => ad = loaded);
        Run(Frame);
        var events = new List<string>();
        ad!.OnAdDidPresent += () => events.Add("presented");
        ad.OnPaidEvent += () => events.Add("paid");
        ad.OnAdDidDismiss += () => events.Add("dismissed");
        ad.OnAdFailedToPresent += reason => events.Add("failed: " + reason);

        ad.Show(() => events.Add("reward"));
        Run(1.1f);
        network.Showing!.Close();
        // The advert is spent, so this Show reports a failure at once, with no frame run, and its
        // reward callback is not called.
        ad.Show(() => events.Add("reward again"));

        Assert.Equal(["presented", "paid", "reward", "dismissed"], events[..4]);
        Assert.StartsWith("failed: ", events[4]);
        Assert.Equal(5, events.Count);
    }

    /// <summary>
    /// Each row breaks a single option. Zero is refused for RewardedSeconds and Density but passes
    /// for the two delays, and a null density is accepted.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, 5f, null, "InitialiseSeconds")]
    [InlineData(0f, -0.5f, 5f, null, "LoadSeconds")]
    [InlineData(0f, 2f, 0f, null, "RewardedSeconds")]
    [InlineData(0f, 2f, 5f, 0f, "Density")]
    public void OptionsOutOfRangeAreRefusedByName(float initialise, float load, float rewarded, float? density, string name)
    {
        var options = new SimulatedAdsOptions { InitialiseSeconds = initialise, LoadSeconds = load, RewardedSeconds = rewarded, Density = density };
        Assert.Equal(name, Assert.Throws<ArgumentOutOfRangeException>(() => SimulatedAdsNetwork.Install(_engine, options)).ParamName);
    }

    [Fact]
    public void AFaultInTheGamesHandlerIsLoggedAndTheFrameGoesOn()
    {
        SimulatedAdsNetwork network = Install(new SimulatedAdsOptions { LoadSeconds = 0f, Failing = AdFormats.Interstitial });
        IInterstitialAd ad = network.CreateInterstitial("int");
        ad.OnAdFailedToLoad += _ => throw new InvalidOperationException("handler fault");
        ad.LoadAd(AdRequest.Empty);
        // Only interstitials are set to fail, so this advert should load in the same frame in
        // which the other's handler throws. Its being loaded shows that the exception did not cut
        // the frame short.
        IRewardedAd other = network.CreateRewardedAd("other");
        other.LoadAd(AdRequest.Empty);

        Run(Frame);

        Assert.Contains(_engine.Log.Errors, e => e.Contains("handler fault"));
        Assert.True(other.IsLoaded());
    }
}
