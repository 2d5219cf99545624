/*
 * Lets one chase car drive for 120 simulated seconds on the real city's roads, without traffic,
 * and measures how well it keeps going. The car starts in the search state beside a known road and
 * must join the network by itself. Every step then adds to the distance, the set of roads visited
 * and the longest unbroken spells of slow driving and of being off the asphalt. The limits are
 * checked only at the end.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Tests.Content;
using Xunit.Abstractions;

namespace Skidvane.Tests.Racers;

/// <summary>A chase car let loose on the real city's road network, headless.</summary>
[LongRun(25)]
public sealed class ChaseNetworkTests(ITestOutputHelper output)
{
    private const float Step = TimeState.FixedDeltaTime;

    /// <summary>A chase target's top speed: on the roads it runs at 77 % of it (46 km/h), slow enough for the junction turns, which have no brake zones.</summary>
    private const float MaxSpeed = 60f;

    [Fact]
    public void AChaseCarFindsARoadAndFollowsTheNetworkForTwoMinutesWithoutGettingStuck()
    {
        using var city = BuiltCity.WithoutTraffic();
        RoadPlan road = city.Layout.Roads.Where(r => !r.ChaseOnly).OrderByDescending(r => r.Waypoints.Count).First();
        Transform roadObject = city.Find(road.Name).Transform;
        ChaseStub chase = new GameObject("Chase").AddComponent<ChaseStub>();
        // The search gets an inner waypoint as its starting hint, because a road's first or last
        // waypoint does not let a car join.
        chase.DefautlLastWaypointSeen = roadObject.GetChild(4);

        AICarController car = RacerCarBuilder.Build(new OpponentData { Name = "Target", Style = RacerStyle.Coupe, Paint = "#FFCC00" }, null);
        car.Transform.SetPositionAndRotation(road.Waypoints[0] + Vec.Up * 0.3f, Rotation.Euler(0f, road.Yaw, 0f));
        car._AIType = AIType.ChasePlayer;
        car.ChaseStatus = StatusChase.ChaseSearch;
        car.ChaseMain = chase;
        car.originalMaxSpeed = MaxSpeed;
        car.obstacleLayers = Physics.AllLayers;

        var roads = new HashSet<string>();
        string offRoadAt = "";
        float stuck = 0f, longestStuck = 0f, offRoad = 0f, longestOffRoad = 0f, travelled = 0f;
        Vector3 last = car.Transform.Position;
        for (float t = 0f; t < 120f; t += Step)
        {
            city.Engine.Frame(Step);
            // Steps outside the chase state are not measured. The last position stays at the start
            // meanwhile, so the first measured step also counts the straight distance covered
            // while searching.
            if (car.ChaseStatus != StatusChase.Chase) continue;
            if (car.currentCheckpointChase?.Parent is { } current) roads.Add(current.GameObject.Name);
            Vector3 p = car.Transform.Position;
            travelled += Vector3.Distance(Vec.Flat(p), Vec.Flat(last));
            last = p;
            stuck = car.Speed < 10f ? stuck + Step : 0f;
            longestStuck = MathF.Max(longestStuck, stuck);
            offRoad = city.Layout.IsOnAsphalt(p.X, p.Z) ? 0f : offRoad + Step;
            // This must come before the maximum is raised on the next line, or the comparison
            // would never be true and the place would stay empty.
            if (offRoad > longestOffRoad) offRoadAt = $"{p} heading {car.Transform.EulerAngles.Y:F0} for {car.currentCheckpointChase?.Parent?.GameObject.Name} {car.currentWaypoint} lane {car.ChaseLane} opposite {car.OppositeWay}";
            longestOffRoad = MathF.Max(longestOffRoad, offRoad);
        }

        // The figures are written before the checks, so they are available when one fails.
        output.WriteLine($"{travelled:F0} m over {roads.Count} roads, longest stuck {longestStuck:F1} s, longest off the asphalt {longestOffRoad:F1} s {offRoadAt}");
        // A car that never found a road would show no stuck or off-road time, so the state, the
        // road count and the distance are checked as well.
        Assert.Equal(StatusChase.Chase, car.ChaseStatus);
        Assert.True(roads.Count >= 6, $"only {roads.Count} roads: {string.Join(", ", roads)}");
        Assert.True(travelled > 1000f, $"only {travelled:F0} m");
        Assert.True(longestStuck < 5f, $"stuck for {longestStuck:F1} s");
        Assert.True(longestOffRoad < 2f, $"off the road for {longestOffRoad:F1} s");
    }
}
