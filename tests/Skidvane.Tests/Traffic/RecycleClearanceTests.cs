using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// Recycled pool cars land only on lane points that no other car holds: two bodies put into one another are
/// forced apart through the ground, which is how soak runs lost cars below the roads.
/// </summary>
public class RecycleClearanceTests
{
    /// <summary>Centres closer than this along a lane mean two car bodies inside one another.</summary>
    private const float CarLength = 4.6f;

    /// <summary>An ordinary waypoint inside a road (not a road end), well away from the player, in the volume.</summary>
    private static Transform LoneWaypoint(TrafficCity city) => city.Manager.ActiveWaypointList.First(w =>
        w.GetSiblingIndex() > 0 && w.GetSiblingIndex() < w.Parent!.ChildCount - 1
        && Vector3.Distance(w.Position, city.Car.Transform.Position) is > 40f and < 120f);

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void CarsRecycledOntoOneWaypointTakeOnlyItsFreeLanePointsAndStayOnTheGround()
    {
        using var city = new TrafficCity(poolSize: 12, packageTraffic: false);
        city.Run(0.5f);
        Transform waypoint = LoneWaypoint(city);
        // One waypoint near the player: four lane points (two lanes, two ways) for twelve cars.
        city.Manager.ActiveWaypointList.Clear();
        city.Manager.ActiveWaypointList.Add(waypoint);
        city.Manager.ResetAllTrafficCars();
        city.Run(TrafficCity.Step * 2);

        // A placed car heads on at once for the next waypoint: its lane point is nearer than its lane's switch distance.
        List<TrafficCarControl> moved = city.Pool.Where(c => c.CarLifeTime < 0.1f).ToList();
        Assert.InRange(moved.Count, 1, 4);
        Vector3[] bodies = city.Pool.Select(c => c.Transform.Position).Append(city.Car.Transform.Position).ToArray();
        for (int i = 0; i < bodies.Length; i++)
            for (int j = i + 1; j < bodies.Length; j++)
                Assert.True(Flat(bodies[i], bodies[j]) >= CarLength, $"bodies {i} and {j} inside one another at {bodies[i]} and {bodies[j]}");
        Assert.All(moved, c => Assert.Contains(TrafficCity.LanePoints(waypoint, c.OppositeWay), p => Flat(p, c.Transform.Position) < 0.5f));

        city.Run(3f);
        foreach (TrafficCarControl car in city.Pool)
        {
            Vector3 p = car.Transform.Position;
            Assert.True(p.Y > city.Layout.TerrainHeight(p.X, p.Z) - 0.5f, $"{car.Name} sank below the ground at {p}");
        }
    }

    [Fact]
    public void APackageCarHoldsItsLanePointUntilItLeaves()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.5f);
        TrafficCarControl car = city.Pool.Single();
        Transform waypoint = LoneWaypoint(city);
        city.Manager.ActiveWaypointList.Clear();
        city.Manager.ActiveWaypointList.Add(waypoint);

        // A standing package car on each of the waypoint's four lane points.
        LaneNetwork lanes = city.Traffic.Spawner.Network!;
        var holders = new List<GameObject>();
        foreach (bool opposite in new[] { false, true })
            foreach (Vector3 point in TrafficCity.LanePoints(waypoint, opposite))
            {
                int node = Enumerable.Range(0, lanes.Count).MinBy(n => Flat(lanes.Position(n), point));
                GameObject holder = TrafficCarTemplates.PackageCar(TrafficBodyKind.Van, Rgba.White).Instantiate();
                TrafficAgentCar agent = holder.GetComponent<TrafficAgentCar>()!;
                agent.Network = lanes;
                agent.Place(node, cruiseSpeed: 0f);
                holders.Add(holder);
            }
        city.Run(TrafficCity.Step * 2);

        Vector3 before = car.Transform.Position;
        car.CarLifeTime = 5f;
        for (int i = 0; i < 10; i++) city.Manager.TrafficCarChangeRoute(car.Transform);
        city.Run(TrafficCity.Step * 2);
        Assert.True(car.CarLifeTime > 5f, "the car was recycled onto a lane point a package car holds");
        Assert.True(Flat(before, car.Transform.Position) < 2f);

        GameObject leaving = holders[3];
        Vector3 freed = leaving.Transform.Position;
        leaving.SetActive(false);
        city.Run(TrafficCity.Step);
        for (int i = 0; i < 40 && car.CarLifeTime > 1f; i++) city.Manager.TrafficCarChangeRoute(car.Transform);
        city.Run(TrafficCity.Step * 2);
        Assert.True(car.CarLifeTime < 0.1f, "the freed lane point was never taken");
        Assert.True(Flat(freed, car.Transform.Position) < 0.5f, $"placed at {car.Transform.Position}, freed {freed}");
    }
}
