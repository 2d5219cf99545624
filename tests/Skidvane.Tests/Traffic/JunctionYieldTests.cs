using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>
/// Traffic cars take turns at the city's junctions: one that arrives while a car from another road, whose way across
/// meets its own, holds the junction stops at its stop line, and crosses once the other has left; none cuts into
/// another.
/// </summary>
public class JunctionYieldTests
{
    /// <summary>
    /// A crossing of four ordinary roads near the player: the end a car arrives at, the end straight across from it, and
    /// the end of a road across those two, where a second car arrives.
    /// </summary>
    private static (WaypointConnector Junction, Transform First, Transform Across, Transform Second) CrossingNear(TrafficCity city)
    {
        Vector3 player = city.Car.Transform.Position;
        foreach (WaypointConnector junction in GameObject.FindObjectsOfType<WaypointConnector>()
                     .OrderBy(j => Vector3.Distance(j.Transform.Position, player)))
        {
            Transform[] ends = junction.ConnectPoint.Where(e => e.CompareTag("Waypoint") && e.Parent!.ChildCount >= 4).ToArray();
            if (ends.Length < 4) continue;
            Vector3 centre = junction.Transform.Position;
            Vector3 Out(Transform end) => Vec.Normalized(Vec.Flat(end.Position - centre));
            Transform first = ends[0];
            Transform across = ends.MinBy(e => Vector3.Dot(Out(e), Out(first)))!;
            Transform second = ends.First(e => MathF.Abs(Vector3.Dot(Out(e), Out(first))) < 0.1f);
            return (junction, first, across, second);
        }
        throw new InvalidOperationException("The city has no crossing of four ordinary roads.");
    }

    /// <summary>Sends a pool car that has chosen its way across on to another road end instead.</summary>
    private static void HeadFor(TrafficCarControl car, Transform exit)
    {
        car.Target = exit;
        car.CurrentWayPoint = exit.GetSiblingIndex();
        car.CurrentWaypointParentChildCount = exit.Parent!.ChildCount - 1;
        car.OppositeWay = !exit.GetComponent<WaypointConnectPoint>()!.FirstWaypoint;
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
        (WaypointConnector junction, Transform firstEnd, Transform acrossEnd, Transform secondEnd) = CrossingNear(city);
        Vector3 centre = junction.Transform.Position;
        float halfWidth = city.Layout.Config.Roads.HalfWidth;
        // The player out of the way, above the junction's corner, so the manager's volume still holds it.
        city.TeleportPlayer(centre + new Vector3(60f, 30f, 60f), 0f);
        city.Body.IsKinematic = true;
        TrafficCarControl first = city.Pool.First(), second = city.Pool.Last();

        // The first car is about to go straight across from 30 m out; the second arrives after it but nearer, from
        // the road across, and goes straight on too: their ways cross.
        Approach(first, firstEnd, lane: 0, fromCentre: 30f, centre);
        city.Run(TrafficCity.Step);
        HeadFor(first, acrossEnd);
        city.Run(TrafficCity.Step * 2);
        Transform secondAcross = junction.ConnectPoint.Single(e => e.CompareTag("Waypoint") && e != secondEnd
            && Vector3.Dot(Vec.Flat(e.Position - centre), Vec.Flat(secondEnd.Position - centre)) < 0f && MathF.Abs(Vector3.Dot(Vec.Normalized(Vec.Flat(e.Position - centre)), Vec.Normalized(Vec.Flat(secondEnd.Position - centre)))) > 0.9f);
        Approach(second, secondEnd, lane: 0, fromCentre: 22f, centre);
        city.Run(TrafficCity.Step);
        HeadFor(second, secondAcross);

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
        (WaypointConnector junction, Transform poolEnd, Transform acrossEnd, Transform packageEnd) = CrossingNear(city);
        Vector3 centre = junction.Transform.Position;
        float halfWidth = city.Layout.Config.Roads.HalfWidth;
        city.TeleportPlayer(centre + new Vector3(60f, 30f, 60f), 0f);
        city.Body.IsKinematic = true;
        TrafficCarControl pooled = city.Pool.Single();
        // Straight across in the inner lane: every way a car from the road across can take meets it.
        Approach(pooled, poolEnd, lane: 0, fromCentre: 30f, centre);
        city.Run(TrafficCity.Step);
        HeadFor(pooled, acrossEnd);
        city.Run(TrafficCity.Step * 2);

        // A package car on the lane that arrives at the junction from the other road, a little way short of it.
        LaneNetwork lanes = city.Traffic.Spawner.Network!;
        int entry = Enumerable.Range(0, lanes.Count).First(n => lanes.EntryAt(n) is { } e && e.Junction == junction && e.Approach.Equals(new RoadApproach(packageEnd, 0)));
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

    [Fact]
    public void ACarFromAnotherRoadWaitsAtItsStopLineForThePlayerDrivingIntoTheJunction()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        (WaypointConnector junction, Transform playerEnd, _, Transform poolEnd) = CrossingNear(city);
        Vector3 centre = junction.Transform.Position;
        float halfWidth = city.Layout.Config.Roads.HalfWidth;
        TrafficCarControl pooled = city.Pool.Single();

        // The player rolls at 30 km/h toward the junction from 35 m out, on its right-hand side of the road, and
        // claims it; a pool car then arrives from the road across, nearer than the player.
        Vector3 inward = Vec.Normalized(Vec.Flat(centre - playerEnd.Position));
        Vector3 right = new(inward.Z, 0f, -inward.X);
        city.Place(centre - inward * 35f + right * TrafficNetworks.LaneOffsets[0], MathF.Atan2(inward.X, inward.Z) * Mathf.Rad2Deg, 30f);
        city.Devices = default;
        city.Run(TrafficCity.Step * 2);
        Approach(pooled, poolEnd, lane: 0, fromCentre: 22f, centre);

        float poolNearest = float.PositiveInfinity;
        bool playerCrossed = false, poolCrossed = false, bothInside = false;
        for (int step = 0; step < 1000 && !(playerCrossed && poolCrossed); step++)
        {
            city.Frames(1);
            bool playerIn = InsideJunction(city.Car.Transform, centre, halfWidth), poolIn = InsideJunction(pooled.Transform, centre, halfWidth);
            bothInside |= playerIn && poolIn;
            playerCrossed |= playerIn;
            if (!playerCrossed || playerIn) poolNearest = MathF.Min(poolNearest, Vec.Flat(pooled.Transform.Position - centre).Length());
            poolCrossed |= poolIn && playerCrossed && !playerIn;
        }

        Assert.True(playerCrossed, "the player never reached the junction");
        Assert.False(bothInside, "the traffic car drove into the junction with the player in it");
        Assert.True(poolNearest > halfWidth, $"the traffic car came {poolNearest:0.0} m from the junction's centre before the player was through");
        Assert.True(poolCrossed, "the waiting car never crossed after the player");
    }
}
