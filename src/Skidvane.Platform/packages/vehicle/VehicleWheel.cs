using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// One wheel of a <see cref="VehicleController"/>: the <see cref="WheelCollider"/> on the same object that
/// simulates it, the model that shows it, its place on the car (front, steered, driven) and its camber. The
/// controller talks to the physics only through this class.
/// </summary>
public sealed class VehicleWheel : Component
{
    private float _spinDegrees;
    private float _forwardStiffness = 2f, _sidewaysStiffness = 2f;

    public WheelCollider? Collider { get; private set; }

    /// <summary>The wheel's visible model; <see cref="WheelAlign"/> puts it where the wheel is.</summary>
    public Transform? WheelModel { get; set; }

    public bool IsFront { get; set; }
    public bool IsSteered { get; set; }
    public bool IsDriven { get; set; }

    /// <summary>Tilt of the wheel's top toward the car's centre, in degrees.</summary>
#pragma warning disable IDE1006 // the garage code names it so
    public float camber { get; set; }
#pragma warning restore IDE1006

    /// <summary>
    /// The tyre's grip against slip on a ground of stiffness 1; the ground's entry multiplies the values, and the
    /// road's stiffness of 2 gives the tyre's full grip of about 1.1 g.
    /// </summary>
    public WheelFrictionCurve ForwardCurve { get; set; } = new(extremumSlip: 0.12f, extremumValue: 0.56f, asymptoteSlip: 0.6f, asymptoteValue: 0.42f, stiffness: 1f);

    public WheelFrictionCurve SidewaysCurve { get; set; } = new(extremumSlip: 0.16f, extremumValue: 0.55f, asymptoteSlip: 0.6f, asymptoteValue: 0.45f, stiffness: 1f);

    public bool IsLeft => Transform.Parent is { } car
        ? car.InverseTransformPoint(Transform.Position).X < 0f
        : Transform.LocalPosition.X < 0f;

    public float SteerAngle
    {
        get => Collider?.SteerAngle ?? 0f;
        set { if (Collider is not null) Collider.SteerAngle = value; }
    }

    public float MotorTorque
    {
        get => Collider?.MotorTorque ?? 0f;
        set { if (Collider is not null) Collider.MotorTorque = value; }
    }

    public float BrakeTorque
    {
        get => Collider?.BrakeTorque ?? 0f;
        set { if (Collider is not null) Collider.BrakeTorque = value; }
    }

    public bool IsGrounded => Collider?.IsGrounded ?? false;
    public float Rpm => Collider?.Rpm ?? 0f;
    public float Radius => Collider?.Radius ?? 0.34f;

    public float ForwardSlip => Collider is not null && Collider.GetGroundHit(out WheelHit hit) ? hit.ForwardSlip : 0f;
    public float SidewaysSlip => Collider is not null && Collider.GetGroundHit(out WheelHit hit) ? hit.SidewaysSlip : 0f;

    /// <summary>Weight the wheel carries now, in newtons.</summary>
    public float Load => Collider is not null && Collider.GetGroundHit(out WheelHit hit) ? MathF.Max(hit.Force, 0f) : 0f;

    /// <summary>The ground-friction entry under the wheel: the hit ground's <see cref="GroundSurface"/>, else the road.</summary>
    public int GroundFrictionIndex =>
        Collider is not null && Collider.GetGroundHit(out WheelHit hit) && hit.Collider?.GetComponent<GroundSurface>() is { } surface
            ? surface.FrictionIndex
            : 0;

    /// <summary>The slip at which the tyre pulls hardest; traction control keeps the spin near it.</summary>
    public float ForwardExtremumSlip => ForwardCurve.ExtremumSlip;

    /// <summary>The brake or drive torque the tyre can pass to the ground now, in N·m.</summary>
    public float GripTorqueLimit => Load * ForwardCurve.ExtremumValue * _forwardStiffness * Radius;

    /// <summary>The sideways grip now, as a share of the wheel's load.</summary>
    public float SidewaysGrip => SidewaysCurve.ExtremumValue * _sidewaysStiffness;

    protected internal override void Awake()
    {
        Collider = GetComponent<WheelCollider>();
        if (Collider is null) Log.Error($"Vehicle wheel '{Name}' has no wheel collider.");
        else SetGrip(_forwardStiffness, _sidewaysStiffness);
    }

    /// <summary>Sets the tyre's grip for the ground under it: the curves' values times these stiffnesses.</summary>
    public void SetGrip(float forwardStiffness, float sidewaysStiffness)
    {
        _forwardStiffness = forwardStiffness;
        _sidewaysStiffness = sidewaysStiffness;
        if (Collider is null) return;
        Collider.ForwardFriction = ForwardCurve with { Stiffness = ForwardCurve.Stiffness * forwardStiffness };
        Collider.SidewaysFriction = SidewaysCurve with { Stiffness = SidewaysCurve.Stiffness * sidewaysStiffness };
    }

    /// <summary>Lets go of the wheel: no drive, no brake.</summary>
    public void Release()
    {
        MotorTorque = 0f;
        BrakeTorque = 0f;
    }

    /// <summary>
    /// Puts the model where the wheel is: at the suspension's position, turned by the steering, tilted by the
    /// camber and rolled by the wheel's spin.
    /// </summary>
    public void WheelAlign()
    {
        if (WheelModel is null || Collider is null) return;
        Collider.GetWorldPose(out Vector3 position, out _);
        if (GameEngine.HasCurrent && !Time.TimeScale.Equals(0f))
            _spinDegrees = Rotation.Wrap360(_spinDegrees + Rpm * 6f * Time.DeltaTime);

        Quaternion car = Transform.Parent?.Rotation ?? Transform.Rotation;
        float tilt = IsLeft ? -camber : camber;
        Quaternion steer = Rotation.Euler(0f, SteerAngle, 0f);
        Quaternion camberTilt = Rotation.Euler(0f, 0f, tilt);
        Quaternion spin = Rotation.Euler(_spinDegrees, 0f, 0f);
        WheelModel.Position = position;
        WheelModel.Rotation = Quaternion.Normalize(car * steer * camberTilt * spin);
    }
}
