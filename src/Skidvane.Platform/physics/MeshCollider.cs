using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// A triangle mesh in the object's frame and scale, for static geometry (kerbs, ramps, building shells).
/// It never moves with a rigid body: under one it still stays where it was built, and a warning is logged.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Replaces the mesh; <paramref name="indices"/> lists three vertex numbers per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int index in indices)
            if (index < 0 || index >= vertices.Count) throw new ArgumentOutOfRangeException(nameof(indices), index, "A triangle index points outside the vertex list.");
        foreach (Vector3 v in vertices)
            if (!Vec.IsFinite(v)) throw new ArgumentException("Vertices must be finite.", nameof(vertices));
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        GeometryChanged();
    }

    internal override bool IsConvex => false;

    internal override IReadOnlyList<RigidBodyShape> CreateTriangles(Vector3 scale) =>
        TriangleShapes.Create(this, _vertices, _indices, scale);
}

/// <summary>Builds the physics triangles of a mesh or terrain collider.</summary>
internal static class TriangleShapes
{
    public static IReadOnlyList<RigidBodyShape> Create(Collider owner, Vector3[] vertices, int[] indices, Vector3 scale)
    {
        if (indices.Length == 0) return Array.Empty<RigidBodyShape>();
        var scaled = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) scaled[i] = vertices[i] * scale;
        var mesh = new TriangleMesh(scaled, indices, true);
        int count = mesh.Indices.Length;
        var shapes = new RigidBodyShape[count];
        for (int i = 0; i < count; i++) shapes[i] = new ColliderTriangleShape(owner, mesh, i);
        return shapes;
    }
}
