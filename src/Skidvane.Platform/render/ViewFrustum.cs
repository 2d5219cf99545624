using System.Numerics;

namespace Skidvane.Platform;

/// <summary>A camera's view volume as six inward-facing planes, for skipping what cannot be seen.</summary>
public readonly struct ViewFrustum
{
    // Six planes held inline, so that a frustum a frame allocates nothing.
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    private ViewFrustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far) =>
        (_left, _right, _bottom, _top, _near, _far) = (left, right, bottom, top, near, far);

    public static ViewFrustum FromCamera(Camera camera)
    {
        Transform t = camera.Transform;
        Vector3 position = t.Position, forward = t.Forward, right = t.Right, up = t.Up;
        float halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float halfWidth = halfHeight * camera.Aspect;
        // Inward normals of the four side planes, all through the camera's position.
        Vector3 leftNormal = Vector3.Normalize(right + forward * halfWidth);
        Vector3 rightNormal = Vector3.Normalize(-right + forward * halfWidth);
        Vector3 bottomNormal = Vector3.Normalize(up + forward * halfHeight);
        Vector3 topNormal = Vector3.Normalize(-up + forward * halfHeight);
        return new ViewFrustum(
            Through(leftNormal, position),
            Through(rightNormal, position),
            Through(bottomNormal, position),
            Through(topNormal, position),
            Through(forward, position + forward * camera.NearClipPlane),
            Through(-forward, position + forward * camera.FarClipPlane));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box)
    {
        if (box.IsEmpty) return false;
        Vector3 centre = box.Center, extents = box.Extents;
        return Inside(_left, centre, extents) && Inside(_right, centre, extents) && Inside(_bottom, centre, extents)
               && Inside(_top, centre, extents) && Inside(_near, centre, extents) && Inside(_far, centre, extents);
    }

    private static bool Inside(in Plane plane, Vector3 centre, Vector3 extents)
    {
        Vector3 n = plane.Normal;
        float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
        return Vector3.Dot(n, centre) + plane.D >= -reach;
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));
}
