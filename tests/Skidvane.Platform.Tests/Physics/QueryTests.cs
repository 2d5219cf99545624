/*
 * Tests rays, linecasts, overlaps and sphere casts against boxes, a height-field terrain and a
 * triangle mesh, plus the input checks of height grids and meshes. A test first builds and fills a
 * PhysicsScene; the static Physics queries then act on it without being handed the scene object.
 * Expected distances follow from the geometry: a unit box centred at 6 is met at 5.5. Where
 * something has to fall, scene.Steps runs the simulation before the result is read.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests;

public class QueryTests
{
    /// <summary>Along +Z from the origin: a trigger at 3, a box on layer 5 at 6, a box on layer 2 ("Ignore Raycast") at 9 and a target at 12.</summary>
    private static PhysicsScene Corridor()
    {
        var scene = new PhysicsScene();
        scene.Box("Trigger", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        scene.Box("Layer5", new Vector3(0f, 0f, 6f), Vector3.One, layer: 5);
        scene.Box("IgnoreRaycast", new Vector3(0f, 0f, 9f), Vector3.One, layer: 2);
        // The mass gives the target a Rigidbody, and switching gravity off keeps it at height 0
        // when a test steps the scene.
        scene.Box("Target", new Vector3(0f, 0f, 12f), Vector3.One, mass: 3f).GetComponent<Rigidbody>()!.UseGravity = false;
        return scene;
    }

    /// <summary>
    /// With triggers ignored and layer 5 masked out, the default mask passes the box on layer 2 and
    /// reaches the target at 12 - 0.5 = 11.5, while AllLayers stops at that box at 8.5. The last
    /// row shows that the trigger sits on layer 0.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, "Trigger", 2.5f)]
    [InlineData(Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Layer5", 5.5f)]
    [InlineData(Physics.DefaultRaycastLayers & ~(1 << 5), QueryTriggerInteraction.Ignore, "Target", 11.5f)]
    [InlineData(Physics.AllLayers & ~(1 << 5), QueryTriggerInteraction.Ignore, "IgnoreRaycast", 8.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Collide, "Trigger", 2.5f)]
    public void ARaySkipsTriggersAndMaskedLayersAsAsked(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        Corridor();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, mask, triggers));

        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void AHitNamesTheColliderItsRigidBodyAndTheBodyTransform()
    {
        Corridor();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1, QueryTriggerInteraction.Ignore));

        Assert.IsType<BoxCollider>(hit.Collider);
        Assert.NotNull(hit.Rigidbody);
        Assert.Same(hit.Rigidbody!.Transform, hit.Transform);
    }

    [Fact]
    public void GlobalTriggerSettingAppliesWhenAQueryDoesNotChoose()
    {
        Corridor();
        try
        {
            // The setting is static and outlives the test, so the finally block puts it back to
            // true for tests that run later.
            Physics.QueriesHitTriggers = false;
            Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
            Assert.Equal("Layer5", hit.GameObject.Name);
        }
        finally
        {
            Physics.QueriesHitTriggers = true;
        }
    }

    /// <summary>
    /// The mask drops the box at 9. An end at 11 stops short of the target's face at 11.5; an end
    /// at 11.6 lies 0.1 inside it.
    /// </summary>
    [Theory]
    [InlineData(11f, false)]
    [InlineData(11.6f, true)]
    public void ALinecastOnlySeesWhatLiesBetweenItsEnds(float endZ, bool expected)
    {
        Corridor();
        int onlyTarget = 1 << 0;
        bool hit = Physics.Linecast(new Vector3(0f, 0f, 7f), new Vector3(0f, 0f, endZ), onlyTarget, QueryTriggerInteraction.Ignore);

        Assert.Equal(expected, hit);
    }

    [Fact]
    public void RaycastAllListsEachColliderOnceNearestFirstAndARayFromInsideIgnoresItsStart()
    {
        Corridor();
        RaycastHit[] hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Trigger", "Layer5", "IgnoreRaycast", "Target" }, hits.Select(h => h.GameObject.Name));

        // The start is the middle of the layer 5 box, which is not reported although the mask
        // includes it; the next solid box is.
        Assert.True(Physics.Raycast(new Vector3(0f, 0f, 6f), Vector3.UnitZ, out RaycastHit fromInside, 100f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("IgnoreRaycast", fromInside.GameObject.Name);
    }

    [Fact]
    public void OverlapAndSphereCastFindTheShapesTheyTouch()
    {
        Corridor();
        // The sphere spans 3.3 to 5.7 along Z, so it reaches 0.2 into both boxes. Sorting the
        // names keeps the test independent of the result order.
        string[] near = Physics.OverlapSphere(new Vector3(0f, 0f, 4.5f), 1.2f).Select(c => c.Name).Order().ToArray();
        Assert.Equal(new[] { "Layer5", "Trigger" }, near);

        // The sphere's lowest point, 0.4, is under the box top at 0.5. It touches the edge at Z
        // 5.5 when its centre is sqrt(0.25 - 0.16) = 0.3 before it, at 5.2, after travelling about
        // 10.2.
        Assert.True(Physics.SphereCast(new Vector3(0f, 0.9f, -5f), 0.5f, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("Layer5", hit.GameObject.Name);
        Assert.InRange(hit.Distance, 10f, 10.6f);
    }

    /// <summary>
    /// One row gives a zero direction, the other a NaN one; both must end in a miss, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(Float.NaN, 0f)]
    public void BrokenRaysFindNothing(float x, float maxDistance)
    {
        Corridor();
        Assert.False(Physics.Raycast(Vector3.Zero, new Vector3(x, 0f, 0f), 10f + maxDistance));
    }

    [Fact]
    public void MovingAStaticColliderMovesWhatRaysHit()
    {
        var scene = Corridor();
        GameObject wall = GameObject.Find("Layer5")!;
        wall.Transform.Position = new Vector3(0f, 0f, 4f);
        // The moved box now has its near face at 3.5; the mask keeps the trigger at 2.5 out of the
        // way.
        scene.Steps(1);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1 << 5));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    private static class Float
    {
        public const float NaN = float.NaN;
    }
}

public class TerrainTests
{
    /// <summary>3 × 3 samples, 10 m apart, rising along +X (0, 2, 4 m) and with a bump in the middle row.</summary>
    private static TerrainCollider Terrain(PhysicsScene scene, Vector3 origin)
    {
        var ground = new GameObject("Terrain");
        ground.Transform.Position = origin;
        // Samples run along X first: index = row * 3 + column, so the 3 is the bump at (10, 10).
        float[] heights = { 0f, 2f, 4f, 0f, 3f, 4f, 0f, 2f, 4f };
        return ground.AddComponent(new TerrainCollider { Data = new HeightField(3, 3, 10f, heights) });
    }

    /// <summary>
    /// (5, 5) averages the corners 0, 2, 0 and 3 to 1.25, and (15, 20) lies halfway between 2 and
    /// 4. (-30, 5) is clamped to X 0, (99, 99) to the far corner.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 10f, 3f)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(15f, 20f, 3f)]
    [InlineData(5f, 5f, 1.25f)]
    [InlineData(-30f, 5f, 0f)]
    [InlineData(99f, 99f, 4f)]
    public void SampleHeightIsBilinearInsideAndClampsToTheEdgeOutside(float x, float z, float expected)
    {
        var scene = new PhysicsScene();
        TerrainCollider terrain = Terrain(scene, new Vector3(100f, 7f, -50f));

        Assert.Equal(7f + expected, terrain.SampleHeight(new Vector3(100f + x, 123f, -50f + z)), 4);
        Assert.Same(terrain, TerrainCollider.Active);
    }

    /// <summary>
    /// The last two rays start outside the 20 m square and slant in: the fourth comes down on the
    /// edge at X 0, the fifth near (18.5, 15). The second falls exactly on a sample, where
    /// triangles meet.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.5f, 0f, 0f)]
    [InlineData(10f, 10f, 0f, 0f)]
    [InlineData(17.5f, 5f, 0f, 0f)]
    [InlineData(-20f, 15f, 1f, -0.1f)]
    [InlineData(25f, 25f, -0.4f, -0.6f)]
    public void RaysHitTheTerrainSurfaceEvenThroughSamplePointsAndAcrossCells(float x, float z, float dx, float dz)
    {
        var scene = new PhysicsScene();
        TerrainCollider terrain = Terrain(scene, Vector3.Zero);

        Vector3 direction = Vector3.Normalize(new Vector3(dx, -1f, dz));
        Assert.True(Physics.Raycast(new Vector3(x, 20f, z), direction, out RaycastHit hit, 100f));
        Assert.Same(terrain, hit.Collider);
        // Triangles and bilinear sampling agree at the samples and come within a few centimetres between them.
        Assert.InRange(hit.Point.Y, terrain.SampleHeight(hit.Point) - 0.3f, terrain.SampleHeight(hit.Point) + 0.3f);
        Assert.True(hit.Normal.Y > 0.9f);
        // Half a metre back along the ray must still be above ground; a hit reported after passing
        // through the surface would fail here.
        Vector3 before = hit.Point - direction * 0.5f;
        Assert.True(before.Y > terrain.SampleHeight(before), "the ray met the ground where it first reached it");
    }

    [Fact]
    public void ABoxDroppedOnTheTerrainRestsOnIt()
    {
        var scene = new PhysicsScene();
        var ground = new GameObject("Flat");
        ground.AddComponent(new TerrainCollider { Data = HeightField.Flat(40f, 40f, 4f, height: 1f) });
        GameObject box = scene.Box("Box", new Vector3(20f, 4f, 20f), Vector3.One, mass: 10f);
        scene.Steps(120);

        Assert.InRange(box.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void BadHeightGridsAreRefused()
    {
        // Refused in turn: a single sample along one axis, 3 heights for 4 samples, a NaN height
        // and zero spacing. Assert.Throws wants the exact type, so the two exception classes are
        // not interchangeable.
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(1, 3, 1f, new float[3]));
        Assert.Throws<ArgumentException>(() => new HeightField(2, 2, 1f, new float[3]));
        Assert.Throws<ArgumentException>(() => new HeightField(2, 2, 1f, new[] { 0f, 0f, float.NaN, 0f }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeightField(2, 2, 0f, new float[4]));
    }
}

public class MeshColliderTests
{
    [Fact]
    public void AMeshQuadIsHitByRaysAndCarriesABox()
    {
        var scene = new PhysicsScene();
        var floor = new GameObject("Quad");
        floor.Transform.Position = new Vector3(0f, 2f, 0f);
        floor.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        var mesh = floor.AddComponent<MeshCollider>();
        mesh.SetMesh(new[] { new Vector3(-5f, 0f, -5f), new Vector3(-5f, 0f, 5f), new Vector3(5f, 0f, -5f), new Vector3(5f, 0f, 5f) }, new[] { 0, 1, 2, 2, 1, 3 });

        // X and Z of 8 lie on the quad only because the scale doubles its ±5 m; the ray meets the
        // second triangle.
        Assert.True(Physics.Raycast(new Vector3(8f, 10f, 8f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(mesh, hit.Collider);
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(11f, 10f, 0f), -Vector3.UnitY), "the scale widens the quad to ±10 m, no further");

        GameObject box = scene.Box("Box", new Vector3(0f, 4f, 0f), Vector3.One, mass: 5f);
        scene.Steps(100);
        Assert.InRange(box.Transform.Position.Y, 2.45f, 2.55f);
    }

    [Fact]
    public void BadMeshesAreRefused()
    {
        var mesh = new MeshCollider();
        // Two indices make no full triangle; below, index 3 is past the last of three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero, Vector3.One }, new[] { 0, 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX }, new[] { 0, 1, 3 }));
    }
}
