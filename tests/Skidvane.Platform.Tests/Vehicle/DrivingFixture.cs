using System.Numerics;

namespace Skidvane.Platform.Tests.Vehicle;

/// <summary>A mid-range car with default tuning on a large flat ground, driven by scripted controls.</summary>
public sealed class DrivingFixture
{
    public const float Step = TimeState.FixedDeltaTime;

    /// <summary>The four engine loops the car's sound sources look for, as a game would install them.</summary>
    private static readonly ClipLibrary EngineLoops = new(
        new[] { VehicleSounds.LowOff, VehicleSounds.Low, VehicleSounds.Medium, VehicleSounds.High }
            .Select(name => new AudioClip(name, 22050, 1, new float[2205])));

    public DrivingFixture(CarTuning? tuning = null)
    {
        Engine = new GameEngine();
        Engine.Services.Set(EngineLoops);
        Engine.AddSystem(new PhysicsSystem());
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 1f, 4000f) });
        Car = VehicleFactory.Build("Car", new Vector3(0f, 0.05f, -1500f), 0f, tuning);
        Car.ReadDevices = () => Devices;
        Body = Car.GetComponent<Rigidbody>()!;
        Steps(50); // settle on the springs
    }

    public GameEngine Engine { get; }
    public VehicleController Car { get; }
    public Rigidbody Body { get; }
    public DriverDevices Devices { get; set; }
    public float Seconds { get; private set; }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Engine.Frame(Step);
            Seconds += Step;
        }
    }

    /// <summary>Runs steps until the condition holds or the time runs out; returns the seconds it took, or infinity.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds, Action? everyStep = null)
    {
        float start = Seconds;
        while (Seconds - start < maxSeconds)
        {
            if (condition()) return Seconds - start;
            everyStep?.Invoke();
            Steps(1);
        }
        return condition() ? Seconds - start : float.PositiveInfinity;
    }

    /// <summary>The game's normal driving mode for a car of middling ratings (0.5 handling, speed and brake).</summary>
    public void NormalMode()
    {
        Car.TractionControl = Car.StabilityControl = Car.TractionAssist = true;
        Car.HighSpeedSteerAngleAtSpeed = 4f;
        Car.CounterSteerFactor = 0.4f;
        Car.SteerHelperAngularStrength = 1f;
        Car.SteerHelperLinearStrength = 0.6f + 0.5f * 0.5f;
        Car.MaxSpeed = 220f + 120f * 0.5f;
        Car.BrakeTorque = 6000f + 6000f * 0.5f;
    }

    /// <summary>The game's drift mode for the same car.</summary>
    public void DriftMode()
    {
        Car.TractionControl = Car.StabilityControl = Car.TractionAssist = false;
        Car.HighSpeedSteerAngleAtSpeed = 30f;
        Car.CounterSteerFactor = 0.1f;
        Car.SteerHelperAngularStrength = 0.26f;
        Car.SteerHelperLinearStrength = 0.6f - 0.5f * 0.5f;
        Car.MaxSpeed = 220f + 100f * 0.5f;
        Car.BrakeTorque = 6000f + 4000f * 0.5f;
    }

    /// <summary>The game's speed-dependent engine torque, written every step as its car assistant does.</summary>
    public void GameTorque() => Car.EngineTorque = 12000f / (Car.Speed + 1f) + 1400f;

    /// <summary>Signed angle in degrees from the car's heading to a point, positive to the right.</summary>
    public float BearingTo(Vector3 point)
    {
        Vector3 to = Vec.Flat(point - Car.Transform.Position);
        return Vec.SignedAngle(Vec.Flat(Car.Transform.Forward), to, Vector3.UnitY);
    }

    public static DriverDevices Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false, bool handbrake = false) =>
        new(throttle, brake, left, right, handbrake, 0f, 0f, 0f, false);

    public static DriverDevices Pad(float steer, float throttle = 0f, float brake = 0f, bool handbrake = false) =>
        new(false, false, false, false, false, steer, throttle, brake, handbrake);
}
