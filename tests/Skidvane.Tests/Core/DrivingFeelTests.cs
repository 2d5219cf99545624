using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Testing;
using Xunit.Abstractions;

namespace Skidvane.Tests.Core;

/// <summary>The shipped city with nothing on its streets; the player car is driven on its test pad, car assistant and all.</summary>
[SharedFixture]
public sealed class PadCity : CityHarness
{
    public const float Step = TimeState.FixedDeltaTime;

    public PadCity() : base(new CitySceneOptions { PoolCars = 0, PackageCars = 0, Pedestrians = 0, Missions = false, Hud = false, Services = false })
    {
        Frames(2);
    }

    /// <summary>Puts the car on the pad in a driving mode, moving north at a speed, and lets it settle on its springs.</summary>
    public void Start(bool driftMode, float kmh)
    {
        Enter();
        Assistant.Enabled = true;
        if (Assistant.DriftMode != driftMode)
        {
            Assistant.DriftMode = driftMode;
            Assistant.DriveModeChange();
        }
        Devices = default;
        Vehicle.SlideBalance.Reset();
        PlaceOnTestPad(0f, kmh);
        Devices = kmh > 0f ? Keys(throttle: true) : default;
        Run(0.5f);
    }

    /// <summary>Accelerates on full throttle to a speed.</summary>
    public void SpeedUpTo(float kmh)
    {
        Devices = Keys(throttle: true);
        Assert.True(RunUntil(() => Vehicle.Speed >= kmh, 20f), $"the car never reached {kmh} km/h");
    }

    /// <summary>Runs frames until the condition holds, for at most <paramref name="maxSeconds"/>, calling <paramref name="everyFrame"/> after each.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action everyFrame)
    {
        for (float t = 0f; t < maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            Frames(1);
            everyFrame();
        }
        return condition();
    }

    public float Heading
    {
        get
        {
            Vector3 f = Car.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        }
    }

    /// <summary>The slide in degrees: positive when the car travels to the right of where it points.</summary>
    public float SlipDegrees => Vehicle.SlipAngle * Mathf.Rad2Deg;

    /// <summary>The roll of the view the player sees, in degrees.</summary>
    public float CameraRoll => Mathf.DeltaAngle(0f, Rotation.ToEuler(Camera.Main!.Transform.Rotation).Z);

    public static DriverDevices Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false, bool handbrake = false) =>
        new(throttle, brake, left, right, handbrake, 0f, 0f, 0f, false);

    public static DriverDevices Pad(float steer, float throttle = 0f, bool handbrake = false) =>
        new(false, false, false, false, false, steer, throttle, 0f, handbrake);
}

/// <summary>
/// How the car feels to drive: it pulls hardest from low speed, grip mode turns on the handbrake, drift mode's slides
/// start with the handbrake or a flick, hold on throttle and counter-steer and answer counter-steer at once, and
/// steering alone never spins it. The car's assistant runs as in the game, bend aid and all.
/// </summary>
public class DrivingFeelTests : IClassFixture<PadCity>
{
    /// <summary>The car assistant's drift settings let a drift start above 10 m/s and end below 80 % of that.</summary>
    private const float DriftThresholdKmh = 0.8f * 10f * 3.6f;

    private readonly PadCity _city;
    private readonly ITestOutputHelper _output;

    public DrivingFeelTests(PadCity city, ITestOutputHelper output)
    {
        _city = city;
        _output = output;
        city.Enter();
    }

    [Fact]
    public void TheFirstCarReachesHundredInSixToNineSecondsPullingHardestAtLowSpeed()
    {
        _city.Start(driftMode: false, kmh: 0f);
        _city.Devices = PadCity.Keys(throttle: true);
        float start = Time.GameTime;
        Assert.True(_city.RunUntil(() => _city.Vehicle.Speed >= 50f, 20f));
        float fifty = Time.GameTime - start;
        Assert.True(_city.RunUntil(() => _city.Vehicle.Speed >= 100f, 20f));
        float hundred = Time.GameTime - start;
        _output.WriteLine($"0-50 km/h in {fifty:0.00} s, 0-100 km/h in {hundred:0.00} s");

        Assert.InRange(hundred, 6f, 9f);
        Assert.True(fifty < hundred - fifty, $"0-50 took {fifty:0.00} s, 50-100 {hundred - fifty:0.00} s");
    }

