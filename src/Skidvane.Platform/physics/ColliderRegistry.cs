using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// Puts colliders into the physics: solid ones into their rigid body's compound shape or into a static body of
/// their own, triggers into the trigger pass. Binding waits until the next step or query, so that an object
/// built in one go (body, colliders, children) is assembled once.
/// </summary>
internal sealed class ColliderRegistry
{
    private readonly PhysicsSystem _system;
    private readonly HashSet<Collider> _pending = new();
    private readonly List<Collider> _movedStatics = new();
    private readonly int[] _staticsOnLayer = new int[32];

    /// <summary>The layers (one bit each) that hold at least one static solid collider.</summary>
    public uint StaticLayers { get; private set; }
    private readonly List<TerrainCollider> _terrains = new();

    public ColliderRegistry(PhysicsSystem system) => _system = system;

    private World World => _system.World;

    /// <summary>Bound terrains; rays test their grids directly rather than their physics triangles.</summary>
    public IReadOnlyList<TerrainCollider> Terrains => _terrains;

    public void Enable(Collider c)
    {
        if (c.System is not null) return;
        c.System = _system;
        if (c.IsTrigger) _system.Triggers.Add(c);
        _pending.Add(c);
    }

    public void Disable(Collider c)
    {
        if (c.System is null) return;
        _pending.Remove(c);
        UnbindSolid(c);
        // Trigger or solid, a collider switched off leaves its trigger pairs: switched on again it is a new arrival.
        if (c.IsTrigger) _system.Triggers.Remove(c);
        else _system.Triggers.EndPairsOf(c);
        c.AttachedRigidbody = null;
        c.System = null;
    }

    /// <summary>The collider's size, material or owner changed: build it again at the next flush.</summary>
    public void Refresh(Collider c)
    {
        if (c.System is null) return;
        _pending.Add(c);
    }

    /// <summary>A rigid body appeared: its subtree's colliders may now belong to it.</summary>
    public void ClaimSubtree(Rigidbody rb)
    {
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
            if (c.System == _system) _pending.Add(c);
    }

    /// <summary>A rigid body went away: its colliders fall back to a body above them or become static.</summary>
    public void ReleaseAll(Rigidbody rb)
    {
        foreach (Collider c in rb.Colliders.ToArray())
        {
            rb.Colliders.Remove(c);
            c.Binding.Shapes?.Clear();
            c.AttachedRigidbody = null;
            _pending.Add(c);
        }
        foreach (Collider c in rb.GetComponentsInChildren<Collider>(true))
            if (c.System == _system && c.IsTrigger) _pending.Add(c);
    }

    /// <summary>Binds what changed since the last flush, then rebuilds the bodies that gained or lost shapes.</summary>
    public void Flush()
    {
        if (_pending.Count > 0)
        {
            Collider[] batch = _pending.ToArray();
            _pending.Clear();
            foreach (Collider c in batch)
                if (c.System == _system && !c.IsDestroyed) Bind(c);
        }
        _system.Bodies.RebuildDirtyShapes();
    }

    /// <summary>Static colliders whose transforms moved follow them.</summary>
    public void MarkStaticMoved(Collider c)
    {
        if (c.StaticMoveQueued || c.Binding.StaticBody is null) return;
        c.StaticMoveQueued = true;
        _movedStatics.Add(c);
    }

