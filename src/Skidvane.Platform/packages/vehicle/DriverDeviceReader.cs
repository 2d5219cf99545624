namespace Skidvane.Platform;

/// <summary>
/// The default driving controls: W/S/A/D or the arrows, Space for the handbrake; on a gamepad the right trigger
/// for the throttle, the left trigger to brake and reverse, the left stick to steer (shaped by the input
/// system's dead zone and curve) and A or X for the handbrake. An engine without an input system reads nothing.
/// </summary>
public static class DriverDeviceReader
{
    public static DriverDevices Read()
    {
        if (GameEngine.Current.Services.Find<InputSystem>() is null) return default;
        bool pad = Input.GamepadConnected;
        return new DriverDevices(
            ThrottleKey: Input.GetKey(Key.W) || Input.GetKey(Key.Up),
            BrakeKey: Input.GetKey(Key.S) || Input.GetKey(Key.Down),
            LeftKey: Input.GetKey(Key.A) || Input.GetKey(Key.Left),
            RightKey: Input.GetKey(Key.D) || Input.GetKey(Key.Right),
            HandbrakeKey: Input.GetKey(Key.Space),
            GamepadSteer: pad ? Input.GetGamepadAxis(GamepadAxis.LeftX) : 0f,
            GamepadThrottle: pad ? Input.GetGamepadAxis(GamepadAxis.RightTrigger) : 0f,
            GamepadBrake: pad ? Input.GetGamepadAxis(GamepadAxis.LeftTrigger) : 0f,
            GamepadHandbrake: pad && (Input.GetGamepadButton(GamepadButton.A) || Input.GetGamepadButton(GamepadButton.X)));
    }
}
