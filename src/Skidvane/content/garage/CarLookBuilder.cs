using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The pieces of a built body that the car's other parts hang on.</summary>
/// <param name="Body">The body's root, under the car.</param>
/// <param name="BrakeLights">The glowing brake lamps, hidden until the car brakes.</param>
/// <param name="PlatePosition">Where the licence plate's text goes, facing back.</param>
/// <param name="SpoilerPosition">Where a spoiler stands.</param>
public sealed record CarBodyLook(GameObject Body, GameObject BrakeLights, Transform PlatePosition, Transform SpoilerPosition);

/// <summary>
/// The one builder of car looks, for the garage's cars, the player's car, the racers and the traffic: a low-poly,
/// flat-shaded body from its <see cref="BodyShape"/> (the painted lower body and roof, the darker glasshouse, sills,
/// wheel arches, bumpers and the shape's own parts, head lights, dim tail lights with brake lamps that glow over
/// them, a plate board), wheels of a palette design, spoilers and neon planes. A body is drawn in four meshes (the
/// paint, the fixed-colour details, the glowing head lamps and the brake lamps), made once per engine and shared by
/// every car of the same shape, so cars of one shape draw together whatever their paint.
/// </summary>
public static class CarLookBuilder
{
    private const float PlateWidth = 0.62f, PlateBoardHeight = 0.15f, PlateDepth = 0.04f;

    /// <summary>The body's width at its foot, as a share of its width at the belt line.</summary>
    private const float TuckUnder = 0.93f;

    /// <summary>How far the plate's text stands behind the rear face of the body at its height.</summary>
    public const float PlateTextSetback = 0.027f;

    /// <summary>
    /// Builds a body under <paramref name="parent"/>, painted with <paramref name="paint"/> (the car's own material,
    /// so that repainting it repaints the car). <paramref name="meshKey"/> names the shape for sharing its meshes.
    /// </summary>
    public static CarBodyLook BuildBody(Transform parent, string name, BodyShape shape, WheelAnchors wheels, string meshKey, Material paint, SharedMaterials materials)
    {
        CarMeshes cache = CarMeshes.Current;
        BodyMeshes meshes = cache.Body(meshKey, () => BuildMeshes(shape, wheels, materials));
        var body = new GameObject(name, parent);
        Part(body, "Paint", meshes.Paint, paint).CastBlobShadow = true;
        Part(body, "Detail", meshes.Detail, cache.DetailMaterial);
        if (meshes.Lamps is { } lamps) Part(body, "Lamps", lamps, cache.GlowMaterial);
        GameObject brake = Part(body, "FlareStop", meshes.Brake, cache.GlowMaterial).GameObject;
        brake.SetActive(false);

        IReadOnlyList<Vector2> lower = shape.LowerProfile;
        float plateZ = BodyGeometry.RearAt(lower, shape.PlateHeight) ?? lower.Min(p => p.X);
        var plate = new GameObject("PlatePosition", body.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, shape.PlateHeight, plateZ - PlateTextSetback);
        var spoiler = new GameObject("SpoilerPosition", body.Transform);
        spoiler.Transform.LocalPosition = shape.SpoilerMount;
        return new CarBodyLook(body, brake, plate.Transform, spoiler.Transform);
    }

    /// <summary>A wheel of a design at the shared model radius, its axle along x; wheels of one design share one mesh.</summary>
    public static GameObject BuildWheel(Transform parent, string name, WheelDesign design, SharedMaterials materials)
    {
        CarMeshes cache = CarMeshes.Current;
        Mesh mesh = cache.Wheel(design.Name, () => WheelModel.Build(design, materials));
        var wheel = new GameObject(name, parent);
        wheel.AddComponent(new MeshRenderer(mesh, cache.DetailMaterial));
        return wheel;
    }

    /// <summary>A spoiler design about its mount point; the first design, none, is an empty object.</summary>
    public static GameObject BuildSpoiler(Transform parent, SpoilerDesign design, SharedMaterials materials)
    {
        var spoiler = new GameObject("Spoiler " + design.Name, parent);
        if (design.Parts.IsEmpty) return spoiler;
        CarMeshes cache = CarMeshes.Current;
        Mesh mesh = cache.Spoiler(design.Name, () =>
        {
            var parts = new MeshBuilder { Name = "Spoiler " + design.Name };
            foreach (BodyPart part in design.Parts) AddPart(parts, part, materials.For(part.Role));
            return parts.Build()[0];
        });
        spoiler.AddComponent(new MeshRenderer(mesh, cache.DetailMaterial));
        return spoiler;
    }

    /// <summary>A neon: a glow plane one metre square on the ground under its parent, which sizes it to the car; the first, off, is empty.</summary>
    public static GameObject BuildNeon(Transform parent, NeonData neon)
    {
        var glow = new GameObject("Neon " + neon.Name, parent);
        if (neon.Colour is not { } colour) return glow;
        var plane = new GameObject("Glow", glow.Transform);
        plane.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        plane.AddComponent(new MeshRenderer(CarMeshes.Current.NeonPlane, Material.Glow(Rgba.FromHex(colour, 0.55f))));
        return glow;
    }

