namespace Skidvane.Platform;

/// <summary>
/// Tyre grip as a function of slip: rises smoothly from (0, 0) to the extremum, eases to the asymptote and
/// stays there; every value is multiplied by <see cref="Stiffness"/>. Forward slip is the slip ratio
/// (wheel surface speed minus ground speed, over ground speed); sideways slip is the slip angle in radians.
/// </summary>
public struct WheelFrictionCurve
{
    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f, 1f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f, 1f);

    public float ExtremumSlip { get; set; }
    public float ExtremumValue { get; set; }
    public float AsymptoteSlip { get; set; }
    public float AsymptoteValue { get; set; }
    public float Stiffness { get; set; }

    /// <summary>Grip (force over normal load) at a slip of either sign; never negative.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s)) s = float.MaxValue;
        float stiffness = Sanitize(Stiffness);
        float exSlip = Sanitize(ExtremumSlip), exValue = Sanitize(ExtremumValue);
        float asSlip = Sanitize(AsymptoteSlip), asValue = Sanitize(AsymptoteValue);
        float value;
        if (s < exSlip)
        {
            // 1.5 t − 0.5 t³ meets the extremum with zero slope.
            float t = s / exSlip;
            value = exValue * (1.5f * t - 0.5f * t * t * t);
        }
        else if (s < asSlip)
            value = Mathf.SmoothStep(exValue, asValue, (s - exSlip) / (asSlip - exSlip));
        else
            value = asValue;
        return value * stiffness;
    }

    /// <summary>The highest grip anywhere on the curve.</summary>
    public readonly float Peak => MathF.Max(Sanitize(ExtremumValue), Sanitize(AsymptoteValue)) * Sanitize(Stiffness);

    private static float Sanitize(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}

/// <summary>Suspension spring (N/m), damper (N·s/m) and rest point along the travel (0 extended, 1 compressed).</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }

    public float Spring { get; set; }
    public float Damper { get; set; }
    public float TargetPosition { get; set; }
}

/// <summary>The ground contact of a wheel at the last physics step.</summary>
public readonly struct WheelHit
{
    internal WheelHit(Collider collider, System.Numerics.Vector3 point, System.Numerics.Vector3 normal, System.Numerics.Vector3 forwardDir,
        System.Numerics.Vector3 sidewaysDir, float force, float forwardSlip, float sidewaysSlip)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        ForwardDir = forwardDir;
        SidewaysDir = sidewaysDir;
        Force = force;
        ForwardSlip = forwardSlip;
        SidewaysSlip = sidewaysSlip;
    }

    public Collider Collider { get; }
    public System.Numerics.Vector3 Point { get; }
    public System.Numerics.Vector3 Normal { get; }
    public System.Numerics.Vector3 ForwardDir { get; }
    public System.Numerics.Vector3 SidewaysDir { get; }
    /// <summary>Suspension force in newtons.</summary>
    public float Force { get; }
    /// <summary>Slip ratio: positive when the wheel spins faster than the ground passes (driving), negative when braking.</summary>
    public float ForwardSlip { get; }
    /// <summary>Slip angle in radians, positive when the contact slides to the wheel's right.</summary>
    public float SidewaysSlip { get; }
}
