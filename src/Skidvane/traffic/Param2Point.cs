using System.Numerics;

namespace Skidvane.Traffic;

/// <summary>
/// One point seen from another: the horizontal distance, the bearing relative to a reference heading (degrees,
/// positive to the right, measured like the engine's yaw from +Z towards +X) and the elevation.
/// </summary>
public sealed class Param2Point
{
    /// <summary>Bearing of the second point relative to the reference heading, in (−180, 180].</summary>
    public float angleXZ;

    /// <summary>Elevation of the second point: negative when it is higher.</summary>
    public float angleXY;
    public float distanceXZ;

    /// <summary>Height difference, second minus first.</summary>
    public float distanceY;
    public Vector3 vDiff = Vector3.Zero;

    public void calculParam(Vector3 p1, Vector3 p2, float initAngle)
    {
        vDiff = p2 - p1;
        distanceXZ = MathF.Sqrt(vDiff.X * vDiff.X + vDiff.Z * vDiff.Z);
        distanceY = vDiff.Y;
        if (distanceXZ == 0f)
        {
            angleXZ = 0f;
            angleXY = 0f;
            return;
        }

        float a;
        if (vDiff.X != 0f) a = MathF.Acos(Math.Clamp(vDiff.Z / distanceXZ, -1f, 1f)) * (180f / MathF.PI);
        else a = vDiff.Z <= 0f ? 180f : 0f;
        if (vDiff.X < 0f) a = 360f - a;

        a -= initAngle;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        angleXZ = a;
        angleXY = -MathF.Atan(distanceY / distanceXZ) * (180f / MathF.PI);
    }
}
