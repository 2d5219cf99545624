/*
 * Drives the input system frame by frame and checks keys, pointer, axes and gamepad. A test builds
 * an InputFixture, edits its raw device state, runs a frame, and then reads the outcome through
 * the static Input class, aliased here as In. The fixture comes first in each test, even where its
 * variable is not used again, because the static reads need an engine with an input system. Held
 * keys and buttons stay in the raw state until the test removes them, so running another frame
 * without an edit means "still held".
 */
using System.Numerics;
using In = Skidvane.Platform.Input;

namespace Skidvane.Platform.Tests.Input;

public class KeyAndPointerEdgeTests
{
    [Fact]
    public void KeyPressIsReportedDownOnceThenHeldThenUpOnce()
    {
        var f = new InputFixture();
        var seen = new List<(bool Held, bool Down, bool Up)>();
        void Record() => seen.Add((In.GetKey(Key.Space), In.GetKeyDown(Key.Space), In.GetKeyUp(Key.Space)));

        // Press, hold, release and idle, one frame each. Recording after each Frame matters, since
        // a down or up edge can be read only until the next frame replaces it.
        f.Hold(Key.Space); f.Frame(); Record();
        f.Frame(); Record();
        f.Hold(Key.Space, false); f.Frame(); Record();
        f.Frame(); Record();

        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void LosingWindowFocusReleasesHeldKeysAndButtons()
    {
        var f = new InputFixture();
        f.Hold(Key.W);
        f.Raw.MouseButtonsHeld[0] = true;
        f.Frame();

        // The raw state still lists W and the button as held, so the up edges below can come only
        // from the lost focus.
        f.Raw.WindowFocused = false;
        f.Frame();

        Assert.False(In.GetKey(Key.W));
        Assert.True(In.GetKeyUp(Key.W));
        Assert.True(In.GetMouseButtonUp(0));
    }

    [Fact]
    public void BackKeyIsEscapePressedThisFrame()
    {
        var f = new InputFixture();
        f.Hold(Key.Escape); f.Frame();
        Assert.True(In.BackKeyDown);
        // Escape is still held here, so a false result shows that the back key follows the press
        // and not the held state.
        f.Frame();
        Assert.False(In.BackKeyDown);
    }

    [Fact]
    public void AGamepadsBIsTheBackKeyAsWellButNotWhileTheOnScreenKeyboardIsOpen()
    {
        var f = new InputFixture();
        f.Raw.GamepadConnected = true;
        f.Raw.GamepadButtonsHeld.Add(GamepadButton.B);
        f.Frame();
        Assert.True(In.BackKeyDown);
        f.Frame();
        Assert.False(In.BackKeyDown);

        // B has to be seen released for a frame before the keyboard opens. Otherwise adding it
        // again would be no new press, and the last assertion would pass whatever the keyboard
        // did.
        f.Raw.GamepadButtonsHeld.Clear();
        f.Frame();
        OnScreenKeyboard.Open();
        f.Raw.GamepadButtonsHeld.Add(GamepadButton.B);
        f.Frame();
        Assert.False(In.BackKeyDown);
    }

    [Fact]
    public void WheelAndTypedTextLastOneFrame()
    {
        var f = new InputFixture();
        f.Raw.MouseWheel = 2f;
        f.Type("ab");
        f.Frame();
        Assert.Equal((2f, "ab"), (In.MouseScroll, In.TypedText));
        // The test does not reset the wheel or the text itself, so the zero and the empty string
        // show that one frame uses them up.
        f.Frame();
        Assert.Equal((0f, ""), (In.MouseScroll, In.TypedText));
    }

    [Fact]
    public void MouseIsThePrimaryTouchThroughItsPhases()
    {
        var f = new InputFixture();
        var phases = new List<(int Count, TouchPhase? Phase, Vector2 Delta)>();
        // GetTouch is called only when a touch exists; a frame without one is recorded as a null
        // phase and a zero delta.
        void Record() => phases.Add((In.TouchCount, In.TouchCount > 0 ? In.GetTouch(0).Phase : null, In.TouchCount > 0 ? In.GetTouch(0).DeltaPosition : Vector2.Zero));

        // The pointer is placed a frame before the press, so the touch begins with no movement of
        // its own.
        f.Raw.MousePosition = new Vector2(100, 100); f.Frame(); Record();
        f.Raw.MouseButtonsHeld[0] = true; f.Frame(); Record();
        f.Frame(); Record();
        // From (100, 100) to (110, 95) gives a delta of (10, -5): touch deltas keep the raw
        // direction of Y, unlike the mouse axes.
        f.Raw.MousePosition = new Vector2(110, 95); f.Frame(); Record();
        // The release frame still counts one touch, in phase Ended; the count drops to zero a
        // frame later.
        f.Raw.MouseButtonsHeld[0] = false; f.Frame(); Record();
        f.Frame(); Record();

        Assert.Equal(
        [
            (0, null, Vector2.Zero),
            (1, TouchPhase.Began, Vector2.Zero),
            (1, TouchPhase.Stationary, Vector2.Zero),
            (1, TouchPhase.Moved, new Vector2(10, -5)),
            (1, TouchPhase.Ended, Vector2.Zero),
            (0, null, Vector2.Zero),
        ], phases);
    }

    [Fact]
    public void MouseAxesFollowTheMovementWithUpPositive()
    {
        var f = new InputFixture();
        // This frame sets the position that the next one is measured from. The move is then (20,
        // -10), and at 0.1 per unit with Y turned over the axes read 2 and 1.
        f.Raw.MousePosition = new Vector2(500, 500); f.Frame();
        f.Raw.MousePosition = new Vector2(520, 490); f.Frame();

        Assert.Equal(2f, In.GetAxis("Mouse X"), 4);
        Assert.Equal(1f, In.GetAxis("Mouse Y"), 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void MouseButtonOutOfRangeIsAClearError(int button)
    {
        var f = new InputFixture();
        f.Frame();
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetMouseButton(button));
    }
}

public class AxisTests
{
    [Theory]
    // Frames held at 0.02 s and 3 units a second: 0.06 per frame up to 1.
    [InlineData(1, 0.06f)]
    [InlineData(5, 0.3f)]
    [InlineData(10, 0.6f)]
    [InlineData(30, 1f)]
    public void KeyboardHorizontalRampsIn(int frames, float expected)
    {
        var f = new InputFixture();
        f.Hold(Key.D);
        // Thirty frames would add up to 1.8, so the last case checks the cap at 1. The raw axis
        // skips the ramp and reads 1 from the first frame.
        f.Frames(frames);
        Assert.Equal(expected, In.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void KeyboardAxisFallsBackGraduallyAndSnapsThroughZeroWhenReversed()
    {
        var f = new InputFixture();
        f.Hold(Key.Up);
        // Thirty frames fill the axis to 1, and five frames after the release take off 5 × 0.06,
        // leaving 0.7.
        f.Frames(30);
        f.Hold(Key.Up, false);
        f.Frames(5);
        Assert.Equal(0.7f, In.GetAxis("Vertical"), 3);

        // Reversing drops the remaining 0.7 at once and takes one step from zero, giving -0.06; a
        // plain ramp would still be at 0.64.
        f.Hold(Key.S);
        f.Frame();
        Assert.Equal(-0.06f, In.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void OppositeKeysCancel()
    {
        var f = new InputFixture();
        f.Hold(Key.A);
        // A and Right belong to different key sets, so this also checks that letters and arrows
        // feed one shared axis.
        f.Hold(Key.Right);
        f.Frames(5);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void StickDrivesTheHorizontalAxisWhenDeflectedFurtherThanTheKeys()
    {
        var f = new InputFixture();
        f.Raw.GamepadConnected = true;
        // After one frame the D key has ramped only to 0.06, so the stick, fully left at -1, is
        // the larger deflection and wins.
        f.Raw.GamepadAxes[(int)GamepadAxis.LeftX] = -1f;
        f.Hold(Key.D);
        f.Frame();
        Assert.Equal(-1f, In.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void RegisteredProviderOverridesAnAxisAndCanFallBackOnTheBuiltInOne()
    {
        var f = new InputFixture();
        float touchDrag = 0f;
        // The provider reads the axis it replaces. That inner call has to reach the built-in axis,
        // because calling the provider again would recurse without end.
        In.RegisterAxis("Mouse X", () => touchDrag != 0f ? touchDrag : In.GetAxis("Mouse X"));
        f.Raw.MousePosition = new Vector2(0, 0); f.Frame();
        f.Raw.MousePosition = new Vector2(30, 0); f.Frame();
        Assert.Equal(3f, In.GetAxis("Mouse X"), 4);

        // No frame runs between this change and the read, so the provider is evaluated at each
        // read and not once a frame.
        touchDrag = 0.5f;
        Assert.Equal(0.5f, In.GetAxis("Mouse X"));
    }

    [Fact]
    public void UnregisteringRemovesOnlyTheGivenProvider()
    {
        var f = new InputFixture();
        // The delegates are kept in variables because unregistering needs the same one that was
        // registered.
        Func<float> first = () => 1f, second = () => 2f;
        In.RegisterAxis("Look", first);
        In.RegisterAxis("Look", second);
        // Removing the older provider must leave the newer one in force, hence the 2 below. Once
        // both are gone the name is unknown and reads zero.
        In.UnregisterAxis("Look", first);
        Assert.Equal(2f, In.GetAxis("Look"));
        In.UnregisterAxis("Look", second);
        Log.Quiet = true;
        Assert.Equal(0f, In.GetAxis("Look"));
        Log.Quiet = false;
    }

    [Fact]
    public void UnknownAxisReadsZeroAndIsLoggedOnce()
    {
        var f = new InputFixture();
        f.Frame();
        Log.Quiet = true;
        try
        {
            Assert.Equal(0f, In.GetAxis("Jump"));
            Assert.Equal(0f, In.GetAxisRaw("Jump"));
            // Two reads through different methods must leave one matching error between them.
            // Quiet does not keep errors out of Log.Errors, so they can still be counted.
            Assert.Single(Log.Errors, e => e.Contains("'Jump'"));
        }
        finally
        {
            // Quiet is static, so it is restored even when an assertion throws; otherwise it would
            // stay set for later tests.
            Log.Quiet = false;
        }
    }
}

public class GamepadTests
{
    /// <summary>
    /// The dead zone is 0.15, so 0.575 gives (0.575 - 0.15) / 0.85 = 0.5, and 0.5 to the power 1.5
    /// is 0.353553. The sign is kept. The pair (0.1, 0.1) has length 0.141, which is below 0.15.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f, 0f)]
    [InlineData(0.15f, 0f, 0f)]
    [InlineData(0.575f, 0f, 0.353553f)] // halfway through the live travel, to the power 1.5
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    [InlineData(0.1f, 0.1f, 0f)] // the dead zone is round: a small diagonal stays dead
    public void LeftStickXAfterDeadZoneAndCurve(float rawX, float rawY, float expectedX)
    {
        var f = new InputFixture();
        f.Raw.GamepadConnected = true;
        f.Raw.GamepadAxes[(int)GamepadAxis.LeftX] = rawX;
        f.Raw.GamepadAxes[(int)GamepadAxis.LeftY] = rawY;
        f.Frame();
        Assert.Equal(expectedX, In.GetGamepadAxis(GamepadAxis.LeftX), 4);
    }

    [Fact]
    public void DeadZoneSettingChangesTheResponse()
    {
        var f = new InputFixture();
        f.Raw.GamepadConnected = true;
        f.Raw.GamepadAxes[(int)GamepadAxis.RightTrigger] = 0.2f;
        f.Frame();
        Assert.True(In.GetGamepadAxis(GamepadAxis.RightTrigger) > 0f);
        // 0.2 lies above the default dead zone and below 0.25. No frame follows, so the setting
        // takes effect at the read itself.
        In.GamepadDeadZone = 0.25f;
        Assert.Equal(0f, In.GetGamepadAxis(GamepadAxis.RightTrigger));
    }

    [Fact]
    public void DisconnectedPadReadsNothing()
    {
        var f = new InputFixture();
        // An axis and a button are set while GamepadConnected is left alone, so the zero and false
        // below come from the missing connection, not from an idle pad.
        f.Raw.GamepadAxes[(int)GamepadAxis.LeftX] = 1f;
        f.Raw.GamepadButtonsHeld.Add(GamepadButton.A);
        f.Frame();
        Assert.Equal((false, 0f, false), (In.GamepadConnected, In.GetGamepadAxis(GamepadAxis.LeftX), In.GetGamepadButton(GamepadButton.A)));
    }

    [Fact]
    public void GamepadButtonEdges()
    {
        var f = new InputFixture();
        f.Raw.GamepadConnected = true;
        f.Raw.GamepadButtonsHeld.Add(GamepadButton.Start);
        f.Frame();
        Assert.True(In.GetGamepadButtonDown(GamepadButton.Start));
        // A pad button counts as a key for AnyKeyDown too.
        Assert.True(In.AnyKeyDown);
        f.Raw.GamepadButtonsHeld.Clear();
        f.Frame();
        Assert.True(In.GetGamepadButtonUp(GamepadButton.Start));
    }
}
