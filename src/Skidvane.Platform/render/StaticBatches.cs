using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Merges the static city into a few large meshes: static renderers with plain opaque materials are grouped by
/// layer, by a coarse ground cell and by whether they lie low (ground, roads) or stand tall (buildings), and each
/// group becomes one or more chunks of at most 65,535 vertices. Keeping the low ones apart gives them thin boxes,
/// which the buildings in front can hide whole.
/// A group is rebuilt when one of its renderers joins, leaves, moves, or changes its mesh, material or layer;
/// its <see cref="StaticBatch.Version"/> then moves so that a renderer knows to upload it again.
/// </summary>
public sealed class StaticBatches
{
    /// <summary>
    /// Cells this wide (metres) keep the draw count moderate while letting the view frustum drop most of the city
    /// behind and beside the camera: on a software rasteriser the vertices sent, not the draw calls, cost the most.
    /// </summary>
    public const float CellSize = 64f;

    /// <summary>Renderers whose world box is at most this tall (metres) are merged with the low ones.</summary>
    public const float LowHeight = 3f;

    private readonly Dictionary<MeshRenderer, Member> _members = new();
    private readonly Dictionary<StaticBatchKey, StaticBatch> _groups = new();
    private readonly HashSet<MeshRenderer> _seen = new();
    private readonly List<MeshRenderer> _changed = new();
    private readonly List<MeshRenderer> _loners = new();
    private int _knownStaticSet = -1;

    /// <summary>The groups; a dictionary's own value collection, walked every frame without an enumerator allocated.</summary>
    public Dictionary<StaticBatchKey, StaticBatch>.ValueCollection Batches => _groups.Values;

    /// <summary>Bumped whenever a renderer joins or leaves the merged set.</summary>
    public int MembershipVersion { get; private set; }

    /// <summary>Whether this renderer is drawn as part of a merged chunk (and must not be drawn on its own).</summary>
    public bool IsBatched(MeshRenderer renderer) => _members.ContainsKey(renderer);

    public static bool CanBatch(MeshRenderer renderer) => renderer.IsStatic && renderer.Mesh is not null && renderer.Material.IsBatchable;

    /// <summary>The batch a renderer is merged into, or null when it is drawn on its own.</summary>
    public StaticBatch? BatchOf(MeshRenderer renderer) => _members.TryGetValue(renderer, out Member? m) ? _groups[m.Key] : null;

    /// <summary>Brings the chunks up to date with the world; cheap when nothing changed.</summary>
    public void Sync(RenderWorld world)
    {
        foreach (MeshRenderer loner in _loners)
            if (CanBatch(loner)) _knownStaticSet = -1; // a static renderer became plain enough to merge
        if (world.StaticSetVersion != _knownStaticSet) Rescan(world);

        _changed.Clear();
        foreach (var (renderer, member) in _members)
            if (!member.IsCurrent(renderer)) _changed.Add(renderer);
        foreach (MeshRenderer renderer in _changed) Refresh(renderer, _members[renderer]);

        foreach (StaticBatch group in _groups.Values)
            if (group.Dirty) group.Rebuild();
        RemoveEmptyGroups();
    }

    private void Rescan(RenderWorld world)
    {
        _knownStaticSet = world.StaticSetVersion;
        MembershipVersion++;
        _seen.Clear();
        _loners.Clear();
        foreach (MeshRenderer renderer in world.Renderers)
        {
            if (!CanBatch(renderer))
            {
                if (renderer.IsStatic) _loners.Add(renderer);
                continue;
            }
            _seen.Add(renderer);
            if (!_members.ContainsKey(renderer))
            {
                var member = new Member();
                member.Capture(renderer);
                _members.Add(renderer, member);
                GroupFor(member.Key).Add(renderer);
            }
        }
        _changed.Clear();
        foreach (MeshRenderer renderer in _members.Keys)
            if (!_seen.Contains(renderer)) _changed.Add(renderer);
        foreach (MeshRenderer renderer in _changed)
        {
            _groups[_members[renderer].Key].Remove(renderer);
            _members.Remove(renderer);
        }
    }

