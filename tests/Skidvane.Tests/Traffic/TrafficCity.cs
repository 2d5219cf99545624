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

    public TrafficCity(int spawnPoint = 0, int poolSize = TrafficSetup.PoolSize, int seed = 1234, bool packageTraffic = true)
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
        Vehicle = Car.GetComponent<VehicleController>()!;
        Vehicle.ReadDevices = () => Devices;
        Assistant = Car.GetComponent<CarAssistant>()!;
        Body = Car.GetComponent<Rigidbody>()!;
        Car.Transform.SetPositionAndRotation(spawn.Position + Vec.Up * 0.3f, spawn.Rotation);
        Traffic = TrafficSetup.Install(Layout, GameObject.Find(CityLayout.RootName)!.Transform, Car.Transform, poolSize);
        if (!packageTraffic)
        {
            Traffic.Spawner.CarCount = 0;
            Traffic.Crowd.Count = 0;
        }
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

    /// <summary>The two lane points of a waypoint for a way of travel: right of the waypoint's forward, or of its back.</summary>
    public static IEnumerable<Vector3> LanePoints(Transform waypoint, bool opposite)
    {
        Vector3 right = Vec.Flat(opposite ? -waypoint.Right : waypoint.Right);
        foreach (float offset in TrafficNetworks.LaneOffsets) yield return waypoint.Position + right * offset;
    }

    /// <summary>Sets a car on a road toward waypoint <paramref name="index"/>, standing <paramref name="before"/> metres short of it on its lane.</summary>
    public static void Drive(TrafficCarControl car, Transform[] road, int index, int lane, bool opposite, float before)
    {
        car.Target = road[index];
        car.CurrentWayPoint = index;
        car.CurrentWaypointParentChildCount = road.Length - 1;
        car.OppositeWay = opposite;
        car.CurrentLine = lane;
        car.LineOffset = TrafficNetworks.LaneOffsets[lane];
        car.ComeFromConnector = false;
        car.ComeFromSpawner = false;
        car.GasPressed = 1;
        Transform target = road[index];
        Vector3 forward = Vec.Flat(opposite ? -target.Forward : target.Forward);
        Vector3 lanePoint = LanePoints(target, opposite).ElementAt(lane);
        float along = MathF.Sqrt(MathF.Max(0f, before * before - car.LineOffset * car.LineOffset));
        Teleport(car.Transform, lanePoint - forward * along, Rotation.LookRotation(forward));
    }

    public static void Teleport(Transform car, Vector3 position, System.Numerics.Quaternion rotation)
    {
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        car.SetPositionAndRotation(position, rotation);
        body.IsKinematic = false;
    }

    public void Dispose() => Physics.Dispose();
}
