/*
 * Drives a complete car through the physics and holds it to figures for acceleration, top speed,
 * braking, cornering, drifting and reversing. Each test builds its own DrivingFixture, sets
 * Devices as the driver's hands and feet, and advances simulated time with Steps or RunUntil.
 * RunUntil calls its everyStep action before each step, which is where the two scripted drivers,
 * CircleDriver and Drifter, read the car's state and write new Devices. Car.Speed is in km/h,
 * while ForwardSpeed is signed and in m/s.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Vehicle;

/// <summary>The mid-range car on flat ground: the figures a player feels.</summary>
public sealed class DrivingTests
{
    [Fact]
    public void ReachesHundredFromStandstillInFiveToTenSeconds()
    {
        // The initializer runs after the constructor, so the car has settled on its springs before
        // the throttle goes down.
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
        float seconds = f.RunUntil(() => f.Car.Speed >= 100f, 20f);
        // A run that times out returns infinity, which falls outside the range and fails here.
        Assert.InRange(seconds, 5f, 10f);
    }

    [Theory]
    [InlineData(120f)]
    [InlineData(200f)]
    public void HoldsTheMaximumSpeedSettingWithinThreePercent(float maxSpeed)
    {
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
        f.Car.MaxSpeed = maxSpeed;
        Assert.True(f.RunUntil(() => f.Car.Speed >= maxSpeed * 0.97f, 60f) < 60f, "never reached the top speed");
        f.Steps(150);

        float low = float.MaxValue, high = 0f;
        // A condition that stays false turns RunUntil into a plain 5 s run; its result, infinity,
        // is ignored. Tracking both extremes catches a limiter that swings around the set speed,
        // which a single reading could miss.
        f.RunUntil(() => false, 5f, () => { low = MathF.Min(low, f.Car.Speed); high = MathF.Max(high, f.Car.Speed); });
        Assert.InRange(low, maxSpeed * 0.97f, maxSpeed * 1.03f);
        Assert.InRange(high, maxSpeed * 0.97f, maxSpeed * 1.03f);
    }

    [Fact]
    public void FullBrakeFromHundredStopsWithinFortyFiveMetres()
    {
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(throttle: true) };
        f.RunUntil(() => f.Car.Speed >= 100f, 20f);
        f.Devices = DrivingFixture.Keys(brake: true);
        Vector3 start = f.Car.Transform.Position;

        // Stops the clock just above zero because a brake held at a standstill goes on to reverse
        // the car.
        Assert.True(f.RunUntil(() => f.ForwardSpeed < 0.3f, 10f) < 10f);

        float distance = Vec.Flat(f.Car.Transform.Position - start).Length();
        // From 27.8 m/s, 45 m means a mean deceleration of about 8.6 m/s². The lower bound catches
        // tyres that grip unrealistically well.
        Assert.InRange(distance, 25f, 45f);
        Assert.InRange(MathF.Abs(f.Car.Transform.Position.X - start.X), 0f, 0.5f); // straight, no pull
    }

    [Fact]
    public void HoldsASixtyMetreTurnAtSixtyInNormalMode()
    {
        var f = new DrivingFixture();
        f.NormalMode();
        f.Devices = DrivingFixture.Keys(throttle: true);
        f.RunUntil(() => f.Car.Speed >= 60f, 20f, f.GameTorque);
        // The centre lies 60 m to the car's left, so the car is already on the circle and heading
        // along it when the turn begins.
        var driver = new CircleDriver(f, f.Car.Transform.Position - f.Car.Transform.Right * 60f, 60f, 60f);

        float worstRadius = 0f, worstSlip = 0f;
        bool drifted = false;
        f.RunUntil(() => false, 12f, () =>
        {
            f.GameTorque();
            driver.Steer();
            // The first 2 s, in which the car goes from straight running into the turn, do not
            // count.
            if (f.Seconds > 2f + driver.StartSeconds)
            {
                worstRadius = MathF.Max(worstRadius, MathF.Abs(driver.Radius - 60f));
                worstSlip = MathF.Max(worstSlip, MathF.Abs(f.Car.SlipAngle));
                drifted |= f.Car.IsDrifting;
            }
        });

        Assert.InRange(worstRadius, 0f, 2f);
        Assert.InRange(worstSlip, 0f, 0.1f);
        Assert.False(drifted);
        Assert.InRange(f.Car.Speed, 55f, 65f);
    }

    [Fact]
    public void HandbrakeStartsADriftInDriftModeThatCanBeHeldForThreeSecondsAndRecovers()
    {
        var f = new DrivingFixture();
        f.DriftMode();
        f.Devices = DrivingFixture.Keys(throttle: true);
        f.RunUntil(() => f.Car.Speed >= 60f, 20f, f.GameTorque);
        // Create this only after the run-up: its handbrake phase is timed from construction.
        var drifter = new Drifter(f, targetSlip: 0.4f);

        float firstDrift = f.RunUntil(() => f.Car.IsDrifting, 1f, () => { f.GameTorque(); drifter.Drive(); });
        Assert.True(firstDrift < 1f, "the handbrake did not start a drift");

        float held = 0f, longest = 0f;
        f.RunUntil(() => false, 5f, () =>
        {
            f.GameTorque();
            drifter.Drive();
            // One step without a drift resets the count, so longest measures an unbroken slide,
            // not the sum of several.
            held = f.Car.IsDrifting ? held + DrivingFixture.Step : 0f;
            longest = MathF.Max(longest, held);
        });
        Assert.True(longest >= 3f, $"longest drift {longest:F2} s");
        Assert.InRange(f.Car.Speed, 40f, 90f); // the drift keeps its pace

        // The scripted driver is out of the loop from here; the car has to straighten with centred
        // steering and light throttle.
        f.Devices = DrivingFixture.Pad(0f, throttle: 0.2f);
        float recovered = f.RunUntil(() => MathF.Abs(f.Car.SlipAngle) < 0.05f && !f.Car.IsDrifting, 4f, f.GameTorque);
        Assert.True(recovered < 4f, "the car did not straighten up");
        // A small slip angle alone could be a car swinging through straight, so the yaw rate must
        // have died down too.
        Assert.InRange(MathF.Abs(f.Body.AngularVelocity.Y), 0f, 0.1f);
    }

    [Fact]
    public void HandbrakeTurnInNormalModeComesBackStraight()
    {
        var f = new DrivingFixture();
        f.NormalMode();
        f.Devices = DrivingFixture.Keys(throttle: true);
        f.RunUntil(() => f.Car.Speed >= 60f, 20f, f.GameTorque);

        f.Devices = DrivingFixture.Keys(left: true, handbrake: true);
        f.RunUntil(() => false, 0.6f, f.GameTorque);
        f.Devices = DrivingFixture.Keys(throttle: true);
        float recovered = f.RunUntil(() => MathF.Abs(f.Car.SlipAngle) < 0.05f && MathF.Abs(f.Body.AngularVelocity.Y) < 0.1f, 3f, f.GameTorque);

        Assert.True(recovered < 3f, "the car kept sliding in normal mode");
        // The signed speed also rejects a car that recovered by stopping or by rolling backwards.
        Assert.True(f.ForwardSpeed > 5f, "the car spun round");
    }

    [Fact]
    public void HoldingBrakeAtAStandstillReversesWithNegativeDirection()
    {
        var f = new DrivingFixture { Devices = DrivingFixture.Keys(brake: true) };
        f.Steps(100);

        Assert.Equal(-1, f.Car.Direction);
        Assert.True(f.ForwardSpeed < -2f);
        // Speed stays positive in reverse: -2 m/s forward is 7.2 km/h here.
        Assert.True(f.Car.Speed > 7f);
        Assert.InRange(f.Car.Speed, 0f, f.Car.MaxReverseSpeed * 1.03f);

        f.Devices = DrivingFixture.Keys(throttle: true); // brakes the backward roll, then drives off forward
        f.RunUntil(() => f.ForwardSpeed > 2f, 6f);
        Assert.Equal(1, f.Car.Direction);
    }

    /// <summary>
    /// Follows a circle to the left by writing the fixture's Devices; Steer has to be called before
    /// every physics step, as each call reacts only to the present position.
    /// </summary>
    private sealed class CircleDriver
    {
        private readonly DrivingFixture _f;
        private readonly Vector3 _centre;
        private readonly float _radius, _speed;

        public CircleDriver(DrivingFixture f, Vector3 centre, float radius, float speedKmh)
        {
            (_f, _centre, _radius, _speed) = (f, centre, radius, speedKmh);
            StartSeconds = f.Seconds;
        }

        public float StartSeconds { get; }
        public float Radius => Vec.Flat(_f.Car.Transform.Position - _centre).Length();

        /// <summary>Pure pursuit of a point 10 m ahead on the circle, with a cruise control on the pedals.</summary>
        public void Steer()
        {
            Vector3 radial = Vec.Normalized(Vec.Flat(_f.Car.Transform.Position - _centre));
            // Subtracting the angle moves the point ahead for a left-hand circle only; 10 m on a
            // 60 m radius is 0.167 rad.
            float angle = MathF.Atan2(radial.X, radial.Z) - 10f / _radius;
            Vector3 look = _centre + new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * _radius;
            float bearing = _f.BearingTo(look) * Mathf.Deg2Rad;
            // Steering angle for an arc through the point, with 2.6 m as the wheelbase. On the 60
            // m circle the bearing is about 0.083 rad to the left, which gives 2.5° of lock, the
            // same as atan(2.6 / 60).
            float wheel = MathF.Atan(2f * 2.6f * MathF.Sin(bearing) / 10f) * Mathf.Rad2Deg;
            // The pad takes a fraction of the lock available, and that lock shrinks with speed.
            float steer = Mathf.Clamp(wheel / _f.Car.Steering.FullLockAt(_f.Car.Speed), -1f, 1f);
            // Full throttle from 7 km/h below the target, none from 3 km/h above it, which is
            // where the brake takes over, so the pedals do not overlap.
            float throttle = Mathf.Clamp(0.3f + (_speed - _f.Car.Speed) * 0.1f, 0f, 1f);
            _f.Devices = DrivingFixture.Pad(steer, throttle, _f.Car.Speed > _speed + 3f ? 0.3f : 0f);
        }
    }

    /// <summary>A driver who flicks the car in with the handbrake, then holds the slide with throttle and counter-steer.</summary>
    private sealed class Drifter(DrivingFixture f, float targetSlip)
    {
        private readonly float _start = f.Seconds;
        private float _lastSlip;

        public void Drive()
        {
            float slip = f.Car.SlipAngle;
            if (f.Seconds - _start < 0.4f) f.Devices = DrivingFixture.Pad(-1f, 0.6f, 0f, handbrake: true);
            else
            {
                float rate = (slip - _lastSlip) / DrivingFixture.Step;
                // Positive is to the right, which is opposite lock in this left-hand slide. At a
                // steady 0.4 rad the wheels point 22.9 - 8 = 14.9° right; excess slip adds more,
                // and the rate term adds 15° per rad/s to catch the tail early.
                float wheel = slip * Mathf.Rad2Deg - 8f + (slip - targetSlip) * 30f + rate * 15f;
                float steer = Mathf.Clamp(wheel / f.Car.Steering.FullLockAt(f.Car.Speed), -1f, 1f);
                // Full throttle up to the target slip, then less to let the rear grip again: 0.8
                // at 0.5 rad, never under 0.4.
                f.Devices = DrivingFixture.Pad(steer, Mathf.Clamp(1f + (targetSlip - slip) * 2f, 0.4f, 1f));
            }
            // Updated during the handbrake phase as well, so the first rate spans one step and
            // does not jump.
            _lastSlip = slip;
        }
    }
}
