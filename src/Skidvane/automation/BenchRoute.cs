using System.Numerics;
using Skidvane.Content;

namespace Skidvane.Automation;

/// <summary>
/// The benchmark's fixed lap: clockwise round four streets of the island's grid (right turns only), in the inner
/// lane of each direction, through the tall middle of the city.
/// </summary>
public static class BenchRoute
{
    /// <summary>Grid lines the lap runs along, counted from the west and from the south.</summary>
    private const int WestLine = 2, EastLine = 4, SouthLine = 3, NorthLine = 5;
    private const float SampleSpacing = 5f;

    /// <summary>The lap on the island's streets; fails when the planned streets are not all asphalt.</summary>
    public static DrivingLine For(CityPlan layout)
    {
        float[] xs = GridLines(layout, RoadAxis.NorthSouth, p => p.X);
        float[] zs = GridLines(layout, RoadAxis.EastWest, p => p.Y);
        if (xs.Length <= EastLine || zs.Length <= NorthLine) throw new InvalidOperationException("The island's street grid is too small for the benchmark lap.");
        float lane = layout.Config.Roads.LaneOffsets[0];
        float west = xs[WestLine], east = xs[EastLine], south = zs[SouthLine], north = zs[NorthLine];
        // Driving on the right: north on the west street keeps to its east half, east on the north street to its south half, and so on.
        var route = new DrivingLine([
            new Vector2(west + lane, south + lane), new Vector2(west + lane, north - lane),
            new Vector2(east - lane, north - lane), new Vector2(east - lane, south + lane),
        ], loop: true);
        for (float s = 0f; s < route.Length; s += SampleSpacing)
        {
            Vector2 p = route.PointAt(s);
            if (!layout.IsOnAsphalt(p.X, p.Y)) throw new InvalidOperationException($"The benchmark lap leaves the road at ({p.X:0}, {p.Y:0}).");
        }
        return route;
    }

    /// <summary>The grid's through streets of one direction, west to east or south to north; chase-only roads are not part of the grid.</summary>
    private static float[] GridLines(CityPlan layout, RoadAxis axis, Func<Vector2, float> across) =>
        layout.Roads.Where(r => r.Axis == axis && !r.ChaseOnly).Select(r => across(r.Start)).Distinct().Order().ToArray();
}
