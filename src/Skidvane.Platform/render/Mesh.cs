using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Triangles in an object's local frame, in the world's convention (+X east, +Y up, +Z north). Each triangle
/// (a, b, c) faces the side where cross(b − a, c − a) points, which is clockwise seen from the front in this
/// left-handed frame; the renderer keeps that when it converts to its own frame.
/// <para><see cref="Uvs"/> are surface coordinates in [0, 1] across each face; <see cref="Uvs2"/> carry the size of
/// that surface in metres where a window grid may be drawn on it, and zero elsewhere.</para>
/// Meshes are shared between renderers; after changing the arrays in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed partial class Mesh
{
    public Mesh(Vector3[] vertices, Vector3[] normals, int[] indices, Rgba[]? colors = null, Vector2[]? uvs = null, Vector2[]? uvs2 = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        RequireLength(normals.Length, vertices.Length, nameof(normals));
        if (colors is not null) RequireLength(colors.Length, vertices.Length, nameof(colors));
        if (uvs is not null) RequireLength(uvs.Length, vertices.Length, nameof(uvs));
        if (uvs2 is not null) RequireLength(uvs2.Length, vertices.Length, nameof(uvs2));
        if (indices.Length % 3 != 0) throw new ArgumentException($"A triangle list needs a multiple of 3 indices, got {indices.Length}.", nameof(indices));
        foreach (int index in indices)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), index, $"Index outside the {vertices.Length} vertices.");

        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Uvs2 = uvs2;
        Bounds = Bounds.FromPoints(vertices);
    }

    public string Name { get; set; } = "Mesh";
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Rgba[]? Colors { get; }
    public Vector2[]? Uvs { get; }
    public Vector2[]? Uvs2 { get; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Box around the vertices, in the mesh's local frame.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload when it moves.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Bounds = Bounds.FromPoints(Vertices);
        Version++;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";

    private static void RequireLength(int actual, int expected, string name)
    {
        if (actual != expected) throw new ArgumentException($"Expected one entry per vertex ({expected}), got {actual}.", name);
    }
}
