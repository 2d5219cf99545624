using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>A junction: lists the end waypoint of every road that meets here, so a car can turn onto one of them.</summary>
public sealed class WaypointConnector : Component
{
    /// <summary>The end waypoints (index 0 or last of their road) that meet at this junction.</summary>
    public Transform[] ConnectPoint = Array.Empty<Transform>();
}
