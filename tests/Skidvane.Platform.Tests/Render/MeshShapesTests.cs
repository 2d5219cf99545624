/*
 * Checks the generated meshes by their geometry rather than by stored vertex lists. The closed
 * shapes share one theory, which tests winding, normals and bounds, using SolidCentroid for a
 * point inside the solid and SignedVolume for the orientation of the whole surface. Separate tests
 * pin what that theory leaves open: the box's surface coordinates, which way the open plane and
 * quad face, and which end of the wedge is high. The last two tests cover refusals, first of sizes
 * that make no shape, then of arrays that do not fit together.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Render;

public class MeshShapesTests
{
    /// <summary>
    /// The vector is the expected distance from the origin to the bounds on each axis. A capsule's
    /// height includes its caps, so radius 0.5 and height 3 give (0.5, 1.5, 0.5). Side counts of 12
    /// and 16 are multiples of four, which lets a ring have vertices on both the X and Z axes and
    /// reach the full radius; with other counts the bounds could fall short.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        { "box", Mesh.Box(4f, 2f, 6f), new Vector3(2f, 1f, 3f) },
        { "cube", Mesh.Cube(), new Vector3(0.5f) },
        { "cylinder", Mesh.Cylinder(1.5f, 3f, 12), new Vector3(1.5f, 1.5f, 1.5f) },
        { "sphere", Mesh.Sphere(2f, 16, 10), new Vector3(2f) },
        { "capsule", Mesh.Capsule(0.5f, 3f, 12, 3), new Vector3(0.5f, 1.5f, 0.5f) },
        { "wedge", Mesh.Wedge(new Vector3(3f, 1f, 5f)), new Vector3(1.5f, 0.5f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesAreWellFormedAndFaceOutward(string name, Mesh mesh, Vector3 halfSize)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));

        // These shapes are convex, so the centroid lies behind every face that points outward. A
        // concave shape added to the list could fail the winding check below although its
        // triangles are right.
        Vector3 centroid = SolidCentroid(mesh);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // The order of the corners decides the sign: swapping two indices turns the cross
            // product round. Its length is twice the triangle's area, so the limit below refuses
            // areas under about 5e-7.
            Vector3 faceNormal = Vector3.Cross(b - a, c - a);
            Assert.True(faceNormal.LengthSquared() > 1e-12f, $"{name}: degenerate triangle {t / 3}");
            Vector3 middle = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(faceNormal, middle - centroid) > 0f, $"{name}: triangle {t / 3} winds inward");
            // Flat shading: every vertex of a triangle carries that triangle's normal.
            Vector3 expected = Vector3.Normalize(faceNormal);
            foreach (int i in mesh.Indices.AsSpan(t, 3).ToArray())
                Assert.True(Vector3.Dot(mesh.Normals[i], expected) > 0.999f, $"{name}: normal of vertex {i} is not the face normal");
        }

        // Comparing both corners, not just the size, also proves that the shape is centred on the
        // origin.
        Assert.True(Vector3.Distance(-halfSize, mesh.Bounds.Min) < 1e-3f, $"{name}: min {mesh.Bounds.Min}");
        Assert.True(Vector3.Distance(halfSize, mesh.Bounds.Max) < 1e-3f, $"{name}: max {mesh.Bounds.Max}");
        Assert.True(SignedVolume(mesh) > 0f, $"{name}: the surface encloses a negative volume");
    }

    [Fact]
    public void BoxFacesHaveSurfaceCoordinatesAcrossEachFace()
    {
        // Three different sizes, so coordinates scaled by length or taken from the wrong axis
        // would not come out as exactly 0 and 1.
        Mesh box = Mesh.Box(10f, 30f, 20f);
        Assert.NotNull(box.Uvs);
        // The south face (normal -Z): u grows eastward as seen from outside, v grows upward.
        int[] south = Enumerable.Range(0, box.VertexCount).Where(i => box.Normals[i].Z < -0.9f).ToArray();
        // A corner belongs to three faces with different normals, so each face needs vertices of
        // its own; four is one undivided rectangle.
        Assert.Equal(4, south.Length);
        foreach (int i in south)
        {
            Vector3 p = box.Vertices[i];
            Vector2 uv = box.Uvs![i];
            Assert.Equal(p.X > 0f ? 1f : 0f, uv.X);
            Assert.Equal(p.Y > 0f ? 1f : 0f, uv.Y);
        }
    }

    [Fact]
    public void PlaneAndQuadFaceTheDocumentedWay()
    {
        Mesh plane = Mesh.Plane(4f, 2f);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(0f, plane.Bounds.Size.Y);
        Assert.Equal(new Vector3(4f, 0f, 2f), plane.Bounds.Size);

        Mesh quad = Mesh.Quad(2f, 3f);
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(2f, 3f, 0f), quad.Bounds.Size);
    }

    [Fact]
    public void WedgeRisesTowardTheNorth()
    {
        Mesh wedge = Mesh.Wedge(new Vector3(2f, 1f, 4f));
        // The wedge is 1 high about the origin, so its top lies at y = 0.5 and its base at -0.5;
        // 0.4 picks the top. The depth of 4 puts the north side at z = 2. The slope climbs 1 over
        // 4, giving a normal of about (0, 0.97, -0.24).
        Vector3[] topCorners = wedge.Vertices.Where(v => v.Y > 0.4f).ToArray();
        Assert.NotEmpty(topCorners);
        Assert.All(topCorners, v => Assert.Equal(2f, v.Z));
        // The slope faces up and south.
        Assert.Contains(wedge.Normals, n => n.Y > 0.5f && n.Z < -0.1f);
    }

    /// <summary>
    /// Delegates put off the construction until the assertion runs it; built here, the exception
    /// would break the data source instead. NaN needs its own case because it fails every ordered
    /// comparison, so a guard like size &lt;= 0 lets it pass. The capsule is refused because its
    /// diameter of 2 exceeds its height of 1.5.
    /// </summary>
    public static TheoryData<string, Action> BadSizes => new()
    {
        { "box zero", () => Mesh.Box(0f, 1f, 1f) },
        { "box NaN", () => Mesh.Box(float.NaN, 1f, 1f) },
        { "cylinder two sides", () => Mesh.Cylinder(1f, 1f, 2) },
        { "sphere one ring", () => Mesh.Sphere(1f, 8, 1) },
        { "capsule shorter than wide", () => Mesh.Capsule(1f, 1.5f) },
        { "plane negative", () => Mesh.Plane(-1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadSizes))]
    public void BadSizesAreRefused(string name, Action build)
    {
        Assert.Throws<ArgumentOutOfRangeException>(build);
        _ = name;
    }

    [Fact]
    public void AMeshRefusesInconsistentArrays()
    {
        // Passing the positions again as normals keeps the counts equal, so each case breaks one
        // rule: one normal for three vertices, indices that are not whole triangles, index 3 where
        // 2 is the last, one colour for three vertices.
        Vector3[] three = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ];
        Assert.Throws<ArgumentException>(() => new Mesh(three, [Vector3.UnitY], [0, 1, 2]));
        Assert.Throws<ArgumentException>(() => new Mesh(three, three, [0, 1]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Mesh(three, three, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh(three, three, [0, 1, 2], colors: [Rgba.White]));
    }

    /// <summary>Volume enclosed by the triangles, positive when they all face outward.</summary>
    private static float SignedVolume(Mesh mesh)
    {
        float volume = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Signed volume of the tetrahedron from the origin to this triangle. Over a closed
            // surface the parts outside the solid cancel.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        return volume;
    }

    /// <summary>
    /// Averages the centroids of the tetrahedra between the origin and each triangle, weighted by
    /// signed volume; the origin is the fourth corner, hence the division by 4. Turning a whole
    /// mesh inside out negates both sums and leaves the result unchanged, so the winding check
    /// still catches it. A zero volume gives no finite point.
    /// </summary>
    private static Vector3 SolidCentroid(Mesh mesh)
    {
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            float v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
            sum += v * (a + b + c) / 4f;
            volume += v;
        }
        return sum / volume;
    }
}
