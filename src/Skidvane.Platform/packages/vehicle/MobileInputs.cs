namespace Skidvane.Platform;

/// <summary>How the on-screen controls steer: touch buttons, an on-screen steering wheel, or tilting the device.</summary>
public enum MobileInputMode { TouchScreen, SteeringWheel, Gyro }

/// <summary>
/// The on-screen driving controls, written by the interface code: pedal and handbrake buttons in every mode,
/// and the steering of the selected <see cref="Mode"/> (left/right buttons, the wheel's turn, or the tilt).
/// </summary>
public sealed class MobileInputs
{
    private readonly InputRamp _buttonSteer = new(riseRate: 3f, returnRate: 6f);

    public MobileInputMode Mode { get; set; } = MobileInputMode.TouchScreen;

    public bool GasPressed { get; set; }
    public bool BrakePressed { get; set; }
    public bool HandbrakePressed { get; set; }
    public bool SteerLeftPressed { get; set; }
    public bool SteerRightPressed { get; set; }

    /// <summary>The on-screen wheel's turn, −1 (full left) to 1 (full right).</summary>
    public float SteeringWheel { get; set; }

    /// <summary>Sideways tilt of the device, as gravity's share along its x axis (−1 to 1).</summary>
    public float Tilt { get; set; }

    /// <summary>Tilt that gives full lock: 0.5 is about 30 degrees.</summary>
    public float TiltForFullLock { get; set; } = 0.5f;

    /// <summary>Tilt around level that is ignored, so that a phone held loosely drives straight.</summary>
    public float TiltDeadZone { get; set; } = 0.05f;

    public float Gas => GasPressed ? 1f : 0f;
    public float Brake => BrakePressed ? 1f : 0f;
    public float Handbrake => HandbrakePressed ? 1f : 0f;

    /// <summary>The steering of the current mode; call once per physics step.</summary>
    public float UpdateSteer(float deltaTime)
    {
        float buttons = (SteerRightPressed ? 1f : 0f) - (SteerLeftPressed ? 1f : 0f);
        float ramped = _buttonSteer.Update(Mode == MobileInputMode.TouchScreen ? buttons : 0f, deltaTime);
        return Mode switch
        {
            MobileInputMode.SteeringWheel => Mathf.Clamp(float.IsFinite(SteeringWheel) ? SteeringWheel : 0f, -1f, 1f),
            MobileInputMode.Gyro => TiltSteer(),
            _ => ramped,
        };
    }

    /// <summary>Lets go of every control, as when the screen is left.</summary>
    public void Release()
    {
        GasPressed = BrakePressed = HandbrakePressed = SteerLeftPressed = SteerRightPressed = false;
        SteeringWheel = Tilt = 0f;
        _buttonSteer.Reset();
    }

    private float TiltSteer()
    {
        if (!float.IsFinite(Tilt)) return 0f;
        float magnitude = MathF.Abs(Tilt) - TiltDeadZone;
        if (magnitude <= 0f) return 0f;
        float span = MathF.Max(TiltForFullLock - TiltDeadZone, 0.01f);
        return MathF.CopySign(Mathf.Clamp01(magnitude / span), Tilt);
    }
}
