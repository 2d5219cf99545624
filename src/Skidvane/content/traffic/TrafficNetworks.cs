using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>
/// The traffic package's graphs, made from the city: lanes from the built roads and junctions (the same lane
/// offsets the pool's cars drive, both ways, never onto a chase-only road), and walkways along the middle of
/// every lot's pavement with crossings over the streets at the junctions.
/// </summary>
public static class TrafficNetworks
{
    public static readonly float[] LaneOffsets = [TrafficControl.FirstLaneOffset, TrafficControl.FirstLaneOffset + TrafficControl.LaneWidth];

    /// <summary>Walkway points along a pavement are at most this far apart.</summary>
    public const float WalkwaySpacing = 30f;

    /// <summary>Lanes of every ordinary road under <paramref name="roads"/>, joined at the junctions their end waypoints name.</summary>
    public static LaneNetwork Lanes(Transform roads)
    {
        var network = new LaneNetwork();
        // For each road and way (true = toward higher indices) and lane: the chain of lane points in driving order.
        var chains = new Dictionary<(Transform Road, bool Forward, int Lane), List<int>>();
        foreach (Transform road in roads.Children)
        {
            if (road.ChildCount < 2 || !road.GetChild(0).CompareTag(GameTags.Waypoint)) continue;
            foreach (bool forward in new[] { true, false })
                for (int lane = 0; lane < LaneOffsets.Length; lane++)
                {
                    var chain = new List<int>();
                    for (int k = 0; k < road.ChildCount; k++)
                    {
                        Transform waypoint = road.GetChild(forward ? k : road.ChildCount - 1 - k);
                        Vector3 right = forward ? waypoint.Right : -waypoint.Right;
                        chain.Add(network.Add(waypoint.Position + Vec.Flat(right) * LaneOffsets[lane]));
                        if (k > 0) network.Link(chain[k - 1], chain[k]);
                    }
                    chains[(road, forward, lane)] = chain;
                }
        }

        var junctions = new HashSet<WaypointConnector>();
        foreach (Transform road in roads.Children)
            foreach (Transform waypoint in road.Children)
                if (waypoint.GetComponent<WaypointConnectPoint>() is { WaysConnector: { } junction }) junctions.Add(junction);

        foreach (WaypointConnector junction in junctions)
            foreach (Transform arriving in junction.ConnectPoint)
                foreach (Transform leaving in junction.ConnectPoint)
                {
                    if (arriving == leaving || arriving.Parent is not { } inRoad || leaving.Parent is not { } outRoad || inRoad == outRoad) continue;
                    // A road's first waypoint is where its backward lanes end and its forward lanes begin.
                    bool inForward = !IsFirst(arriving), outForward = IsFirst(leaving);
                    for (int lane = 0; lane < LaneOffsets.Length; lane++)
                        if (chains.TryGetValue((inRoad, inForward, lane), out List<int>? from) && chains.TryGetValue((outRoad, outForward, lane), out List<int>? to))
                        {
                            network.Link(from[^1], to[0]);
                            // The same junction, road end and lane the pool's cars name, so that both kinds give way to each other.
                            network.MarkJunctionEntry(from[^1], junction, new RoadApproach(arriving, lane));
                        }
                }
        return network;
    }

    private static bool IsFirst(Transform end) => end.GetComponent<WaypointConnectPoint>()?.FirstWaypoint ?? end.GetSiblingIndex() == 0;

    /// <summary>A ring along the middle of each lot's pavement; corners facing each other across a street are joined by a crossing.</summary>
    public static WalkwayNetwork Walkways(CityPlan layout)
    {
        var network = new WalkwayNetwork();
        float inset = layout.Config.Roads.PavementWidth * 0.5f;
        float street = 2f * layout.Config.Roads.HalfWidth + 2f * inset;
        var corners = new List<int>();
        foreach (LotPlan lot in layout.Lots)
        {
            GroundRect r = lot.Bounds;
            Vector2[] ring =
            [
                new(r.MinX + inset, r.MinZ + inset), new(r.MaxX - inset, r.MinZ + inset),
                new(r.MaxX - inset, r.MaxZ - inset), new(r.MinX + inset, r.MaxZ - inset),
            ];
            int first = -1, previous = -1;
            for (int side = 0; side < 4; side++)
            {
                Vector2 a = ring[side], b = ring[(side + 1) % 4];
                int pieces = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / WalkwaySpacing));
                for (int k = 0; k < pieces; k++)
                {
                    Vector2 p = Vector2.Lerp(a, b, (float)k / pieces);
                    int node = network.Add(new Vector3(p.X, layout.PavementSurface(p.X, p.Y), p.Y));
                    if (k == 0) corners.Add(node);
                    if (previous >= 0) network.Link(previous, node);
                    else first = node;
                    previous = node;
                }
            }
            network.Link(previous, first);
        }

        // Corners straight across one street from each other, on the same line, make a crossing.
        for (int i = 0; i < corners.Count; i++)
            for (int j = i + 1; j < corners.Count; j++)
            {
                Vector3 a = network.Position(corners[i]), b = network.Position(corners[j]);
                float dx = MathF.Abs(a.X - b.X), dz = MathF.Abs(a.Z - b.Z);
                bool across = (dx < 0.5f && MathF.Abs(dz - street) < 0.5f) || (dz < 0.5f && MathF.Abs(dx - street) < 0.5f);
                if (across) network.Link(corners[i], corners[j], crossing: true);
            }
        return network;
    }
}
