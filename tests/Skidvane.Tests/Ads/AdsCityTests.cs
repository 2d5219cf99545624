/*
 * Plays the adverts through the real city and its HUD buttons, checking coins, the game's clock
 * and the counter that paces interstitials. The simulated network is installed from the profile
 * seed, before the HUD creates the services object, and the last test leaves it out to take the
 * desktop path. WinSprint brings a city to its result panel, from which a test watches the video,
 * closes it early, continues or leaves the scene. Config.nbMissionJouer carries the pacing from
 * one Continue to the next, so the order of presses within a test matters.
 */
using Skidvane.Ads;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Tests.Missions;

namespace Skidvane.Tests.Ads;

/// <summary>
/// The adverts of the shipped city, from the services object its HUD creates: the result panel's double reward, the
/// paced interstitial after a mission's Continue, the banner of the mission intro, a reward that comes after the city
/// was left, and the same buttons on the desktop, where there is no ads network.
/// </summary>
public sealed class AdsCityTests
{
    private const int Reward = 1000;
    private const string NotAvailable = "Rewarded video <color=red>not yet available</color>";
    /// <summary>
    /// The three-second video sets the waits below: 3.1 s reaches the reward and 2 s falls short of
    /// it. Loads take half a second, so they are long finished by the time a sprint is won.
    /// </summary>
    private static readonly SimulatedAdsOptions Network = new() { InitialiseSeconds = 0f, LoadSeconds = 0.5f, RewardedSeconds = 3f };

    private static MissionCity SimulatedCity(SimulatedAdsOptions? network = null) =>
        new(seedProfile: () => SimulatedAdsNetwork.Install(GameEngine.Current, network ?? Network), services: true);

    private static SimulatedAdsNetwork NetworkOf(MissionCity city) => (SimulatedAdsNetwork)AdsSdk.Network;

    /// <summary>Wins the first sprint and waits until its result panel can be left.</summary>
    private static void WinSprint(MissionCity city)
    {
        // The reward is overwritten before the run starts, so the sums below don't depend on the
        // city's own data.
        RacePoint point = city.First(Mode.Sprint);
        point.Reward = Reward;
        point.TargetValue = 60f;
        city.StartRun(point);
        while (!point.FinishRace) city.PassCheckpoint(point);
        // Gives the result panel time to open; the two assertions then make sure a test starts
        // from a paid mission and not from a half-finished one.
        city.Run(4.1f);
        Assert.True(city.Hud.FinalPanel!.ActiveSelf);
        Assert.Equal(MissionCity.StartCoins + Reward, MissionCity.Coins);
    }

    private static string[] Toasts() => GameObject.FindObjectsOfType<Toast>().Select(t => t.toastText!.Content).ToArray();

    private static void Press(MissionCity city, string button)
    {
        Assert.True(city.Press(button), $"No active button '{button}'.");
        // One frame lets the press take effect before the caller looks at the result.
        city.Frames(1);
    }

