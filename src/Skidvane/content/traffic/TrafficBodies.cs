using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The silhouettes of the city's traffic.</summary>
public enum TrafficBodyKind { Hatchback, Saloon, Estate, Van, Pickup, Suv }

/// <summary>
/// Traffic car bodies from primitives, about 4–5 m long, origin on the ground under the middle, facing +Z: a
/// painted lower body, a darker glasshouse of the body's own shape, bumpers, head and brake lights and a blob
/// shadow. Meshes and materials are shared between cars of the same kind and paint.
/// </summary>
public static class TrafficBodies
{
    public const float WheelRadius = 0.34f;

    public static readonly Rgba[] Paints =
    [
        Rgba.FromHex("#E7E3DA"), Rgba.FromHex("#2F3136"), Rgba.FromHex("#B8322A"), Rgba.FromHex("#2E5DA8"),
        Rgba.FromHex("#9AA3AD"), Rgba.FromHex("#E0A526"), Rgba.FromHex("#3E7D4F"), Rgba.FromHex("#6A3E8C"),
    ];

    private static readonly Dictionary<(TrafficBodyKind, string), Mesh> Meshes = new();
    private static readonly Dictionary<string, Material> Materials = new();

    /// <summary>Outer size of the body (width, height, length) and where the axles sit along it.</summary>
    public static (Vector3 Size, float HalfWheelbase) Dimensions(TrafficBodyKind kind) => kind switch
    {
        TrafficBodyKind.Hatchback => (new Vector3(1.78f, 1.48f, 4.1f), 1.3f),
        TrafficBodyKind.Saloon => (new Vector3(1.82f, 1.44f, 4.7f), 1.42f),
        TrafficBodyKind.Estate => (new Vector3(1.82f, 1.5f, 4.75f), 1.42f),
        TrafficBodyKind.Van => (new Vector3(1.98f, 2.25f, 5.0f), 1.55f),
        TrafficBodyKind.Pickup => (new Vector3(1.95f, 1.8f, 5.2f), 1.6f),
        _ => (new Vector3(1.9f, 1.75f, 4.6f), 1.4f),
    };

