namespace Skidvane.Platform;

/// <summary>What the slide balance reads in one physics step.</summary>
/// <param name="ForwardSpeed">Speed along the car's heading, m/s.</param>
/// <param name="SlipAngle">Radians between the car's travel and its heading, positive when it travels to the right.</param>
/// <param name="PathRate">How fast the direction of travel turns, rad/s, positive turning right.</param>
/// <param name="YawRate">How fast the car turns, rad/s, positive turning right.</param>
/// <param name="Steer">−1 full left to 1 full right.</param>
public readonly record struct SlideInputs(float ForwardSpeed, float SlipAngle, float PathRate, float YawRate, float Steer, float Throttle, float Handbrake);

/// <summary>
/// Holds a slide the way the driver asks for it while the stability control is off (the drift mode). It keeps a
/// slide angle that the driver's hands set: the handbrake, or a flick of the steering from one side to the other,
/// swings the tail out; throttle and a moderate counter-steer hold the angle, steering into the slide widens it,
/// counter-steer toward full lock narrows it at once and lifting off lets it die away. Without a slide started so, the car follows its path: steering alone
/// does not swing the tail out, however hard the driving aids push the car round. No slide goes beyond
/// <see cref="MaxSlideDegrees"/>, so the car never spins.
/// The balance turns the car about its vertical axis only; the tyres still decide the path and the speed.
/// </summary>
public sealed class SlideBalance
{
    /// <summary>The widest slide, in degrees.</summary>
    public float MaxSlideDegrees { get; set; } = 45f;

    /// <summary>How fast the handbrake or a flick swings the tail out, in degrees per second.</summary>
    public float KickDegreesPerSecond { get; set; } = 110f;

    /// <summary>How fast full counter-steer narrows the slide, in degrees per second.</summary>
    public float CounterSteerDegreesPerSecond { get; set; } = 150f;

    /// <summary>Counter-steer up to this share of full lock holds the slide; more narrows it.</summary>
    public float HoldCounterSteer { get; set; } = 0.25f;

    /// <summary>How fast full steering into the slide widens it under throttle, in degrees per second.</summary>
    public float WidenDegreesPerSecond { get; set; } = 30f;

    /// <summary>How fast the slide dies away with the throttle released, in degrees per second.</summary>
    public float LiftDecayDegreesPerSecond { get; set; } = 25f;

    /// <summary>A slide narrower than this has ended, in degrees.</summary>
    public float EndDegrees { get; set; } = 4f;

    /// <summary>Seconds in which the car turns to close most of a gap between its slide and the wanted one.</summary>
    public float SettleSeconds { get; set; } = 0.1f;

    /// <summary>Share of the gap to the wanted turn rate closed per second.</summary>
    public float Strength { get; set; } = 14f;

    /// <summary>Without a slide, the car may wander this far off its path before it is turned back, in degrees.</summary>
    public float GripToleranceDegrees { get; set; } = 5f;

    /// <summary>Below this speed (m/s) there is no slide to hold.</summary>
    public float MinSpeed { get; set; } = 5f;

    /// <summary>A flick is a swing of the steering past half lock one way, then the other, within this many seconds, above <see cref="FlickMinSpeed"/>.</summary>
    public float FlickSeconds { get; set; } = 0.45f;

    public float FlickMinSpeed { get; set; } = 11f;

    /// <summary>How long a flick swings the tail out, in seconds.</summary>
    public float FlickKickSeconds { get; set; } = 0.3f;

    private float _sinceSteerSide = float.PositiveInfinity;
    private float _steerSide;
    private float _flickKick;

    /// <summary>The slide angle the driver asks for now, radians, signed as the slip angle; 0 without a slide.</summary>
    public float TargetSlip { get; private set; }

    public bool IsSliding => TargetSlip != 0f;

