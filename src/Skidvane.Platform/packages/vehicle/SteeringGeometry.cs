namespace Skidvane.Platform;

/// <summary>How far the front wheels turn for a steer input, at a speed, in a slide.</summary>
public sealed class SteeringGeometry
{
    /// <summary>Full lock at standstill, in degrees.</summary>
    public float SteerAngle { get; set; } = 40f;

    /// <summary>Full lock at and above <see cref="HighSpeedSteerAngleAtSpeed"/>, in degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 20f;

    /// <summary>Speed in km/h at which full lock has come down to <see cref="HighSpeedSteerAngle"/>.</summary>
    public float HighSpeedSteerAngleAtSpeed { get; set; } = 100f;

    /// <summary>Share of the car's slide angle the wheels turn into it by themselves.</summary>
    public float CounterSteerFactor { get; set; } = 0.5f;

    /// <summary>
    /// The front wheels' angle relative to where the front axle is travelling is kept below this, in degrees,
    /// so that full lock at speed turns the car as hard as the tyres allow instead of scrubbing them. Zero turns
    /// the limit off.
    /// </summary>
    public float MaxFrontSlipAngle { get; set; } = 9f;

    public float FullLockAt(float speedKmh)
    {
        float reach = HighSpeedSteerAngleAtSpeed > 0f ? Mathf.Clamp01(MathF.Abs(speedKmh) / HighSpeedSteerAngleAtSpeed) : 1f;
        return Mathf.LerpUnclamped(SteerAngle, HighSpeedSteerAngle, reach);
    }

    /// <summary>
    /// The wheel angle in degrees (positive to the right): the input times full lock, plus counter-steer into
    /// the car's slide (<paramref name="slipAngleDegrees"/>, positive when the car travels to the right of its
    /// heading), then kept within <see cref="MaxFrontSlipAngle"/> of the front axle's direction of travel
    /// (<paramref name="frontTravelDegrees"/>) and within full lock either way.
    /// </summary>
    public float WheelAngle(float steerInput, float speedKmh, float slipAngleDegrees, float frontTravelDegrees, bool moving)
    {
        float lockAngle = FullLockAt(speedKmh);
        float angle = Mathf.Clamp(steerInput, -1f, 1f) * lockAngle;
        if (moving)
        {
            angle += CounterSteerFactor * slipAngleDegrees;
            if (MaxFrontSlipAngle > 0f)
                angle = Mathf.Clamp(angle, frontTravelDegrees - MaxFrontSlipAngle, frontTravelDegrees + MaxFrontSlipAngle);
        }
        // Full lock bounds the wheels, but never stops them following a slide that is wider than it.
        float bound = MathF.Max(lockAngle, moving ? MathF.Min(MathF.Abs(frontTravelDegrees), SteerAngle) : 0f);
        return Mathf.Clamp(angle, -bound, bound);
    }
}
