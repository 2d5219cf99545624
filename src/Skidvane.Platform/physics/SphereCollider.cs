/*
 * Holds a sphere's centre and radius, calls GeometryChanged after either is set, and builds the
 * Jitter2 shape on request.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidvane.Platform;

/// <summary>A sphere around <see cref="Center"/>; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = RequirePositive(value, nameof(Radius)); GeometryChanged(); }
    }

    /// <summary>
    /// Not part of the primitive: TriggerVolume multiplies it by the scale and passes it on
    /// separately.
    /// </summary>
    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        Vector3 s = AbsScale(scale);
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps a zero scale from giving radius
        // zero.
        return new SphereShape(MathF.Max(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f));
    }
}
