using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidvane.Platform;

/// <summary>
/// Base of every collision shape on a scene object. A collider on an object (or a descendant of an object)
/// with a <see cref="Rigidbody"/> becomes part of that body's compound shape; without one it is static.
/// A trigger takes no part in collisions: it reports overlaps through the trigger callbacks instead.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private static int _nextId;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    /// <summary>Unique per collider; orders trigger pairs.</summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>The physics system this collider is registered with while it is active and enabled.</summary>
    internal PhysicsSystem? System;

    internal ColliderBinding Binding;

    /// <summary>Waiting in the registry's list of moved static colliders.</summary>
    internal bool StaticMoveQueued;

    /// <summary>A static collider's transform changed: its static body follows at the next step.</summary>
    void ITransformListener.OnTransformMoved() => System?.Colliders.MarkStaticMoved(this);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            PhysicsSystem? system = System;
            system?.Colliders.Disable(this);
            _isTrigger = value;
            system?.Colliders.Enable(this);
        }
    }

    /// <summary>Coulomb friction against other colliders; a body uses the mean of its colliders.</summary>
    public float Friction
    {
        get => _friction;
        set { _friction = RequireNonNegative(value, nameof(Friction)); GeometryChanged(); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Mathf.Clamp01(value); GeometryChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World-space box around the collider as the physics currently has it.</summary>
    public Bounds Bounds => System?.Colliders.BoundsOf(this) ?? new Bounds(Transform.Position, Transform.Position);

    /// <summary>The nearest point of the collider's bounds to <paramref name="point"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return System is not null && System.Queries.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    protected internal override void OnEnable() => GameObject.Engine.Services.Find<PhysicsSystem>()?.Colliders.Enable(this);

    protected internal override void OnDisable() => System?.Colliders.Disable(this);

    /// <summary>Rebuilds the physics shapes after a change of size, centre or material.</summary>
    protected void GeometryChanged() => System?.Colliders.Refresh(this);

    protected static float RequirePositive(float value, string name) =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");

    protected static float RequireNonNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or more.");

    /// <summary>Whether the collider is one convex primitive (box, sphere, capsule) rather than triangles.</summary>
    internal virtual bool IsConvex => true;

    /// <summary>The primitive in the collider's own frame, centred on <see cref="LocalCenter"/> and turned by <paramref name="axis"/>.</summary>
    internal virtual RigidBodyShape? CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        return null;
    }

    /// <summary>Triangle shapes in the collider's own frame (mesh and terrain colliders).</summary>
    internal virtual IReadOnlyList<RigidBodyShape> CreateTriangles(Vector3 scale) => Array.Empty<RigidBodyShape>();

    internal virtual Vector3 LocalCenter => Vector3.Zero;

    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);
}

/// <summary>What the physics keeps for one registered collider.</summary>
internal struct ColliderBinding
{
    /// <summary>Shapes of this collider in the world (in its rigid body, or in its own static body).</summary>
    public List<RigidBodyShape>? Shapes;
    public Jitter2.Dynamics.RigidBody? StaticBody;
    /// <summary>The layer a static body is counted on in <see cref="ColliderRegistry.StaticLayers"/>.</summary>
    public int StaticLayer;
    public TriggerVolume? Trigger;
    public int SyncedVersion;
    public Vector3 SyncedScale;
    /// <summary>Pose relative to the attached body when its shapes were built.</summary>
    public Vector3 RelativePosition;
    public Quaternion RelativeRotation;
}
