using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Layers of the traffic and the pedestrians, and what their bodies pass through.</summary>
public static class TrafficLayers
{
    /// <summary>Traffic cars, pool and package: a layer that knocks loose props free.</summary>
    public const int Cars = 11;

    public const int PlayerCar = PlayerCarTemplate.PlayerLayer;

    public const int Pedestrians = 17;

    /// <summary>The city's waypoint volumes (and traffic areas).</summary>
    public const int Waypoints = 2;

    // Each kind of volume meets only what it reacts to, so that none of them tests itself against the scenery.
    public const int ManagerVolume = 18;
    public const int CarSensors = 19;
    public const int NearMissVolumes = 20;
    public const int PedestrianSensors = 21;

    /// <summary>What the package cars and the walking figures stand on: everything solid but cars and people.</summary>
    public const int GroundMask = Physics.DefaultRaycastLayers & ~((1 << Cars) | (1 << PlayerCar) | (1 << Pedestrians));

    public const int CarMask = (1 << Cars) | (1 << PlayerCar);

    /// <summary>
    /// Pedestrians step aside through their contact sensors rather than being run into; the manager's volume
    /// meets waypoints and cars, car sensors meet cars and people, near-miss and pedestrian sensors the player.
    /// </summary>
    public static void Apply(PhysicsSystem physics)
    {
        physics.IgnoreLayerCollision(Pedestrians, Cars);
        physics.IgnoreLayerCollision(Pedestrians, PlayerCar);
        physics.IgnoreLayerCollision(Pedestrians, Pedestrians);
        MeetsOnly(physics, ManagerVolume, Waypoints, Cars);
        MeetsOnly(physics, CarSensors, Cars, PlayerCar, Pedestrians);
        MeetsOnly(physics, NearMissVolumes, PlayerCar);
        MeetsOnly(physics, PedestrianSensors, PlayerCar);
    }

    private static void MeetsOnly(PhysicsSystem physics, int layer, params int[] others)
    {
        for (int other = 0; other < Camera.LayerCount; other++) physics.IgnoreLayerCollision(layer, other, !others.Contains(other));
    }
}
