using Skidvane.Core;
using Skidvane.Platform;
using static Skidvane.Core.GameLayers;

namespace Skidvane.Content;

/// <summary>What the traffic's and the pedestrians' layers (<see cref="GameLayers"/>) meet and stand on.</summary>
public static class TrafficLayers
{
    /// <summary>What the package cars and the walking figures stand on: everything solid but cars and people.</summary>
    public const int GroundMask = Physics.DefaultRaycastLayers & ~(CarMask | (1 << Pedestrians));

    /// <summary>
    /// Pedestrians step aside through their contact sensors rather than being run into; the manager's volume
    /// meets waypoints and cars, car sensors meet cars and people, near-miss and pedestrian sensors the player.
    /// </summary>
    public static void Apply(PhysicsSystem physics)
    {
        physics.IgnoreLayerCollision(Pedestrians, Cars);
        physics.IgnoreLayerCollision(Pedestrians, PlayerCar);
        physics.IgnoreLayerCollision(Pedestrians, Pedestrians);
        MeetsOnly(physics, TrafficManagerVolume, Waypoints, Cars);
        MeetsOnly(physics, CarSensors, Cars, PlayerCar, Pedestrians);
        MeetsOnly(physics, NearMissVolumes, PlayerCar);
        MeetsOnly(physics, PedestrianSensors, PlayerCar);
    }

    private static void MeetsOnly(PhysicsSystem physics, int layer, params int[] others)
    {
        for (int other = 0; other < Camera.LayerCount; other++) physics.IgnoreLayerCollision(layer, other, !others.Contains(other));
    }
}
