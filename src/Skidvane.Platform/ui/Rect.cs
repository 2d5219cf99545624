using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// An axis-aligned rectangle. In canvas and local UI space Y grows upward and (X, Y) is the lower-left corner; in
/// window pixels Y grows downward and (X, Y) is the top-left corner.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        float x = MathF.Max(X, other.X), y = MathF.Max(Y, other.Y);
        float xMax = MathF.Min(XMax, other.XMax), yMax = MathF.Min(YMax, other.YMax);
        return new Rect(x, y, MathF.Max(0f, xMax - x), MathF.Max(0f, yMax - y));
    }

    /// <summary>The smallest rectangle holding the four corners of this one after a transform.</summary>
    public Rect Transform(Matrix3x2 m)
    {
        Vector2 a = Vector2.Transform(Min, m), b = Vector2.Transform(Max, m);
        Vector2 c = Vector2.Transform(new Vector2(X, YMax), m), d = Vector2.Transform(new Vector2(XMax, Y), m);
        return FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
