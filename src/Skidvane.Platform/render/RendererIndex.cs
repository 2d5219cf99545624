using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The renderers drawn one by one (those not merged into static batches), in a grid over the ground, each with its
/// world matrix and box kept from its last move. A renderer is looked at again only when its transform, its mesh
/// or its membership changed (its transform tells the <see cref="RenderWorld"/>), so a frame costs the moved
/// renderers plus the cells in view, not a walk over every renderer. Renderers too big for a cell are kept apart
/// and tested one by one.
/// </summary>
public sealed class RendererIndex
{
    /// <summary>Cell width in metres: a few cars long, so that a whole cell behind a building is skipped at once.</summary>
    public const float CellSize = 32f;

    /// <summary>A box wider than this many cells is tested on its own rather than filed in one.</summary>
    private const float LargeCells = 2f;

    private readonly Dictionary<(int X, int Z), Cell> _cells = new();
    private readonly List<Cell> _occupied = new();
    private readonly List<MeshRenderer> _large = new();
    private readonly List<MeshRenderer> _statics = new();
    private RenderWorld? _world;
    private int _knownBatches = -1;

    /// <summary>Renderers in the index: filed in cells or kept apart as large.</summary>
    public int Count { get; private set; }

    /// <summary>Follows <paramref name="world"/> from now on, with the renderers it already has.</summary>
    public void Attach(RenderWorld world)
    {
        if (_world == world) return;
        if (_world is not null) throw new InvalidOperationException("A renderer index follows one world.");
        _world = world;
        world.TracksMoves = true;
        foreach (MeshRenderer renderer in world.Renderers) Add(renderer);
        world.RendererAdded += Add;
        world.RendererRemoved += Remove;
    }

    /// <summary>
    /// Brings moved renderers up to date, and, when the batches' membership moved (<paramref name="batchesVersion"/>),
    /// takes merged static renderers out and puts unmerged ones in.
    /// </summary>
    public void Sync(int batchesVersion, Func<MeshRenderer, bool> isBatched)
    {
        if (_world is null) return;
        if (batchesVersion != _knownBatches)
        {
            _knownBatches = batchesVersion;
            foreach (MeshRenderer renderer in _statics)
            {
                bool batched = isBatched(renderer);
                if (batched == renderer.Indexed.Batched) continue;
                renderer.Indexed.Batched = batched;
                if (batched) Unfile(renderer);
                else File(renderer);
            }
        }
        List<MeshRenderer> moved = _world.TakeMoved();
        foreach (MeshRenderer renderer in moved)
        {
            renderer.MoveQueued = false;
            if (renderer.WorldIndex < 0 || renderer.Indexed.Batched) continue;
            Refile(renderer);
        }
        moved.Clear();
    }

    /// <summary>
    /// Calls <paramref name="visit"/> with every indexed renderer whose cell may be seen: in the frustum and passing
    /// <paramref name="cellVisible"/> (occlusion, distance). Each renderer still needs its own test.
    /// </summary>
    public void Query<TVisitor>(in ViewFrustum frustum, Func<Bounds, bool> cellVisible, ref TVisitor visit) where TVisitor : struct, IRendererVisitor
    {
        foreach (Cell cell in _occupied)
        {
            Bounds bounds = cell.Bounds;
            if (!frustum.Intersects(bounds) || !cellVisible(bounds)) continue;
            foreach (MeshRenderer renderer in cell.Members) Visit(renderer, ref visit);
        }
        foreach (MeshRenderer renderer in _large) Visit(renderer, ref visit);
    }

    private static void Visit<TVisitor>(MeshRenderer renderer, ref TVisitor visit) where TVisitor : struct, IRendererVisitor
    {
        IndexedRenderer entry = renderer.Indexed;
        // A mesh changed in place does not move its transform: it is caught when its cell is looked at.
        if (renderer.Mesh is { } mesh && (!ReferenceEquals(mesh, entry.Mesh) || mesh.Version != entry.MeshVersion)) entry.Capture(renderer);
        if (entry.Mesh is not null) visit.Visit(renderer, entry.Model, entry.Bounds);
    }

    private void Add(MeshRenderer renderer)
    {
        renderer.Indexed.Reset();
        if (renderer.IsStatic)
        {
            renderer.Indexed.StaticSlot = _statics.Count;
            _statics.Add(renderer);
            // Merged or not is learnt at the next sync; until then it is drawn on its own.
            _knownBatches = -1;
        }
        File(renderer);
    }

    private void Remove(MeshRenderer renderer)
    {
        IndexedRenderer entry = renderer.Indexed;
        Unfile(renderer);
        if (entry.StaticSlot >= 0)
        {
            MeshRenderer last = _statics[^1];
            _statics[entry.StaticSlot] = last;
            last.Indexed.StaticSlot = entry.StaticSlot;
            _statics.RemoveAt(_statics.Count - 1);
            entry.StaticSlot = -1;
        }
        entry.Batched = false;
    }

