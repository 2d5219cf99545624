using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The look of a drivable catalogue car for the vehicle factory: the car's body (with its item and mounts) inside the
/// factory's body object, and every wheel design of the palette on each wheel. It keeps what it built, for the car
/// model holder to take over.
/// </summary>
public sealed class CatalogueCarLook(int index, CarDefinition car, CarPalette palette, Material paint) : IVehicleLook
{
    private readonly List<GameObject[]> _wheelSlots = new();

    /// <summary>The body built, once the factory has asked for it.</summary>
    public CarBodyLook? Body { get; private set; }

    /// <summary>The wheel designs of each wheel, in the order the factory built the wheels (front left, front right, rear left, rear right).</summary>
    public IReadOnlyList<GameObject[]> WheelSlots => _wheelSlots;

    public void BuildBody(GameObject body, CarTuning tuning) => Body = CarModelBuilder.BuildCarBody(body.Transform, index, car, palette, paint);

    public void BuildWheel(GameObject model, CarTuning tuning, bool front) => _wheelSlots.Add(CarModelBuilder.WheelDesigns(model.Transform, palette));
}
