using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>How one driven mission ended: the verdict, the figures the result panel showed and the time it took.</summary>
/// <param name="PeakSpeed">The car's highest speed in the run, in the game's km/h (shown speeds are 1.25 times it).</param>
public sealed record MissionOutcome(int RaceId, Mode Mode, string Pilot, bool Completed, string Status, string Score, float LeftTime, float TargetValue, float Seconds, float PeakSpeed)
{
    public override string ToString() =>
        $"{RaceId} {Mode} by {Pilot}: {Status} after {Seconds:0.0} s ({Score}; value {LeftTime:0.##} against target {TargetValue:0.##}; top speed {PeakSpeed:0} km/h)";
}

/// <summary>
/// A mission of the shipped city driven with all its traffic: the city is built and runs for a moment so that the
/// street fills, the car is parked in the point's zone until the ready panel is up, Ready is pressed and, at "GO!",
/// a pilot takes the wheel until the result panel comes up or the time runs out.
/// </summary>
public sealed class MissionRun : IDisposable
{
    public const float StreetFillSeconds = 3f;

    /// <param name="profile">Runs in the city's engine before the city is built, as <see cref="CityHarness"/>'s profile action.</param>
    public MissionRun(int raceId, int seed = 1234, Action? profile = null)
    {
        City = new CityHarness(new CitySceneOptions { Services = false }, new HeadlessOptions { Seed = seed, WindowWidth = 1920, WindowHeight = 1080 }, profile);
        City.Run(StreetFillSeconds);
        Point = City.Point(raceId);
        MissionConfig missions = MissionConfig.LoadDefault();
        List<MissionPlan> plans = MissionPlanner.Plan(City.Layout, missions);
        CircuitConfig racing = CircuitConfig.LoadDefault();
        List<CircuitPlan> circuits = CircuitPlanner.PlanAll(City.Layout, racing);
        plans.AddRange(MissionPlanner.PlanCircuits(missions, circuits, racing));
        Plan = plans.Single(p => p.RaceId == raceId);
        Circuit = Plan.Mode == Mode.Circuit ? circuits.Single(c => c.Name == missions.Circuits.Single(k => k.RaceId == raceId).Circuit) : null;
    }

    public CityHarness City { get; }
    public RacePoint Point { get; }
    public MissionPlan Plan { get; }

    /// <summary>The circuit of a circuit race; null for the other modes.</summary>
    public CircuitPlan? Circuit { get; }

    /// <summary>Accepts the mission in its zone, presses Ready once the button is free and runs the countdown to "GO!".</summary>
    public void StartAtGo()
    {
        City.Place(Point.Transform.Position, Point.Transform.EulerAngles.Y);
        if (!City.RunUntil(() => Point.RaceAccept, 5f)) throw new InvalidOperationException($"Mission {Point.RaceId} was not accepted.");
        City.Run(4.1f);
        if (!City.Press(nameof(GameUiController.RaceReadyButton))) throw new InvalidOperationException("The Ready button could not be pressed.");
        if (!City.RunUntil(() => City.Hud.RaceCountdownText?.Content == MissionTexts.Go, 5f)) throw new InvalidOperationException("The countdown never reached GO!.");
    }

    /// <summary>Metres of street a pilot has to gather speed before a radar.</summary>
    public const float RadarRunUp = 300f;

    /// <summary>
    /// Hands the car to the pilot at "GO!" and runs until the mission ends, for at most <paramref name="maxSeconds"/>.
    /// A radar is no mission to accept: the pilot drives at it from its run-up and it is won when the radar flashes.
    /// </summary>
    public MissionOutcome Drive(MissionPilot pilot, float maxSeconds = 300f)
    {
        if (Point.RacePointMode == Mode.Radar) return DriveThroughRadar(pilot, maxSeconds);
        StartAtGo();
        City.Enter();
        pilot.TakeWheel(this);
        float start = Time.GameTime, peak = 0f;
        City.RunUntil(() =>
        {
            peak = MathF.Max(peak, City.Vehicle.Speed);
            return Point.FinishRace;
        }, maxSeconds);
        City.Enter();
        float seconds = Time.GameTime - start;
        string status = Point.FinishRace ? City.Hud.MissionStatusText?.Content ?? "" : "NOT FINISHED";
        return new MissionOutcome(Point.RaceId, Point.RacePointMode, pilot.Name, status == MissionTexts.Complete, status,
            City.Hud.FinalMissionScoreText?.Content ?? "", Point.LeftTime, Point.TargetValue, seconds, peak);
    }

