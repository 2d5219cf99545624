/*
 * Keeps a box's centre and size; a change to either queues the collider, if registered, for
 * rebuilding at the registry's next flush.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidvane.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's frame and scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Zero passes, since CreatePrimitive thickens flat sides; a rejected value leaves the
            // old size in place.
            if (!Vec.IsFinite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(Size), value, "A box size must be finite and not negative.");
            _size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Unscaled: the registry multiplies it by the object's scale when binding a static collider.
    /// </summary>
    internal override Vector3 LocalCenter => _center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axis)
    {
        axis = Quaternion.Identity;
        // No side falls below 0.001, even when flat or mirrored: size (2, 0, 1) at scale (1, 1,
        // -3) gives (2, 0.001, 3).
        return new BoxShape(Vector3.Max(_size * AbsScale(scale), new Vector3(1e-3f)));
    }
}
