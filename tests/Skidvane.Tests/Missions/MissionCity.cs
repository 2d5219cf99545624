using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Missions;

/// <summary>
/// The city the game builds with its missions, HUD, chase and police (or without the last two when asked), an
/// empty traffic pool (missions meet no traffic here), an
/// in-memory profile with 1000 coins (or a given store as it is), frames of one physics step each in a window of the
/// 1920×1080 reference size; its first frame is run.
/// </summary>
internal sealed class MissionCity : CityHarness
{
    public const float Step = TimeState.FixedDeltaTime;
    public const int StartCoins = 1000;

    /// <param name="services">Whether the city creates the services object (the ads controller and the toasts).</param>
    /// <param name="pursuit">Whether the city has its chase and police.</param>
    public MissionCity(SettingsStore? store = null, Action? seedProfile = null, bool services = false, bool pursuit = true)
        : base(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Services = services, Pursuit = pursuit },
            new HeadlessOptions { Store = store, WindowWidth = 1920, WindowHeight = 1080 },
            () =>
            {
                if (store is null) Settings.Set(SettingsKeys.TotalCoin, StartCoins);
                seedProfile?.Invoke();
            })
    {
        Frames(1);
    }

    public static new int Coins => Settings.Get(SettingsKeys.TotalCoin);
    public static new float Experience => Settings.Get(SettingsKeys.XP);

    /// <summary>Parks the car in the point's zone until the ready panel is up.</summary>
    public void Accept(RacePoint point)
    {
        Place(point.Transform.Position, point.Transform.EulerAngles.Y);
        for (int i = 0; i < 200 && !point.RaceAccept; i++) Frames(1);
        Assert.True(point.RaceAccept, $"Mission {point.RaceId} was not accepted.");
    }

    /// <summary>Accepts the point, presses Ready once its overlay freed the button, and runs the 4 s to the run phase.</summary>
    public void StartRun(RacePoint point)
    {
        Accept(point);
        Run(4.1f);
        Assert.True(Ui.PressButton(nameof(GameUiController.RaceReadyButton)), "The Ready button could not be pressed.");
        Run(4.02f);
        Assert.Equal("Running", point.StateName);
    }

    /// <summary>Passes the checkpoint the point waits for, as the car's controller reports it.</summary>
    public void PassCheckpoint(RacePoint point)
    {
        GameObject gate = point.CheckPoints[point.CurrentCheckPoint];
        Body.IsKinematic = true;
        Car.Transform.Position = gate.Transform.Position + new Vector3(0f, 0.5f, -30f);
        Frames(1);
        Car.Transform.Position = gate.Transform.Position + new Vector3(0f, 0.5f, 0f);
        Frames(1);
        Body.IsKinematic = false;
    }
}
