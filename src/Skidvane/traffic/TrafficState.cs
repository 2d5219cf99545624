using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// The state dump's view of the traffic: the pool (cars switched on, and of those the ones in play, which a hidden
/// container takes out), the package's cars and the pedestrians, each beside the count kept; then every traffic car
/// in play.
/// </summary>
public sealed record TrafficSnapshot(
    int PoolCars, int ActivePoolCars, int VisiblePoolCars, int ActiveWaypoints,
    int PackageCarCount, int PackageCars, int PedestrianCount, int Pedestrians,
    IReadOnlyList<TrafficCarSnapshot> Cars);

/// <summary>
/// One traffic car in play: where it is, its speed in km/h and how far, in metres, the nearest other traffic car's
/// centre is (null when it is the only one).
/// </summary>
public sealed record TrafficCarSnapshot(Vector3 Position, float Speed, float? NearestCar);

public static class TrafficState
{
    /// <summary>Null outside the city, where there is no traffic manager.</summary>
    public static TrafficSnapshot? Read()
    {
        if (TrafficControl.instance is not { } manager) return null;
        IEnumerable<Transform> pool = manager.SpawnedTrafficCars.Where(car => !car.IsDestroyed);
        TrafficSpawner? spawner = GameObject.FindObjectOfType<TrafficSpawner>();
        PedestrianCrowd? crowd = GameObject.FindObjectOfType<PedestrianCrowd>();
        // The counts to keep (what quality and areas allow) beside the counts on the street at this moment, which
        // move by one whenever a car or a walker is taken away and placed again.
        return new TrafficSnapshot(
            PoolCars: manager.SpawnedTrafficCars.Length,
            ActivePoolCars: pool.Count(car => car.GameObject.ActiveSelf),
            VisiblePoolCars: pool.Count(car => car.GameObject.ActiveInHierarchy),
            ActiveWaypoints: manager.ActiveWaypointList.Count,
            PackageCarCount: spawner?.CarCount ?? 0,
            PackageCars: spawner?.ActiveCars.Count ?? 0,
            PedestrianCount: crowd?.Count ?? 0,
            Pedestrians: crowd?.Walking.Count ?? 0,
            Cars: CarsInPlay(pool.Where(car => car.GameObject.ActiveInHierarchy).Concat(spawner?.ActiveCars.Select(c => c.Transform) ?? [])));
    }

    private static TrafficCarSnapshot[] CarsInPlay(IEnumerable<Transform> cars)
    {
        Transform[] all = cars.Where(car => !car.IsDestroyed).ToArray();
        return all.Select(car =>
        {
            Vector3 at = car.Position;
            float? nearest = all.Where(other => other != car).Select(other => (float?)Vector3.Distance(at, other.Position)).Min();
            float speed = (car.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) * 3.6f;
            return new TrafficCarSnapshot(at, speed, nearest);
        }).ToArray();
    }
}
