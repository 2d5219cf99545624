using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>The state dump's view of the traffic: pool cars in play, the package's cars and the pedestrians.</summary>
public static class TrafficState
{
    /// <summary>Null outside the city, where there is no traffic manager.</summary>
    public static object? Read()
    {
        if (TrafficControl.instance is not { } manager) return null;
        int activePool = manager.SpawnedTrafficCars.Count(car => !car.IsDestroyed && car.GameObject.ActiveInHierarchy);
        return new
        {
            PoolCars = manager.SpawnedTrafficCars.Length,
            ActivePoolCars = activePool,
            ActiveWaypoints = manager.ActiveWaypointList.Count,
            PackageCars = GameObject.FindObjectOfType<TrafficSpawner>()?.ActiveCars.Count ?? 0,
            Pedestrians = GameObject.FindObjectOfType<PedestrianCrowd>()?.Walking.Count ?? 0,
        };
    }
}
