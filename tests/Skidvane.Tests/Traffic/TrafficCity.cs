using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Tests.Core;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// The shipped city built headless with physics, the player car standing on a road at a spawn point, and the
/// traffic installed around it. Frames are 0.02 s, one physics step each.
/// </summary>
public sealed class TrafficCity : IDisposable
{
    public const float Step = TimeState.FixedDeltaTime;

    public TrafficCity(int spawnPoint = 0, int poolSize = TrafficSetup.PoolSize, int seed = 1234)
    {
        Rng.Seed(seed);
        Config.ResetToLaunchValues();
        GroundFrictions.Reset();
        Settings.Use(SettingsStore.InMemory());
        Engine = new GameEngine();
        Physics = Engine.AddSystem(new PhysicsSystem());
        Builder = new CityBuilder();
        Engine.Scenes.SetBuildList(new EmptyScene(GameScenes.GarageName), Builder);
        Engine.Scenes.LoadScene(GameScenes.City);

        Transform spawn = GameObject.Find(CityLayout.SpawnPointsParentName)!.Transform.GetChild(spawnPoint);
        Car = PlayerCarTemplate.Create().Instantiate();
        Car.GetComponent<GameControl>()!.Enabled = false; // no garage placement: the car starts where the test puts it
        Vehicle = Car.GetComponent<VehicleController>()!;
        Vehicle.ReadDevices = () => Devices;
        Assistant = Car.GetComponent<CarAssistant>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        Car.Transform.SetPositionAndRotation(spawn.Position + Vec.Up * 0.3f, spawn.Rotation);
        Traffic = TrafficSetup.Install(Layout, Car.Transform, poolSize);
    }

    public GameEngine Engine { get; }
    public PhysicsSystem Physics { get; }
    public CityBuilder Builder { get; }
    public CityLayout Layout => Builder.Layout!;
    public GameObject Car { get; }
    public VehicleController Vehicle { get; }
    public CarAssistant Assistant { get; }
    public Rigidbody Body { get; }
    public TrafficSetup Traffic { get; }
    public DriverDevices Devices { get; set; }

    public TrafficControl Manager => Traffic.Manager;
    public IEnumerable<TrafficCarControl> Pool => Manager.SpawnedTrafficCars.Select(t => t.GetComponent<TrafficCarControl>()!);

    public void Run(float seconds)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) Engine.Frame(Step);
    }

    /// <summary>Moves the player car (and so the manager's volume) at once, standing still.</summary>
    public void TeleportPlayer(Vector3 position, float yaw)
    {
        Body.IsKinematic = true;
        Car.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        Body.IsKinematic = false;
    }

    /// <summary>An ordinary road: its waypoints in index order.</summary>
    public Transform[] Road(Func<Transform, bool> where) =>
        GameObject.Find(CityLayout.RoadsParentName)!.Transform.Children.First(r => r.GetChild(0).CompareTag(GameTags.Waypoint) && where(r)).Children.ToArray();

    public void Dispose() => Physics.Dispose();
}
