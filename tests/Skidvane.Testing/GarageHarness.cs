using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>A wall clock that stands where a test puts it, for the garage's time locks.</summary>
public sealed class ManualClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// Stands in for the ads controller: it records what the garage asks, shows an interstitial only when one is
/// <see cref="InterstitialReady"/>, and pays a reward when the test says the player watched the video.
/// </summary>
public sealed class StandInAds : IGarageAds
{
    public event Action<string>? OnRewardAdRewarded;

    public bool FirstInt { get; set; }
    public bool InterstitialReady { get; set; }
    public List<string> RewardRequests { get; } = new();
    public int InterstitialRequests { get; private set; }
    public int InterstitialsShown { get; private set; }

    public void showRewardVideo(string rewardID) => RewardRequests.Add(rewardID);

    public bool showInterstitial()
    {
        InterstitialRequests++;
        if (InterstitialReady) InterstitialsShown++;
        return InterstitialReady;
    }

    /// <summary>The player watched the video to its end: the reward event goes out with this id.</summary>
    public void Reward(string rewardId) => OnRewardAdRewarded?.Invoke(rewardId);

    /// <summary>Whether any handler still listens for rewards.</summary>
    public bool HasListeners => OnRewardAdRewarded is not null;
}

/// <summary>
/// The garage as the game ships it, built headless by its own scene builder (scene 0, with the city beside it in the
/// build list), on a wall clock the test sets, with the ads controller stood in for when asked. The garage starts
/// (and seeds a new profile) with the first frame; a profile action runs on a seeded profile before that.
/// </summary>
public class GarageHarness : HeadlessHost
{
    public static readonly DateTimeOffset FirstLaunch = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <param name="profile">Writes the profile the garage starts from, after the first-run values; a fresh store when null.</param>
    /// <param name="ads">Registers a stand-in ads controller; without one the garage runs as on the desktop, with no adverts.</param>
    /// <param name="host">How the host runs.</param>
    /// <param name="consented">
    /// The player agreed to adverts at an earlier launch, so the menu opens on its main menu after a one-frame
    /// splash; false leaves the store without the consent, and the menu asks for it first.
    /// </param>
    public GarageHarness(Action? profile = null, bool ads = false, HeadlessOptions? host = null, bool consented = true) : base(host)
    {
        Engine.Services.Set<TimeProvider>(Clock);
        if (consented) Settings.Set(SettingsKeys.AdPersonalised, 1);
        if (ads) Engine.Services.Set<IGarageAds>(Ads);
        if (profile is not null)
        {
            FirstRun.InitialiseIfNeeded();
            profile();
        }
        Engine.Scenes.SetBuildList(new GarageScene(), new CityScene(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Services = false }));
        Engine.Scenes.LoadScene(GameScenes.Garage);
    }

    public ManualClock Clock { get; } = new(FirstLaunch);
    public StandInAds Ads { get; } = new();

    public GarageController Garage => Registered<GarageController>();
    public CarAndUpgrades Models => Registered<CarAndUpgrades>();

    /// <summary>Puts the first launch at <see cref="FirstLaunch"/>, as a profile action: the garage then counts its locks from there.</summary>
    public static void FirstLaunchAtStart() =>
        Settings.Set(SettingsKeys.SecFirstLaunch, (FirstLaunch - GarageClock.Epoch).TotalSeconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Runs until the camera has come to rest at the car shop's view, where it may be orbited.</summary>
    public void SettleAtShop()
    {
        if (!RunUntil(() => Garage.CanRotateCam, maxSeconds: 6f)) throw new InvalidOperationException("The camera did not arrive at the car shop's view.");
    }

    /// <summary>The catalogue index of the first car whose definition matches.</summary>
    public static int CarWhere(Func<CarDefinition, bool> match) => CarCatalogue.Shipped.Cars.IndexOf(CarCatalogue.Shipped.Cars.First(match));

    /// <summary>Browses right until the car on the stand is <paramref name="car"/>.</summary>
    public void BrowseTo(int car)
    {
        for (int i = 0; i < CarCatalogue.Shipped.Count && Garage.SelectedCarCode != car; i++) Garage.CarChange(Left: false);
        if (Garage.SelectedCarCode != car) throw new InvalidOperationException($"Browsing never reached car {car}.");
    }

    private T Registered<T>() where T : Component
    {
        Enter();
        return SingleInstance.Of<T>() ?? throw new InvalidOperationException($"The garage has no {typeof(T).Name}.");
    }
}
