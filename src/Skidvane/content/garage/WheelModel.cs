using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Wheel meshes at the shared model radius (<see cref="WheelAnchors.ModelRadius"/>): a tyre whose axle is the local
/// x axis, with the design's rim on both faces, so one mesh serves the wheels of either side. Colours are baked into
/// the vertices, so every wheel of a design shares one mesh.
/// </summary>
public static class WheelModel
{
    public const float TyreWidth = 0.24f;
    private const float Radius = WheelAnchors.ModelRadius;
    private const float RimRadius = Radius * 0.64f;

    /// <summary>The face of each layer stands this much further out than the one under it, so none flickers through another.</summary>
    private const float Layer = 0.004f;

    public static Mesh Build(WheelDesign design, SharedMaterials materials)
    {
        var parts = new MeshBuilder { Name = "Wheel " + design.Name };
        Rgba tyre = Rgba.FromHex(materials.Tyre), dark = Rgba.FromHex(materials.Trim), rim = Rgba.FromHex(design.Rim);
        Rgba lip = design.Lip is { } l ? Rgba.FromHex(l) : rim;
        parts.Add(Mesh.Cylinder(Radius, TyreWidth, 16), Matrix4x4.CreateRotationZ(MathF.PI / 2f), tyre);
        foreach (float side in new[] { -1f, 1f })
        {
            float face = TyreWidth / 2f;
            switch (design.Style)
            {
                case WheelStyle.Steel:
                    Disc(parts, side, face, RimRadius, rim, 1);
                    Disc(parts, side, face, RimRadius * 0.78f, Shade(rim, 0.82f), 2);
                    Holes(parts, side, face, 6, RimRadius * 0.55f, 0.024f, dark, 3);
                    break;
                case WheelStyle.Spokes:
                    Disc(parts, side, face, RimRadius, lip, 1);
                    Disc(parts, side, face, RimRadius * 0.86f, dark, 2);
                    Spokes(parts, side, face, design.Spokes, RimRadius * 0.18f, RimRadius * 0.88f, 0.07f, rim, 3, twist: 0f);
                    break;
                case WheelStyle.Mesh:
                    Disc(parts, side, face, RimRadius, lip, 1);
                    Disc(parts, side, face, RimRadius * 0.88f, dark, 2);
                    Spokes(parts, side, face, design.Spokes, RimRadius * 0.15f, RimRadius * 0.9f, 0.026f, rim, 3, twist: 0f);
                    Spokes(parts, side, face, design.Spokes, RimRadius * 0.45f, RimRadius * 0.9f, 0.022f, rim, 3, twist: 0f, offset: 0.5f);
                    break;
                case WheelStyle.Dish:
                    Disc(parts, side, face, RimRadius * 1.04f, lip, 1);
                    Disc(parts, side, face, RimRadius * 0.74f, dark, 2);
                    Disc(parts, side, face, RimRadius * 0.62f, rim, 3);
                    Holes(parts, side, face, 5, RimRadius * 0.42f, 0.03f, dark, 4);
                    break;
                case WheelStyle.Turbine:
                    Disc(parts, side, face, RimRadius, lip, 1);
                    Disc(parts, side, face, RimRadius * 0.9f, dark, 2);
                    Spokes(parts, side, face, design.Spokes, RimRadius * 0.25f, RimRadius * 0.9f, 0.05f, rim, 3, twist: 0.5f);
                    break;
            }
            Disc(parts, side, face, RimRadius * 0.2f, Shade(rim, 1.12f), 5);
        }
        return parts.Build()[0];
    }

    /// <summary>A flat disc on one face of the wheel, <paramref name="layer"/> steps proud of the tyre.</summary>
    private static void Disc(MeshBuilder parts, float side, float face, float radius, Rgba colour, int layer)
    {
        float depth = Layer * 2f;
        Matrix4x4 turn = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * (face + layer * Layer - depth / 2f + Layer), 0f, 0f);
        parts.Add(Mesh.Cylinder(radius, depth, 16), turn, colour);
    }

    /// <summary>Spokes from the hub to the rim; a twist turns each blade about its own length, like a turbine's.</summary>
    private static void Spokes(MeshBuilder parts, float side, float face, int count, float from, float to, float width, Rgba colour, int layer,
        float twist, float offset = 0f)
    {
        float length = to - from, depth = Layer * 2f;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + offset) * MathF.Tau / count;
            Matrix4x4 place = Matrix4x4.CreateRotationY(twist) * Matrix4x4.CreateTranslation(0f, from + length / 2f, 0f) * Matrix4x4.CreateRotationX(angle)
                * Matrix4x4.CreateTranslation(side * (face + layer * Layer), 0f, 0f);
            parts.Add(Mesh.Box(depth, length, width), place, colour);
        }
    }

    /// <summary>A ring of small dark holes round the hub.</summary>
    private static void Holes(MeshBuilder parts, float side, float face, int count, float ringRadius, float holeRadius, Rgba colour, int layer)
    {
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            Matrix4x4 place = Matrix4x4.CreateRotationZ(MathF.PI / 2f)
                * Matrix4x4.CreateTranslation(side * (face + layer * Layer), ringRadius * MathF.Cos(angle), ringRadius * MathF.Sin(angle));
            parts.Add(Mesh.Cylinder(holeRadius, Layer * 2f, 8), place, colour);
        }
    }

    private static Rgba Shade(Rgba colour, float factor) => new(Mathf.Clamp01(colour.R * factor), Mathf.Clamp01(colour.G * factor), Mathf.Clamp01(colour.B * factor));
}
