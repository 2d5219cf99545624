using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The traffic manager's view of the road network near the player, used by the sea respawn.</summary>
public interface ITrafficWaypoints
{
    /// <summary>Ordinary-road waypoints inside the traffic volume around the player; each faces along its road.</summary>
    IReadOnlyList<Transform> ActiveWaypoints { get; }
}
