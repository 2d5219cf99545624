using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Tests.Automation;

/// <summary>The benchmark's lap on the shipped island, and the driver that takes the car round it.</summary>
public class BenchRouteTests
{
    private static readonly CityLayout Layout = CityPlanner.Plan(CityConfig.LoadDefault(), CityConfig.LoadDefault().Seed);

    [Fact]
    public void TheLapIsAClosedRingOfRightTurnsInTheRightHandLanes()
    {
        BenchRoute route = BenchRoute.For(Layout);

        Assert.Equal(4, route.Corners.Count);
        for (int i = 0; i < 4; i++)
        {
            Vector2 inbound = route.Corner(i) - route.Corner(i - 1), outbound = route.Corner(i + 1) - route.Corner(i);
            // Seen from above with north up, a right turn takes the heading clockwise: the cross product is negative.
            Assert.True(inbound.X * outbound.Y - inbound.Y * outbound.X < 0f, $"Corner {i} is not a right turn.");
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
        BenchRoute route = BenchRoute.For(Layout);

        Vector2 point = route.PointAt(distance);

        Assert.Equal(distance, route.Project(point), 2);
        Assert.Equal(point, route.PointAt(distance + route.Length));
        Assert.InRange(route.ToNextCorner(distance), 0.01f, route.Length);
    }

    [Fact]
    public void TheDriverTakesTheCarRoundTheLapWithoutLeavingItsLane()
    {
        string data = Path.Combine(Path.GetTempPath(), $"skidvane-test-{Guid.NewGuid():N}");
        Config.ResetToLaunchValues();
        GroundFrictions.Reset();
        using (var host = new GameHost(new NullBackend(), new GameHostOptions { DataDirectory = data }))
        {
            SkidvaneGame game = SkidvaneGame.Start(host, seed: 3);
            host.Engine.Scenes.LoadScene(SkidvaneGame.CityScene);
            host.Engine.RunFrames(2);
            // The driver's lane keeping is what is measured here, so the city's traffic is taken off the road.
            GameObject.Find(CityLayout.TrafficCarsContainerName)!.SetActive(false);
            GameObject.FindObjectOfType<TrafficSpawner>()!.CarCount = 0;
            BenchRoute route = BenchRoute.For(game.City.Layout!);
            Vector2 start = route.Corner(0), next = route.Corner(1);
            PlayerTeleport.Place(new TeleportAction(start.X, start.Y, MathF.Atan2(next.X - start.X, next.Y - start.Y) * Mathf.Rad2Deg, 0f), "test");
            GameControl car = GameControl.instance!;
            RouteDriver driver = car.GameObject.AddComponent(new RouteDriver { Route = route });

            float worst = 0f, fastest = 0f;
            bool done = host.Engine.RunUntil(() =>
            {
                Vector2 p = new(car.Transform.Position.X, car.Transform.Position.Z);
                worst = MathF.Max(worst, Vector2.Distance(p, route.PointAt(route.Project(p))));
                fastest = MathF.Max(fastest, car.GetComponent<VehicleController>()!.Speed);
                return driver.LapDone;
            }, maxFrames: 60 * 150);

            Assert.True(done, $"The lap was not finished: {driver.Travelled:0} of {route.Length:0} m.");
            Assert.True(worst < 3f, $"The car strayed {worst:0.0} m from its lane.");
            Assert.InRange(fastest, RouteDriver.CruiseKmh - 10f, RouteDriver.CruiseKmh + 8f);
        }
        Directory.Delete(data, recursive: true);
    }
}
