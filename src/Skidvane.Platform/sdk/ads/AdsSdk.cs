namespace Skidvane.Platform;

/// <summary>
/// The ads network of the current engine: the desktop form (there is no network on the desktop) unless the host
/// installed another, such as the simulated one. The ads controller asks it which platform to act on.
/// </summary>
public static class AdsSdk
{
    public static IAdsNetwork Network =>
        GameEngine.Current.Services.Find<IAdsNetwork>() ?? GameEngine.Current.Services.GetOrAdd<IAdsNetwork>(static () => new DesktopAdsNetwork());

    /// <summary>Makes <paramref name="network"/> the current engine's ads network; install it before the ads controller is created.</summary>
    public static void Use(IAdsNetwork network) => GameEngine.Current.Services.Set(network);

    /// <summary>The platform the ads controller acts on: the one the network simulates, or the one the game runs on.</summary>
    public static RuntimePlatform Platform => Network.SimulatedPlatform ?? Application.Platform;

    /// <summary>Whether adverts are served there: only the phone platforms have an ads network.</summary>
    public static bool ServesAdverts(RuntimePlatform platform) => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
}
