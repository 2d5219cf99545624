/*
 * Drives AdmobController through an AdsHost and judges it by what comes out: the calls the
 * simulated network recorded, the toasts on screen, the log lines and the reward ids raised. Each
 * test builds its own host, whose profile callback runs before the services object is created, so
 * settings the controller needs at its start go there. Initialise then waits for AdsInit and for
 * the answers to the first loads, and Run or Frames moves the game on between steps. Collectors
 * such as LogLines and Rewards hold what arrives after they are attached, so they must come before
 * the action they observe. Load counts are cumulative and include the loads made at start.
 */
using System.Collections.Immutable;
using Skidvane.Ads;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Ads;

/// <summary>
/// The ads controller's rules, on the services object the city creates, served by the simulated network: what it
/// does off the phone platforms, its start, its requests, the banner's place and refresh, the interstitial's
/// reloads and the rewarded formats' guards and reward ids.
/// </summary>
public sealed class AdmobControllerTests
{
    /// <summary>
    /// Must match the controller's toast text to the letter, colour tags included, since the tests
    /// compare whole strings.
    /// </summary>
    private const string NotAvailable = "Rewarded video <color=red>not yet available</color>";

    /// <summary>
    /// A simulated network is still installed here, so that the empty call list proves the
    /// controller held back, not that there was nothing to call.
    /// </summary>
    [Fact]
    public void OffThePhonePlatformsNoCallReachesTheNetworkAndEveryAdvertTakesItsFailurePath()
    {
        // The network plays no platform of its own: the controller sees the desktop the tests run on.
        using var host = new AdsHost(AdsHost.Quick with { Platform = null });
        List<string> rewards = host.Rewards();
        host.Run(10f);

        Assert.False(host.Ads.AdsInit);
        Assert.False(host.Ads.showInterstitial());
        // Off the phones this answers true although showInterstitial has just returned false, so a
        // caller can't take it as a promise that an advert will show.
        Assert.True(host.Ads.isloadingInterstitial());
        host.Ads.showRewardVideo(GameUiController.DoubleRewardId);
        host.Ads.showAd();
        host.Ads.hideAd();
        // The load methods are called directly as well, because they need their own platform check
        // and not just the one in the show methods.
        host.Ads.loadInterstitial();
        host.Ads.loadRewardVideo();
        host.Run(3f);

        Assert.Empty(host.Simulated.Calls);
        // One toast for the whole sequence: the rewarded request is the one call here that tells
        // the player anything.
        Assert.Equal([NotAvailable], host.Toasts());
        Assert.Equal("", host.Ads.CurrentRewardID);
        Assert.Empty(rewards);
        Assert.Null(host.Ads.bannerView);
        Assert.Null(host.Ads.CreateGenericRequest());
    }

