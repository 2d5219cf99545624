using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>Removes city-only objects that find themselves in the garage scene.</summary>
public sealed class DesactiveInGarage : Component
{
    protected override void Awake()
    {
        if (GameScenes.IsGarageActive) GameObject.Destroy(GameObject);
    }
}
