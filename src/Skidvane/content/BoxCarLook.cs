/*
 * Builds the visible shell of a car from its CarTuning, with heights and cabin measures taken from
 * VehicleShape. BuildBody hangs its boxes under the body object through Part, and BuildWheel adds
 * a tyre and rim to one wheel model. The paint belongs to the instance, while the glass, bumper,
 * tyre and rim materials are shared by all instances, so recolouring one of those changes every
 * such car.
 */
using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// A car dressed in boxes over its colliders: the painted body and cabin, darker glass round the cabin, a bumper
/// band, and tyres with light rims.
/// </summary>
public sealed class BoxCarLook(Rgba paint) : IVehicleLook
{
    private static readonly Material Glass = Material.Lit(Rgba.FromHex("#1B2430"));
    private static readonly Material Bumper = Material.Lit(Rgba.FromHex("#222222"));
    private static readonly Material Tyre = Material.Lit(Rgba.FromHex("#1A1A1A"));
    private static readonly Material Rim = Material.Lit(Rgba.FromHex("#B8BCC2"));

    public void BuildBody(GameObject body, CarTuning tuning)
    {
        var painted = Material.Lit(paint);
        Vector3 size = tuning.BodySize, cabin = VehicleShape.CabinSize(tuning), cabinCentre = VehicleShape.CabinCentre(tuning);
        Part(body, "Chassis", Mesh.Box(size), VehicleShape.ChassisCentre(tuning), painted).CastBlobShadow = true;
        Part(body, "Cabin", Mesh.Box(cabin), cabinCentre, painted);
        // One percent wider and longer than the cabin, so the glass never shares a face with the
        // paint and flickers. It reaches from 0.175 of the cabin height below the centre to 0.375
        // above, leaving painted bands over and under it.
        Part(body, "Glass", Mesh.Box(cabin.X * 1.01f, cabin.Y * 0.55f, cabin.Z * 1.01f), cabinCentre + new Vector3(0f, cabin.Y * 0.1f, 0f), Glass);
        Part(body, "Bumper", Mesh.Box(size.X * 1.02f, size.Y * 0.3f, size.Z * 1.02f), new Vector3(0f, VehicleShape.Floor(tuning) + size.Y * 0.15f, 0f), Bumper);
    }

    public void BuildWheel(GameObject model, CarTuning tuning, bool front)
    {
        var tyre = new GameObject("Tyre", model.Transform);
        // Turns the cylinder's upright axis sideways, along the axle.
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        tyre.AddComponent(new MeshRenderer(Mesh.Cylinder(tuning.WheelRadius, 0.24f), Tyre));
        var rim = new GameObject("Rim", model.Transform);
        rim.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // The rim is 0.01 wider than the tyre, so it shows on both faces.
        rim.AddComponent(new MeshRenderer(Mesh.Cylinder(tuning.WheelRadius * 0.62f, 0.25f), Rim));
    }

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var part = new GameObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        return part.AddComponent(new MeshRenderer(mesh, material));
    }
}
