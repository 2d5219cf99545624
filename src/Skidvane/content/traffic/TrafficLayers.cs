using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Layers of the traffic and the pedestrians, and what their bodies pass through.</summary>
public static class TrafficLayers
{
    /// <summary>Traffic cars, pool and package: a layer that knocks loose props free.</summary>
    public const int Cars = 11;

    public const int PlayerCar = PlayerCarTemplate.PlayerLayer;

    public const int Pedestrians = 17;

    /// <summary>Sensor and near-miss volumes: ray casts pass through them.</summary>
    public const int Volumes = 2;

    /// <summary>What the package cars and the walking figures stand on: everything solid but cars and people.</summary>
    public const int GroundMask = Physics.DefaultRaycastLayers & ~((1 << Cars) | (1 << PlayerCar) | (1 << Pedestrians) | (1 << Volumes));

    public const int CarMask = (1 << Cars) | (1 << PlayerCar);

    /// <summary>Pedestrians step aside through their contact sensors rather than being run into.</summary>
    public static void Apply(PhysicsSystem physics)
    {
        physics.IgnoreLayerCollision(Pedestrians, Cars);
        physics.IgnoreLayerCollision(Pedestrians, PlayerCar);
        physics.IgnoreLayerCollision(Pedestrians, Pedestrians);
    }
}
