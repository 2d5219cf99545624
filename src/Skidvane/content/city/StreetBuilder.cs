/*
 * Turns a finished CityPlan into scene objects under three parents: surfaces, roads with their
 * waypoints, and junctions. BuildRoad draws one road's asphalt and markings as a static piece,
 * then creates its waypoint triggers and appends their transforms to a shared list. BuildJunctions
 * reads that list by road index to link each junction to the waypoints nearest it. BuildRoad must
 * therefore run once per road, in index order, before BuildJunctions.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Content;

/// <summary>
/// Builds the streets: asphalt with lane markings and stop lines, the road objects whose children are their
/// waypoints (trigger volumes tagged for ordinary or chase-only roads), and the junctions that list the road
/// ends meeting at them.
/// </summary>
internal sealed class StreetBuilder
{
    private readonly CityPlan _layout;
    private readonly CityConfig _config;
    private readonly Material _plain;
    private readonly Transform _streets;
    private readonly Transform _roads;
    private readonly Transform _junctions;
    /// <summary>
    /// Waypoint transforms per road, from start to end; the position in the list has to equal the
    /// road's Index.
    /// </summary>
    private readonly List<Transform[]> _waypoints = new();

    public StreetBuilder(CityPlan layout, Material plain, Transform city)
    {
        _layout = layout;
        _config = layout.Config;
        _plain = plain;
        _streets = new GameObject("Streets", city).Transform;
        _roads = new GameObject(CityPlan.RoadsParentName, city).Transform;
        _junctions = new GameObject(CityPlan.JunctionsParentName, city).Transform;
    }

    public void BuildRoad(RoadPlan road)
    {
        BuildSurface(road);
        BuildWaypoints(road);
    }

    private void BuildSurface(RoadPlan road)
    {
        RoadConfig r = _config.Roads;
        // The plan stores road rectangles first and junction squares after them, so a road's is at
        // its own index and a junction's at Roads.Count plus its index.
        GroundRect rect = _layout.Asphalt[road.Index];
        // The sink works in world coordinates; StaticPiece subtracts this anchor from the mesh,
        // and the object placed at the same anchor puts it back.
        var anchor = new Vector3(rect.CenterX, _layout.RoadSurface(rect.CenterX, rect.CenterZ), rect.CenterZ);
        var piece = new StaticPiece(anchor, road.Name);
        var sink = new QuadSink(withColors: true);
        Rgba asphalt = PaletteConfig.Color(road.ChaseOnly ? _config.Palette.ChaseAsphalt : _config.Palette.Asphalt);
        // The skirt hangs a band from the edges to hide hairlines where road and junction cells
        // don't share corners. Each junction square is drawn only by the road in its Ends[0], so
        // it appears once, and each junction needs at least one end.
        sink.Surface(rect, _layout.RoadSurface, r.SurfaceCell, asphalt, LotBuilder.SeamSkirt);
        // Junction squares go with the first road that meets them.
        foreach (JunctionPlan junction in _layout.Junctions.Where(j => j.Ends[0].Road == road.Index))
            sink.Surface(_layout.Asphalt[_layout.Roads.Count + junction.Index], _layout.RoadSurface, r.SurfaceCell,
                PaletteConfig.Color(_config.Palette.Asphalt), LotBuilder.SeamSkirt);
        AddMarkings(sink, road, rect);
        piece.Add(sink.ToMesh(road.Name));
        piece.EmitTo(Anchored($"{road.Name} Surface", anchor, GameLayers.World), _plain);
    }

    private void AddMarkings(QuadSink sink, RoadPlan road, GroundRect rect)
    {
        RoadConfig r = _config.Roads;
        // Raised above the asphalt by MarkingLift and otherwise following the same height
        // function, so the paint keeps to the slope of the road.
        float Paint(float x, float z) => _layout.RoadSurface(x, z) + r.MarkingLift;
        Rgba white = PaletteConfig.Color(_config.Palette.Marking), yellow = PaletteConfig.Color(_config.Palette.EdgeMarking);
        Vector2 forward = Flat(road.Forward), right = Flat(road.Right);
        // Distances along the road are measured from the west or south edge of the trimmed
        // rectangle, not from the junction's centre.
        Vector2 start = road.Axis == RoadAxis.EastWest ? new Vector2(rect.MinX, rect.CenterZ) : new Vector2(rect.CenterX, rect.MinZ);
        float length = road.Axis == RoadAxis.EastWest ? rect.Width : rect.Depth;
        float stopBand = 1.5f + r.StopLineWidth; // the stop lines leave this much before the junction clear of dashes

        void Dashed(float offset, Rgba colour)
        {
            // Only whole dashes are drawn, each clear of both stop bands by one unit. With a stop
            // band of 2, a length of 40, dashes of 3 and gaps of 6, they start at 3, 12, 21 and
            // 30; one at 39 would pass the limit of 37.
            for (float s = stopBand + 1f; s + r.DashLength <= length - stopBand - 1f; s += r.DashLength + r.DashGap)
                sink.Strip(start + forward * s + right * offset, start + forward * (s + r.DashLength) + right * offset, r.MarkingWidth, Paint, r.SurfaceCell, colour);
        }

        void Solid(float offset, Rgba colour) =>
            sink.Strip(start + right * offset, start + forward * length + right * offset, r.MarkingWidth, Paint, r.SurfaceCell, colour);

        float edge = r.HalfWidth - r.EdgeLineInset;
        // Chase-only roads get a single dashed centre line and solid edges, and return before the
        // lane dividers and stop lines.
        if (road.ChaseOnly)
        {
            Dashed(0f, yellow);
            Solid(edge, white);
            Solid(-edge, white);
            return;
        }
        // Midway between the two lane centres on one side, mirrored for the other: offsets of 2
        // and 6 put dividers at 4 and -4.
        float divider = (r.LaneOffsets[0] + r.LaneOffsets[1]) * 0.5f;
        Dashed(0f, white);
        Dashed(divider, white);
        Dashed(-divider, white);
        Solid(edge, yellow);
        Solid(-edge, yellow);
        // Stop lines across the lanes that arrive at each junction: to the right of the way they drive.
        float stopAt = 1.5f + r.StopLineWidth * 0.5f;
        Vector2 endCentre = start + forward * (length - stopAt), startCentre = start + forward * stopAt;
        sink.Strip(endCentre, endCentre + right * edge, r.StopLineWidth, Paint, r.SurfaceCell, white);
        sink.Strip(startCentre, startCentre - right * edge, r.StopLineWidth, Paint, r.SurfaceCell, white);
    }

    private void BuildWaypoints(RoadPlan road)
    {
        RoadConfig r = _config.Roads;
        Vector2 middle = (road.Start + road.End) * 0.5f;
        var roadObject = new GameObject(road.Name, _roads);
        roadObject.Transform.Position = new Vector3(middle.X, _layout.RoadSurface(middle.X, middle.Y), middle.Y);
        roadObject.Transform.Rotation = Rotation.Euler(0f, road.Yaw, 0f);
        var points = new Transform[road.Waypoints.Count];
        for (int i = 0; i < road.Waypoints.Count; i++)
        {
            var waypoint = new GameObject($"Waypoint {i}", roadObject.Transform) { Tag = road.Tag, Layer = GameLayers.Waypoints };
            waypoint.Transform.Position = road.Waypoints[i];
            waypoint.Transform.Rotation = Rotation.Euler(0f, road.Yaw, 0f);
            BoxCollider volume = waypoint.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = r.TriggerSize;
            // Lifting the centre by half the height rests the box on the road: a height of 4 spans
            // 0 to 4 above the waypoint.
            volume.Center = new Vector3(0f, r.TriggerSize.Y * 0.5f, 0f);
            points[i] = waypoint.Transform;
        }
        _waypoints.Add(points);
    }

    /// <summary>Junctions and the road-end markers; runs after every road has its waypoints.</summary>
    public void BuildJunctions()
    {
        foreach (JunctionPlan plan in _layout.Junctions)
        {
            var junction = new GameObject(plan.Name, _junctions);
            junction.Transform.Position = new Vector3(plan.Position.X, _layout.RoadSurface(plan.Position.X, plan.Position.Y), plan.Position.Y);
            WaypointConnector connector = junction.AddComponent<WaypointConnector>();
            var ends = new Transform[plan.Ends.Count];
            for (int i = 0; i < plan.Ends.Count; i++)
            {
                var (road, first) = plan.Ends[i];
                Transform[] points = _waypoints[road];
                // Picks the waypoint nearest this junction. A road has at least two waypoints, so
                // its two ends mark different objects.
                Transform end = first ? points[0] : points[^1];
                WaypointConnectPoint marker = end.GameObject.AddComponent<WaypointConnectPoint>();
                marker.WaysConnector = connector;
                marker.FirstWaypoint = first;
                ends[i] = end;
            }
            connector.ConnectPoint = ends;
        }
    }

    private GameObject Anchored(string name, Vector3 anchor, int layer)
    {
        var go = new GameObject(name, _streets) { Layer = layer };
        go.Transform.Position = anchor;
        return go;
    }

    /// <summary>
    /// Drops the height, giving ground coordinates with z held in Y.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
