using System.Numerics;
using Skidvane.Content;

namespace Skidvane.Automation;

/// <summary>
/// The benchmark's fixed lap: clockwise round four streets of the island's grid (right turns only), in the inner
/// lane of each direction, through the tall middle of the city. Corners are points on the ground plane (x east,
/// y north); the lap closes back on its first corner.
/// </summary>
public sealed class BenchRoute
{
    /// <summary>Grid lines the lap runs along, counted from the west and from the south.</summary>
    private const int WestLine = 2, EastLine = 4, SouthLine = 3, NorthLine = 5;
    private const float SampleSpacing = 5f;

    private BenchRoute(IReadOnlyList<Vector2> corners)
    {
        Corners = corners;
        var lengths = new float[corners.Count + 1];
        for (int i = 0; i < corners.Count; i++) lengths[i + 1] = lengths[i] + Vector2.Distance(corners[i], Corner(i + 1));
        _distanceAt = lengths;
    }

    private readonly float[] _distanceAt;

    public IReadOnlyList<Vector2> Corners { get; }

    public float Length => _distanceAt[^1];

    /// <summary>The lap on the island's streets; fails when the planned streets are not all asphalt.</summary>
    public static BenchRoute For(CityLayout layout)
    {
        float[] xs = GridLines(layout, RoadAxis.NorthSouth, p => p.X);
        float[] zs = GridLines(layout, RoadAxis.EastWest, p => p.Y);
        if (xs.Length <= EastLine || zs.Length <= NorthLine) throw new InvalidOperationException("The island's street grid is too small for the benchmark lap.");
        float lane = layout.Config.Roads.LaneOffsets[0];
        float west = xs[WestLine], east = xs[EastLine], south = zs[SouthLine], north = zs[NorthLine];
        // Driving on the right: north on the west street keeps to its east half, east on the north street to its south half, and so on.
        var route = new BenchRoute([
            new Vector2(west + lane, south + lane), new Vector2(west + lane, north - lane),
            new Vector2(east - lane, north - lane), new Vector2(east - lane, south + lane),
        ]);
        for (float s = 0f; s < route.Length; s += SampleSpacing)
        {
            Vector2 p = route.PointAt(s);
            if (!layout.IsOnAsphalt(p.X, p.Y)) throw new InvalidOperationException($"The benchmark lap leaves the road at ({p.X:0}, {p.Y:0}).");
        }
        return route;
    }

    /// <summary>The grid's through streets of one direction, west to east or south to north; chase-only roads are not part of the grid.</summary>
    private static float[] GridLines(CityLayout layout, RoadAxis axis, Func<Vector2, float> across) =>
        layout.Roads.Where(r => r.Axis == axis && !r.ChaseOnly).Select(r => across(r.Start)).Distinct().Order().ToArray();

    public Vector2 Corner(int index) => Corners[((index % Corners.Count) + Corners.Count) % Corners.Count];

    /// <summary>The point at a distance along the lap, wrapping round.</summary>
    public Vector2 PointAt(float distance)
    {
        float s = Wrap(distance);
        int leg = LegAt(s);
        float along = s - _distanceAt[leg];
        return Corner(leg) + Vector2.Normalize(Corner(leg + 1) - Corner(leg)) * along;
    }

    /// <summary>Distance along the lap of the point nearest to <paramref name="p"/>.</summary>
    public float Project(Vector2 p)
    {
        float best = 0f, bestDistance = float.MaxValue;
        for (int leg = 0; leg < Corners.Count; leg++)
        {
            Vector2 a = Corner(leg), b = Corner(leg + 1);
            float legLength = Vector2.Distance(a, b);
            float t = Math.Clamp(Vector2.Dot(p - a, (b - a) / legLength), 0f, legLength);
            float distance = Vector2.Distance(p, a + (b - a) / legLength * t);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = _distanceAt[leg] + t;
        }
        return best;
    }

    /// <summary>Distance from a point of the lap to the next corner ahead.</summary>
    public float ToNextCorner(float distance)
    {
        float s = Wrap(distance);
        return _distanceAt[LegAt(s) + 1] - s;
    }

    private int LegAt(float s)
    {
        int leg = 0;
        while (leg < Corners.Count - 1 && s >= _distanceAt[leg + 1]) leg++;
        return leg;
    }

    private float Wrap(float distance) => ((distance % Length) + Length) % Length;
}
