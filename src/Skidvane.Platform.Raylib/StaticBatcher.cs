using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Merges the static city into a few large meshes: static renderers with plain opaque materials are grouped by
/// layer and by a coarse ground cell, and each group becomes one or more chunks of at most 65,535 vertices.
/// A group is rebuilt when one of its renderers joins, leaves, moves, or changes its mesh or material.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Cells this wide (metres) keep the draw count low while still letting far groups be culled.</summary>
    public const float CellSize = 256f;

    private readonly Dictionary<MeshRenderer, Member> _members = new();
    private readonly Dictionary<GroupKey, Group> _groups = new();
    private readonly HashSet<MeshRenderer> _seen = new();
    private readonly List<MeshRenderer> _changed = new();
    private readonly List<MeshRenderer> _loners = new();
    private int _knownStaticSet = -1;

    public IEnumerable<Group> Groups => _groups.Values;

    /// <summary>Whether this renderer is drawn as part of a merged chunk (and must not be drawn on its own).</summary>
    public bool IsBatched(MeshRenderer renderer) => _members.ContainsKey(renderer);

    public static bool CanBatch(MeshRenderer renderer) => renderer.IsStatic && renderer.Mesh is not null && renderer.Material.IsBatchable;

    public int ChunkCount
    {
        get
        {
            int count = 0;
            foreach (Group g in _groups.Values) count += g.Chunks.Count;
            return count;
        }
    }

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

        foreach (Group group in _groups.Values)
            if (group.Dirty) group.Rebuild();
        RemoveEmptyGroups();
    }

    public void Dispose()
    {
        foreach (Group g in _groups.Values) g.Release();
        _groups.Clear();
        _members.Clear();
    }

    private void Rescan(RenderWorld world)
    {
        _knownStaticSet = world.StaticSetVersion;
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
        GroupKey oldKey = member.Key;
        if (!CanBatch(renderer))
        {
            // It stays static but now needs its own draw (glow, transparency) or has no mesh.
            _groups[oldKey].Remove(renderer);
            _members.Remove(renderer);
            if (renderer.IsStatic) _loners.Add(renderer);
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

    private Group GroupFor(GroupKey key)
    {
        if (!_groups.TryGetValue(key, out Group? group))
        {
            group = new Group(key);
            _groups.Add(key, group);
        }
        return group;
    }

    private void RemoveEmptyGroups()
    {
        List<GroupKey>? empty = null;
        foreach (var (key, group) in _groups)
            if (group.Count == 0) (empty ??= new()).Add(key);
        if (empty is null) return;
        foreach (GroupKey key in empty)
        {
            _groups[key].Release();
            _groups.Remove(key);
        }
    }

    internal readonly record struct GroupKey(int Layer, int CellX, int CellZ);

    /// <summary>What a member looked like when its group was built.</summary>
    private sealed class Member
    {
        private int _transformVersion, _materialVersion, _meshVersion, _layer;
        private Mesh? _mesh;
        private Material? _material;

        public GroupKey Key { get; private set; }

        public void Capture(MeshRenderer renderer)
        {
            _transformVersion = renderer.Transform.Version;
            _mesh = renderer.Mesh;
            _meshVersion = renderer.Mesh?.Version ?? 0;
            _material = renderer.Material;
            _materialVersion = renderer.Material.Version;
            _layer = renderer.Layer;
            Vector3 centre = renderer.Transform.Position;
            Key = new GroupKey(renderer.Layer, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        }

        public bool IsCurrent(MeshRenderer renderer) =>
            renderer.Transform.Version == _transformVersion && ReferenceEquals(renderer.Mesh, _mesh) && renderer.Mesh?.Version == _meshVersion
            && ReferenceEquals(renderer.Material, _material) && renderer.Material.Version == _materialVersion && renderer.Layer == _layer;
    }

    internal sealed class Group
    {
        private readonly HashSet<MeshRenderer> _renderers = new();

        public Group(GroupKey key) => Key = key;

        public GroupKey Key { get; }
        public bool Dirty { get; set; } = true;
        public int Count => _renderers.Count;
        public List<Chunk> Chunks { get; } = new();

        public void Add(MeshRenderer renderer)
        {
            _renderers.Add(renderer);
            Dirty = true;
        }

        public void Remove(MeshRenderer renderer)
        {
            if (_renderers.Remove(renderer)) Dirty = true;
        }

        public void Rebuild()
        {
            Release();
            Dirty = false;
            if (_renderers.Count == 0) return;
            var builder = new MeshBuilder { Name = $"Static {Key}" };
            // A stable order keeps rebuilt chunks identical from run to run.
            foreach (MeshRenderer renderer in _renderers.OrderBy(r => r.GameObject.Serial))
                builder.Add(renderer.Mesh!, renderer.Transform.LocalToWorldMatrix, renderer.Material);
            foreach (Mesh merged in builder.Build())
            {
                RL.Mesh? gpu = GpuMeshes.Upload(merged);
                if (gpu is not null) Chunks.Add(new Chunk(gpu.Value, merged.Bounds, Key.Layer));
            }
        }

        public void Release()
        {
            foreach (Chunk chunk in Chunks) RL.Raylib.UnloadMesh(chunk.Mesh);
            Chunks.Clear();
        }
    }

    internal sealed record Chunk(RL.Mesh Mesh, Bounds Bounds, int Layer);
}
