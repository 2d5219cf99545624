using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Low-poly primitives, flat-shaded, centred on the origin unless said otherwise.</summary>
public sealed partial class Mesh
{
    private static readonly Vector2[] QuadUvs = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];

    /// <summary>A box of the given size. Each face has its own surface coordinates, so facades can carry windows.</summary>
    public static Mesh Box(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        Vector3 h = size * 0.5f;
        var faces = new FacetBuilder(Vector3.Zero);
        foreach (Vector3 n in (Vector3[])[Vec.Up, Vec.Down, Vec.Forward, Vec.Back, Vec.Right, Vec.Left])
        {
            // u runs left to right and v upward as seen from outside the face.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vec.Right : Vector3.Cross(n, Vec.Up);
            Vector3 v = Vector3.Cross(u, n);
            Vector3 c = n * h, du = u * h, dv = v * h;
            faces.Quad(c - du - dv, c - du + dv, c + du + dv, c + du - dv, QuadUvs);
        }
        return faces.Build("Box", withUvs: true);
    }

    public static Mesh Box(float width, float height, float depth) => Box(new Vector3(width, height, depth));

    /// <summary>A unit cube, for renderers sized by their transform's scale.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A horizontal rectangle at y = 0 facing up.</summary>
    public static Mesh Plane(float width, float depth)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(depth, nameof(depth));
        float x = width * 0.5f, z = depth * 0.5f;
        var faces = new FacetBuilder(new Vector3(0f, -1f, 0f));
        faces.Quad(new(-x, 0f, -z), new(-x, 0f, z), new(x, 0f, z), new(x, 0f, -z), QuadUvs);
        return faces.Build("Plane", withUvs: true);
    }

    /// <summary>An upright rectangle in the XY plane facing −Z, that is toward a camera looking north at it.</summary>
    public static Mesh Quad(float width, float height)
    {
        RequirePositive(width, nameof(width));
        RequirePositive(height, nameof(height));
        float x = width * 0.5f, y = height * 0.5f;
        var faces = new FacetBuilder(new Vector3(0f, 0f, 1f));
        faces.Quad(new(-x, -y, 0f), new(-x, y, 0f), new(x, y, 0f), new(x, -y, 0f), QuadUvs);
        return faces.Build("Quad", withUvs: true);
    }

    /// <summary>A ramp inside the box of <paramref name="size"/>: flat at the south edge (−Z), rising to full height at the north edge (+Z).</summary>
    public static Mesh Wedge(Vector3 size)
    {
        RequirePositive(size.X, nameof(size));
        RequirePositive(size.Y, nameof(size));
        RequirePositive(size.Z, nameof(size));
        Vector3 h = size * 0.5f;
        Vector3 lowWest = new(-h.X, -h.Y, -h.Z), lowEast = new(h.X, -h.Y, -h.Z);
        Vector3 backWest = new(-h.X, -h.Y, h.Z), backEast = new(h.X, -h.Y, h.Z);
        Vector3 topWest = new(-h.X, h.Y, h.Z), topEast = new(h.X, h.Y, h.Z);
        // The centroid of the solid, so that every face is turned outward.
        var faces = new FacetBuilder(new Vector3(0f, -h.Y / 3f, h.Z / 3f));
        faces.Quad(lowWest, lowEast, backEast, backWest);
        faces.Quad(backWest, backEast, topEast, topWest);
        faces.Quad(lowWest, topWest, topEast, lowEast);
        faces.Triangle(lowWest, backWest, topWest);
        faces.Triangle(lowEast, backEast, topEast);
        return faces.Build("Wedge", withUvs: false);
    }

    /// <summary>An upright cylinder (axis +Y) of <paramref name="segments"/> flat sides with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        RequirePositive(radius, nameof(radius));
        RequirePositive(height, nameof(height));
        RequireSegments(segments, 3);
        float y = height * 0.5f;
        var faces = new FacetBuilder(Vector3.Zero);
        var top = new Vector3[segments];
        var bottom = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            Vector2 p = Around(i, segments) * radius;
            top[i] = new Vector3(p.X, y, p.Y);
            bottom[i] = new Vector3(p.X, -y, p.Y);
        }
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % segments;
            faces.Quad(bottom[i], top[i], top[j], bottom[j]);
        }
        faces.Polygon(top);
        faces.Polygon(bottom);
        return faces.Build("Cylinder", withUvs: false);
    }

    /// <summary>A faceted sphere of <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        RequirePositive(radius, nameof(radius));
        RequireSegments(segments, 3);
        RequireSegments(rings, 2);
        var faces = new FacetBuilder(Vector3.Zero);
        AddRoundBand(faces, radius, segments, rings, 0f, 0f, MathF.PI);
        return faces.Build("Sphere", withUvs: false);
    }

    /// <summary>An upright capsule: total height <paramref name="height"/> including its two hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 4)
    {
        RequirePositive(radius, nameof(radius));
        RequireSegments(segments, 3);
        RequireSegments(capRings, 1);
        if (height < 2f * radius) throw new ArgumentOutOfRangeException(nameof(height), height, "A capsule is at least as tall as its diameter.");
        float half = height * 0.5f - radius;
        var faces = new FacetBuilder(Vector3.Zero);
        AddRoundBand(faces, radius, segments, capRings, half, 0f, MathF.PI / 2f);
        if (half > 0f)
        {
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                Vector2 a = Around(i, segments) * radius, b = Around(j, segments) * radius;
                faces.Quad(new(a.X, -half, a.Y), new(a.X, half, a.Y), new(b.X, half, b.Y), new(b.X, -half, b.Y));
            }
        }
        AddRoundBand(faces, radius, segments, capRings, -half, MathF.PI / 2f, MathF.PI);
        return faces.Build("Capsule", withUvs: false);
    }

    /// <summary>Point on the unit circle in the XZ plane, going clockwise from north seen from above.</summary>
    private static Vector2 Around(int i, int segments)
    {
        float angle = MathF.Tau * i / segments;
        return new Vector2(MathF.Sin(angle), MathF.Cos(angle));
    }

    /// <summary>Part of a sphere between two polar angles (0 = top pole), centred at height <paramref name="centreY"/>.</summary>
    private static void AddRoundBand(FacetBuilder faces, float radius, int segments, int rings, float centreY, float fromPolar, float toPolar)
    {
        for (int r = 0; r < rings; r++)
        {
            float polar0 = fromPolar + (toPolar - fromPolar) * r / rings;
            float polar1 = fromPolar + (toPolar - fromPolar) * (r + 1) / rings;
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                Vector3 a = OnSphere(radius, polar0, i, segments, centreY), b = OnSphere(radius, polar0, j, segments, centreY);
                Vector3 c = OnSphere(radius, polar1, j, segments, centreY), d = OnSphere(radius, polar1, i, segments, centreY);
                if (polar0 < 1e-5f) faces.Triangle(a, c, d);
                else if (polar1 > MathF.PI - 1e-5f) faces.Triangle(a, b, c);
                else faces.Quad(a, b, c, d);
            }
        }
    }

    private static Vector3 OnSphere(float radius, float polar, int i, int segments, float centreY)
    {
        Vector2 around = Around(i, segments) * MathF.Sin(polar);
        return new Vector3(around.X * radius, centreY + MathF.Cos(polar) * radius, around.Y * radius);
    }

    private static void RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Sizes must be positive and finite.");
    }

    private static void RequireSegments(int value, int minimum)
    {
        if (value < minimum) throw new ArgumentOutOfRangeException(nameof(value), value, $"At least {minimum} segments are needed.");
    }
}
