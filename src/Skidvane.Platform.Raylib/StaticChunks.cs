/*
 * Keeps one Uploaded record per StaticBatch, holding the batch version it was made from and the
 * GPU meshes that came of it. Sync compares those versions with the current batches, uploads what
 * is new or changed, frees what is no longer listed, and then refills the flat list that drawing
 * reads. The meshes belong to this class, so a chunk taken from All is good only until the next
 * Sync or Dispose.
 */
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>GPU copies of the merged static batches, re-uploaded when a batch is rebuilt and freed when it goes.</summary>
internal sealed class StaticChunks : IDisposable
{
    private readonly Dictionary<StaticBatch, Uploaded> _uploaded = new();
    private readonly HashSet<StaticBatch> _live = new();
    private readonly List<StaticBatch> _gone = new();
    private readonly List<Chunk> _all = new();

    public int Count => _all.Count;

    /// <summary>Every uploaded chunk, kept as one list so that drawing walks it without allocating.</summary>
    public IReadOnlyList<Chunk> All => _all;

    public void Sync(StaticBatches batches)
    {
        bool changed = false;
        _live.Clear();
        foreach (StaticBatch batch in batches.Batches)
        {
            _live.Add(batch);
            if (_uploaded.TryGetValue(batch, out Uploaded? current) && current.Version == batch.Version) continue;
            // Null for a batch met for the first time; otherwise the outdated meshes are freed
            // before their replacements are uploaded.
            current?.Release();
            changed = true;
            var uploaded = new Uploaded(batch.Version);
            // A mesh for which Upload returns null is left out, yet the batch is still recorded
            // under its version, so it is not tried again until that version changes.
            foreach (Mesh mesh in batch.Chunks)
                if (GpuMeshes.Upload(mesh) is { } gpu) uploaded.Chunks.Add(new Chunk(gpu, mesh.Bounds, batch.Layer));
            _uploaded[batch] = uploaded;
        }
        // Departed batches are gathered first, so that the dictionary is not altered while its
        // keys are being walked.
        _gone.Clear();
        foreach (StaticBatch batch in _uploaded.Keys)
            if (!_live.Contains(batch)) _gone.Add(batch);
        foreach (StaticBatch batch in _gone)
        {
            _uploaded[batch].Release();
            _uploaded.Remove(batch);
            changed = true;
        }
        // The flat list still names meshes that were just unloaded, so after any release or upload
        // it has to be refilled before drawing.
        if (!changed) return;
        _all.Clear();
        foreach (Uploaded u in _uploaded.Values) _all.AddRange(u.Chunks);
    }

    public void Dispose()
    {
        foreach (Uploaded u in _uploaded.Values) u.Release();
        _uploaded.Clear();
        _all.Clear();
    }

    internal sealed record Chunk(RL.Mesh Mesh, Bounds Bounds, int Layer);

    private sealed class Uploaded(int version)
    {
        public int Version { get; } = version;
        public List<Chunk> Chunks { get; } = new();

        public void Release()
        {
            foreach (Chunk chunk in Chunks) RL.Raylib.UnloadMesh(chunk.Mesh);
            Chunks.Clear();
        }
    }
}
