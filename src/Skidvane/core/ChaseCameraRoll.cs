using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// How far the chase camera leans with the car's slide: against the turn of the car's travel from its heading, as
/// the velocity marker shows it, but only while the car drives forward above a walking pace (a car reversing or
/// pushed sideways at a standstill is not sliding), never beyond ten degrees, and back to level within half a
/// second of the slide's end.
/// </summary>
public static class ChaseCameraRoll
{
    /// <summary>Degrees of roll per unit of the marker's rotation about the up axis (its quaternion's y).</summary>
    public const float DegreesPerTurn = -40f;

    public const float MaxDegrees = 10f;

    /// <summary>Below this forward speed, in m/s, the camera stays level.</summary>
    public const float WalkingPace = 2f;

    /// <summary>Seconds in which the roll closes on its target, to level after a slide.</summary>
    public const float SettleSeconds = 0.4f;

    /// <summary>The roll the camera leans to for a car whose travel is turned by <paramref name="marker"/> from its heading.</summary>
    public static float Target(Quaternion marker, float forwardSpeed)
    {
        if (!(forwardSpeed > WalkingPace)) return 0f;
        float turn = Quaternion.Normalize(marker).Y;
        return float.IsFinite(turn) ? Mathf.Clamp(DegreesPerTurn * turn, -MaxDegrees, MaxDegrees) : 0f;
    }

    /// <summary>The roll one step later, eased toward the target.</summary>
    public static float Step(float roll, float target, float deltaTime) =>
        Mathf.Clamp(Damping.Damp(float.IsFinite(roll) ? roll : 0f, target, SettleSeconds, deltaTime), -MaxDegrees, MaxDegrees);
}
