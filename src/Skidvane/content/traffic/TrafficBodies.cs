using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The silhouettes of the city's traffic.</summary>
public enum TrafficBodyKind { Hatchback, Saloon, Estate, Van, Pickup, Suv }

/// <summary>
/// Traffic car bodies, about 4–5 m long, origin on the ground under the middle, facing +Z: each kind borrows a
/// catalogue car's shape, fitted to the kind's size, and is drawn by the car look builder, so the traffic shares the
/// player's cars' look (and meshes between cars of one kind, whatever their paint). The paints are the palette's.
/// </summary>
public static class TrafficBodies
{
    public const float WheelRadius = 0.34f;

    public static readonly Rgba[] Paints = [.. CarPalette.Shipped.TrafficPaints.Select(p => Rgba.FromHex(p))];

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

    /// <summary>The catalogue car whose shape a kind borrows.</summary>
    private static string CarOf(TrafficBodyKind kind) => kind switch
    {
        TrafficBodyKind.Hatchback => "hatchback",
        TrafficBodyKind.Saloon => "saloon",
        TrafficBodyKind.Estate => "estate",
        TrafficBodyKind.Van => "van",
        TrafficBodyKind.Pickup => "pickup",
        _ => "offroader",
    };

    /// <summary>Builds the visible body under <paramref name="parent"/>; the wheels are added by the caller.</summary>
    public static void Build(TrafficBodyKind kind, Transform parent, Rgba paint)
    {
        (Vector3 size, float halfBase) = Dimensions(kind);
        var wheels = new WheelAnchors { Wheelbase = halfBase * 2f, Track = size.X - 0.24f, Radius = WheelRadius };
        CarLookBuilder.BuildBody(parent, "Body", CarModelBuilder.Borrowed(CarOf(kind), size), wheels, "traffic " + kind,
            CarMeshes.Current.Paint(paint), CarPalette.Shipped.Materials);
    }

    /// <summary>A wheel model of the plain design: the object turns about its local X (the axle).</summary>
    public static Transform BuildWheel(string name, Transform parent, Vector3 localPosition)
    {
        CarPalette palette = CarPalette.Shipped;
        GameObject model = CarLookBuilder.BuildWheel(parent, name, palette.Wheels[0], palette.Materials);
        model.Transform.LocalPosition = localPosition;
        return model.Transform;
    }
}
