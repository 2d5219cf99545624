/*
 * Runs small scene behaviours in a headless engine and checks what they leave on their objects:
 * knocked props, timed destruction, billboards, a camera height correction and a wheel that turns
 * toward a target. Each test builds an engine first, then its objects, advances time by calling
 * Frame, and reads the result. Only the prop tests add the physics system and a ground. The other
 * tests need no collisions and often settle in a single frame.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Testing;

namespace Skidvane.Tests.Core;

public class SceneBehaviourTests
{
    private const float Step = TimeState.FixedDeltaTime;

    private static GameEngine PhysicsWorld()
    {
        var engine = ContentEngine.Create();
        engine.AddSystem(new PhysicsSystem());
        var ground = new GameObject("Ground");
        // The box is 1 high and centred at -0.5, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
        return engine;
    }

    /// <summary>
    /// Turns seconds into whole frames of one fixed step each. Rounding matters because a float
    /// quotient just under a whole number would lose a frame if it were truncated.
    /// </summary>
    private static void Run(GameEngine engine, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++) engine.Frame(Step);
    }

    /// <summary>A static prop with the knock-free behaviour, and a ball on <paramref name="layer"/> thrown at it.</summary>
    private static (GameObject Prop, GameObject Ball) ThrowAtProp(int layer)
    {
        var prop = new GameObject("Cone");
        // A unit cube centred at 0.5 stands exactly on the ground, with its near face at x = -0.5.
        prop.Transform.Position = new Vector3(0f, 0.5f, 0f);
        prop.AddComponent(new BoxCollider { Size = Vector3.One });
        prop.AddComponent(new AddRigidbody { Masse = 20f });
        var ball = new GameObject("Ball") { Layer = layer };
        // The ball's front starts at -3 + 0.3 = -2.7, leaving a gap of 2.2 to the cube. At 8 units
        // a second it arrives after about 0.28 s, well inside the one second the layer test runs.
        ball.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        ball.AddComponent(new SphereCollider { Radius = 0.3f });
        ball.AddComponent(new Rigidbody { Mass = 50f }).Velocity = new Vector3(8f, 0f, 0f);
        return (prop, ball);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(12, true)]
    [InlineData(15, true)]
    [InlineData(0, false)]
    [InlineData(13, false)]
    public void LoosePropsAreKnockedFreeOnlyByCarsAndPedestrians(int layer, bool knocked)
    {
        GameEngine engine = PhysicsWorld();
        (GameObject prop, _) = ThrowAtProp(layer);
        Run(engine, 1f);

        // The prop starts with a collider and no Rigidbody, so finding one here means that the hit
        // added it. Its mass of 20 comes from Masse on the behaviour.
        Rigidbody? body = prop.GetComponent<Rigidbody>();
        Assert.Equal(knocked, body is not null);
        if (body is null) return;
        Assert.Equal(20f, body.Mass);
        Assert.Equal(0.5f, body.Drag);
        Assert.Equal(0.1f, body.AngularDrag);
    }

    [Fact]
    public void AKnockedPropGainsOneBodyAndVanishesFifteenSecondsAfterTheFirstHit()
    {
        GameEngine engine = PhysicsWorld();
        (GameObject prop, _) = ThrowAtProp(12);
        Run(engine, 0.5f);
        Assert.NotNull(prop.GetComponent<Rigidbody>());
        var second = new GameObject("Second") { Layer = 12 };
        // Aimed at the prop from above once it is already loose, to check that another hit adds no
        // second body.
        second.Transform.Position = prop.Transform.Position + new Vector3(0f, 2f, 0f);
        second.AddComponent(new SphereCollider { Radius = 0.3f });
        second.AddComponent(new Rigidbody { Mass = 50f }).Velocity = new Vector3(0f, -6f, 0f);
        Run(engine, 1f);

        Assert.Single(prop.GetComponents<Rigidbody>());
        // The total is now 0.5 + 1 + 13.3 = 14.8 s, short of the first hit plus 15 s (about 15.3
        // s). The last run reaches 15.5 s. A timer restarted by the second ball, which appears
        // only after 0.5 s, would not have run out by then.
        Run(engine, 13.3f);
        Assert.False(prop.IsDestroyed);
        Run(engine, 0.7f); // the first hit came about 0.3 s in
        Assert.True(prop.IsDestroyed);
    }

    [Fact]
    public void DestroyTimeCountsRealSecondsThroughAPause()
    {
        var engine = ContentEngine.Create();
        var effect = new GameObject("Effect");
        effect.AddComponent<DestroyTime>();
        // The time scale is static, so the finally block puts it back to 1; otherwise later tests
        // could run with time stopped. The two runs place the lifetime between 2.9 and 3.1 s of
        // unscaled time.
        Time.TimeScale = 0f;
        try
        {
            Run(engine, 2.9f);
            Assert.False(effect.IsDestroyed);
            Run(engine, 0.2f);
            Assert.True(effect.IsDestroyed);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void DisablingADestroyTimeObjectDestroysIt()
    {
        var engine = ContentEngine.Create();
        var effect = new GameObject("Effect");
        effect.AddComponent<DestroyTime>();
        engine.Frame(Step);
        effect.SetActive(false);
        engine.Frame(Step);
        Assert.True(effect.IsDestroyed);
    }

    [Theory]
    [InlineData(500f, 3f)]
    [InlineData(50f, 1f)]
    [InlineData(200f, 2f)]
    public void BillboardMarkersScaleWithGroundDistanceWithinLimits(float distance, float scale)
    {
        var engine = ContentEngine.Create();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 30f, 0f), Rotation.Euler(20f, 45f, 0f));
        var marker = new GameObject("Marker");
        // The offsets add up to the given distance only when summed per axis: for 200 they are 120
        // and -80, a straight-line distance of about 144. The expected scale is that sum divided
        // by 100, held between 1 and 3, so 500 gives 3 and 50 gives 1. The camera's height of 30
        // does not count.
        marker.Transform.Position = new Vector3(distance * 0.6f, 0f, -distance * 0.4f);
        marker.AddComponent(new BillBoardTarget { ClampSize = new Vector2(1f, 3f) });
        engine.Frame(Step);

        Assert.Equal(scale, marker.Transform.LocalScale.X, 3);
        Assert.True(Rotation.Angle(camera.Transform.Rotation, marker.Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 0f, 0f)]      // straight ahead of the camera: heading 0
    [InlineData(0f, 100f, 0f, 0f, 270f)]    // east of a camera looking north: −90
    [InlineData(0f, -100f, 0f, 15f, 75f)]   // west: −(−90) − 15
    [InlineData(90f, 100f, 0f, 0f, 0f)]     // ahead of a camera looking east
    [InlineData(350f, 17.36f, 98.48f, 0f, 340f)] // heading 10 seen from heading 350: 20, negated
    public void BillBoardYTurnsToTheNegatedHeadingFromTheCameraAndKeepsItsTilt(float cameraYaw, float x, float z, float offset, float yaw)
    {
        var engine = ContentEngine.Create();
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 20f, 0f), Rotation.Euler(25f, cameraYaw, 0f));
        var sign = new GameObject("Sign");
        // The starting yaw of 123 must be replaced, while the pitch of 10 must survive.
        sign.Transform.SetPositionAndRotation(new Vector3(x, 3f, z), Rotation.Euler(10f, 123f, 0f));
        sign.AddComponent(new BillBoardY { OffsetY = offset });
        engine.Frame(Step);

        Vector3 angles = sign.Transform.EulerAngles;
        Assert.Equal(yaw, angles.Y, 1);
        Assert.Equal(10f, angles.X, 1);
        Assert.Equal(0f, angles.Z, 1);
    }

    [Fact]
    public void ACameraPitchedDownhillRisesTowardHalfAgainItsHeight()
    {
        var engine = ContentEngine.Create();
        var rig = new GameObject("Rig");
        var camera = new GameObject("Camera", rig.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 2f, -5f);
        camera.Transform.LocalRotation = Rotation.Euler(10f, 0f, 0f);
        var fix = camera.AddComponent<FixCameraPente>();
        engine.Frame(0.1f);

        // InitAngle holds the camera's starting local height, here 2, and not an angle.
        Assert.Equal(2f, fix.InitAngle);
        // The goal is 1.5 × 2 = 3, and one 0.1 s frame covers a fifth of the remaining way: 2 + 1
        // × 0.2 = 2.2.
        Assert.Equal(2f + (3f - 2f) * 0.2f, camera.Transform.LocalPosition.Y, 4);
        camera.Transform.LocalRotation = Rotation.Euler(-10f, 0f, 0f); // uphill: back toward the start height
        engine.Frame(0.1f);
        Assert.True(camera.Transform.LocalPosition.Y < 2.2f);
    }

    /// <summary>
    /// The yaw is the target's heading turned by 180 degrees, then clamped. A target at (-1, -2)
    /// has heading -153.43, which becomes 26.57; one at (-1, -0.5) has -116.57, which becomes 63.43
    /// and is cut to 30.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]   // straight behind the wheel: yaw 180 becomes 0
    [InlineData(0f, 1f, -30f)]  // straight ahead: −180 clamped to −30
    [InlineData(-1f, -2f, 26.57f)]
    [InlineData(-1f, -0.5f, 30f)]
    public void WheelAngleAssistTurnsTowardTheTargetWithinThirtyDegrees(float targetX, float targetZ, float yaw)
    {
        var engine = ContentEngine.Create();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(targetX, 0f, targetZ);
        var wheel = new GameObject("Wheel");
        var assist = wheel.AddComponent(new WheelAngleAssist { LookTarget = target.Transform });
        engine.Frame(Step);

        Assert.Equal(yaw, assist.ClampedAngle, 0);
        // Euler angles read back between 0 and 360, so a clamped yaw of -30 has to be compared as
        // 330.
        Assert.Equal(Rotation.Wrap360(yaw), wheel.Transform.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void WheelAngleAssistWithoutATargetSwitchesOff()
    {
        var engine = ContentEngine.Create();
        var assist = new GameObject("Wheel").AddComponent<WheelAngleAssist>();
        engine.Frame(Step);
        Assert.False(assist.Enabled);
    }
}
