using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The geometry of car bodies: side profiles (convex polygons of (z, y) points, held as <see cref="Vector2"/> with
/// X = z and Y = y), where their ends lie at a height, slices of them, and the flat-shaded solids they make when
/// pushed out sideways.
/// </summary>
public static class BodyGeometry
{
    /// <summary>Whether the points go round a convex polygon, all turning the same way, with no three in a line.</summary>
    public static bool IsConvex(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3) return false;
        int sign = 0;
        for (int i = 0; i < points.Count; i++)
        {
            Vector2 a = points[i], b = points[(i + 1) % points.Count], c = points[(i + 2) % points.Count];
            float turn = Cross(b - a, c - b);
            if (MathF.Abs(turn) < 1e-6f) return false;
            int s = MathF.Sign(turn);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }

    /// <summary>The frontmost z of the profile at height y; null when the profile does not reach that height.</summary>
    public static float? FrontAt(IReadOnlyList<Vector2> profile, float y) => Span(profile, y)?.Max;

    /// <summary>The rearmost z of the profile at height y; null when the profile does not reach that height.</summary>
    public static float? RearAt(IReadOnlyList<Vector2> profile, float y) => Span(profile, y)?.Min;

    private static (float Min, float Max)? Span(IReadOnlyList<Vector2> profile, float y)
    {
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        for (int i = 0; i < profile.Count; i++)
        {
            Vector2 a = profile[i], b = profile[(i + 1) % profile.Count];
            if (y < MathF.Min(a.Y, b.Y) || y > MathF.Max(a.Y, b.Y)) continue;
            if (a.Y == b.Y)
            {
                min = MathF.Min(min, MathF.Min(a.X, b.X));
                max = MathF.Max(max, MathF.Max(a.X, b.X));
                continue;
            }
            float z = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            min = MathF.Min(min, z);
            max = MathF.Max(max, z);
        }
        return min <= max ? (min, max) : null;
    }

    /// <summary>The part of a convex profile where <paramref name="keep"/>(p) ≥ 0, for a straight cut; still convex.</summary>
    public static Vector2[] Clip(IReadOnlyList<Vector2> profile, Func<Vector2, float> keep)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < profile.Count; i++)
        {
            Vector2 a = profile[i], b = profile[(i + 1) % profile.Count];
            float fa = keep(a), fb = keep(b);
            if (fa >= 0f) result.Add(a);
            if ((fa >= 0f) != (fb >= 0f)) result.Add(Vector2.Lerp(a, b, fa / (fa - fb)));
        }
        return RemoveRepeats(result);
    }

    /// <summary>The part of a convex polygon inside another convex polygon (whichever way round its points go).</summary>
    public static Vector2[] Inside(IReadOnlyList<Vector2> polygon, IReadOnlyList<Vector2> bounds)
    {
        float turn = 0f;
        for (int i = 0; i < bounds.Count; i++) turn += Cross(bounds[i], bounds[(i + 1) % bounds.Count]);
        float sense = MathF.Sign(turn);
        Vector2[] kept = [.. polygon];
        for (int i = 0; i < bounds.Count && kept.Length > 0; i++)
        {
            Vector2 a = bounds[i], edge = bounds[(i + 1) % bounds.Count] - a;
            kept = Clip(kept, p => sense * Cross(edge, p - a));
        }
        return kept;
    }

    /// <summary>A convex polygon grown outward by <paramref name="distance"/> (inward when negative): each edge moved, the corners where the moved edges meet.</summary>
    public static Vector2[] Grown(IReadOnlyList<Vector2> polygon, float distance)
    {
        int n = polygon.Count;
        if (n < 3) return [];
        float turn = 0f;
        for (int i = 0; i < n; i++) turn += Cross(polygon[i], polygon[(i + 1) % n]);
        float sense = MathF.Sign(turn);
        var grown = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            Vector2 previous = polygon[(i + n - 1) % n], corner = polygon[i], next = polygon[(i + 1) % n];
            Vector2 outA = Outward(corner - previous, sense), outB = Outward(next - corner, sense);
            Vector2 bisector = outA + outB;
            float along = Vector2.Dot(Vector2.Normalize(bisector), outA);
            grown[i] = corner + Vector2.Normalize(bisector) * (distance / MathF.Max(along, 0.2f));
        }
        return grown;
    }

    /// <summary>The outward unit normal of an edge of a polygon going round the way <paramref name="sense"/> says.</summary>
    private static Vector2 Outward(Vector2 edge, float sense) => Vector2.Normalize(new Vector2(edge.Y, -edge.X) * sense);

    /// <summary>A circle as a polygon of <paramref name="sides"/> points, in the (z, y) plane.</summary>
    public static Vector2[] Circle(Vector2 centre, float radius, int sides) =>
        [.. Enumerable.Range(0, sides).Select(i => centre + radius * new Vector2(MathF.Cos(i * MathF.Tau / sides), MathF.Sin(i * MathF.Tau / sides)))];

    /// <summary>The slice of a profile between two lengths along the car.</summary>
    public static Vector2[] SliceZ(IReadOnlyList<Vector2> profile, float from, float to) =>
        Clip(Clip(profile, p => p.X - from), p => to - p.X);

    /// <summary>The slice of a profile at and above a height.</summary>
    public static Vector2[] Above(IReadOnlyList<Vector2> profile, float height) => Clip(profile, p => p.Y - height);

    /// <summary>The slice of a profile at and below a height.</summary>
    public static Vector2[] Below(IReadOnlyList<Vector2> profile, float height) => Clip(profile, p => height - p.Y);

    /// <summary>
    /// The solid a profile makes pushed out to both sides of the car's middle, <paramref name="halfWidthAt"/> of its
    /// height: every face flat, facing out. Empty profiles (a slice that missed) give no mesh.
    /// </summary>
    public static Mesh? Prism(IReadOnlyList<Vector2> profile, Func<float, float> halfWidthAt, string name)
    {
        if (profile.Count < 3) return null;
        int n = profile.Count;
        var left = new Vector3[n];
        var right = new Vector3[n];
        Vector3 centre = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = profile[i];
            float half = halfWidthAt(p.Y);
            left[i] = new Vector3(-half, p.Y, p.X);
            right[i] = new Vector3(half, p.Y, p.X);
            centre += new Vector3(0f, p.Y, p.X);
        }
        var faces = new FacetBuilder(centre / n);
        faces.Polygon(left);
        faces.Polygon(right);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            faces.Quad(left[i], left[j], right[j], right[i]);
        }
        return faces.Build(name, withUvs: false);
    }

    /// <summary>How wide a profile's solid is at each height: <paramref name="baseHalf"/> at its foot, narrowing to <paramref name="tumblehome"/> of it at its top.</summary>
    public static Func<float, float> Tapered(IReadOnlyList<Vector2> profile, float baseHalf, float tumblehome)
    {
        float bottom = profile.Min(p => p.Y), top = profile.Max(p => p.Y);
        float height = MathF.Max(top - bottom, 1e-3f);
        return y => baseHalf * Mathf.Lerp(1f, tumblehome, Mathf.Clamp01((y - bottom) / height));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2[] RemoveRepeats(List<Vector2> points)
    {
        var kept = new List<Vector2>();
        foreach (Vector2 p in points)
            if (kept.Count == 0 || Vector2.DistanceSquared(kept[^1], p) > 1e-8f) kept.Add(p);
        if (kept.Count > 1 && Vector2.DistanceSquared(kept[0], kept[^1]) <= 1e-8f) kept.RemoveAt(kept.Count - 1);
        return kept.Count >= 3 ? kept.ToArray() : [];
    }
}
