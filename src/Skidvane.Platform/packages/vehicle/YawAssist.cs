namespace Skidvane.Platform;

/// <summary>
/// The yaw the driver asks for and the corrections that steer the car's rotation toward it. Yaw rates are in
/// radians per second about the world's up axis, positive turning right (the world's yaw direction).
/// </summary>
public static class YawAssist
{
    /// <summary>
    /// The yaw rate the steering asks for: what the wheels' geometry gives at this speed, but no more than the
    /// grip can hold (the sideways acceleration <paramref name="gripAcceleration"/> at this speed).
    /// </summary>
    public static float TargetYawRate(float forwardSpeed, float steerAngleDegrees, float wheelbase, float gripAcceleration)
    {
        float geometric = forwardSpeed * MathF.Tan(steerAngleDegrees * Mathf.Deg2Rad) / MathF.Max(wheelbase, 0.5f);
        float limit = gripAcceleration / MathF.Max(MathF.Abs(forwardSpeed), 1f);
        return Mathf.Clamp(geometric, -limit, limit);
    }

    /// <summary>
    /// A change of yaw rate that removes <paramref name="strengthPerSecond"/> of the error per second, ignoring
    /// errors within <paramref name="tolerance"/>: the steering helper's soft pull and the stability control's firm one.
    /// </summary>
    public static float Correction(float yawRate, float targetYawRate, float strengthPerSecond, float tolerance, float deltaTime)
    {
        float error = yawRate - targetYawRate;
        if (MathF.Abs(error) <= tolerance) return 0f;
        float excess = error - MathF.CopySign(tolerance, error);
        return -excess * Mathf.Clamp01(strengthPerSecond * deltaTime);
    }

    /// <summary>
    /// The angle, in radians, by which to turn the car's horizontal velocity toward its heading this step: the
    /// steering helper's linear part removes <paramref name="strengthPerSecond"/> of the slip angle per second.
    /// Slides beyond 90 degrees (the car going backwards) are left alone.
    /// </summary>
    public static float VelocityTurn(float slipAngle, float strengthPerSecond, float deltaTime)
    {
        if (MathF.Abs(slipAngle) >= MathF.PI / 2f) return 0f;
        return -slipAngle * Mathf.Clamp01(strengthPerSecond * deltaTime);
    }
}