    /// <summary>A licence plate's text, to be placed at a body's <see cref="CarBodyLook.PlatePosition"/>.</summary>
    public static LicencePlate BuildPlate(Transform parent, SharedMaterials materials)
    {
        var plate = new GameObject("Plate", parent);
        return plate.AddComponent(new LicencePlate { Color = Rgba.FromHex(materials.PlateText) });
    }

    private static MeshRenderer Part(GameObject body, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, body.Transform);
        return part.AddComponent(new MeshRenderer(mesh, material));
    }

    private static BodyMeshes BuildMeshes(BodyShape shape, WheelAnchors wheels, SharedMaterials materials)
    {
        var paint = new MeshBuilder { Name = "Body Paint" };
        var detail = new MeshBuilder { Name = "Body Detail" };
        var lamps = new MeshBuilder { Name = "Body Lamps" };
        var brake = new MeshBuilder { Name = "Body Brake Lamps" };
        Rgba trim = materials.For(PartRole.Trim);
        IReadOnlyList<Vector2> lower = shape.LowerProfile;
        float half = shape.Width / 2f;

        // The flanks tuck under toward the sill, so the tyres show beside them from the chase camera.
        float floor = lower.Min(p => p.Y), belt = lower.Max(p => p.Y);
        float Flank(float y) => half * Mathf.Lerp(TuckUnder, 1f, Mathf.Clamp01((y - floor) / (belt - floor)));
        Add(paint, BodyGeometry.Prism(lower, Flank, "Lower"), Rgba.White);
        // A dark sill along the foot of the body, a little proud of its flanks and short of its ends.
        Vector2[] sill = BodyGeometry.SliceZ(BodyGeometry.Below(lower, floor + 0.1f), lower.Min(p => p.X) + 0.03f, lower.Max(p => p.X) - 0.03f);
        Add(detail, BodyGeometry.Prism(sill, y => Flank(y) + 0.008f, "Sill"), trim);
        AddCabin(shape, paint, detail, materials);
        AddArches(detail, lower, wheels, Flank, trim);
        foreach (BodyPart part in shape.Parts)
            AddPart(part.Role switch { PartRole.Paint => paint, PartRole.Headlight => lamps, _ => detail }, part,
                part.Role == PartRole.Paint ? Rgba.White : materials.For(part.Role));
        AddLamps(shape, lower, detail, lamps, brake, materials);

        float plateZ = BodyGeometry.RearAt(lower, shape.PlateHeight) ?? lower.Min(p => p.X);
        detail.Add(Mesh.Box(PlateWidth, PlateBoardHeight, PlateDepth), Matrix4x4.CreateTranslation(0f, shape.PlateHeight, plateZ - PlateDepth / 2f + 0.015f),
            Rgba.FromHex(materials.Plate));
        return new BodyMeshes(Single(paint), Single(detail), lamps.VertexCount > 0 ? Single(lamps) : null, Single(brake));
    }

    /// <summary>The glasshouse in glass; over it a painted roof and the pillar between the side windows.</summary>
    private static void AddCabin(BodyShape shape, MeshBuilder paint, MeshBuilder detail, SharedMaterials materials)
    {
        IReadOnlyList<Vector2> cabin = shape.CabinProfile;
        if (cabin.Count == 0) return;
        Func<float, float> width = BodyGeometry.Tapered(cabin, shape.Width / 2f * shape.CabinWidth, shape.Tumblehome);
        Add(detail, BodyGeometry.Prism(cabin, width, "Glasshouse"), materials.For(PartRole.Glass));
        if (!shape.Roof) return;
        float top = cabin.Max(p => p.Y);
        // Roof and pillar stand a little proud of the glass all round, so the surfaces never fight for the same depth.
        Add(paint, BodyGeometry.Prism(BodyGeometry.Grown(BodyGeometry.Above(cabin, top - 0.05f), 0.012f), y => width(y) + 0.012f, "Roof"), Rgba.White);
        IEnumerable<Vector2> roofline = cabin.Where(p => p.Y > top - 0.02f);
        float middle = (roofline.Min(p => p.X) + roofline.Max(p => p.X)) / 2f;
        Add(paint, BodyGeometry.Prism(BodyGeometry.Grown(BodyGeometry.SliceZ(cabin, middle - 0.05f, middle + 0.05f), 0.006f), y => width(y) + 0.008f, "Pillar"),
            Rgba.White);
    }

    /// <summary>
    /// Dark arches on the flanks round each axle's wheels, cut to just inside the body's outline so that only their
    /// faces on the flanks show, and the wheels sit in them.
    /// </summary>
    private static void AddArches(MeshBuilder detail, IReadOnlyList<Vector2> lower, WheelAnchors wheels, Func<float, float> flank, Rgba trim)
    {
        Vector2[] inset = BodyGeometry.Grown(lower, -0.01f);
        foreach (float axle in new[] { wheels.Wheelbase / 2f, -wheels.Wheelbase / 2f })
        {
            Vector2[] arch = BodyGeometry.Inside(BodyGeometry.Circle(new Vector2(axle, wheels.Radius), wheels.Radius * 1.14f, 18), inset);
            Add(detail, BodyGeometry.Prism(arch, y => flank(y) + 0.004f, "Arch"), trim);
        }
    }

    private static void AddLamps(BodyShape shape, IReadOnlyList<Vector2> lower, MeshBuilder detail, MeshBuilder lamps, MeshBuilder brake, SharedMaterials materials)
    {
        Lamp head = shape.HeadLights, tail = shape.TailLights;
        float front = BodyGeometry.FrontAt(lower, head.Y) ?? lower.Max(p => p.X);
        float rear = BodyGeometry.RearAt(lower, tail.Y) ?? lower.Min(p => p.X);
        Rgba headColour = materials.For(PartRole.Headlight), tailColour = materials.For(PartRole.TailLight), brakeColour = Rgba.FromHex(materials.BrakeLight);
        foreach (float side in new[] { -1f, 1f })
        {
            lamps.Add(Mesh.Box(head.Width, head.Height, 0.06f), Matrix4x4.CreateTranslation(side * head.X, head.Y, front - 0.02f), headColour);
            detail.Add(Mesh.Box(tail.Width, tail.Height, 0.06f), Matrix4x4.CreateTranslation(side * tail.X, tail.Y, rear + 0.02f), tailColour);
            brake.Add(Mesh.Box(tail.Width * 1.04f, tail.Height * 1.08f, 0.02f), Matrix4x4.CreateTranslation(side * tail.X, tail.Y, rear - 0.015f), brakeColour);
        }
    }

    /// <summary>A part and, when mirrored, its twin across the car's middle.</summary>
    private static void AddPart(MeshBuilder into, BodyPart part, Rgba colour)
    {
        Vector3 size = part.Extent;
        Mesh mesh = part.Shape switch
        {
            PartShape.Wedge => Mesh.Wedge(size),
            PartShape.Disc => Mesh.Cylinder(size.X / 2f, size.Z, 16),
            _ => Mesh.Box(size),
        };
        // A disc is an upright cylinder turned to face along z.
        Matrix4x4 form = part.Shape == PartShape.Disc ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.Identity;
        foreach (float side in part.Mirror ? new[] { 1f, -1f } : new[] { 1f })
        {
            Vector3 at = part.Centre with { X = part.Centre.X * side };
            Quaternion turn = Rotation.Euler(part.Pitch, part.Yaw * side, 0f);
            into.Add(mesh, form * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at), colour);
        }
    }

    private static void Add(MeshBuilder into, Mesh? mesh, Rgba colour)
    {
        if (mesh is not null) into.Add(mesh, Matrix4x4.Identity, colour);
    }

    private static Mesh Single(MeshBuilder builder) => builder.Build()[0];
}

