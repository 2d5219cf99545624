using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The empty screen behind the HUD: a finger held on it drags the camera rig's look axes.</summary>
public sealed class CameraDragArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public MobileControlForCameraRig? Rig;

    public void OnPointerDown(PointerEventData eventData) => Rig?.DragAreaTouch(1f);
    public void OnPointerUp(PointerEventData eventData) => Rig?.DragAreaTouch(0f);

    protected override void OnDisable() => Rig?.DragAreaTouch(0f);
}
