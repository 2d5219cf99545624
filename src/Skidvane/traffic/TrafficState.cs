using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>The state dump's view of the traffic: pool cars in play, the package's cars and the pedestrians, each with the count kept.</summary>
public static class TrafficState
{
    /// <summary>Null outside the city, where there is no traffic manager.</summary>
    public static object? Read()
    {
        if (TrafficControl.instance is not { } manager) return null;
        int activePool = manager.SpawnedTrafficCars.Count(car => !car.IsDestroyed && car.GameObject.ActiveInHierarchy);
        TrafficSpawner? spawner = GameObject.FindObjectOfType<TrafficSpawner>();
        PedestrianCrowd? crowd = GameObject.FindObjectOfType<PedestrianCrowd>();
        // The counts to keep (what quality and areas allow) beside the counts on the street at this moment, which
        // move by one whenever a car or a walker is taken away and placed again.
        return new
        {
            PoolCars = manager.SpawnedTrafficCars.Length,
            ActivePoolCars = activePool,
            ActiveWaypoints = manager.ActiveWaypointList.Count,
            PackageCarCount = spawner?.CarCount ?? 0,
            PackageCars = spawner?.ActiveCars.Count ?? 0,
            PedestrianCount = crowd?.Count ?? 0,
            Pedestrians = crowd?.Walking.Count ?? 0,
        };
    }
}
