using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Merges many meshes, each with its own transform and colour, into as few meshes as possible: the static city
/// is drawn in a handful of calls instead of one per object. Output meshes stay within
/// <see cref="MaxVerticesPerChunk"/> vertices (16-bit indices); a part is never split across two of them.
/// Output vertices are in the space the transforms lead to, with colours baked in, and carry the window grid's
/// surface size (<see cref="Mesh.Uvs2"/>) for parts added with it.
/// </summary>
public sealed class MeshBuilder
{
    public const int MaxVerticesPerChunk = 65_535;

    private readonly int _chunkLimit;
    private readonly List<Mesh> _finished = new();
    private Chunk _current = new();

    public MeshBuilder(int maxVerticesPerChunk = MaxVerticesPerChunk)
    {
        if (maxVerticesPerChunk is < 3 or > MaxVerticesPerChunk)
            throw new ArgumentOutOfRangeException(nameof(maxVerticesPerChunk), maxVerticesPerChunk, $"Chunks hold 3 to {MaxVerticesPerChunk} vertices.");
        _chunkLimit = maxVerticesPerChunk;
    }

    public string Name { get; set; } = "Merged";

    /// <summary>Vertices added so far, over all chunks.</summary>
    public int VertexCount { get; private set; }

    public int PartCount { get; private set; }

    public void Add(Mesh mesh, Matrix4x4 transform, Material material) => Add(mesh, transform, material.Color, material.WindowGrid);

    /// <summary>
    /// Adds one part. Its vertex colours (white when it has none) are multiplied by <paramref name="color"/>; with
    /// <paramref name="windowGrid"/> its faces that have surface coordinates get their size in metres.
    /// </summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Rgba color, bool windowGrid = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.VertexCount > _chunkLimit)
            throw new ArgumentException($"{mesh} has more vertices than a chunk holds ({_chunkLimit}).", nameof(mesh));
        if (mesh.VertexCount == 0) return;
        if (_current.Vertices.Count + mesh.VertexCount > _chunkLimit) FinishChunk();

        if (!Matrix4x4.Invert(transform, out Matrix4x4 inverse))
            return; // a zero scale leaves nothing to see
        Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;

        Chunk chunk = _current;
        int start = chunk.Vertices.Count;
        var colorOpaque = color with { A = 1f };
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            chunk.Vertices.Add(Vector3.Transform(mesh.Vertices[i], transform));
            chunk.Normals.Add(Vec.Normalized(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            chunk.Colors.Add(mesh.Colors is null ? colorOpaque : mesh.Colors[i] * colorOpaque);
            chunk.Uvs.Add(mesh.Uvs?[i] ?? Vector2.Zero);
            chunk.Uvs2.Add(Vector2.Zero);
        }
        int[] indices = mesh.Indices;
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = start + indices[t], b = start + indices[t + 1], c = start + indices[t + 2];
            if (mirrored) (b, c) = (c, b); // a mirror flips winding; keep the faces facing outward
            chunk.Indices.Add(a);
            chunk.Indices.Add(b);
            chunk.Indices.Add(c);
        }
        if (windowGrid && mesh.Uvs is not null) chunk.MeasureSurfaces(start, mesh);

        VertexCount += mesh.VertexCount;
        PartCount++;
    }

    /// <summary>The merged meshes; the builder starts empty again afterwards.</summary>
    public IReadOnlyList<Mesh> Build()
    {
        FinishChunk();
        var result = _finished.ToArray();
        _finished.Clear();
        VertexCount = 0;
        PartCount = 0;
        return result;
    }

    private void FinishChunk()
    {
        if (_current.Vertices.Count == 0) return;
        _finished.Add(_current.ToMesh($"{Name} {_finished.Count}"));
        _current = new Chunk();
    }

    private sealed class Chunk
    {
        public readonly List<Vector3> Vertices = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Rgba> Colors = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Vector2> Uvs2 = new();
        public readonly List<int> Indices = new();

        /// <summary>
        /// Gives every triangle's vertices the metres that one unit of surface coordinate spans along u and v,
        /// which is the size of the face when its coordinates run from 0 to 1.
        /// </summary>
        public void MeasureSurfaces(int start, Mesh mesh)
        {
            int[] indices = mesh.Indices;
            for (int t = 0; t < indices.Length; t += 3)
            {
                int i0 = start + indices[t], i1 = start + indices[t + 1], i2 = start + indices[t + 2];
                Vector3 e1 = Vertices[i1] - Vertices[i0], e2 = Vertices[i2] - Vertices[i0];
                Vector2 d1 = Uvs[i1] - Uvs[i0], d2 = Uvs[i2] - Uvs[i0];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-8f) continue;
                Vector3 alongU = (e1 * d2.Y - e2 * d1.Y) / det;
                Vector3 alongV = (e2 * d1.X - e1 * d2.X) / det;
                var size = new Vector2(alongU.Length(), alongV.Length());
                Uvs2[i0] = size;
                Uvs2[i1] = size;
                Uvs2[i2] = size;
            }
        }

        public Mesh ToMesh(string name) =>
            new(Vertices.ToArray(), Normals.ToArray(), Indices.ToArray(), Colors.ToArray(), Uvs.ToArray(), Uvs2.ToArray()) { Name = name };
    }
}
