/*
 * Checks the gearbox, the engine speed model and the engine sound mixer separately, with no car or
 * physics around them. Each test feeds one object plain numbers and a time step, then compares its
 * state or returned mix with an expected figure. The objects carry state between updates, so
 * several tests repeat a step until the value settles before they assert.
 */
namespace Skidvane.Platform.Tests.Vehicle;

public sealed class GearboxTests
{
    /// <summary>
    /// Total ratios with the default first gear are 6, 4 and 2, so the 6000 rpm up-shift comes at
    /// 1000 wheel rpm in first and 1500 in second.
    /// </summary>
    private static Gearbox Box(float first = 3f) => new([first, 2f, 1f], reverseRatio: 3f, finalDrive: 2f) { ShiftUpRpm = 6000f, ShiftDownRpm = 3000f, ShiftSeconds = 0.1f };

    [Theory]
    [InlineData(3f, 1, 1100f, 2)] // 1100 × 6 = 6600 rpm: up
    [InlineData(3f, 1, 900f, 1)]
    [InlineData(3f, 3, 5000f, 3)] // top gear never shifts up
    [InlineData(3f, 3, 700f, 2)]  // 1400 rpm in third: down, since second gives 2800
    [InlineData(6f, 2, 700f, 2)]  // 2800 rpm in second, but first would give 8400 and shift straight back: stay
    public void ShiftsAtTheEngineSpeedsWithoutHunting(float firstRatio, int startGear, float wheelRpm, int expectedGear)
    {
        Gearbox box = Box(firstRatio);
        // Climbs by real up-shifts. The 1 s update outlasts the 0.1 s shift and must not drop a
        // gear despite the standing wheels, or the loop would not end.
        while (box.Gear < startGear)
        {
            box.Update(6100f / box.RatioOf(box.Gear), 0.02f);
            box.Update(0f, 1f); // lets the shift finish
        }

        box.Update(wheelRpm, 0.02f);

        Assert.Equal(expectedGear, box.Gear);
    }

    [Fact]
    public void StaysInANewGearForAWhileBeforeDroppingBack()
    {
        Gearbox box = Box();
        box.Update(1100f, 0.02f); // up to second
        box.Update(600f, 0.2f);   // the shift ends; the car has slowed hard
        // In second, 600 × 4 = 2400 rpm is under the down-shift point and first would give only
        // 3600, so just the time spent in the gear holds the box back.
        box.Update(600f, 0.02f);
        Assert.Equal(2, box.Gear);

        box.Update(600f, 1f);
        box.Update(600f, 0.02f);
        Assert.Equal(1, box.Gear);
    }

    [Fact]
    public void NoSecondShiftWhileAShiftIsUnderWay()
    {
        Gearbox box = Box();
        box.Update(2000f, 0.02f);
        Assert.Equal(2, box.Gear);
        Assert.True(box.IsShifting);

        // Second still turns at 2000 × 4 = 8000 rpm, past the up-shift point, so only the running
        // shift prevents another.
        box.Update(2000f, 0.02f);
        Assert.Equal(2, box.Gear);

        box.Update(2000f, 0.2f); // the shift ends
        box.Update(2000f, 0.02f);
        Assert.Equal(3, box.Gear);
    }

    [Fact]
    public void ReverseHasANegativeRatioAndNeverShifts()
    {
        Gearbox box = Box();
        box.SelectDirection(reverse: true);
        box.Update(5000f, 1f);
        box.Update(5000f, 0.02f);

        Assert.True(box.InReverse);
        // The reverse ratio is passed as a positive 3; the gearbox supplies the minus sign: -(3 ×
        // 2).
        Assert.Equal(-6f, box.TotalRatio);

        box.SelectDirection(reverse: false);
        Assert.Equal(1, box.Gear);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException, so a derived type such as
    /// ArgumentOutOfRangeException would fail these cases.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 3f, 3f)]
    [InlineData(new[] { 2f, 0f }, 3f, 3f)]
    [InlineData(new[] { 2f }, -1f, 3f)]
    [InlineData(new[] { 2f }, 3f, float.NaN)]
    public void RejectsRatiosThatCannotDrive(float[] ratios, float reverse, float finalDrive) =>
        Assert.Throws<ArgumentException>(() => new Gearbox(ratios, reverse, finalDrive));
}

public sealed class EngineModelTests
{
    [Theory]
    [InlineData(true, 500f, 8f, 0f, 4000f)]  // coupled: follows the wheels through the gears
    [InlineData(true, 0f, 8f, 0f, 900f)]     // standing, off the throttle: idle
    [InlineData(true, 0f, 8f, 1f, 3500f)]    // pulling away: the clutch holds the launch speed
    [InlineData(false, 0f, 0f, 1f, 6085f)]   // neutral, full throttle: revs freely, short of the limiter
    [InlineData(true, 2000f, 8f, 1f, 7000f)] // never past the maximum
    public void SettlesAtTheSpeedOfItsCoupling(bool coupled, float wheelRpm, float ratio, float throttle, float expected)
    {
        var engine = new EngineModel();
        // 4 s in total, ample at 9000 rpm/s to cross the whole range from idle.
        for (int i = 0; i < 200; i++) engine.Update(wheelRpm, ratio, coupled, throttle, 0.02f);
        Assert.Equal(expected, engine.Rpm, 0);
    }

    [Fact]
    public void ChangesAtALimitedRate()
    {
        var engine = new EngineModel();
        // The wheels ask for 7000 rpm, but one step may add only 180 to the 900 of idle.
        engine.Update(1000f, 7f, true, 1f, 0.02f);
        Assert.Equal(900f + 9000f * 0.02f, engine.Rpm, 1);
    }
}

public sealed class EngineSoundMixerTests
{
    [Theory]
    [InlineData(0.1f, 1f, 0f, 1f, 0f, 0f)]   // low band on the throttle
    [InlineData(0.1f, 0f, 0.65f, 0f, 0f, 0f)] // low band coasting, quieter
    [InlineData(0.5f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0.95f, 1f, 0f, 0f, 0f, 1f)]
    public void EachBandHasItsSource(float load, float throttle, float lowOff, float low, float medium, float high)
    {
        var mixer = new EngineSoundMixer();
        EngineSoundMix mix = default;
        // Volumes are smoothed over time, so 1 s of equal input lets them settle.
        for (int i = 0; i < 50; i++) mix = mixer.Mix(load, throttle, 0.02f);

        Assert.Equal(lowOff, mix.LowOff.Volume, 3);
        Assert.Equal(low, mix.Low.Volume, 3);
        Assert.Equal(medium, mix.Medium.Volume, 3);
        Assert.Equal(high, mix.High.Volume, 3);
    }

    [Fact]
    public void CrossFadeKeepsThePowerAndPitchRisesWithEngineSpeed()
    {
        var mixer = new EngineSoundMixer();
        float previousPitch = 0f;
        for (float load = 0.2f; load <= 0.8f; load += 0.05f)
        {
            EngineSoundMix mix = default;
            for (int i = 0; i < 50; i++) mix = mixer.Mix(load, 1f, 0.02f);
            // Loudness follows the sum of squared volumes, so a fade between two bands needs
            // squares, not volumes, that add up to 1.
            float power = Sq(mix.Low.Volume) + Sq(mix.Medium.Volume) + Sq(mix.High.Volume);
            Assert.Equal(1f, power, 3);
            Assert.True(mix.Medium.Pitch > previousPitch);
            previousPitch = mix.Medium.Pitch;
        }
    }

    private static float Sq(float x) => x * x;
}
