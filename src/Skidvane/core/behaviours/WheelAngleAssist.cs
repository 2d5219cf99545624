/*
 * Aims the wheel at its target afresh each frame, then replaces only the local yaw, keeping the
 * aim's pitch and roll.
 */
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Turns a wheel toward a target within 30 degrees either way of straight.</summary>
public sealed class WheelAngleAssist : Component
{
    public const float MaxAngle = 30f;

    public Transform? LookTarget;
    public float ClampedAngle;

    protected override void Start()
    {
        if (LookTarget is null) Enabled = false;
    }

    protected override void Update()
    {
        if (LookTarget is null) return;
        Transform.LookAt(LookTarget.Position);
        System.Numerics.Vector3 local = Transform.LocalEulerAngles;
        // Yaw counts from 180 degrees: 200 gives 20, while 225 gives 45, cut to 30.
        ClampedAngle = Math.Clamp(local.Y - 180f, -MaxAngle, MaxAngle);
        Transform.LocalEulerAngles = local with { Y = ClampedAngle };
    }
}
