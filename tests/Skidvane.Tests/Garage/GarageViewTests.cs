/*
 * Checks where the garage camera goes and which panels are open as the player moves through the
 * menu, the shop and the tuning screens. The controller holds a target anchor and glides the
 * camera to it, so the tests press a button, run enough simulated time and compare the camera with
 * the anchor. At the shop the finger takes over: Drag feeds the pad's status and position frame by
 * frame, and the controller turns them into an orbit round the pivot. That works only after the
 * glide has ended, which is what SettleAtShop waits for.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Garage;

/// <summary>The garage's camera and panels: the opening dolly, the menu view, the glides, the orbit at the shop and the frame-rate cap.</summary>
public class GarageViewTests
{
    private static Transform Camera(GarageHarness garage) => garage.Garage.MainCamera!;

    /// <summary>
    /// Euler angles may come back as 355 for a pitch of -5; bringing them into the range round zero
    /// makes them comparable with the limits.
    /// </summary>
    private static float Pitch(Transform camera) => Utils.Angle180(camera.EulerAngles.X);

    /// <summary>Holds the finger on the shop's drag area and moves it by <paramref name="step"/> pixels a frame.</summary>
    private static void Drag(GarageHarness garage, Vector2 step, int frames)
    {
        CtrlCenterPad pad = garage.Garage.ctrlCenterPadCurrent!;
        // The pressed state gets a frame of its own, so that the drag has a starting position to
        // measure from. The pad is left dragging at the end; a test that needs the release sets it
        // itself.
        pad.status = CtrlCenterPad.Pressed;
        pad.position = new Vector2(900f, 500f);
        garage.Frames(1);
        for (int i = 0; i < frames; i++)
        {
            pad.status = CtrlCenterPad.Dragging;
            pad.position += step;
            garage.Frames(1);
        }
    }

    [Fact]
    public void TheGarageOpensWithABackwardDollyThenTheMenuViewAndASecondMenuVisitSkipsTheDolly()
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        GarageController g = garage.Garage;
        Assert.Same(g.CameraFirst, g.TargetTransform);
        Vector3 start = g.CameraFirst!.Position;
        Assert.True(Vector3.Distance(start, Camera(garage).Position) < 0.05f, "The dolly did not start at its anchor.");

        // With the first frame this makes about one second, in which the camera draws back one
        // unit along Z and moves on no other axis.
        garage.Run(0.98f);
        Assert.Equal(start.Z - 1f, Camera(garage).Position.Z, 2);
        Assert.Equal((start.X, start.Y), (Camera(garage).Position.X, Camera(garage).Position.Y));
        Assert.Same(g.CameraFirst, g.TargetTransform);
        Assert.True(g.ControlPad is { ActiveSelf: false });

        // Now about 2.1 seconds in: the opening is over, the menu anchor is the target and the
        // control pad appears.
        garage.Run(1.1f);
        Assert.Same(g.CameraMainMenu, g.TargetTransform);
        Assert.True(g.ControlPad!.ActiveSelf);

        garage.Press(nameof(GarageController.GarageButton));
        garage.Press(nameof(GarageController.BackToMenuFromGarageButton));
        // Starting the menu again must go straight to its view; the dolly belongs to the first
        // time only.
        g.StartMe();
        Assert.Same(g.CameraMainMenu, g.TargetTransform);
    }

    [Fact]
    public void ACameraChangeDuringTheOpeningCancelsTheSwitchToTheMenuView()
    {
        using var garage = new GarageHarness();
        garage.Run(1f);

        garage.Press(nameof(GarageController.GarageButton));
        // This runs past the moment at which the opening would have switched to the menu view, so
        // a switch still pending would pull the camera away from the shop.
        garage.Run(2f);

        Assert.Same(garage.Garage.CameraUpgrade, garage.Garage.TargetTransform);
        Assert.False(garage.Garage.ControlPad!.ActiveSelf);
    }

    [Fact]
    public void AWallBetweenTheCameraMansPointsStopsTheMenuCameraNineTenthsOfTheWayToIt()
    {
        using var garage = new GarageHarness();
        garage.Run(2.2f);
        GarageController g = garage.Garage;
        // CameraMan is switched off so that the two points stay where they are; the expected
        // position is worked out from them.
        g.CameraManTo!.GetComponent<CameraMan>()!.Enabled = false;
        Vector3 from = g.CameraManFrom!.Position, to = g.CameraManTo.Position;
        Vector3 wallAt = Vector3.Lerp(from, to, 0.5f);
        var wall = new GameObject("Wall");
        wall.Transform.Position = wallAt;
        // Turns the wall's thin side along the line between the points, so that the line meets its
        // broad face.
        wall.Transform.LookAt(to);
        wall.AddComponent(new BoxCollider { Size = new Vector3(4f, 4f, 0.2f) });
        garage.Frames(1);

        garage.Run(4f);

        Assert.True(Physics.Linecast(from, to, out RaycastHit hit));
        // With the points 4 apart, for example, the wall's centre is at 2, its near face at 1.9
        // and the camera at 1.71, clear of the wall.
        Vector3 expected = from + 0.9f * (hit.Point - from);
        Assert.True(Vector3.Distance(expected, Camera(garage).Position) < 0.02f, $"The camera stands at {Camera(garage).Position}, not {expected}.");
    }

    [Fact]
    public void DraggingAtOnceAfterOpeningTheShopDoesNothingUntilTheCameraHasArrived()
    {
        using var garage = new GarageHarness();
        garage.Run(2.2f);
        garage.Press(nameof(GarageController.GarageButton));

        Drag(garage, new Vector2(20f, 0f), frames: 10);

        Assert.False(garage.Garage.CanRotateCam);
        // Both the goal and the current turn must be zero, so the early drag is dropped and not
        // saved up for when the camera arrives.
        Assert.Equal((0f, 0f), (garage.Garage.goaldeltaX, garage.Garage.deltaX));
        garage.SettleAtShop();
        Assert.True(Vector3.Distance(garage.Garage.CameraUpgrade!.Position, Camera(garage).Position) < 0.1f);
    }

    [Fact]
    public void AHorizontalDragOrbitsTheCameraRoundThePivotAtItsDistanceAndReleasingEasesTheOrbitOut()
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.SettleAtShop();
        Vector3 pivot = garage.Garage.RotatePivot!.Position;
        float distance = Vector3.Distance(pivot, Camera(garage).Position);
        Vector3 before = Camera(garage).Position;

        Drag(garage, new Vector2(30f, 0f), frames: 30);
        Assert.True(Vector3.Distance(before, Camera(garage).Position) > 0.5f, "The camera did not orbit.");
        // The same distance and the same height show that the camera turns on a circle round the
        // pivot and does not slide sideways.
        Assert.Equal(distance, Vector3.Distance(pivot, Camera(garage).Position), 2);
        Assert.Equal(before.Y, Camera(garage).Position.Y, 2);

        garage.Garage.ctrlCenterPadCurrent!.status = CtrlCenterPad.Released;
        var speeds = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            garage.Frames(1);
            speeds.Add(garage.Garage.deltaX);
        }
        Assert.Equal(CtrlCenterPad.Idle, garage.Garage.ctrlCenterPadCurrent.status);
        // A list equal to itself in descending order never rises, so the orbit only slows down.
        // The next check wants it below half after 20 frames but not yet zero: an easing, not a
        // sudden stop.
        Assert.Equal(speeds.OrderDescending(), speeds);
        Assert.True(speeds[0] > 0f && speeds[^1] < speeds[0] * 0.5f && speeds[^1] > 0f, string.Join(", ", speeds));
    }

    /// <summary>
    /// Dragging up lowers the pitch and dragging down raises it, so each case pushes further out
    /// from a pitch already outside the range: -5 downwards, 30 upwards.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(30f, -1f)]
    public void AVerticalDragThatWouldTakeThePitchFurtherOutOfZeroToTwentyFiveIsDroppedWhileTheHorizontalOneWorks(float pitch, float upward)
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        garage.SettleAtShop();
        Transform camera = Camera(garage);
        Vector3 look = camera.Forward;
        // The pitch is set directly, because a drag is not allowed to take it out there.
        camera.Rotation = Rotation.Euler(pitch, camera.EulerAngles.Y, 0f);
        float yaw = camera.EulerAngles.Y;

        Drag(garage, new Vector2(20f, 20f * upward), frames: 20);

        Assert.Equal(pitch, Pitch(camera), 1);
        // DeltaAngle takes the short way round, so an orbit across 0 degrees still counts as the
        // few degrees it really is.
        Assert.True(Math.Abs(Mathf.DeltaAngle(yaw, camera.EulerAngles.Y)) > 5f, "The horizontal drag did not orbit.");
        Assert.NotEqual(look, camera.Forward);
    }

    [Fact]
    public void ThePanelsGlideTheCameraToTheirAnchorsAndTheStandComesRoundToRestOutsideTheMenuView()
    {
        using var garage = new GarageHarness(profile: () => Settings.SetInt("TOTAL COIN", 50_000));
        // Lets the opening finish first, so that the glide measured below starts from the menu
        // view.
        garage.Run(3f);
        garage.Press(nameof(GarageController.UpgradeButton));
        garage.Press(nameof(GarageController.PaintButton));

        garage.Run(3f);

        Assert.True(Vector3.Distance(garage.Garage.CameraPaint!.Position, Camera(garage).Position) < 0.05f);
        Assert.True(Rotation.Angle(garage.Garage.CameraPaint.Rotation, Camera(garage).Rotation) < 1f);
        Assert.Equal(GarageScene.StandRestYaw, garage.Garage.CarStand!.Transform.EulerAngles.Y, 1);
        Assert.Equal(["PaintPanel", "CoinPanel"], garage.Garage.OpenPanels());
    }

    [Fact]
    public void HidingAllPanelsRemembersThemAndRestoringShowsExactlyThoseAgain()
    {
        using var garage = new GarageHarness();
        garage.Frames(1);
        garage.Press(nameof(GarageController.GarageButton));
        string[] shown = garage.Garage.OpenPanels();

        garage.Garage.HideAllPanel();
        Assert.Empty(garage.Garage.OpenPanels());
        garage.Garage.RestorePanel();

        Assert.Equal(shown, garage.Garage.OpenPanels());
        // Pins the remembered panels to real names; without this the comparison above would also
        // pass with two empty lists.
        Assert.Equal(["GaragePanel", "CoinPanel"], shown);
    }

    /// <summary>
    /// Qualities 0, 1 and 2 give 40, 50 and 60. An unknown one such as 7 leaves the rate as it was,
    /// here 33.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(1, 50)]
    [InlineData(2, 60)]
    [InlineData(7, 33)]
    public void TheGarageCapsTheFrameRateByTheStoredQuality(int quality, int frameRate)
    {
        using var garage = new GarageHarness(profile: () => Settings.SetInt("QUALITY", quality));
        garage.Enter();
        // 33 is none of the caps, and it is set after entering but before the first frame, so any
        // other value found afterwards was written in that frame.
        Time.TargetFrameRate = 33;

        garage.Frames(1);

        Assert.Equal(frameRate, Time.TargetFrameRate);
    }
}