    /// <summary>
    /// Pins the start-up timeline. With 0.5 s for the network, Initialise goes out at 3.0 s, is
    /// answered at about 3.5 s, and AdsInit turns true at about 4.0 s. The checks at 2.9, 3.1 and
    /// 3.9 s sit on either side of those moments, so changing one of the controller's waits breaks
    /// a specific assertion.
    /// </summary>
    [Fact]
    public void OnAPhoneTheControllerConfiguresWaitsThreeSecondsOfRealTimeThenLoadsEachFormatAFrameApart()
    {
        using var host = new AdsHost(AdsHost.Quick with { InitialiseSeconds = 0.5f });
        SimulatedAdsNetwork network = host.Simulated;
        // With the game's clock stopped, a wait counted in scaled time would not end, so passing
        // the later checks proves the waits run on real time.
        Time.TimeScale = 0f;
        // These three calls are made while the host is being built, before the three-second wait.
        // The rewarded advert is created here and loaded later, which is why CreateRewarded is
        // missing from the per-frame lists below.
        Assert.Equal([AdsOperation.Configure, AdsOperation.CreateRewarded, AdsOperation.PauseOnIos], network.Calls.Select(c => c.Operation));
        Assert.Equal(ChildDirectedTreatment.NotChildDirected, network.Configuration!.ChildDirected);
        Assert.True(network.PausesAppOnIos);
        Assert.Equal(ServiceTemplates.RewardedUnit, network.Calls[1].UnitId);

        host.Run(2.9f);
        Assert.Equal(0, host.Calls(AdsOperation.Initialise));
        host.Run(0.2f);
        Assert.Equal(1, host.Calls(AdsOperation.Initialise));
        // 0.5 s for the network, then 0.5 s more before the first loads.
        host.Run(0.8f);
        Assert.False(host.Ads.AdsInit);
        Assert.True(host.RunUntil(() => host.Ads.AdsInit, 0.4f));

        // Skips the three calls from creation and the Initialise call. The banner's four calls are
        // already there when AdsInit is first seen true, and the banner ends hidden until showAd
        // asks for it.
        Assert.Equal([AdsOperation.CreateBanner, AdsOperation.LoadBanner, AdsOperation.PlaceBanner, AdsOperation.HideBanner], network.Calls.Skip(4).Select(c => c.Operation));
        AdsOperation[][] perFrame =
        [
            [AdsOperation.CreateInterstitial, AdsOperation.LoadInterstitial],
            [AdsOperation.LoadRewarded],
            [AdsOperation.LoadRewardedInterstitial],
        ];
        foreach (AdsOperation[] expected in perFrame)
        {
            // Counting before the frame isolates what that one frame added, so a load that slips a
            // frame early or late fails here even if the overall order is right.
            int before = network.Calls.Count;
            host.Frames(1);
            Assert.Equal(expected, network.Calls.Skip(before).Select(c => c.Operation));
        }
        // The rewarded video and the rewarded interstitial load from the same unit, so the last
        // two expected ids are equal on purpose.
        Assert.Equal([ServiceTemplates.BannerUnit, ServiceTemplates.InterstitialUnit, ServiceTemplates.RewardedUnit, ServiceTemplates.RewardedUnit],
            new[] { AdsOperation.CreateBanner, AdsOperation.CreateInterstitial, AdsOperation.LoadRewarded, AdsOperation.LoadRewardedInterstitial }
                .Select(op => network.Calls.First(c => c.Operation == op).UnitId));
    }

    /// <summary>
    /// Initialise is not called, so one frame after creation the controller is still in its opening
    /// wait. The request has to end in the toast without a load being sent to a network that is not
    /// ready.
    /// </summary>
    [Fact]
    public void ARewardedRequestBeforeInitialisationShowsTheToastAndKeepsTheRewardId()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Ads.showRewardVideo("freecoin");
        host.Frames(1);