/// <summary>The four meshes of one body shape.</summary>
public sealed record BodyMeshes(Mesh Paint, Mesh Detail, Mesh? Lamps, Mesh Brake);

/// <summary>
/// The car meshes and shared materials of one engine, made on first use: body meshes by shape, wheels by design,
/// spoilers by design, and the neon plane.
/// </summary>
public sealed class CarMeshes
{
    private readonly Dictionary<string, BodyMeshes> _bodies = new();
    private readonly Dictionary<string, Mesh> _wheels = new();
    private readonly Dictionary<string, Mesh> _spoilers = new();
    private readonly Dictionary<Rgba, Material> _paints = new();
    private readonly object _gate = new();

    public static CarMeshes Current => GameEngine.Current.Services.GetOrAdd(static () => new CarMeshes());

    /// <summary>Lit white: the colours are in the vertices.</summary>
    public Material DetailMaterial { get; } = Material.Lit(Rgba.White);

    /// <summary>Unlit white over vertex colours: lamps that glow.</summary>
    public Material GlowMaterial { get; } = Material.Glow(Rgba.White);

    public Mesh NeonPlane { get; } = Mesh.Plane(1f, 1f);

    /// <summary>A paint shared by the cars that never change theirs (traffic, racers).</summary>
    public Material Paint(Rgba colour)
    {
        lock (_gate)
        {
            if (!_paints.TryGetValue(colour, out Material? paint)) _paints[colour] = paint = Material.Lit(colour);
            return paint;
        }
    }

    public BodyMeshes Body(string key, Func<BodyMeshes> build) => Get(_bodies, key, build);
    public Mesh Wheel(string key, Func<Mesh> build) => Get(_wheels, key, build);
    public Mesh Spoiler(string key, Func<Mesh> build) => Get(_spoilers, key, build);

    private T Get<T>(Dictionary<string, T> cache, string key, Func<T> build)
    {
        lock (_gate)
        {
            if (!cache.TryGetValue(key, out T? found)) cache[key] = found = build();
            return found;
        }
    }
}
