using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The low-poly shapes of the city, built from primitives with their colours baked into the vertices: props,
/// trees, billboards, building boxes with darker roofs, the garage door and the entrance marker. Props are
/// made once per build and shared by every instance, so the renderer draws each kind in one instanced call.
/// </summary>
internal sealed class CityShapes
{
    private readonly PaletteConfig _palette;

    public CityShapes(PaletteConfig palette)
    {
        _palette = palette;
        LampPost = BuildLampPost();
        Bin = BuildBin();
        Cone = BuildCone();
        Bench = BuildBench();
    }

    public Mesh LampPost { get; }
    public Mesh Bin { get; }
    public Mesh Cone { get; }
    public Mesh Bench { get; }

    public Mesh For(PropKind kind) => kind switch
    {
        PropKind.LampPost => LampPost,
        PropKind.Bin => Bin,
        PropKind.Cone => Cone,
        _ => Bench,
    };

    /// <summary>The solid box of a prop, in its own frame: (centre, size).</summary>
    public static (Vector3 Center, Vector3 Size) ColliderOf(PropKind kind) => kind switch
    {
        PropKind.LampPost => (new Vector3(0f, 3.3f, 0f), new Vector3(0.4f, 6.6f, 0.4f)),
        PropKind.Bin => (new Vector3(0f, 0.5f, 0f), new Vector3(0.7f, 1f, 0.7f)),
        PropKind.Cone => (new Vector3(0f, 0.36f, 0f), new Vector3(0.45f, 0.72f, 0.45f)),
        _ => (new Vector3(0f, 0.45f, 0f), new Vector3(1.9f, 0.9f, 0.6f)),
    };

    private Rgba C(string hex) => PaletteConfig.Color(hex);

    private Mesh BuildLampPost()
    {
        var parts = new MeshBuilder { Name = "LampPost" };
        Rgba metal = C(_palette.LampPost);
        // Six sides read as round on a pole this thin.
        parts.Add(Frustum(0.2f, 0.13f, 0.5f, 6), Matrix4x4.Identity, metal);
        parts.Add(Mesh.Cylinder(0.09f, 6.2f, 6), At(0f, 3.1f, 0f), metal);
        parts.Add(Mesh.Box(0.12f, 0.12f, 1.7f), At(0f, 6.1f, 0.8f), metal);
        parts.Add(Mesh.Box(0.5f, 0.2f, 0.9f), At(0f, 6.05f, 1.75f), metal);
        parts.Add(Mesh.Box(0.38f, 0.06f, 0.72f), At(0f, 5.92f, 1.75f), C(_palette.LampGlass));
        return Single(parts);
    }

    private Mesh BuildBin()
    {
        var parts = new MeshBuilder { Name = "Bin" };
        Rgba body = C(_palette.Bin);
        parts.Add(Frustum(0.3f, 0.34f, 0.92f, 10), Matrix4x4.Identity, body);
        parts.Add(Mesh.Cylinder(0.36f, 0.08f, 10), At(0f, 0.96f, 0f), body * new Rgba(0.7f, 0.7f, 0.7f));
        return Single(parts);
    }

    private Mesh BuildCone()
    {
        var parts = new MeshBuilder { Name = "Cone" };
        Rgba orange = C(_palette.Cone), stripe = C(_palette.ConeStripe);
        parts.Add(Mesh.Box(0.46f, 0.04f, 0.46f), At(0f, 0.02f, 0f), orange);
        // Three stacked bands of one tapering cone: orange, a white stripe, orange to the tip.
        parts.Add(Frustum(0.2f, 0.13f, 0.3f, 8), At(0f, 0.04f, 0f), orange);
        parts.Add(Frustum(0.13f, 0.095f, 0.15f, 8), At(0f, 0.34f, 0f), stripe);
        parts.Add(Frustum(0.095f, 0.025f, 0.23f, 8), At(0f, 0.49f, 0f), orange);
        return Single(parts);
    }

    private Mesh BuildBench()
    {
        var parts = new MeshBuilder { Name = "Bench" };
        Rgba wood = C(_palette.BenchWood), frame = C(_palette.BenchFrame);
        parts.Add(Mesh.Box(1.8f, 0.08f, 0.46f), At(0f, 0.46f, 0f), wood);
        parts.Add(Mesh.Box(1.8f, 0.36f, 0.06f), At(0f, 0.74f, -0.24f), wood);
        foreach (float x in (float[])[-0.75f, 0.75f])
        {
            parts.Add(Mesh.Box(0.07f, 0.42f, 0.42f), At(x, 0.21f, 0f), frame);
            parts.Add(Mesh.Box(0.07f, 0.5f, 0.07f), At(x, 0.7f, -0.24f), frame);
        }
        return Single(parts);
    }

