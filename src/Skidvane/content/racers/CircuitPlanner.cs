using System.Collections.Immutable;
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Lays each circuit of the data on the planned city: straight legs along the grid streets between the listed
/// junctions, the race line in the middle of the right-hand lanes, three waypoints through every corner, a brake
/// zone before it, an arrow board across it, and the grid behind the start line on the first leg.
/// </summary>
public static class CircuitPlanner
{
    private const float GridRowGap = 8f;

    public static List<CircuitPlan> PlanAll(CityPlan layout, CircuitConfig config) =>
        config.Circuits.Select(c => Plan(layout, config, c)).ToList();

    /// <summary>Lays <paramref name="data"/>, one of the circuits of <paramref name="config"/>, on the city.</summary>
    public static CircuitPlan Plan(CityPlan layout, CircuitConfig config, CircuitData data)
    {
        int index = config.Circuits.IndexOf(data);
        if (index < 0) throw new ArgumentException($"Circuit '{data.Name}' is not one of the circuits of the data.", nameof(data));
        var check = new DataCheck(CircuitConfig.FileName);
        string path = $"$.circuits[{index}].corners";
        float[] lines = RoadPlanner.GridLines(layout.Config);
        Vector2[] corners = data.Corners.Select((c, i) => Junction(lines, c, check, $"{path}[{i}]")).ToArray();
        int n = corners.Length;
        var dirs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 leg = corners[(i + 1) % n] - corners[i];
            check.Require(leg != Vector2.Zero && (leg.X == 0f || leg.Y == 0f), $"{path}[{(i + 1) % n}]",
                $"circuit '{data.Name}': the leg from corner {i} to corner {(i + 1) % n} does not follow one street");
            dirs[i] = Vector2.Normalize(leg);
        }
        for (int i = 0; i < n; i++)
            check.Require(MathF.Abs(Vector2.Dot(dirs[i], dirs[(i + n - 1) % n])) <= 0.5f, $"{path}[{i}]", $"circuit '{data.Name}': corner {i} does not turn");
        check.Require(config.StartLineFromCorner + config.CornerRadius + config.RaceLine < Vector2.Distance(corners[0], corners[1]), $"{path}[1]",
            $"circuit '{data.Name}': the first leg is too short for the start line");

        RoadConfig roads = layout.Config.Roads;
        float line = config.RaceLine;
        Vector3 At(Vector2 p) => new(p.X, layout.RoadSurface(p.X, p.Y), p.Y);
        Vector2 Right(Vector2 d) => new(d.Y, -d.X);

        Vector2 start = corners[0] + dirs[0] * config.StartLineFromCorner + Right(dirs[0]) * line;
        float startYaw = Yaw(dirs[0]);
        var plan = new CircuitPlan
        {
            Data = data,
            StartLine = new Pose(At(start), startYaw),
            PlayerStart = Slot(start, dirs[0], 2, roads.LaneOffsets[0] - line, At),
            RoadWidth = 2f * roads.HalfWidth,
        };
        plan.Grid.Add(Slot(start, dirs[0], 1, roads.LaneOffsets[0] - line, At));
        plan.Grid.Add(Slot(start, dirs[0], 1, roads.LaneOffsets[1] - line, At));
        plan.Grid.Add(Slot(start, dirs[0], 2, roads.LaneOffsets[1] - line, At));

