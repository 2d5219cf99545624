namespace Skidvane.Core;

/// <summary>
/// The garage's catalogue as the car assistant reads it: the selected car and the base speed, brake and handling
/// of every car (image fill amounts, 0 to 1; each upgrade level adds 0.04). The city holds one beside the player's
/// car (<c>CityCatalogue</c>).
/// </summary>
public interface ICarCatalogue
{
    int SelectedCarCode { get; }
    IReadOnlyList<float> CarSpeed { get; }
    IReadOnlyList<float> CarBrake { get; }
    IReadOnlyList<float> CarHandling { get; }
}
