/*
 * Checks the tyre friction curve on its own and then whole cars standing on wheel colliders in a
 * stepped physics scene. The curve tests call Evaluate and Peak directly. Most car tests start
 * from SettledCar, which builds the ground, drops a car on it and steps until it has come to rest;
 * they then change torque, brakes, steering or velocity, step again and compare positions, speeds
 * and wheel readings with bounds. Nothing moves between Steps calls, so inputs must be set before
 * the steps meant to feel them.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests;

public class WheelFrictionCurveTests
{
    /// <summary>
    /// The curve has its extremum at slip 0.4, value 1, and its asymptote at slip 0.8, value 0.5.
    /// Half way up, slip 0.2 gives 0.6875 and not 0.5, so the rise is bowed rather than straight.
    /// Half way down, slip 0.6 gives 0.75, the middle of 1 and 0.5. Beyond 0.8 the value stays at
    /// 0.5 even for infinite slip, the sign of the slip is ignored, and a negative stiffness counts
    /// as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.2f, 1f, 0.6875f)]
    [InlineData(0.4f, 1f, 1f)]
    [InlineData(-0.4f, 1f, 1f)]
    [InlineData(0.6f, 1f, 0.75f)]
    [InlineData(0.8f, 1f, 0.5f)]
    [InlineData(50f, 1f, 0.5f)]
    [InlineData(float.PositiveInfinity, 1f, 0.5f)]
    [InlineData(0.4f, 2.5f, 2.5f)]
    [InlineData(0.4f, 0f, 0f)]
    [InlineData(0.4f, -3f, 0f)]
    public void TheCurveRisesToTheExtremumEasesToTheAsymptoteAndScalesWithStiffness(float slip, float stiffness, float expected)
    {
        var curve = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, stiffness);

        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void TheCurveNeverFallsBeforeTheExtremumAndPeaksAtTheLargerValue()
    {
        var curve = WheelFrictionCurve.DefaultSideways;
        float previous = 0f;
        // Walks up the rising part in steps of 0.01; the 1e-6 slack below lets rounding pass
        // without hiding a real dip.
        for (float slip = 0f; slip <= curve.ExtremumSlip; slip += 0.01f)
        {
            float value = curve.Evaluate(slip);
            Assert.True(value >= previous - 1e-6f, $"fell at {slip}");
            previous = value;
        }
        Assert.Equal(1f, curve.Peak);
        // Here the asymptote value 1.5 exceeds the extremum value 1, so the peak is 1.5 times the
        // stiffness 2, which is 3.
        Assert.Equal(3f, new WheelFrictionCurve(0.2f, 1f, 0.5f, 1.5f, 2f).Peak);
    }
}

public class WheelColliderTests
{
    /// <summary>
    /// Returns a scene with a car that has already dropped from 0.2 m and had 100 steps to settle,
    /// so later measurements don't include the landing. Passing a ground action replaces the flat
    /// ground, and it runs before the car is built.
    /// </summary>
    private static (PhysicsScene Scene, TestCar Car) SettledCar(float yaw = 0f, Action<PhysicsScene>? ground = null)
    {
        var scene = new PhysicsScene();
        if (ground is null) scene.Ground();
        else ground(scene);
        TestCar car = TestCar.Build(new Vector3(0f, 0.2f, 0f), yaw);
        scene.Steps(100);
        return (scene, car);
    }

    /// <summary>
    /// One NaN or infinity spreads through position, velocity and spin, so all of them are checked,
    /// along with the wheel poses. Spin may exceed MaxRpm by 1 at most, in either direction.
    /// </summary>
    private static void AssertFinite(TestCar car)
    {
        Assert.True(Vec.IsFinite(car.Root.Transform.Position), $"position {car.Root.Transform.Position}");
        Assert.True(Vec.IsFinite(car.Body.Velocity) && Vec.IsFinite(car.Body.AngularVelocity), $"velocity {car.Body.Velocity}");
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(float.IsFinite(wheel.Rpm) && MathF.Abs(wheel.Rpm) <= wheel.MaxRpm + 1f, $"rpm {wheel.Rpm}");
            wheel.GetWorldPose(out Vector3 p, out Quaternion q);
            Assert.True(Vec.IsFinite(p) && float.IsFinite(q.W), "wheel pose");
        }
    }

    [Fact]
    public void AParkedCarRestsOnItsWheelsWithoutCreepingAndFallsAsleep()
    {
        var (scene, car) = SettledCar();
        Vector3 before = car.Root.Transform.Position;
        scene.Steps(100);

        Assert.True(Vector3.Distance(before, car.Root.Transform.Position) < 0.001f, $"moved {car.Root.Transform.Position - before}");
        Assert.True(car.Body.IsSleeping);
        // The contact forces of a resting car must add up to its weight, mass times 9.81, within 5
        // percent.
        float weight = 0f;
        foreach (WheelCollider wheel in car.Wheels)
        {
            Assert.True(wheel.GetGroundHit(out WheelHit hit));
            Assert.Equal("Ground", hit.Collider.Name);
            Assert.True(hit.Normal.Y > 0.99f);
            weight += hit.Force;
        }
        Assert.InRange(weight, TestCar.Mass * 9.81f * 0.95f, TestCar.Mass * 9.81f * 1.05f);
        // At rest the wheel sits at the suspension's rest point: half of the 0.3 m travel below the mount.
        car.Wheels[0].GetWorldPose(out Vector3 pose, out _);
        Assert.InRange(pose.Y, 0.33f, 0.37f);
    }

    [Fact]
    public void SprungMassesCarryTheWholeCarAndFollowTheCentreOfMass()
    {
        var (scene, car) = SettledCar();
        Assert.Equal(TestCar.Mass, car.Wheels.Sum(w => w.SprungMass), 1);
        Assert.Equal(car.Wheels[0].SprungMass, car.Wheels[2].SprungMass, 1);

        // Moves the centre of mass 0.5 m forward. One step is enough for the wheels to share the
        // load anew: the total stays the car's mass while the front wheel 0 takes over 1.3 times
        // what the rear wheel 2 carries.
        car.Body.CenterOfMass = new Vector3(0f, 0.45f, 0.5f);
        scene.Steps(1);
        Assert.Equal(TestCar.Mass, car.Wheels.Sum(w => w.SprungMass), 1);
        Assert.True(car.Wheels[0].SprungMass > car.Wheels[2].SprungMass * 1.3f, "the front carries more when the mass moves forward");
    }

    [Fact]
    public void WheelsInTheAirAreNotGroundedAndTheCarLandsWithoutBouncing()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        TestCar car = TestCar.Build(new Vector3(0f, 1.5f, 0f));
        scene.Steps(1);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.False(car.Wheels[0].GetGroundHit(out _));

        float highestAfterLanding = float.MinValue;
        bool landed = false;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            landed |= car.Wheels.All(w => w.IsGrounded);
            // The height counts only once all wheels have touched together and the first 61 steps
            // have passed, so the fall from 1.5 m is not mistaken for a bounce.
            if (landed && i > 60) highestAfterLanding = MathF.Max(highestAfterLanding, car.Root.Transform.Position.Y);
        }
        Assert.True(landed);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(highestAfterLanding < 0.03f, $"the car bounced up to {highestAfterLanding}");
    }

    [Fact]
    public void TrafficTorquesOf1e12ReachASteadyFiniteSpeedAnd2e12BrakesStopTheCar()
    {
        var (scene, car) = SettledCar();
        foreach (WheelCollider wheel in car.Wheels) wheel.MaxRpm = 600f;
        // 600 turns a minute are 62.8 radians a second, and multiplying by the wheel radius gives
        // the road speed at the spin limit.
        float topSpeed = 600f * 2f * MathF.PI / 60f * car.Wheels[0].Radius;
        var speeds = new List<float>();
        for (int i = 0; i < 750; i++)
        {
            // The traffic cars' rule: step time × 1e12 on the front wheels, no brake while the gas is pressed.
            car.Drive(PhysicsScene.Step * 1e12f, frontDriven: true);
            car.Steer(0f);
            scene.Steps(1);
            speeds.Add(car.ForwardSpeed);
        }
        AssertFinite(car);
        // Compares the last speed with the one 149 steps before it, so a car that is still
        // speeding up or swinging fails even if its final speed is in range.
        float late = speeds[^1], earlier = speeds[^150];
        Assert.InRange(late, topSpeed * 0.85f, topSpeed + 0.5f);
        Assert.True(MathF.Abs(late - earlier) < 0.3f, $"not steady: {earlier} then {late}");
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 1.5f, $"drifted sideways to {car.Root.Transform.Position.X}");
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.99f, "the car stays level");

        float slowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            car.Drive(0f, 2e12f, frontDriven: true);
            // Must come after Drive, so that whatever it set on the rear wheels is cleared and
            // only the front wheels brake.
            car.Rear[0].BrakeTorque = car.Rear[1].BrakeTorque = 0f;
            scene.Steps(1);
            // Keeps the lowest speed seen, because a brake that overshoots zero would push the car
            // backwards for a moment that the final speed wouldn't show.
            slowest = MathF.Min(slowest, car.ForwardSpeed);
        }
        AssertFinite(car);
        Assert.True(MathF.Abs(car.ForwardSpeed) < 0.05f, $"still moving at {car.ForwardSpeed}");
        Assert.True(slowest > -0.1f, $"the brakes drove the car backwards at {slowest}");
        Assert.Equal(0f, car.Front[0].Rpm);
    }

    [Fact]
    public void TorqueOf1e12WithTheDefaultSpinLimitStaysFinite()
    {
        var (scene, car) = SettledCar();
        for (int i = 0; i < 300; i++)
        {
            car.Drive(1e12f, frontDriven: true);
            // Swaps between 10 and 350 degrees every 50 steps; 350 is the same direction as 10 to
            // the left, so a steer angle given as 0 to 360 has to work too.
            car.Steer(i % 100 < 50 ? 10f : 350f);
            scene.Steps(1);
        }
        AssertFinite(car);
        Assert.True(car.ForwardSpeed > 5f);
        Assert.All(car.Front, w => Assert.True(w.Rpm > 2400f, $"spin {w.Rpm}"));
    }

    [Fact]
    public void ABrakedCarHoldsOnASlopeAndAnUnbrakedOneRollsDown()
    {
        static void Slope(PhysicsScene scene)
        {
            GameObject ramp = scene.Ground();
            // Tilts the ground by 8 degrees about the X axis, so the slope runs along the car's
            // length and its wheels can roll down it.
            ramp.Transform.Rotation = Rotation.Euler(-8f, 0f, 0f);
        }

        var (scene, car) = SettledCar(ground: Slope);
        car.Drive(0f, 3000f);
        // Lets the car come to a stop under its brakes before the reference position is taken;
        // only creep after that counts.
        scene.Steps(100);
        Vector3 held = car.Root.Transform.Position;
        scene.Steps(150);
        Assert.True(Vector3.Distance(held, car.Root.Transform.Position) < 0.005f, $"crept {car.Root.Transform.Position - held}");

        car.Drive(0f, 0f);
        // The held car may have fallen asleep, as a parked one does, so it is woken before it is
        // expected to roll.
        car.Body.WakeUp();
        scene.Steps(150);
        Assert.True(Vector3.Distance(held, car.Root.Transform.Position) > 1f, "without brakes the car rolls");
    }

    [Fact]
    public void APositiveSteerAngleTurnsTheCarRightAndTheWheelPoseShowsIt()
    {
        var (scene, car) = SettledCar();
        car.Body.Velocity = new Vector3(0f, 0f, 12f);
        car.Steer(15f);
        scene.Steps(60);

        // DeltaAngle turns a heading of 0 to 360 into a signed one, so a left turn ending at 350
        // reads as -10 and fails.
        Assert.InRange(Mathf.DeltaAngle(0f, car.Root.Transform.EulerAngles.Y), 10f, 120f);
        car.Wheels[0].GetWorldPose(out _, out Quaternion wheel);
        float wheelYaw = Mathf.DeltaAngle(car.Root.Transform.EulerAngles.Y, Rotation.ToEuler(wheel).Y);
        Assert.InRange(wheelYaw, 14f, 16f);
    }

    [Fact]
    public void SwitchingTheCarToKinematicAndBackStopsItsWheelsToo()
    {
        var (scene, car) = SettledCar();
        car.Drive(3000f);
        scene.Steps(50);
        Assert.True(car.Wheels[2].Rpm > 100f);

        // Torque is cleared first, otherwise the wheels would spin up again once the body is
        // dynamic.
        car.Drive(0f, 0f);
        car.Body.IsKinematic = true;
        car.Root.Transform.Position = new Vector3(30f, 0.1f, 0f);
        car.Body.IsKinematic = false;

        // Read before any further step, so the switch itself must have zeroed the spin. Left-over
        // spin would drive the car away from its new place at X = 30.
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
        scene.Steps(50);
        Assert.True(car.Body.Velocity.Length() < 0.2f, $"velocity {car.Body.Velocity}");
        Assert.InRange(car.Root.Transform.Position.X, 29.9f, 30.1f);
    }

    [Fact]
    public void ACarAtSpeedCoastsStraightAndLevel()
    {
        var (scene, car) = SettledCar();
        car.Body.Velocity = new Vector3(0f, 0f, 40f);
        scene.Steps(250);

        Assert.True(car.ForwardSpeed > 30f, $"speed {car.ForwardSpeed}");
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 0.5f, $"drifted to {car.Root.Transform.Position.X}");
        // A dot product above 0.999 allows a tilt of about 2.5 degrees.
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}