        Assert.Equal([NotAvailable], host.Toasts());
        Assert.Equal("", host.Ads.CurrentRewardID);
        Assert.Equal(0, host.Calls(AdsOperation.LoadRewarded));
        Assert.False(host.Ads.showInterstitial());
    }

    [Fact]
    public void ThreeRewardedRequestsWithinThreeSecondsShowThreeToastsAndStartOneLoad()
    {
        // Rewarded loads fail throughout, so no request can show a video and each one takes the
        // toast path.
        using var host = new AdsHost(AdsHost.Quick with { Failing = AdFormats.Rewarded });
        host.Initialise();
        int atStart = host.Calls(AdsOperation.LoadRewarded);

        // Requests fall at 0, 0.9 and 1.8 s and the loop ends at 2.7 s, still inside the
        // three-second guard opened by the first.
        for (int i = 0; i < 3; i++)
        {
            host.Ads.showRewardVideo("carreward");
            host.Run(0.9f);
        }
        Assert.Equal([NotAvailable, NotAvailable, NotAvailable], host.Toasts());
        Assert.Equal(atStart + 1, host.Calls(AdsOperation.LoadRewarded));
        // The load has already failed by now, yet the flag is still set: the guard is released by
        // time and not by the network's answer.
        Assert.True(host.Ads.rewwardLoading);

        // Brings the clock to 3.1 s after the first request, just past the guard, so the next
        // request may load again.
        host.Run(0.4f);
        host.Ads.showRewardVideo("carreward");
        Assert.Equal(atStart + 2, host.Calls(AdsOperation.LoadRewarded));
    }

    /// <summary>
    /// Consent 0 and 1 both give "0"; just -1 gives "1". An unanswered question is therefore
    /// treated like a yes in the request's extras.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "1")]
    [InlineData(1, "0")]
    public void EveryRequestAsksForNonPersonalisedAdvertsOnlyAfterARefusal(int consent, string npa)
    {
        using var host = new AdsHost(AdsHost.Quick, () => Settings.Set(SettingsKeys.AdPersonalised, consent));
        host.Initialise();

        // OfType drops the calls that carry no request, leaving the four loads made at start:
        // banner, interstitial, rewarded and rewarded interstitial.
        AdRequest[] requests = host.Simulated.Calls.Select(c => c.Request).OfType<AdRequest>().ToArray();
        Assert.Equal(4, requests.Length);
        Assert.All(requests, r =>
        {
            Assert.Equal(npa, r.Extras["npa"]);
            Assert.Equal("game", Assert.Single(r.Keywords));
        });
    }

    /// <summary>
    /// The height works out as follows: (1080 - 656) / 2 is 212 pixels, which at 2.625 pixels a
    /// unit is about 80.8, rounded to 81. A 1000-pixel screen counts as too narrow, which puts x at
    /// 0 and sets isMini. With nothing recorded, the host's 1920×1080 window gives the same place
    /// as the first case, so the warning is what tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 78, 81, false, false)]
    [InlineData(1000f, 1080f, 0, 81, true, false)]
    // Not recorded yet: a warning, and the window's size in its place.
    [InlineData(0f, 0f, 78, 81, false, true)]
    public void TheBannerIsCentredOnTheLeftOfTheRecordedScreen(float width, float height, int x, int y, bool mini, bool warned)
    {
        // The profile runs after the host has recorded 1920×1080, so these values replace it
        // before the controller exists.
        using var host = new AdsHost(AdsHost.Quick, () => (GarageController.ResWidth, GarageController.ResHeight) = (width, height));
        List<string> lines = host.LogLines();
        host.Initialise();

        var banner = (SimulatedBanner)host.Ads.bannerView!;
        // Sizes are in whole pixels while Position is in units: 300 × 250 units at 2.625 is 787.5
        // × 656.25, reported as 788 × 656.
        Assert.Equal((788f, 656f), (banner.GetWidthInPixels(), banner.GetHeightInPixels()));
        Assert.Equal((x, y), banner.Position);
        Assert.Equal(mini, host.Ads.isMini);
        Assert.False(banner.IsShown);
        string warning = "WARNING PROBELEME SCREEN SIZE !!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!!";
        Assert.Equal(warned, lines.Contains(warning));
    }

    /// <summary>
    /// Two rules meet here. A failed load sets refreshBanner, which gets the banner replaced even
    /// though it was never shown, and isMini blocks showing whichever banner is in place.
    /// </summary>
    [Fact]
    public void ABannerTooWideForTheScreenIsRebuiltAfterAFailureButNeverShown()
    {
        using var host = new AdsHost(AdsHost.Quick with { Failing = AdFormats.Banner }, () => GarageController.ResWidth = 1000f);
        List<string> lines = host.LogLines();
        host.Initialise();
        IBannerAd first = host.Ads.bannerView!;
        Assert.Contains(lines, l => l.StartsWith("Admob : No fill", StringComparison.Ordinal));
        Assert.True(host.Ads.refreshBanner);

        host.Ads.showAd();
        host.Ads.hideAd();
        // The failure is lifted before the final showAd, so a missing banner at the end can be
        // blamed on its width and not on an empty load.
        host.Simulated.Failing = AdFormats.None;
        host.Run(0.1f);
        host.Ads.showAd();
        host.Run(0.1f);

        Assert.NotSame(first, host.Ads.bannerView);
        Assert.True(host.Ads.isMini);
        Assert.Equal(0, host.Calls(AdsOperation.ShowBanner));
        Assert.Null(host.Simulated.VisibleBanner);
        Assert.False(host.Ads.BannerShown);
    }

    /// <summary>
    /// hideAd on a banner that was not shown must leave it alone; after a showing it destroys the
    /// old one and prepares a hidden replacement. Anyone holding a reference to bannerView has to
    /// read it again after hideAd.
    /// </summary>
    [Fact]
    public void HidingTheBannerRebuildsItOnlyAfterItWasShown()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        IBannerAd first = host.Ads.bannerView!;

        host.Ads.hideAd();
        Assert.Same(first, host.Ads.bannerView);

        host.Ads.showAd();
        host.Frames(1);
        Assert.Same(first, host.Simulated.VisibleBanner);
        Assert.True(host.Ads.BannerShown);
        host.Ads.hideAd();

        Assert.NotSame(first, host.Ads.bannerView);
        Assert.True(((SimulatedBanner)first).IsDestroyed);
        Assert.False(((SimulatedBanner)host.Ads.bannerView!).IsShown);
        Assert.False(host.Ads.BannerShown);
        // A single entry shows that the replaced banner left the network's list, so repeated show
        // and hide cycles don't pile up banners.
        Assert.Single(host.Simulated.Banners);
    }

    /// <summary>
    /// The second request arrives while the first video is still on screen. It can't show a video
    /// and gets the toast, but it still overwrites the pending id, so the running video pays out
    /// under the new one.
    /// </summary>
    [Fact]
    public void TheRewardCarriesTheIdOfTheLatestRequest()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        List<string> rewards = host.Rewards();

        host.Ads.showRewardVideo("freecoin");
        Assert.NotNull(host.Simulated.Showing);
        host.Ads.showRewardVideo(GameUiController.DoubleRewardId);
        // Just past the video's two seconds, when the reward is due.
        host.Run(2.1f);

        Assert.Equal([GameUiController.DoubleRewardId], rewards);
        Assert.Equal([NotAvailable], host.Toasts());
    }

    [Fact]
    public void ARewardedVideoClosedEarlyPaysNothingReportsTheCloseAndLoadsTheNext()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        List<string> rewards = host.Rewards();
        int closes = 0;
        host.Ads.OnRewardAdClosed += () => closes++;
        int loads = host.Calls(AdsOperation.LoadRewarded);

        host.Ads.showRewardVideo("freecoin");
        // Closes at 1.5 s of a two-second video. The further second then passes the two-second
        // mark, which would expose a reward paid late by a countdown still running.
        host.Run(1.5f);
        Assert.True(host.Press(SimulatedAdScreen.CloseButtonName));
        host.Run(1f);

        Assert.Empty(rewards);
        Assert.Equal(1, closes);
        Assert.Equal(loads + 1, host.Calls(AdsOperation.LoadRewarded));
        Assert.True(host.Ads.rewardVideo!.IsLoaded());
    }

    [Fact]
    public void AfterAnInterstitialClosesTheNextLoadsAtOnceAndTheCoverGoes()
    {
        // A one-second load leaves a visible gap between asking for the next interstitial and
        // having it; with instant loads the false readings below could not be seen.
        using var host = new AdsHost(AdsHost.Quick with { LoadSeconds = 1f });
        host.Initialise();
        Assert.True(host.Ads.isloadingInterstitial());

        Assert.True(host.Ads.showInterstitial());
        Assert.NotNull(host.Ads.LoadingCover);
        Assert.Equal(AdFormats.Interstitial, host.Simulated.Showing!.Format);
        int created = host.Calls(AdsOperation.CreateInterstitial);
        host.Frames(1);

        Assert.True(host.Press(SimulatedAdScreen.CloseButtonName));
        // Checked before another frame runs, so the replacement must be requested in the close
        // handling itself. The cover is allowed one more frame to go.
        Assert.Equal(created + 1, host.Calls(AdsOperation.CreateInterstitial));
        Assert.False(host.Ads.isloadingInterstitial());
        host.Frames(1);
        Assert.Null(host.Ads.LoadingCover);
        Assert.Null(GameObject.Find("LoadingAds"));

        host.Run(1.1f);
        Assert.True(host.Ads.isloadingInterstitial());
    }

    /// <summary>
    /// Stops the moment the interstitial object exists, with its one-second load still running. The
    /// show request gives up on that load, destroys the object and begins again, so an impatient
    /// caller pushes the advert further away.
    /// </summary>
    [Fact]
    public void AShowRequestWhileTheInterstitialLoadsReportsFailureAndStartsAFreshLoad()
    {
        using var host = new AdsHost(AdsHost.Quick with { LoadSeconds = 1f });
        Assert.True(host.RunUntil(() => host.Ads.interstitial is not null, 6f));
        IInterstitialAd loading = host.Ads.interstitial!;

        Assert.False(host.Ads.showInterstitial());

        Assert.NotSame(loading, host.Ads.interstitial);
        Assert.Equal(1, host.Calls(AdsOperation.DestroyInterstitial));
        Assert.Equal(2, host.Calls(AdsOperation.LoadInterstitial));
        Assert.Null(host.Ads.LoadingCover);
        host.Run(1.1f);
        Assert.True(host.Ads.isloadingInterstitial());
        // The abandoned object must not turn ready once its own second has passed.
        Assert.False(loading.IsLoaded());
    }

    [Fact]
    public void AnInterstitialThatFailsToLoadIsLoggedAndLoadedAgainAtTheNextShowRequest()
    {
        using var host = new AdsHost(AdsHost.Quick with { Failing = AdFormats.Interstitial });
        List<string> lines = host.LogLines();
        host.Initialise();

        Assert.Contains(lines, l => l.StartsWith("Admob Interstitiel Failed : No fill", StringComparison.Ordinal));
        Assert.False(host.Ads.showInterstitial());
        // One load from the start and one from the refused show request: a failed interstitial is
        // not retried until somebody asks to show it.
        Assert.Equal(2, host.Calls(AdsOperation.LoadInterstitial));
        host.Simulated.Failing = AdFormats.None;
        // Still refused although loads now succeed, because this request merely starts the load.
        // The advert is ready for the request after it.
        Assert.False(host.Ads.showInterstitial());
        host.Run(0.1f);
        Assert.True(host.Ads.showInterstitial());
    }

    [Fact]
    public void TheRewardedInterstitialPaysThroughItsCallbackWithTheLatestIdAndIsReplacedWhenItCloses()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        List<string> rewards = host.Rewards();
        // Kept for comparison: a rewarded interstitial is used once, and closing it destroys the
        // object and puts a newly loaded one in its place.
        IRewardedInterstitialAd first = host.Ads.rewardIntVideo!;

        host.Ads.showRewardIntVideo("carreward");
        Assert.Equal(AdFormats.RewardedInterstitial, host.Simulated.Showing!.Format);
        host.Run(2.1f);
        Assert.True(host.Press(SimulatedAdScreen.CloseButtonName));
        host.Run(0.1f);

        Assert.Equal(["carreward"], rewards);
        Assert.NotNull(host.Ads.rewardIntVideo);
        Assert.NotSame(first, host.Ads.rewardIntVideo);
        Assert.Equal(1, host.Calls(AdsOperation.DestroyRewardedInterstitial));
    }

    /// <summary>
    /// After a failed load rewardIntVideo is null, so callers must check it before use. Two
    /// requests in a row give two toasts but one load, which with the load at start makes two.
    /// </summary>
    [Fact]
    public void ARewardedInterstitialThatFailedToLoadShowsTheToastAndLoadsAtMostOnceInThreeSeconds()
    {
        using var host = new AdsHost(AdsHost.Quick with { Failing = AdFormats.RewardedInterstitial });
        host.Initialise();
        Assert.Null(host.Ads.rewardIntVideo);

        host.Ads.showRewardIntVideo("carreward");
        host.Ads.showRewardIntVideo("carreward");
        // Lifted before the engine runs again, so the one load those two requests led to can
        // succeed.
        host.Simulated.Failing = AdFormats.None;
        host.Run(0.1f);

        Assert.Equal([NotAvailable, NotAvailable], host.Toasts());
        Assert.Equal(2, host.Calls(AdsOperation.LoadRewardedInterstitial));
        Assert.NotNull(host.Ads.rewardIntVideo);
    }

    /// <summary>
    /// Android is claimed through the app services while no network is installed, so the controller
    /// takes its phone path and gets an error for each load. AdsInit still turns true, and the
    /// failures are written as ordinary lines, which keeps the error count at zero. This host has
    /// no simulated network, so host.Calls would throw here.
    /// </summary>
    [Fact]
    public void OnAPhoneWithoutAnAdsNetworkEveryLoadFailsAndSaysSo()
    {
        using var host = new AdsHost(network: null, profile: () =>
            GameEngine.Current.Services.Set(new AppServices(new AppServicesOptions { Platform = RuntimePlatform.Android }), owned: true));
        List<string> lines = host.LogLines();
        host.Initialise();

        Assert.True(host.Ads.AdsInit);
        Assert.Contains("Admob Interstitiel Failed : " + DesktopAdsNetwork.NoNetwork, lines);
        Assert.Contains("Admob : " + DesktopAdsNetwork.NoNetwork, lines);
        Assert.False(host.Ads.showInterstitial());
        host.Ads.showRewardVideo("freecoin");
        Assert.Equal([NotAvailable], host.Toasts());
        Assert.Null(host.Ads.rewardIntVideo);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheControllersDetailLinesAreWrittenOnlyInDebugMode(bool debug)
    {
        using var host = new AdsHost(AdsHost.Quick, () => Config.DEBUG = debug);
        List<string> lines = host.LogLines();
        host.Initialise();
        host.Ads.showAd();
        host.Ads.ShowMediationTestSuite();

        string[] detail = ["Admob : PA YES", "Admob : Request Banner", "Admob : Request Interstitial", "Admob : Request RewardVideo", "Admob : Init ADS OK", "Admob : Show Banner"];
        // Filtering keeps the order of the detail array, so this checks which lines were written
        // and not when.
        Assert.Equal(debug ? detail : [], detail.Where(lines.Contains));
        Assert.Contains("Enqueuing test suite", lines);
    }

    [Fact]
    public void ASecondServicesObjectRemovesItselfAndLeavesTheFirstInPlace()
    {
        using var host = new AdsHost(AdsHost.Quick);
        Skidvane.Services.ToastManager toasts = Config.myToast!;

        // Stands for a scene that creates the services again. The newcomer must go before it sets
        // up adverts, hence the single CreateRewarded call, and must not replace the shared
        // controller or toast manager on its way out.
        GameObject second = ServiceTemplates.ThirdParty.Instantiate();
        host.Frames(1);

        Assert.True(second.IsDestroyed);
        Assert.Same(host.Ads, AdmobController.Instance);
        Assert.Same(toasts, Config.myToast);
        Assert.Equal(1, host.Calls(AdsOperation.CreateRewarded));
    }

    [Fact]
    public void TheServicesObjectTakesItsAdvertsWithItWhenItGoes()
    {
        using var host = new AdsHost(AdsHost.Quick);
        host.Initialise();
        host.Ads.showAd();
        host.Frames(1);
        Assert.NotNull(host.Simulated.VisibleBanner);

        // The adverts live in the network and not under this object, so the controller has to
        // release them itself when it is destroyed.
        GameObject.Destroy(host.Services);
        host.Frames(1);

        Assert.Null(AdmobController.Instance);
        Assert.Empty(host.Simulated.Banners);
        Assert.Equal(1, host.Calls(AdsOperation.DestroyInterstitial));
        Assert.Equal(1, host.Calls(AdsOperation.DestroyRewardedInterstitial));
    }

    [Fact]
    public void TheSettingsOfTheServicesObjectNameOneUnitPerFormat()
    {
        using var host = new AdsHost(AdsHost.Quick);
        AdmobController ads = host.Ads;
        Assert.Equal("Vexaroo", ads.appName);
        // Distinct followed by the length filter gives 3 just when the ids differ from each other
        // and none is empty.
        Assert.Equal(3, new[] { ads.adBannerId, ads.adIntId, ads.adRewardVideo }.Distinct().Count(id => id.Length > 0));
        Assert.Equal(ads.adRewardVideo, ads.adRewardIntVideo);
        Assert.Equal(ImmutableArray<string>.Empty, ads.testDeviceIds);
        Assert.True(ads.loadInterstitialAtStart && ads.loadRewardAtStart && ads.loadRewardIntAtStart);
        Assert.False(ads.isAdMini());
    }
}
