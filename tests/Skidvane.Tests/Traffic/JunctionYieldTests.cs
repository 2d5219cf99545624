using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// Traffic cars take turns at the city's junctions: one that arrives while a car from another road holds the
/// junction stops at its stop line, and crosses once the other has left; none cuts into another.
/// </summary>
public class JunctionYieldTests
{
    /// <summary>Two ordinary roads ending at one junction near the player, each with the end a car arrives at.</summary>
    private static (WaypointConnector Junction, Transform First, Transform Second) TwoRoadsInto(TrafficCity city)
    {
        Vector3 player = city.Car.Transform.Position;
        foreach (WaypointConnector junction in GameObject.FindObjectsOfType<WaypointConnector>()
                     .OrderBy(j => Vector3.Distance(j.Transform.Position, player)))
        {
            Transform[] ends = junction.ConnectPoint.Where(e => e.CompareTag("Waypoint") && e.Parent!.ChildCount >= 4).ToArray();
            if (ends.Length >= 3) return (junction, ends[0], ends[1]);
        }
        throw new InvalidOperationException("The city has no junction of three ordinary roads.");
    }

    /// <summary>Puts a pool car on its road, <paramref name="fromCentre"/> metres short of the junction that road end meets.</summary>
    private static void Approach(TrafficCarControl car, Transform end, int lane, float fromCentre, Vector3 centre)
    {
        Transform[] road = end.Parent!.Children.ToArray();
        bool first = end.GetComponent<WaypointConnectPoint>()!.FirstWaypoint;
        // Heading for the road's end, the way that arrives at it: down the road to waypoint 0, or up it to the last.
        float toCentre = Vec.Flat(end.Position - centre).Length();
        TrafficCity.Drive(car, road, end.GetSiblingIndex(), lane, opposite: first, before: fromCentre - toCentre);
    }

    private static bool InsideJunction(Transform car, Vector3 centre, float halfWidth)
    {
        Vector3 d = car.Position - centre;
        return MathF.Abs(d.X) < halfWidth && MathF.Abs(d.Z) < halfWidth;
    }

    [Fact]
    public void ACarArrivingWhileACarFromAnotherRoadIsAboutToCrossWaitsAtItsStopLineAndCrossesAfter()
    {
        using var city = new TrafficCity(poolSize: 2, packageTraffic: false);
        city.Run(0.3f);
        (WaypointConnector junction, Transform firstEnd, Transform secondEnd) = TwoRoadsInto(city);
        Vector3 centre = junction.Transform.Position;
        float halfWidth = city.Layout.Config.Roads.HalfWidth;
        // The player out of the way, above the junction's corner, so the manager's volume still holds it.
        city.TeleportPlayer(centre + new Vector3(60f, 30f, 60f), 0f);
        city.Body.IsKinematic = true;
        TrafficCarControl first = city.Pool.First(), second = city.Pool.Last();

        // The first car is about to enter from 30 m out; the second arrives after it but nearer, from another road.
        Approach(first, firstEnd, lane: 0, fromCentre: 30f, centre);
        city.Run(TrafficCity.Step * 3);
        Approach(second, secondEnd, lane: 0, fromCentre: 22f, centre);

        var watch = new TrafficWatch(city);
        float secondNearest = float.PositiveInfinity;
        bool firstCrossed = false, secondCrossed = false, bothInside = false;
        for (int step = 0; step < 600 && !(firstCrossed && secondCrossed); step++)
        {
            city.Frames(1);
            watch.Sample();
            bool firstIn = InsideJunction(first.Transform, centre, halfWidth), secondIn = InsideJunction(second.Transform, centre, halfWidth);
            bothInside |= firstIn && secondIn;
            firstCrossed |= firstIn;
            if (!firstCrossed || firstIn) secondNearest = MathF.Min(secondNearest, Vec.Flat(second.Transform.Position - centre).Length());
            secondCrossed |= secondIn && firstCrossed && !firstIn;
        }

        Assert.True(firstCrossed, "the first car never crossed");
        Assert.True(secondCrossed, "the waiting car never crossed");
        Assert.False(bothInside, "both cars were inside the junction at once");
        // It waited with its nose at the stop line, the line 1.75 m short of the junction's edge.
        Assert.InRange(secondNearest, halfWidth + 1.75f + 2f, 20f);
        Assert.Equal(0, watch.Overlaps);
    }

    [Fact]
    public void APackageCarGivesWayToAPoolCarThatHoldsTheJunction()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        (WaypointConnector junction, Transform poolEnd, Transform packageEnd) = TwoRoadsInto(city);
        Vector3 centre = junction.Transform.Position;
        float halfWidth = city.Layout.Config.Roads.HalfWidth;
        city.TeleportPlayer(centre + new Vector3(60f, 30f, 60f), 0f);
        city.Body.IsKinematic = true;
        TrafficCarControl pooled = city.Pool.Single();
        Approach(pooled, poolEnd, lane: 1, fromCentre: 30f, centre);
        city.Run(TrafficCity.Step * 3);

        // A package car on the lane that arrives at the junction from the other road, a little way short of it.
        LaneNetwork lanes = city.Traffic.Spawner.Network!;
        int entry = Enumerable.Range(0, lanes.Count).First(n => lanes.EntryAt(n) is { } e && e.Junction == junction && e.Approach.Equals((packageEnd, 0)));
        int before = Enumerable.Range(0, lanes.Count).First(n => lanes.Next(n).Contains(entry));
        TrafficAgentCar package = TrafficCarTemplates.PackageCar(TrafficBodyKind.Saloon, Rgba.White).Instantiate().GetComponent<TrafficAgentCar>()!;
        package.Network = lanes;
        package.Place(before, cruiseSpeed: 12f);

        bool poolInside = false, bothInside = false, packageCrossed = false;
        for (int step = 0; step < 600 && !packageCrossed; step++)
        {
            city.Frames(1);
            bool poolIn = InsideJunction(pooled.Transform, centre, halfWidth), packageIn = InsideJunction(package.Transform, centre, halfWidth);
            poolInside |= poolIn;
            bothInside |= poolIn && packageIn;
            packageCrossed |= packageIn && poolInside && !poolIn;
        }
        Assert.True(poolInside, "the pool car never crossed");
        Assert.True(packageCrossed, "the package car never crossed after it");
        Assert.False(bothInside, "both cars were inside the junction at once");
    }
}
