using System.Numerics;

namespace Skidvane.Platform;

/// <summary>A height and distance of the free-look camera's orbit around its target.</summary>
public readonly record struct Orbit(float Height, float Radius);

/// <summary>
/// An orbit camera around its target. The horizontal look axis turns the camera around the target relative to
/// the target's heading (0 is straight behind); the vertical axis slides between the bottom, middle and top
/// orbits. With recentring on, the camera swings back behind the target once the look input has been idle for
/// <see cref="RecenterWaitSeconds"/>.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    private float _idleSeconds;
    private Vector3 _offset;

    public CameraAxis XAxis { get; } = new("Mouse X", maxSpeed: 300f, min: -180f, max: 180f, wrap: true, value: 0f);
    public CameraAxis YAxis { get; } = new("Mouse Y", maxSpeed: 2f, min: 0f, max: 1f, wrap: false, value: 0.5f);

    public Orbit TopOrbit { get; set; } = new(4.5f, 1.75f);
    public Orbit MiddleOrbit { get; set; } = new(2.5f, 3f);
    public Orbit BottomOrbit { get; set; } = new(0.4f, 1.3f);

    /// <summary>Whether the camera recentres behind the target's heading when the look input is idle.</summary>
    public bool RecenterToTargetHeading { get; set; } = true;
    public float RecenterWaitSeconds { get; set; } = 1f;

    /// <summary>Seconds to close 99 % of the way back behind the target.</summary>
    public float RecenterSeconds { get; set; } = 2f;

    /// <summary>Seconds to close 99 % of the gap to the orbit position; the target's own motion is not damped.</summary>
    public float OrbitDamping { get; set; } = 0.3f;

    public Vector3 LookAtOffset { get; set; } = new(0f, 1f, 0f);

    protected override (Vector3 Position, Quaternion Rotation) Solve(float deltaTime, bool snap)
    {
        bool moved = XAxis.Update(deltaTime) | YAxis.Update(deltaTime);
        _idleSeconds = moved ? 0f : _idleSeconds + deltaTime;
        if (RecenterToTargetHeading && _idleSeconds >= RecenterWaitSeconds)
            XAxis.Value = Damping.DampAngle(XAxis.Value, 0f, RecenterSeconds, deltaTime);

        if (Follow is null) return (Transform.Position, Transform.Rotation);

        float targetHeading = HeadingOf(Follow);
        Orbit orbit = OrbitAt(YAxis.Value);
        Vector3 goal = new(0f, orbit.Height, -orbit.Radius);
        _offset = snap ? goal : Vector3.Lerp(_offset, goal, Damping.Fraction(OrbitDamping, deltaTime));
        Vector3 position = Follow.Position + Rotation.Rotate(Rotation.Euler(0f, targetHeading + XAxis.Value, 0f), _offset);
        return (position, AimFrom(position, LookAtOffset, Transform.Rotation));
    }

    /// <summary>The orbit at a vertical axis value: bottom at 0, middle at 0.5, top at 1, linear between.</summary>
    public Orbit OrbitAt(float y)
    {
        y = Mathf.Clamp01(y);
        (Orbit a, Orbit b, float t) = y < 0.5f ? (BottomOrbit, MiddleOrbit, y * 2f) : (MiddleOrbit, TopOrbit, (y - 0.5f) * 2f);
        return new Orbit(Mathf.LerpUnclamped(a.Height, b.Height, t), Mathf.LerpUnclamped(a.Radius, b.Radius, t));
    }
}
