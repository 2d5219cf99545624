/*
 * Checks how a camera maps world points to pixels and back, which camera is picked as the main
 * one, and what culling keeps. Each test opens its own engine scope before creating objects, since
 * Camera.Main is static and must not see cameras from another test. MakeCamera supplies the camera
 * for the projection and culling tests, while the main camera tests build tagged objects
 * themselves. World axes are X to the east, Y up and Z to the north; screen pixels start at the
 * top left with Y pointing down.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Builds a camera with a 1280 by 720 pixel target, so projected points can be compared with
    /// fixed pixel values. Pitch goes into the X angle and yaw into the Y angle, and a yaw of 90
    /// degrees looks east.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, float yawDegrees = 0f, float pitchDegrees = 0f, float fov = 60f)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(pitchDegrees, yawDegrees, 0f);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.PixelSize = Screen;
        return camera;
    }

    /// <summary>
    /// The points lie 10 m off the axis at 100 m, which at a 60 degree view is about 62 pixels from
    /// the centre, far outside the half pixel that Sign treats as zero.
    /// </summary>
    public static TheoryData<string, float, Vector3, int, int> ScreenSides => new()
    {
        // name, camera yaw, world point (camera at the origin), expected sign of x − centre, of y − centre (down is +)
        { "east of a camera looking north is right", 0f, new Vector3(10f, 0f, 100f), 1, 0 },
        { "west of a camera looking north is left", 0f, new Vector3(-10f, 0f, 100f), -1, 0 },
        { "above is up", 0f, new Vector3(0f, 10f, 100f), 0, -1 },
        { "south of a camera looking east is right", 90f, new Vector3(100f, 0f, -10f), 1, 0 },
        { "north of a camera looking east is left", 90f, new Vector3(100f, 0f, 10f), -1, 0 },
        { "east of a camera looking south is left", 180f, new Vector3(10f, 0f, -100f), -1, 0 },
    };

    [Theory]
    [MemberData(nameof(ScreenSides))]
    public void WorldPointsLandOnTheExpectedSideOfTheScreen(string name, float yaw, Vector3 point, int sideX, int sideY)
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(Vector3.Zero, yaw);
        Vector3 p = camera.WorldToScreenPoint(point);
        Assert.Equal(sideX, Sign(p.X - Screen.X / 2f));
        Assert.Equal(sideY, Sign(p.Y - Screen.Y / 2f));
        Assert.True(p.Z > 0f, name);
    }

    [Fact]
    public void ProjectionMatchesTheFieldOfView()
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(new Vector3(5f, 2f, 0f), fov: 90f);
        // With a 90° vertical view a point as far up as it is ahead sits on the top edge.
        Vector3 top = camera.WorldToScreenPoint(new Vector3(5f, 52f, 50f));
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(Screen.X / 2f, top.X, 2);
        Assert.Equal(50f, top.Z, 3);
        // Horizontally the view is wider by the aspect ratio.
        Vector3 right = camera.WorldToScreenPoint(new Vector3(5f + 50f * Screen.X / Screen.Y, 2f, 50f));
        Assert.Equal(Screen.X, right.X, 1);
    }

    [Fact]
    public void PointsBehindTheCameraReportNegativeDepthAndAreNotOnScreen()
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(Vector3.Zero);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -20f)).Z < 0f);
        Assert.False(camera.IsOnScreen(new Vector3(0f, 0f, -20f)));
        Assert.True(camera.IsOnScreen(new Vector3(0f, 0f, 20f)));
        // At 20 m ahead the view reaches only about 20.5 m to the side, so a point 200 m aside is
        // out although its depth is positive.
        Assert.False(camera.IsOnScreen(new Vector3(200f, 0f, 20f)));
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 300f)]
    [InlineData(35f, -20f, 1000f, 200f)]
    [InlineData(210f, 15f, 10f, 700f)]
    public void AScreenRayPassesThroughThePointThatProjectsThere(float yaw, float pitch, float x, float y)
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(new Vector3(3f, 20f, -8f), yaw, pitch);
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, direction.Length(), 4);
        // Any distance along the ray must project to the same pixel; 37 m is just one that is well
        // in front of the camera. The turned and pitched cases catch an axis or sign mixed up in
        // only one of the two directions.
        Vector3 p = camera.WorldToScreenPoint(origin + direction * 37f);
        Assert.Equal(x, p.X, 1);
        Assert.Equal(y, p.Y, 1);
    }

    /// <summary>
    /// The rule the cases pin down: among enabled cameras with the main tag the greatest depth
    /// wins, and the earlier one on a tie. Without such a camera the first enabled one is taken
    /// whatever its depth, so B at depth 0 beats C at depth 9.
    /// </summary>
    public static TheoryData<string, (string Name, string Tag, float Depth, bool Enabled)[], string?> MainChoices => new()
    {
        { "no cameras", [], null },
        { "only untagged: the first enabled", [("A", "Untagged", 5f, false), ("B", "Untagged", 0f, true), ("C", "Untagged", 9f, true)], "B" },
        { "tagged wins over untagged", [("A", "Untagged", 9f, true), ("B", "MainCamera", 0f, true)], "B" },
        { "highest depth among tagged", [("A", "MainCamera", 1f, true), ("B", "MainCamera", 3f, true), ("C", "MainCamera", 2f, true)], "B" },
        { "disabled tagged is skipped", [("A", "MainCamera", 1f, true), ("B", "MainCamera", 3f, false)], "A" },
        { "tie goes to the first", [("A", "MainCamera", 2f, true), ("B", "MainCamera", 2f, true)], "A" },
    };

    [Theory]
    [MemberData(nameof(MainChoices))]
    public void MainCameraIsTheHighestPriorityTaggedOne(string name, (string Name, string Tag, float Depth, bool Enabled)[] cameras, string? expected)
    {
        using var _ = new EngineScope();
        // The order of creation matters here, because it decides ties and the untagged fallback.
        foreach (var c in cameras)
        {
            var go = new GameObject(c.Name) { Tag = c.Tag };
            Camera camera = go.AddComponent<Camera>();
            camera.Depth = c.Depth;
            camera.Enabled = c.Enabled;
        }
        // With no camera at all both sides are null, which also passes as equal.
        Assert.True(expected == Camera.Main?.Name, $"{name}: got {Camera.Main?.Name ?? "none"}");
    }

    [Fact]
    public void ADeactivatedOrDestroyedMainCameraHandsOver()
    {
        using var scope = new EngineScope();
        var first = new GameObject("First") { Tag = Camera.MainCameraTag };
        first.AddComponent<Camera>().Depth = 5f;
        var second = new GameObject("Second") { Tag = Camera.MainCameraTag };
        second.AddComponent<Camera>();
        Assert.Equal("First", Camera.Main?.Name);
        // Deactivating and reactivating must show in Camera.Main at once, with no frame in
        // between.
        first.SetActive(false);
        Assert.Equal("Second", Camera.Main?.Name);
        first.SetActive(true);
        Assert.Equal("First", Camera.Main?.Name);
        GameObject.Destroy(first);
        // Runs one frame before looking again, so the test asks for the destroyed camera to be
        // gone after that frame, not straight after Destroy.
        scope.Engine.Frame(1f / 60f);
        Assert.Equal("Second", Camera.Main?.Name);
    }

    [Theory]
    [InlineData(15, 90f, 1000f, 90f)]
    [InlineData(16, 400f, 1000f, 400f)]
    [InlineData(0, 0f, 1000f, 1000f)]   // 0 means the far plane
    [InlineData(15, 2000f, 600f, 600f)] // never beyond the far plane
    public void LayerCullDistanceFallsBackToTheFarPlane(int layer, float distance, float far, float expected)
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(Vector3.Zero);
        camera.FarClipPlane = far;
        camera.LayerCullDistances[layer] = distance;
        Assert.Equal(expected, camera.CullDistanceFor(layer));
        // Layers run from 0 to 31, so 32 is the first index to be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.CullDistanceFor(32));
    }

    /// <summary>
    /// With 30 m aside the straight distance is about 85 m, inside the 90 m limit. The
    /// non-spherical mode compares only the distance ahead.
    /// </summary>
    [Theory]
    [InlineData(true, 80f, 30f, true)]
    [InlineData(true, 80f, 50f, false)]  // 94 m away in a straight line: beyond 90
    [InlineData(false, 80f, 50f, true)]  // but only 80 m ahead
    [InlineData(false, 95f, 0f, false)]
    public void LayerCullingMeasuresStraightOrForwardDistance(bool spherical, float ahead, float aside, bool expected)
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(new Vector3(0f, 1f, 0f));
        camera.LayerCullDistances[15] = 90f;
        camera.LayerCullSpherical = spherical;
        Assert.Equal(expected, camera.WithinCullDistance(15, new Vector3(aside, 1f, ahead)));
        // Layer 3 has no distance of its own and falls back to the far plane, so the same point
        // stays visible even where layer 15 drops it.
        Assert.True(camera.WithinCullDistance(3, new Vector3(aside, 1f, ahead)));
    }

    /// <summary>
    /// At 50 m ahead the left edge lies 50 × 0.5774 × 16 / 9, about 51.3 m, from the axis, where
    /// 0.5774 is the tangent of half the 60 degree view. The straddling box is centred there and
    /// reaches 2 m to both sides, so testing its centre alone would not be enough.
    /// </summary>
    public static TheoryData<string, Vector3, bool> FrustumBoxes => new()
    {
        { "ahead", new Vector3(0f, 0f, 50f), true },
        { "behind", new Vector3(0f, 0f, -50f), false },
        { "beyond the far plane", new Vector3(0f, 0f, 600f), false },
        { "far off to the right", new Vector3(300f, 0f, 50f), false },
        { "straddling the left edge", new Vector3(-50f * 16f / 9f * 0.5774f, 0f, 50f), true },
        { "around the camera", new Vector3(0f, 0f, 0f), true },
    };

    [Theory]
    [MemberData(nameof(FrustumBoxes))]
    public void FrustumKeepsBoxesInViewAndDropsTheRest(string name, Vector3 centre, bool expected)
    {
        using var _ = new EngineScope();
        Camera camera = MakeCamera(Vector3.Zero);
        camera.PixelSize = new Vector2(1600f, 900f);
        camera.FarClipPlane = 500f;
        var box = new Bounds(centre - new Vector3(2f), centre + new Vector3(2f));
        Assert.True(expected == camera.GetFrustum().Intersects(box), name);
    }

    /// <summary>
    /// Treats anything within half a pixel of zero as centred, so rounding in the projection
    /// doesn't produce a side.
    /// </summary>
    private static int Sign(float value) => MathF.Abs(value) < 0.5f ? 0 : Math.Sign(value);
}
