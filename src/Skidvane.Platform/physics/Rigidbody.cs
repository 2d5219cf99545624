using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>
/// Makes its object move under physics. The colliders on the object and its descendants (down to the next
/// rigid body) form its shape. A kinematic body moves only where its transform or <see cref="MovePosition"/>
/// puts it. Setting the object's transform teleports the body and keeps its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private Vector3? _centerOfMass;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsSystem? System;
    internal RigidBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    /// <summary>Centre of mass in the object's frame as the body was last built.</summary>
    internal Vector3 ResolvedCenterOfMass;
    /// <summary>The transform version after the physics last wrote it; any other version means a teleport.</summary>
    internal int WrittenVersion = int.MinValue;
    internal Vector3 PreStepVelocity;
    /// <summary>How long a car on wheels has been at rest, for putting it to sleep.</summary>
    internal float WheelRestTime;
    /// <summary>The wheels put this car to sleep and leave it alone until it is woken.</summary>
    internal bool WheelsResting;
    internal Vector3 PreStepAngularVelocity;
    internal Vector3? MoveTarget;
    internal Quaternion? RotateTarget;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be a positive number.");
            _mass = value;
            System?.Bodies.RebuildNow(this);
        }
    }

    /// <summary>Linear drag: every step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(Drag), value, "Drag must be zero or more.");
    }

    /// <summary>Angular drag, applied like <see cref="Drag"/> to the angular velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, "Angular drag must be zero or more.");
    }

    /// <summary>
    /// A kinematic body is moved, not pushed. Switching either way stops the body and forgets its contacts,
    /// so a switch, a teleport and a switch back leave nothing of the old motion.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            System?.Bodies.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Centre of mass in the object's frame; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? ResolvedCenterOfMass;
        set
        {
            if (!Vec.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(CenterOfMass), value, "The centre of mass must be finite.");
            _centerOfMass = value;
            System?.Bodies.RebuildNow(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        System?.Bodies.RebuildNow(this);
    }

    internal Vector3? ExplicitCenterOfMass => _centerOfMass;

    public Vector3 WorldCenterOfMass => Body is not null ? (Vector3)Body.Position : Transform.TransformPoint(CenterOfMass);

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = PhysicsBodies.ToMotionAxes(value);
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in m/s; zero on a kinematic or sleeping body.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.IsActive ? Body.Velocity : Vector3.Zero;
        set
        {
            if (!Vec.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Velocity), value, "Velocity must be finite.");
            if (_isKinematic) return;
            _velocity = value;
            if (Body is not null) Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.IsActive ? Body.AngularVelocity : Vector3.Zero;
        set
        {
            if (!Vec.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularVelocity), value, "Angular velocity must be finite.");
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = value;
        }
    }

    /// <summary>Position of the object (not of the centre of mass) as the physics has it.</summary>
    public Vector3 Position
    {
        get => Body is not null ? (Vector3)Body.Position - Vector3.Transform(ResolvedCenterOfMass, Rotation) : Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Body is not null ? (Quaternion)Body.Orientation : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => Body is not null && !Body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => ApplyLinear(force, mode, null);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force) => ApplyLinear(force, mode, worldPosition);

    /// <summary>A torque (world axes, N·m) or, by mode, an angular acceleration, impulse or velocity change.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !Vec.IsFinite(torque)) return;
        float step = Time.FixedDeltaTime;
        Vector3 deltaOmega = mode switch
        {
            ForceMode.Force => PhysicsBodies.InverseInertiaTimes(Body, torque * step),
            ForceMode.Impulse => PhysicsBodies.InverseInertiaTimes(Body, torque),
            ForceMode.Acceleration => torque * step,
            _ => torque,
        };
        Body.AngularVelocity += deltaOmega;
        Body.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>
    /// Moves the body to a position over the next step: a kinematic body sweeps there (pushing what is in its way);
    /// a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!Vec.IsFinite(position)) throw new ArgumentOutOfRangeException(nameof(position), position, "The position must be finite.");
        if (_isKinematic && Body is not null) MoveTarget = position;
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic && Body is not null) RotateTarget = Quaternion.Normalize(rotation);
        else Transform.Rotation = rotation;
    }

    protected internal override void OnEnable() => GameObject.Engine.Services.Find<PhysicsSystem>()?.Bodies.Add(this);

    protected internal override void OnDisable() => System?.Bodies.Remove(this);

    /// <summary>Velocities kept while there is no physics body yet, handed over when it is made.</summary>
    internal (Vector3 Linear, Vector3 Angular) PendingVelocity => (_velocity, _angularVelocity);

    private void ApplyLinear(Vector3 force, ForceMode mode, Vector3? at)
    {
        if (Body is null || _isKinematic || !Vec.IsFinite(force)) return;
        float step = Time.FixedDeltaTime;
        JVector impulse = mode switch
        {
            ForceMode.Force => force * step,
            ForceMode.Impulse => force,
            ForceMode.Acceleration => force * (step * _mass),
            _ => force * _mass,
        };
        if (at is { } point) Body.ApplyImpulse(impulse, point, true);
        else Body.ApplyImpulse(impulse, true);
    }
}
