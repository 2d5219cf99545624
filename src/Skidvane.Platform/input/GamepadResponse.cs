using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Shapes raw stick readings: a radial dead zone that hides the drift of a resting stick, the rest of the travel
/// rescaled to start again from 0, then a power curve so that small deflections steer finely.
/// </summary>
public sealed class GamepadResponse
{
    private float _deadZone = 0.15f;
    private float _exponent = 1.5f;

    /// <summary>Fraction of the stick's travel that reads as 0, in [0, 0.9].</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Mathf.Clamp(value, 0f, 0.9f) : 0.15f;
    }

    /// <summary>Power of the response curve: 1 is linear, larger values soften the centre.</summary>
    public float Exponent
    {
        get => _exponent;
        set => _exponent = float.IsFinite(value) ? Mathf.Clamp(value, 1f, 4f) : 1.5f;
    }

    /// <summary>A stick as a 2D reading; the dead zone is round so diagonals are not cut.</summary>
    public Vector2 Stick(Vector2 raw)
    {
        float magnitude = raw.Length();
        if (!float.IsFinite(magnitude) || magnitude <= _deadZone) return Vector2.Zero;
        float shaped = Shape(MathF.Min(magnitude, 1f));
        return raw / magnitude * shaped;
    }

    /// <summary>A trigger in [0, 1].</summary>
    public float Trigger(float raw)
    {
        if (!float.IsFinite(raw) || raw <= _deadZone) return 0f;
        return Shape(MathF.Min(raw, 1f));
    }

    private float Shape(float magnitude) => MathF.Pow((magnitude - _deadZone) / (1f - _deadZone), _exponent);
}
