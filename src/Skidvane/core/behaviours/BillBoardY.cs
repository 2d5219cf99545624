using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Core;

/// <summary>
/// Turns about the vertical axis only, by where it stands as seen from the main camera: its yaw is the negated
/// heading of itself from the camera (relative to the camera's own heading), less <see cref="OffsetY"/>. Pitch and
/// roll stay as they are.
/// </summary>
public sealed class BillBoardY : Component
{
    /// <summary>Degrees taken off the yaw, for a model that is not built facing its forward axis.</summary>
    public float OffsetY;

    private readonly Param2Point _toSelf = new();

    protected override void Update()
    {
        if (Camera.Main?.Transform is not { } camera) return;
        _toSelf.calculParam(camera.Position, Transform.Position, camera.EulerAngles.Y);
        Transform.EulerAngles = Transform.EulerAngles with { Y = -_toSelf.angleXZ - OffsetY };
    }
}
