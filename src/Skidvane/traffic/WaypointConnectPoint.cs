using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>Marks a road's end waypoint that meets a junction; an end without one is a dead end.</summary>
public sealed class WaypointConnectPoint : Component
{
    /// <summary>The junction at which this road end lies.</summary>
    public WaypointConnector? WaysConnector;

    /// <summary>True when this end is the road's waypoint 0, false when it is the road's last waypoint.</summary>
    public bool FirstWaypoint;
}
