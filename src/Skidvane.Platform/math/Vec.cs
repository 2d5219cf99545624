/*
 * Supplies stateless direction constants and vector maths in which near-zero lengths get a defined
 * result instead of a division by zero.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Vector helpers in the world frame: +X east, +Y up, +Z north (forward).</summary>
public static class Vec
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 Normalized(Vector3 v)
    {
        float length = v.Length();
        // Vectors of length 1e-5 or less give zero, not a unit vector; Rotation.LookRotation tests
        // for that zero to return identity.
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle between two directions in degrees.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of parallel vectors just past 1, where Acos would return
        // NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle in degrees, positive when turning clockwise about <paramref name="axis"/> as the world's yaw does.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        // Forward to Right about Up gives +90, since Z cross X is +Y; exactly opposite vectors
        // have a zero cross product and stay at +180.
        return sign < 0f ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        float lengthSquared = planeNormal.LengthSquared();
        // Dividing by the squared length lets the normal be of any length; a near-zero normal
        // leaves v unchanged.
        return lengthSquared < 1e-12f ? v : v - planeNormal * (Vector3.Dot(v, planeNormal) / lengthSquared);
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > maxLength * maxLength ? v * (maxLength / MathF.Sqrt(lengthSquared)) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 delta = target - current;
        float distance = delta.Length();
        // Landing on the target exactly prevents overshoot: from 0 to 10 in steps of 3 gives 3, 6,
        // 9, 10.
        return distance <= maxDelta || distance < 1e-6f ? target : current + delta / distance * maxDelta;
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
