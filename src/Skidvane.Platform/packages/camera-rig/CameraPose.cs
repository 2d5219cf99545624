using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Where a camera is, where it looks and how wide: what a virtual camera hands to the brain.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>Blends two poses; the field of view and position linearly, the rotation spherically.</summary>
    public static CameraPose Lerp(CameraPose from, CameraPose to, float t)
    {
        t = Mathf.Clamp01(t);
        return new CameraPose(
            Vector3.Lerp(from.Position, to.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(from.Rotation, to.Rotation, t)),
            Mathf.LerpUnclamped(from.FieldOfView, to.FieldOfView, t));
    }
}
