using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class OcclusionBufferTests
{
    // A driver's eye at the origin looking north; at 20 m one pixel of the 256-column picture is about 0.16 m.
    private static readonly Vector3 Eye = new(0f, 1.5f, 0f);

    /// <summary>A wall 20 m wide and 10 m tall, 20 m ahead.</summary>
    private static readonly Bounds Wall = Box(-10f, 0f, 20f, 10f, 10f, 21f);

    private static Bounds Box(float minX, float minY, float minZ, float maxX, float maxY, float maxZ) =>
        new(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

    /// <summary>A box turned about the origin by whole quarter turns, the way positive yaw turns north toward east.</summary>
    private static Bounds Turned(Bounds box, int quarterTurns)
    {
        Vector3 a = box.Min, b = box.Max;
        for (int i = 0; i < quarterTurns; i++)
        {
            a = new Vector3(a.Z, a.Y, -a.X);
            b = new Vector3(b.Z, b.Y, -b.X);
        }
        return new Bounds(Vector3.Min(a, b), Vector3.Max(a, b));
    }

    private static OcclusionBuffer Begin(Vector3 eye, float yaw = 0f)
    {
        var buffer = new OcclusionBuffer();
        buffer.Begin(MakeCamera(eye, yaw));
        return buffer;
    }

    private static Camera MakeCamera(Vector3 eye, float yaw = 0f)
    {
        var go = new GameObject("Cam");
        go.Transform.Position = eye;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.PixelSize = new Vector2(1280f, 720f);
        return camera;
    }

    public static TheoryData<string, Bounds, bool> AroundTheWall => new()
    {
        { "right behind it", Box(-1f, 0f, 40f, 1f, 2f, 42f), true },
        { "far behind it", Box(-5f, 0f, 100f, 5f, 5f, 104f), true },
        { "beside it", Box(30f, 0f, 40f, 32f, 2f, 42f), false },
        { "peeking over its top", Box(-1f, 16f, 40f, 1f, 22f, 42f), false },
        { "in front of it", Box(-1f, 0f, 10f, 1f, 2f, 12f), false },
        { "partly behind it", Box(15f, 0f, 40f, 25f, 2f, 42f), false },
        { "behind the camera", Box(-1f, 0f, -42f, 1f, 2f, -40f), false },
    };

    [Theory]
    [MemberData(nameof(AroundTheWall))]
    public void OnlyABoxWhollyBehindTheWallIsHidden(string where, Bounds box, bool hidden)
    {
        // The same street seen looking north, east, south and west: the camera's turn must be applied.
        for (int turns = 0; turns < 4; turns++)
        {
            using var _ = new EngineScope();
            OcclusionBuffer buffer = Begin(Eye, yaw: 90f * turns);
            buffer.AddOccluder(Turned(Wall, turns));
            Assert.True(hidden == buffer.IsHidden(Turned(box, turns)), $"{where}, camera turned {90 * turns}°");
        }
    }

    [Fact]
    public void OverlappingOccludersKeepTheNearestDepthWhateverOrderTheyComeIn()
    {
        using var _ = new EngineScope();
        OcclusionBuffer buffer = Begin(Eye);
        buffer.AddOccluder(Wall);
        buffer.AddOccluder(Box(-100f, 0f, 60f, 100f, 40f, 70f)); // a long block farther down, drawn over the wall
        Assert.True(buffer.IsHidden(Box(-1f, 0f, 40f, 1f, 2f, 42f)));   // between the two, behind the wall
        Assert.False(buffer.IsHidden(Box(26f, 0f, 40f, 28f, 2f, 42f))); // between the two, beside the wall
        Assert.True(buffer.IsHidden(Box(16f, 0f, 80f, 18f, 2f, 82f)));  // behind the block
    }

    [Fact]
    public void ALongWallPassingBesideAndBehindTheCameraStillHidesWhatIsBehindIt()
    {
        using var _ = new EngineScope();
        OcclusionBuffer buffer = Begin(Eye);
        // Its face toward the camera starts 50 m behind the eye and crosses the near plane: it must be clipped, not dropped.
        buffer.AddOccluder(Box(2f, 0f, -50f, 12f, 10f, 100f));
        Assert.Equal(1, buffer.OccluderCount);
        Assert.True(buffer.IsHidden(Box(20f, 0f, 60f, 22f, 2f, 62f)));
        Assert.False(buffer.IsHidden(Box(-22f, 0f, 60f, -20f, 2f, 62f)));
    }

    [Fact]
    public void AGapNarrowerThanAPixelBetweenTwoWallsStillShowsAThinBoxSeenThroughIt()
    {
        using var _ = new EngineScope();
        OcclusionBuffer buffer = Begin(Eye);
        // At 20 m the two columns nearest the middle have their centres 8 cm either side of it: an 8 cm gap holds
        // neither, so walls filling pixels by their centres alone would close it.
        buffer.AddOccluder(Box(-10f, 0f, 20f, -0.04f, 10f, 20.2f));
        buffer.AddOccluder(Box(0.04f, 0f, 20f, 10f, 10f, 20.2f));
        Bounds pole = Box(-0.02f, 0f, 40f, 0.02f, 3f, 40.5f);
        Assert.False(buffer.IsHidden(pole));
        // Just beside the gap the same pole is hidden: the walls did cover the picture.
        Assert.True(buffer.IsHidden(Box(1.98f, 0f, 40f, 2.02f, 3f, 40.5f)));
    }

    [Fact]
    public void AnOccluderAroundTheCameraIsIgnored()
    {
        using var _ = new EngineScope();
        OcclusionBuffer buffer = Begin(Eye);
        buffer.AddOccluder(Box(-5f, 0f, -5f, 5f, 10f, 5f));
        Assert.Equal(0, buffer.OccluderCount);
        Assert.False(buffer.IsHidden(Box(-1f, 0f, 40f, 1f, 2f, 42f)));
    }

    [Fact]
    public void NothingIsHiddenWithoutOccludersAndBeginForgetsTheLastFrame()
    {
        using var _ = new EngineScope();
        Bounds behind = Box(-1f, 0f, 40f, 1f, 2f, 42f);
        Camera camera = MakeCamera(Eye);
        var buffer = new OcclusionBuffer();
        buffer.Begin(camera);
        Assert.False(buffer.IsHidden(behind));

        buffer.AddOccluder(Wall);
        Assert.True(buffer.IsHidden(behind));
        buffer.Begin(camera);
        Assert.Equal(0, buffer.OccluderCount);
        Assert.False(buffer.IsHidden(behind));
    }
}
