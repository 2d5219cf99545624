using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The driving control an on-screen button holds down.</summary>
public enum MobileDriveControl { Gas, Brake, Handbrake, SteerLeft, SteerRight }

/// <summary>An on-screen pedal or steering button: held while the finger (or the mouse button) is down on it.</summary>
public sealed class MobileDriveButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public MobileDriveControl Control;

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Hold(true);
    public void OnPointerUp(PointerEventData eventData) => Hold(false);

    protected override void OnDisable() => Hold(false);

    private void Hold(bool held)
    {
        IsHeld = held;
        if (GameUiController.instance?.PlayerVehicle?.Mobile is not { } mobile) return;
        switch (Control)
        {
            case MobileDriveControl.Gas: mobile.GasPressed = held; break;
            case MobileDriveControl.Brake: mobile.BrakePressed = held; break;
            case MobileDriveControl.Handbrake: mobile.HandbrakePressed = held; break;
            case MobileDriveControl.SteerLeft: mobile.SteerLeftPressed = held; break;
            case MobileDriveControl.SteerRight: mobile.SteerRightPressed = held; break;
        }
    }
}
