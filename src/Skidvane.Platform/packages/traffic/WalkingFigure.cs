using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Shows an <see cref="Animator"/>'s locomotion on a figure of primitives: "Speed" sets the pace and the swing of
/// legs and arms and moves the figure forward, "AngularSpeed" turns it, "Direction" turns the head and leans the
/// body into the turn. The figure keeps its feet on the ground found below it.
/// </summary>
public sealed class WalkingFigure : Component
{
    /// <summary>Ground speed in m/s at "Speed" 1; faster paces run, up to <see cref="RunSpeed"/>.</summary>
    public float WalkSpeed = 1.4f;
    public float RunSpeed = 3.2f;
    public float RunAtSpeed = 5.5f;

    public Transform? LeftLeg, RightLeg, LeftArm, RightArm, Torso, Head;

    /// <summary>What counts as ground under the feet.</summary>
    public int GroundMask = Physics.DefaultRaycastLayers;

    private Animator? _animator;
    private Rigidbody? _body;
    private float _phase;

    protected internal override void Start()
    {
        _animator = GetComponent<Animator>();
        _body = GetComponent<Rigidbody>();
    }

    /// <summary>Ground speed for a "Speed" value: walking up to 1, then blending into a run.</summary>
    public float GroundSpeed(float speedParameter)
    {
        float s = MathF.Max(0f, speedParameter);
        if (s <= 1f) return WalkSpeed * s;
        return Mathf.Lerp(WalkSpeed, RunSpeed, (s - 1f) / (RunAtSpeed - 1f));
    }

    protected internal override void Update()
    {
        if (_animator is null) return;
        float dt = Time.DeltaTime * _animator.speed;
        float pace = _animator.GetFloat(LocomotionDriver.SpeedParameter);
        float turn = _animator.GetFloat(LocomotionDriver.AngularSpeedParameter) * Mathf.Rad2Deg;
        float direction = _animator.GetFloat(LocomotionDriver.DirectionParameter);

        float yaw = Transform.EulerAngles.Y + turn * dt;
        Quaternion rotation = Rotation.Euler(0f, yaw, 0f);
        Vector3 position = Transform.Position + Rotation.Rotate(rotation, Vec.Forward) * (GroundSpeed(pace) * dt);
        position.Y = GroundHeight(position);
        if (_body is { IsKinematic: true })
        {
            _body.MovePosition(position);
            _body.MoveRotation(rotation);
        }
        Transform.SetPositionAndRotation(position, rotation);
        Pose(pace, direction, dt);
    }

    private void Pose(float pace, float direction, float dt)
    {
        float moving = Math.Clamp(pace, 0f, 1.5f);
        // Strides per second grow with the pace; the swing grows to a run's.
        _phase = (_phase + dt * (1.6f + 0.5f * MathF.Min(pace, RunAtSpeed)) * MathF.PI * 2f) % (MathF.PI * 2f);
        float swing = MathF.Sin(_phase) * (25f + 10f * moving) * MathF.Min(1f, moving * 2f);
        if (LeftLeg is not null) LeftLeg.LocalRotation = Rotation.Euler(swing, 0f, 0f);
        if (RightLeg is not null) RightLeg.LocalRotation = Rotation.Euler(-swing, 0f, 0f);
        if (LeftArm is not null) LeftArm.LocalRotation = Rotation.Euler(-swing * 0.8f, 0f, 0f);
        if (RightArm is not null) RightArm.LocalRotation = Rotation.Euler(swing * 0.8f, 0f, 0f);
        float lean = Math.Clamp(-direction * 0.3f, -12f, 12f);
        if (Torso is not null) Torso.LocalRotation = Rotation.Euler(4f * MathF.Min(pace, 2f), 0f, lean);
        if (Head is not null) Head.LocalRotation = Rotation.Euler(0f, Math.Clamp(direction * 0.5f, -35f, 35f), 0f);
    }

    private float GroundHeight(Vector3 at)
    {
        var origin = at + Vec.Up * 1.2f;
        return Physics.Raycast(origin, Vec.Down, out RaycastHit hit, 3f, GroundMask, QueryTriggerInteraction.Ignore) ? hit.Point.Y : at.Y;
    }
}
