using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>The traffic of a city: its manager with the pool, the traffic package's spawner and the pedestrians.</summary>
public sealed record CityTraffic(TrafficControl Manager, TrafficSpawner Spawner, PedestrianCrowd Crowd);

/// <summary>
/// Puts the traffic into a built city around the player car: the traffic manager on its large volume carried with
/// the car, the pool of traffic cars under "TrafficCarsContainer", the player's turn at junctions, the traffic
/// package's spawner with its lanes, and the pedestrians on the pavements.
/// </summary>
public static class TrafficInstaller
{
    public const int PoolSize = 24;
    public const int PackageCarCount = 12;
    public const int PedestrianCount = 30;

    /// <summary>The manager's volume: the waypoints the pool is recycled onto lie within it.</summary>
    public static readonly Vector3 VolumeSize = new(300f, 80f, 300f);

    /// <summary>
    /// Installs the traffic into the island under <paramref name="city"/> (the island's root object); works while the
    /// scene is still being built, since the island's parts are found under its root rather than by a scene search.
    /// </summary>
    public static CityTraffic Install(CityPlan layout, Transform city, Transform player, int poolSize = PoolSize)
    {
        if (GameEngine.Current.Services.Find<PhysicsSystem>() is { } physics) TrafficLayers.Apply(physics);
        Transform container = city.Find(CityPlan.TrafficCarsContainerName) ?? new GameObject(CityPlan.TrafficCarsContainerName, city).Transform;
        Transform roads = city.Find(CityPlan.RoadsParentName) ?? throw new InvalidOperationException("The city has no roads to drive.");

        var volume = new GameObject("TrafficControl") { Layer = GameLayers.TrafficManagerVolume };
        volume.Transform.Position = player.Position;
        volume.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        volume.AddComponent(new BoxCollider { Size = VolumeSize, IsTrigger = true });
        volume.AddComponent(new CarriedVolume { Target = player });
        var manager = volume.AddComponent(new TrafficControl
        {
            AllTrafficCarsParent = container.GameObject,
            Player = player,
            SpawnedTrafficCars = BuildPool(container, roads, poolSize),
        });

        // The traffic of other roads waits at a junction for the player as for one another.
        player.GameObject.AddComponent(new PlayerRightOfWay { Junctions = JunctionsOf(roads) });

        // Buildings and the ground hide what stands behind them, so traffic may appear round a corner ahead.
        int occluders = 1 << GameLayers.World;
        var spawner = new GameObject("TrafficSpawner").AddComponent(new TrafficSpawner
        {
            Network = TrafficNetworks.Lanes(roads),
            CarTemplates = PackageTemplates(),
            Player = player,
            CarsParent = new GameObject("PackageTraffic").Transform,
            CarCount = PackageCarCount,
            BlockingLayers = GameLayers.CarMask,
            Placement = { OccluderLayers = occluders },
        });
        var crowd = new GameObject("Pedestrians").AddComponent(new PedestrianCrowd
        {
            Network = TrafficNetworks.Walkways(layout),
            PedestrianTemplates = PedestrianTemplates.All(),
            Player = player,
            Count = PedestrianCount,
            Placement = { OccluderLayers = occluders },
        });
        crowd.PedestriansParent = crowd.Transform;
        return new CityTraffic(manager, spawner, crowd);
    }

    /// <summary>Cars of every body in turn, each in another colour, parked on lanes across the city until the first reset.</summary>
    private static Transform[] BuildPool(Transform container, Transform roads, int size)
    {
        TrafficBodyKind[] kinds = Enum.GetValues<TrafficBodyKind>();
        List<Transform> waypoints = roads.Children.SelectMany(r => r.Children).Where(w => w.CompareTag(GameTags.Waypoint)).ToList();
        var pool = new Transform[size];
        for (int i = 0; i < size; i++)
        {
            Rgba paint = TrafficBodies.Paints[(i * 3 + i / kinds.Length) % TrafficBodies.Paints.Length];
            GameObject car = TrafficCarTemplates.PoolCar(kinds[i % kinds.Length], paint, i).Instantiate(container);
            if (waypoints.Count > 0)
            {
                Transform parking = waypoints[i * 7919 % waypoints.Count];
                car.Transform.SetPositionAndRotation(parking.Position + parking.Right * TrafficControl.FirstLaneOffset, parking.Rotation);
            }
            pool[i] = car.Transform;
        }
        return pool;
    }

    /// <summary>The junctions the roads' ends meet at.</summary>
    private static WaypointConnector[] JunctionsOf(Transform roads) =>
        roads.Children.SelectMany(road => road.Children)
            .Select(end => end.GetComponent<WaypointConnectPoint>()?.WaysConnector)
            .OfType<WaypointConnector>().Distinct().ToArray();

    private static Template[] PackageTemplates()
    {
        TrafficBodyKind[] kinds = Enum.GetValues<TrafficBodyKind>();
        var templates = new List<Template>();
        for (int i = 0; i < kinds.Length * 2; i++)
            templates.Add(TrafficCarTemplates.PackageCar(kinds[i % kinds.Length], TrafficBodies.Paints[(i * 5 + 1) % TrafficBodies.Paints.Length]));
        return templates.ToArray();
    }
}
