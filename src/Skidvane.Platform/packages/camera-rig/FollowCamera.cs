using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A chase camera: keeps the <see cref="Transposer"/>'s follow offset behind its <see cref="VirtualCamera.Follow"/>
/// target and aims at the look-at target raised by <see cref="LookAtOffset"/>.
/// </summary>
public sealed class FollowCamera : VirtualCamera
{
    private float _aimYaw, _aimPitch;

    public FollowTransposer Transposer { get; } = new();

    /// <summary>Point above the look-at target's origin that the camera aims at, in world axes.</summary>
    public Vector3 LookAtOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>Seconds to close 99 % of a change of aim; zero aims exactly.</summary>
    public float AimDamping { get; set; }

    protected override (Vector3 Position, Quaternion Rotation) Solve(float deltaTime, bool snap)
    {
        Vector3 position = Transform.Position;
        if (Follow is not null)
            position = Transposer.Track(position, Follow.Position, HeadingOf(Follow), deltaTime, snap);

        Quaternion aim = AimFrom(position, LookAtOffset, Transform.Rotation * Quaternion.Inverse(Rotation.Euler(0f, 0f, Roll)));
        Vector3 euler = Rotation.ToEuler(aim);
        if (snap || AimDamping <= 0f)
        {
            _aimPitch = euler.X;
            _aimYaw = euler.Y;
        }
        else
        {
            _aimPitch = Damping.DampAngle(_aimPitch, euler.X, AimDamping, deltaTime);
            _aimYaw = Damping.DampAngle(_aimYaw, euler.Y, AimDamping, deltaTime);
        }
        return (position, Rotation.Euler(_aimPitch, _aimYaw, 0f));
    }
}
