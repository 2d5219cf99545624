using Skidvane.Ads;
using Skidvane.Content;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Services;
using Skidvane.Testing;

namespace Skidvane.Tests.Ads;

/// <summary>
/// The services object as the city creates it, on a headless host with a 1920×1080 window and (unless told
/// otherwise) the simulated ads network, without a city around it: for the ads controller's own rules.
/// </summary>
internal sealed class AdsHost : HeadlessHost
{
    /// <param name="network">The simulated network's options; null runs on the platform's own network (none on the desktop).</param>
    /// <param name="profile">Runs in the host's engine before the services object is created.</param>
    /// <param name="recordScreen">Records the window as the screen size, as the garage or the city's HUD would.</param>
    public AdsHost(SimulatedAdsOptions? network = null, Action? profile = null, bool recordScreen = true)
        : base(new HeadlessOptions { WindowWidth = 1920, WindowHeight = 1080 })
    {
        Enter();
        if (network is not null) Network = SimulatedAdsNetwork.Install(Engine, network);
        if (recordScreen) (GarageController.ResWidth, GarageController.ResHeight) = (1920f, 1080f);
        profile?.Invoke();
        Services = ServiceTemplates.ThirdParty.Instantiate();
        Ads = AdmobController.Instance ?? throw new InvalidOperationException("The services object carries no ads controller.");
        Frames(1);
    }

    /// <summary>Loads take no time unless a test says otherwise, so that only the controller's own waits count.</summary>
    public static SimulatedAdsOptions Quick => new() { InitialiseSeconds = 0f, LoadSeconds = 0f, RewardedSeconds = 2f };

    public SimulatedAdsNetwork? Network { get; }
    public GameObject Services { get; }
    public AdmobController Ads { get; }

    public SimulatedAdsNetwork Simulated => Network ?? throw new InvalidOperationException("This host runs without the simulated network.");

    /// <summary>Runs until the controller is initialised and the loads it starts with are answered.</summary>
    public void Initialise()
    {
        Assert.True(RunUntil(() => Ads.AdsInit, 6f), "The ads controller did not initialise.");
        Run(0.1f + (Network?.Options.LoadSeconds ?? 0f));
    }

    public int Calls(AdsOperation operation) => Simulated.CallCount(operation);

    /// <summary>The toasts on screen, newest last.</summary>
    public string[] Toasts()
    {
        Enter();
        return GameObject.FindObjectsOfType<Toast>().Select(t => t.toastText!.Content).ToArray();
    }

    /// <summary>The log lines written from now on.</summary>
    public List<string> LogLines()
    {
        Enter();
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        return lines;
    }

    /// <summary>The rewards the controller reports from now on.</summary>
    public List<string> Rewards()
    {
        var rewards = new List<string>();
        Ads.OnRewardAdRewarded += rewards.Add;
        return rewards;
    }
}