    private MissionOutcome DriveThroughRadar(MissionPilot pilot, float maxSeconds)
    {
        DrivingLine line = RadarLine();
        Vector2 start = line.PointAt(0f), ahead = line.PointAt(1f);
        City.Place(new Vector3(start.X, Point.Transform.Position.Y, start.Y), MathF.Atan2(ahead.X - start.X, ahead.Y - start.Y) * Mathf.Rad2Deg);
        City.Enter();
        pilot.TakeWheel(this);
        float begin = Time.GameTime, peak = 0f;
        City.RunUntil(() =>
        {
            peak = MathF.Max(peak, City.Vehicle.Speed);
            return Point.RadarUsed;
        }, maxSeconds);
        City.Enter();
        bool flashed = Point.RadarUsed && Point.TempSpeedForRadar > RacePoint.RadarFlashSpeed;
        string status = !Point.RadarUsed ? "MISSED THE RADAR" : flashed ? "FLASHED" : "BELOW THE FLASH SPEED";
        return new MissionOutcome(Point.RaceId, Point.RacePointMode, pilot.Name, flashed, status, $"{Point.TempSpeedForRadar:0} km/h at the radar",
            Point.TempSpeedForRadar, RacePoint.RadarFlashSpeed, Time.GameTime - begin, peak);
    }

    /// <summary>
    /// A radar's line: from <see cref="RadarRunUp"/> metres before it in the inner lane, past it. The run-up starts
    /// no further back than its street's start, and past any other mission point's zone on the way, where the car
    /// would be offered that mission instead.
    /// </summary>
    public DrivingLine RadarLine()
    {
        float lane = City.Layout.Config.Roads.LaneOffsets[0];
        (Vector2 from, Vector2 to) = Plan.Legs[0];
        Vector2 along = Vector2.Normalize(to - from), right = RightOf(Plan.Legs[0]) * lane, radar = Flat(Plan.Point.Position);
        float runUp = MathF.Min(RadarRunUp, Vector2.Dot(radar - from, along) - ZoneClearance);
        foreach (RacePoint other in City.Points.Where(p => p != Point))
        {
            Vector2 offset = Flat(other.Transform.Position) - radar;
            float behind = -Vector2.Dot(offset, along);
            if (behind > 0f && behind - ZoneClearance < runUp && MathF.Abs(Vector2.Dot(offset, new Vector2(along.Y, -along.X))) < 12f)
                runUp = behind - ZoneClearance;
        }
        return new DrivingLine([radar - along * runUp + right, radar + along * 60f + right], loop: false);
    }

    /// <summary>Metres a run-up starts clear of a mission point or a street's end.</summary>
    private const float ZoneClearance = 12f;

    /// <summary>
    /// The mission's driving line on the ground: from the point along its streets in the inner right-hand lane, round
    /// each corner, to a little short of the route's end.
    /// </summary>
    public DrivingLine RouteLine()
    {
        float lane = City.Layout.Config.Roads.LaneOffsets[0];
        var corners = new List<Vector2> { Flat(Plan.Point.Position) };
        for (int i = 0; i + 1 < Plan.Legs.Count; i++)
            corners.Add(Plan.Legs[i].To + (RightOf(Plan.Legs[i]) + RightOf(Plan.Legs[i + 1])) * lane);
        (Vector2 from, Vector2 to) = Plan.Legs[^1];
        corners.Add(to - Vector2.Normalize(to - from) * 12f + RightOf(Plan.Legs[^1]) * lane);
        return new DrivingLine(corners, loop: false);
    }

