using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Tests.Core;

namespace Skidvane.Tests.Missions;

/// <summary>
/// The city the game builds, with the player car from its template, the HUD from its builder and the mission points
/// from their data; an in-memory profile (or a given store) and frames of one physics step each.
/// </summary>
internal sealed class MissionCity : IDisposable
{
    public const float Step = TimeState.FixedDeltaTime;
    public const int StartCoins = 1000;

    private readonly SettingsStore _store;
    private readonly bool _ownsStore;

    public MissionCity(SettingsStore? store = null, Action? seedProfile = null)
    {
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Config.ResetToLaunchValues();
        GroundFrictions.Reset();
        CameraRigInput.Provider = null;
        _ownsStore = store is null;
        _store = store ?? SettingsStore.InMemory();
        Settings.Use(_store);
        if (_ownsStore) Settings.SetInt(SettingsKeys.TotalCoin, StartCoins);
        seedProfile?.Invoke();

        Engine = new GameEngine();
        Engine.AddSystem(new InputSystem());
        Ui = Engine.AddSystem(new UiSystem());
        Engine.AddSystem(new AudioSystem());
        Physics = Engine.AddSystem(new PhysicsSystem());
        Builder = new CityBuilder();
        Engine.Scenes.SetBuildList(new EmptyScene(GameScenes.GarageName), Builder);
        Engine.Scenes.LoadScene(GameScenes.City);

        Transform garages = GameObject.Find(CityLayout.GarageParentName)!.Transform;
        foreach (Transform entrance in garages.Children) GaragePoint.Attach(entrance.GameObject);
        Car = PlayerCarTemplate.Create().Instantiate();
        Game = Car.GetComponent<GameControl>()!;
        Assistant = Car.GetComponent<CarAssistant>()!;
        Vehicle = Car.GetComponent<VehicleController>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        Vehicle.ReadDevices = () => Devices;
        Game.GarageParent = garages;
        Game.PlayerSpawnPosList = GameObject.Find(CityLayout.SpawnPointsParentName)!.Transform.Children.ToArray();
        Hud = HudBuilder.Build(new HudOptions { PlayerCar = Car.Transform, ThirdParty = null });
        Points = MissionContent.Install(Builder.Layout!, GameObject.Find(CityLayout.RacePointParentName)!.Transform, Game, Hud.Controller);
        Engine.Frame(Step);
    }

    public GameEngine Engine { get; }
    public UiSystem Ui { get; }
    public PhysicsSystem Physics { get; }
    public CityBuilder Builder { get; }
    public CityLayout Layout => Builder.Layout!;
    public GameObject Car { get; }
    public GameControl Game { get; }
    public CarAssistant Assistant { get; }
    public VehicleController Vehicle { get; }
    public Rigidbody Body { get; }
    public Skidvane.Content.Hud Hud { get; }
    public GameUiController Ui0 => Hud.Controller;
    public List<RacePoint> Points { get; }
    public DriverDevices Devices { get; set; }

    public static int Coins => Settings.GetInt(SettingsKeys.TotalCoin);
    public static float Experience => Settings.GetFloat(SettingsKeys.XP);
    public StatusGame Status => Hud.Manager.Status;

    public RacePoint Point(int raceId) => Points.Single(p => p.RaceId == raceId);
    public RacePoint First(Mode mode) => Points.First(p => p.RacePointMode == mode);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.Frame(Step);
    }

    public void Run(float seconds) => Frames((int)MathF.Round(seconds / Step));

    /// <summary>Places the car standing still on the ground at a point, facing a heading.</summary>
    public void Place(Vector3 at, float yaw, float kmh = 0f)
    {
        Body.IsKinematic = true;
        Car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.3f, 0f), Rotation.Euler(0f, yaw, 0f));
        Body.IsKinematic = false;
        Quaternion rotation = Rotation.Euler(0f, yaw, 0f);
        Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Holds the speed the game logic reads; the assistant's own physics step is switched off.</summary>
    public void HoldSpeed(float kmh)
    {
        Assistant.Enabled = false;
        Assistant.Speed = kmh;
    }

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

    public void Dispose()
    {
        // The single instances of this city go with it, so no later test finds them registered.
        GameObject.DestroyImmediate(Hud.Root);
        GameObject.DestroyImmediate(Car);
        Settings.Use(null);
        if (_ownsStore) _store.Dispose();
        Config.ResetToLaunchValues();
        CameraRigInput.Provider = null;
    }
}