    [Fact]
    public void InGripModeAFullLockHandbrakeTurnTurnsTheCarAtLeastSixtyDegreesFromSixty()
    {
        _city.Start(driftMode: false, kmh: 60f);
        _city.SpeedUpTo(60f);
        float heading = _city.Heading;
        _city.Devices = PadCity.Keys(left: true, handbrake: true);
        float turned = 0f;
        _city.RunUntil(() => _city.Vehicle.Speed < 15f, 1.5f, () => turned = MathF.Max(turned, MathF.Abs(Mathf.DeltaAngle(heading, _city.Heading))));
        _output.WriteLine($"turned {turned:0} degrees");
        Assert.True(turned >= 60f, $"the handbrake turned the car {turned:0} degrees");

        // Let go and drive on: the car straightens up and heads off forward.
        _city.Devices = PadCity.Keys(throttle: true);
        bool straight = _city.RunUntil(() => MathF.Abs(_city.SlipDegrees) < 3f && Vector3.Dot(_city.Body.Velocity, _city.Car.Transform.Forward) > 3f, 4f);
        Assert.True(straight, $"the car did not drive off straight after the handbrake turn: slide {_city.SlipDegrees:0} degrees at {_city.Vehicle.Speed:0} km/h, gear {_city.Vehicle.Gearbox.Gear}");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(70f)]
    [InlineData(90f)]
    public void InDriftModeTheHandbrakeStartsASlideThatThrottleAndCounterSteerHoldForThreeSeconds(float kmh)
    {
        _city.Start(driftMode: true, kmh: kmh);
        _city.SpeedUpTo(kmh);
        _city.Devices = PadCity.Pad(-1f, throttle: 0.8f, handbrake: true);
        _city.Run(0.35f);
        // Full throttle, the wheels a little toward the slide (it travels right of where the car points).
        _city.Devices = PadCity.Pad(0.15f, throttle: 1f);
        _city.Run(0.3f);
        float held = 0f, least = float.MaxValue, most = 0f, slowest = float.MaxValue;
        while (held < 3f && _city.Vehicle.IsDrifting)
        {
            _city.Frames(1);
            held += PadCity.Step;
            least = MathF.Min(least, _city.SlipDegrees);
            most = MathF.Max(most, _city.SlipDegrees);
            slowest = MathF.Min(slowest, _city.Vehicle.Speed);
        }
        _output.WriteLine($"from {kmh} km/h: held {held:0.00} s at {least:0}-{most:0} degrees, slowest {slowest:0} km/h");

        Assert.True(held >= 3f, $"the drift ended after {held:0.00} s");
        Assert.InRange(least, 20f, 45f);
        Assert.InRange(most, 20f, 45f);
        Assert.True(slowest > DriftThresholdKmh, $"the slide bled to {slowest:0} km/h");
    }

    [Fact]
    public void InDriftModeAFlickOfTheSteeringStartsASlide()
    {
        _city.Start(driftMode: true, kmh: 70f);
        _city.SpeedUpTo(70f);
        _city.Devices = PadCity.Keys(throttle: true, right: true);
        _city.Run(0.3f);
        _city.Devices = PadCity.Keys(throttle: true, left: true);
        _city.Run(0.3f);
        _city.Devices = PadCity.Keys(throttle: true);
        float widest = 0f;
        bool drifted = _city.RunUntil(() => _city.Vehicle.IsDrifting && _city.SlipDegrees >= 20f, 1f, () => widest = MathF.Max(widest, _city.SlipDegrees));
        Assert.True(drifted, $"the flick gave a slide of {widest:0} degrees");
    }

    [Fact]
    public void CounterSteerOnTheKeyboardNarrowsAHeldSlideWithinAQuarterOfASecond()
    {
        _city.Start(driftMode: true, kmh: 70f);
        _city.SpeedUpTo(70f);
        _city.Devices = PadCity.Keys(throttle: true, left: true, handbrake: true);
        _city.Run(0.35f);
        _city.Devices = PadCity.Keys(throttle: true);
        _city.Run(1.5f);
        float slide = _city.SlipDegrees;
        Assert.True(slide > 20f, $"no slide to counter-steer: {slide:0} degrees");

        _city.Devices = PadCity.Keys(throttle: true, right: true);
        float start = Time.GameTime;
        Assert.True(_city.RunUntil(() => _city.SlipDegrees < slide - 2f, 1f));
        float answer = Time.GameTime - start;
        _output.WriteLine($"counter-steer narrowed the slide within {answer:0.00} s");
        Assert.True(answer <= 0.25f, $"the slide answered counter-steer after {answer:0.00} s");
    }

    [Theory]
    [InlineData(50f)]
    [InlineData(65f)]
    [InlineData(80f)]
    public void InDriftModeSteeringAloneAtCitySpeedsDoesNotSpinTheCar(float kmh)
    {
        _city.Start(driftMode: true, kmh: kmh);
        _city.SpeedUpTo(kmh);
        _city.Devices = PadCity.Keys(throttle: true, right: true);
        float widest = 0f, slowest = float.MaxValue;
        _city.RunUntil(() => false, 4f, () =>
        {
            widest = MathF.Max(widest, MathF.Abs(_city.SlipDegrees));
            slowest = MathF.Min(slowest, _city.Vehicle.Speed);
        });
        _output.WriteLine($"at {kmh} km/h: widest slide {widest:0} degrees, slowest {slowest:0} km/h");
        Assert.True(widest < 15f, $"steering alone slid the car {widest:0} degrees");
        Assert.True(slowest > 0.6f * kmh, $"steering alone slowed the car to {slowest:0} km/h");
    }
}
