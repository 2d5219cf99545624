/*
 * Drives a single AI car, built by DriverFixture, through small scenes and checks the inputs,
 * speed cap and state it ends up with. Each test sets the car up through the configure callback,
 * steps the engine by a fixed time and reads the car's public fields. The first tests cover
 * racers: rubber band, obstacle rays, being stuck, brake zones and hard turns. The later ones
 * cover chase cars, which are set to AIType.ChasePlayer and follow a player or a road instead of a
 * waypoint container.
 */
using System.Numerics;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Racers;

public sealed class AICarControllerTests
{
    [Theory]
    [InlineData(true, 0, 70f)]   // leading the player: held to 70 %
    [InlineData(true, 1, 100f)]
    [InlineData(true, 2, 105f)]  // behind by waypoints: pushed to 105 %
    [InlineData(false, 0, 100f)] // no rubber band: the standings change nothing
    [InlineData(false, 2, 100f)]
    public void TheStandingsSetTheRubberBandAndTheCapEasesTowardsIt(bool rubberBand, int standing, float goal)
    {
        var world = new DriverFixture();
        AICarController driver = world.Driver(Vector3.Zero, 0f, configure: d => d.WaitIfPlayerTooFar = rubberBand);
        // Cap and goal start equal, so that a later difference comes only from SetIsBehind.
        driver.currentMaxSpeed = driver.goalMaxSpeed = 100f;

        driver.SetIsBehind(standing);
        Assert.Equal(standing, driver.isBehind);
        Assert.Equal(goal, driver.goalMaxSpeed, 3);
        world.Engine.Frame(DriverFixture.Step);
        // One frame closes a fraction of the gap equal to the step in seconds: with a goal of 70
        // the cap drops by 30 × Step, not at once to 70.
        Assert.Equal(100f + (goal - 100f) * DriverFixture.Step, driver.currentMaxSpeed, 3);
    }

    [Fact]
    public void ARacerWithTheRubberBandStartsCappedAsIfAheadAndNeverExceedsItsCap()
    {
        var world = new DriverFixture();
        AICarController driver = world.Driver(Vector3.Zero, 0f, kmh: 150f, configure: d => { d.WaitIfPlayerTooFar = true; d.originalMaxSpeed = 120f; });
        // 70 % of the original 120 is 84, the same share a leading racer gets, although no
        // standing has been set yet. The car enters at 150 km/h, so the speed check after one
        // frame shows that the cap limits the velocity directly.
        Assert.Equal(84f, driver.goalMaxSpeed, 3);
        world.Engine.Frame(DriverFixture.Step);
        Assert.True(driver.GetComponent<Rigidbody>()!.Velocity.Length() * 3.6f <= driver.currentMaxSpeed + 0.01f);
    }

