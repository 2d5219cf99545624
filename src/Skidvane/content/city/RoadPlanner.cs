/*
 * Turns the road settings into the junctions, roads, waypoints and asphalt rectangles of a
 * CityPlan. Plan creates the grid junctions, notes where chase cuts split the grid lines, then
 * adds the grid roads, the chase roads and last the junction squares. Each Index is the entry's
 * position in its list, and Asphalt holds one rectangle per road in road order, then one per
 * junction in junction order. StreetBuilder looks rectangles up that way, so the plan's lists must
 * start empty and this order must hold.
 */
using System.Numerics;

namespace Skidvane.Content;

/// <summary>
/// Plans the street grid: junctions at every crossing and at the ends of the chase-only cuts, one road per stretch
/// between two junctions, waypoints along each road's centre line from its west or south end, and the asphalt
/// that tiles the streets without overlap.
/// </summary>
internal static class RoadPlanner
{
    public static void Plan(CityPlan layout)
    {
        RoadConfig roads = layout.Config.Roads;
        float[] lines = GridLines(layout.Config);
        var junctionAt = new Dictionary<(int, int), JunctionPlan>();

        JunctionPlan JunctionAt(float x, float z)
        {
            // Keyed by tenths of a unit, so small float differences still find the same junction:
            // 49.998 and 50.001 both give 500.
            var key = ((int)MathF.Round(x * 10f), (int)MathF.Round(z * 10f));
            if (!junctionAt.TryGetValue(key, out JunctionPlan? junction))
            {
                junction = new JunctionPlan { Index = layout.Junctions.Count, Name = $"Junction {layout.Junctions.Count}", Position = new Vector2(x, z) };
                junctionAt.Add(key, junction);
                layout.Junctions.Add(junction);
            }
            return junction;
        }

        foreach (float z in lines)
            foreach (float x in lines)
                JunctionAt(x, z);

        // Cut ends sit in the middle of a grid stretch and split it there.
        var extraStops = new Dictionary<(RoadAxis, int), List<float>>();
        var chaseEnds = new List<(Vector2 A, Vector2 B, RoadAxis Axis)>();
        foreach (BlockCut cut in layout.Config.ChaseRoads)
        {
            if (cut.Axis == RoadAxis.NorthSouth)
            {
                float mid = (lines[cut.X] + lines[cut.X + 1]) * 0.5f;
                AddStop(extraStops, (RoadAxis.EastWest, cut.Z), mid);
                AddStop(extraStops, (RoadAxis.EastWest, cut.Z + 1), mid);
                chaseEnds.Add((new Vector2(mid, lines[cut.Z]), new Vector2(mid, lines[cut.Z + 1]), RoadAxis.NorthSouth));
            }
            else
            {
                float mid = (lines[cut.Z] + lines[cut.Z + 1]) * 0.5f;
                AddStop(extraStops, (RoadAxis.NorthSouth, cut.X), mid);
                AddStop(extraStops, (RoadAxis.NorthSouth, cut.X + 1), mid);
                chaseEnds.Add((new Vector2(lines[cut.X], mid), new Vector2(lines[cut.X + 1], mid), RoadAxis.EastWest));
            }
        }

        for (int line = 0; line < lines.Length; line++)
        {
            foreach (RoadAxis axis in new[] { RoadAxis.EastWest, RoadAxis.NorthSouth })
            {
                // Sorting puts the cut ends among the crossings: four lines give three roads, and
                // one extra stop makes four. Ascending order also makes each road start at its
                // west or south end.
                List<float> stops = lines.Concat(extraStops.GetValueOrDefault((axis, line)) ?? new List<float>()).Order().ToList();
                for (int s = 0; s + 1 < stops.Count; s++)
                {
                    Vector2 a = axis == RoadAxis.EastWest ? new(stops[s], lines[line]) : new(lines[line], stops[s]);
                    Vector2 b = axis == RoadAxis.EastWest ? new(stops[s + 1], lines[line]) : new(lines[line], stops[s + 1]);
                    string prefix = axis == RoadAxis.EastWest ? "EW" : "NS";
                    AddRoad(layout, $"Road {prefix}{line}-{s}", axis, false, JunctionAt(a.X, a.Y), JunctionAt(b.X, b.Y));
                }
            }
        }
        // Chase roads come after the grid roads, so at a cut's end the first entry in Ends is an
        // ordinary road, which is the one StreetBuilder draws the junction square with.
        for (int c = 0; c < chaseEnds.Count; c++)
        {
            var (a, b, axis) = chaseEnds[c];
            AddRoad(layout, $"Chase Road {c}", axis, true, JunctionAt(a.X, a.Y), JunctionAt(b.X, b.Y));
        }

        float hw = roads.HalfWidth;
        foreach (JunctionPlan junction in layout.Junctions)
            layout.Asphalt.Add(GroundRect.FromCenter(junction.Position.X, junction.Position.Y, 2f * hw, 2f * hw));
    }

    /// <summary>Centre lines of the grid streets, west to east (and the same south to north).</summary>
    public static float[] GridLines(CityConfig config)
    {
        RoadConfig roads = config.Roads;
        // Centres the grid on zero: four lines at a pitch of 100 give half = 150, so -150, -50,
        // 50, 150.
        float half = (roads.LineCount - 1) * roads.Pitch * 0.5f;
        return Enumerable.Range(0, roads.LineCount).Select(i => -half + i * roads.Pitch).ToArray();
    }

    private static void AddStop(Dictionary<(RoadAxis, int), List<float>> stops, (RoadAxis, int) key, float at)
    {
        if (!stops.TryGetValue(key, out List<float>? list)) stops[key] = list = new List<float>();
        list.Add(at);
    }

    private static void AddRoad(CityPlan layout, string name, RoadAxis axis, bool chaseOnly, JunctionPlan start, JunctionPlan end)
    {
        RoadConfig roads = layout.Config.Roads;
        var road = new RoadPlan
        {
            Name = name,
            Index = layout.Roads.Count,
            Axis = axis,
            ChaseOnly = chaseOnly,
            StartJunction = start.Index,
            EndJunction = end.Index,
            Start = start.Position,
            End = end.Position,
        };
        Vector2 direction = Vector2.Normalize(road.End - road.Start);
        float from = roads.HalfWidth + roads.WaypointSetback, to = road.Length - from;
        // At least one interval, hence at least two waypoints, one for each end. A span of 80 with
        // a maximum spacing of 25 gives four intervals of 20.
        int intervals = Math.Max(1, (int)MathF.Ceiling((to - from) / roads.MaxWaypointSpacing));
        for (int i = 0; i <= intervals; i++)
        {
            Vector2 p = road.Start + direction * (from + (to - from) * i / intervals);
            road.Waypoints.Add(new Vector3(p.X, layout.RoadSurface(p.X, p.Y), p.Y));
        }
        layout.Roads.Add(road);
        // True marks the end where the road's first waypoint lies; BuildJunctions picks the
        // waypoint by it.
        start.Ends.Add((road.Index, true));
        end.Ends.Add((road.Index, false));

        float hw = roads.HalfWidth;
        // Trimmed by half a width at both ends, leaving room for the junction squares.
        Vector2 s = road.Start + direction * hw, e = road.End - direction * hw;
        layout.Asphalt.Add(axis == RoadAxis.EastWest ? new GroundRect(s.X, s.Y - hw, e.X, e.Y + hw) : new GroundRect(s.X - hw, s.Y, e.X + hw, e.Y));
    }
}
