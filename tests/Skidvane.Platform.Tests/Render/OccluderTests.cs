/*
 * Tests the occluder component on its own, without drawing: when RenderWorld lists it, and what
 * box it reports in world space. Place builds the component for every test, inside an EngineScope
 * that must exist before any game object is made. The box tests read WorldBounds again after each
 * change to the object, its parent or the occluder, so a stale value shows up as a wrong box.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class OccluderTests
{
    /// <summary>
    /// Center and size are in the object's own space; its position and turn are applied when
    /// WorldBounds is read.
    /// </summary>
    private static Occluder Place(GameObject go, Vector3 center, Vector3 size)
    {
        Occluder occluder = go.AddComponent<Occluder>();
        occluder.Center = center;
        occluder.Size = size;
        return occluder;
    }

    [Fact]
    public void OccludersAreListedWhileEnabledAndActive()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        var block = new GameObject("Block");
        var house = new GameObject("House", block.Transform);
        Occluder front = Place(house, Vector3.Zero, new Vector3(10f, 8f, 10f));
        Occluder back = Place(block, Vector3.Zero, new Vector3(4f, 4f, 4f));
        Assert.Equal(2, world.Occluders.Count);

        // Disabling one component must leave the other listed, while deactivating the parent block
        // must also drop the occluder on its child.
        front.Enabled = false;
        Assert.Equal(new[] { back }, world.Occluders);
        front.Enabled = true;
        block.SetActive(false);
        Assert.Empty(world.Occluders);
        block.SetActive(true);
        Assert.Equal(2, world.Occluders.Count);

        GameObject.Destroy(house);
        // Removal after Destroy is expected once a frame has run, so the frame comes before the
        // check.
        scope.Engine.Frame(1f / 60f);
        Assert.Equal(new[] { back }, world.Occluders);
    }

    /// <summary>
    /// The quarter turn, traced: the local centre (1, 2, 3) becomes (3, 2, -1), which lands at (13,
    /// 2, 4) in the world. The half size (2, 1, 3) swaps X and Z to (3, 1, 2), giving (10, 1, 2) to
    /// (16, 3, 6). The off-centre box matters, since a centred one would not show a turn in the
    /// wrong direction.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3> Turns => new()
    {
        // name, yaw, expected world min, max for an object at (10, 0, 5) with a box centred (1, 2, 3) sized (4, 2, 6)
        { "unturned", 0f, new Vector3(9f, 1f, 5f), new Vector3(13f, 3f, 11f) },
        // A quarter turn takes local +Z to world +X and local +X to world −Z.
        { "a quarter turn", 90f, new Vector3(10f, 1f, 2f), new Vector3(16f, 3f, 6f) },
        { "a half turn", 180f, new Vector3(7f, 1f, -1f), new Vector3(11f, 3f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheWorldBoxIsExactForQuarterTurns(string name, float yaw, Vector3 min, Vector3 max)
    {
        using var _ = new EngineScope();
        var go = new GameObject("House");
        go.Transform.Position = new Vector3(10f, 0f, 5f);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Bounds world = Place(go, new Vector3(1f, 2f, 3f), new Vector3(4f, 2f, 6f)).WorldBounds;
        // A tolerance is needed because the turn goes through floating-point rotation.
        Assert.True(Vector3.Distance(min, world.Min) < 1e-4f && Vector3.Distance(max, world.Max) < 1e-4f, $"{name}: {world}");
    }

    [Fact]
    public void ABoxTurnedOffTheGridHidesNothing()
    {
        using var _ = new EngineScope();
        var go = new GameObject("House");
        go.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        // At 45° the enclosing box would be about 14.1 wide instead of 10.
        Occluder occluder = Place(go, Vector3.Zero, new Vector3(10f, 10f, 10f));
        // Its world box would be larger than the house, and hide what shows beside its corners.
        Assert.True(occluder.WorldBounds.IsEmpty);

        // The same occluder becomes useful again at a quarter turn, so an empty result must not
        // stick.
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Assert.False(occluder.WorldBounds.IsEmpty);
    }

    [Fact]
    public void TheWorldBoxFollowsTheObjectAndItsOwnBox()
    {
        using var _ = new EngineScope();
        var go = new GameObject("House");
        Occluder occluder = Place(go, Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(new Bounds(new Vector3(-1f), new Vector3(1f)), occluder.WorldBounds);

        go.Transform.Position = new Vector3(100f, 0f, -50f);
        Assert.Equal(new Bounds(new Vector3(99f, -1f, -51f), new Vector3(101f, 1f, -49f)), occluder.WorldBounds);

        // Doubling the width moves each X side out by 1, from 99..101 to 98..102.
        occluder.Size = new Vector3(4f, 2f, 2f);
        Assert.Equal(new Bounds(new Vector3(98f, -1f, -51f), new Vector3(102f, 1f, -49f)), occluder.WorldBounds);
        occluder.Center = new Vector3(0f, 1f, 0f);
        Assert.Equal(new Bounds(new Vector3(98f, 0f, -51f), new Vector3(102f, 2f, -49f)), occluder.WorldBounds);

        // Moving what it hangs on moves it too.
        var lot = new GameObject("Lot");
        // The lot is still at the origin and the world position is kept, so attaching changes
        // nothing. Raising the lot by 10 then lifts Y from 0..2 to 10..12.
        go.Transform.SetParent(lot.Transform, worldPositionStays: true);
        lot.Transform.Position = new Vector3(0f, 10f, 0f);
        Assert.Equal(new Bounds(new Vector3(98f, 10f, -51f), new Vector3(102f, 12f, -49f)), occluder.WorldBounds);
    }
}
