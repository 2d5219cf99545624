/*
 * Drives the on-screen touch controls with a simulated mouse and checks the values they produce.
 * TouchFixture owns an engine, its input and one canvas; Down, Move and Up write raw mouse state
 * and then run one frame, so a test can assert straight after the call. TouchPadTests covers the
 * sliding pad and the centre pad, CameraRigTouchTests the rig that turns drags into look axes and
 * holds off recentring. Window Y points down, while the pad's output Y points up.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Hud;

/// <summary>An engine with input and UI and one canvas at the reference size, so window pixels map 1:1 to canvas units (Y flipped).</summary>
internal sealed class TouchFixture
{
    public const float Frame = 1f / 60f;

    public TouchFixture()
    {
        Engine = ContentEngine.Create();
        Input = Engine.AddSystem(new InputSystem());
        Engine.AddSystem(new UiSystem());
        Canvas = UiFactory.Canvas("Canvas");
    }

    public GameEngine Engine { get; }
    public InputSystem Input { get; }
    public Canvas Canvas { get; }

    /// <summary>A 200-unit pad whose lower-left corner is at canvas (100, 100): its centre is window (200, 880).</summary>
    public CtrlPadXY Pad(bool alwaysNormalize = false, bool xAxisNoGravity = false)
    {
        Image area = UiFactory.Box(Canvas, "PadArea", Rgba.White.WithAlpha(0.2f));
        area.RectTransform!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f));
        Image knob = UiFactory.Box(area, "Knob", Rgba.White);
        // The knob lies over the middle of the area, so it must not take the press meant for the
        // pad component on the area.
        knob.RaycastTarget = false;
        // Anchored at the area's middle, so the knob's AnchoredPosition is its offset from the
        // centre and can be measured by its length.
        knob.RectTransform!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        CtrlPadXY pad = area.GameObject.AddComponent<CtrlPadXY>();
        pad.SliderArea = area.RectTransform;
        pad.Pad = knob.RectTransform;
        pad.AlwaysNormalize = alwaysNormalize;
        pad.XAxisNoGravity = xAxisNoGravity;
        // One frame lets the pad set itself up before a test reads zeroPosition or sizePadDiv2.
        Engine.Frame(Frame);
        return pad;
    }

    public void Down(Vector2 window)
    {
        Input.Raw.MousePosition = window;
        Input.Raw.MouseButtonsHeld[0] = true;
        Engine.Frame(Frame);
    }

    public void Move(Vector2 window)
    {
        Input.Raw.MousePosition = window;
        Engine.Frame(Frame);
    }

    public void Up()
    {
        Input.Raw.MouseButtonsHeld[0] = false;
        Engine.Frame(Frame);
    }

    public void Run(float seconds)
    {
        // The margin absorbs float rounding in the sum: Run(1f) makes 60 steps, where a sum
        // landing just below 1 would otherwise add a 61st.
        for (float t = 0f; t < seconds - 1e-4f; t += Frame) Engine.Frame(Frame);
    }
}

public sealed class TouchPadTests
{
    private static readonly Vector2 PadCentre = new(200f, 880f);

    /// <summary>
    /// The offset (100, 100) over the half size 100 gives (1, 1); alwaysNormalize scales that to
    /// length 1, so 1 / sqrt(2) = 0.7071 per axis. The knob target stays 100 from the centre in
    /// both cases, though the finger is about 141 away.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f)]
    [InlineData(true, 0.7071f, 0.7071f)]
    public void AFingerAtTheCornerGivesFullDeflectionAndTheKnobStopsOnTheCircle(bool alwaysNormalize, float x, float y)
    {
        var touch = new TouchFixture();
        CtrlPadXY pad = touch.Pad(alwaysNormalize);
        Assert.Equal(new Vector2(200f, 200f), pad.zeroPosition);
        Assert.Equal(100f, pad.sizePadDiv2);

        // The top-right corner of the area: up and to the right of the centre.
        touch.Down(PadCentre + new Vector2(100f, -100f));

        Assert.Equal(x, pad.targetPosition.X, 3);
        Assert.Equal(y, pad.targetPosition.Y, 3);
        Assert.Equal(100f, Vector2.Distance(pad.targetPad, pad.zeroPosition), 2);
        touch.Run(1f);
        Assert.Equal(x, pad.position.X, 3);
        Assert.Equal(100f, pad.Pad!.AnchoredPosition.Length(), 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFingerOutsideIsClampedAndReleasingGlidesBackToRest(bool xAxisNoGravity)
    {
        var touch = new TouchFixture();
        CtrlPadXY pad = touch.Pad(xAxisNoGravity: xAxisNoGravity);
        touch.Down(PadCentre);
        touch.Move(PadCentre + new Vector2(400f, 300f));
        // In half sizes the finger is 4 right and 3 down; clamping per axis leaves (1, -1).
        Assert.Equal(new Vector2(1f, -1f), pad.targetPosition);
        touch.Run(1f);
        Assert.Equal(1f, pad.position.X, 3);

        touch.Up();
        Assert.Equal(Vector2.Zero, pad.targetPosition);
        Assert.Equal(pad.zeroPosition, pad.targetPad);
        // Read one frame after release: with xAxisNoGravity X is already 0, while Y still glides
        // in both cases.
        if (xAxisNoGravity) Assert.Equal(0f, pad.position.X);
        else Assert.True(pad.position.X > 0.5f, "the output glides back rather than jumping");
        Assert.True(pad.position.Y < -0.5f);
        touch.Run(1f);
        Assert.Equal(0f, pad.position.X, 3);
        Assert.Equal(0f, pad.position.Y, 3);
    }

    [Fact]
    public void LosingTheWindowRecentresThePadAndRegainingItDoesNotMoveIt()
    {
        var touch = new TouchFixture();
        CtrlPadXY pad = touch.Pad();
        touch.Down(PadCentre + new Vector2(50f, 0f));
        Assert.Equal(0.5f, pad.targetPosition.X, 3);

        Application.Services.NotifyFocus(false);
        // No frame runs before this check, so the reset comes from the focus notification itself,
        // with the mouse button still held.
        Assert.Equal(Vector2.Zero, pad.targetPosition);
        // A marker that is neither rest nor the finger's 0.5, so a write on regaining focus would
        // show.
        pad.targetPosition = new Vector2(0.3f, 0f);
        Application.Services.NotifyFocus(true);
        Assert.Equal(new Vector2(0.3f, 0f), pad.targetPosition);
    }

    [Fact]
    public void TheCentrePadRecordsPressDragAndRelease()
    {
        var touch = new TouchFixture();
        Image area = UiFactory.Box(touch.Canvas, "CenterPad", Rgba.Clear);
        CtrlCenterPad pad = area.GameObject.AddComponent<CtrlCenterPad>();
        touch.Engine.Frame(TouchFixture.Frame);
        Assert.Equal(CtrlCenterPad.Idle, pad.status);

        touch.Down(new Vector2(500f, 400f));
        // The position is in window pixels, not canvas units, and keeps the last drag point after
        // release.
        Assert.Equal((CtrlCenterPad.Pressed, new Vector2(500f, 400f)), (pad.status, pad.position));
        touch.Move(new Vector2(540f, 420f));
        Assert.Equal((CtrlCenterPad.Dragging, new Vector2(540f, 420f)), (pad.status, pad.position));
        touch.Up();
        Assert.Equal((CtrlCenterPad.Released, new Vector2(540f, 420f)), (pad.status, pad.position));

        area.GameObject.SetActive(false);
        Assert.Equal((CtrlCenterPad.Idle, Vector2.Zero), (pad.status, pad.position));
    }
}

public sealed class CameraRigTouchTests
{
    private static (TouchFixture Touch, MobileControlForCameraRig Rig, FreeLookCamera Cfl) Rig()
    {
        var touch = new TouchFixture();
        var cameras = new GameObject("Rig");
        FreeLookCamera cfl = cameras.AddComponent<FreeLookCamera>();
        MobileControlForCameraRig rig = cameras.AddComponent<MobileControlForCameraRig>();
        rig.Cfl = cfl;
        touch.Engine.Frame(TouchFixture.Frame);
        return (touch, rig, cfl);
    }

    [Fact]
    public void RecentringComesBackTwoSecondsAfterTheLastTouchAndAnyTouchStopsItAtOnce()
    {
        (TouchFixture touch, MobileControlForCameraRig rig, FreeLookCamera cfl) = Rig();
        touch.Down(new Vector2(900f, 500f));
        Assert.False(cfl.RecenterToTargetHeading);
        touch.Up();
        // The waits bracket the delay: counting the release frame, about 1.92 seconds have passed
        // at the first check and 3.02 at the second, so recentring must come on in between.
        touch.Run(1.9f);
        Assert.False(cfl.RecenterToTargetHeading);
        touch.Run(1.1f);
        Assert.True(cfl.RecenterToTargetHeading);

        touch.Down(new Vector2(900f, 500f));
        Assert.False(cfl.RecenterToTargetHeading);
        Assert.Equal(0f, rig.Timer);
    }

    [Fact]
    public void ADragOnTheDragAreaMovesTheLookAxesScaledByTheSensitivity()
    {
        (TouchFixture touch, MobileControlForCameraRig rig, _) = Rig();
        Assert.Same(rig, CameraRigInput.Provider);
        rig.DragAreaTouch(1f);
        touch.Down(new Vector2(900f, 500f));
        touch.Move(new Vector2(930f, 480f));

        // 30 pixels right and 20 up give 3 and 2, a factor of 0.1 when DragAreaTouch was given 1.
        Assert.Equal(3f, CameraRigInput.GetAxis("Mouse X"), 3);
        Assert.Equal(2f, CameraRigInput.GetAxis("Mouse Y"), 3);

        rig.DragAreaTouch(0f);
        Assert.Equal(0f, CameraRigInput.GetAxis("Mouse X"));
    }

    [Fact]
    public void AnUnknownAxisReadsZeroAndLogsEachRequest()
    {
        (_, MobileControlForCameraRig rig, _) = Rig();
        Assert.Equal(0f, rig.GetAxisValue("Fire1"));
        Assert.Equal(0f, rig.GetAxisValue("Fire1"));
        // Two equal entries show that repeated requests for one name are not collapsed into a
        // single error.
        Assert.Equal(new[] { "Input <Fire1> not recognyzed.", "Input <Fire1> not recognyzed." }, Log.Errors);
    }
}
