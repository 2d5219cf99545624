/*
 * Tests the drift score from two sides and the car assistant that applies it to a driven car. The
 * first class steps a bare DriftMeter by hand, so its points, multiplier, grace and payout can be
 * checked as plain arithmetic. The other two build a CityFixture, run one frame so the assistant
 * starts, put the car on the test pad, then feed it DriverDevices and run frames. Coins and
 * experience are read from the static settings, so those tests compare against a value taken
 * beforehand. Many tests first assert that the car really moved, reversed or slid, because the
 * later checks would prove nothing otherwise.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Tests.Core;

public class DriftMeterTests
{
    private const float Step = TimeState.FixedDeltaTime;

    /// <summary>Drifts for the given seconds, then lets the grace run out until the drift settles.</summary>
    private static DriftMeter DriftFor(float seconds, out int payout)
    {
        var meter = new DriftMeter();
        // Rounds instead of truncating, since a float quotient just under a whole number would
        // lose one step and its points.
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) meter.Step(drifting: true, Step);
        // Stays −1 if no settle comes within the 100 steps, which keeps "never settled" apart from
        // a payout of 0.
        payout = -1;
        for (int i = 0; i < 100; i++)
            if (meter.Step(drifting: false, Step) == DriftStep.Settled)
            {
                payout = meter.Payout;
                break;
            }
        return meter;
    }

    [Fact]
    public void TwoSecondsOfDriftingReach176PointsAndTheSecondMultiplier()
    {
        var meter = new DriftMeter();
        // Points come at 88 a second: 100 steps of 0.02 s make 2 s and 176 points, just past the
        // 166 at which the multiplier becomes 2. Nothing has settled yet, so TempScore is still 0.
        for (int i = 0; i < 100; i++) meter.Step(drifting: true, Step);

        Assert.Equal(176f, meter.Score, 2);
        Assert.Equal(2, meter.Multiplier);
        Assert.Equal(0, meter.TempScore);
    }

    /// <summary>
    /// Multiplier m gives way to m + 1 once the score passes 166 × m²: 166, 664, 1494 and 2656. The
    /// rows lie close to these limits, on both sides for the first two.
    /// </summary>
    [Theory]
    [InlineData(165.9f, 1)]
    [InlineData(166.1f, 2)]
    [InlineData(663.9f, 2)]
    [InlineData(664.1f, 3)]
    [InlineData(1494.1f, 4)]
    [InlineData(2656.1f, 5)]
    public void TheMultiplierRisesPast166TimesItsSquare(float score, int multiplier)
    {
        var meter = new DriftMeter();
        const int steps = 4000;
        // Splits the time needed for the score, at 88 points a second, into 4000 small steps, so
        // the multiplier can climb through each level on the way. The range check below allows for
        // the rounding that so many additions gather.
        float dt = score / 88f / steps;
        for (int i = 0; i < steps; i++) meter.Step(drifting: true, dt);
        Assert.InRange(meter.Score, score - 0.2f, score + 0.2f);
        Assert.Equal(multiplier, meter.Multiplier);
    }

    /// <summary>
    /// Both results drop the fraction: 65 / 6 = 10.8 pays 10, 5.9 banks 5, and 176 / 6 = 29.3 pays
    /// 29 while 176 × 2 banks 352.
    /// </summary>
    [Theory]
    [InlineData(65f, 10, 65)]  // 65 points, multiplier 1: a sixth in coins
    [InlineData(5.9f, 0, 5)]   // too little to pay, still counted
    [InlineData(176f, 29, 352)] // multiplier 2 counts double for missions, not for coins
    public void ASettledDriftPaysASixthOfItsScoreAndBanksTheMultipliedScore(float score, int coins, int banked)
    {
        var meter = new DriftMeter();
        // One step of exactly the score's length sets the score without rounding through many steps.
        meter.Step(drifting: true, score / 88f);
        // Sets the multiplier by hand, so the expected 352 does not depend on how far one long
        // step raises it.
        if (score > 166f) meter.Multiplier = 2;
        int payout = -1;
        // A payout of 0 also ends the loop, because only the starting −1 counts as not settled.
        for (int i = 0; i < 100 && payout < 0; i++)
            if (meter.Step(drifting: false, Step) == DriftStep.Settled) payout = meter.Payout;

        Assert.Equal(coins, payout);
        Assert.Equal(banked, meter.TotalScore);
        Assert.Equal(banked, meter.TempScore);
        Assert.Equal(0f, meter.Score);
        Assert.Equal(0, meter.Multiplier);
    }

    [Fact]
    public void TheGraceSecondLetsANewDriftContinueTheSameScore()
    {
        var meter = new DriftMeter();
        for (int i = 0; i < 50; i++) meter.Step(drifting: true, Step);
        // 45 steps are 0.9 s, just short of the one second of grace. They add no points, so the
        // two halves of 50 drifting steps still sum to 2 s × 88 = 176.
        for (int i = 0; i < 45; i++) Assert.Equal(DriftStep.Grace, meter.Step(drifting: false, Step));
        for (int i = 0; i < 50; i++) meter.Step(drifting: true, Step);

        Assert.Equal(176f, meter.Score, 1);
    }

    [Fact]
    public void ACrashBanksTheOpenDriftForMissionsButPaysNothing()
    {
        var meter = new DriftMeter();
        for (int i = 0; i < 100; i++) meter.Step(drifting: true, Step);
        meter.Crash();
        DriftStep last = DriftStep.Idle;
        int paid = 0;
        for (int i = 0; i < 100; i++)
        {
            last = meter.Step(drifting: false, Step);
            // Sums the payout over every step, so a payment at any moment after the crash would
            // show, not only one at the settle.
            paid += meter.Payout;
        }

        Assert.Equal(352f, meter.TotalScore, 1);
        Assert.Equal(0, paid);
        Assert.Equal(DriftStep.Settled, last);
    }

    [Fact]
    public void ASettledDriftIsPaidOnce()
    {
        // One second gives 88 points, and 88 / 6 = 14.7 pays 14. The 100 idle steps that follow
        // would reveal a second settle.
        DriftMeter meter = DriftFor(1f, out int payout);
        Assert.Equal(14, payout);
        for (int i = 0; i < 100; i++) Assert.Equal(DriftStep.Idle, meter.Step(drifting: false, Step));
    }
}

public class CarAssistantTests
{
    /// <summary>
    /// Builds a city whose selected car is number 3. The other entries are zero, so reading the
    /// wrong index would give an upgrade of 0. The levels and the mode must be set before the
    /// single frame, in which the assistant starts and works out the vehicle's settings from them.
    /// </summary>
    private static CityFixture CityWithCatalogue(float speed, float brake, float handling, int level, bool driftMode)
    {
        var city = new CityFixture();
        // The catalogue is in place before the car's assistant starts and reads it.
        new GameObject("GarageController").AddComponent(new FixedCatalogue
        {
            SelectedCarCode = 3,
            CarSpeed = [0f, 0f, 0f, speed],
            CarBrake = [0f, 0f, 0f, brake],
            CarHandling = [0f, 0f, 0f, handling],
        });
        Settings.Set(SettingsKeys.CarSpeedLevel(3), level);
        Settings.Set(SettingsKeys.CarBrakeLevel(3), level);
        Settings.Set(SettingsKeys.CarHandlingLevel(3), level);
        city.Assistant.DriftMode = driftMode;
        city.Frames(1);
        return city;
    }

    /// <summary>
    /// A catalogue value of 0.5 at level 4 gives an upgrade of 0.66. Top speed is then 220 + 120 ×
    /// 0.66 = 299.2 in normal mode and 220 + 100 × 0.66 = 286 in drift mode. Handling raises the
    /// linear steering help in normal mode (0.93) but lowers it in drift mode (0.27).
    /// </summary>
    [Theory]
    [InlineData(false, 299.2f, 6000f + 6000f * 0.66f, 0.6f + 0.5f * 0.66f, 1f, 0.4f, 4f, true)]
    [InlineData(true, 286f, 6000f + 4000f * 0.66f, 0.6f - 0.5f * 0.66f, 0.26f, 0.1f, 30f, false)]
    public void UpgradesOfTheSelectedCarSetTheVehicleForTheMode(bool drift, float maxSpeed, float brakeTorque, float linear,
        float angular, float counterSteer, float steerAngleSpeed, bool aids)
    {
        using CityFixture city = CityWithCatalogue(0.5f, 0.5f, 0.5f, 4, drift);
        VehicleController car = city.Vehicle;

        Assert.Equal(0.66f, city.Assistant.CarSpeedUpgrade, 4);
        Assert.Equal(maxSpeed, car.MaxSpeed, 2);
        Assert.Equal(brakeTorque, car.BrakeTorque, 1);
        Assert.Equal(linear, car.SteerHelperLinearStrength, 4);
        Assert.Equal(angular, car.SteerHelperAngularStrength, 4);
        Assert.Equal(counterSteer, car.CounterSteerFactor, 4);
        Assert.Equal(steerAngleSpeed, car.HighSpeedSteerAngleAtSpeed, 4);
        Assert.Equal(aids, car.TractionControl);
        Assert.Equal(aids, car.TractionAssist);
        Assert.Equal(drift ? 200f : 350f, city.Assistant.BendForce);
    }

    [Fact]
    public void ACityWithoutTheCatalogueSaysSoAndTheUpgradesStayZero()
    {
        using var city = new CityFixture();
        CityCatalogue catalogue = city.Car.GetComponent<CityCatalogue>()!;
        // Takes away both the registered service and its component before the first frame, so the
        // assistant finds no catalogue when it starts. With upgrades of 0, only the base values of
        // 220 and 6000 remain.
        city.Engine.Services.Remove<ICarCatalogue>(catalogue);
        GameObject.Destroy(catalogue);
        city.Frames(1);

        string error = Assert.Single(city.Engine.Log.Errors);
        Assert.Contains("CarAssistant", error);
        Assert.Contains("needs a ICarCatalogue", error);
        Assert.Equal(0f, city.Assistant.CarSpeedUpgrade);
        Assert.Equal(220f, city.Vehicle.MaxSpeed);
        Assert.Equal(6000f, city.Vehicle.BrakeTorque);
    }

    [Fact]
    public void TheModeSwitchRewritesTheSettingsAndNormalModeHidesTheDriftPanel()
    {
        using CityFixture city = CityWithCatalogue(0.5f, 0.5f, 0.5f, 0, driftMode: true);
        // Shown by hand, so that hiding it can be observed.
        city.Hud.DriftSliderPanel!.SetActive(true);

        city.Assistant.DriftMode = false;
        // No frame runs between this call and the checks, so the call itself has to rewrite the
        // vehicle and hide the panel.
        city.Assistant.DriveModeChange();

        Assert.Equal(220f + 120f * 0.5f, city.Vehicle.MaxSpeed);
        Assert.True(city.Vehicle.TractionControl);
        Assert.False(city.Hud.DriftSliderPanel.ActiveSelf);
    }

    [Fact]
    public void StabilityControlFollowsTheSpeedInNormalMode()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        Assert.False(city.Vehicle.StabilityControl); // standing still
        city.Devices = Keys(throttle: true);
        city.Run(3f);
        // Makes sure the car is fast enough before the next check relies on it.
        Assert.True(city.Assistant.Speed >= 6f);
        Assert.True(city.Vehicle.StabilityControl);
    }

    [Fact]
    public void EngineTorqueFallsWithSpeed()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Assistant.CarItemSpeed = 1.1f;
        city.Run(2f);
        // At a standstill the formula below gives (12000 / 1 + 1400) × 1.1 = 14740, the upper
        // bound. The lower bound leaves room for a car that still creeps by about 0.02.
        Assert.InRange(city.Vehicle.EngineTorque, 14500f, 13400f * 1.1f);

        city.Devices = Keys(throttle: true);
        city.Run(4f);
        Assert.True(city.Assistant.Speed > 40f, $"speed {city.Assistant.Speed}");
        // Torque falls with the inverse of speed towards a floor of 1400, and the item factor
        // scales the whole sum: at speed 40 it is (12000 / 41 + 1400) × 1.1, about 1862.
        Assert.Equal((12000f / (city.Assistant.Speed + 1f) + 1400f) * 1.1f, city.Vehicle.EngineTorque, 1);
    }

    [Fact]
    public void ReversingSoftensTheSharedForwardGripAndDrivingForwardRestoresIt()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        city.Devices = Keys(brake: true);
        city.Run(1.5f);
        // Holding the brake from rest drives the car backwards. The grip is read from the shared
        // table and not from the car, so a value left at 0.8 would outlast the reversing.
        Assert.True(city.Vehicle.Direction < 0);
        Assert.Equal(0.8f, GroundFrictions.At(0).ForwardStiffness);

        city.Devices = Keys(throttle: true);
        city.Run(1.5f);
        Assert.Equal(2f, GroundFrictions.At(0).ForwardStiffness);
    }

    [Fact]
    public void BrakeLightsShowWhileBrakingAndHideOnRelease()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        GameObject lights = city.Assistant.FlareStop!;
        Assert.False(lights.ActiveSelf);

        city.Devices = Keys(brake: true);
        city.Run(0.1f);
        Assert.True(lights.ActiveSelf);
        city.Devices = default;
        city.Run(0.5f);
        Assert.False(lights.ActiveSelf);
    }

    [Fact]
    public void HeldSteeringEasesTheBendAidForTwoSecondsThenRestarts()
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        // Full steering on the analogue axis, with no key or pedal pressed.
        city.Devices = new DriverDevices(false, false, false, false, false, 1f, 0f, 0f, false);
        city.Run(0.2f); // the steering input ramps up
        var divisors = new List<float>();
        // 150 frames are 3 s, long enough to contain the restart at two seconds and some of the
        // next easing.
        for (int i = 0; i < 150; i++)
        {
            city.Frames(1);
            divisors.Add(city.Assistant.BendForceCurrentValue);
        }

        // The divisor must already be below 1000 when sampling begins, or this would find index 0.
        // With 0.2 s gone before the first sample, the restart is due near index 90. If it never
        // comes, the −1 fails the range check.
        int reset = divisors.IndexOf(1000f);
        Assert.InRange(reset, 80, 110); // two seconds after the steering began
        Assert.True(divisors[reset - 1] < 600f);
        Assert.True(divisors[reset + 10] < 1000f);
        // Pairs each value with the next up to the one before the restart, leaving out the jump
        // back to 1000. With a restart at 90, the last pair is 88 and 89.
        Assert.All(divisors.Take(reset - 1).Zip(divisors.Skip(1).Take(reset - 1)), p => Assert.True(p.Second <= p.First));
    }

    [Fact]
    public void CamPosSetSnapsTheChaseCameraToTheCar()
    {
        using var city = new CityFixture(storedSpawnPoint: 3);
        city.Frames(1);
        // The chase camera was built far from the entrance; snapped, it stands at its offset behind the car at once.
        VirtualCamera camera = city.Assistant.CamVirt!;
        // Only one frame has run, so a camera that eased towards the car would still be far away.
        float distance = Vector3.Distance(camera.Transform.Position, city.Car.Transform.Position);
        Assert.InRange(distance, 7f, 8.5f);
        Assert.True(Vector3.Distance(city.Garages[3].Spawn!.Position, city.Car.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData("RigidKine", true)]
    [InlineData("Untagged", false)]
    public void KnockingALoosePropFreeKeepsTheCarsMomentum(string tag, bool keeps)
    {
        using var city = new CityFixture();
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        var prop = new GameObject("Bollard") { Tag = tag };
        prop.Transform.Position = city.Car.Transform.Position + city.Car.Transform.Forward * 8f + new Vector3(0f, 0.6f, 0f);
        prop.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.2f, 0.5f) });
        prop.AddComponent(new AddRigidbody());
        // At 15 m/s the car covers about 9 m in the 0.6 s that follow, enough to reach the prop 8
        // m ahead.
        city.Body.Velocity = city.Car.Transform.Forward * 15f;
        city.Run(0.6f);

        // The test gives the prop no Rigidbody itself, so finding one shows that the car struck it
        // and set it loose.
        Assert.NotNull(prop.GetComponent<Rigidbody>());
        float speed = Vector3.Dot(city.Body.Velocity, city.Car.Transform.Forward);
        if (keeps) Assert.True(speed > 13f, $"speed {speed}");
        else Assert.True(speed < 8f, $"speed {speed}");
    }

    /// <summary>
    /// Builds keyboard input only, leaving the analogue axes at zero.
    /// </summary>
    private static DriverDevices Keys(bool throttle = false, bool brake = false, bool left = false, bool right = false, bool handbrake = false) =>
        new(throttle, brake, left, right, handbrake, 0f, 0f, 0f, false);
}

public class CarAssistantDriftTests
{
    [Fact]
    public void AHandbrakeDriftFillsTheMeterAndPaysItsSixthWhenItSettles()
    {
        using var city = new CityFixture();
        city.Assistant.DriftMode = true;
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        city.Devices = new DriverDevices(true, false, false, false, false, 0f, 0f, 0f, false);
        city.Run(5f);
        city.Devices = new DriverDevices(true, false, false, true, true, 0f, 0f, 0f, false);
        float peak = 0f;
        for (int i = 0; i < 100; i++)
        {
            city.Frames(1);
            // Keeps the highest score seen, since a drift that settles within these 100 frames
            // would set the score back to 0.
            peak = MathF.Max(peak, city.Assistant.DriftScore);
        }
        Assert.True(peak > 10f, $"the car did not drift (score {peak})");
        Assert.True(city.Hud.DriftSliderPanel!.ActiveSelf);
        Assert.NotEqual("0", city.Hud.DriftText!.Content);

        int before = CityFixture.Coins;
        city.Devices = default;
        // TempDriftScore turns nonzero when the drift settles, which ends the wait. The limit of
        // 400 frames is 8 s.
        for (int i = 0; i < 400 && city.Assistant.TempDriftScore == 0; i++) city.Frames(1);
        int coins = CityFixture.Coins - before;

        Assert.True(city.Assistant.TempDriftScore > 0);
        // The car may slide on after the controls are released, so up to 200 more points are
        // allowed. A peak of 176 accepts 29 to 62 coins.
        Assert.InRange(coins, (int)peak / 6, (int)(peak + 200f) / 6);
        Assert.Equal(coins, city.Game.PopupEarnedCoinCount);
        Assert.False(city.Hud.DriftSliderPanel.ActiveSelf);
        Assert.Equal("0", city.Hud.DriftText.Content);
    }

    [Fact]
    public void TouchingAWallDuringADriftClearsTheMeterAtOnceAndPaysNothing()
    {
        using var city = new CityFixture();
        city.Assistant.DriftMode = true;
        city.Frames(1);
        city.PlaceOnTestPad();
        city.Run(0.5f);
        // Writes an open drift straight into the assistant, so the amount to be banked is known
        // exactly: 120 × 1 = 120.
        city.Assistant.DriftScore = 120f;
        city.Assistant.DriftMultiplier = 1;
        city.Assistant.TempDriftScore = 0;
        city.Assistant.DriftTimer = 1f;
        city.Hud.DriftText!.Content = "120";
        city.Hud.DriftSliderPanel!.SetActive(true);
        int coins = CityFixture.Coins;
        float experience = CityFixture.Experience;

        // A wall across the car's path, three metres ahead of its nose, and the car rolling into it.
        Transform car = city.Car.Transform;
        var wall = new GameObject("Wall");
        wall.Transform.SetPositionAndRotation(car.Position + car.Forward * 6f + new Vector3(0f, 1f, 0f), car.Rotation);
        wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 2f, 1f) });
        city.Body.Velocity = car.Forward * 8f;
        int frames = 0;
        // Stops at the first frame that shows the cleared text. The limit of 40 frames is 0.8 s,
        // in which the car can roll 6.4 m at 8 m/s, more than the distance to the wall.
        while (frames < 40 && city.Hud.DriftText.Content != "0")
        {
            city.Frames(1);
            frames++;
        }

        // Cleared by the impact, well inside the one second of grace after which a drift would settle and pay.
        Assert.Equal("0", city.Hud.DriftText.Content);
        Assert.True(frames < 40, "the car never met the wall");
        Assert.True(Vector3.Dot(city.Body.Velocity, car.Forward) < 4f, $"the car did not hit the wall: {city.Body.Velocity}");
        Assert.False(city.Hud.DriftSliderPanel.ActiveSelf);
        Assert.Equal(120f, city.Assistant.DriftTotalScore, 0);
        Assert.Equal(0f, city.Assistant.DriftScore);
        Assert.Equal(0, city.Assistant.DriftMultiplier);

        // The grace runs out afterwards and the settle finds nothing to pay.
        city.Run(2f);
        Assert.Equal(coins, CityFixture.Coins);
        Assert.Equal(experience, CityFixture.Experience);
        Assert.Equal(0, city.Game.PopupEarnedCoinCount);
        // Unchanged since the impact, so the later settle has not banked the same drift twice.
        Assert.Equal(120f, city.Assistant.DriftTotalScore, 0);
    }
}