    /// <summary>
    /// Each row holds the poles, the expected ray sum, whether a ray hits and whether the rays
    /// alone steer. The sums fit 1 − distance / 20 for the tight rays at 7° and half of that for
    /// the wide ones at 25°, negative for poles on the right. A pole at 7° and 10 units gives −0.5,
    /// and one at −25° and 18 units gives 0.05.
    /// </summary>
    public static TheoryData<(float Yaw, float Distance)[], float, bool, bool> RayCases => new()
    {
        { [], 0f, false, false },
        { [(7f, 10f)], -0.5f, true, true },                      // close on the right: steer left, rays alone steer
        { [(-7f, 15f)], 0.25f, true, true },
        { [(7f, 10f), (-7f, 10f)], 0f, true, false },            // both tight rays at the same distance cancel out
        { [(7f, 10f), (-7f, 10f), (25f, 10f)], -0.25f, true, true }, // ... and the wide ray alone steers
        { [(-25f, 18f)], 0.05f, true, false },                   // a faint sum leaves the waypoint steering in charge
        { [(7f, 25f)], 0f, false, false },                       // beyond the ray
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void TheFourRaysSumTheirContributions((float Yaw, float Distance)[] poles, float sum, bool hit, bool raysAlone)
    {
        var world = new DriverFixture();
        AICarController driver = world.Driver(Vector3.Zero, 0f, configure: d => d.AvoidObject = true, withCollider: true);
        foreach ((float yaw, float distance) in poles) DriverFixture.Pole(yaw, distance);
        DriverFixture.Pole(0f, 5f, trigger: true); // triggers never count
        world.Engine.Frame(DriverFixture.Step);
        world.Engine.Frame(DriverFixture.Step);

        Assert.Equal(sum, driver.rayInput, 2);
        Assert.Equal(hit, driver.raycasting);
        Assert.Equal(raysAlone, driver.ignoreWaypointNow);
    }

    [Theory]
    [InlineData(true, 0f, true)]
    [InlineData(false, 0f, false)]  // with the cheat off a race car is never turned
    [InlineData(true, 18f, false)]  // rolling at 18 km/h is not stuck
    public void ARacerBelowTenForTwoSecondsIsTurnedTowardsItsTarget(bool cheat, float kmh, bool turned)
    {
        var world = new DriverFixture();
        // The route lies behind the car, so a car facing its target has a yaw of 180. Setting it
        // to 90 below makes a turned car easy to tell from one left alone.
        WaypointsContainer route = DriverFixture.Waypoints(new Vector3(0f, 0f, -60f), new Vector3(0f, 0f, -90f));
        AICarController driver = world.Driver(Vector3.Zero, 0f, configure: d =>
        {
            d.waypointsContainer = route;
            d.CheatIfStuck = cheat;
            d.nextWaypointPassRadius = 5;
        });
        Assert.Equal(180f, driver.Transform.EulerAngles.Y, 1); // enabling faces the first waypoint
        driver.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        driver.GetComponent<Rigidbody>()!.Velocity = driver.Transform.Forward * (kmh / 3.6f);

        // The two runs end at 1.9 s and 2.1 s, on either side of the two-second limit.
        world.Run(1.9f);
        Assert.Equal(90f, driver.Transform.EulerAngles.Y, 1);
        world.Run(0.2f);
        float yaw = driver.Transform.EulerAngles.Y;
        if (turned) Assert.Equal(180f, yaw, 1);
        else Assert.Equal(90f, yaw, 1);
    }

    /// <summary>
    /// The expected pedal equals the gap to the zone speed divided by that speed: 60 in a 40 zone
    /// brakes by 20 / 40 = 0.5, and 20 in the same zone gives 0.5 gas. At exactly 40 both are 0.
    /// </summary>
    [Theory]
    [InlineData(60f, 40f, 0.5f, 0f)]
    [InlineData(20f, 40f, 0f, 0.5f)]
    [InlineData(40f, 40f, 0f, 0f)]
    public void InABrakeZoneTheRacerBrakesAboveTheZoneSpeedAndFeathersBelowIt(float kmh, float limit, float brake, float gas)
    {
        var world = new DriverFixture();
        WaypointsContainer route = DriverFixture.Waypoints(new Vector3(0f, 0f, 300f), new Vector3(0f, 0f, 400f));
        AICarController driver = world.Driver(Vector3.Zero, 0f, kmh, d => { d.waypointsContainer = route; d.OffsetCheckpointPos = 0; });
        var zone = new GameObject("Zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(50f, 10f, 50f), IsTrigger = true });
        zone.AddComponent(new BrakeZone { TargetSpeed = limit });
        // The zone is noticed through a collider overlap, so the car gets a small box of its own
        // as a child.
        var car = new GameObject("Car Box");
        car.Transform.SetParent(driver.Transform, false);
        car.AddComponent(new BoxCollider { Size = Vector3.One });

        world.Engine.Frame(DriverFixture.Step);
        world.Engine.Frame(DriverFixture.Step);
        Assert.True(driver.inBrakeZone);
        Assert.Equal(limit, driver.maximumSpeedInBrakeZone);
        Assert.Equal(brake, driver.brakeInput, 2);
        Assert.Equal(gas, driver.gasInput, 2);

        // Moving the zone far below ends the overlap while the zone still exists. The car must
        // then clear both zone fields and return to full gas.
        zone.Transform.Position = new Vector3(0f, -500f, 0f);
        world.Engine.Frame(DriverFixture.Step);
        world.Engine.Frame(DriverFixture.Step);
        Assert.False(driver.inBrakeZone);
        Assert.Equal(0f, driver.maximumSpeedInBrakeZone);
        Assert.Equal(1f, driver.gasInput);
    }

    [Theory]
    [InlineData(30f, 0.5f)] // a hard turn at speed brakes by half the steering
    [InlineData(20f, 0f)]   // below 25 km/h it does not
    public void OutsideBrakeZonesAHardTurnAtSpeedBrakes(float kmh, float brake)
    {
        var world = new DriverFixture();
        WaypointsContainer route = DriverFixture.Waypoints(new Vector3(200f, 0f, 0f), new Vector3(300f, 0f, 0f));
        AICarController driver = world.Driver(Vector3.Zero, 0f, kmh, d => { d.waypointsContainer = route; d.OffsetCheckpointPos = 0; });
        // Enabling the car turns it to face its first waypoint, which would leave nothing to steer
        // for. Heading and velocity are therefore set back to north, with the waypoint due east.
        driver.Transform.Rotation = Quaternion.Identity;
        driver.GetComponent<Rigidbody>()!.Velocity = Vec.Forward * (kmh / 3.6f);
        world.Engine.Frame(DriverFixture.Step);
        Assert.Equal(0.6f, driver.steerInput, 3); // full steering, cut to 60 % for a waypoint over 40 units away
        // The brake of 0.5 is half of the full steering of 1; half of the reduced 0.6 would be
        // only 0.3.
        Assert.Equal(brake, driver.brakeInput, 2);
    }

    /// <summary>
    /// Both distances place the aim point about 42 units ahead of the player: from (100, 0) it is
    /// √(100² + 42²) ≈ 108 away, and from (30, 42) it is 30.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, true)]   // 108 units from its aim point: it jumps back beside the player
    [InlineData(30f, 42f, false)]  // 30 units away: it keeps driving
    public void AChaseCarThatFallsFarBehindItsAimPointJumpsNextToThePlayer(float x, float z, bool jumps)
    {
        var world = new DriverFixture();
        var player = new GameObject("Player");
        var playerBody = player.AddComponent<Rigidbody>();
        playerBody.UseGravity = false;
        playerBody.Velocity = new Vector3(0f, 0f, 10f);
        AICarController car = world.Driver(new Vector3(x, 0f, z), 0f, configure: d => d._AIType = AIType.ChasePlayer);
        car.targetChase = player.Transform;

        world.Engine.Frame(DriverFixture.Step);
        // The spot is worked out after the frame because the player is moving too: 15 units
        // behind, 3 to the right and half a unit up.
        Vector3 beside = player.Transform.Position - 15f * Vec.Forward + 0.5f * Vec.Up + 3f * Vec.Right;
        if (jumps)
        {
            Assert.Equal(0f, Vector3.Distance(beside, car.Transform.Position), 2);
            Assert.Equal(playerBody.Velocity, car.GetComponent<Rigidbody>()!.Velocity);
            Assert.Equal(0f, Vec.Angle(car.Transform.Forward, Vec.Flat(player.Transform.Position - car.Transform.Position)), 1);
        }
        else Assert.True(Vector3.Distance(beside, car.Transform.Position) > 20f);
    }

    [Theory]
    [InlineData(0, 0f, StatusChase.ChaseSearch, false)]  // a road's first waypoint: keep searching
    [InlineData(4, 0f, StatusChase.ChaseSearch, false)]  // its last one too
    [InlineData(2, 0f, StatusChase.Chase, false)]        // facing away from waypoint 0: run towards the last
    [InlineData(2, 180f, StatusChase.Chase, true)]       // facing waypoint 0: run the road backwards
    public void ASearchingChaseCarJoinsARoadOnlyInsideIt(int index, float yaw, StatusChase status, bool opposite)
    {
        var world = new DriverFixture();
        var road = new GameObject("Road");
        // Five waypoints run north from z 0 to 40 and the car stands on the middle one, so yaw
        // alone decides which end it faces.
        for (int i = 0; i < 5; i++) new GameObject($"Waypoint {i}", road.Transform).Transform.Position = new Vector3(0f, 0f, 10f * i);
        AICarController car = world.Driver(new Vector3(0f, 0f, 20f), yaw, configure: d => { d._AIType = AIType.ChasePlayer; d.ChaseStatus = StatusChase.ChaseSearch; });
        car.ActiveWaypoint = road.Transform.GetChild(index);
        car.SetChase();

        Assert.Equal(status, car.ChaseStatus);
        Assert.Equal(index, car.currentWaypoint);
        // The field holds the index of the last waypoint, 4, and not the number of waypoints, 5.
        Assert.Equal(4, car.CurrentWaypointParentChildCount);
        if (status == StatusChase.Chase)
        {
            Assert.Same(car.ActiveWaypoint, car.currentCheckpointChase);
            Assert.Equal(opposite, car.OppositeWay);
        }
        else Assert.Null(car.currentCheckpointChase);
    }

    [Theory]
    [InlineData(StatusChase.Pre, 0)]
    [InlineData(StatusChase.ChaseSearch, 1)]
    [InlineData(StatusChase.Chase, 1)]
    public void AChaseCarInTheSeaDuringTheChaseHandsThePlayerTheWin(StatusChase phase, int wins)
    {
        var world = new DriverFixture();
        ChaseStub chase = new GameObject("Chase").AddComponent<ChaseStub>();
        AICarController car = world.Driver(Vector3.Zero, 0f, configure: d => { d._AIType = AIType.ChasePlayer; d.ChaseStatus = phase; }, withCollider: true);
        car.ChaseMain = chase;
        var sea = new GameObject("Sea") { Tag = "Sea" };
        // The sea starts far below and is moved onto the car after one frame, so the car enters
        // the water with its components already running and its phase set.
        sea.Transform.Position = new Vector3(0f, -800f, 0f);
        sea.AddComponent(new BoxCollider { Size = new Vector3(30f, 4f, 30f), IsTrigger = true });
        world.Engine.Frame(DriverFixture.Step);
        sea.Transform.Position = car.Transform.Position;
        world.Engine.Frame(DriverFixture.Step);
        Assert.Equal(wins, chase.Wins);
    }
}
