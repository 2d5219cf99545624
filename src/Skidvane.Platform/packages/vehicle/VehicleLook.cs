using System.Numerics;

namespace Skidvane.Platform;

/// <summary>What a car built by <see cref="VehicleFactory"/> looks like; the game supplies its own cars' looks.</summary>
public interface IVehicleLook
{
    /// <summary>Fills <paramref name="body"/>, a child of the car at its origin, with what the body looks like.</summary>
    void BuildBody(GameObject body, CarTuning tuning);

    /// <summary>Fills <paramref name="model"/>, which the wheel spins and steers at its hub, with what the wheel looks like.</summary>
    void BuildWheel(GameObject model, CarTuning tuning, bool front);
}

/// <summary>Where the factory puts the collider boxes of a car's body and cabin, for looks that dress them.</summary>
public static class VehicleShape
{
    public static float Floor(CarTuning tuning) => tuning.WheelRadius * 0.9f;

    public static Vector3 ChassisCentre(CarTuning tuning) => new(0f, Floor(tuning) + tuning.BodySize.Y / 2f, 0f);

    public static Vector3 CabinSize(CarTuning tuning) =>
        new(tuning.BodySize.X * 0.84f, tuning.BodySize.Y * 0.75f, tuning.BodySize.Z * 0.45f);

    public static Vector3 CabinCentre(CarTuning tuning) =>
        new(0f, Floor(tuning) + tuning.BodySize.Y + CabinSize(tuning).Y / 2f, -tuning.BodySize.Z * 0.08f);
}

/// <summary>The engine's own look: grey boxes over the colliders and dark wheels, for cars nobody dressed.</summary>
public sealed class PlainVehicleLook : IVehicleLook
{
    public static readonly PlainVehicleLook Instance = new();

    private static readonly Material Body = Material.Lit(Rgba.FromHex("#8A8F96"));
    private static readonly Material Wheel = Material.Lit(Rgba.FromHex("#2A2A2A"));

    public void BuildBody(GameObject body, CarTuning tuning)
    {
        var chassis = new GameObject("Chassis", body.Transform);
        chassis.Transform.LocalPosition = VehicleShape.ChassisCentre(tuning);
        chassis.AddComponent(new MeshRenderer(Mesh.Box(tuning.BodySize), Body) { CastBlobShadow = true });
        var cabin = new GameObject("Cabin", body.Transform);
        cabin.Transform.LocalPosition = VehicleShape.CabinCentre(tuning);
        cabin.AddComponent(new MeshRenderer(Mesh.Box(VehicleShape.CabinSize(tuning)), Body));
    }

    public void BuildWheel(GameObject model, CarTuning tuning, bool front)
    {
        var tyre = new GameObject("Tyre", model.Transform);
        tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        tyre.AddComponent(new MeshRenderer(Mesh.Cylinder(tuning.WheelRadius, 0.24f), Wheel));
    }
}

/// <summary>The names of the clips in the engine's library that a car's four engine sound sources play.</summary>
public static class VehicleSounds
{
    public const string LowOff = "EngineLowOff";
    public const string Low = "EngineLow";
    public const string Medium = "EngineMedium";
    public const string High = "EngineHigh";
}