    /// <summary>A tree standing at the origin; its trunk reaches <paramref name="sink"/> below, so it never floats.</summary>
    public void AddTree(StaticPiece into, TreePlan tree, Matrix4x4 place, float sink)
    {
        Rgba trunk = C(_palette.Trunk);
        float r = tree.CrownRadius;
        // The trunk's ends are hidden (in the ground and in the crown), so it has no caps; five and six sides read
        // as round from the street and keep a park's many trees cheap to draw.
        into.Add(Frustum(0.32f, 0.22f, tree.TrunkHeight + sink + r * 0.4f, 5, capped: false), At(0f, -sink, 0f) * place, trunk);
        bool pine = ((int)MathF.Abs(tree.Position.X * 13f + tree.Position.Z * 7f)) % 3 == 0;
        if (pine)
        {
            into.Add(Frustum(r, 0.05f, r * 2.6f, 6), At(0f, tree.TrunkHeight * 0.7f, 0f) * place, tree.Foliage * new Rgba(0.85f, 0.92f, 0.85f));
        }
        else
        {
            Matrix4x4 crown = Matrix4x4.CreateScale(1f, 1.1f, 1f) * At(0f, tree.TrunkHeight + r * 0.8f, 0f);
            into.Add(Mesh.Sphere(r, 6, 4), crown * place, tree.Foliage);
        }
    }

    /// <summary>Two posts, a frame and a bright face on its forward side.</summary>
    public void AddBillboard(StaticPiece into, BillboardPlan board, float width, float height, Matrix4x4 place, float sink)
    {
        Rgba frame = C(_palette.BillboardFrame);
        float postLength = board.PostHeight + sink;
        foreach (float x in (float[])[-width * 0.3f, width * 0.3f])
            into.Add(Mesh.Box(0.3f, postLength, 0.3f), At(x, postLength * 0.5f - sink, 0f) * place, frame);
        float centre = board.PostHeight + height * 0.5f;
        into.Add(Mesh.Box(width + 0.4f, height + 0.4f, 0.3f), At(0f, centre, 0f) * place, frame);
        into.Add(Mesh.Box(width, height, 0.1f), At(0f, centre, 0.17f) * place, board.Face);
        // A pale band and two dark bars read as an advert's picture and text from afar.
        into.Add(Mesh.Box(width * 0.9f, height * 0.26f, 0.04f), At(0f, centre - height * 0.24f, 0.24f) * place, new Rgba(0.96f, 0.96f, 0.93f));
        into.Add(Mesh.Box(width * 0.5f, height * 0.1f, 0.04f), At(-width * 0.15f, centre + height * 0.22f, 0.24f) * place, new Rgba(0.16f, 0.17f, 0.2f));
        into.Add(Mesh.Box(width * 0.3f, height * 0.08f, 0.04f), At(-width * 0.25f, centre + height * 0.06f, 0.24f) * place, new Rgba(0.16f, 0.17f, 0.2f));
    }

    /// <summary>A box whose top face is a shade darker than its sides (a roof over a facade).</summary>
    public static Mesh RoofedBox(Vector3 size, float roofShade)
    {
        Mesh box = Mesh.Box(size);
        var colors = new Rgba[box.VertexCount];
        for (int i = 0; i < colors.Length; i++)
            colors[i] = box.Normals[i].Y > 0.5f ? new Rgba(roofShade, roofShade, roofShade) : Rgba.White;
        return new Mesh(box.Vertices, box.Normals, box.Indices, colors, box.Uvs) { Name = "Building" };
    }

    /// <summary>The garage door: a panel with a few darker slats.</summary>
    public Mesh BuildDoor(Vector3 size)
    {
        var parts = new MeshBuilder { Name = "GarageDoor" };
        Rgba door = C(_palette.GarageDoor);
        parts.Add(Mesh.Box(size), Matrix4x4.Identity, door);
        int slats = 5;
        for (int i = 1; i < slats; i++)
            parts.Add(Mesh.Box(size.X * 0.96f, 0.06f, 0.04f), At(0f, -size.Y * 0.5f + size.Y * i / slats, size.Z * 0.5f + 0.02f), door * new Rgba(0.75f, 0.75f, 0.75f));
        return Single(parts);
    }

    /// <summary>A cone (or a cut cone) on the origin around +Y, flat-shaded, with both caps unless told otherwise.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments, bool capped = true)
    {
        var sink = new QuadSink();
        var around = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float angle = MathF.Tau * i / segments;
            around[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        for (int i = 0; i < segments; i++)
        {
            Vector2 u = around[i], v = around[(i + 1) % segments];
            sink.Quad(new(u.X * bottomRadius, 0f, u.Y * bottomRadius), new(u.X * topRadius, height, u.Y * topRadius),
                      new(v.X * topRadius, height, v.Y * topRadius), new(v.X * bottomRadius, 0f, v.Y * bottomRadius));
            if (!capped) continue;
            if (topRadius > 1e-3f)
                sink.Triangle(new(0f, height, 0f), new(v.X * topRadius, height, v.Y * topRadius), new(u.X * topRadius, height, u.Y * topRadius));
            sink.Triangle(Vector3.Zero, new(u.X * bottomRadius, 0f, u.Y * bottomRadius), new(v.X * bottomRadius, 0f, v.Y * bottomRadius));
        }
        return sink.ToMesh("Frustum");
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>Where a thing stands: turned by its yaw, then moved to its place.</summary>
    public static Matrix4x4 Place(Vector3 position, float yawDegrees) =>
        Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, yawDegrees, 0f)) * Matrix4x4.CreateTranslation(position);

    private static Mesh Single(MeshBuilder parts)
    {
        IReadOnlyList<Mesh> meshes = parts.Build();
        return meshes[0];
    }
}
