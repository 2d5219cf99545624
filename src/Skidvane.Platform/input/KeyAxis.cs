namespace Skidvane.Platform;

/// <summary>
/// A named axis driven by two groups of keys. The smoothed value moves toward the pressed direction at
/// <see cref="Sensitivity"/> units a second, falls back to 0 at <see cref="Gravity"/>, and jumps through 0 when the
/// player reverses, so steering with keys ramps like a stick instead of slamming from lock to lock.
/// </summary>
public sealed class KeyAxis
{
    public KeyAxis(string name, Key[] negative, Key[] positive)
    {
        Name = name;
        Negative = negative;
        Positive = positive;
    }

    public string Name { get; }
    public Key[] Negative { get; }
    public Key[] Positive { get; }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public bool SnapOnReverse { get; set; } = true;

    /// <summary>-1, 0 or 1 from the keys held this frame.</summary>
    public float Raw { get; private set; }

    public float Value { get; private set; }

    internal void Step(Func<Key, bool> held, float deltaSeconds)
    {
        bool negative = AnyHeld(Negative, held), positive = AnyHeld(Positive, held);
        Raw = positive == negative ? 0f : positive ? 1f : -1f;
        if (Raw == 0f)
        {
            Value = Mathf.MoveTowards(Value, 0f, Gravity * deltaSeconds);
            return;
        }
        if (SnapOnReverse && Value != 0f && MathF.Sign(Value) != MathF.Sign(Raw)) Value = 0f;
        Value = Mathf.MoveTowards(Value, Raw, Sensitivity * deltaSeconds);
    }

    internal void Reset()
    {
        Raw = 0f;
        Value = 0f;
    }

    private static bool AnyHeld(Key[] keys, Func<Key, bool> held)
    {
        foreach (Key key in keys)
            if (held(key)) return true;
        return false;
    }
}
