using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Collects flat-shaded quads and triangles wound the engine's way (each face looks along cross(b − a, c − a))
/// and turns them into a mesh. Terrain-following surfaces are made of many such quads, each with its own normal.
/// </summary>
internal sealed class QuadSink
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();
    private readonly List<Rgba>? _colors;

    public QuadSink(bool withColors = false) => _colors = withColors ? new List<Rgba>() : null;

    public int VertexCount => _vertices.Count;

    /// <summary>A quad with corners in winding order; its normal comes from the diagonals, so slight twists shade evenly.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba? color = null)
    {
        Vector3 normal = Vec.Normalized(Vector3.Cross(c - a, d - b));
        if (normal == Vector3.Zero) return;
        int start = _vertices.Count;
        _vertices.AddRange([a, b, c, d]);
        for (int i = 0; i < 4; i++) _normals.Add(normal);
        _colors?.AddRange(Enumerable.Repeat(color ?? Rgba.White, 4));
        _indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba? color = null)
    {
        Vector3 normal = Vec.Normalized(Vector3.Cross(b - a, c - a));
        if (normal == Vector3.Zero) return;
        int start = _vertices.Count;
        _vertices.AddRange([a, b, c]);
        for (int i = 0; i < 3; i++) _normals.Add(normal);
        _colors?.AddRange(Enumerable.Repeat(color ?? Rgba.White, 3));
        _indices.AddRange([start, start + 1, start + 2]);
    }

    /// <summary>
    /// The top of a rectangle that follows a height function, in cells no larger than <paramref name="cell"/>.
    /// </summary>
    public void Surface(GroundRect r, Func<float, float, float> height, float cell, Rgba? color = null)
    {
        if (r.IsEmpty) return;
        int nx = Math.Max(1, (int)MathF.Ceiling(r.Width / cell - 1e-3f)), nz = Math.Max(1, (int)MathF.Ceiling(r.Depth / cell - 1e-3f));
        for (int i = 0; i < nx; i++)
        {
            float x0 = r.MinX + r.Width * i / nx, x1 = r.MinX + r.Width * (i + 1) / nx;
            for (int j = 0; j < nz; j++)
            {
                float z0 = r.MinZ + r.Depth * j / nz, z1 = r.MinZ + r.Depth * (j + 1) / nz;
                Quad(new(x0, height(x0, z0), z0), new(x0, height(x0, z1), z1), new(x1, height(x1, z1), z1), new(x1, height(x1, z0), z0), color);
            }
        }
    }

    /// <summary>The four upright sides of a rectangle between two height functions (kerbs, banks), facing outward.</summary>
    public void Sides(GroundRect r, Func<float, float, float> top, Func<float, float, float> bottom, float cell, Rgba? color = null)
    {
        if (r.IsEmpty) return;
        // Counter-clockwise seen from above, so that up × edge points out of the rectangle.
        Vector2[] corners = r.Corners().ToArray();
        for (int e = 0; e < 4; e++)
            Wall(corners[e], corners[(e + 1) % 4], top, bottom, cell, color);
    }

    /// <summary>An upright wall above the ground line from p to q, facing along up × (q − p).</summary>
    public void Wall(Vector2 p, Vector2 q, Func<float, float, float> top, Func<float, float, float> bottom, float cell, Rgba? color = null)
    {
        float length = Vector2.Distance(p, q);
        int n = Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f));
        for (int k = 0; k < n; k++)
        {
            Vector2 s = Vector2.Lerp(p, q, (float)k / n), t = Vector2.Lerp(p, q, (float)(k + 1) / n);
            Quad(new(s.X, bottom(s.X, s.Y), s.Y), new(s.X, top(s.X, s.Y), s.Y), new(t.X, top(t.X, t.Y), t.Y), new(t.X, bottom(t.X, t.Y), t.Y), color);
        }
    }

    /// <summary>A thin strip along the ground from p to q (road markings), following the height function.</summary>
    public void Strip(Vector2 p, Vector2 q, float width, Func<float, float, float> height, float cell, Rgba? color = null)
    {
        float length = Vector2.Distance(p, q);
        if (length < 1e-3f) return;
        Vector2 along = (q - p) / length;
        var side = new Vector2(along.Y, -along.X) * (width * 0.5f); // to the right of the direction of travel
        int n = Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f));
        for (int k = 0; k < n; k++)
        {
            Vector2 s = Vector2.Lerp(p, q, (float)k / n), t = Vector2.Lerp(p, q, (float)(k + 1) / n);
            Vector2 a = s - side, b = t - side, c = t + side, d = s + side;
            // Left-start, left-end, right-end, right-start turns the face up for any direction.
            Quad(At(a, height), At(b, height), At(c, height), At(d, height), color);
        }
    }

    public Mesh ToMesh(string name) => new(_vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors?.ToArray()) { Name = name };

    private static Vector3 At(Vector2 p, Func<float, float, float> height) => new(p.X, height(p.X, p.Y), p.Y);
}
