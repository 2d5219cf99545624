/*
 * Checks rotation conventions, parent and child poses, sibling order and object lookup. Most tests
 * construct a GameEngine and discard the reference, because constructing it makes it the current
 * engine to which new objects belong; the pure rotation tests need none. Angles are in degrees,
 * with +Z as north and +X as east.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Scene;

public class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)] // no yaw: forward is north
    [InlineData(90f, 1f, 0f, 0f)] // east is 90
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(270f, -1f, 0f, 0f)]
    public void PositiveYawTurnsNorthTowardEast(float yaw, float x, float y, float z)
    {
        new GameEngine();
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        Vector3 forward = go.Transform.Forward;
        Assert.Equal(x, forward.X, 4);
        Assert.Equal(y, forward.Y, 4);
        Assert.Equal(z, forward.Z, 4);
    }

    /// <summary>
    /// The inputs lie within 0 to 360 because that is the range ToEuler returns: 350 must come back
    /// as 350, not as -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 0f)]
    [InlineData(350f, 200f, 15f)]
    [InlineData(0f, 359f, 345f)]
    [InlineData(45f, 0f, 90f)]
    public void EulerAnglesRoundTripInThe0To360Range(float x, float y, float z)
    {
        Vector3 back = Rotation.ToEuler(Rotation.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void PositivePitchLowersTheNose()
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(30f, 0f, 0f));
        // Pitching by 30 degrees gives a Y of -sin 30 = -0.5; the limit of -0.49 leaves room for
        // rounding.
        Assert.True(forward.Y < -0.49f);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndKeepWorldPoseWhenReparented()
    {
        new GameEngine();
        var car = new GameObject("car");
        var wheel = new GameObject("wheel", car.Transform) { };
        // The local position is set before the car moves and turns, so the world position read
        // below must reflect the parent's later pose.
        wheel.Transform.LocalPosition = new Vector3(1f, 0f, 2f);
        car.Transform.Position = new Vector3(10f, 0f, 0f);
        car.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        Vector3 world = wheel.Transform.Position;
        Assert.Equal(12f, world.X, 4); // local forward 2 now points east
        // The wheel's local X of 1 turns to point south, giving a Z of -1.
        Assert.Equal(-1f, world.Z, 4);

        // Detaching must rewrite the local values so that the world pose stays put, including the
        // yaw of 90 that the wheel had only through the car.
        wheel.Transform.SetParent(null);
        Assert.Equal(world.X, wheel.Transform.Position.X, 4);
        Assert.Equal(world.Z, wheel.Transform.Position.Z, 4);
        Assert.Equal(90f, wheel.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void SiblingOrderIsKeptAndCanBeChanged()
    {
        new GameEngine();
        var parent = new GameObject("entrances");
        var a = new GameObject("A", parent.Transform);
        var b = new GameObject("B", parent.Transform);
        var c = new GameObject("C", parent.Transform);
        Assert.Equal(new[] { "A", "B", "C" }, parent.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, c.Transform.GetSiblingIndex());

        // Moving C to the front gives C, A, B; sending A to the end then gives C, B, A, which
        // leaves B at index 1.
        c.Transform.SetSiblingIndex(0);
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "C", "B", "A" }, parent.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(b.Transform, parent.Transform.GetChild(1));
    }

    [Fact]
    public void ATransformCannotBecomeItsOwnDescendant()
    {
        new GameEngine();
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // Since b already hangs under a, this would close a loop in the hierarchy, so it must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void LookUpsFindActiveObjectsByNamePathAndTag()
    {
        new GameEngine();
        var root = new GameObject("City");
        var sea = new GameObject("Sea", root.Transform) { Tag = "Sea" };
        // Shares its tag with Sea, so the tag search below shows that inactive objects are left
        // out rather than merely missing a match.
        var hidden = new GameObject("Hidden", root.Transform) { Tag = "Sea" };
        hidden.SetActive(false);
        Assert.Same(sea, GameObject.Find("Sea"));
        Assert.Same(sea, GameObject.Find("City/Sea"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Equal(new[] { sea }, GameObject.FindGameObjectsWithTag("Sea"));
    }
}
