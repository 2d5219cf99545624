namespace Skidvane.Platform;

/// <summary>
/// Turns an on/off control (a key, a touch button) into a value that ramps in and out instead of jumping:
/// toward the target at <see cref="RiseRate"/>, back toward zero at <see cref="ReturnRate"/>, and straight
/// through zero at the return rate when the target flips sides.
/// </summary>
public sealed class InputRamp
{
    public InputRamp(float riseRate, float returnRate)
    {
        RiseRate = riseRate;
        ReturnRate = returnRate;
    }

    /// <summary>Units per second while moving away from zero.</summary>
    public float RiseRate { get; set; }

    /// <summary>Units per second while moving toward zero.</summary>
    public float ReturnRate { get; set; }

    public float Value { get; private set; }

    public float Update(float target, float deltaTime)
    {
        target = Mathf.Clamp(float.IsFinite(target) ? target : 0f, -1f, 1f);
        bool outward = MathF.Abs(target) > MathF.Abs(Value) && (Value == 0f || MathF.Sign(target) == MathF.Sign(Value));
        Value = Mathf.MoveTowards(Value, target, (outward ? RiseRate : ReturnRate) * deltaTime);
        return Value;
    }

    public void Reset() => Value = 0f;
}
