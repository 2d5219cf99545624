namespace Skidvane.Platform.Tests.Vehicle;

public sealed class AssistTests
{
    [Theory]
    [InlineData(0.1f, 1f)]   // within the limit: full torque
    [InlineData(0.3f, 0.5f)] // 50 % past the limit of 0.2: half
    [InlineData(0.5f, 0f)]
    [InlineData(-0.3f, 0.5f)] // locking under braking counts the same
    public void SlipLimiterCutsInProportionToTheExcess(float slip, float expected)
    {
        var limiter = new SlipLimiter();
        for (int i = 0; i < 100; i++) limiter.Update(slip, 0.2f, 0.02f);
        Assert.Equal(expected, limiter.Factor, 3);
    }

    [Fact]
    public void SlipLimiterGivesTorqueBackGradually()
    {
        var limiter = new SlipLimiter { RecoverRate = 2f };
        for (int i = 0; i < 100; i++) limiter.Update(1f, 0.2f, 0.02f);
        limiter.Update(0f, 0.2f, 0.1f);
        Assert.Equal(0.2f, limiter.Factor, 3);
    }

    [Theory]
    [InlineData(10f, 5f, 2.6f, 10f, 0.3358f)] // the wheels' geometry
    [InlineData(30f, 20f, 2.6f, 10f, 0.3333f)] // more than the grip holds: capped at a / v
    [InlineData(-5f, 10f, 2.6f, 10f, -0.3391f)] // reversing turns the other way
    public void TargetYawRateFollowsTheWheelsUpToTheGrip(float speed, float steer, float wheelbase, float grip, float expected) =>
        Assert.Equal(expected, YawAssist.TargetYawRate(speed, steer, wheelbase, grip), 3);

    [Theory]
    [InlineData(1f, 0f, 5f, 0.1f, -0.09f)] // removes 10 % (5/s × 0.02 s) of the error past the tolerance
    [InlineData(0.05f, 0f, 5f, 0.1f, 0f)]  // within tolerance: nothing
    [InlineData(-1f, 0.5f, 50f, 0f, 1.5f)] // never overshoots
    public void YawCorrectionPullsTowardTheTarget(float yaw, float target, float strength, float tolerance, float expected) =>
        Assert.Equal(expected, YawAssist.Correction(yaw, target, strength, tolerance, 0.02f), 4);

    [Theory]
    [InlineData(0.3f, 1f, -0.006f)]
    [InlineData(-0.3f, 1f, 0.006f)]
    [InlineData(2f, 1f, 0f)] // going backwards: left alone
    public void VelocityTurnsTowardTheHeading(float slip, float strength, float expected) =>
        Assert.Equal(expected, YawAssist.VelocityTurn(slip, strength, 0.02f), 4);
}

public sealed class SteeringGeometryTests
{
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(2f, 30f)]
    [InlineData(4f, 20f)]
    [InlineData(150f, 20f)]
    public void FullLockComesDownWithSpeed(float speed, float expected) =>
        Assert.Equal(expected, new SteeringGeometry { HighSpeedSteerAngleAtSpeed = 4f }.FullLockAt(speed), 3);

    [Theory]
    [InlineData(1f, 0f, 0f, false, 20f)]     // standing: plain full lock
    [InlineData(1f, 0f, 0f, true, 9f)]       // rolling straight: no more than the front tyres' best slip angle
    [InlineData(0f, 10f, 10f, true, 5f)]     // sliding: counter-steers half the slide by itself
    [InlineData(0f, 20f, 20f, true, 11f)]    // … but never leaves the front tyres past their best slip angle
    [InlineData(-1f, 30f, 35f, true, 26f)]   // steering into a wide slide stays near the front's travel
    [InlineData(1f, 30f, 38f, true, 35f)]    // opposite lock may exceed the high-speed lock to follow the slide
    public void WheelAngleCombinesInputCounterSteerAndTheGripLimit(float input, float slip, float frontTravel, bool moving, float expected)
    {
        var geometry = new SteeringGeometry { SteerAngle = 40f, HighSpeedSteerAngle = 20f, HighSpeedSteerAngleAtSpeed = 4f, CounterSteerFactor = 0.5f, MaxFrontSlipAngle = 9f };
        Assert.Equal(expected, geometry.WheelAngle(input, 100f, slip, frontTravel, moving), 3);
    }
}

public sealed class DriftDetectorTests
{
    [Theory]
    [InlineData(new[] { 0.25f }, 15f, true)]
    [InlineData(new[] { 0.15f }, 15f, false)]         // not enough slide to start
    [InlineData(new[] { 0.25f, 0.12f }, 15f, true)]    // a started drift holds down to 0.1 rad
    [InlineData(new[] { 0.25f, 0.08f }, 15f, false)]
    [InlineData(new[] { 0.4f }, 8f, false)]            // too slow
    [InlineData(new[] { 0.4f, 2f }, 15f, false)]       // spun round
    public void StartsAndEndsOnTheRearSlide(float[] slips, float speed, bool expected)
    {
        var detector = new DriftDetector();
        foreach (float slip in slips) detector.Update(speed, slip, rearGrounded: true);
        Assert.Equal(expected, detector.IsDrifting);
    }

    [Fact]
    public void AirborneRearEndsTheDrift()
    {
        var detector = new DriftDetector();
        detector.Update(15f, 0.4f, true);
        Assert.False(detector.Update(15f, 0.4f, false));
    }
}
