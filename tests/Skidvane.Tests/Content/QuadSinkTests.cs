/*
 * Builds ground pieces with QuadSink and checks the finished meshes by geometry. A test gives a
 * new sink a height function and a largest cell size, calls Surface, Strip or Sides, turns the
 * result into a mesh with ToMesh and compares vertex counts, heights and triangle directions with
 * values worked out by hand. The Grounds theory data repeats the main checks on flat, sloping and
 * rolling ground, and the small helpers turn the index list into triangles whose direction and
 * centre can be measured.
 */
using System.Numerics;
using Skidvane.Content;
using Skidvane.Platform;

namespace Skidvane.Tests.Content;

/// <summary>The ground pieces the city is built of: grids, ribbons and kerb sides, their winding, heights and seams.</summary>
public class QuadSinkTests
{
    /// <summary>
    /// It measures 8 along X (10 to 18) and 6 along Z (−4 to 2), with its centre at (14, −1). The
    /// expected cell counts below follow from these sizes, so a change here changes them too.
    /// </summary>
    private static readonly GroundRect Lot = new(10f, -4f, 18f, 2f);

    public static TheoryData<string, Func<float, float, float>> Grounds => new()
    {
        { "flat", (_, _) => 1.5f },
        { "sloping", (x, z) => 0.2f * x - 0.1f * z },
        { "rolling", (x, z) => MathF.Sin(x * 0.7f) + 0.5f * MathF.Cos(z * 0.9f) },
    };

