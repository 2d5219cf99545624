/*
 * Checks the shipped mission data against the city built from it: where points and gates stand,
 * how reward follows difficulty, and which icons and laps the points carry. One city is built for
 * the whole class and shared through the fixture; the constructor enters it for each test, runs a
 * frame and computes the plans again from the shipped configuration. The tests then look at the
 * same missions from two sides, the computed plans and the points in the scene. The tests
 * themselves only read the city and must stay so, because a change made by one would reach those
 * that run after it.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Tests.Missions;

/// <summary>The city with its missions, built once for the content checks.</summary>
[SharedFixture]
public sealed class MissionCityOnce : IDisposable
{
    internal MissionCity City { get; } = new();
    public void Dispose() => City.Dispose();
}

/// <summary>The shipped mission points as the city builds them, and the checks on the mission data.</summary>
public class MissionContentTests : IClassFixture<MissionCityOnce>
{
    private readonly CityPlan _layout;
    private readonly List<MissionPlan> _plans;
    private readonly IReadOnlyList<RacePoint> _points;

    /// <summary>
    /// xUnit creates a new instance of this class for each test, so this runs before each of them.
    /// Plain missions and circuits come from two planners; joining them in one list lets the
    /// difficulty check cover the circuits too.
    /// </summary>
    public MissionContentTests(MissionCityOnce once)
    {
        once.City.Enter();
        once.City.Frames(1);
        _layout = once.City.Layout;
        MissionConfig config = MissionConfig.LoadDefault();
        CircuitConfig racing = CircuitConfig.LoadDefault();
        _plans = MissionPlanner.Plan(_layout, config);
        _plans.AddRange(MissionPlanner.PlanCircuits(config, CircuitPlanner.PlanAll(_layout, racing), racing));
        _points = once.City.Points;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely share a face do not overlap, and a gap on a
    /// single axis is enough to keep two boxes apart.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y && a.Min.Z < b.Max.Z && b.Min.Z < a.Max.Z;

    [Fact]
    public void EveryModeHasAtLeastTwoPointsWithUniqueIds()
    {
        foreach (Mode mode in Enum.GetValues<Mode>()) Assert.True(_points.Count(p => p.RacePointMode == mode) >= 2, $"{mode} has fewer than two points.");
        Assert.Equal(_points.Count, _points.Select(p => p.RaceId).Distinct().Count());
    }

    [Fact]
    public void ThePointsAreSpreadOverTheWholeIsland()
    {
        // The signs of X and Z form the four quadrants; a coordinate of exactly 0 falls on the
        // negative side.
        var quadrants = _points.GroupBy(p => (p.Transform.Position.X > 0f, p.Transform.Position.Z > 0f)).ToList();
        Assert.Equal(4, quadrants.Count);
        Assert.All(quadrants, q => Assert.True(q.Count() >= 2));
    }

    [Fact]
    public void PointsAndGatesStandOnTheStreetsAndTheRouteModesHaveRoutes()
    {
        foreach (RacePoint point in _points)
        {
            Vector3 p = point.Transform.Position;
            Assert.True(_layout.IsOnAsphalt(p.X, p.Z), $"Mission {point.RaceId} stands off the road at {p}.");
            Assert.All(point.CheckPoints, gate => Assert.True(_layout.IsOnAsphalt(gate.Transform.Position.X, gate.Transform.Position.Z)));
            bool route = point.RacePointMode is Mode.Sprint or Mode.Circuit or Mode.Drift or Mode.TimeLeft;
            // The equality works in both directions: a route mode needs at least three gates, and
            // a point of another mode must have fewer than three.
            Assert.Equal(route, point.CheckPoints.Count >= 3);
            Assert.All(point.CheckPoints, gate => Assert.Equal("CheckPoint", gate.Tag));
            Assert.All(point.CheckPoints, gate => Assert.Same(point.CheckpointContainer!.Transform, gate.Transform.Parent));
        }
    }

    [Fact]
    public void NoTwoZonesOverlapAndNoneTouchesAGarageEntrance()
    {
        var zones = _points.Select(p => (p.RaceId, Bounds: p.GetComponent<Collider>()!.Bounds)).ToList();
        var garages = GameObject.Find(CityPlan.GarageParentName)!.Transform.Children.Select(g => g.GetComponent<Collider>()!.Bounds).ToList();
        for (int i = 0; i < zones.Count; i++)
        {
            for (int j = i + 1; j < zones.Count; j++)
                Assert.False(Overlap(zones[i].Bounds, zones[j].Bounds), $"Missions {zones[i].RaceId} and {zones[j].RaceId} overlap.");
            Assert.DoesNotContain(garages, g => Overlap(g, zones[i].Bounds));
        }
    }

    [Fact]
    public void RadarsStandOnLongStraightsWithARunUpOfAtLeastThreeHundredMetres()
    {
        foreach (MissionPlan radar in _plans.Where(p => p.Mode == Mode.Radar))
        {
            (Vector2 from, Vector2 to) = radar.Legs[0];
            // The run-up counts from the start of the leg, so its direction matters: a radar 200 m
            // into an 800 m straight fails, although 600 m lie beyond it.
            float runUp = Vector2.Distance(from, new Vector2(radar.Point.Position.X, radar.Point.Position.Z));
            Assert.True(Vector2.Distance(from, to) >= 600f && runUp >= 300f, $"Radar {radar.RaceId} has a run-up of {runUp} m.");
        }
    }

    /// <summary>What makes a mission harder: the average speed a route asks for, or the score, passes or speed to reach.</summary>
    private static float Difficulty(MissionPlan plan) => plan.Mode switch
    {
        Mode.Sprint => plan.RouteLength / plan.Config.TargetValue,
        Mode.TimeLeft => plan.Config.CheckpointSpacing * 150f / plan.Config.TargetValue,
        Mode.Circuit => plan.Checkpoints.Count / plan.Config.TargetValue,
        _ => plan.Config.TargetValue,
    };

    [Fact]
    public void WithinAModeTheHarderMissionPaysMore()
    {
        foreach (IGrouping<Mode, MissionPlan> mode in _plans.Where(p => p.Mode != Mode.Radar).GroupBy(p => p.Mode))
        {
            // With the missions sorted by reward, the difficulty must rise strictly from each to
            // the next. Equal rewards are compared too, in plan order because OrderBy is stable.
            // Two sprints of 3000 m with limits of 100 s and 120 s rate 30 and 25, so the first
            // has to come later in this list.
            List<MissionPlan> byReward = mode.OrderBy(p => p.Config.Reward).ToList();
            for (int i = 1; i < byReward.Count; i++)
                Assert.True(Difficulty(byReward[i]) > Difficulty(byReward[i - 1]), $"{mode.Key}: mission {byReward[i].RaceId} pays more but is not harder.");
        }
    }

    [Fact]
    public void EveryModeHasItsOwnIcon()
    {
        List<Picture> icons = Enum.GetValues<Mode>().Select(ModeIcons.For).ToList();
        for (int i = 0; i < icons.Count; i++)
            for (int j = i + 1; j < icons.Count; j++)
                Assert.False(icons[i].Pixels.AsSpan().SequenceEqual(icons[j].Pixels), $"Modes {(Mode)i} and {(Mode)j} share an icon.");
        // Assert.Same compares references, so ModeIcons.For has to hand out the same picture
        // object on repeated calls.
        Assert.All(_points, p => Assert.Same(ModeIcons.For(p.RacePointMode), p.RaceModeSprite));
    }

    [Fact]
    public void ACircuitPointRunsTheLapsOfItsCircuit()
    {
        CircuitConfig racing = CircuitConfig.LoadDefault();
        foreach (CircuitPointConfig race in MissionConfig.LoadDefault().Circuits)
        {
            RacePoint point = _points.Single(p => p.RaceId == race.RaceId);
            Assert.Equal(racing.Circuits.Single(c => c.Name == race.Circuit).Laps, point.NbLapCircuit);
        }
        Assert.Contains(_points, p => p.RacePointMode == Mode.Circuit && p.NbLapCircuit == 3);
    }

    /// <summary>
    /// Twenty seconds without a checkpoint lose a circuit race: at a steady 60 km/h along its race line, slower than
    /// a good driver averages through the corners, every gate is reached within them, and the gates come in driving
    /// order, one lap round.
    /// </summary>
    [Fact]
    public void EveryCircuitGateIsWithinTwentySecondsAtSixtyAlongTheRaceLineInDrivingOrder()
    {
        // 60 km/h is 60 / 3.6 = 16.7 m/s, which makes about 333 m in twenty seconds.
        const float reach = 20f * 60f / 3.6f;
        CircuitConfig racing = CircuitConfig.LoadDefault();
        List<CircuitPlan> circuits = CircuitPlanner.PlanAll(_layout, racing);
        foreach (CircuitPointConfig race in MissionConfig.LoadDefault().Circuits)
        {
            RacePoint point = _points.Single(p => p.RaceId == race.RaceId);
            List<Vector2> line = circuits.Single(c => c.Name == race.Circuit).Waypoints.Select(w => Flat(w.Position)).ToList();
            // The modulo joins the last waypoint to the first, so the closing stretch is part of
            // the lap length.
            float lap = Enumerable.Range(0, line.Count).Sum(i => Vector2.Distance(line[i], line[(i + 1) % line.Count]));
            float[] at = point.CheckPoints.Select(g => AlongLoop(line, Flat(g.Transform.Position))).ToArray();
            float round = 0f;
            for (int i = 0; i < at.Length; i++)
            {
                // The remainder keeps the sign of its left side, so a lap is added before the
                // second one. On a 1000 m lap, from 900 to 100 gives -800, then 200, the true way
                // forward over the start.
                float gap = ((at[(i + 1) % at.Length] - at[i]) % lap + lap) % lap;
                Assert.True(gap <= reach, $"{race.RaceId}: gates {i} and {(i + 1) % at.Length} are {gap:0} m apart on the race line.");
                round += gap;
            }
            // Forward gaps around a loop add up to a whole number of laps, and to exactly one only
            // when the gates follow the driving order. Gates at 100, 300 and 200 m on a 1000 m lap
            // give 200 + 900 + 900 = 2000. The metre either way absorbs rounding.
            Assert.InRange(round, lap - 1f, lap + 1f);
        }
    }

    /// <summary>Metres along a closed line, from its last point, to the point of it nearest to <paramref name="p"/>.</summary>
    private static float AlongLoop(List<Vector2> line, Vector2 p)
    {
        float best = float.MaxValue, along = 0f, travelled = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            // Segment i ends at point i, so the first one is the closing stretch from the last
            // point, where the distance starts at 0.
            Vector2 a = line[(i + line.Count - 1) % line.Count], b = line[i];
            float length = Vector2.Distance(a, b);
            // The projection is clamped to the segment's ends. Two equal waypoints make a segment
            // of length 0, which would otherwise divide by zero and yield NaN.
            float t = length > 0f ? Math.Clamp(Vector2.Dot(p - a, b - a) / (length * length), 0f, 1f) : 0f;
            float miss = Vector2.Distance(p, Vector2.Lerp(a, b, t));
            // On a tie the earlier segment wins, so a gate exactly on the last point reads 0
            // rather than a full lap.
            if (miss < best) (best, along) = (miss, travelled + t * length);
            travelled += length;
        }
        return along;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void EveryPointButARadarCarriesANewMissionBadgeOnItsMarker()
    {
        foreach (RacePoint point in _points)
        {
            // The marker is looked up by position, so it has to remain the first child of the
            // point. The child count below is checked for radars as well.
            Transform marker = point.Transform.GetChild(0);
            Assert.Equal(MissionBuilder.MarkerName, marker.Name);
            Assert.True(marker.ChildCount > 0);
            if (point.RacePointMode == Mode.Radar) Assert.NotNull(point.MyRadar);
        }
    }
}
