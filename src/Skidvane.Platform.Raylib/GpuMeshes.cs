using System.Numerics;
using System.Runtime.CompilerServices;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Uploads engine meshes to the GPU in raylib's frame on first use, and again when a mesh reports a change.
/// Meshes that are no longer referenced anywhere are released at the next <see cref="Collect"/>.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly ConditionalWeakTable<Mesh, Entry> _entries = new();
    private readonly List<(WeakReference<Mesh> Owner, Entry Entry)> _all = new();

    /// <summary>The uploaded copy of <paramref name="mesh"/>, or null when it cannot be drawn (too many vertices, empty).</summary>
    public RL.Mesh? Get(Mesh mesh)
    {
        if (_entries.TryGetValue(mesh, out Entry? entry))
        {
            if (entry.Version == mesh.Version) return entry.Uploaded;
            Release(entry);
        }
        else
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
            _all.Add((new WeakReference<Mesh>(mesh), entry));
        }
        entry.Version = mesh.Version;
        entry.Uploaded = Upload(WithSurfaceSizes(mesh));
        return entry.Uploaded;
    }

    /// <summary>
    /// Meshes drawn on their own carry their faces' sizes too, so that a facade material shows its windows; they
    /// are measured in the mesh's own frame (right for unscaled objects, which is how facades are built).
    /// </summary>
    private static Mesh WithSurfaceSizes(Mesh mesh)
    {
        if (mesh.Uvs is null || mesh.Uvs2 is not null || mesh.VertexCount is 0 or > MeshBuilder.MaxVerticesPerChunk) return mesh;
        var builder = new MeshBuilder();
        builder.Add(mesh, Matrix4x4.Identity, Rgba.White, windowGrid: true);
        return builder.Build()[0];
    }

    /// <summary>Releases the GPU copies of meshes that were garbage collected.</summary>
    public void Collect()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            Release(_all[i].Entry);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _all) Release(entry);
        _all.Clear();
    }

    /// <summary>Copies a mesh into raylib's frame and uploads it; null when it does not fit 16-bit indices.</summary>
    public static unsafe RL.Mesh? Upload(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return null;
        if (mesh.VertexCount > MeshBuilder.MaxVerticesPerChunk)
        {
            Log.Error($"{mesh} has more than {MeshBuilder.MaxVerticesPerChunk} vertices and cannot be drawn; split it with a MeshBuilder.");
            return null;
        }
        var gpu = new RL.Mesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocTexCoords();
        gpu.AllocTexCoords2();
        gpu.AllocIndices();
        Span<Vector3> vertices = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<RL.Color> colors = gpu.ColorsAs<RL.Color>();
        Span<Vector2> uvs = gpu.TexCoordsAs<Vector2>();
        Span<Vector2> uvs2 = gpu.TexCoords2As<Vector2>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            vertices[i] = RaylibFrame.ToRaylib(mesh.Vertices[i]);
            normals[i] = RaylibFrame.ToRaylib(mesh.Normals[i]);
            colors[i] = mesh.Colors is null ? RL.Color.White : ToRaylib(mesh.Colors[i]);
            uvs[i] = mesh.Uvs?[i] ?? Vector2.Zero;
            uvs2[i] = mesh.Uvs2?[i] ?? Vector2.Zero;
        }
        RaylibFrame.CopyTriangles(mesh.Indices, gpu.IndicesAs<ushort>());
        RL.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public static RL.Color ToRaylib(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    private static void Release(Entry entry)
    {
        if (entry.Uploaded is { } uploaded) RL.Raylib.UnloadMesh(uploaded);
        entry.Uploaded = null;
    }

    private sealed class Entry
    {
        public int Version;
        public RL.Mesh? Uploaded;
    }
}
