/*
 * Assembles a complete car model under one root object and returns that root, placed by its
 * caller. Build makes fresh materials on each call, so two cars share none, but the parts within
 * one car do. Parts are set by their centres in metres from the ground. Length moves the bumpers
 * and lights along with the body's ends, while the cabin and axles have z positions of their own
 * and must be moved by hand.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// A hatchback built from primitives, about 4.3 m long, its origin on the ground under the middle of the car and
/// facing +Z: body, darker cabin glass, wheels with visible rims, head and brake lights, and a blob shadow.
/// </summary>
public static class CarModel
{
    public const float Length = 4.3f;
    public const float Width = 1.8f;
    private const float WheelRadius = 0.34f;

    public static GameObject Build(string name, Transform? parent, Rgba paint)
    {
        var car = new GameObject(name, parent);
        var body = Material.Lit(paint);
        var glass = Material.Lit(Rgba.FromHex("#1F2A36"));
        var trim = Material.Lit(Rgba.FromHex("#23262B"));

        // Spans 0.31 to 0.93 in height, and the glass parts start exactly at that upper edge.
        GameObject shell = Props.Solid("Body", car.Transform, Mesh.Box(Width, 0.62f, Length), body, new Vector3(0f, 0.62f, 0f));
        shell.GetComponent<MeshRenderer>()!.CastBlobShadow = true;
        // A hatchback's glasshouse: a raked windscreen, the cabin, and a short steep tailgate.
        Props.Solid("Windscreen", car.Transform, Mesh.Wedge(new Vector3(Width * 0.84f, 0.52f, 0.8f)), glass, new Vector3(0f, 1.19f, 0.55f), yawDegrees: 180f);
        // Runs from z -1.35 to 0.15, where the tailgate and windscreen meet it. All three are 0.52
        // high and end at 1.45, so the roof, whose underside is at 1.445, closes them without a
        // gap.
        Props.Solid("Cabin", car.Transform, Mesh.Box(Width * 0.84f, 0.52f, 1.5f), glass, new Vector3(0f, 1.19f, -0.6f));
        Props.Solid("Tailgate", car.Transform, Mesh.Wedge(new Vector3(Width * 0.84f, 0.52f, 0.3f)), glass, new Vector3(0f, 1.19f, -1.5f));
        Props.Solid("Roof", car.Transform, Mesh.Box(Width * 0.86f, 0.07f, 1.56f), body, new Vector3(0f, 1.48f, -0.6f));
        Props.Solid("Bumper Front", car.Transform, Mesh.Box(Width * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, Length / 2f));
        Props.Solid("Bumper Rear", car.Transform, Mesh.Box(Width * 1.02f, 0.22f, 0.18f), trim, new Vector3(0f, 0.38f, -Length / 2f));

        var headlight = Material.Glow(Rgba.FromHex("#FFF4D6"));
        var brakeLight = Material.Glow(Rgba.FromHex("#E0231B"));
        foreach (float side in new[] { -1f, 1f })
        {
            // Sunk 1 cm into the body and standing 3 cm proud, so the lamp's face is not level
            // with the paint.
            Props.Solid("Headlight", car.Transform, Mesh.Box(0.36f, 0.12f, 0.04f), headlight, new Vector3(side * 0.62f, 0.74f, Length / 2f + 0.01f));
            Props.Solid("Brake Light", car.Transform, Mesh.Box(0.34f, 0.12f, 0.04f), brakeLight, new Vector3(side * 0.64f, 0.76f, -Length / 2f - 0.01f));
        }

        var tyre = Material.Lit(Rgba.FromHex("#1B1C1F"));
        var rim = Material.Lit(Rgba.FromHex("#C9CED6"));
        foreach (float z in new[] { 1.38f, -1.32f })
            foreach (float side in new[] { -1f, 1f })
            {
                var wheel = new GameObject("Wheel", car.Transform);
                // The centre is one radius up, so the tyre touches the ground at y 0. At x 0.82 a
                // tyre 0.26 wide reaches 0.95, 5 cm beyond the body's side.
                wheel.Transform.LocalPosition = new Vector3(side * (Width / 2f - 0.08f), WheelRadius, z);
                // Turning the wheel object lays the tyre and rim on the axle together, as both are
                // its children.
                wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
                Props.Solid("Tyre", wheel.Transform, Mesh.Cylinder(WheelRadius, 0.26f, 14), tyre, Vector3.Zero);
                Props.Solid("Rim", wheel.Transform, Mesh.Cylinder(WheelRadius * 0.62f, 0.28f, 10), rim, Vector3.Zero);
            }
        return car;
    }
}
