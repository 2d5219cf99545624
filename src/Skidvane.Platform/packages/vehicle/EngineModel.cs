namespace Skidvane.Platform;

/// <summary>
/// The engine's speed in turns per minute, for the gearbox and the engine sound. Coupled, it follows the driven
/// wheels through the gearbox; with the clutch open (neutral, a shift, or a launch below the clutch speed) it
/// revs with the throttle. It changes at a limited rate so that shifts and wheel spin sound smooth.
/// </summary>
public sealed class EngineModel
{
    public float IdleRpm { get; set; } = 900f;
    public float MaxRpm { get; set; } = 7000f;

    /// <summary>Engine speed held at full throttle while the car pulls away and the clutch slips.</summary>
    public float LaunchRpm { get; set; } = 3500f;

    public float RiseRpmPerSecond { get; set; } = 9000f;
    public float FallRpmPerSecond { get; set; } = 6000f;

    public float Rpm { get; private set; } = 900f;

    /// <summary>Engine speed as a share of its maximum, 0 to 1.</summary>
    public float Load => Mathf.Clamp01(Rpm / MaxRpm);

    public void Update(float drivenWheelRpm, float totalRatio, bool clutchEngaged, float throttle, float deltaTime)
    {
        throttle = Mathf.Clamp01(throttle);
        float free = Mathf.LerpUnclamped(IdleRpm, MaxRpm, throttle * 0.85f);
        float target = clutchEngaged
            ? MathF.Max(MathF.Abs(drivenWheelRpm * totalRatio), Mathf.LerpUnclamped(IdleRpm, LaunchRpm, throttle))
            : free;
        target = Mathf.Clamp(target, IdleRpm, MaxRpm);
        float rate = target > Rpm ? RiseRpmPerSecond : FallRpmPerSecond;
        Rpm = Mathf.MoveTowards(Rpm, target, rate * deltaTime);
    }
}
