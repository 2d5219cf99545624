/*
 * Checks the benchmark's closed lap, the sensing a driver does along it, and a full drive round
 * it. The geometry tests build the route from one shared city plan and query it by distance, by
 * corner index and by projection. The sensing tests place cars in coordinates relative to the
 * first leg, turn them into plan positions and ask RouteDriver for distances without running a
 * game. The last test starts a real city, teleports the car to the first corner, attaches a
 * RouteDriver and samples the car until the driver reports that it is done.
 */
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Automation;

/// <summary>The benchmark's lap on the shipped island, and the driver that takes the car round it.</summary>
public class BenchRouteTests
{
    /// <summary>
    /// Planned once for the class from the default configuration and its own seed, so the tests
    /// that use it see the same streets. The driving test takes the layout of its running city
    /// instead.
    /// </summary>
    private static readonly CityPlan Layout = CityPlanner.Plan(CityConfig.LoadDefault(), CityConfig.LoadDefault().Seed);

    [Fact]
    public void TheLapIsAClosedRingOfRightTurnsInTheRightHandLanes()
    {
        DrivingLine route = BenchRoute.For(Layout);

        Assert.Equal(4, route.Corners.Count);
        for (int i = 0; i < 4; i++)
        {
            // The loop asks for corner -1 at i = 0 and for corners 4 and 5 at the end, so it
            // relies on Corner wrapping its index round the closed lap.
            Vector2 inbound = route.Corner(i) - route.Corner(i - 1), outbound = route.Corner(i + 1) - route.Corner(i);
            // Seen from above with north up, a right turn takes the heading clockwise: the cross product is negative.
            Assert.True(inbound.X * outbound.Y - inbound.Y * outbound.X < 0f, $"Corner {i} is not a right turn.");
            // Turning the heading a quarter clockwise gives the right-hand side: north (0, 1)
            // becomes east (1, 0).
            Vector2 along = Vector2.Normalize(outbound), right = new(along.Y, -along.X);
            Vector2 middle = (route.Corner(i) + route.Corner(i + 1)) / 2f;
            // The street's centre line lies a lane's width to the left of the lap.
            Vector2 centre = middle - right * Layout.Config.Roads.LaneOffsets[0];
            Assert.Contains(Layout.Roads, r => !r.ChaseOnly && MathF.Abs(r.Axis == RoadAxis.NorthSouth ? r.Start.X - centre.X : r.Start.Y - centre.Y) < 0.01f);
        }
        Assert.InRange(route.Length, 800f, 2000f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(123.4f)]
    [InlineData(700f)]
    public void DistancesAlongTheLapAndPointsOnItAgree(float distance)
    {
        DrivingLine route = BenchRoute.For(Layout);

        Vector2 point = route.PointAt(distance);

        // Project must undo PointAt to two decimals. If the lap crossed or touched itself at one
        // of these points, the distance found could belong to another leg.
        Assert.Equal(distance, route.Project(point), 2);
        Assert.Equal(point, route.PointAt(distance + route.Length));
        // The lower bound matters at distance 0, which is itself a corner: the answer there must
        // be the way to the following corner, not zero.
        Assert.InRange(route.ToNextCorner(distance), 0.01f, route.Length);
    }

    /// <summary>Cars placed relative to the lap's first leg: metres along it from its start, metres to its right.</summary>
    public static TheoryData<string, float[], float> LaneCases => new()
    {
        { "an empty road", [], float.PositiveInfinity },
        { "a car 20 m ahead in the lane", [30f, 0f], 20f },
        { "a car ahead but a lane over", [30f, 4.8f], float.PositiveInfinity },
        { "a car ahead beyond the look-ahead", [10f + RouteDriver.LookAhead + 5f, 0f], float.PositiveInfinity },
        { "a car just behind", [5f, 0f], float.PositiveInfinity },
        { "the nearer of two cars in the lane", [40f, 1f, 25f, -1f], 15f },
    };

    [Theory]
    [MemberData(nameof(LaneCases))]
    public void TheDriverSeesOnlyTheCarsInItsLaneAhead(string situation, float[] cars, float expected)
    {
        DrivingLine route = BenchRoute.For(Layout);
        Vector2 start = route.Corner(0), along = Vector2.Normalize(route.Corner(1) - start), right = new(along.Y, -along.X);
        var positions = new List<Vector2>();
        // The array holds pairs, metres along and then metres to the right, so its length must be
        // even. An empty array gives an empty road.
        for (int i = 0; i < cars.Length; i += 2) positions.Add(start + along * cars[i] + right * cars[i + 1]);

        // The driver is 10 m along, so a car at 30 m is 20 m ahead, and of cars at 40 m and 25 m
        // the nearer gives 15. Infinity stands for no car.
        float clear = RouteDriver.ClearAhead(route, here: 10f, positions);

        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(clear), $"{situation}: saw a car {clear:0.0} m ahead.");
        else Assert.Equal(expected, clear, 1);
    }

