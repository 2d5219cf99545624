using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// The race's ordered waypoints: every transform under this object in hierarchy order (depth first), without the
/// object itself. Each waypoint's forward axis points along the route.
/// </summary>
public sealed class WaypointsContainer : Component
{
    private List<Transform>? _waypoints;

    public IReadOnlyList<Transform> waypoints => _waypoints ??= Collect(Transform);

    /// <summary>Transforms under <paramref name="container"/> in hierarchy order, without the container.</summary>
    public static List<Transform> Collect(Transform container)
    {
        var list = new List<Transform>();
        void Walk(Transform node)
        {
            foreach (Transform child in node.Children)
            {
                list.Add(child);
                Walk(child);
            }
        }
        Walk(container);
        return list;
    }
}
