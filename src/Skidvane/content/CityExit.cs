using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Escape in the city goes back to the garage.</summary>
public sealed class CityExit : Component
{
}
