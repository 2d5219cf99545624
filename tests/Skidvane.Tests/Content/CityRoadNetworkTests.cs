/*
 * Reads roads and junctions back from the scene and holds them against the plan. A road is a
 * parent object whose children, in order, are its waypoints; its first and last child carry a
 * connect point that names a junction, and the junction's connector lists those ends in return.
 * Two tests follow that link, one from each side. Reachability is worked out on the plan alone,
 * while the lane and height tests measure from the waypoints' transforms.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Tests.Content;

/// <summary>The waypoint network as traffic cars and chase drivers will read it from the scene.</summary>
public sealed class CityRoadNetworkTests : IClassFixture<BuiltCity>
{
    private readonly BuiltCity _city;

    public CityRoadNetworkTests(BuiltCity city)
    {
        _city = city;
        city.Enter();
    }

    /// <summary>
    /// Queried from the scene again on each use.
    /// </summary>
    private IEnumerable<Transform> Roads => _city.Children(CityPlan.RoadsParentName);

    [Fact]
    public void EveryRoadIsARowOfTaggedTriggerWaypointsFacingAlongIt()
    {
        RoadConfig config = _city.Layout.Config.Roads;
        Assert.Equal(_city.Layout.Roads.Count, Roads.Count());
        foreach (Transform road in Roads)
        {
            // The plan is looked up by the scene object's name, so the two names have to stay
            // equal.
            RoadPlan plan = _city.Layout.Road(road.GameObject.Name);
            Assert.True(road.ChildCount >= 2, $"{road.GameObject.Name} has {road.ChildCount} waypoints");
            for (int i = 0; i < road.ChildCount; i++)
            {
                Transform waypoint = road.GetChild(i);
                Assert.Equal(plan.Tag, waypoint.GameObject.Tag);
                Assert.True(waypoint.GameObject.GetComponent<BoxCollider>() is { IsTrigger: true }, $"{road.GameObject.Name}/{i} has no trigger volume");
                // The last waypoint has no successor, so its spacing and facing are not checked.
                if (i + 1 == road.ChildCount) continue;
                Vector3 step = road.GetChild(i + 1).Position - waypoint.Position;
                float spacing = Vec.Flat(step).Length();
                // Farther apart than the outer lane's switching distance (10), close enough to follow a lane.
                Assert.InRange(spacing, 10.5f, config.MaxWaypointSpacing + 0.01f);
                // A dot product above 0.999 between unit vectors allows a turn of about 2.5
                // degrees.
                Assert.True(Vector3.Dot(Vec.Normalized(Vec.Flat(step)), waypoint.Forward) > 0.999f, $"{road.GameObject.Name}/{i} does not face its next waypoint");
            }
        }
    }

    [Fact]
    public void BothEndsOfEveryRoadMeetAJunctionThatListsThem()
    {
        foreach (Transform road in Roads)
        {
            // Pairs the first child with true and the last with false, the value its FirstWaypoint
            // flag must have. A swapped flag fails even when the junction link is right.
            foreach (var (end, first) in new[] { (road.GetChild(0), true), (road.GetChild(road.ChildCount - 1), false) })
            {
                WaypointConnectPoint? point = end.GameObject.GetComponent<WaypointConnectPoint>();
                Assert.NotNull(point);
                Assert.Equal(first, point.FirstWaypoint);
                Assert.NotNull(point.WaysConnector);
                Assert.Contains(end, point.WaysConnector.ConnectPoint);
            }
            // Waypoints between the two ends must carry no connect point; a two-waypoint road has
            // none of these and skips the loop.
            for (int i = 1; i + 1 < road.ChildCount; i++)
                Assert.Null(road.GetChild(i).GameObject.GetComponent<WaypointConnectPoint>());
        }
    }

    [Fact]
    public void EveryJunctionListsOnlyRoadEndsThatPointBackToItAndLiesBetweenThem()
    {
        List<WaypointConnector> junctions = _city.Children(CityPlan.JunctionsParentName).Select(j => j.GameObject.GetComponent<WaypointConnector>()!).ToList();
        Assert.Equal(_city.Layout.Junctions.Count, junctions.Count);
        foreach (WaypointConnector junction in junctions)
        {
            Assert.True(junction.ConnectPoint.Length >= 2, $"{junction.GameObject.Name} joins only {junction.ConnectPoint.Length} roads");
            foreach (Transform end in junction.ConnectPoint)
            {
                // Same compares references, so the end must point to this very connector and not
                // to another one with equal content.
                Assert.Same(junction, end.GameObject.GetComponent<WaypointConnectPoint>()!.WaysConnector);
                Assert.InRange(Vector3.Distance(Vec.Flat(end.Position), Vec.Flat(junction.Transform.Position)), 10f, 16f);
            }
        }
    }

    [Fact]
    public void ATrafficCarCanAlwaysTurnOntoAnOrdinaryRoadAndReachEveryOther()
    {
        // Cars arriving on an ordinary road need another ordinary end at the junction, or they are recycled.
        foreach (JunctionPlan junction in _city.Layout.Junctions)
            Assert.True(junction.Ends.Count(e => !_city.Layout.Roads[e.Road].ChaseOnly) >= 2, $"{junction.Name} strands traffic");

        // Breadth-first search over ordinary roads, starting from the first and crossing the
        // junctions at both ends of each road. Chase-only roads are neither entered nor counted,
        // so a part of the network joined only through one of them stays unreached and fails the
        // count.
        var ordinary = _city.Layout.Roads.Where(r => !r.ChaseOnly).ToList();
        var reached = new HashSet<int> { ordinary[0].Index };
        var queue = new Queue<RoadPlan>([ordinary[0]]);
        while (queue.Count > 0)
        {
            RoadPlan road = queue.Dequeue();
            // HashSet.Add returns false for a road already reached, so each road is queued once
            // and the search ends despite loops.
            foreach (int j in new[] { road.StartJunction, road.EndJunction })
                foreach (var (next, _) in _city.Layout.Junctions[j].Ends)
                    if (!_city.Layout.Roads[next].ChaseOnly && reached.Add(next)) queue.Enqueue(_city.Layout.Roads[next]);
        }
        Assert.Equal(ordinary.Count, reached.Count);
        // At least one chase-only road must exist, or the filters above would have excluded
        // nothing.
        Assert.Contains(_city.Layout.Roads, r => r.ChaseOnly);
    }

    [Fact]
    public void LanePointsOfBothDirectionsLieOnAsphaltAndClearOfBuildings()
    {
        float[] lanes = _city.Layout.Config.Roads.LaneOffsets.ToArray();
        // Pins the exact offsets in their order; changing them in the configuration means changing
        // this line too.
        Assert.Equal([2.76f, 7.56f], lanes);
        List<GroundRect> buildings = _city.Layout.Buildings.Select(b => b.Footprint).ToList();
        foreach (Transform road in Roads)
            foreach (Transform waypoint in road.Children)
                foreach (float side in new[] { 1f, -1f }) // forward, and the reversed axis of the opposite way
                    foreach (float lane in lanes)
                    {
                        // Side and lane together give four points per waypoint, at -7.56, -2.76,
                        // 2.76 and 7.56 m along its Right vector.
                        Vector3 p = waypoint.Position + waypoint.Right * side * lane;
                        Assert.True(_city.Layout.IsOnAsphalt(p.X, p.Z), $"lane point {p} of {road.GameObject.Name} is off the road");
                        Assert.DoesNotContain(buildings, b => b.Contains(p.X, p.Z));
                    }
    }

    [Fact]
    public void WaypointsSitOnTheRoadSurface()
    {
        foreach (Transform road in Roads)
            foreach (Transform waypoint in road.Children)
            {
                Vector3 p = waypoint.Position;
                Assert.Equal(_city.Layout.RoadSurface(p.X, p.Z), p.Y, 3);
                // The terrain may rise at most 5 cm above a waypoint or lie at most 15 cm below
                // it.
                Assert.InRange(p.Y - _city.Terrain.SampleHeight(p), -0.05f, 0.15f);
            }
    }
}