        // From the start line round the loop: the straight to each corner, then an arc through the junction.
        Vector2 from = start, firstEntry = start;
        for (int k = 1; k <= n; k++)
        {
            int corner = k % n;
            Vector2 dirIn = dirs[(corner + n - 1) % n], dirOut = dirs[corner];
            Vector2 rightIn = Right(dirIn), rightOut = Right(dirOut);
            bool turnsRight = Vector2.Dot(dirOut, rightIn) > 0f;
            // The arc is tangent to the race line of both legs; it bends round the inside kerb.
            float s = turnsRight ? 1f : -1f, radius = config.CornerRadius;
            Vector2 centre = corners[corner] + (rightIn + rightOut) * (line + s * radius);
            Vector2 entry = centre - s * rightIn * radius, exit = centre - s * rightOut * radius;
            AddStraight(plan, from, entry, dirIn, config.WaypointSpacing, At, includeEnd: true);
            if (k == 1) firstEntry = entry;
            for (int a = 1; a < config.CornerSteps; a++)
            {
                float t = (float)a / config.CornerSteps;
                Vector2 radial = Vector2.Normalize(Vector2.Lerp(rightIn, rightOut, t));
                Vector2 heading = Vector2.Normalize(Vector2.Lerp(dirIn, dirOut, t));
                plan.Waypoints.Add(new Pose(At(centre - s * radial * radius), Yaw(heading)));
            }
            plan.Waypoints.Add(new Pose(At(exit), Yaw(dirOut)));
            from = exit;

            // The brake zone ends halfway round the corner, so the car leaves it accelerating.
            float hw = roads.HalfWidth;
            float zoneEnd = Vector2.Dot(centre - s * Vector2.Normalize(rightIn + rightOut) * radius - corners[corner], dirIn);
            Vector2 zone = corners[corner] + dirIn * (zoneEnd - config.BrakeZoneLength / 2f);
            plan.BrakeZones.Add(new BrakeZonePlan(new Pose(At(zone), Yaw(dirIn)), new Vector3(2f * hw, 4f, config.BrakeZoneLength), data.CornerSpeed));
            // The board stands on the pavement corner straight ahead, on the outside of the turn.
            float kerbside = hw + layout.Config.Roads.PavementWidth / 2f;
            Vector2 board = corners[corner] + dirIn * kerbside - s * rightIn * kerbside;
            plan.Arrows.Add(new ArrowPlan(new Pose(At(board) with { Y = layout.PavementSurface(board.X, board.Y) }, Yaw(-dirIn)), turnsRight));

            // The first leg's gates come first in driving order, right after the start line.
            List<Pose> gates = BlockGates(corners[corner], corners[(corner + 1) % n], dirOut, rightOut * line,
                corner == 0 ? config.StartLineFromCorner + FirstGateBeyondStart : 0f, layout.Config.Roads.Pitch, At);
            if (corner == 0) plan.Checkpoints.InsertRange(0, gates);
            else plan.Checkpoints.AddRange(gates);
        }
        AddStraight(plan, from, start, dirs[0], config.WaypointSpacing, At, includeEnd: true);
        plan.Checkpoints.Insert(0, plan.StartLine);
        plan.Checkpoints.Add(new Pose(At(start - dirs[0] * 6f), startYaw));
        AddFirstLegGate(plan, config, start, firstEntry, dirs[0], At);
        for (int i = 0; i < plan.Checkpoints.Count; i++)
        {
            float gap = StreetDistance(plan.Checkpoints[i], plan.Checkpoints[(i + 1) % plan.Checkpoints.Count]);
            check.Require(gap <= config.CheckpointGap, path,
                $"circuit '{data.Name}': checkpoints {i} and {(i + 1) % plan.Checkpoints.Count} are {gap:0} m apart, more than the checkpoint gap of {config.CheckpointGap:0} m");
        }
        return plan;
    }

    /// <summary>A gate this far beyond the start line at the least, so that the two are never met at once.</summary>
    private const float FirstGateBeyondStart = 40f;

    /// <summary>
    /// A gate in the middle of every block of a leg, on the race line, from <paramref name="after"/> metres past its
    /// first corner on: gates a block apart give a driver held up at a junction the time to reach the next one.
    /// </summary>
    private static List<Pose> BlockGates(Vector2 from, Vector2 to, Vector2 dir, Vector2 raceLine, float after, float pitch, Func<Vector2, Vector3> at)
    {
        float length = Vector2.Distance(from, to);
        int blocks = Math.Max(1, (int)MathF.Round(length / pitch));
        var gates = new List<Pose>();
        for (int b = 0; b < blocks; b++)
        {
            float along = (b + 0.5f) * length / blocks;
            if (along > after) gates.Add(new Pose(at(from + dir * along + raceLine), Yaw(dir)));
        }
        return gates;
    }

    /// <summary>
    /// The start line stands on the first leg in place of its middle gate, so the stretch from it to the gate of the
    /// second leg runs most of two legs: where that is longer than the checkpoint gap, a gate on the first leg halves
    /// it (or stands at the first corner's entry, the last of the straight), so the player is not timed out there.
    /// </summary>
    private static void AddFirstLegGate(CircuitPlan plan, CircuitConfig config, Vector2 start, Vector2 entry, Vector2 dir, Func<Vector2, Vector3> at)
    {
        float stretch = StreetDistance(plan.Checkpoints[0], plan.Checkpoints[1]);
        if (stretch <= config.CheckpointGap) return;
        Vector2 gate = start + dir * MathF.Min(stretch / 2f, Vector2.Dot(entry - start, dir));
        plan.Checkpoints.Insert(1, new Pose(at(gate), Yaw(dir)));
    }

    /// <summary>Metres between two gates along the grid's streets.</summary>
    private static float StreetDistance(Pose a, Pose b) =>
        MathF.Abs(a.Position.X - b.Position.X) + MathF.Abs(a.Position.Z - b.Position.Z);

    private static Vector2 Junction(float[] lines, ImmutableArray<int> corner, DataCheck check, string path)
    {
        check.Require(corner.All(v => v >= 0 && v < lines.Length), path, $"corner [{corner[0]}, {corner[1]}] is outside the street grid of {CityConfig.FileName}");
        return new Vector2(lines[corner[0]], lines[corner[1]]);
    }

    /// <summary>Waypoints from <paramref name="a"/> to <paramref name="b"/> no farther apart than the spacing, without <paramref name="a"/>.</summary>
    private static void AddStraight(CircuitPlan plan, Vector2 a, Vector2 b, Vector2 dir, float spacing, Func<Vector2, Vector3> at, bool includeEnd)
    {
        int intervals = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / spacing));
        int last = includeEnd ? intervals : intervals - 1;
        for (int k = 1; k <= last; k++) plan.Waypoints.Add(new Pose(at(Vector2.Lerp(a, b, (float)k / intervals)), Yaw(dir)));
    }

    /// <summary>A grid slot <paramref name="row"/> rows behind the start line, shifted sideways from the race line.</summary>
    private static Pose Slot(Vector2 start, Vector2 dir, int row, float sideways, Func<Vector2, Vector3> at)
    {
        Vector2 right = new(dir.Y, -dir.X);
        return new Pose(at(start - dir * (GridRowGap * row) + right * sideways), Yaw(dir));
    }

    private static float Yaw(Vector2 dir) => Rotation.Wrap360(MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI);
}
