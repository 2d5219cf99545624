using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Testing;

/// <summary>
/// The city as the game ships it, built headless by the game's own scene builder (scene 1 with scene 0 beside it in
/// the build list), with parts switched off or down through <see cref="CitySceneOptions"/>. A new profile gets the
/// first-run values the garage would give it. The player car is driven through <see cref="Devices"/> instead of the
/// keyboard. The city is loaded on creation; it starts (its components' first callbacks) with the first frame run.
/// </summary>
public class CityHarness : HeadlessHost
{
    /// <param name="scene">What the city is built with; everything the game ships when null.</param>
    /// <param name="host">How the host runs.</param>
    /// <param name="profile">Writes the profile the city starts from, in the harness's engine, after the first-run values and before the city is built.</param>
    public CityHarness(CitySceneOptions? scene = null, HeadlessOptions? host = null, Action? profile = null) : base(host)
    {
        FirstRun.InitialiseIfNeeded();
        profile?.Invoke();
        Scene = new CityScene(scene);
        Engine.Scenes.SetBuildList(new GarageScene(), Scene);
        Engine.Scenes.LoadScene(GameScenes.City);
        Car = Game.GameObject;
        Vehicle.ReadDevices = () => Devices;
    }

    private GameObject? _testPad;

    public CityScene Scene { get; }
    public CityPlan Layout => Scene.Layout ?? throw new InvalidOperationException("The city was not built.");

    public GameObject Car { get; }
    public GameControl Game => Registered<GameControl>();
    public CarAssistant Assistant => Car.GetComponent<CarAssistant>()!;
    public VehicleController Vehicle => Car.GetComponent<VehicleController>()!;
    public Rigidbody Body => Car.GetComponent<Rigidbody>()!;

    /// <summary>What the player's hands do on the coming frames.</summary>
    public DriverDevices Devices { get; set; }

    public GameUiController Hud => HudParts.Controller;
    public UIManager HudManager => HudParts.Manager;
    public GameObject HudRoot => HudParts.Root;
    public StatusGame Status => HudManager.Status;
    public CityTraffic Traffic => Scene.Traffic ?? throw new InvalidOperationException("The city was built without its traffic.");
    public TrafficControl TrafficManager => Traffic.Manager;
    public IReadOnlyList<RacePoint> Points => Scene.Missions;

    public int Coins
    {
        get
        {
            Enter();
            return Settings.Get(SettingsKeys.TotalCoin);
        }
    }

    public float Experience
    {
        get
        {
            Enter();
            return Settings.Get(SettingsKeys.XP);
        }
    }

    public RacePoint Point(int raceId) => Points.Single(p => p.RaceId == raceId);
    public RacePoint First(Mode mode) => Points.First(p => p.RacePointMode == mode);

    /// <summary>Puts the car on the ground at a point, facing a heading (degrees, 0 north) and moving forward at a speed.</summary>
    public void Place(Vector3 at, float yaw, float kmh = 0f)
    {
        Enter();
        Quaternion rotation = Rotation.Euler(0f, yaw, 0f);
        Body.IsKinematic = true;
        Car.Transform.SetPositionAndRotation(at + new Vector3(0f, 0.3f, 0f), rotation);
        Body.IsKinematic = false;
        Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The middle of the test pad: out over the open sea, high above it, clear of the island and all on it.</summary>
    public static readonly Vector3 TestPadCentre = new(1900f, 60f, 0f);

    /// <summary>
    /// Puts the car on a flat pad 600 m square at <see cref="TestPadCentre"/>, made on first use: for tests of how the
    /// car itself drives and slides, which need open, level ground that the city's streets do not offer.
    /// </summary>
    public void PlaceOnTestPad(float yaw = 0f, float kmh = 0f)
    {
        Enter();
        if (_testPad is null)
        {
            _testPad = new GameObject("TestPad");
            _testPad.Transform.Position = TestPadCentre - new Vector3(0f, 0.5f, 0f);
            _testPad.AddComponent(new BoxCollider { Size = new Vector3(600f, 1f, 600f) });
        }
        Place(TestPadCentre, yaw, kmh);
    }

    /// <summary>Holds the speed the game logic reads: the assistant's own physics step is switched off so it sees exactly this.</summary>
    public void HoldSpeed(float kmh)
    {
        Assistant.Enabled = false;
        Assistant.Speed = kmh;
    }

    private Hud HudParts => Scene.Hud ?? throw new InvalidOperationException("The city was built without its HUD.");

    private T Registered<T>() where T : Component
    {
        Enter();
        return SingleInstance.Of<T>() ?? throw new InvalidOperationException($"The city has no {typeof(T).Name}.");
    }
}
