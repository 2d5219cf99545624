namespace Skidvane.Core;

/// <summary>
/// The layer of every kind of object the game builds: the one place these numbers live. Some are tested by number
/// and must never move: 11, 12 and 15 knock loose props free, pedestrians and traffic-density areas react to 12,
/// and 15 and 16 have their own camera cull distances.
/// </summary>
public static class GameLayers
{
    /// <summary>Ground, roads, buildings and garages: what the traffic spawner's sight lines are blocked by.</summary>
    public const int World = 0;

    /// <summary>Waypoint volumes and traffic-density areas: the engine's "Ignore Raycast" layer, so rays pass through them.</summary>
    public const int Waypoints = 2;

    public const int Sea = 4;

    /// <summary>Traffic cars and circuit opponents.</summary>
    public const int Cars = 11;

    /// <summary>Every part of the player's car.</summary>
    public const int PlayerCar = 12;

    /// <summary>Loose props (bins, cones, benches): culled near the camera.</summary>
    public const int SmallProps = 15;

    /// <summary>Lamp posts and lot details: culled farther out.</summary>
    public const int Detail = 16;

    public const int Pedestrians = 17;

    // Each kind of volume meets only what it reacts to, so that none of them tests itself against the scenery.
    public const int TrafficManagerVolume = 18;
    public const int CarSensors = 19;
    public const int NearMissVolumes = 20;
    public const int PedestrianSensors = 21;

    /// <summary>Every car, computer-driven or the player's, as a mask.</summary>
    public const int CarMask = (1 << Cars) | (1 << PlayerCar);
}
