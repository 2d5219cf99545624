using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Where the driving wheels are.</summary>
public enum Drivetrain { RearWheelDrive, FrontWheelDrive, AllWheelDrive }

/// <summary>
/// The numbers of one car for <see cref="VehicleFactory"/>: size, mass, wheels, suspension and engine. The
/// defaults are a mid-range rear-wheel-drive coupé.
/// </summary>
public sealed record CarTuning
{
    public float Mass { get; init; } = 1350f;

    /// <summary>Width, height and length of the body box, in metres.</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 0.6f, 4.3f);

    /// <summary>Centre of mass relative to the car's origin (the ground under its middle at rest).</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.42f, 0.05f);

    public float Wheelbase { get; init; } = 2.6f;
    public float TrackWidth { get; init; } = 1.56f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelMass { get; init; } = 20f;

    /// <summary>How far the wheels travel from full droop to full bump, in metres.</summary>
    public float SuspensionTravel { get; init; } = 0.22f;

    /// <summary>Bounce frequency of each corner, in hertz, and its damping as a share of critical.</summary>
    public float RideFrequency { get; init; } = 1.7f;
    public float DampingRatio { get; init; } = 0.4f;

    public Drivetrain Drivetrain { get; init; } = Drivetrain.RearWheelDrive;

    /// <summary>Drive torque at the driven wheels together, in N·m.</summary>
    public float EngineTorque { get; init; } = 2000f;
    public float BrakeTorque { get; init; } = 9000f;
    public float MaxSpeed { get; init; } = 200f;

    /// <summary>Air drag per (m/s)², in newtons: half the air density times drag coefficient times frontal area.</summary>
    public float AirDrag { get; init; } = 0.42f;

    /// <summary>Spring rate of one corner, in N/m, from the ride frequency and the weight it carries.</summary>
    public float SpringRate => CornerMass * Square(2f * MathF.PI * RideFrequency);

    /// <summary>Damper rate of one corner, in N·s/m.</summary>
    public float DamperRate => 2f * DampingRatio * MathF.Sqrt(SpringRate * CornerMass);

    private float CornerMass => Mass / 4f;
    private static float Square(float x) => x * x;
}
