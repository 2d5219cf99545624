using System.Numerics;

namespace Skidvane.Platform;

/// <summary>A camera's view volume as six inward-facing planes, for skipping what cannot be seen.</summary>
public readonly struct ViewFrustum
{
    private readonly Plane[] _planes;

    private ViewFrustum(Plane[] planes) => _planes = planes;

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
        [
            Through(leftNormal, position),
            Through(rightNormal, position),
            Through(bottomNormal, position),
            Through(topNormal, position),
            Through(forward, position + forward * camera.NearClipPlane),
            Through(-forward, position + forward * camera.FarClipPlane),
        ]);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Bounds box)
    {
        if (box.IsEmpty) return false;
        Vector3 centre = box.Center, extents = box.Extents;
        foreach (Plane plane in _planes)
        {
            Vector3 n = plane.Normal;
            float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (Vector3.Dot(n, centre) + plane.D < -reach) return false;
        }
        return true;
    }

    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));
}
