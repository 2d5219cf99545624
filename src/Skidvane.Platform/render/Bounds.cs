/*
 * Builds, merges and tests axis-aligned boxes kept as a minimum and a maximum corner. A box
 * usually starts as Empty and grows through Encapsulate, which returns a new value, so the result
 * must be assigned. A minimum above the maximum on any axis marks a box as empty, and Size,
 * merging and Transformed check for that.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>An axis-aligned box in whatever space its corners are given in.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    /// <summary>
    /// Inverted infinities let the first point replace both corners: encapsulating (1, 2, 3) gives
    /// Min = Max = (1, 2, 3).
    /// </summary>
    public static readonly Bounds Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => IsEmpty ? Vector3.Zero : Max - Min;
    public Vector3 Extents => Size * 0.5f;
    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        Bounds result = Empty;
        foreach (Vector3 p in points) result = result.Encapsulate(p);
        return result;
    }

    public Bounds Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Bounds Encapsulate(Bounds other) => other.IsEmpty ? this : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y && point.Z >= Min.Z && point.Z <= Max.Z;

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The box around this box after a transform (rotations make it grow).</summary>
    public Bounds Transformed(Matrix4x4 transform)
    {
        // The centre of Empty is infinity minus infinity, which is NaN, so it must not reach the
        // arithmetic below.
        if (IsEmpty) return this;
        Vector3 center = Vector3.Transform(Center, transform);
        Vector3 e = Extents;
        // Absolute values add up each axis's furthest reach: a 45° turn about Z takes extents (1,
        // 1, 0) to about (1.41, 1.41, 0).
        var extents = new Vector3(
            MathF.Abs(transform.M11) * e.X + MathF.Abs(transform.M21) * e.Y + MathF.Abs(transform.M31) * e.Z,
            MathF.Abs(transform.M12) * e.X + MathF.Abs(transform.M22) * e.Y + MathF.Abs(transform.M32) * e.Z,
            MathF.Abs(transform.M13) * e.X + MathF.Abs(transform.M23) * e.Y + MathF.Abs(transform.M33) * e.Z);
        return new Bounds(center - extents, center + extents);
    }
}
