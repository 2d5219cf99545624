/*
 * Checks that MeshBuilder merges placed parts into as few meshes as its vertex limit allows
 * without damaging them. Each test adds parts with a matrix and a colour or material, calls Build,
 * and compares the resulting vertices, normals, colours, indices and face sizes with the source
 * mesh. The unit cube, with 24 vertices and 36 indices, is the usual part, so expected counts are
 * multiples of those. Parts keep the order in which they were added, which the tests use to find
 * each one in the merged arrays.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class MeshBuilderTests
{
    private static readonly Mesh UnitBox = Mesh.Cube();

    /// <summary>
    /// Matrices apply from left to right, so scale comes before rotation and translation. The
    /// mirrored case has a negative determinant, which reverses the winding unless the builder
    /// swaps it back.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(100f, 5f, -40f) },
        { "turned and stretched", Matrix4x4.CreateScale(4f, 10f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-20f, 5f, 60f) },
        { "mirrored", Matrix4x4.CreateScale(-3f, 2f, 1f) * Matrix4x4.CreateTranslation(7f, 0f, 7f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void MergedPartsKeepTheirShapeAndFaceOutward(string name, Matrix4x4 placement)
    {
        var builder = new MeshBuilder();
        builder.Add(UnitBox, placement, Rgba.White);
        Mesh merged = Assert.Single(builder.Build());

        // The cube is centred on the origin, so its moved centre tells inside from outside for
        // each triangle.
        Vector3 centre = Vector3.Transform(Vector3.Zero, placement);
        for (int i = 0; i < merged.VertexCount; i++)
        {
            Assert.Equal(Vector3.Transform(UnitBox.Vertices[i], placement), merged.Vertices[i]);
            Assert.Equal(1f, merged.Normals[i].Length(), 3);
        }
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            Vector3 a = merged.Vertices[merged.Indices[t]], b = merged.Vertices[merged.Indices[t + 1]], c = merged.Vertices[merged.Indices[t + 2]];
            // The direction given by the vertex order. It has to point away from the centre, and
            // the stored normal has to agree with it, or lighting and face culling would
            // contradict each other.
            Vector3 winding = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(winding, middle - centre) > 0f, $"{name}: triangle {t / 3} winds inward");
            Assert.True(Vector3.Dot(winding, merged.Normals[merged.Indices[t]]) > 0.999f, $"{name}: normal of triangle {t / 3} is off its face");
        }
    }

    [Fact]
    public void ColoursAreBakedInAndMultiplyVertexColours()
    {
        Vector3[] tri = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX];
        var tinted = new Mesh(tri, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 1, 2],
            colors: [new Rgba(0.5f, 1f, 1f), Rgba.White, new Rgba(1f, 1f, 1f, 0.2f)]);
        var builder = new MeshBuilder();
        builder.Add(UnitBox, Matrix4x4.Identity, new Rgba(0.2f, 0.4f, 0.6f, 0.5f));
        builder.Add(tinted, Matrix4x4.Identity, new Rgba(0.5f, 0.5f, 0.5f));
        Mesh merged = Assert.Single(builder.Build());

        Assert.NotNull(merged.Colors);
        // The part colour's alpha of 0.5 is dropped and the box comes out opaque.
        Assert.All(merged.Colors!.Take(UnitBox.VertexCount), c => Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f, 1f), c));
        Rgba[] last = merged.Colors![^3..];
        // Vertex colour times part colour: 0.5 × 0.5 gives 0.25 and 1 × 0.5 gives 0.5. The
        // vertex's own alpha survives, as the 0.2 in the last vertex shows.
        Assert.Equal(new Rgba(0.25f, 0.5f, 0.5f), last[0]);
        Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.2f), last[2]);
        // The second part's indices point at its own vertices.
        Assert.Equal(new[] { 24, 25, 26 }, merged.Indices[^3..]);
    }

    /// <summary>
    /// A chunk takes as many whole boxes as fit. With a limit of 50, two boxes use 48 vertices and
    /// a third would need 72, so five boxes become chunks of two, two and one.
    /// </summary>
    [Theory]
    [InlineData(65_535, 2_730, 1)]   // 2,730 boxes of 24 vertices = 65,520: exactly one chunk
    [InlineData(65_535, 2_731, 2)]   // one more box opens a second chunk
    [InlineData(65_535, 6_000, 3)]
    [InlineData(50, 5, 3)]           // two boxes a chunk
    public void ChunksStayWithinTheVertexLimitAndNeverSplitAPart(int limit, int boxes, int expectedChunks)
    {
        var builder = new MeshBuilder(limit);
        for (int i = 0; i < boxes; i++) builder.Add(UnitBox, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), Rgba.White);
        Assert.Equal(boxes * 24, builder.VertexCount);

        IReadOnlyList<Mesh> chunks = builder.Build();
        Assert.Equal(expectedChunks, chunks.Count);
        Assert.Equal(boxes * 24, chunks.Sum(c => c.VertexCount));
        Assert.Equal(boxes * 36, chunks.Sum(c => c.Indices.Length));
        foreach (Mesh chunk in chunks)
        {
            Assert.InRange(chunk.VertexCount, 24, limit);
            // A remainder would mean that a box had been cut between two chunks.
            Assert.Equal(0, chunk.VertexCount % 24);
            // Indices count from the start of their own chunk, not from the start of the whole
            // build.
            Assert.All(chunk.Indices, i => Assert.InRange(i, 0, chunk.VertexCount - 1));
        }
        // Build hands over everything and empties the builder, so a second call has nothing to
        // return.
        Assert.Equal(0, builder.VertexCount);
        Assert.Empty(builder.Build());
    }

    [Fact]
    public void APartLargerThanAChunkIsRefused()
    {
        var builder = new MeshBuilder(20);
        // A cube's 24 vertices can't fit a limit of 20, and since parts are never split the
        // builder throws instead. The limit itself is also checked, and 70,000 is too high.
        Assert.Throws<ArgumentException>(() => builder.Add(UnitBox, Matrix4x4.Identity, Rgba.White));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder(70_000));
    }

    [Fact]
    public void APartSquashedToNothingIsLeftOut()
    {
        var builder = new MeshBuilder();
        // Scaling by zero leaves triangles without area and so without a normal; not even an empty
        // mesh is returned for them.
        builder.Add(UnitBox, Matrix4x4.CreateScale(0f), Rgba.White);
        Assert.Empty(builder.Build());
    }

    [Fact]
    public void WindowGridPartsCarryTheSizeOfEachFaceInMetres()
    {
        var builder = new MeshBuilder();
        // Only the scale affects face sizes; the rotation and translation are there to show that
        // they don't disturb them.
        Matrix4x4 placement = Matrix4x4.CreateScale(20f, 30f, 12f) * Matrix4x4.CreateRotationY(1.1f) * Matrix4x4.CreateTranslation(50f, 15f, 0f);
        builder.Add(UnitBox, placement, Material.Facade(Rgba.FromHex("#A55B4B")));
        builder.Add(UnitBox, placement, Material.Lit(Rgba.White));
        Mesh merged = Assert.Single(builder.Build());
        Assert.NotNull(merged.Uvs2);

        for (int i = 0; i < UnitBox.VertexCount; i++)
        {
            // The source normal tells which face a vertex belongs to before the rotation. A Z face
            // spans X and Y, 20 by 30, and an X face spans Z and Y, 12 by 30. Top and bottom faces
            // are not checked.
            Vector3 n = UnitBox.Normals[i];
            Vector2 size = merged.Uvs2![i];
            if (MathF.Abs(n.Z) > 0.9f) AssertNear(new Vector2(20f, 30f), size);      // north and south facades
            else if (MathF.Abs(n.X) > 0.9f) AssertNear(new Vector2(12f, 30f), size); // east and west facades
            Assert.Equal(Vector2.Zero, merged.Uvs2![UnitBox.VertexCount + i]);         // the plain part has none
        }
    }

    /// <summary>
    /// Allows 1 mm of difference, because sizes worked out from rotated corners carry rounding
    /// errors.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