    /// <summary>Cars relative to the lap's first leg as above, seen from 40 m along it in the lane 4.8 m to the right, 9 m behind to 45 m ahead.</summary>
    public static TheoryData<string, float[], float> PassingLaneCases => new()
    {
        { "a car in the line's own lane", [60f, 0f], float.PositiveInfinity },
        { "a car ahead in the passing lane", [60f, 4.8f], 20f },
        { "a car alongside in the passing lane", [40f, 5f], 0f },
        { "a car a few metres behind in the passing lane", [34f, 4.4f], -6f },
        { "a car too far behind to matter", [25f, 4.8f], float.PositiveInfinity },
        { "a car beyond the passing lane", [60f, 9.6f], float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(PassingLaneCases))]
    public void TheDriverWatchesThePassingLaneAheadAndJustBehind(string situation, float[] cars, float expected)
    {
        DrivingLine route = BenchRoute.For(Layout);
        Vector2 start = route.Corner(0), along = Vector2.Normalize(route.Corner(1) - start), right = new(along.Y, -along.X);
        var positions = new List<Vector2>();
        for (int i = 0; i < cars.Length; i += 2) positions.Add(start + along * cars[i] + right * cars[i + 1]);

        // The offset moves the watched lane 4.8 m to the right, and the result is signed: a car at
        // 34 m seen from 40 m gives -6. The one at 25 m would be -15, outside the -9 m limit.
        float nearest = RouteDriver.Nearest(route, here: 40f, positions, offset: 4.8f, from: -9f, to: RouteDriver.LookAhead);

        if (float.IsPositiveInfinity(expected)) Assert.True(float.IsPositiveInfinity(nearest), $"{situation}: saw a car {nearest:0.0} m along.");
        else Assert.Equal(expected, nearest, 1);
    }

    [Fact]
    public void TheDriverTakesTheCarRoundTheLapWithoutLeavingItsLane()
    {
        // The driver's lane keeping is what is measured here, so the city has no traffic on the road.
        using var city = new CityHarness(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0 }, new HeadlessOptions { Seed = 3, FrameSeconds = 1f / 60f });
        city.Frames(2);
        DrivingLine route = BenchRoute.For(city.Layout);
        Vector2 start = route.Corner(0), next = route.Corner(1);
        // Taking Atan2 of x over y measures the heading clockwise from north, so a leg running due
        // east gives 90 degrees. The car starts at rest, facing down the first leg.
        PlayerTeleport.Place(new TeleportAction(start.X, start.Y, MathF.Atan2(next.X - start.X, next.Y - start.Y) * Mathf.Rad2Deg, 0f), "test");
        RouteDriver driver = city.Car.AddComponent(new RouteDriver { Line = route });

        float worst = 0f, fastest = 0f;
        // The condition doubles as the probe: whenever it is evaluated it updates both maxima
        // before it reports whether the driver is done.
        bool done = city.RunUntil(() =>
        {
            Vector2 p = new(city.Car.Transform.Position.X, city.Car.Transform.Position.Z);
            // World X and Z are the plan's X and Y. Projecting the car onto the route and taking
            // the point there gives its distance from the lane's line, whichever leg it is on.
            worst = MathF.Max(worst, Vector2.Distance(p, route.PointAt(route.Project(p))));
            fastest = MathF.Max(fastest, city.Vehicle.Speed);
            return driver.Done;
        }, maxSeconds: 150f);

        Assert.True(done, $"The lap was not finished: {driver.Travelled:0} of {route.Length:0} m.");
        Assert.True(worst < 3f, $"The car strayed {worst:0.0} m from its lane.");
        // The top speed is bounded from below too, so a car that crept round the lap would fail.
        Assert.InRange(fastest, RouteDriver.DefaultCruiseKmh - 10f, RouteDriver.DefaultCruiseKmh + 8f);
    }
}
