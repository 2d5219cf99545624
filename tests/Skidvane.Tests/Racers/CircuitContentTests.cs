/*
 * Checks the plans that CircuitPlanner makes from the default circuit configuration against a city
 * planned from its own seed. The shared plans are built once in static fields, and theories pick
 * one by index. Some tests read a plan directly, while others instantiate the template made from
 * it and inspect the resulting components or run frames. The refusal tests alter copies of the
 * configuration and expect an InvalidDataException whose message starts with the JSON path of the
 * offending corners.
 */
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Racers;

/// <summary>The shipped circuits, laid on the shipped city's plan.</summary>
public sealed class CircuitContentTests
{
    /// <summary>
    /// Static initialisers run in textual order and each of these uses the ones above it, so moving
    /// Plans or Layout higher would hand the planner nulls.
    /// </summary>
    private static readonly CityConfig City = CityConfig.LoadDefault();
    private static readonly CityPlan Layout = CityPlanner.Plan(City, City.Seed);
    private static readonly CircuitConfig Racing = CircuitConfig.LoadDefault();
    private static readonly List<CircuitPlan> Plans = CircuitPlanner.PlanAll(Layout, Racing);

    /// <summary>
    /// Theories receive an index rather than a plan, so a circuit added to the configuration gets
    /// its own cases without changes here.
    /// </summary>
    public static TheoryData<int> Circuits => new(Enumerable.Range(0, Plans.Count));

    [Fact]
    public void AtLeastTwoCircuitsOfTwoOrThreeLapsWithThreeDistinctOpponentsEach()
    {
        Assert.True(Plans.Count >= 2);
        Assert.Equal(Plans.Count, Plans.Select(p => p.Name).Distinct().Count());
        foreach (CircuitPlan plan in Plans)
        {
            Assert.InRange(plan.NbLapCircuit, 2, 3);
            Assert.Equal(3, plan.Data.Opponents.Length);
            // Three opponents with three distinct styles means that no two share one; the paint
            // check works the same way.
            Assert.Equal(3, plan.Data.Opponents.Select(o => o.Style).Distinct().Count());
            Assert.Equal(3, plan.Data.Opponents.Select(o => o.Paint).Distinct().Count());
            Assert.Equal(3, plan.Grid.Count);
        }
    }

    [Theory]
    [MemberData(nameof(Circuits))]
    public void TheRouteStaysOnTheAsphaltAndEachWaypointFacesTheNext(int circuit)
    {
        CircuitPlan plan = Plans[circuit];
        // The engine is created before Marker builds a GameObject at the end of this test; its
        // return value is not needed.
        _ = ContentEngine.Create();
        IEnumerable<Pose> onRoad = plan.Waypoints.Concat(plan.Grid).Append(plan.PlayerStart).Concat(plan.Checkpoints);
        Assert.All(onRoad, p => Assert.True(Layout.IsOnAsphalt(p.Position.X, p.Position.Z), $"{p} is off the asphalt"));
        for (int i = 0; i < plan.Waypoints.Count; i++)
        {
            // The modulo pairs the last waypoint with the first, so the leg that closes the lap is
            // checked too.
            Pose here = plan.Waypoints[i], next = plan.Waypoints[(i + 1) % plan.Waypoints.Count];
            float gap = Vector3.Distance(Vec.Flat(here.Position), Vec.Flat(next.Position));
            // The lower bound rules out coinciding waypoints, which would leave no direction for
            // the angle check below; the extra 0.01 absorbs float rounding.
            Assert.InRange(gap, 1f, Racing.WaypointSpacing + 0.01f);
            // The limit is wide because in a bend a waypoint's heading differs from the straight
            // line to the next one.
            Assert.True(Vec.Angle(here.Forward, Vec.Flat(next.Position - here.Position)) < 50f, $"waypoint {i} does not face the next");
        }
        // The start line closes the lap and every grid slot lies behind it.
        Assert.Equal(plan.StartLine.Position, plan.Waypoints[^1].Position);
        // IsPassed also returns true for a position exactly level with the marker, so a slot on
        // the line itself would fail.
        Assert.All(plan.Grid.Append(plan.PlayerStart), g => Assert.False(RaceMain.IsPassed(Marker(plan.StartLine), g.Position)));
    }

