using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Faces the same way as the camera, with the camera's up.</summary>
public sealed class BillboardLook : Component
{
    protected override void Update()
    {
        if (Camera.Main?.Transform is not { } camera) return;
        Quaternion view = camera.Rotation;
        Transform.LookAt(Transform.Position + Vector3.Transform(Vector3.UnitZ, view), Vector3.Transform(Vector3.UnitY, view));
    }
}
