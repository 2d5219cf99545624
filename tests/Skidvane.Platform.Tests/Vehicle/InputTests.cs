/*
 * Follows the driver's input from raw keys, sticks and on-screen controls to the final command.
 * The ramp, the shaper and the mobile inputs are tested on values passed in directly, while the
 * device reader needs a GameEngine with an InputSystem. Ramped values depend on elapsed time, so
 * tests either count exact steps or repeat one until it settles.
 */
namespace Skidvane.Platform.Tests.Vehicle;

public sealed class InputShapingTests
{
    [Fact]
    public void KeyboardSteeringRampsInReturnsFasterAndCrossesStraightThroughZero()
    {
        var ramp = new InputRamp(riseRate: 2.5f, returnRate: 5f);
        Assert.Equal(0.05f, ramp.Update(1f, 0.02f), 4);
        // 30 more steps would add 1.5, so this also shows that the ramp stops at exactly 1.
        for (int i = 0; i < 30; i++) ramp.Update(1f, 0.02f);
        Assert.Equal(1f, ramp.Value);

        ramp.Update(-1f, 0.1f); // towards the other side at the return rate
        Assert.Equal(0.5f, ramp.Value, 4);
        // Falls 0.5 at the return rate and lands on zero; the next step moves out by 2.5 × 0.1 =
        // 0.25.
        ramp.Update(-1f, 0.1f);
        ramp.Update(-1f, 0.1f);
        Assert.Equal(-0.25f, ramp.Value, 4); // then out again at the rise rate
    }

    /// <summary>
    /// DriverDevices takes the keys first (throttle, brake, left, right, handbrake), then the pad's
    /// steer, throttle, brake and handbrake. NaN axes must count as released, and the on-screen gas
    /// must beat a trigger at 0.3.
    /// </summary>
    public static TheoryData<DriverDevices, bool, float, float, float, float> Combinations => new()
    {
        // devices, mobile gas pressed, expected throttle, brake, steer (sign only), handbrake
        { new DriverDevices(true, false, false, false, false, 0f, 0f, 0f, false), false, 1f, 0f, 0f, 0f },
        { new DriverDevices(false, false, false, false, false, 0f, 0.6f, 0.3f, false), false, 0.6f, 0.3f, 0f, 0f },
        { new DriverDevices(false, false, false, false, false, float.NaN, float.NaN, 0f, false), false, 0f, 0f, 0f, 0f },
        { new DriverDevices(false, false, false, false, false, 0f, 0.3f, 0f, false), true, 1f, 0f, 0f, 0f },
        { new DriverDevices(false, false, false, false, false, 1f, 0f, 0f, false), false, 0f, 0f, 1f, 0f },
        { new DriverDevices(false, false, false, false, false, 0f, 0f, 0f, true), false, 0f, 0f, 0f, 1f },
        { new DriverDevices(false, false, false, false, true, 0f, 0f, 0f, false), false, 0f, 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void DevicesCombineAndTheStrongestWins(DriverDevices devices, bool mobileGas, float throttle, float brake, float steer, float handbrake)
    {
        var shaper = new DriverInputShaper();
        shaper.Mobile.GasPressed = mobileGas;
        DriverCommand command = default;
        // 0.4 s lets ramped inputs reach the final values compared below.
        for (int i = 0; i < 20; i++) command = shaper.Shape(devices, 0.02f);

        Assert.Equal(throttle, command.Throttle, 3);
        Assert.Equal(brake, command.Brake, 3);
        Assert.Equal(steer, command.Steer, 3);
        Assert.Equal(handbrake, command.Handbrake);
    }

    [Fact]
    public void AStickHeldOverBeatsAKeyJustPressed()
    {
        var shaper = new DriverInputShaper();
        var devices = new DriverDevices(false, false, true, false, false, 0.8f, 0f, 0f, false);
        // A single step only: the left key has had 0.02 s to build up, so the stick's 0.8 to the
        // right is the stronger.
        Assert.True(shaper.Shape(devices, 0.02f).Steer > 0.5f);
    }

    [Theory]
    [InlineData(MobileInputMode.TouchScreen, 1f)]
    [InlineData(MobileInputMode.SteeringWheel, -0.4f)]
    [InlineData(MobileInputMode.Gyro, 0.5f)] // tilt 0.275 is halfway between the dead zone (0.05) and full lock (0.5)
    public void MobileModeDecidesWhichControlSteers(MobileInputMode mode, float expected)
    {
        // Every control is set at once to a different value, so the result reveals which one the
        // mode listens to. For the tilt, (0.275 - 0.05) / (0.5 - 0.05) = 0.5.
        var mobile = new MobileInputs { Mode = mode, SteerRightPressed = true, SteeringWheel = -0.4f, Tilt = 0.275f };
        float steer = 0f;
        for (int i = 0; i < 50; i++) steer = mobile.UpdateSteer(0.02f);
        Assert.Equal(expected, steer, 3);
    }

    /// <summary>
    /// 0.03 lies inside the dead zone and -0.9 is past full lock, so it is clamped. An infinite
    /// reading gives zero, not full lock.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f)]
    [InlineData(-0.9f, -1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void TiltIgnoresALooseHoldAndBadReadings(float tilt, float expected) =>
        Assert.Equal(expected, new MobileInputs { Mode = MobileInputMode.Gyro, Tilt = tilt }.UpdateSteer(0.02f), 3);
}

public sealed class DriverDeviceReaderTests
{
    [Fact]
    public void ReadsTheDrivingKeysAndTheGamepad()
    {
        var engine = new GameEngine();
        var input = engine.AddSystem(new InputSystem());
        input.Raw.KeysHeld.UnionWith([Key.Up, Key.A, Key.Space]);
        input.Raw.GamepadConnected = true;
        input.Raw.GamepadAxes[(int)GamepadAxis.RightTrigger] = 1f;
        input.Raw.GamepadAxes[(int)GamepadAxis.LeftX] = 0.05f; // resting drift of the stick
        input.Raw.GamepadButtonsHeld.Add(GamepadButton.X);
        // The reader is static and gets its input through the engine created above, after a frame
        // has taken in the raw state.
        engine.Frame(0.02f);

        DriverDevices devices = DriverDeviceReader.Read();

        Assert.Equal(new DriverDevices(true, false, true, false, true, 0f, 1f, 0f, true), devices);
    }

    [Fact]
    public void AnEngineWithoutInputReadsNothing()
    {
        // Created for its side effect: it becomes the engine the reader looks at, and it has no
        // InputSystem.
        new GameEngine();
        Assert.Equal(default, DriverDeviceReader.Read());
    }
}
