using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidvane.Platform;

/// <summary>
/// A capsule around <see cref="Center"/>: <see cref="Height"/> is the whole length including both caps, along
/// the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = RequireNonNegative(value, nameof(Height)); GeometryChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "The capsule axis is 0 (X), 1 (Y) or 2 (Z).");
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        Vector3 s = AbsScale(scale);
        (float along, float across) = _direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        // The physics capsule lies along its Y axis; turn it onto the chosen axis.
        axis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        float radius = MathF.Max(_radius * across, 1e-3f);
        float straight = MathF.Max(_height * along - 2f * radius, 0f);
        return new CapsuleShape(radius, straight);
    }
}