    /// <summary>Builds the visible body under <paramref name="parent"/>; the wheels are added by the caller.</summary>
    public static void Build(TrafficBodyKind kind, Transform parent, Rgba paint)
    {
        (Vector3 size, _) = Dimensions(kind);
        Material body = Shared("paint " + paint, () => Material.Lit(paint));
        Material glass = Shared("glass", () => Material.Lit(Rgba.FromHex("#1F2A36")));
        Material trim = Shared("trim", () => Material.Lit(Rgba.FromHex("#23262B")));
        float w = size.X, l = size.Z;
        float sill = 0.3f, waist = kind is TrafficBodyKind.Van ? 1.05f : kind is TrafficBodyKind.Suv or TrafficBodyKind.Pickup ? 1.0f : 0.85f;

        var look = new GameObject("Body", parent);
        GameObject lower = Part(look, "Lower", Box(kind, "lower", w, waist - sill, l), body, new Vector3(0f, (sill + waist) / 2f, 0f));
        lower.GetComponent<MeshRenderer>()!.CastBlobShadow = true;

        float roofTop = size.Y, cabinHeight = roofTop - waist;
        (float cabinLength, float cabinZ) = kind switch
        {
            TrafficBodyKind.Hatchback => (2.2f, -0.45f),
            TrafficBodyKind.Saloon => (2.3f, -0.2f),
            TrafficBodyKind.Estate => (3.05f, -0.55f),
            TrafficBodyKind.Van => (4.1f, -0.35f),
            TrafficBodyKind.Pickup => (1.9f, 0.55f),
            _ => (2.9f, -0.35f),
        };
        Part(look, "Cabin", Box(kind, "cabin", w * 0.86f, cabinHeight, cabinLength), glass, new Vector3(0f, waist + cabinHeight / 2f, cabinZ));
        Part(look, "Roof", Box(kind, "roof", w * 0.88f, 0.07f, cabinLength * 0.96f), body, new Vector3(0f, roofTop + 0.03f, cabinZ));
        // Pillars in the paint colour break the glass into windows.
        float pillarX = w * 0.43f;
        foreach (float side in new[] { -1f, 1f })
            foreach (float z in new[] { cabinZ + cabinLength * 0.48f, cabinZ - cabinLength * 0.48f })
                Part(look, "Pillar", Box(kind, "pillar", 0.06f, cabinHeight, 0.12f), body, new Vector3(side * pillarX, waist + cabinHeight / 2f, z));

        if (kind == TrafficBodyKind.Pickup)
        {
            // The load bed: low side walls behind the cab.
            float bedZ = -l / 2f + 1.3f;
            foreach (float side in new[] { -1f, 1f })
                Part(look, "Bed Side", Box(kind, "bedside", 0.08f, 0.35f, 2.5f), body, new Vector3(side * (w / 2f - 0.05f), waist + 0.17f, bedZ));
            Part(look, "Tailgate", Box(kind, "tail", w, 0.35f, 0.08f), body, new Vector3(0f, waist + 0.17f, -l / 2f + 0.04f));
        }

        Part(look, "Bumper Front", Box(kind, "bumper", w * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, l / 2f));
        Part(look, "Bumper Rear", Box(kind, "bumper", w * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, -l / 2f));
        Material headlight = Shared("headlight", () => Material.Glow(Rgba.FromHex("#FFF4D6")));
        Material brakeLight = Shared("brakelight", () => Material.Glow(Rgba.FromHex("#B01C16")));
        float lampY = waist - 0.15f;
        foreach (float side in new[] { -1f, 1f })
        {
            Part(look, "Headlight", Box(kind, "lamp", 0.34f, 0.12f, 0.04f), headlight, new Vector3(side * w * 0.34f, lampY, l / 2f + 0.01f));
            Part(look, "Brake Light", Box(kind, "lamp", 0.34f, 0.12f, 0.04f), brakeLight, new Vector3(side * w * 0.35f, lampY, -l / 2f - 0.01f));
        }
    }

    /// <summary>A wheel model: the object turns about its local X (the axle); the tyre and rim lie across it.</summary>
    public static Transform BuildWheel(string name, Transform parent, Vector3 localPosition)
    {
        var model = new GameObject(name, parent);
        model.Transform.LocalPosition = localPosition;
        Material tyre = Shared("tyre", () => Material.Lit(Rgba.FromHex("#1B1C1F")));
        Material rim = Shared("rim", () => Material.Lit(Rgba.FromHex("#C9CED6")));
        Mesh tyreMesh = Shared("tyre", () => Mesh.Cylinder(WheelRadius, 0.24f, 12));
        Mesh rimMesh = Shared("rim", () => Mesh.Cylinder(WheelRadius * 0.6f, 0.26f, 6));
        GameObject t = Part(model, "Tyre", tyreMesh, tyre, Vector3.Zero);
        t.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        GameObject r = Part(model, "Rim", rimMesh, rim, Vector3.Zero);
        r.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        return model.Transform;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.AddComponent(new MeshRenderer(mesh, material));
        return part;
    }

    private static Mesh Box(TrafficBodyKind kind, string part, float x, float y, float z)
    {
        lock (Meshes)
        {
            var key = (kind, $"{part} {x} {y} {z}");
            if (!Meshes.TryGetValue(key, out Mesh? mesh)) Meshes[key] = mesh = Mesh.Box(x, y, z);
            return mesh;
        }
    }

    private static Mesh Shared(string name, Func<Mesh> make)
    {
        lock (Meshes)
        {
            var key = (TrafficBodyKind.Hatchback, "shared " + name);
            if (!Meshes.TryGetValue(key, out Mesh? mesh)) Meshes[key] = mesh = make();
            return mesh;
        }
    }

    private static Material Shared(string name, Func<Material> make)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(name, out Material? material)) Materials[name] = material = make();
            return material;
        }
    }
}
