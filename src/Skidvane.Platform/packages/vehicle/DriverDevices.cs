namespace Skidvane.Platform;

/// <summary>The driving controls of the keyboard and gamepad in one physics step; the gamepad's readings are already shaped by its dead zone and curve.</summary>
public readonly record struct DriverDevices(
    bool ThrottleKey, bool BrakeKey, bool LeftKey, bool RightKey, bool HandbrakeKey,
    float GamepadSteer, float GamepadThrottle, float GamepadBrake, bool GamepadHandbrake);

/// <summary>What the driver asks of the car: throttle, brake and handbrake 0 to 1, steer −1 (left) to 1 (right).</summary>
public readonly record struct DriverCommand(float Throttle, float Brake, float Steer, float Handbrake);

/// <summary>
/// Combines the keyboard, the gamepad and the on-screen controls into one command. Keys ramp in and out, and
/// whichever device asks for more wins: the largest pedal, and the steering furthest from centre.
/// </summary>
public sealed class DriverInputShaper
{
    private readonly InputRamp _keySteer = new(riseRate: 5f, returnRate: 10f);
    private readonly InputRamp _keyThrottle = new(riseRate: 6f, returnRate: 10f);
    private readonly InputRamp _keyBrake = new(riseRate: 8f, returnRate: 10f);

    public MobileInputs Mobile { get; } = new();

    /// <summary>Keyboard steering: how fast it turns in and how fast it returns, per second.</summary>
    public InputRamp KeyboardSteering => _keySteer;

    public DriverCommand Shape(in DriverDevices devices, float deltaTime)
    {
        float keySteer = _keySteer.Update((devices.RightKey ? 1f : 0f) - (devices.LeftKey ? 1f : 0f), deltaTime);
        float keyThrottle = _keyThrottle.Update(devices.ThrottleKey ? 1f : 0f, deltaTime);
        float keyBrake = _keyBrake.Update(devices.BrakeKey ? 1f : 0f, deltaTime);
        float mobileSteer = Mobile.UpdateSteer(deltaTime);

        float steer = Furthest(Furthest(keySteer, Finite(devices.GamepadSteer)), mobileSteer);
        float throttle = Max(keyThrottle, Finite(devices.GamepadThrottle), Mobile.Gas);
        float brake = Max(keyBrake, Finite(devices.GamepadBrake), Mobile.Brake);
        float handbrake = devices.HandbrakeKey || devices.GamepadHandbrake ? 1f : Mobile.Handbrake;
        return new DriverCommand(throttle, brake, Mathf.Clamp(steer, -1f, 1f), handbrake);
    }

    public void Reset()
    {
        _keySteer.Reset();
        _keyThrottle.Reset();
        _keyBrake.Reset();
        Mobile.Release();
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
    private static float Max(float a, float b, float c) => Mathf.Clamp01(MathF.Max(a, MathF.Max(b, c)));
}
