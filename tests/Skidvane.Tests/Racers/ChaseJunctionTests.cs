using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Tests.Racers;

/// <summary>A chase car at the end of a road segment: the junction hands it the next road, or it turns back at a dead end.</summary>
public sealed class ChaseJunctionTests
{
    /// <summary>Road A runs north from z 0 to 20 and ends at a junction at z 30; road B leaves it, entered at its first or last waypoint.</summary>
    private static (Transform A, Transform B) Roads(bool enterBAtFirst, bool connected)
    {
        var a = new GameObject("Road A").Transform;
        for (int i = 0; i < 3; i++) new GameObject($"A{i}", a).Transform.Position = new Vector3(0f, 0f, 10f * i);
        var b = new GameObject("Road B").Transform;
        for (int i = 0; i < 4; i++) new GameObject($"B{i}", b).Transform.Position = new Vector3(10f + 10f * (enterBAtFirst ? i : 3 - i), 0f, 30f);
        if (!connected) return (a, b);
        var junction = new GameObject("Junction").AddComponent<WaypointConnector>();
        Transform bEnd = b.GetChild(enterBAtFirst ? 0 : 3);
        junction.ConnectPoint = [a.GetChild(2), bEnd];
        a.GetChild(2).GameObject.AddComponent(new WaypointConnectPoint { WaysConnector = junction, FirstWaypoint = false });
        bEnd.GameObject.AddComponent(new WaypointConnectPoint { WaysConnector = junction, FirstWaypoint = enterBAtFirst });
        return (a, b);
    }

    private static AICarController ChaseCarNear(DriverFixture world, Transform target, int lastIndex)
    {
        AICarController car = world.Driver(target.Position - new Vector3(0f, 0f, 5f), 0f, configure: d => { d._AIType = AIType.ChasePlayer; d.ChaseStatus = StatusChase.Chase; });
        car.currentCheckpointChase = target;
        car.CurrentWaypointParentChildCount = lastIndex;
        car.ChaseLane = 1;
        return car;
    }

    [Theory]
    [InlineData(true, false, 0)]  // entered at its waypoint 0: run it forwards
    [InlineData(false, true, 3)]  // entered at its last waypoint: run it backwards
    public void AtASegmentEndTheJunctionHandsOverTheOtherRoad(bool enterAtFirst, bool opposite, int index)
    {
        var world = new DriverFixture();
        (Transform a, Transform b) = Roads(enterAtFirst, connected: true);
        AICarController car = ChaseCarNear(world, a.GetChild(2), 2);
        world.Engine.Frame(DriverFixture.Step);

        Assert.Same(b.GetChild(index), car.currentCheckpointChase);
        Assert.Equal(opposite, car.OppositeWay);
        Assert.Equal(3, car.CurrentWaypointParentChildCount);
        Assert.Equal(0, car.ChaseLane);
        Assert.Equal(0f, car.countChaseLane);
    }

    [Fact]
    public void InsideASegmentTheNextWaypointTakesTheLaneOffset()
    {
        var world = new DriverFixture();
        (Transform a, _) = Roads(true, connected: true);
        AICarController car = ChaseCarNear(world, a.GetChild(1), 2);
        world.Engine.Frame(DriverFixture.Step);

        Assert.Same(a.GetChild(2), car.currentCheckpointChase);
        Assert.Equal(a.GetChild(2).Right * 4.9f, car.ChaseOffset);
    }

    [Fact]
    public void ADeadEndKeepsItsWaypointAndSendsTheCarBackAlongTheRoad()
    {
        var world = new DriverFixture();
        (Transform a, _) = Roads(true, connected: false);
        AICarController car = ChaseCarNear(world, a.GetChild(2), 2);
        world.Engine.Frame(DriverFixture.Step);

        Assert.Same(a.GetChild(2), car.currentCheckpointChase);
        Assert.True(car.OppositeWay);
        world.Engine.Frame(DriverFixture.Step);
        Assert.Same(a.GetChild(1), car.currentCheckpointChase);
    }

    [Fact]
    public void TheLaneChangesEveryPeriodAndReturnsToTheMiddleInBetween()
    {
        var world = new DriverFixture();
        (Transform a, _) = Roads(true, connected: true);
        AICarController car = ChaseCarNear(world, a.GetChild(1), 2);
        car.Transform.Position = new Vector3(0f, 0f, -200f); // far from its waypoint, so only the lane timer acts
        car.ChaseLane = 0;
        car.countChaseLaneTime = 0.99f; // just under the second each check waits
        var lanes = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            world.Run(1f);
            lanes.Add(car.ChaseLane);
        }
        Assert.All(lanes.Where((_, i) => i % 2 == 0), lane => Assert.Contains(lane, new[] { -1, 1 }));
        Assert.All(lanes.Where((_, i) => i % 2 == 1), lane => Assert.Equal(0, lane));
    }
}
