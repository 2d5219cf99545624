namespace Skidvane.Platform;

/// <summary>
/// Eases a torque off while a wheel slips beyond a limit and gives it back once the slip is under control; the
/// cut is proportional to how far past the limit the slip is. Traction control uses one on the throttle, the
/// anti-lock brakes one per wheel.
/// </summary>
public sealed class SlipLimiter
{
    /// <summary>How fast the factor drops, per second.</summary>
    public float CutRate { get; set; } = 12f;

    /// <summary>How fast the factor comes back, per second.</summary>
    public float RecoverRate { get; set; } = 3f;

    /// <summary>The share of the torque to pass, 0 to 1.</summary>
    public float Factor { get; private set; } = 1f;

    public float Update(float slip, float limit, float deltaTime)
    {
        float excess = MathF.Abs(float.IsFinite(slip) ? slip : 0f) - limit;
        if (excess > 0f && limit > 0f)
            Factor = Mathf.MoveTowards(Factor, Mathf.Clamp01(1f - excess / limit), CutRate * deltaTime);
        else
            Factor = Mathf.MoveTowards(Factor, 1f, RecoverRate * deltaTime);
        return Factor;
    }

    public void Reset() => Factor = 1f;
}
