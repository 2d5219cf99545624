namespace Skidvane.Missions;

/// <summary>The role of a computer-driven car.</summary>
public enum AIType
{
    /// <summary>A circuit opponent following the race's waypoints lap after lap.</summary>
    FollowWaypoints = 0,

    /// <summary>The target car of a chase, shadowing the player and then running the road network.</summary>
    ChasePlayer = 1,
}
