/*
 * Checks how a racer's car turns inputs and speed into gear, engine pitch, wheel torques and brake
 * lights. Each test takes a ready car from one of two builders, writes inputs or speed straight
 * into its members, steps the engine by fixed frames, then reads the car, its wheels or its sound.
 * Gearbox gives a bare car with a sound source, where the written speed decides gear and pitch;
 * OnGround gives a complete racer under a physics system. Both builders run one frame before
 * returning, so a test's values are written after the car's first frame and take effect in the
 * next.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Testing;
using Skidvane.Traffic;

namespace Skidvane.Tests.Racers;

public sealed class SimpleCarPhysicTests
{
    private const float Step = TimeState.FixedDeltaTime;

    /// <summary>The sound-only gear box and pitch, on a car without wheels: only the written speed matters.</summary>
    private static (GameEngine Engine, SimpleCarPhysic Car, AudioSource Sound) Gearbox()
    {
        var engine = ContentEngine.Create();
        var go = new GameObject("Car");
        AudioSource sound = go.AddComponent<AudioSource>();
        SimpleCarPhysic car = go.AddComponent<SimpleCarPhysic>();
        engine.Frame(Step);
        return (engine, car, sound);
    }

    /// <summary>A racer standing on flat ground, its driver switched off so the test writes the inputs.</summary>
    private static (GameEngine Engine, SimpleCarPhysic Car) OnGround()
    {
        var engine = ContentEngine.Create();
        engine.AddSystem(new PhysicsSystem());
        var ground = new GameObject("Ground");
        // The box is 1 m thick and centred at -0.5, so its top lies at height 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        AICarController driver = RacerCarBuilder.Build(new OpponentData { Name = "Test" }, null);
        // Switched off before the first frame, so the driver gets no frame in which to overwrite
        // the inputs.
        driver.Enabled = false;
        engine.Frame(Step);
        return (engine, driver.GetComponent<SimpleCarPhysic>()!);
    }

    /// <summary>
    /// Engine speed is the car's speed times a factor per gear, 350, 250, 200, 150 and 100 for
    /// gears 0 to 4. Above 3000 the lowest gear under 3000 is taken, below 1000 the highest gear
    /// over 1000, and without a match the gear stays: speed 40 gives 4000 even in gear 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 0, 1)]  // 3500 in gear 0: up to the lowest gear under 3000 (2500)
    [InlineData(40f, 0, 0)]  // every gear above 3000: the gear stays
    [InlineData(40f, 3, 3)]
    [InlineData(5f, 4, 1)]   // 500 in gear 4: down to the highest gear above 1000 (1250)
    [InlineData(20f, 1, 4)]  // 5000: gears 0 to 3 give 3000 or more (3000 is not below), gear 4 gives 2000
    [InlineData(0f, 2, 2)]   // standing still: no gear is above 1000, so the gear stays
    [InlineData(12f, 2, 2)]  // 2400 sits between the thresholds: no shift
    public void TheGearFollowsTheEngineSpeedOfTheCurrentGear(float speed, int gear, int expected)
    {
        (GameEngine engine, SimpleCarPhysic car, _) = Gearbox();
        car.CurrentGear = gear;
        car.speed = speed;
        engine.Frame(Step);
        Assert.Equal(expected, car.CurrentGear);
    }

    /// <summary>
    /// Pitch is 0.75 plus engine speed over 3000, capped at 2. Speed 10 in gear 1 gives 2500, hence
    /// 0.75 + 0.833 = 1.583.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0.75f)]
    [InlineData(10f, 1, 0.75f + 2500f / 3000f)]
    [InlineData(40f, 0, 2f)]      // 14000 / 3000 + 0.75 is capped at 2
    [InlineData(-10f, 1, 0.75f + 2500f / 3000f)] // reversing reads the magnitude
    public void TheEnginePitchUsesTheSpeedBeforeTheShiftAndStaysBetweenIdleAndTwo(float speed, int gear, float pitch)
    {
        (GameEngine engine, SimpleCarPhysic car, AudioSource sound) = Gearbox();
        car.CurrentGear = gear;
        car.speed = speed;
        engine.Frame(Step);
        Assert.Equal(pitch, sound.Pitch, 3);
    }

    /// <summary>
    /// Half gas gives 750 and a quarter brake 375, so full input stands for 1500 in both; the brake
    /// acts on front and rear wheels alike.
    /// </summary>
    [Fact]
    public void SteeringIsClampedToFortyDegreesAndTheRearWheelsAloneAreDriven()
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.steerInput = 3f;
        car.gasInput = 0.5f;
        car.brakeInput = 0.25f;
        engine.Frame(Step);
        Assert.All(car.FrontWheels, w => Assert.Equal(40f, w.SteerAngle));
        Assert.All(car.FrontWheels, w => Assert.Equal(0f, w.MotorTorque));
        Assert.All(car.BackWheels, w => Assert.Equal(750f, w.MotorTorque));
        Assert.All(car.FrontWheels.Concat(car.BackWheels), w => Assert.Equal(375f, w.BrakeTorque));
    }

    [Fact]
    public void ACarWithoutBackWheelsGetsNoDriveAtAll()
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.BackWheels = Array.Empty<WheelCollider>();
        car.gasInput = 1f;
        for (int i = 0; i < 100; i++) engine.Frame(Step);
        // The small allowance leaves room for the body settling on the ground.
        Assert.True(car.body!.Velocity.Length() < 0.05f, $"moved at {car.body.Velocity.Length()} m/s");
    }

    /// <summary>
    /// The threshold is strict: exactly 0.1 leaves the lights off.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void BrakeLightsLightOnlyAboveATenth(float brake, bool lit)
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.brakeInput = brake;
        engine.Frame(Step);
        Assert.Equal(lit, car.isBrakingLight);
        Assert.All(car.brakeLigths, l => Assert.Equal(lit, l.ActiveSelf));
    }

    [Fact]
    public void OneBrakingStepKeepsTheLightsOnForTwoSecondsOfGameTime()
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.brakeInput = 1f;
        engine.Frame(Step);
        car.brakeInput = 0f;
        // Read after the braking frame, so it holds the game time the two seconds are counted
        // from.
        float lastBrake = car.timeBrakingLight;
        // Stopping at 1.95 s keeps the last check clear of the switch-off moment; the five frames
        // after the loop carry the time past it.
        while (Time.GameTime - lastBrake < 1.95f)
        {
            engine.Frame(Step);
            Assert.True(car.isBrakingLight, $"off after {Time.GameTime - lastBrake:F2} s");
        }
        for (int i = 0; i < 5; i++) engine.Frame(Step);
        Assert.False(car.isBrakingLight);
        Assert.All(car.brakeLigths, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void ReEnablingResetsTheGearAndTheLightsAndFadesTheEngineInAgain()
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.brakeInput = 1f;
        // At 25 gear 0 would read 8750, and the first gear under 3000 is gear 4 with 2500, so the
        // car has left gear 0 before the reset is tested.
        car.speed = 25f;
        for (int i = 0; i < 100; i++) engine.Frame(Step);
        Assert.True(car.isBrakingLight);
        Assert.NotEqual(0, car.CurrentGear);
        Assert.True(car.audioSource!.Volume > 0.5f);

        // No frame runs between the toggle and the checks, so enabling itself must do the whole
        // reset.
        car.Enabled = false;
        car.Enabled = true;
        Assert.False(car.isBrakingLight);
        Assert.All(car.brakeLigths, l => Assert.False(l.ActiveSelf));
        Assert.Equal(0, car.CurrentGear);
        Assert.True(car.audioSource.Volume < 0.05f, $"volume {car.audioSource.Volume} right after enabling");
        Assert.True(car.audioSource.IsPlaying);
    }

    [Fact]
    public void ALoosePropDoesNotSlowTheCar()
    {
        (GameEngine engine, SimpleCarPhysic car) = OnGround();
        car.gasInput = 1f;
        for (int i = 0; i < 150; i++) engine.Frame(Step);
        Vector3 before = car.body!.Velocity;
        // Guards the test's premise: a car that barely moved would prove nothing about losing
        // speed.
        Assert.True(before.Length() > 8f);

        // The tag marks the prop as loose. At 400 kg and straight ahead of the car, it would cost
        // far more than 1 m/s in an ordinary collision.
        var prop = new GameObject("Bin") { Tag = "RigidKine" };
        prop.Transform.Position = car.Transform.Position + car.Transform.Forward * 3.5f + new Vector3(0f, 0.8f, 0f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 0.6f) });
        prop.AddComponent(new Rigidbody { Mass = 400f });
        for (int i = 0; i < 25; i++) engine.Frame(Step);
        Assert.True(car.body.Velocity.Length() > before.Length() - 1f, $"slowed from {before.Length()} to {car.body.Velocity.Length()} m/s");
    }
}
