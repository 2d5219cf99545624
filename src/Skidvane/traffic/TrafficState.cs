using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// The state dump's view of the traffic: the pool (cars switched on, and of those the ones in play, which a hidden
/// container takes out), the package's cars and the pedestrians, each beside the count kept.
/// </summary>
public sealed record TrafficSnapshot(
    int PoolCars, int ActivePoolCars, int VisiblePoolCars, int ActiveWaypoints,
    int PackageCarCount, int PackageCars, int PedestrianCount, int Pedestrians);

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
            Pedestrians: crowd?.Walking.Count ?? 0);
    }
}
