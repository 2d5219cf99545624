namespace Skidvane.Platform;

/// <summary>
/// Tells whether the car is drifting from the slide of its rear axle: a drift starts when the rear travels at
/// least <see cref="StartSlipAngle"/> off the car's heading at speed, and lasts until the slide falls below
/// <see cref="EndSlipAngle"/>, the car slows down, spins past 90 degrees or the rear wheels leave the ground.
/// </summary>
public sealed class DriftDetector
{
    public float StartSlipAngle { get; set; } = 0.2f;
    public float EndSlipAngle { get; set; } = 0.1f;
    public float MaxSlipAngle { get; set; } = MathF.PI / 2f;

    /// <summary>Speed in m/s a drift needs to start; it ends below 80 % of it.</summary>
    public float MinSpeed { get; set; } = 10f;

    public bool IsDrifting { get; private set; }

    /// <param name="speed">Speed of the car in m/s.</param>
    /// <param name="rearSlipAngle">Angle in radians between the rear axle's travel and the car's heading.</param>
    /// <param name="rearGrounded">Whether the rear wheels touch the ground.</param>
    public bool Update(float speed, float rearSlipAngle, bool rearGrounded)
    {
        float slip = MathF.Abs(float.IsFinite(rearSlipAngle) ? rearSlipAngle : 0f);
        bool possible = rearGrounded && slip < MaxSlipAngle;
        IsDrifting = IsDrifting
            ? possible && slip >= EndSlipAngle && speed >= MinSpeed * 0.8f
            : possible && slip >= StartSlipAngle && speed > MinSpeed;
        return IsDrifting;
    }

    public void Reset() => IsDrifting = false;
}