    [Theory]
    [MemberData(nameof(Circuits))]
    public void EveryCornerHasABrakeZoneBeforeItAndAnArrowAcrossIt(int circuit)
    {
        CircuitPlan plan = Plans[circuit];
        int corners = plan.Data.Corners.Length;
        Assert.Equal(corners, plan.BrakeZones.Count);
        Assert.Equal(corners, plan.Arrows.Count);
        Assert.Contains(plan.Arrows, a => a.TurnsRight);
        foreach (BrakeZonePlan zone in plan.BrakeZones)
        {
            // Even the slowest opponent, with its top speed scaled by AheadCoef, must still be
            // faster than the zone's target, or the zone would not slow it.
            Assert.True(zone.TargetSpeed < plan.Data.Opponents.Min(o => o.MaxSpeed) * Racing.AheadCoef);
            // The zone covers the race line some way before the turn: waypoints inside it face along it.
            int inside = plan.Waypoints.Count(w => InZone(zone, w.Position) && Vec.Angle(w.Forward, zone.Pose.Forward) < 1f);
            Assert.True(inside >= 1, $"no straight waypoint inside the zone at {zone.Pose}");
        }
        // Arrows must stand clear of the roadway, the reverse of what the route test asks of
        // waypoints, grid slots and checkpoints.
        Assert.All(plan.Arrows, a => Assert.False(Layout.IsOnAsphalt(a.Pose.Position.X, a.Pose.Position.Z)));
    }

    [Theory]
    [MemberData(nameof(Circuits))]
    public void TheTemplateHoldsTheRaceItsOpponentsOnTheGridAndTheZones(int circuit)
    {
        CircuitPlan plan = Plans[circuit];
        _ = ContentEngine.Create();
        GameObject root = CircuitTemplates.Create(plan, Racing).Instantiate();
        RaceMain race = root.GetComponent<RaceMain>()!;

        Assert.Equal(plan.Waypoints.Select(w => w.Position), race.AllWaypoints.Select(w => w.Position));
        Assert.Equal(3, race.AllIA.Count);
        for (int i = 0; i < race.AllIA.Count; i++)
        {
            AICarController driver = race.AllIA[i];
            // No frame has run since Instantiate, so the drivers must be held from the moment the
            // template exists.
            Assert.True(driver.IsWaiting);
            Assert.Equal(AIType.FollowWaypoints, driver._AIType);
            Assert.Equal(plan.NbLapCircuit, driver.nbLap);
            Assert.True(driver.WaitIfPlayerTooFar);
            // Standings compare waypoint indices of player and opponents, so each driver must
            // follow the same waypoints in the same order as the race.
            Assert.Equal(race.AllWaypoints, driver.waypointsContainer!.waypoints);
            Assert.Equal(plan.Grid[i].Position, driver.Transform.Position);
            Assert.NotNull(driver.carController);
            Assert.Equal(2, driver.carController!.FrontWheels.Length);
            Assert.Equal(2, driver.carController.BackWheels.Length);
            Assert.NotEmpty(driver.carController.brakeLigths);
            Assert.All(driver.carController.brakeLigths, light => Assert.False(light.ActiveSelf));
        }
        List<BrakeZone> zones = root.GetComponentsInChildren<BrakeZone>();
        Assert.Equal(plan.BrakeZones.Count, zones.Count);
        // As triggers the zones let cars drive through; a solid box would block the road. The
        // collider has to sit on the same object as the BrakeZone.
        Assert.All(zones, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.Equal(plan.Arrows.Count, root.GetComponentsInChildren<RaceArrowShaderFX>().Count);
    }

    [Fact]
    public void RouteArrowsScrollTheirTextureWithGameTimeAndTheChevronsFollow()
    {
        var engine = ContentEngine.Create();
        GameObject root = CircuitTemplates.Create(Plans[0], Racing).Instantiate();
        RaceArrowShaderFX arrow = root.GetComponentsInChildren<RaceArrowShaderFX>()[0];
        RouteArrowChevrons chevrons = arrow.GetComponent<RouteArrowChevrons>()!;
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);
        float[] before = chevrons.Chevrons.Select(c => c.LocalPosition.X).ToArray();
        // Ten frames of 0.02 s add 0.2 s, which at 1.4 per second shifts the texture by 0.28
        // between the samples, less than a whole repeat.
        for (int i = 0; i < 10; i++) engine.Frame(0.02f);

        Assert.Equal(Time.GameTime * -1.4f, arrow.Offset, 4);
        Assert.Equal(new Vector2(arrow.Offset, 0f), arrow.Rend!.Material.GetTextureOffset("_MainTex"));
        float[] after = chevrons.Chevrons.Select(c => c.LocalPosition.X).ToArray();
        Assert.All(before.Zip(after), p => Assert.NotEqual(p.First, p.Second));
        // Positions are measured from the arrow's centre, so scrolling chevrons must stay within
        // half the width on either side.
        Assert.All(after, x => Assert.InRange(MathF.Abs(x), 0f, chevrons.Width / 2f + 0.001f));
    }

