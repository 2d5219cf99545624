using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Collects flat-shaded faces: every face gets its own vertices with the face normal, so edges stay crisp.
/// Faces are turned to face away from a given centre, which is right for the convex shapes built here.
/// </summary>
public sealed class FacetBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private readonly Vector3 _centre;

    public FacetBuilder(Vector3 centre) => _centre = centre;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Polygon([a, b, c], null);

    /// <summary>A planar quad with corners in order around its edge; <paramref name="uvs"/> go with the corners.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2[]? uvs = null) => Polygon([a, b, c, d], uvs);

    /// <summary>A planar convex polygon, corners in order around its edge (either direction), as a triangle fan.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners, Vector2[]? uvs = null)
    {
        Vector3 normal = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length; i++)
            normal += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        if (normal.LengthSquared() < 1e-16f) return; // degenerate: nothing to draw
        normal = Vector3.Normalize(normal);

        Vector3 middle = Vector3.Zero;
        foreach (Vector3 p in corners) middle += p;
        middle /= corners.Length;
        bool reversed = Vector3.Dot(normal, middle - _centre) < 0f;
        if (reversed) normal = -normal;

        int start = _vertices.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            _vertices.Add(corners[i]);
            _normals.Add(normal);
            _uvs.Add(uvs?[i] ?? Vector2.Zero);
        }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (reversed) _indices.AddRange([start, start + i + 1, start + i]);
            else _indices.AddRange([start, start + i, start + i + 1]);
        }
    }

    public Mesh Build(string name, bool withUvs) =>
        new(_vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), uvs: withUvs ? _uvs.ToArray() : null) { Name = name };
}
