namespace Skidvane.Platform;

/// <summary>
/// Shapes a gamepad stick or trigger: nothing inside the dead zone, then the rest of the travel rescaled to the
/// full range and bent by <see cref="Exponent"/> so that small movements steer finely and full travel still
/// gives full lock.
/// </summary>
public sealed class StickResponse
{
    private float _deadZone;

    public StickResponse(float deadZone = 0.15f, float exponent = 1.6f)
    {
        DeadZone = deadZone;
        Exponent = exponent;
    }

    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = Mathf.Clamp(float.IsFinite(value) ? value : 0f, 0f, 0.95f);
    }

    /// <summary>1 is linear; above 1 softens the centre.</summary>
    public float Exponent { get; set; }

    public float Apply(float raw)
    {
        if (!float.IsFinite(raw)) return 0f;
        float magnitude = MathF.Min(MathF.Abs(raw), 1f);
        if (magnitude <= _deadZone) return 0f;
        float scaled = (magnitude - _deadZone) / (1f - _deadZone);
        return MathF.CopySign(MathF.Pow(scaled, MathF.Max(Exponent, 0.1f)), raw);
    }
}
