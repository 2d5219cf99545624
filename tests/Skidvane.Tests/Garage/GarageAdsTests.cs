using Skidvane.Ads;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>The garage with the real ads controller the services object carries, on the simulated network.</summary>
public class GarageAdsTests
{
    [Fact]
    public void TheFreeCoinsVideoWatchedToItsEndPaysThroughTheAdsController()
    {
        var network = new SimulatedAdsOptions { InitialiseSeconds = 0f, LoadSeconds = 0.5f, RewardedSeconds = 3f };
        using var garage = new GarageHarness(profile: () => SimulatedAdsNetwork.Install(GameEngine.Current, network));
        // The splash shows the first interstitial once it loaded; the player closes it and is on the menu.
        Assert.True(garage.RunUntil(() => GameEngine.Current.Services.Find<SimulatedAdsNetwork>()!.Showing is not null, maxSeconds: 10f), "The splash showed no interstitial.");
        GameEngine.Current.Services.Find<SimulatedAdsNetwork>()!.Showing!.Close();
        Assert.True(garage.RunUntil(() => AdmobController.Instance?.rewardVideo?.IsLoaded() == true, maxSeconds: 10f), "The rewarded video never loaded.");
        Assert.Same(AdmobController.Instance, Partners.Optional<IGarageAds>());
        int coins = Settings.Get(SettingsKeys.TotalCoin);

        garage.Garage.FreeCoinButton();
        garage.Run(3.5f);

        Assert.Equal(coins + 5000, Settings.Get(SettingsKeys.TotalCoin));
    }
}
