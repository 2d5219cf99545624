using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// The shipped city with its traffic, the player car standing on a road at a fixed spawn point (moved there after
/// the city's first frame has placed it at its garage, so the traffic manager's volume follows it before the pool's
/// first reset). Frames are 0.02 s, one physics step each.
/// </summary>
public sealed class TrafficCity : CityHarness
{
    public const float Step = TimeState.FixedDeltaTime;

    public TrafficCity(int spawnPoint = 0, int poolSize = TrafficInstaller.PoolSize, int seed = 1234, bool packageTraffic = true)
        : base(new CitySceneOptions
        {
            PoolCars = poolSize,
            PackageCars = packageTraffic ? null : 0,
            Pedestrians = packageTraffic ? TrafficInstaller.PedestrianCount : 0,
            Missions = false,
        }, new HeadlessOptions { Seed = seed })
    {
        Frames(1);
        Transform spawn = Find(CityPlan.SpawnPointsParentName).Transform.GetChild(spawnPoint);
        TeleportPlayer(spawn.Position + Vec.Up * 0.3f, spawn.EulerAngles.Y);
    }

    public TrafficControl Manager => TrafficManager;
    public IEnumerable<TrafficCarControl> Pool => Manager.SpawnedTrafficCars.Select(t => t.GetComponent<TrafficCarControl>()!);

    /// <summary>Moves the player car (and so the manager's volume) at once, standing still.</summary>
    public void TeleportPlayer(Vector3 position, float yaw)
    {
        Enter();
        Body.IsKinematic = true;
        Car.Transform.SetPositionAndRotation(position, Rotation.Euler(0f, yaw, 0f));
        Body.IsKinematic = false;
    }

    /// <summary>An ordinary road: its waypoints in index order.</summary>
    public Transform[] Road(Func<Transform, bool> where) =>
        GameObject.Find(CityPlan.RoadsParentName)!.Transform.Children.First(r => r.GetChild(0).CompareTag(GameTags.Waypoint) && where(r)).Children.ToArray();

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

}