    /// <summary>
    /// A circuit's racing line: from the start round its corners for every lap and on past the line once more, each
    /// corner where the race lines of its two streets cross. A driver sees one right-angle corner there and brakes
    /// for it in time; the opponents' waypoints split each turn into bends too gentle to brake for.
    /// </summary>
    public DrivingLine CircuitLine()
    {
        CircuitPlan circuit = Circuit ?? throw new InvalidOperationException($"Mission {Point.RaceId} is no circuit race.");
        List<Vector2> lap = RaceLineCorners(circuit);
        var corners = new List<Vector2> { Flat(Point.Transform.Position) };
        for (int i = 0; i <= circuit.NbLapCircuit; i++) corners.AddRange(lap);
        return new DrivingLine(corners, loop: false);
    }

    /// <summary>
    /// Where a driver on the racing line passes: the race line runs between the two lanes of its side of the road, so
    /// it passes in either of them or in the oncoming inner lane, offsets from the race line rather than from a lane.
    /// </summary>
    public float[] CircuitPassingLanes()
    {
        float raceLine = CircuitConfig.LoadDefault().RaceLine;
        ImmutableArray<float> lanes = City.Layout.Config.Roads.LaneOffsets;
        return [lanes[1] - raceLine, lanes[0] - raceLine, -lanes[0] - raceLine];
    }

    /// <summary>The corners of a lap in driving order: the straight waypoints of two streets, met where their lines cross.</summary>
    private static List<Vector2> RaceLineCorners(CircuitPlan circuit)
    {
        List<Pose> straight = circuit.Waypoints.Where(w => MathF.Abs(Rotation.Wrap360(w.Yaw + 45f) % 90f - 45f) < 0.01f).ToList();
        var corners = new List<Vector2>();
        for (int i = 0; i < straight.Count; i++)
        {
            Pose entry = straight[i], exit = straight[(i + 1) % straight.Count];
            if (MathF.Abs(Mathf.DeltaAngle(entry.Yaw, exit.Yaw)) < 1f) continue;
            Vector2 along = Flat(entry.Forward);
            corners.Add(Flat(entry.Position) + along * Vector2.Dot(Flat(exit.Position) - Flat(entry.Position), along));
        }
        return corners;
    }

    /// <summary>
    /// Where a pilot may pass in another lane: anywhere on the road, across junctions too, where the traffic of the
    /// other roads waits for the player; it keeps to its lane for the corners it turns itself.
    /// </summary>
    public bool MayPass(Vector2 p) => City.Layout.IsOnAsphalt(p.X, p.Y);

    public void Dispose() => City.Dispose();

    private static Vector2 RightOf((Vector2 From, Vector2 To) leg)
    {
        Vector2 along = Vector2.Normalize(leg.To - leg.From);
        return new Vector2(along.Y, -along.X);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}

/// <summary>Who drives a mission, and how: a computed driver put on the car at "GO!".</summary>
public abstract class MissionPilot(string name)
{
    public string Name { get; } = name;

    public abstract void TakeWheel(MissionRun run);
}

/// <summary>
/// A route driver on a line of the mission, at a cruising and a corner speed, passing traffic or keeping behind it;
/// <paramref name="passAt"/>, when given, are the offsets from its line it passes at (metres right of it). One that
/// passes also goes round a car standing in its way at a corner and backs off what it is pressed against.
/// </summary>
public sealed class LinePilot(string name, Func<MissionRun, DrivingLine> line, float cruiseKmh, float cornerKmh, bool overtakes, Func<MissionRun, float[]>? passAt = null) : MissionPilot(name)
{
    public RouteDriver? Driver { get; private set; }

    public override void TakeWheel(MissionRun run) =>
        Driver = run.City.Car.AddComponent(new RouteDriver
        {
            Line = line(run),
            CruiseKmh = cruiseKmh,
            CornerKmh = cornerKmh,
            Passing = overtakes ? new LanePicker { MayPass = run.MayPass, Offsets = passAt?.Invoke(run) ?? new LanePicker().Offsets, GoesRoundStandingCars = true } : null,
            BacksOffWhenBlocked = overtakes,
        });
}
