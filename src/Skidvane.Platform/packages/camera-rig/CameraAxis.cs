namespace Skidvane.Platform;

/// <summary>One look axis of the free-look camera: a value moved by a named input axis.</summary>
public sealed class CameraAxis
{
    public CameraAxis(string inputAxisName, float maxSpeed, float min, float max, bool wrap, float value)
    {
        InputAxisName = inputAxisName;
        MaxSpeed = maxSpeed;
        Min = min;
        Max = max;
        Wrap = wrap;
        Value = value;
    }

    public string InputAxisName { get; set; }

    /// <summary>Change of <see cref="Value"/> per second at full input.</summary>
    public float MaxSpeed { get; set; }

    public bool Invert { get; set; }
    public float Min { get; }
    public float Max { get; }

    /// <summary>Whether the value wraps around its range (a heading) instead of stopping at its ends.</summary>
    public bool Wrap { get; }

    public float Value { get; set; }

    /// <summary>Reads the input and moves the value; returns whether there was any input.</summary>
    internal bool Update(float deltaTime)
    {
        float input = InputAxisName.Length == 0 ? 0f : CameraRigInput.GetAxis(InputAxisName);
        if (MathF.Abs(input) < 1e-4f) return false;
        float next = Value + (Invert ? -input : input) * MaxSpeed * deltaTime;
        Value = Wrap ? Min + Mathf.Repeat(next - Min, Max - Min) : Mathf.Clamp(next, Min, Max);
        return true;
    }
}