    /// <summary>
    /// In the first case [1,2] to [2,3] changes both coordinates, and the error names the corner
    /// where that leg ends. In the second, [1,2] lies on a straight line between its neighbours.
    /// The third leaves the grid at [1,9], and the fourth is valid in shape but has legs of one
    /// block.
    /// </summary>
    [Theory]
    [InlineData("[[1,1],[1,2],[2,3],[2,1]]", "circuits.json at $.circuits[0].corners[2]", "does not follow one street")]
    [InlineData("[[1,1],[1,2],[1,3],[2,3],[2,1]]", "circuits.json at $.circuits[0].corners[1]", "does not turn")]
    [InlineData("[[1,1],[1,9],[2,9],[2,1]]", "circuits.json at $.circuits[0].corners[1]", "outside the street grid")]
    [InlineData("[[1,1],[1,2],[2,2],[2,1]]", "circuits.json at $.circuits[0].corners[1]", "too short for the start line")]
    public void ACircuitOffTheStreetGridIsRefusedWhereItsCornerIs(string corners, string where, string message)
    {
        CircuitData circuit = Racing.Circuits[0] with { Corners = JsonSerializer.Deserialize<ImmutableArray<ImmutableArray<int>>>(corners) };
        CircuitConfig config = Racing with { StartLineFromCorner = 140f, Circuits = [circuit] };
        var error = Assert.Throws<InvalidDataException>(() => CircuitPlanner.Plan(Layout, config, circuit));
        Assert.StartsWith(where, error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void GatesFartherApartThanTheCheckpointGapAreRefused()
    {
        // The gates stand a block (150 m) apart: a gap of 100 m cannot hold.
        CircuitConfig config = Racing with { CheckpointGap = 100f };
        var error = Assert.Throws<InvalidDataException>(() => CircuitPlanner.Plan(Layout, config, config.Circuits[0]));
        Assert.StartsWith("circuits.json at $.circuits[0].corners", error.Message);
        Assert.Contains("more than the checkpoint gap of 100 m", error.Message);
    }

    [Fact]
    public void EveryBlockOfACircuitHasAGateSoThatNoTwoAreMoreThanABlockAndACornerApart()
    {
        foreach (CircuitPlan plan in Plans)
        {
            var gates = plan.Checkpoints;
            for (int i = 0; i < gates.Count; i++)
            {
                Vector3 a = gates[i].Position, b = gates[(i + 1) % gates.Count].Position;
                // Summing the X and Z differences measures along the streets rather than across
                // the block: gates 160 m apart in X and 10 m in Z count as 170 m and just pass.
                float apart = MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);
                Assert.True(apart <= 170f, $"{plan.Name}: gates {i} and {(i + 1) % gates.Count} are {apart:0} m apart");
            }
        }
    }

    /// <summary>
    /// RaceMain.IsPassed takes a Transform, so a pose from the plan is first put on a new object.
    /// </summary>
    private static Transform Marker(Pose pose)
    {
        var marker = new GameObject("Marker").Transform;
        marker.SetPositionAndRotation(pose.Position, Rotation.Euler(0f, pose.Yaw, 0f));
        return marker;
    }

    private static bool InZone(BrakeZonePlan zone, Vector3 point)
    {
        // Subtracting the centre and undoing the yaw puts the point in the zone's own axes. For a
        // zone with yaw 90, facing +X, a point 5 m further along X gets a local Z of 5. Height is
        // ignored.
        Vector3 local = Vector3.Transform(point - zone.Pose.Position, Quaternion.Inverse(Rotation.Euler(0f, zone.Pose.Yaw, 0f)));
        return MathF.Abs(local.X) <= zone.Size.X / 2f && MathF.Abs(local.Z) <= zone.Size.Z / 2f;
    }
}