    private void Refresh(MeshRenderer renderer, Member member)
    {
        StaticBatchKey oldKey = member.Key;
        if (!CanBatch(renderer))
        {
            // It stays static but now needs its own draw (glow, transparency) or has no mesh.
            _groups[oldKey].Remove(renderer);
            _members.Remove(renderer);
            if (renderer.IsStatic) _loners.Add(renderer);
            MembershipVersion++;
            return;
        }
        member.Capture(renderer);
        if (member.Key.Equals(oldKey))
        {
            _groups[oldKey].Dirty = true;
            return;
        }
        _groups[oldKey].Remove(renderer);
        GroupFor(member.Key).Add(renderer);
    }

    private StaticBatch GroupFor(StaticBatchKey key)
    {
        if (!_groups.TryGetValue(key, out StaticBatch? group))
        {
            group = new StaticBatch(key);
            _groups.Add(key, group);
        }
        return group;
    }

    private void RemoveEmptyGroups()
    {
        List<StaticBatchKey>? empty = null;
        foreach (var (key, group) in _groups)
            if (group.Count == 0) (empty ??= new()).Add(key);
        if (empty is null) return;
        foreach (StaticBatchKey key in empty) _groups.Remove(key);
    }

    /// <summary>What a member looked like when its group was built.</summary>
    private sealed class Member
    {
        private int _transformVersion, _materialVersion, _meshVersion, _layer;
        private Mesh? _mesh;
        private Material? _material;

        public StaticBatchKey Key { get; private set; }

        public void Capture(MeshRenderer renderer)
        {
            _transformVersion = renderer.Transform.Version;
            _mesh = renderer.Mesh;
            _meshVersion = renderer.Mesh?.Version ?? 0;
            _material = renderer.Material;
            _materialVersion = renderer.Material.Version;
            _layer = renderer.Layer;
            Vector3 centre = renderer.Transform.Position;
            bool low = renderer.WorldBounds.Size.Y <= LowHeight;
            Key = new StaticBatchKey(renderer.Layer, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), low);
        }

        public bool IsCurrent(MeshRenderer renderer) =>
            renderer.Transform.Version == _transformVersion && ReferenceEquals(renderer.Mesh, _mesh) && renderer.Mesh?.Version == _meshVersion
            && ReferenceEquals(renderer.Material, _material) && renderer.Material.Version == _materialVersion && renderer.Layer == _layer;
    }

}

/// <summary>Which merged batch a static renderer belongs to: its layer, its ground cell and whether it lies low.</summary>
public readonly record struct StaticBatchKey(int Layer, int CellX, int CellZ, bool Low);

/// <summary>The merged geometry of one layer in one ground cell: world-space chunks with baked colours.</summary>
public sealed class StaticBatch
{
    private readonly HashSet<MeshRenderer> _renderers = new();
    private readonly List<Mesh> _chunks = new();

    internal StaticBatch(StaticBatchKey key) => Key = key;

    public StaticBatchKey Key { get; }
    public int Layer => Key.Layer;

    /// <summary>Bumped on every rebuild.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Mesh> Chunks => _chunks;
    public int Count => _renderers.Count;
    internal bool Dirty { get; set; } = true;

    internal void Add(MeshRenderer renderer)
    {
        _renderers.Add(renderer);
        Dirty = true;
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (_renderers.Remove(renderer)) Dirty = true;
    }

    internal void Rebuild()
    {
        Dirty = false;
        Version++;
        _chunks.Clear();
        if (_renderers.Count == 0) return;
        var builder = new MeshBuilder { Name = $"Static {Key}" };
        // Creation order keeps rebuilt chunks identical from run to run.
        foreach (MeshRenderer renderer in _renderers.OrderBy(r => r.GameObject.Serial))
            builder.Add(renderer.Mesh!, renderer.Transform.LocalToWorldMatrix, renderer.Material);
        _chunks.AddRange(builder.Build());
    }
}