    /// <summary>
    /// Reads the indices three at a time, keeping their order because Facing takes its sign from
    /// it. The index count must be a multiple of three, or the last step reads past the end.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Mesh mesh)
    {
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            yield return (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
    }

    /// <summary>
    /// The cross product is left unnormalised, so its length is twice the triangle's area. A
    /// triangle without area gives zero and fails the strict "greater than 0" checks as well.
    /// </summary>
    private static Vector3 Facing((Vector3 A, Vector3 B, Vector3 C) t) => Vector3.Cross(t.B - t.A, t.C - t.A);

    private static Vector3 Centroid((Vector3 A, Vector3 B, Vector3 C) t) => (t.A + t.B + t.C) / 3f;

    private static void AssertOnGround(Mesh mesh, Func<float, float, float> height, string name) =>
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.Y - height(v.X, v.Z)) < 1e-4f, $"{name}: {v} is off the ground"));

    [Theory]
    [MemberData(nameof(Grounds))]
    public void ASurfaceIsAGridOfSharedCornersOnTheGroundFacingUp(string name, Func<float, float, float> height)
    {
        var sink = new QuadSink(withColors: true);
        sink.Surface(Lot, height, 3f, Rgba.White); // 8 by 6 in cells no larger than 3: 3 by 2 cells
        Mesh mesh = sink.ToMesh(name);

        // Three cells by two have 4 by 3 corners, so 12 vertices show that neighbouring cells
        // share them; separate quads would need 24.
        Assert.Equal(4 * 3, mesh.VertexCount);
        Assert.Equal(3 * 2 * 2, mesh.TriangleCount);
        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        AssertOnGround(mesh, height, name);
        Assert.All(Triangles(mesh), t => Assert.True(Facing(t).Y > 0f, $"{name}: a cell faces down"));
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0f && MathF.Abs(n.Length() - 1f) < 1e-4f, $"{name}: normal {n}"));
        // The grid reaches the rectangle's corners, so neighbouring pieces meet.
        foreach (Vector2 corner in Lot.Corners())
            Assert.Contains(mesh.Vertices, v => Vector2.Distance(new Vector2(v.X, v.Z), corner) < 1e-4f);
    }

    [Fact]
    public void ASlopingSurfaceIsLitByTheSlopeOfItsPlane()
    {
        var sink = new QuadSink();
        sink.Surface(Lot, (x, z) => 0.2f * x - 0.1f * z, 2f);
        // The height rises 0.2 per unit of X and falls 0.1 per unit of Z, so the upward normal is
        // (−0.2, 1, 0.1) before scaling to length 1.
        Vector3 plane = Vector3.Normalize(new Vector3(-0.2f, 1f, 0.1f));
        Assert.All(sink.ToMesh("Slope").Normals, n => Assert.True(Vector3.Distance(plane, n) < 1e-4f, $"normal {n}"));
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void AStripFollowsTheGroundFacingUpWhicheverWayItRuns(string name, Func<float, float, float> height)
    {
        var sink = new QuadSink(withColors: true);
        // The closed loop runs in four directions with legs of 12, 9, about 15.8 and 5. Cells of
        // at most 2 cut them into 6, 5, 8 and 3 steps, which gives 14 + 12 + 18 + 8 = 52 vertices.
        Vector2[] ends = [new(0f, 0f), new(12f, 0f), new(12f, 9f), new(-3f, 4f), new(0f, 0f)];
        for (int i = 0; i + 1 < ends.Length; i++) sink.Strip(ends[i], ends[i + 1], 0.15f, height, 2f, Rgba.White);
        Mesh mesh = sink.ToMesh(name);

        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        AssertOnGround(mesh, height, name);
        Assert.All(Triangles(mesh), t => Assert.True(Facing(t).Y > 0f, $"{name}: a strip faces down"));
        // Its cells share their edges: two vertices a step, plus the end.
        Assert.Equal(2 * (6 + 1) + 2 * (5 + 1) + 2 * (8 + 1) + 2 * (3 + 1), mesh.VertexCount);
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void SidesStandBetweenTheirTwoHeightsAndFaceOutOfTheRectangle(string name, Func<float, float, float> height)
    {
        var sink = new QuadSink(withColors: true);
        sink.Sides(Lot, (x, z) => height(x, z) + 0.2f, (x, z) => height(x, z) - 0.5f, 3f, Rgba.White);
        Mesh mesh = sink.ToMesh(name);

        Assert.Equal(mesh.VertexCount, mesh.Colors!.Length);
        // Cells of at most 3 split the 8 long sides in three and the 6 long sides in two: ten
        // quads, twenty triangles.
        Assert.Equal((3 + 2 + 3 + 2) * 2, mesh.TriangleCount);
        var centre = new Vector3(Lot.CenterX, 0f, Lot.CenterZ);
        Assert.All(Triangles(mesh), t =>
        {
            Vector3 facing = Facing(t), outward = Centroid(t) - centre;
            // Only the horizontal direction counts; otherwise the height of the ground would enter
            // the dot product.
            outward.Y = 0f;
            Assert.True(Vector3.Dot(facing, outward) > 0f, $"{name}: a side faces into the rectangle at {Centroid(t)}");
            // The tolerance grows with the triangle's area, so large and small cells are held to
            // the same lean.
            Assert.True(MathF.Abs(facing.Y) < 1e-4f * facing.Length(), $"{name}: a side leans");
        });
        Assert.All(mesh.Vertices, v =>
            Assert.True(MathF.Abs(v.Y - height(v.X, v.Z) - 0.2f) < 1e-4f || MathF.Abs(v.Y - height(v.X, v.Z) + 0.5f) < 1e-4f, $"{name}: {v}"));
    }

    [Fact]
    public void HiddenStretchesOfSideAreLeftOutAndTheRestMeetsTheSurfaceWithoutCracks()
    {
        static float Ground(float x, float z) => MathF.Sin(x * 0.7f) + 0.5f * MathF.Cos(z * 0.9f);
        static float Top(float x, float z) => Ground(x, z) + 0.2f;
        // A neighbour as high stands against the middle of the south side (outside it, z < −4, 12.5 ≤ x ≤ 15.5).
        static bool Neighbour(Vector2 outside) => outside.Y < Lot.MinZ && outside.X >= 12.5f && outside.X <= 15.5f;
        const float cell = 1.5f; // 8 m sides in six cells of 1.33 m, 6 m sides in four of 1.5 m

        var surface = new QuadSink();
        surface.Surface(Lot, Top, cell);
        var sides = new QuadSink();
        sides.Sides(Lot, Top, (x, z) => Ground(x, z) - 0.5f, cell, hidden: Neighbour);
        Mesh top = surface.ToMesh("Top"), walls = sides.ToMesh("Walls");

        // The cells centred at x = 13.33 and 14.67 are against the neighbour; the four others of that side remain.
        List<Vector3> south = Triangles(walls).Select(Centroid).Where(c => MathF.Abs(c.Z - Lot.MinZ) < 1e-3f).ToList();
        Assert.Equal(4 * 2, south.Count);
        // The remaining cells end at x = 12.67 and start again at 15.33, and their centroids lie a
        // third of a cell further in, at 12.22 and 15.78. A hidden cell left standing would have
        // its centroids between 13.1 and 14.9.
        Assert.DoesNotContain(south, c => c.X > 12.7f && c.X < 15.6f);
        // South keeps four of its six cells, north has six, and west and east have four each: 18
        // quads.
        Assert.Equal((4 + 6 + 4 + 4) * 2, walls.TriangleCount);

        // Every top corner of what remains is a corner of the surface's grid.
        foreach (Vector3 v in walls.Vertices.Where(v => MathF.Abs(v.Y - Top(v.X, v.Z)) < 1e-4f))
            Assert.Contains(top.Vertices, s => Vector3.Distance(s, v) < 1e-4f);
    }
}