    /// <summary>Static bodies follow their colliders' transforms; only those whose transform said it moved are looked at.</summary>
    public void SyncStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            Collider c = _movedStatics[i];
            c.StaticMoveQueued = false;
            Transform t = c.Transform;
            // Read it whatever happens, so that its next change is heard again.
            Vector3 position = t.Position;
            if (c.Binding.StaticBody is null || t.Version == c.Binding.SyncedVersion) continue;
            c.Binding.SyncedVersion = t.Version;
            if (t.LossyScale != c.Binding.SyncedScale)
            {
                _pending.Add(c);
                continue;
            }
            RigidBody body = c.Binding.StaticBody!;
            body.Position = position;
            body.Orientation = StaticRotation(c);
        }
        _movedStatics.Clear();
        if (_pending.Count > 0) Flush();
    }

    /// <summary>An object moved to another layer: its static colliders are counted on the new one.</summary>
    public void OnLayerChanged(GameObject go)
    {
        foreach (Component component in go.Components)
        {
            if (component is not Collider { Binding.StaticBody: not null } c || c.System != _system) continue;
            CountStatic(c.Binding.StaticLayer, -1);
            CountStatic(c.Binding.StaticLayer = go.Layer, +1);
        }
    }

    private void CountStatic(int layer, int change)
    {
        _staticsOnLayer[layer] += change;
        if (_staticsOnLayer[layer] > 0) StaticLayers |= 1u << layer;
        else StaticLayers &= ~(1u << layer);
    }

    public Bounds BoundsOf(Collider c)
    {
        Flush();
        if (c.Binding.Trigger is { } volume) return ToBounds(volume.WorldBoundingBox);
        if (c.Binding.Shapes is not { Count: > 0 } shapes) return new Bounds(c.Transform.Position, c.Transform.Position);
        JBoundingBox box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        return ToBounds(box);
    }

    private static Bounds ToBounds(in JBoundingBox box) => new(box.Min, box.Max);

    private void Bind(Collider c)
    {
        Rigidbody? owner = PhysicsBodies.FindOwner(c.Transform, _system);
        if (c.IsTrigger)
        {
            c.AttachedRigidbody = owner;
            _system.Triggers.Rebuild(c);
            return;
        }
        UnbindSolid(c);
        if (owner is not null && c.IsConvex)
        {
            c.AttachedRigidbody = owner;
            owner.Colliders.Add(c);
            _system.Bodies.MarkShapesDirty(owner);
            return;
        }
        if (owner is not null) Log.Warning($"{c.GetType().Name} on '{c.Name}' cannot move with a rigid body; it stays static.");
        BindStatic(c);
    }

    private void BindStatic(Collider c)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        var shapes = new List<RigidBodyShape>();
        if (c.IsConvex)
        {
            RigidBodyShape? primitive = c.CreatePrimitive(scale, out Quaternion axis);
            if (primitive is not null)
                shapes.Add(new ColliderShape(c, primitive, c.LocalCenter * scale, JMatrix.CreateFromQuaternion(axis)));
        }
        else shapes.AddRange(c.CreateTriangles(scale));
        c.Binding.Shapes = shapes;
        c.Binding.SyncedVersion = t.Version;
        c.Binding.SyncedScale = scale;
        if (shapes.Count == 0) return;

        RigidBody body = World.CreateRigidBody();
        body.Tag = c;
        body.Position = t.Position;
        body.Orientation = StaticRotation(c);
        // Static before its shapes join the broad phase, which then never pairs them with other static shapes.
        body.MotionType = MotionType.Static;
        body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        c.Binding.StaticBody = body;
        CountStatic(c.Binding.StaticLayer = c.GameObject.Layer, +1);
        t.Watch(c);
        if (c is TerrainCollider terrain) _terrains.Add(terrain);
    }

    private static Quaternion StaticRotation(Collider c) => c is TerrainCollider ? Quaternion.Identity : c.Transform.Rotation;

    private void UnbindSolid(Collider c)
    {
        if (c.Binding.StaticBody is { } body)
        {
            _system.Contacts.RemoveFromWorld(World, body);
            c.Binding.StaticBody = null;
            CountStatic(c.Binding.StaticLayer, -1);
            c.Transform.Unwatch(c);
            if (c is TerrainCollider terrain) _terrains.Remove(terrain);
        }
        if (c.AttachedRigidbody is { } rb && rb.Colliders.Remove(c)) _system.Bodies.MarkShapesDirty(rb);
        c.Binding.Shapes?.Clear();
    }
}
