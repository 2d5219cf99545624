/*
 * Tests the controller's public surface: inputs written by other code, on-screen controls, engine
 * sounds, wheel models, the slip marker and ground friction. Each test drives a DrivingFixture
 * car, changes a property from outside and usually runs at least one step before it reads the
 * outcome. Wheel alignment and the silencing on disable take effect at once, without a step.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Vehicle;

/// <summary>What the rest of the game reads and writes on the controller.</summary>
public sealed class VehicleControllerTests
{
    [Fact]
    public void WithoutControlTheDevicesAreIgnoredAndWrittenInputsStay()
    {
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
        f.Steps(100);
        // The devices keep the throttle pressed from here on, so any leak would show up in
        // ThrottleInput.
        f.Car.CanControl = false;
        f.Car.ThrottleInput = 0f;
        f.Car.BrakeInput = 1f;
        f.Car.HandbrakeInput = 1f;

        f.Steps(150);

        Assert.Equal(0f, f.Car.ThrottleInput);
        Assert.Equal(1f, f.Car.BrakeInput);
        Assert.Equal(1f, f.Car.HandbrakeInput);
        // Speed is positive in reverse too, so this also shows that a brake input held without
        // control does not back the car up.
        Assert.True(f.Car.Speed < 1f, $"still moving at {f.Car.Speed:F1} km/h");
    }

    [Theory]
    [InlineData(MobileInputMode.TouchScreen)]
    [InlineData(MobileInputMode.SteeringWheel)]
    [InlineData(MobileInputMode.Gyro)]
    public void OnScreenControlsDriveAndSteerInEveryMode(MobileInputMode mode)
    {
        var f = new DrivingFixture();
        f.Car.MobileInputMode = mode;
        // All controls ask for full right together, so the same assertions fit every mode; a tilt
        // of 0.6 is beyond the 0.5 of full lock.
        f.Car.Mobile.GasPressed = true;
        f.Car.Mobile.SteerRightPressed = true;
        f.Car.Mobile.SteeringWheel = 1f;
        f.Car.Mobile.Tilt = 0.6f;

        f.Steps(150);

        Assert.True(f.Car.Speed > 8f, $"{f.Car.Speed:F1} km/h");
        Assert.Equal(1f, f.Car.SteerInput, 3);
        Assert.True(f.Body.AngularVelocity.Y > 0.3f, "not turning right");
    }

    [Fact]
    public void EngineSoundsRiseWithTheEngineAndGoQuietWhenDisabled()
    {
        var f = new DrivingFixture();
        var sources = new[] { f.Car.EngineSoundLowOff!, f.Car.EngineSoundLow!, f.Car.EngineSoundMedium!, f.Car.EngineSoundHigh! };
        Assert.All(sources, s => Assert.True(s.Loop && s.Clip is not null));
        Assert.True(f.Car.EngineSoundLowOff!.Volume > f.Car.EngineSoundHigh!.Volume); // idling: the coasting loop

        f.Devices = DrivingFixture.Keys(throttle: true);
        f.RunUntil(() => f.Car.EngineRpm > 5500f, 10f);
        Assert.True(f.Car.EngineSoundHigh!.Volume > f.Car.EngineSoundLow!.Volume);
        Assert.True(f.Car.EngineSoundHigh.IsPlaying);
        Assert.True(f.Car.EngineSoundMedium!.Pitch > 1f);

        // No step follows, so disabling must mute the sources itself.
        f.Car.Enabled = false;
        Assert.All(sources, s => Assert.Equal(0f, s.Volume));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(8f)]
    [InlineData(18f)]
    public void WheelAlignTiltsTheWheelTopsInByTheCamber(float camber)
    {
        var f = new DrivingFixture();
        foreach (VehicleWheel wheel in f.Car.Wheels)
        {
            wheel.camber = camber;
            wheel.WheelAlign();
            Vector3 up = wheel.WheelModel!.Up;
            // The car stands unturned, so world X runs across it and inward is +X on the left
            // side, -X on the right.
            float inward = wheel.IsLeft ? up.X : -up.X;
            // The clamp keeps rounding just beyond 1 from making Asin return NaN.
            Assert.Equal(camber, MathF.Asin(Math.Clamp(inward, -1f, 1f)) * Mathf.Rad2Deg, 1);
            // The ground's top face is at height 0 (centre -0.5, thickness 1), so the wheel's
            // centre sits one radius up.
            Assert.Equal(wheel.Collider!.Radius, wheel.WheelModel.Position.Y - 0f, 1); // standing on the ground
        }
        Assert.Same(f.Car.FrontLeftWheel!.WheelModel, f.Car.FrontLeftWheelTransform);
    }

    [Fact]
    public void VelocityMarkerTurnsToTheDirectionOfTravel()
    {
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
        f.RunUntil(() => f.Car.Speed > 40f, 10f);
        f.Body.Velocity += f.Car.Transform.Right * 4f; // a shove to the right

        // Just one step, because the tyres soon scrub off the sideways speed. 4 m/s across 11 m/s
        // forward is a slip of about 0.35 rad, well clear of the limits below.
        f.Steps(1);

        Assert.True(f.Car.VelocityDirection!.LocalRotation.Y > 0.05f);
        Assert.True(f.Car.SlipAngle > 0.05f);
    }

    [Fact]
    public void SharedGroundFrictionAndSurfacesSetTheTyresGrip()
    {
        var f = new DrivingFixture();
        // Changes the shared entry after the car is built; the wheels have to pick it up on their
        // next step.
        GroundFrictions.At(0).ForwardStiffness = 0.8f;
        f.Steps(1);
        Assert.All(f.Car.Wheels, w => Assert.Equal(0.8f, w.Collider!.ForwardFriction.Stiffness, 4));

        GameObject.Find("Ground")!.AddComponent(new GroundSurface { FrictionIndex = 2 });
        f.Steps(1);
        // Compares with the table's own entry, so retuning that surface does not break the test.
        Assert.All(f.Car.Wheels, w => Assert.Equal(GroundFrictions.At(2).SidewaysStiffness, w.Collider!.SidewaysFriction.Stiffness, 4));
    }

    [Fact]
    public void LessForwardGripOnTheGroundMeansSlowerPullAway()
    {
        float TimeTo50(float stiffness)
        {
            var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
            GroundFrictions.At(0).ForwardStiffness = stiffness;
            // High torque makes tyre grip, not engine power, the limit on acceleration.
            f.Car.EngineTorque = 5000f;
            return f.RunUntil(() => f.Car.Speed >= 50f, 20f);
        }

        // A car that never reaches 50 km/h returns infinity, so the grippier one has to get there
        // for this to hold.
        Assert.True(TimeTo50(0.8f) > TimeTo50(2f) * 1.5f);
    }
}
