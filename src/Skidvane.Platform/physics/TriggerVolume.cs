using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>A trigger collider's shape and pose in the trigger tree, which is separate from the physics world.</summary>
internal sealed class TriggerVolume : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable, ITransformListener
{
    private readonly TriggerPass _pass;

    public TriggerVolume(Collider collider, TriggerPass pass)
    {
        Collider = collider;
        _pass = pass;
    }

    public Collider Collider { get; }

    /// <summary>Waiting in the pass's list of moved volumes.</summary>
    public bool MoveQueued;

    /// <summary>Taken out of the pass; a move still queued is dropped.</summary>
    public bool Removed;

    void ITransformListener.OnTransformMoved() => _pass.MarkMoved(this);

    /// <summary>The primitive in the collider's frame; null for a collider kind that cannot be a trigger.</summary>
    public RigidBodyShape? Shape;
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public int SyncedVersion = int.MinValue;
    public Vector3 SyncedScale;

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    public JVector Velocity => JVector.Zero;
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Takes the collider's current pose; rebuilds the shape when the scale changed.</summary>
    public void SyncPose()
    {
        Transform t = Collider.Transform;
        Vector3 scale = t.LossyScale;
        if (Shape is null || scale != SyncedScale) BuildShape(scale);
        Position = t.Position;
        Orientation = t.Rotation;
        SyncedVersion = t.Version;
        UpdateWorldBoundingBox();
    }

    public void BuildShape(Vector3 scale)
    {
        SyncedScale = scale;
        RigidBodyShape? primitive = Collider.CreatePrimitive(scale, out Quaternion axis);
        Shape = primitive is null ? null : new ColliderShape(Collider, primitive, Collider.LocalCenter * scale, JMatrix.CreateFromQuaternion(axis));
    }

    public void UpdateWorldBoundingBox(float dt = 0f)
    {
        if (Shape is null)
        {
            WorldBoundingBox = new JBoundingBox(Position, Position);
            return;
        }
        Shape.CalculateBoundingBox(Orientation, Position, out JBoundingBox box);
        WorldBoundingBox = box;
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (Shape is null)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        return NarrowPhase.RayCast(Shape, Orientation, Position, origin, direction, out lambda, out normal);
    }

    public bool Overlaps(RigidBodyShape other, in JQuaternion orientation, in JVector position) =>
        Shape is not null && NarrowPhase.Overlap(Shape, other, Orientation, orientation, Position, position);

    public bool Overlaps(TriggerVolume other) =>
        Shape is not null && other.Shape is not null && NarrowPhase.Overlap(Shape, other.Shape, Orientation, other.Orientation, Position, other.Position);
}
