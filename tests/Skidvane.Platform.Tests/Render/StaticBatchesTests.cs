/*
 * Tests how StaticBatches merges static renderers into shared meshes and keeps them current. Each
 * test places unit cubes, calls Sync with the render world, and then reads the batches; changes to
 * the scene show up there only after another Sync. Grouping depends on layer, ground cell and
 * height, while dynamic and glowing renderers stay out. Because a cube has 24 vertices, vertex
 * counts tell how many renderers a batch holds, and Version tells whether it was rebuilt.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class StaticBatchesTests
{
    /// <summary>
    /// The material is shared by reference, so editing it later affects every renderer placed with
    /// it.
    /// </summary>
    private static MeshRenderer Place(string name, Vector3 position, Material material, bool isStatic = true, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        return go.AddComponent(new MeshRenderer(Mesh.Cube(), material, isStatic));
    }

    /// <summary>
    /// Adds up the chunks, because a batch may be split over several; the total is 24 for each cube
    /// in it.
    /// </summary>
    private static int Vertices(StaticBatch batch) => batch.Chunks.Sum(c => c.VertexCount);

    [Fact]
    public void StaticPlainRenderersMergeByLayerAndGroundCell()
    {
        using var scope = new EngineScope();
        var brick = Material.Facade(Rgba.FromHex("#A55B4B"));
        MeshRenderer a = Place("A", new Vector3(10f, 0f, 10f), brick);
        // Positions are fractions of the cell size, so the test holds if that size changes: 0.8
        // falls in the first cell and 1.2 in the second.
        const float cell = StaticBatches.CellSize;
        MeshRenderer b = Place("B", new Vector3(cell * 0.8f, 0f, 30f), brick);          // same cell
        MeshRenderer c = Place("C", new Vector3(cell * 1.2f, 0f, 30f), brick);          // next cell east
        MeshRenderer d = Place("D", new Vector3(20f, 0f, 20f), brick, layer: 15);       // same cell, own layer
        MeshRenderer car = Place("Car", new Vector3(5f, 0f, 5f), brick, isStatic: false);
        // Static like the others, so only its glowing material can keep it out of a batch.
        MeshRenderer glow = Place("Lamp", new Vector3(6f, 0f, 6f), Material.Glow(Rgba.White));

        var batches = new StaticBatches();
        batches.Sync(scope.Engine.Services.Get<RenderWorld>());

        // A and B share one batch, C has the next cell, and D has its own layer.
        Assert.Equal(3, batches.Batches.Count);
        Assert.Same(batches.BatchOf(a), batches.BatchOf(b));
        Assert.NotSame(batches.BatchOf(a), batches.BatchOf(c));
        Assert.Equal(15, batches.BatchOf(d)!.Layer);
        Assert.False(batches.IsBatched(car));
        Assert.False(batches.IsBatched(glow));
        Assert.Equal(48, Vertices(batches.BatchOf(a)!));
        // Merged vertices are in world space.
        Assert.Contains(batches.BatchOf(c)!.Chunks[0].Vertices, v => Vector3.Distance(v, new Vector3(cell * 1.2f + 0.5f, 0.5f, 30.5f)) < 1e-4f);
    }

    [Fact]
    public void OnlyTheBatchThatChangedIsRebuilt()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        // Used by the near renderer alone. If the far one shared it, the colour change below would
        // rightly rebuild both batches.
        var slate = Material.Lit(Rgba.FromHex("#6E7C8C"));
        MeshRenderer near = Place("Near", new Vector3(10f, 0f, 10f), slate);
        MeshRenderer far = Place("Far", new Vector3(600f, 0f, 10f), Material.Lit(Rgba.White));
        var batches = new StaticBatches();
        batches.Sync(world);
        // The batch objects are held across syncs: a rebuild is expected to update the same object
        // and raise its version, not to replace it.
        StaticBatch nearBatch = batches.BatchOf(near)!, farBatch = batches.BatchOf(far)!;
        int nearVersion = nearBatch.Version, farVersion = farBatch.Version;

        batches.Sync(world);
        Assert.Equal(nearVersion, nearBatch.Version); // nothing changed, nothing rebuilt

        // A move from z = 10 to 15 stays in the cell, so the batch is rebuilt in place, with the
        // cube's far corner at (10.5, 0.5, 15.5).
        near.Transform.Position += new Vector3(0f, 0f, 5f);
        batches.Sync(world);
        Assert.True(nearBatch.Version > nearVersion);
        Assert.Equal(farVersion, farBatch.Version);
        Assert.Contains(nearBatch.Chunks[0].Vertices, v => Vector3.Distance(v, new Vector3(10.5f, 0.5f, 15.5f)) < 1e-4f);

        nearVersion = nearBatch.Version;
        // Colour is written into the merged vertices, so a changed material reaches the picture
        // only through a rebuild.
        slate.Color = Rgba.FromHex("#4E8C8A");
        batches.Sync(world);
        Assert.True(nearBatch.Version > nearVersion);
        Assert.All(nearBatch.Chunks[0].Colors!, c => Assert.Equal(Rgba.FromHex("#4E8C8A"), c));
    }

    [Fact]
    public void RenderersLeaveAndRejoinAsTheyChange()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        var material = Material.Lit(Rgba.White);
        MeshRenderer house = Place("House", new Vector3(10f, 0f, 10f), material);
        MeshRenderer shed = Place("Shed", new Vector3(12f, 0f, 10f), material);
        var batches = new StaticBatches();
        batches.Sync(world);
        Assert.Equal(48, Vertices(batches.BatchOf(house)!));

        // One cube leaves, so 48 vertices become 24 and the batch lives on with the house.
        shed.GameObject.SetActive(false);
        batches.Sync(world);
        Assert.False(batches.IsBatched(shed));
        Assert.Equal(24, Vertices(batches.BatchOf(house)!));

        shed.GameObject.SetActive(true);
        material.Emissive = 0.8f; // glowing surfaces are drawn on their own
        batches.Sync(world);
        Assert.False(batches.IsBatched(house));
        Assert.False(batches.IsBatched(shed));
        // A batch that has lost its last renderer must go away, not stay behind empty.
        Assert.Empty(batches.Batches);

        material.Emissive = 0f;
        batches.Sync(world);
        Assert.True(batches.IsBatched(house));
        Assert.True(batches.IsBatched(shed));

        house.IsStatic = false;
        house.Transform.Position = new Vector3(900f, 0f, 900f); // moved into a cell of its own, but now dynamic
        batches.Sync(world);
        Assert.False(batches.IsBatched(house));
        // What remains is the shed's batch; the house left it by turning dynamic, wherever it
        // stands.
        Assert.Single(batches.Batches);

        // Static again, the house is filed by its present position, far from the shed, so it opens
        // a second batch.
        house.IsStatic = true;
        batches.Sync(world);
        Assert.Equal(2, batches.Batches.Count);
    }

    [Fact]
    public void ALargeBatchSplitsIntoChunksOfWholeParts()
    {
        using var scope = new EngineScope();
        var material = Material.Lit(Rgba.White);
        // 60 by 50 boxes packed into one ground cell.
        float pitch = StaticBatches.CellSize / 64f;
        // Integer division gives the row and the remainder the column: box 125 stands in column 5
        // of row 2. The farthest box is at 59/64 of the cell in X and 49/64 in Z, so none spills
        // into a neighbour and the split comes from size alone.
        for (int i = 0; i < 3_000; i++) Place($"Box {i}", new Vector3(i % 60 * pitch, 0f, i / 60 * pitch), material);
        var batches = new StaticBatches();
        batches.Sync(scope.Engine.Services.Get<RenderWorld>());

        StaticBatch batch = Assert.Single(batches.Batches);
        Assert.Equal(2, batch.Chunks.Count);
        Assert.All(batch.Chunks, c => Assert.InRange(c.VertexCount, 1, MeshBuilder.MaxVerticesPerChunk));
        // 72,000 vertices in total, which shows that no box was lost or written twice where the
        // chunks divide.
        Assert.Equal(3_000 * 24, Vertices(batch));
    }

    [Fact]
    public void FlatAndTallRenderersInOneCellMergeApartAndARendererRaisedPastTheLimitMovesOver()
    {
        using var scope = new EngineScope();
        RenderWorld world = scope.Engine.Services.Get<RenderWorld>();
        var material = Material.Lit(Rgba.White);
        // Same cell, layer and material for the three, so height alone can separate them. The
        // scales are set before the first Sync, which therefore already sees the final heights.
        MeshRenderer road = Place("Road", new Vector3(10f, 0f, 10f), material);
        MeshRenderer kerb = Place("Kerb", new Vector3(20f, 0f, 10f), material);
        MeshRenderer tower = Place("Tower", new Vector3(30f, 0f, 10f), material);
        road.Transform.LocalScale = new Vector3(20f, 0.3f, 8f);
        kerb.Transform.LocalScale = new Vector3(1f, StaticBatches.LowHeight, 1f); // exactly at the limit still lies low
        tower.Transform.LocalScale = new Vector3(10f, 40f, 10f);
        var batches = new StaticBatches();
        batches.Sync(world);

        // Kept apart, the ground's batch has a thin box that the buildings in front can hide whole.
        StaticBatch low = batches.BatchOf(road)!, tall = batches.BatchOf(tower)!;
        Assert.NotSame(low, tall);
        Assert.Same(low, batches.BatchOf(kerb));
        Assert.True(low.Key.Low);
        Assert.False(tall.Key.Low);
        // Copying the key with Low changed and comparing by value proves that the two batches
        // differ in nothing else.
        Assert.Equal(low.Key with { Low = false }, tall.Key);

        // Changing the height alone must refile the kerb. It joins the existing tall batch, which
        // then holds two cubes (48 vertices), while the low batch is rebuilt with just the road
        // (24).
        kerb.Transform.LocalScale = new Vector3(1f, StaticBatches.LowHeight + 0.5f, 1f);
        batches.Sync(world);
        Assert.Same(tall, batches.BatchOf(kerb));
        Assert.Equal(48, Vertices(tall));
        Assert.Equal(24, Vertices(low));
    }
}
