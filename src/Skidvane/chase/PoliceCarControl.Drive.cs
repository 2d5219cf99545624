using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Chase;

// How the police car moves: not driven like the other cars but pushed towards its follow point with a torque far
// beyond any grip, its grip scaled with the distance, so that it hangs on the player like a spring.
public sealed partial class PoliceCarControl
{
    public const float FrontTorquePerSecond = 1e12f;
    public const float RearTorquePerSecond = 1e5f;

    /// <summary>The follow point is this far ahead of the player car.</summary>
    public const float FollowAhead = 4f;

    /// <summary>Farther than this from its follow point, the police car is put back behind the player.</summary>
    public const float CatchUpDistance = 40f;

    /// <summary>How far behind the player a police car that fell behind reappears.</summary>
    public const float CatchUpBehind = 8f;

    public const float MaxPitch = 30f;
    public const float MaxRoll = 20f;
    public const float MaxWheelYaw = 60f;

    // Spin of the front wheel models about their axle, kept across steps so that the wheels visibly roll.
    private float _wheelSpin;

    private void Drive(float dt)
    {
        if (Target is null || FollowObj is null || FollowPoint is null) return;
        FollowObj.SetPositionAndRotation(Target.Position, Target.Rotation);
        FollowPoint.LocalPosition = new Vector3(SideOffset, 0f, FollowAhead);
        Vector3 aim = FollowPoint.Position;

        float steer = 0f;
        if (LookAtObject is not null)
        {
            LookAtObject.LookAt(aim with { Y = LookAtObject.Position.Y });
            steer = LookAtObject.LocalEulerAngles.Y;
        }

        ForwardFriction.Stiffness = GripStiffness();
        // The steered front wheels push towards the point whichever way it lies, turned right round when it is
        // behind. The rear wheels, which cannot steer, push forwards or backwards with it: pushing forwards
        // against a point behind, they would hold a car that has overshot its point still, on equal grip.
        float rearTorque = (MathF.Abs(Mathf.DeltaAngle(0f, steer)) <= 90f ? RearTorquePerSecond : -RearTorquePerSecond) * dt;
        for (int i = 0; i < Wheels.Length; i++)
        {
            WheelCollider wheel = Wheels[i];
            bool front = i < 2;
            wheel.MotorTorque = front ? FrontTorquePerSecond * dt : rearTorque;
            wheel.ForwardFriction = ForwardFriction;
            if (front) wheel.SteerAngle = steer;
        }

        AnimateWheels(aim, dt);
        CatchUp();
        RightIfUpset();
    }

    /// <summary>
    /// The grip grows with the distance to the follow point and the player's speed. In a pursuit that can be
    /// escaped, from the first time the meter passes 400 the police grip less hard for the rest of it.
    /// </summary>
    private float GripStiffness()
    {
        if (CanEscape && TargetHealth > EscapeTrashold)
        {
            EscapeTrashold = 0f;
            return DistanceToPlayer * (PlayerSpeed / 300f + 0.2f);
        }
        return DistanceToPlayer * (PlayerSpeed / 80f + 0.2f);
    }

    /// <summary>The front models turn towards the follow point (within ±60°) and roll; the rear ones only roll.</summary>
    private void AnimateWheels(Vector3 aim, float dt)
    {
        if (WheelTransform.Length == 0 || Wheels.Length == 0) return;
        Transform front = WheelTransform[0];
        front.LookAt(aim with { Y = front.Position.Y });
        Vector3 local = front.LocalEulerAngles;
        float yaw = Mathf.Clamp(Mathf.DeltaAngle(0f, local.Y), -MaxWheelYaw, MaxWheelYaw);
        _wheelSpin = Rotation.Wrap360(_wheelSpin + Wheels[0].Rpm / 60f * 360f * dt);
        front.LocalEulerAngles = new Vector3(_wheelSpin, yaw, 0f);
        if (WheelTransform.Length > 1) WheelTransform[1].LocalEulerAngles = front.LocalEulerAngles;
        for (int i = 2; i < WheelTransform.Length; i++) WheelTransform[i].LocalEulerAngles = new Vector3(_wheelSpin, 0f, 0f);
    }

    /// <summary>A police car left far behind (or stuck) reappears 8 units behind the player, facing the same way.</summary>
    private void CatchUp()
    {
        if (DistanceToPlayer <= CatchUpDistance || Target is null) return;
        if (RB is not null) RB.IsKinematic = true;
        Transform.SetPositionAndRotation(Target.Position - Target.Forward * CatchUpBehind, Target.Rotation);
        if (RB is not null) RB.IsKinematic = false;
    }

    /// <summary>A car tipped too far forward or over on its side is set level again.</summary>
    private void RightIfUpset()
    {
        Vector3 euler = Transform.EulerAngles;
        if (euler.X > MaxPitch && euler.X < 360f - MaxPitch) Transform.EulerAngles = euler with { X = 0f };
        euler = Transform.EulerAngles;
        if (euler.Z > MaxRoll && euler.Z < 360f - MaxRoll) Transform.EulerAngles = euler with { Z = 0f };
    }
}
