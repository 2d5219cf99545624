using System.Numerics;

namespace Skidvane.Traffic;

/// <summary>
/// Where one point lies as seen from another: a heading relative to a reference heading, an elevation, and the
/// horizontal and vertical distances. Headings follow the engine's yaw: 0 toward +Z, 90 toward +X.
/// </summary>
public sealed class Param2Point
{
    /// <summary>Heading of the second point from the first, minus the reference heading, in (−180, 180].</summary>
    public float angleXZ;

    /// <summary>Elevation of the second point in degrees: negative when it is higher.</summary>
    public float angleXY;

    public float distanceXZ;

    /// <summary>Height of the second point above the first.</summary>
    public float distanceY;

    /// <summary>Second point minus first point.</summary>
    public Vector3 vDiff = Vector3.Zero;

    public void calculParam(Vector3 p1, Vector3 p2, float initAngle)
    {
        vDiff = p2 - p1;
        distanceXZ = MathF.Sqrt(vDiff.X * vDiff.X + vDiff.Z * vDiff.Z);
        distanceY = vDiff.Y;
        if (distanceXZ == 0f)
        {
            // Straight above or below: no heading exists, so the reference heading is not applied either.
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