    /// <summary>The change of yaw rate (rad/s) to give the car this step.</summary>
    public float Update(in SlideInputs inputs, float deltaTime)
    {
        if (deltaTime <= 0f) return 0f;
        float steer = Finite(inputs.Steer), throttle = Mathf.Clamp01(Finite(inputs.Throttle)), handbrake = Mathf.Clamp01(Finite(inputs.Handbrake));
        float slip = Finite(inputs.SlipAngle);
        bool flicked = WatchForFlick(steer, inputs.ForwardSpeed, deltaTime);
        if (inputs.ForwardSpeed < MinSpeed)
        {
            TargetSlip = 0f;
            return 0f;
        }

        float max = MaxSlideDegrees * Mathf.Deg2Rad;
        bool kicking = (handbrake > 0.5f && MathF.Abs(steer) > 0.2f) || _flickKick > 0f;
        if (flicked) _flickKick = FlickKickSeconds;
        _flickKick = MathF.Max(0f, _flickKick - deltaTime);

        if (kicking)
        {
            // Steering right turns the car right, so the tail swings out to the left: the travel lies left of the heading.
            float side = -MathF.Sign(steer);
            if (side == 0f) side = MathF.Sign(TargetSlip);
            if (TargetSlip == 0f || MathF.Sign(TargetSlip) == side)
                TargetSlip = side * MathF.Min(MathF.Max(MathF.Abs(TargetSlip), MathF.Abs(slip)) + KickDegreesPerSecond * Mathf.Deg2Rad * deltaTime, max);
            else TargetSlip = Mathf.MoveTowards(TargetSlip, 0f, KickDegreesPerSecond * Mathf.Deg2Rad * deltaTime);
        }
        else if (TargetSlip != 0f)
        {
            float magnitude = MathF.Abs(TargetSlip);
            // Counter-steer points the wheels the way the car travels: to the same side as the slip. Up to
            // HoldCounterSteer it holds the slide, as a driver's hands do; beyond it the slide narrows.
            float counter = steer * MathF.Sign(TargetSlip);
            if (counter > HoldCounterSteer)
                magnitude -= CounterSteerDegreesPerSecond * Mathf.Deg2Rad * (counter - HoldCounterSteer) / (1f - HoldCounterSteer) * deltaTime;
            else if (counter < 0f && throttle > 0.5f) magnitude += WidenDegreesPerSecond * Mathf.Deg2Rad * -counter * deltaTime;
            if (throttle < 0.3f) magnitude -= LiftDecayDegreesPerSecond * Mathf.Deg2Rad * (1f - throttle / 0.3f) * deltaTime;
            if (handbrake > 0.5f) magnitude += KickDegreesPerSecond * Mathf.Deg2Rad * deltaTime;
            magnitude = MathF.Min(magnitude, max);
            TargetSlip = magnitude < EndDegrees * Mathf.Deg2Rad ? 0f : MathF.Sign(TargetSlip) * magnitude;
        }

        float wanted = TargetSlip;
        if (TargetSlip == 0f)
        {
            // No slide: the car only follows its path, once it has strayed beyond the tolerance.
            float tolerance = GripToleranceDegrees * Mathf.Deg2Rad;
            if (MathF.Abs(slip) <= tolerance) return 0f;
            wanted = MathF.CopySign(tolerance, slip);
        }
        // The slip grows as fast as the travel turns ahead of the car: turn with the travel, plus what closes the gap.
        float yawWanted = Finite(inputs.PathRate) - (wanted - slip) / SettleSeconds;
        return (yawWanted - Finite(inputs.YawRate)) * Mathf.Clamp01(Strength * deltaTime);
    }

    public void Reset()
    {
        TargetSlip = 0f;
        _flickKick = 0f;
        _steerSide = 0f;
        _sinceSteerSide = float.PositiveInfinity;
    }

    /// <summary>Whether the steering has just swung past half lock to the other side from where it was a moment ago.</summary>
    private bool WatchForFlick(float steer, float speed, float deltaTime)
    {
        _sinceSteerSide += deltaTime;
        if (MathF.Abs(steer) < 0.5f) return false;
        float side = MathF.Sign(steer);
        bool flick = _steerSide != 0f && side != _steerSide && _sinceSteerSide <= FlickSeconds && speed > FlickMinSpeed;
        _steerSide = side;
        _sinceSteerSide = 0f;
        return flick;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
