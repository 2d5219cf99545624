namespace Skidvane.Platform;

/// <summary>
/// The driving controls of the engine's <see cref="DriveControls"/>: by default W/S/A/D or the arrows, Space for the
/// handbrake; on a gamepad the right trigger for the throttle, the left trigger to brake and reverse, the left stick
/// to steer (shaped by the input system's dead zone and curve, then the steering sensitivity) and A or X for the
/// handbrake. An engine without an input system reads nothing.
/// </summary>
public static class DriverDeviceReader
{
    public static DriverDevices Read()
    {
        GameEngine engine = GameEngine.Current;
        if (engine.Services.Find<InputSystem>() is null) return default;
        DriveControls controls = DriveControls.Of(engine);
        bool pad = Input.GamepadConnected;
        return new DriverDevices(
            ThrottleKey: controls[DriveAction.Throttle].Held(false),
            BrakeKey: controls[DriveAction.Brake].Held(false),
            LeftKey: controls[DriveAction.SteerLeft].Held(false),
            RightKey: controls[DriveAction.SteerRight].Held(false),
            HandbrakeKey: controls[DriveAction.Handbrake].Held(false),
            GamepadSteer: pad ? PadSteer(controls) : 0f,
            GamepadThrottle: pad ? MathF.Max(Input.GetGamepadAxis(GamepadAxis.RightTrigger), PadHeld(controls, DriveAction.Throttle)) : 0f,
            GamepadBrake: pad ? MathF.Max(Input.GetGamepadAxis(GamepadAxis.LeftTrigger), PadHeld(controls, DriveAction.Brake)) : 0f,
            GamepadHandbrake: pad && PadOnly(controls[DriveAction.Handbrake]).Held(true));
    }

    /// <summary>The stick times the sensitivity; a steering button held turns fully.</summary>
    private static float PadSteer(DriveControls controls)
    {
        float buttons = PadHeld(controls, DriveAction.SteerRight) - PadHeld(controls, DriveAction.SteerLeft);
        if (buttons != 0f) return buttons;
        return Mathf.Clamp(Input.GetGamepadAxis(GamepadAxis.LeftX) * controls.SteeringSensitivity, -1f, 1f);
    }

    private static float PadHeld(DriveControls controls, DriveAction action) => PadOnly(controls[action]).Held(true) ? 1f : 0f;

    private static DriveBinding PadOnly(DriveBinding binding) => binding with { Key = Key.None, AltKey = Key.None };
}
