using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>A blob shadow plane that drops onto the ground below its object and tilts with the surface it lies on.</summary>
public sealed class Ombre : Component
{
    public const float RayLength = 20f;

    /// <summary>Distance from one unit above the object down to the ground, or the ray length without ground.</summary>
    public float distance = 10f;

    /// <summary>Height the plane keeps above the ground.</summary>
    public float Offset;

    /// <summary>Layers the ray looks for ground in, as a bit mask.</summary>
    public int layerMask = 5;

    public Transform? ombrePlane;
    public Vector3 newPosition;

    protected override void Start() => newPosition = Vector3.Zero;

    protected override void Update()
    {
        if (ombrePlane is null) return;
        bool hit = Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, out RaycastHit ground, RayLength, layerMask);
        distance = hit ? ground.Distance : RayLength;
        ombrePlane.LocalPosition = new Vector3(0f, (distance - Offset) * -0.95f, 0f);

        Vector3 normal = hit ? ground.Normal : Vector3.Zero;
        Vector3 up = Vector3.Lerp(ombrePlane.Up, normal, Mathf.Clamp01(15f * Time.DeltaTime));
        Quaternion tilt = up.LengthSquared() > 1e-8f ? Rotation.FromToRotation(Vector3.UnitY, up) : Quaternion.Identity;
        ombrePlane.Rotation = tilt * Rotation.AngleAxis(Transform.LocalEulerAngles.Y, Vector3.UnitY);
    }
}
