/*
 * Tests what RenderWorld keeps about mesh renderers, and what a renderer reports about itself. The
 * world's list and its static set version must follow activation, enabling, destruction and
 * changes of IsStatic. The remaining tests need only a renderer: its box in world space and its
 * visibility event.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class RenderWorldTests
{
    [Fact]
    public void OnlyActiveEnabledRenderersAreListed()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        var parent = new GameObject("Block");
        var child = new GameObject("Tower", parent.Transform);
        // One renderer sits on the child and one on the parent, so switching the parent off must
        // reach down the hierarchy as well as its own object.
        MeshRenderer renderer = child.AddComponent(new MeshRenderer(Mesh.Cube(), Material.Lit(Rgba.White)));
        MeshRenderer other = parent.AddComponent(new MeshRenderer(Mesh.Cube(), Material.Lit(Rgba.White)));
        Assert.Equal(2, world.Renderers.Count);

        parent.SetActive(false);
        Assert.Empty(world.Renderers);
        parent.SetActive(true);
        renderer.Enabled = false;
        Assert.Equal(new[] { other }, world.Renderers);
        // Destroying the parent takes the child's renderer along; the list is checked after a
        // frame has run.
        GameObject.Destroy(parent);
        scope.Engine.Frame(1f / 60f);
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void TheStaticSetVersionMovesOnlyWhenTheStaticSetChanges()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        // Later checks ask only for a larger number, not for a step of one, because a version
        // serves to be compared with an earlier reading.
        int version = world.StaticSetVersion;

        var car = new GameObject("Car");
        MeshRenderer dynamicRenderer = car.AddComponent(new MeshRenderer(Mesh.Cube(), new Material()));
        // Neither adding nor moving a dynamic renderer touches the static set, so the version must
        // stand still.
        car.Transform.Position = new Vector3(4f, 0f, 0f);
        Assert.Equal(version, world.StaticSetVersion);

        var house = new GameObject("House");
        MeshRenderer staticRenderer = house.AddComponent(new MeshRenderer(Mesh.Cube(), new Material(), isStatic: true));
        Assert.True(world.StaticSetVersion > version);
        version = world.StaticSetVersion;

        house.SetActive(false);
        Assert.True(world.StaticSetVersion > version);
        version = world.StaticSetVersion;

        // Changing the flag on an active renderer counts as joining the set, just as adding a
        // static one does.
        dynamicRenderer.IsStatic = true;
        Assert.True(world.StaticSetVersion > version);
        version = world.StaticSetVersion;
        staticRenderer.IsStatic = false; // inactive: not in the set
        Assert.Equal(version, world.StaticSetVersion);
    }

    [Fact]
    public void WorldBoundsFollowTheTransform()
    {
        using var _ = new EngineScope();
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(10f, 1f, -5f);
        go.Transform.LocalScale = new Vector3(4f, 2f, 6f);
        go.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        MeshRenderer renderer = go.AddComponent(new MeshRenderer(Mesh.Cube(), new Material()));
        // The unit cube's half size 0.5 scales to (2, 1, 3), and the quarter turn swaps X and Z to
        // (3, 1, 2). Around (10, 1, -5) that gives (7, 0, -7) to (13, 2, -3).
        Bounds b = renderer.WorldBounds;
        Assert.True(Vector3.Distance(new Vector3(7f, 0f, -7f), b.Min) < 1e-4f, b.Min.ToString());
        Assert.True(Vector3.Distance(new Vector3(13f, 2f, -3f), b.Max) < 1e-4f, b.Max.ToString());
    }

    [Fact]
    public void VisibilityReportsOnlyChangesAndClearsOnDisable()
    {
        using var _ = new EngineScope();
        var go = new GameObject("Sign");
        MeshRenderer renderer = go.AddComponent(new MeshRenderer(Mesh.Cube(), new Material()));
        var seen = new List<bool>();
        renderer.VisibilityChanged += seen.Add;
        renderer.ReportVisibility(true);
        // The repeated report must raise no event. Deactivating the object then raises the false
        // one without any call to ReportVisibility, so listeners are not left believing it is on
        // screen.
        renderer.ReportVisibility(true);
        go.SetActive(false);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(renderer.IsVisible);
    }
}
