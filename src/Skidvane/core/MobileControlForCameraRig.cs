using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Turns finger drags into the camera rig's look axes and hands the free-look camera back its automatic recentring
/// two seconds after the last touch. Without a touch the platform's own mouse axes answer, so a mouse still looks
/// around.
/// </summary>
public sealed class MobileControlForCameraRig : Component, IInputAxisProvider
{
    public const float RecenterAfterSeconds = 2f;

    public float TouchSensitivity_x = 10f;
    public float TouchSensitivity_y = 10f;

    /// <summary>Set by the scene's drag area; multiplies the touch look input, so 0 turns it off.</summary>
    public float DragAreaContactValue;

    /// <summary>The rig's free-look camera.</summary>
    public FreeLookCamera? Cfl;

    /// <summary>Seconds since the last touch, up to the recentring delay.</summary>
    public float Timer;

    protected override void Start() => CameraRigInput.Provider = this;

    public void DragAreaTouch(float Value) => DragAreaContactValue = Value;

    public float GetAxisValue(string axisName)
    {
        switch (axisName)
        {
            case InputSystem.MouseX:
                return TouchCount() > 0 ? Input.GetTouch(0).DeltaPosition.X / TouchSensitivity_x * DragAreaContactValue : CameraRigInput.PlatformAxis(axisName);
            case InputSystem.MouseY:
                // Window pixels grow downward; a finger moving up looks up, as on a touch screen.
                return TouchCount() > 0 ? -Input.GetTouch(0).DeltaPosition.Y / TouchSensitivity_y * DragAreaContactValue : CameraRigInput.PlatformAxis(axisName);
            default:
                Log.Error("Input <" + axisName + "> not recognyzed.");
                return 0f;
        }
    }

    protected override void Update()
    {
        if (TouchCount() > 0)
        {
            SetRecentering(false);
            Timer = 0f;
            return;
        }
        if (Timer < RecenterAfterSeconds) Timer += Time.DeltaTime;
        if (Timer >= RecenterAfterSeconds) SetRecentering(true);
    }

    protected override void OnDisable() => SetRecentering(true);

    protected override void OnDestroy()
    {
        if (CameraRigInput.Provider == this) CameraRigInput.Provider = null;
    }

    private void SetRecentering(bool on)
    {
        if (Cfl is not null) Cfl.RecenterToTargetHeading = on;
    }

    private static int TouchCount() => GameEngine.Current.Services.Find<InputSystem>() is null ? 0 : Input.TouchCount;
}
