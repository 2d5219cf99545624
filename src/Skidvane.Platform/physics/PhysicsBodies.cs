/*
 * Keeps each registered Rigidbody and its Jitter2 body in agreement. Add creates the physics body
 * and Remove takes it out; in between, BeforeStep must run ahead of the world step to carry
 * transform changes and move targets in, and AfterStep behind it to carry poses out. A physics
 * body sits at its centre of mass, so each crossing adds or subtracts ResolvedCenterOfMass.
 * WrittenVersion holds the transform version both sides last agreed on, which tells outside
 * changes from AfterStep's own writes. Collider changes collect in a dirty set until
 * RebuildDirtyShapes remakes the compound shapes.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// The rigid bodies: making and removing their physics bodies, building their compound shapes, following
/// teleports and kinematic moves before a step and writing poses back after it.
/// </summary>
internal sealed class PhysicsBodies
{
    /// <summary>Above this speed a body sweeps its motion, so that fast cars do not pass through thin walls.</summary>
    private const float ContinuousSpeed = 25f;

    private readonly PhysicsSystem _system;
    private readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// A set, so several changes to one body before the next flush cost a single rebuild.
    /// </summary>
    private readonly HashSet<Rigidbody> _shapesDirty = new();

    public PhysicsBodies(PhysicsSystem system) => _system = system;

    public IReadOnlyList<Rigidbody> All => _bodies;

    private World World => _system.World;

    public void Add(Rigidbody rb)
    {
        if (rb.System is not null) return;
        // FindOwner accepts a body only while its System matches, so from here on this one can be
        // found as an owner.
        rb.System = _system;
        Transform t = rb.Transform;
        RigidBody body = World.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        // The engine's own damping stays off because DampAndGuard applies Drag and AngularDrag;
        // with both, bodies would be slowed twice.
        body.Damping = (0f, 0f);
        body.DeactivationThreshold = (0.08f, 0.08f);
        body.AffectedByGravity = rb.UseGravity;
        rb.Body = body;
        rb.ResolvedCenterOfMass = rb.ExplicitCenterOfMass ?? Vector3.Zero;
        // No shapes are attached yet, so this sets the fallback inertia until a rebuild replaces
        // it.
        SetMass(rb, Array.Empty<RigidBodyShape>());
        body.AllowedMotion = ToMotionAxes(rb.Constraints);
        ApplyMotionType(rb);
        // The pending velocity has to come after ApplyMotionType, which sets both velocities to
        // zero.
        if (!rb.IsKinematic)
        {
            (Vector3 linear, Vector3 angular) = rb.PendingVelocity;
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }
        rb.WrittenVersion = t.Version;
        _system.Contacts.Watch(body);
        _bodies.Add(rb);
        _system.Colliders.ClaimSubtree(rb);
        _system.Wheels.MarkDirty();
    }

    public void Remove(Rigidbody rb)
    {
        // A body that was never added, or is already removed, has no physics body and is left
        // alone.
        if (rb.Body is not { } body) return;
        // Leaving through the tracker drops the body's unreported contacts and its event handlers
        // along with it.
        _system.Contacts.RemoveFromWorld(World, body);
        rb.Body = null;
        // Cleared before ReleaseAll, so an owner search from then on passes over this body to the
        // next one above.
        rb.System = null;
        _bodies.Remove(rb);
        _shapesDirty.Remove(rb);
        _system.Colliders.ReleaseAll(rb);
        _system.Wheels.MarkDirty();
    }

    public void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.Body is not null) _shapesDirty.Add(rb);
    }

    /// <summary>Mass or centre of mass changed: rebuild at once, so that the next push already uses them.</summary>
    public void RebuildNow(Rigidbody rb)
    {
        MarkShapesDirty(rb);
        _system.Colliders.Flush();
    }

    /// <summary>Kinematic and dynamic switches stop the body and drop its contacts (the physics sends no end for them).</summary>
    public void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        MotionType wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Contacts are dropped only on a real switch, but the stop below happens on every call,
        // and pending move targets are lost with it.
        if (body.MotionType != wanted)
        {
            _system.Contacts.Forget(body);
            body.MotionType = wanted;
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.MoveTarget = null;
        rb.RotateTarget = null;
        foreach (WheelCollider wheel in rb.Wheels) wheel.ResetMotion();
        if (!rb.IsKinematic) body.SetActivationState(true);
    }

    /// <summary>Rebuilds the compound shapes of bodies whose colliders or centre of mass changed.</summary>
    public void RebuildDirtyShapes()
    {
        if (_shapesDirty.Count == 0) return;
        // Nothing reached from Rebuild may mark another body dirty, since adding to the set while
        // it is enumerated throws.
        foreach (Rigidbody rb in _shapesDirty) Rebuild(rb);
        _shapesDirty.Clear();
    }

    /// <summary>Before the step: teleports, kinematic sweeps, drag, moved child colliders, and the velocities collisions report.</summary>
    public void BeforeStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody body = rb.Body!;
            Transform t = rb.Transform;
            // A differing version means the transform was changed since the last sync, so the
            // transform wins over the simulated pose.
            if (t.Version != rb.WrittenVersion)
            {
                // With the object at (10, 0, 0), no rotation and a centre of mass of (0, 0.5, 0),
                // the body goes to (10, 0.5, 0); AfterStep takes the offset off again.
                body.Position = t.Position + Vector3.Transform(rb.ResolvedCenterOfMass, t.Rotation);
                body.Orientation = t.Rotation;
                rb.WrittenVersion = t.Version;
                // Moving the whole object leaves the colliders' relative poses as they were, so a
                // plain teleport avoids a rebuild and keeps its contacts.
                if (CollidersMoved(rb)) Rebuild(rb);
            }
            if (rb.IsKinematic) SweepKinematic(rb, body, dt);
            else if (body.IsActive) DampAndGuard(rb, body, dt);
            // Taken after sweep and drag but before the solver changes anything;
            // ContactTracker.Dispatch computes the relative velocity of a collision from it.
            rb.PreStepVelocity = body.Velocity;
            rb.PreStepAngularVelocity = body.AngularVelocity;
        }
    }

    /// <summary>After the step: poses of moved bodies go back to their transforms.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody rb = _bodies[i];
            RigidBody body = rb.Body!;
            if (!body.IsActive && !rb.IsKinematic) continue;
            // A kinematic body that did not move is not written, which leaves its transform
            // version untouched.
            if (rb.IsKinematic && body.Velocity == JVector.Zero && body.AngularVelocity == JVector.Zero) continue;
            Quaternion rotation = Quaternion.Normalize(body.Orientation);
            rb.Transform.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(rb.ResolvedCenterOfMass, rotation), rotation);
            // Without this, the next BeforeStep would take the write above for a teleport.
            rb.WrittenVersion = rb.Transform.Version;
            // A sweep velocity is meant for one step; left in place, it would carry the body past
            // its target in the next.
            if (rb.IsKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        // Starts with all axes free and removes the frozen ones: FreezePositionY with
        // FreezeRotationX leaves linear X and Z and angular Y and Z.
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>World inverse inertia applied to an angular impulse.</summary>
    internal static Vector3 InverseInertiaTimes(RigidBody body, Vector3 angularImpulse) =>
        JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld);

    private static void SweepKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        if (rb.MoveTarget is { } target)
        {
            // The target is the object's position, so the centre-of-mass offset is added as it
            // will lie after the turn. That is why this runs before RotateTarget is cleared. The
            // velocity covers the gap in exactly one step: 0.5 units at dt 0.02 gives 25.
            body.Velocity = (target + Vector3.Transform(rb.ResolvedCenterOfMass, rb.RotateTarget ?? body.Orientation) - (Vector3)body.Position) / dt;
            rb.MoveTarget = null;
        }
        if (rb.RotateTarget is { } goal)
        {
            // The world-space turn that leads from the current orientation to the goal.
            Quaternion delta = Quaternion.Normalize(goal * Quaternion.Inverse(body.Orientation));
            // A quaternion and its negative are the same rotation; a non-negative W selects the
            // shorter way, so a 270 degree turn becomes 90 degrees the other way.
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            Vector3 axis = Vec.Normalized(new Vector3(delta.X, delta.Y, delta.Z));
            body.AngularVelocity = axis * (angle / dt);
            rb.RotateTarget = null;
        }
    }

    private static void DampAndGuard(Rigidbody rb, RigidBody body, float dt)
    {
        Vector3 v = body.Velocity, w = body.AngularVelocity;
        if (!Vec.IsFinite(v) || !Vec.IsFinite(w))
        {
            // A broken value would spread through every contact; stop the body instead and say so.
            Log.Error($"Rigidbody on '{rb.Name}' had a non-finite velocity; it was stopped.");
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        // Written into the body data: the property setters would count every write as a wake-up, and nothing would sleep.
        ref RigidBodyData data = ref body.Data;
        // Dividing, unlike subtracting a share, cannot reverse the motion however large the drag:
        // speed 26 with drag 2 and dt 0.02 becomes 26 / 1.04 = 25.
        if (rb.Drag > 0f) data.Velocity = v / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0f) data.AngularVelocity = w / (1f + rb.AngularDrag * dt);
        // Uses the speed from before drag, so the 26 of that example still turns sweeping on.
        bool fast = v.LengthSquared() > ContinuousSpeed * ContinuousSpeed;
        if (body.EnableCcd != fast) body.EnableCcd = fast;
    }

    private static bool CollidersMoved(Rigidbody rb)
    {
        foreach (Collider c in rb.Colliders)
        {
            (Vector3 position, Quaternion rotation) = RelativePose(rb.Transform, c.Transform);
            // Compared with the poses stored by the last Rebuild. The limit is a squared distance,
            // so it means 0.0001 units.
            if (Vector3.DistanceSquared(position, c.Binding.RelativePosition) > 1e-8f) return true;
            // The dot product is the cosine of half the angle between the rotations, so this limit
            // is about 0.16 degrees; the absolute value treats a quaternion and its negative as
            // equal.
            if (MathF.Abs(Quaternion.Dot(rotation, c.Binding.RelativeRotation)) < 0.999999f) return true;
        }
        return false;
    }

    /// <summary>The nearest enabled rigid body on this object or above it.</summary>
    internal static Rigidbody? FindOwner(Transform from, PhysicsSystem system)
    {
        // The search starts at the object itself and returns null when no ancestor carries a body
        // registered with this system.
        for (Transform? t = from; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.System == system) return rb;
        }
        return null;
    }

    internal static (Vector3 Position, Quaternion Rotation) RelativePose(Transform body, Transform child)
    {
        // Only position and rotation are undone, not scale, so the result stays in world units.
        // For a body turned 90 degrees about Y, a child at world offset (1, 0, 0) is at (0, 0, 1).
        Quaternion inverse = Quaternion.Inverse(body.Rotation);
        return (Vector3.Transform(child.Position - body.Position, inverse), Quaternion.Normalize(inverse * child.Rotation));
    }

    private void Rebuild(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        // Tracked contacts are keyed by shape ids, and these shapes are about to be replaced; a
        // later touch therefore counts as a new contact.
        _system.Contacts.Forget(body);
        foreach (Collider c in rb.Colliders) c.Binding.Shapes?.Clear();
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Shapes in the object's frame first, to find the centre of mass from their volumes.
        var parts = new List<(Collider Collider, RigidBodyShape Primitive, Vector3 Center, Quaternion Rotation)>();
        Vector3 weighted = Vector3.Zero;
        float totalVolume = 0f;
        float friction = 0f, bounciness = 0f;
        foreach (Collider c in rb.Colliders)
        {
            (Vector3 position, Quaternion rotation) = RelativePose(rb.Transform, c.Transform);
            // Stored before the null check below, because CollidersMoved also compares colliders
            // that yield no primitive.
            c.Binding.RelativePosition = position;
            c.Binding.RelativeRotation = rotation;
            Vector3 scale = c.Transform.LossyScale;
            RigidBodyShape? primitive = c.CreatePrimitive(scale, out Quaternion axis);
            if (primitive is null) continue;
            Vector3 center = position + Vector3.Transform(c.LocalCenter * scale, rotation);
            primitive.CalculateMassInertia(out _, out _, out float volume);
            // Weighting by volume: volumes 1 at x = 0 and 3 at x = 4 put the centre at 12 / 4 = 3.
            // Friction and bounciness are plain averages instead.
            weighted += center * volume;
            totalVolume += volume;
            friction += c.Friction;
            bounciness += c.Bounciness;
            parts.Add((c, primitive, center, Quaternion.Normalize(rotation * axis)));
        }
        // An explicit centre overrides the computed one, and a body without volume uses the
        // object's origin.
        Vector3 com = rb.ExplicitCenterOfMass ?? (totalVolume > 0f ? weighted / totalVolume : Vector3.Zero);
        rb.ResolvedCenterOfMass = com;

        var shapes = new RigidBodyShape[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (c, primitive, center, rotation) = parts[i];
            // Shapes are placed relative to the centre of mass, so subtracting it here and adding
            // it to the body position below leaves them where they were in the world.
            var shape = new ColliderShape(c, primitive, center - com, JMatrix.CreateFromQuaternion(rotation));
            (c.Binding.Shapes ??= new List<RigidBodyShape>()).Add(shape);
            shapes[i] = shape;
        }
        Transform t = rb.Transform;
        body.Position = t.Position + Vector3.Transform(com, t.Rotation);
        body.Orientation = t.Rotation;
        // Without shapes the averages would divide by zero, so friction and restitution keep their
        // earlier values.
        if (shapes.Length > 0)
        {
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            body.Friction = friction / parts.Count;
            body.Restitution = bounciness / parts.Count;
        }
        // Has to follow AddShapes, because the inertia is worked out from the attached shapes; the
        // Preserve calls above left the mass data alone.
        SetMass(rb, shapes);
        _system.Wheels.MarkDirty();
    }

    /// <summary>Mass and inertia about the centre of mass, from the shapes (a small ball when there are none).</summary>
    private static void SetMass(Rigidbody rb, RigidBodyShape[] shapes)
    {
        RigidBody body = rb.Body!;
        if (shapes.Length == 0)
        {
            // Solid ball inertia, 2/5 of mass times radius squared, with radius 0.5: mass 10 gives
            // 1 on each axis.
            float inertia = 0.4f * rb.Mass * 0.25f;
            body.SetMassInertia(JSymmetricMatrix.CreateScale(inertia, inertia, inertia), rb.Mass, false);
            return;
        }
        body.SetMassInertia(rb.Mass);
    }
}
