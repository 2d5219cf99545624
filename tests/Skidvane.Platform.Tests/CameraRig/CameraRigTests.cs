/*
 * Checks the camera rig from the choice of camera down to the damping arithmetic. A CameraBrain on
 * the main camera takes over the pose of the enabled virtual camera with the highest priority,
 * while FollowCamera and FreeLookCamera work out their own pose from a target. The tests create
 * the engine first, then the brain, target and cameras, and read transforms after stepping frames.
 * Look input comes from the static CameraRigInput.Provider, or from the platform's mouse axis when
 * there is none.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.CameraRig;

public sealed class CameraBrainTests
{
    [Theory]
    [InlineData(new[] { 10, 20, 5 }, 1)]
    [InlineData(new[] { 10, 10 }, 1)] // equal priorities: the most recently enabled wins
    [InlineData(new[] { 30, 10, 10 }, 0)]
    public void MainCameraTakesTheHighestPriorityEnabledCamera(int[] priorities, int expectedIndex)
    {
        var engine = new GameEngine();
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        var lens = brain.GameObject.AddComponent<Camera>();
        // Cameras stand 10 units apart, so the brain's position alone tells which one it took.
        // ToArray creates them once and in order; that order is also the order of enabling, which
        // decides the row with equal priorities.
        var cameras = priorities.Select((p, i) => Fixed(new Vector3(i * 10f, 0f, 0f), p)).ToArray();
        // Only the expected camera gets this angle, so finding 72 on the main Camera shows that
        // the lens is carried over along with the position.
        cameras[expectedIndex].FieldOfView = 72f;

        engine.RunFrames(2);

        Assert.Same(cameras[expectedIndex], brain.LiveCamera);
        Assert.Equal(cameras[expectedIndex].Transform.Position, brain.Transform.Position);
        Assert.Equal(72f, lens.FieldOfView);
    }

    [Fact]
    public void DisablingTheLiveCameraHandsOverAndNoneLeavesTheMainCameraAlone()
    {
        var engine = new GameEngine();
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        var high = Fixed(new Vector3(5f, 0f, 0f), 20);
        var low = Fixed(new Vector3(-5f, 0f, 0f), 10);
        engine.RunFrames(1);

        high.Enabled = false;
        engine.RunFrames(1);
        Assert.Equal(low.Transform.Position, brain.Transform.Position);

        low.GameObject.SetActive(false);
        // With both cameras out, nothing should write to the main camera, so a position set by
        // hand has to survive the frame.
        brain.Transform.Position = new Vector3(1f, 2f, 3f);
        engine.RunFrames(1);
        Assert.Null(brain.LiveCamera);
        Assert.Equal(new Vector3(1f, 2f, 3f), brain.Transform.Position);
    }

    [Fact]
    public void BlendEasesFromTheOldCameraToTheNewOne()
    {
        var engine = new GameEngine();
        var brain = new GameObject("Main Camera").AddComponent<CameraBrain>();
        brain.BlendSeconds = 1f;
        Fixed(Vector3.Zero, 10);
        // The first camera must be live before the second exists, or there would be nothing to
        // blend from.
        engine.RunFrames(1);
        Fixed(new Vector3(10f, 0f, 0f), 20);

        engine.RunFrames(30);
        float halfway = brain.Transform.Position.X;
        engine.RunFrames(40);

        // The range around the midpoint of 5 leaves the shape of the easing curve open. It still
        // rules out a cut, which would read 10, and a blend that has not begun, which would read
        // 0.
        Assert.InRange(halfway, 3f, 7f);
        Assert.Equal(10f, brain.Transform.Position.X, 3);
    }

    /// <summary>
    /// No Follow target is set, so the camera stays where it is placed and its position can serve
    /// as the expected value.
    /// </summary>
    private static FollowCamera Fixed(Vector3 position, int priority)
    {
        var camera = new GameObject("vcam").AddComponent<FollowCamera>();
        camera.Transform.Position = position;
        camera.Priority = priority;
        return camera;
    }
}

public sealed class FollowCameraTests
{
    /// <summary>
    /// The camera sits 5.2 behind the target and 2.2 above it. At yaw 90 the target faces +X, so
    /// behind is x = -5.2; at 180 it faces -Z, so behind is z = 5.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5.2f)]
    [InlineData(90f, -5.2f, 0f)] // facing east: "behind" is west
    [InlineData(180f, 0f, 5.2f)]
    public void SnapPlacesTheCameraAtTheOffsetInTheTargetsHeadingFrame(float targetYaw, float expectedX, float expectedZ)
    {
        var engine = new GameEngine();
        var (camera, target) = Rig();
        // The target is turned before the first frame, so the camera has no earlier heading to
        // ease from and must be in place after one frame.
        target.Transform.Rotation = Rotation.Euler(0f, targetYaw, 0f);
        engine.RunFrames(1);

        Vector3 p = camera.Transform.Position;
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(2.2f, p.Y, 3);
        Assert.Equal(expectedZ, p.Z, 3);
        // It aims at the target raised by the look-at offset.
        Vector3 toTarget = Vector3.Normalize(target.Transform.Position + camera.LookAtOffset - p);
        // A dot product above 0.9999 allows less than one degree between the view direction and
        // the target.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.9999f);
    }

    [Fact]
    public void DampingSmoothsATurnButDisableEnableSnaps()
    {
        var engine = new GameEngine();
        var (camera, target) = Rig();
        engine.RunFrames(1);

        target.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        engine.RunFrames(1);
        Assert.InRange(camera.Transposer.Heading, 1f, 89f); // neither still behind the old heading nor already round

        // No frame runs between the two assignments, so the toggle itself has to drop the damping
        // state. The next frame then shows the full 90-degree heading, x = -5.2 and z = 0.
        camera.Enabled = false;
        camera.Enabled = true;
        engine.RunFrames(1);
        Assert.Equal(-5.2f, camera.Transform.Position.X, 3);
        Assert.Equal(0f, camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void TargetAtSteadySpeedIsNotLeftBehind()
    {
        var engine = new GameEngine();
        var (camera, target) = Rig();
        // Heavy damping on all axes would make a camera that merely chases the position trail
        // visibly. The target covers 0.5 per frame, 60 in all, and the camera must still be at 60
        // - 5.2 = 54.8.
        camera.Transposer.Damping = new Vector3(1f, 1f, 1f);
        engine.RunFrames(1);

        for (int i = 0; i < 120; i++)
        {
            target.Transform.Position += new Vector3(0f, 0f, 30f / 60f);
            engine.Frame(1f / 60f);
        }

        Assert.Equal(target.Transform.Position.Z - 5.2f, camera.Transform.Position.Z, 2);
    }

    [Fact]
    public void OffsetChangesAreFollowedAndRollTiltsTheHorizon()
    {
        var engine = new GameEngine();
        var (camera, _) = Rig();
        engine.RunFrames(1);

        camera.Transposer.FollowOffset = new Vector3(0f, 0.8f, -5.2f);
        camera.Roll = 10f;
        engine.RunFrames(120);

        Assert.Equal(0.8f, camera.Transform.Position.Y, 2);
        // Projecting world up onto the plane across the view direction removes the downward tilt
        // of the camera, so the remaining angle to its own up vector is pure roll. The check takes
        // the absolute value and so leaves the sign of the roll open.
        float horizonTilt = Vec.SignedAngle(Vec.ProjectOnPlane(Vector3.UnitY, camera.Transform.Forward), camera.Transform.Up, camera.Transform.Forward);
        Assert.Equal(10f, MathF.Abs(horizonTilt), 1);
    }

    private static (FollowCamera Camera, GameObject Target) Rig()
    {
        new GameObject("Main Camera").AddComponent<CameraBrain>();
        var target = new GameObject("car");
        var camera = new GameObject("vcam").AddComponent<FollowCamera>();
        camera.Follow = target.Transform;
        return (camera, target);
    }
}

public sealed class FreeLookCameraTests
{
    /// <summary>
    /// Being a Component lets a test destroy the provider together with its object. Axes other than
    /// "Mouse X" read zero, so the orbit height gets no input.
    /// </summary>
    private sealed class FixedAxes : Component, IInputAxisProvider
    {
        public float X;
        public float GetAxisValue(string axisName) => axisName == "Mouse X" ? X : 0f;
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 30f)]
    public void LookInputOrbitsAndRecentringBringsTheCameraBehind(bool recenter, float expectedHeading)
    {
        var engine = new GameEngine();
        var (camera, target) = Rig();
        camera.RecenterToTargetHeading = recenter;
        var axes = new GameObject("drag").AddComponent<FixedAxes>();
        CameraRigInput.Provider = axes;

        axes.X = 1f;
        engine.Frame(0.1f); // 300 °/s for 0.1 s
        Assert.Equal(30f, camera.XAxis.Value, 2);

        axes.X = 0f;
        // The rig waits 0.5 s and then recentres over 1 s, so 300 frames leave ample time to
        // settle. The target has not turned, which makes its heading 0; without recentring the 30
        // degrees must remain.
        engine.RunFrames(300);
        Assert.Equal(expectedHeading, camera.XAxis.Value, 1);
        Vector3 flatOffset = Vec.Flat(camera.Transform.Position - target.Transform.Position);
        // Measures the real position and not just the axis value: the angle about Y from straight
        // behind an unrotated target, -Z, to the camera's horizontal offset.
        Assert.Equal(expectedHeading, Vec.SignedAngle(-Vector3.UnitZ, flatOffset, Vector3.UnitY), 1);
    }

    [Fact]
    public void DestroyedProviderFallsBackToThePlatformAxes()
    {
        var engine = new GameEngine();
        var input = engine.AddSystem(new InputSystem());
        var (camera, _) = Rig();
        var axes = new GameObject("drag").AddComponent<FixedAxes>();
        axes.X = 1f;
        CameraRigInput.Provider = axes;
        input.Raw.MousePosition = new Vector2(500f, 0f);
        engine.Frame(0.1f);

        GameObject.Destroy(axes.GameObject);
        engine.Frame(0.1f);
        // Read after a frame without the provider, so the comparison below covers only the mouse
        // going from 500 to 0.
        float afterProvider = camera.XAxis.Value;
        input.Raw.MousePosition = new Vector2(0f, 0f); // the mouse moves left
        engine.Frame(0.1f);

        Assert.Null(CameraRigInput.Provider);
        Assert.True(camera.XAxis.Value < afterProvider);
    }

    [Fact]
    public void WithoutAProviderThePlatformsMouseAxisTurnsTheCamera()
    {
        var engine = new GameEngine();
        var input = engine.AddSystem(new InputSystem());
        var (camera, _) = Rig();
        // One frame passes before the mouse moves, so the jump to 500 is a change between two
        // frames.
        engine.Frame(0.1f);
        input.Raw.MousePosition = new Vector2(500f, 0f);
        engine.Frame(0.1f);
        Assert.NotEqual(0f, camera.XAxis.Value);
    }

    /// <summary>
    /// Heights and radii slide in a straight line between neighbouring orbits: 0.75 is halfway from
    /// (2.5, 3) to (4.5, 1.75), which gives (3.5, 2.375).
    /// </summary>
    [Theory]
    [InlineData(0f, 0.4f, 1.3f)]
    [InlineData(0.5f, 2.5f, 3f)]
    [InlineData(0.75f, 3.5f, 2.375f)]
    [InlineData(1f, 4.5f, 1.75f)]
    public void VerticalAxisSlidesBetweenTheOrbits(float y, float height, float radius)
    {
        new GameEngine();
        var camera = new GameObject("free").AddComponent<FreeLookCamera>();
        Assert.Equal(new Orbit(height, radius), camera.OrbitAt(y));
    }

    private static (FreeLookCamera Camera, GameObject Target) Rig()
    {
        new GameObject("Main Camera").AddComponent<CameraBrain>();
        var target = new GameObject("car");
        var camera = new GameObject("free").AddComponent<FreeLookCamera>();
        camera.Follow = target.Transform;
        camera.RecenterWaitSeconds = 0.5f;
        camera.RecenterSeconds = 1f;
        return (camera, target);
    }
}

public sealed class DampingTests
{
    /// <summary>
    /// The share of the gap left over must multiply across steps, so splitting a frame in two
    /// changes nothing. Without this, the camera would feel different at different frame rates.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f)]
    [InlineData(2f, 0.02f)]
    public void TwoHalfStepsCloseTheSameGapAsOneStep(float damping, float step)
    {
        float oneStep = Damping.Damp(0f, 10f, damping, step);
        float twoSteps = Damping.Damp(Damping.Damp(0f, 10f, damping, step / 2f), 10f, damping, step / 2f);
        Assert.Equal(oneStep, twoSteps, 4);
    }

    [Fact]
    public void DampingTimeClosesNinetyNinePercentAndZeroFollowsAtOnce()
    {
        Assert.Equal(9.9f, Damping.Damp(0f, 10f, 1f, 1f), 3);
        Assert.Equal(10f, Damping.Damp(0f, 10f, 0f, 0.01f));
        // From 170 to -170 is 20 degrees the short way, and 99 percent of that is 19.8. The
        // result, 189.8, is not wrapped back into the range of -180 to 180.
        Assert.Equal(189.8f, Damping.DampAngle(170f, -170f, 1f, 1f), 3); // the short way round, up through 180
    }
}
