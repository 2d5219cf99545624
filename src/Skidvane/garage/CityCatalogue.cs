using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The garage's catalogue as the city holds it for the car assistant: the car the player drives and the base
/// speed, brake and handling of every catalogue car.
/// </summary>
public sealed class CityCatalogue : Component, ICarCatalogue
{
    public int SelectedCarCode { get; set; }
    public IReadOnlyList<float> CarSpeed { get; } = [.. CarCatalogue.Shipped.Cars.Select(c => c.Speed)];
    public IReadOnlyList<float> CarBrake { get; } = [.. CarCatalogue.Shipped.Cars.Select(c => c.Brake)];
    public IReadOnlyList<float> CarHandling { get; } = [.. CarCatalogue.Shipped.Cars.Select(c => c.Handling)];

    protected override void Awake() => GameEngine.Current.Services.Set<ICarCatalogue>(this);

    protected override void OnDestroy() => GameEngine.Current.Services.Remove<ICarCatalogue>(this);
}