    /// <summary>A moved renderer that stays in its cell only widens the cell's box; one that leaves it is filed anew.</summary>
    private void Refile(MeshRenderer renderer)
    {
        IndexedRenderer entry = renderer.Indexed;
        if (entry.Cell is not { } cell)
        {
            Unfile(renderer);
            File(renderer);
            return;
        }
        entry.Capture(renderer);
        Vector3 size = entry.Bounds.Size;
        if (!entry.Bounds.IsEmpty && size.X <= LargeCells * CellSize && size.Z <= LargeCells * CellSize && KeyOf(entry.Bounds) == cell.Key)
        {
            cell.Grow(entry.Bounds);
            return;
        }
        Unfile(renderer);
        File(renderer);
    }

    private static (int X, int Z) KeyOf(in Bounds bounds)
    {
        Vector3 centre = bounds.Center;
        return ((int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
    }

    /// <summary>Reads the renderer's matrix and box and files it in its cell, or with the large ones.</summary>
    private void File(MeshRenderer renderer)
    {
        IndexedRenderer entry = renderer.Indexed;
        if (entry.Batched || entry.Cell is not null || entry.Large) return;
        entry.Capture(renderer);
        Count++;
        Vector3 size = entry.Bounds.Size;
        if (entry.Bounds.IsEmpty || size.X > LargeCells * CellSize || size.Z > LargeCells * CellSize)
        {
            entry.Large = true;
            entry.Slot = _large.Count;
            _large.Add(renderer);
            return;
        }
        (int X, int Z) key = KeyOf(entry.Bounds);
        if (!_cells.TryGetValue(key, out Cell? cell))
        {
            cell = new Cell(key);
            _cells.Add(key, cell);
        }
        if (cell.Members.Count == 0)
        {
            cell.Slot = _occupied.Count;
            _occupied.Add(cell);
        }
        entry.Cell = cell;
        entry.Slot = cell.Members.Count;
        cell.Members.Add(renderer);
        cell.Grow(entry.Bounds);
    }

    private void Unfile(MeshRenderer renderer)
    {
        IndexedRenderer entry = renderer.Indexed;
        if (entry.Large)
        {
            RemoveAt(_large, entry.Slot);
            entry.Large = false;
            Count--;
        }
        else if (entry.Cell is { } cell)
        {
            RemoveAt(cell.Members, entry.Slot);
            entry.Cell = null;
            Count--;
            cell.Dirty = true;
            if (cell.Members.Count == 0)
            {
                int slot = cell.Slot;
                Cell last = _occupied[^1];
                _occupied[slot] = last;
                last.Slot = slot;
                _occupied.RemoveAt(_occupied.Count - 1);
            }
        }
    }

    /// <summary>Swaps the last renderer into the freed slot.</summary>
    private static void RemoveAt(List<MeshRenderer> list, int slot)
    {
        MeshRenderer last = list[^1];
        list[slot] = last;
        last.Indexed.Slot = slot;
        list.RemoveAt(list.Count - 1);
    }

    internal sealed class Cell((int X, int Z) key)
    {
        private Bounds _bounds = Bounds.Empty;

        public (int X, int Z) Key { get; } = key;

        public readonly List<MeshRenderer> Members = new();
        public int Slot;

        /// <summary>
        /// A member left: the box is worked out again from the members when next needed. Members moving inside the
        /// cell only widen it, so it is never too small, and it tightens each time one leaves.
        /// </summary>
        public bool Dirty;

        public Bounds Bounds
        {
            get
            {
                if (!Dirty) return _bounds;
                Dirty = false;
                _bounds = Bounds.Empty;
                foreach (MeshRenderer member in Members) _bounds = _bounds.Encapsulate(member.Indexed.Bounds);
                return _bounds;
            }
        }

        public void Grow(Bounds box)
        {
            if (!Dirty) _bounds = _bounds.Encapsulate(box);
        }
    }
}

/// <summary>Receives the renderers a <see cref="RendererIndex"/> query finds, with their world matrix and box.</summary>
public interface IRendererVisitor
{
    void Visit(MeshRenderer renderer, in Matrix4x4 model, in Bounds bounds);
}

/// <summary>What the index keeps of one renderer.</summary>
internal sealed class IndexedRenderer
{
    public Matrix4x4 Model;
    public Bounds Bounds = Bounds.Empty;
    public Mesh? Mesh;
    public int MeshVersion;
    public bool Batched, Large;
    public int Slot = -1, StaticSlot = -1;
    public RendererIndex.Cell? Cell;

    /// <summary>Forgets where the renderer was filed, as it joins the index (again).</summary>
    public void Reset()
    {
        Batched = Large = false;
        Slot = StaticSlot = -1;
        Cell = null;
    }

    public void Capture(MeshRenderer renderer)
    {
        Model = renderer.Transform.LocalToWorldMatrix;
        Mesh = renderer.Mesh;
        MeshVersion = Mesh?.Version ?? 0;
        Bounds = Mesh is null ? Bounds.Empty : Mesh.Bounds.Transformed(Model);
    }
}