    [Fact]
    public void WatchingTheDoubleRewardToItsEndPaysTheMissionAgainAndTheNextContinueShowsNoInterstitial()
    {
        using var city = SimulatedCity();
        SimulatedAdsNetwork network = NetworkOf(city);
        WinSprint(city);
        AdmobController ads = AdmobController.Instance!;
        // Both formats must be ready first, otherwise the missing interstitial after Continue
        // could simply mean that none had loaded.
        Assert.True(ads.rewardVideo!.IsLoaded() && ads.isloadingInterstitial());

        Press(city, nameof(GameUiController.OnClick_WatchVideo));
        Assert.Equal(AdFormats.Rewarded, network.Showing!.Format);
        Assert.Equal(0f, Time.TimeScale);
        city.Run(3.1f);

        // The start coins plus 1000 for the mission and 1000 for the video. Experience stays at
        // 1000, because the video doubles the coins alone.
        Assert.Equal(MissionCity.StartCoins + 2 * Reward, MissionCity.Coins);
        Assert.Equal(Reward, MissionCity.Experience);
        Assert.False(city.Hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal("3,000", city.Hud.TotalCoinTextInGame!.Content);
        Assert.Contains("You have got <color=orange>1000</color> bonus Coins!", Toasts());

        Press(city, SimulatedAdScreen.CloseButtonName);
        Assert.Equal(1f, Time.TimeScale);
        city.Run(1f);
        Press(city, nameof(GameUiController.RaceFinishContinueButton));
        Assert.Null(network.Showing);
        // The skipped Continue leaves the counter at 0, so the interstitial's turn is postponed
        // and not used up.
        Assert.Equal(0, Config.nbMissionJouer);
        Assert.Equal(new AdsSnapshot(true, true, true, false, GameUiController.DoubleRewardId), AdsState.Read());

        // The opportunity the video skipped comes at the next mission's Continue.
        city.Hud.RaceFinishContinueButton();
        Assert.Equal(AdFormats.Interstitial, network.Showing!.Format);
        Assert.Equal(1, Config.nbMissionJouer);
    }

    [Fact]
    public void ClosingTheDoubleRewardVideoBeforeItsEndPaysNothing()
    {
        using var city = SimulatedCity();
        WinSprint(city);

        Press(city, nameof(GameUiController.OnClick_WatchVideo));
        // Closes at 2 s of 3 and then runs four more, well beyond the moment the reward would have
        // come. The offer stays on the panel and another video is loaded, so the player can try
        // again.
        city.Run(2f);
        Press(city, SimulatedAdScreen.CloseButtonName);
        city.Run(4f);

        Assert.Equal(MissionCity.StartCoins + Reward, MissionCity.Coins);
        Assert.True(city.Hud.DoubleRewardGO!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(AdmobController.Instance!.rewardVideo!.IsLoaded());
    }

    /// <summary>
    /// An even counter means an interstitial is due. At 0 it shows and the counter becomes 1; at 1
    /// none is due and it becomes 2; at 2 one is due but still loading, so the counter stays at 2;
    /// after the wait it shows and becomes 3.
    /// </summary>
    [Fact]
    public void ContinuesShowAnInterstitialAtEveryOtherCountAndRetryOneThatWasNotReady()
    {
        using var city = SimulatedCity(Network with { LoadSeconds = 1f });
        SimulatedAdsNetwork network = NetworkOf(city);
        Assert.True(city.RunUntil(() => AdmobController.Instance!.isloadingInterstitial(), 8f));

        // (shown, counter after) for continues at 0 s, at once, at once, and 1.1 s later.
        var seen = new List<(bool, int)>();
        // The last wait outlasts the one-second load even if the third Continue was what started
        // it.
        foreach (float wait in new[] { 0f, 0f, 0f, 1.1f })
        {
            city.Run(wait);
            city.Hud.RaceFinishContinueButton();
            bool shown = network.Showing is not null;
            seen.Add((shown, Config.nbMissionJouer));
            // Closing at once starts the next load, and leaves Showing empty so that the next
            // round isn't counted as shown by mistake.
            if (shown) network.Showing!.Close();
        }

        Assert.Equal([(true, 1), (false, 2), (false, 2), (true, 3)], seen);
    }

    [Fact]
    public void TheBannerShowsBesideTheMissionIntroAndIsRebuiltWhenTheRaceStarts()
    {
        using var city = SimulatedCity();
        SimulatedAdsNetwork network = NetworkOf(city);
        Assert.True(city.RunUntil(() => AdmobController.Instance!.AdsInit, 8f));
        // The first loads begin around AdsInit and take half a second, so the banner needs this
        // second before it can show.
        city.Run(1f);
        RacePoint point = city.First(Mode.Sprint);

        city.Accept(point);
        city.Frames(1);
        SimulatedBanner banner = network.VisibleBanner!;
        Assert.True(AdmobController.Instance!.BannerShown);
        Rect drawn = GameObject.Find("ThirdParty/SimulatedBanner/SimulatedBannerCanvas/Banner")!.GetComponent<RectTransform>()!.GetScreenRect();
        Rect ready = city.Hud.RaceReadyPanel!.GetComponent<RectTransform>()!.GetScreenRect();
        // The banner must end to the left of the ready panel, or it would cover part of the
        // mission intro.
        Assert.True(drawn.XMax < ready.X, $"The banner {drawn} runs into the ready panel {ready}.");

        city.Run(4.1f);
        Press(city, nameof(GameUiController.RaceReadyButton));

        // Starting the race hides the banner, and hiding one that was shown replaces it, so a
        // different, hidden banner is now waiting.
        Assert.Null(network.VisibleBanner);
        Assert.True(banner.IsDestroyed);
        Assert.NotSame(banner, AdmobController.Instance.bannerView);
        Assert.False(AdmobController.Instance.BannerShown);
    }

    [Fact]
    public void ARewardThatArrivesAfterTheCityWasLeftPaysNothingAndBreaksNothing()
    {
        using var city = SimulatedCity();
        WinSprint(city);
        AdmobController ads = AdmobController.Instance!;
        Press(city, nameof(GameUiController.OnClick_WatchVideo));

        // Leaves the city while the video is running, so the reward arrives when the HUD that
        // would pay it is gone. The controller sits in the persistent scene and outlives the
        // change, as does the advert's close button.
        city.Engine.Scenes.LoadScene(GameScenes.Garage);
        city.Run(3.1f);
        Press(city, SimulatedAdScreen.CloseButtonName);
        city.Run(1f);

        Assert.Equal(MissionCity.StartCoins + Reward, MissionCity.Coins);
        Assert.Same(ads, AdmobController.Instance);
        Assert.Same(city.Engine.Scenes.Persistent, ads.GameObject.Scene);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(city.Engine.Log.Errors);
    }

    [Fact]
    public void AHudSwitchedOffAndOnAgainIsPaidOnceForADoubleReward()
    {
        using var city = SimulatedCity();
        Assert.True(city.RunUntil(() => AdmobController.Instance!.rewardVideo!.IsLoaded(), 8f));
        city.Hud.CurrentCashPrice = 300;
        // Switching the HUD off and on is where a reward listener could be added twice. One
        // listener pays 300 and two would pay 600, so the final sum tells them apart.
        city.HudRoot.SetActive(false);
        city.HudRoot.SetActive(true);

        AdmobController.Instance!.showRewardVideo(GameUiController.DoubleRewardId);
        city.Run(3.1f);

        Assert.Equal(MissionCity.StartCoins + 300, MissionCity.Coins);
    }

    [Fact]
    public void WithoutAnAdsNetworkTheAdvertButtonsChangeNothingButAToast()
    {
        // No network is seeded, so this is the city as the desktop runs it.
        using var city = new MissionCity(services: true);
        WinSprint(city);

        Press(city, nameof(GameUiController.OnClick_WatchVideo));
        Assert.Equal([NotAvailable], Toasts());
        city.Run(5f);
        Assert.Equal(MissionCity.StartCoins + Reward, MissionCity.Coins);
        Assert.True(city.Hud.DoubleRewardGO!.ActiveSelf);

        Press(city, nameof(GameUiController.RaceFinishContinueButton));
        city.Hud.RaceFinishContinueButton();
        // Two Continues passed without an interstitial to show, so the counter has not moved from
        // 0.
        Assert.Equal(0, Config.nbMissionJouer);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new AdsSnapshot(false, false, false, false, null), AdsState.Read());
        Assert.Empty(city.Engine.Log.Errors);
    }
}
