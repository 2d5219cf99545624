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

    /// <summary>
    /// Radius of the sphere swept from the aim point out to the camera: whatever solid on <see cref="CollisionLayers"/>
    /// it meets pulls the camera in front of it, so the view never starts inside a wall or a car. Zero sees through.
    /// </summary>
    public float CollisionRadius { get; set; }

    public int CollisionLayers { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The nearest to its aim point that the camera is pulled in, in metres.</summary>
    public float MinCollisionDistance { get; set; } = 1.2f;

    protected override (Vector3 Position, Quaternion Rotation) Solve(float deltaTime, bool snap)
    {
        Vector3 position = Transform.Position;
        if (Follow is not null)
            position = Transposer.Track(position, Follow.Position, HeadingOf(Follow), deltaTime, snap);
        position = KeepClear(position);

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

    /// <summary>
    /// The camera pulled in along the line from its aim point when something stands in the way. The transposer
    /// reads the camera's last place, so once the way is clear the camera eases back out with its own damping.
    /// </summary>
    private Vector3 KeepClear(Vector3 position)
    {
        if (CollisionRadius <= 0f || (LookAt ?? Follow) is not { } target || GameEngine.Current.Services.Find<PhysicsSystem>() is null) return position;
        Vector3 origin = target.Position + LookAtOffset;
        Vector3 outward = position - origin;
        float distance = outward.Length();
        if (distance <= MinCollisionDistance) return position;
        Vector3 direction = outward / distance;
        if (!Physics.SphereCast(origin, CollisionRadius, direction, out RaycastHit hit, distance, CollisionLayers)) return position;
        return origin + direction * Mathf.Clamp(hit.Distance, MinCollisionDistance, distance);
    }
}
