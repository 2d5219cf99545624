/*
 * Puts pool cars into one situation per test and checks the state that TrafficCarControl exposes
 * afterwards. Most tests build a city with a single pool car and no package traffic, run past the
 * first pool reset, then force a position, target or lifetime and advance by 0.02 s steps.
 * TrafficCity.Drive sets a car on a lane toward a waypoint, and TrafficCity.LanePoints gives the
 * expected lane positions. CarLifeTime is the usual evidence of recycling: it restarts near zero
 * when a car is placed, so a small value after a known larger one means the car was placed again.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Tests.Traffic;

/// <summary>The pool's cars on the real city: placement, waypoints, junctions, upsets, the sensor and recycling.</summary>
public class TrafficCarControlTests
{
    /// <summary>
    /// Tries both ways of travel, as a pool car may have been placed in either. Height is left out,
    /// and 1.5 m of play allows for the distance driven since placing.
    /// </summary>
    private static bool OnALanePointOf(IEnumerable<Transform> waypoints, Vector3 position) =>
        waypoints.Any(w => TrafficCity.LanePoints(w, false).Concat(TrafficCity.LanePoints(w, true))
            .Any(p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(position.X, position.Z)) < 1.5f));

    /// <summary>Where a car placed at a road end turns at once: the other ends of that end's junction.</summary>
    private static IEnumerable<Transform> NextRoadEnds(Transform waypoint) => waypoint.GetComponent<WaypointConnectPoint>()?.WaysConnector?.ConnectPoint ?? [];

    /// <summary>Where a car placed at a waypoint may head from the placing step on: that waypoint, the next along its road either way, or across a junction.</summary>
    private static IEnumerable<Transform> TargetsFrom(Transform waypoint)
    {
        yield return waypoint;
        Transform road = waypoint.Parent!;
        // A road's first waypoint has no predecessor and its last no successor. At index 0 of a
        // five-waypoint road this yields the waypoint, child 1 and the ends of its junction;
        // repeats do no harm, as the result only serves for a membership check.
        int index = waypoint.GetSiblingIndex();
        if (index > 0) yield return road.GetChild(index - 1);
        if (index + 1 < road.ChildCount) yield return road.GetChild(index + 1);
        foreach (Transform end in NextRoadEnds(waypoint)) yield return end;
    }

    [Fact]
    public void AfterTheStartResetEveryPoolCarStandsOnALanePointNearThePlayer()
    {
        using var city = new TrafficCity(packageTraffic: false);
        // The active lists must be filled by now, because the reset that follows takes its lane
        // points from them.
        city.Run(0.18f);
        Assert.NotEmpty(city.Manager.ActiveWaypointList);
        Assert.All(city.Manager.ActiveWaypointList, w => Assert.Equal("Waypoint", w.Tag));
        Assert.All(city.Manager.ActiveWaypointAIChaseList, w => Assert.Equal("WaypointAIChase", w.Tag));

        city.Run(0.06f); // the reset at 0.2 s, then the placing step
        Vector3 player = city.Car.Transform.Position;
        Vector3 half = TrafficInstaller.VolumeSize / 2f;
        foreach (TrafficCarControl car in city.Pool)
        {
            Vector3 p = car.Transform.Position;
            // The 8 m margin is for the outer lane: its points lie 7.56 m beside their waypoint,
            // so a waypoint at the volume's edge can put a car that far outside it.
            Assert.True(MathF.Abs(p.X - player.X) <= half.X + 8f && MathF.Abs(p.Z - player.Z) <= half.Z + 8f, $"{car.Name} at {p}, player at {player}");
            Assert.True(OnALanePointOf(city.Manager.ActiveWaypointList, p), $"{car.Name} at {p} is on no lane point of an active waypoint");
            Assert.Contains(car.Target!, city.Manager.ActiveWaypointList.SelectMany(TargetsFrom));
            Assert.True(car.CarLifeTime < 0.1f);
            Assert.Equal(car.CurrentLine == 0 ? 2.76f : 7.56f, car.LineOffset, 4);
        }
    }

    /// <summary>
    /// Each pair brackets a lane's switch distance: between 5.8 and 6.3 m for lane 0, between 9.8
    /// and 10.3 m for lane 1. It is measured to the waypoint, not to the lane point: at 9.8 m in
    /// lane 1 the car stands 7.56 m to the side and about 6.2 m short.
    /// </summary>
    [Theory]
    [InlineData(0, 5.8f, true)]
    [InlineData(0, 6.3f, false)]
    [InlineData(1, 9.8f, true)]
    [InlineData(1, 10.3f, false)]
    public void ACarMovesToTheNextWaypointWithinItsLaneDistance(int lane, float distance, bool advances)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        // With five or more waypoints, index 2 has an inner neighbour on both sides, so neither
        // way of travel reaches a junction. The 120 m limit keeps the car well under the 200 m at
        // which it would be recycled.
        Transform[] road = city.Road(r => r.ChildCount >= 5 && Vector3.Distance(r.GetChild(2).Position, city.Car.Transform.Position) < 120f);
        foreach (bool opposite in new[] { false, true })
        {
            TrafficCity.Drive(car, road, 2, lane, opposite, distance);
            city.Run(TrafficCity.Step);
            // Indices rise along the road and fall on the opposite way: from 2 the car goes on to
            // 3, or to 1 when opposite.
            int expected = advances ? (opposite ? 1 : 3) : 2;
            Assert.Equal(expected, car.CurrentWayPoint);
            Assert.Same(road[expected], car.Target);
        }
    }

    [Fact]
    public void ACarEnteringARoadAtItsLastWaypointDrivesItBackwardOnThatWaysRightSide()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        // A junction near the player where an ordinary road ends with its last waypoint.
        WaypointConnectPoint last = city.Manager.ActiveWaypointList
            .Select(w => w.GetComponent<WaypointConnectPoint>())
            .OfType<WaypointConnectPoint>()
            .First(e => !e.FirstWaypoint && e.WaysConnector!.ConnectPoint.Length >= 3);
        WaypointConnector junction = last.WaysConnector!;
        Transform arriving = junction.ConnectPoint.First(e => e != last.Transform && e.CompareTag("Waypoint"));
        // Only the road ending at its last waypoint is left to choose.
        junction.ConnectPoint = [arriving, last.Transform];

        Transform[] inRoad = arriving.Parent!.Children.ToArray();
        // The car has to approach the junction end. If that end is the road's first waypoint, it
        // must be counting down to index 0, which is the opposite way.
        bool arrivingIsFirst = arriving.GetComponent<WaypointConnectPoint>()!.FirstWaypoint;
        // At 12 m lane 1 would not yet move on between two ordinary waypoints, but at a road end
        // the turn is chosen from farther out, so a single step is enough.
        TrafficCity.Drive(car, inRoad, arriving.GetSiblingIndex(), 1, opposite: arrivingIsFirst, before: 12f);
        city.Run(TrafficCity.Step);

        Assert.True(last.Transform == car.Target, $"target {car.Target?.Name} of {car.Target?.Parent?.Name}, wanted {last.Name} of {last.Transform.Parent?.Name}; arriving {arriving.Name} of {arriving.Parent?.Name}, life {car.CarLifeTime}, connector {car.CurrentConnector?.Name}");
        Assert.True(car.OppositeWay);
        Assert.True(car.ComeFromConnector);
        Assert.Equal(last.Transform.GetSiblingIndex(), car.CurrentWayPoint);
        // This holds the road's last index, not its number of waypoints: 5 for a road of six.
        Assert.Equal(last.Transform.Parent!.ChildCount - 1, car.CurrentWaypointParentChildCount);
        Assert.Equal(1, car.CurrentLine);
        city.Run(TrafficCity.Step); // the lane point follows the new target from the next step
        Vector3 expectedLanePoint = TrafficCity.LanePoints(last.Transform, opposite: true).ElementAt(1);
        Assert.True(Vector3.Distance(expectedLanePoint, car.FollowPoint!.Position) < 0.05f, $"lane point {car.FollowPoint.Position}, expected {expectedLanePoint}");

        // Along the new road it counts down and keeps right of its way.
        city.Run(8f);
        Transform road = last.Transform.Parent!;
        Assert.Same(road, car.Target!.Parent);
        Assert.True(car.CurrentWayPoint < last.Transform.GetSiblingIndex());
        Vector3 fromAxis = car.Transform.Position - car.Target.Position;
        // The waypoint's right is negated because the car travels against its forward, so a
        // positive side means right of the way driven. The range below surrounds the outer lane's
        // 7.56 m and excludes both the inner lane's 2.76 m and the wrong half of the road.
        float side = Vector3.Dot(Vec.Flat(fromAxis), Vec.Flat(-car.Target.Right));
        Assert.InRange(side, 4f, 10.2f);
    }

    [Fact]
    public void AJunctionOfferingOnlyTheWayBackAndAChaseRoadRecyclesTheCar()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        Transform chaseEnd = GameObject.FindGameObjectsWithTag("WaypointAIChase").Select(g => g.Transform)
            .First(w => w.GetComponent<WaypointConnectPoint>() is not null);
        WaypointConnectPoint end = city.Manager.ActiveWaypointList.Select(w => w.GetComponent<WaypointConnectPoint>()).OfType<WaypointConnectPoint>().First();
        // Leaves the car no valid exit: one end is the road it arrives on, the other is a chase
        // road.
        var deadJunction = new GameObject("Dead Junction").AddComponent(new WaypointConnector { ConnectPoint = [end.Transform, chaseEnd] });
        end.WaysConnector = deadJunction;
        Transform[] road = end.Transform.Parent!.Children.ToArray();

        for (int attempt = 0; attempt < 6; attempt++)
        {
            TrafficCity.Drive(car, road, end.Transform.GetSiblingIndex(), attempt % 2, opposite: end.FirstWaypoint, before: 20f);
            // A life of 5 s can only be under 0.03 s after one 0.02 s step if that step recycled
            // the car.
            car.CarLifeTime = 5f;
            city.Run(TrafficCity.Step);
            Assert.Same(deadJunction, car.CurrentConnector);
            Assert.True(car.CarLifeTime < 0.03f, "the car was not recycled");
            Assert.Contains(car.Target!, city.Manager.ActiveWaypointList);
            Assert.NotEqual("WaypointAIChase", car.Target!.Tag);
        }
    }

    [Fact]
    public void JunctionChoicesNeverEnterAChaseOnlyRoad()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        // A junction where a chase road meets ordinary ones.
        WaypointConnector junction = GameObject.FindObjectsOfType<WaypointConnector>()
            .First(j => j.ConnectPoint.Any(e => e.CompareTag("WaypointAIChase")) && j.ConnectPoint.Count(e => e.CompareTag("Waypoint")) >= 2);
        Transform arriving = junction.ConnectPoint.First(e => e.CompareTag("Waypoint"));
        Transform[] road = arriving.Parent!.Children.ToArray();
        // The junction is looked up in the whole city and may be far away. Bringing the player,
        // and with it the volume, keeps the car from being recycled for its distance.
        city.TeleportPlayer(arriving.Position + Vec.Up * 0.3f, 0f);
        city.Run(0.1f);

        var chosen = new HashSet<Transform>();
        // One pass shows one choice, so many are needed to see each exit. If three exits were
        // equally likely, 40 passes would miss a given one about once in ten million runs.
        for (int i = 0; i < 40; i++)
        {
            TrafficCity.Drive(car, road, arriving.GetSiblingIndex(), 0, opposite: arriving.GetComponent<WaypointConnectPoint>()!.FirstWaypoint, before: 20f);
            city.Run(TrafficCity.Step);
            Assert.Same(junction, car.CurrentConnector);
            chosen.Add(car.Target!);
        }
        Assert.DoesNotContain(arriving, chosen);
        Assert.All(chosen, e => Assert.Equal("Waypoint", e.Tag));
        // Takes one off for the arriving end: a junction with four ordinary ends must have offered
        // three different targets.
        Assert.Equal(junction.ConnectPoint.Count(e => e.CompareTag("Waypoint")) - 1, chosen.Count);
    }

    /// <summary>
    /// Angles are read from 0 to 360, so 325 is a pitch of -35 and 335 a roll of -25. The cases put
    /// the pitch limit between 25 and 35 degrees and the roll limit between 15 and 25.
    /// </summary>
    [Theory]
    [InlineData(35f, 0f, true)]
    [InlineData(325f, 0f, true)]
    [InlineData(25f, 0f, false)]
    [InlineData(0f, 25f, true)]
    [InlineData(0f, 335f, true)]
    [InlineData(0f, 15f, false)]
    public void ACarTippedTooFarIsSetLevelAndRecycledInTheSameStep(float pitch, float roll, bool recycled)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        city.Run(1f);
        car.CarLifeTime = 5f;
        Vector3 before = car.Transform.Position;
        float yaw = car.Transform.EulerAngles.Y;
        TrafficCity.Teleport(car.Transform, before + Vec.Up * 0.5f, Rotation.Euler(pitch, yaw, roll));
        city.Run(TrafficCity.Step);

        Assert.Equal(recycled, car.CarLifeTime < 0.03f);
        if (!recycled) return;
        Vector3 euler = car.Transform.EulerAngles;
        // DeltaAngle gives the signed difference from level, so 359 counts as -1 and passes.
        Assert.True(Mathf.DeltaAngle(0f, euler.X) is > -3f and < 3f && Mathf.DeltaAngle(0f, euler.Z) is > -3f and < 3f, $"still tipped: {euler}");
    }

    [Fact]
    public void WithNoWaypointNearAnUpsetCarIsStillSetUprightWhereItIs()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(1.3f);
        TrafficCarControl car = city.Pool.Single();
        city.TeleportPlayer(new Vector3(0f, 5f, 2400f), 0f); // out at sea, far from every road
        // The volume needs a moment to follow the player and empty the active list. With no
        // waypoint left to place the car on, only the righting can take effect.
        city.Run(0.1f);
        Assert.Empty(city.Manager.ActiveWaypointList);
        Vector3 position = car.Transform.Position;
        TrafficCity.Teleport(car.Transform, position + Vec.Up * 0.5f, Rotation.Euler(40f, 90f, 0f));
        city.Run(TrafficCity.Step);

        Assert.True(Mathf.DeltaAngle(0f, car.Transform.EulerAngles.X) is > -3f and < 3f);
        Assert.True(Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(car.Transform.Position.X, car.Transform.Position.Z)) < 1f);
    }

    [Fact]
    public void TheSensorBrakesForThePlayerAndATrafficCarButNotForTheNearMissVolume()
    {
        using var city = new TrafficCity(poolSize: 2, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.First(), other = city.Pool.Last();
        Transform[] road = city.Road(r => r.ChildCount >= 5 && Vector3.Distance(r.GetChild(2).Position, city.Car.Transform.Position) < 120f);
        // Keeps the second car out of the sensor until it is wanted further down; otherwise it
        // could brake the first car and spoil the checks on the player.
        TrafficCity.Teleport(other.Transform, new Vector3(0f, -200f, 0f), Quaternion.Identity);
        other.GameObject.SetActive(false);

        TrafficCity.Drive(car, road, 3, 0, false, 20f);
        city.Run(0.1f);
        Assert.Equal(1, car.GasPressed);
        Vector3 ahead = car.Transform.Position + car.Transform.Forward * 7f;

        // Beside the car, in its near-miss volume but not its sensor: drives on.
        car.ComboTrigger!.SetActive(true);
        city.TeleportPlayer(car.Transform.Position + car.Transform.Right * 2.6f, car.Transform.EulerAngles.Y);
        city.Run(TrafficCity.Step * 2);
        Assert.Equal(1, car.GasPressed);

        city.TeleportPlayer(ahead, car.Transform.EulerAngles.Y);
        city.Run(TrafficCity.Step * 2);
        Assert.Equal(0, car.GasPressed);
        Assert.Equal(0f, car.Wheels[0].MotorTorque);
        Assert.Equal(2_000_000_000_000f, car.Wheels[0].BrakeTorque);
        Assert.Equal(2_000_000_000_000f, car.Wheels[1].BrakeTorque);

        city.TeleportPlayer(ahead + car.Transform.Right * 40f, 0f);
        city.Run(TrafficCity.Step * 2);
        Assert.Equal(1, car.GasPressed);
        Assert.True(car.Wheels[0].MotorTorque > 0f);
        Assert.Equal(0f, car.Wheels[0].BrakeTorque);

        other.GameObject.SetActive(true);
        // Puts the other car about 7 m ahead in the same lane by giving it the same target and a
        // distance 7 m shorter. With 18 m left it stands 11 m from the waypoint, about 7.1 m ahead
        // along the lane.
        float left = Vector3.Distance(car.Transform.Position, car.Target!.Position);
        TrafficCity.Drive(other, road, car.CurrentWayPoint, 0, false, left - 7f);
        city.Run(TrafficCity.Step * 2);
        Assert.Equal(0, car.GasPressed);
    }

    [Fact]
    public void TheSensorKeepsBrakingWhileAnythingIsStillInsideIt()
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        Transform[] road = city.Road(r => r.ChildCount >= 5 && Vector3.Distance(r.GetChild(2).Position, city.Car.Transform.Position) < 120f);
        TrafficCity.Drive(car, road, 3, 0, false, 20f);
        city.Run(0.1f);
        // A car standing in the lane 12 m ahead, and the player between: both in the sensor.
        Transform standing = StandingCar(car.Transform.Position + car.Transform.Forward * 12f, car.Transform.Rotation);
        city.TeleportPlayer(car.Transform.Position + car.Transform.Forward * 6f, car.Transform.EulerAngles.Y);
        city.Run(TrafficCity.Step * 2);
        Assert.Equal(2, car.SensorCount);
        Assert.Equal(0, car.GasPressed);

        // The player leaves; the car still in front is still counted: ours closes up behind it and stops short.
        city.TeleportPlayer(car.Transform.Position + car.Transform.Right * 40f, 0f);
        // Needs time to roll up behind the standing car. Were the sensor a plain on/off flag, the
        // player's exit would have cleared it and the car would drive on into the obstacle.
        city.Run(4f);
        Assert.Equal(1, car.SensorCount);
        Assert.Equal(0, car.GasPressed);
        Assert.Equal(2_000_000_000_000f, car.Wheels[0].BrakeTorque);
        // Distance between centres along the car's forward, less half a length for each of the two
        // bodies, leaves the clear gap from nose to tail.
        float gap = Vector3.Dot(standing.Position - car.Transform.Position, car.Transform.Forward) - 2f * TrafficCarControl.HalfLength;
        Assert.InRange(gap, 1f, 4f);
    }

    /// <summary>A traffic car's body standing still where it is put.</summary>
    private static Transform StandingCar(Vector3 at, Quaternion rotation)
    {
        var car = new GameObject("Standing Car") { Tag = "TrafficCar", Layer = GameLayers.Cars };
        car.Transform.SetPositionAndRotation(at + Vec.Up * 0.9f, rotation);
        car.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.5f, 2f * TrafficCarControl.HalfLength) });
        // Kinematic and without gravity, the body neither falls nor gives way when touched, so it
        // stays a fixed obstacle.
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        return car.Transform;
    }

    /// <summary>
    /// The two lives lie on either side of the 0.4 s limit, below which leaving the volume has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.5f, true)]
    public void ACarLeavingTheVolumeIsRecycledOnlyAfterFourTenthsOfASecond(float life, bool recycled)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(1f);
        TrafficCarControl car = city.Pool.Single();
        Vector3 outside = city.Car.Transform.Position + new Vector3(TrafficInstaller.VolumeSize.X / 2f + 20f, 0f, 0f);
        car.CarLifeTime = life - TrafficCity.Step; // the step that moves it out adds one step of life
        TrafficCity.Teleport(car.Transform, outside, car.Transform.Rotation);
        city.Run(TrafficCity.Step * 2);

        bool back = Vector3.Distance(car.Transform.Position, city.Car.Transform.Position) < TrafficInstaller.VolumeSize.X / 2f + 10f;
        Assert.Equal(recycled, back);
    }

    [Theory]
    [InlineData(250f, true)]
    [InlineData(185f, false)]
    public void TheTwoSecondCheckRecyclesACarFartherThan200(float distance, bool recycled)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(1f);
        TrafficCarControl car = city.Pool.Single();
        // Placed just now, so leaving the volume does not recycle it: only the distance check can.
        car.CarLifeTime = 0f;
        Vector3 far = city.Car.Transform.Position + new Vector3(distance, 0f, 0f);
        TrafficCity.Teleport(car.Transform, far, car.Transform.Rotation);
        // With the gas off the car stays near the distance under test until the check comes round.
        car.GasPressed = 0;
        city.Run(2.1f);

        // Life was zeroed 2.1 s ago, so a car left alone has passed 2 s, while one recycled by the
        // check has started again and is below it.
        Assert.Equal(recycled, car.CarLifeTime < 2f);
        if (!recycled) Assert.InRange(car.DistanceToPlayer, distance - 15f, distance + 15f);
    }

    /// <summary>
    /// The player stands in the sensor throughout, and the two durations lie on either side of the
    /// ten-second limit.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10.5f, true)]
    public void ACarHeldStillByItsSensorForMoreThanTenSecondsIsRecycled(float seconds, bool recycled)
    {
        using var city = new TrafficCity(poolSize: 1, packageTraffic: false);
        city.Run(0.3f);
        TrafficCarControl car = city.Pool.Single();
        Transform[] road = city.Road(r => r.ChildCount >= 5 && Vector3.Distance(r.GetChild(2).Position, city.Car.Transform.Position) < 120f);
        TrafficCity.Drive(car, road, 3, 0, false, 20f);
        city.TeleportPlayer(car.Transform.Position + car.Transform.Forward * 7f, car.Transform.EulerAngles.Y);
        city.Run(seconds);

        // After 10.5 s a recycled car has been on its new place for half a second at most; one
        // still held has lived for more than 9 s.
        Assert.Equal(recycled, car.CarLifeTime < 1f);
    }
}
