using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>The traffic manager's waypoints near the player, ordinary and chase-only, for a chase car that lost its way.</summary>
public interface IChaseWaypoints
{
    IReadOnlyList<Transform> ActiveWaypointList { get; }
    IReadOnlyList<Transform> ActiveWaypointAIChaseList { get; }
}
