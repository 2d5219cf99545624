namespace Skidvane.Platform;

/// <summary>
/// Frame-rate independent exponential damping. A damping time is the number of seconds the camera takes to
/// close 99 % of a gap; zero or less follows at once.
/// </summary>
public static class Damping
{
    private const float NinetyNinePercent = 4.60517f; // -ln(0.01)

    /// <summary>The part of the remaining gap to close in this step.</summary>
    public static float Fraction(float dampingSeconds, float deltaTime)
    {
        if (dampingSeconds <= 0f || deltaTime <= 0f) return dampingSeconds <= 0f ? 1f : 0f;
        return 1f - MathF.Exp(-NinetyNinePercent * deltaTime / dampingSeconds);
    }

    public static float Damp(float current, float target, float dampingSeconds, float deltaTime) =>
        current + (target - current) * Fraction(dampingSeconds, deltaTime);

    /// <summary>Damps an angle in degrees along the shorter way round.</summary>
    public static float DampAngle(float current, float target, float dampingSeconds, float deltaTime) =>
        current + Mathf.DeltaAngle(current, target) * Fraction(dampingSeconds, deltaTime);
}
