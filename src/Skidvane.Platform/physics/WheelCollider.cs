using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A ray-cast wheel on a rigid body above it. The suspension hangs from <see cref="Center"/> (the wheel centre at
/// full compression, in this object's frame) down along this object's −up by up to <see cref="SuspensionDistance"/>.
/// Motor and brake torques spin the wheel; the tyre turns slip into forces through the friction curves, scaled
/// by the load and combined within a friction ellipse. Any torque, however large, saturates at the grip limit
/// and at <see cref="MaxRpm"/>; brakes stop the wheel but never turn it backwards.
/// </summary>
public sealed class WheelCollider : Component
{
    private float _radius = 0.35f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 20f;
    private float _maxRpm = 2500f;

    internal PhysicsSystem? System;
    internal readonly WheelState Wheel = new();

    public Vector3 Center { get; set; }

    public float Radius
    {
        get => _radius;
        set => _radius = Positive(value, nameof(Radius));
    }

    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(SuspensionDistance), value, "The suspension travel must be zero or more.");
    }

    /// <summary>Mass of the wheel in kg; with the radius it sets how fast torque spins the wheel.</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = Positive(value, nameof(Mass));
    }

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque in N·m; negative drives backwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque in N·m; its sign is ignored.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering in degrees about the object's up axis; positive turns right. 350 is the same as −10.</summary>
    public float SteerAngle { get; set; }

    /// <summary>The highest spin either way; under full torque the car's top speed is this spin times the radius.</summary>
    public float MaxRpm
    {
        get => _maxRpm;
        set => _maxRpm = Positive(value, nameof(MaxRpm));
    }

    /// <summary>Wheel spin in revolutions per minute, positive rolling forward.</summary>
    public float Rpm => Wheel.Spin * 60f / (2f * MathF.PI);

    public bool IsGrounded => Wheel.Grounded;

    /// <summary>The share of the body's mass this wheel carries at rest, from the wheel layout around the centre of mass.</summary>
    public float SprungMass => Wheel.SprungMass;

    public Rigidbody? AttachedRigidbody => Wheel.Body;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Wheel.Hit;
        return Wheel.Grounded;
    }

    /// <summary>Where the wheel model goes: the wheel centre on its suspension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Transform;
        Quaternion frame = t.Rotation;
        Vector3 up = Vector3.Transform(Vector3.UnitY, frame);
        position = t.Position + Vector3.Transform(Center, frame) - up * Wheel.Extension(this);
        Quaternion steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, NormalizedSteer * Mathf.Deg2Rad);
        Quaternion spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Wheel.SpinAngle);
        rotation = Quaternion.Normalize(frame * steer * spin);
    }

    internal float NormalizedSteer => float.IsFinite(SteerAngle) ? Mathf.DeltaAngle(0f, SteerAngle) : 0f;

    /// <summary>Stops the wheel (the body was switched between kinematic and dynamic).</summary>
    internal void ResetMotion() => Wheel.Spin = 0f;

    protected internal override void OnEnable() => GameObject.Engine.Services.Find<PhysicsSystem>()?.Wheels.Add(this);

    protected internal override void OnDisable() => System?.Wheels.Remove(this);

    private static float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number.");
}
