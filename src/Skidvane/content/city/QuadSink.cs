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
    /// The top of a rectangle that follows a height function, in cells no larger than <paramref name="cell"/>. The
    /// cells share their corners and are lit by the function's own slope: the gentle ground looks the same as with
    /// a face per cell, for a quarter of the vertices (on a software rasteriser, vertices are what a frame pays).
    /// </summary>
    /// <param name="skirt">
    /// Depth of a band hung from every edge, in the surface's colour: where this surface meets a neighbour at the
    /// same level, whose cells need not share its corners, the band fills the hairline between them.
    /// </param>
    public void Surface(GroundRect r, Func<float, float, float> height, float cell, Rgba? color = null, float skirt = 0f)
    {
        if (r.IsEmpty) return;
        if (skirt > 0f)
        {
            Vector2[] corners = r.Corners().ToArray();
            for (int e = 0; e < 4; e++)
            {
                Vector2 p = corners[e], q = corners[(e + 1) % 4];
                int n = Divisions(Vector2.Distance(p, q), cell);
                SkirtCells(p, q, n, 0, n, height, skirt, color);
            }
        }
        int nx = Divisions(r.Width, cell), nz = Divisions(r.Depth, cell);
        int start = _vertices.Count;
        for (int i = 0; i <= nx; i++)
        {
            float x = r.MinX + r.Width * i / nx;
            for (int j = 0; j <= nz; j++)
            {
                float z = r.MinZ + r.Depth * j / nz;
                _vertices.Add(new Vector3(x, height(x, z), z));
                _normals.Add(SlopeNormal(height, x, z, cell));
            }
        }
        _colors?.AddRange(Enumerable.Repeat(color ?? Rgba.White, (nx + 1) * (nz + 1)));
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                int a = start + i * (nz + 1) + j, b = a + 1, c = b + nz + 1, d = a + nz + 1;
                _indices.AddRange([a, b, c, a, c, d]);
            }
    }

    /// <summary>
    /// The four upright sides of a rectangle between two height functions (kerbs, banks), facing outward. Where
    /// <paramref name="hidden"/> holds just outside a stretch of side (a neighbour as high stands there), that
    /// stretch is left out, or only a band <paramref name="skirt"/> deep is hung there, to fill the hairline against
    /// the neighbour's own cells; the rest keeps the cells of the whole side, so its top meets the surface's corners.
    /// </summary>
    public void Sides(GroundRect r, Func<float, float, float> top, Func<float, float, float> bottom, float cell, Rgba? color = null,
        Func<Vector2, bool>? hidden = null, float skirt = 0f)
    {
        if (skirt > 0f && hidden is not null) Skirts(r, top, cell, color, hidden, skirt);
        if (r.IsEmpty) return;
        // Counter-clockwise seen from above, so that up × edge points out of the rectangle.
        Vector2[] corners = r.Corners().ToArray();
        for (int e = 0; e < 4; e++)
        {
            Vector2 p = corners[e], q = corners[(e + 1) % 4];
            int n = Divisions(Vector2.Distance(p, q), cell);
            Vector2 along = Vector2.Normalize(q - p), outward = new(along.Y, -along.X);
            int run = -1;
            for (int k = 0; k <= n; k++)
            {
                bool show = k < n && !(hidden?.Invoke(Vector2.Lerp(p, q, (k + 0.5f) / n) + outward * 0.05f) ?? false);
                if (show && run < 0) run = k;
                if (show || run < 0) continue;
                WallCells(p, q, n, run, k, top, bottom, color);
                run = -1;
            }
        }
    }

    /// <summary>The stretches of side that <paramref name="hidden"/> leaves out, as bands <paramref name="skirt"/> deep under the top.</summary>
    private void Skirts(GroundRect r, Func<float, float, float> top, float cell, Rgba? color, Func<Vector2, bool> hidden, float skirt)
    {
        Vector2[] corners = r.Corners().ToArray();
        for (int e = 0; e < 4; e++)
        {
            Vector2 p = corners[e], q = corners[(e + 1) % 4];
            int n = Divisions(Vector2.Distance(p, q), cell);
            Vector2 along = Vector2.Normalize(q - p), outward = new(along.Y, -along.X);
            for (int k = 0; k < n; k++)
                if (hidden(Vector2.Lerp(p, q, (k + 0.5f) / n) + outward * 0.05f)) SkirtCells(p, q, n, k, k + 1, top, skirt, color);
        }
    }

    /// <summary>
    /// A band <paramref name="depth"/> deep under an edge, facing out but lit as the surface above it: seen through a
    /// hairline it looks like the surface itself.
    /// </summary>
    private void SkirtCells(Vector2 p, Vector2 q, int n, int from, int to, Func<float, float, float> top, float depth, Rgba? color) =>
        Band(p, q, n, from, to, color, Vector3.UnitY, s => new(s.X, top(s.X, s.Y) - depth, s.Y), s => new(s.X, top(s.X, s.Y), s.Y));

    /// <summary>Cells <paramref name="from"/> to <paramref name="to"/> of a wall from p to q cut into <paramref name="n"/>.</summary>
    private void WallCells(Vector2 p, Vector2 q, int n, int from, int to, Func<float, float, float> top, Func<float, float, float> bottom, Rgba? color)
    {
        Vector2 along = Vector2.Normalize(q - p);
        var facing = new Vector3(along.Y, 0f, -along.X); // up × (q − p)
        Band(p, q, n, from, to, color, facing, s => new(s.X, bottom(s.X, s.Y), s.Y), s => new(s.X, top(s.X, s.Y), s.Y));
    }

    /// <summary>A thin strip along the ground from p to q (road markings), following the height function.</summary>
    public void Strip(Vector2 p, Vector2 q, float width, Func<float, float, float> height, float cell, Rgba? color = null)
    {
        float length = Vector2.Distance(p, q);
        if (length < 1e-3f) return;
        Vector2 along = (q - p) / length;
        var side = new Vector2(along.Y, -along.X) * (width * 0.5f); // to the right of the direction of travel
        int n = Divisions(length, cell);
        Band(p, q, n, 0, n, color, Vector3.UnitY, s => At(s + side, height), s => At(s - side, height));
    }

    /// <summary>
    /// Cells <paramref name="from"/> to <paramref name="to"/> of a ribbon from p to q cut into <paramref name="n"/>,
    /// sharing their edges: <paramref name="first"/> and <paramref name="second"/> give its two rims at a point of the
    /// line, wound so that each cell looks along cross(second − first, q − p).
    /// </summary>
    private void Band(Vector2 p, Vector2 q, int n, int from, int to, Rgba? color, Vector3 normal, Func<Vector2, Vector3> first, Func<Vector2, Vector3> second)
    {
        int start = _vertices.Count, points = to - from + 1;
        for (int k = from; k <= to; k++)
        {
            Vector2 s = Vector2.Lerp(p, q, (float)k / n);
            _vertices.Add(first(s));
            _vertices.Add(second(s));
        }
        for (int k = 0; k < 2 * points; k++) _normals.Add(normal);
        _colors?.AddRange(Enumerable.Repeat(color ?? Rgba.White, 2 * points));
        for (int k = 0; k + 1 < points; k++)
        {
            int a = start + 2 * k, b = a + 1, c = a + 3, d = a + 2;
            _indices.AddRange([a, b, c, a, c, d]);
        }
    }

    private static int Divisions(float length, float cell) => Math.Max(1, (int)MathF.Ceiling(length / cell - 1e-3f));

    /// <summary>The up-facing normal of a height function at (x, z), from its slope across a fraction of a cell.</summary>
    private static Vector3 SlopeNormal(Func<float, float, float> height, float x, float z, float cell)
    {
        float h = MathF.Max(0.25f, cell * 0.25f);
        float dx = (height(x + h, z) - height(x - h, z)) / (2f * h), dz = (height(x, z + h) - height(x, z - h)) / (2f * h);
        return Vec.Normalized(new Vector3(-dx, 1f, -dz));
    }

    public Mesh ToMesh(string name) => new(_vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors?.ToArray()) { Name = name };

    private static Vector3 At(Vector2 p, Func<float, float, float> height) => new(p.X, height(p.X, p.Y), p.Y);
}
