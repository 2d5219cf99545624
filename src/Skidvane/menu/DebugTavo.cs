using Skidvane.Platform;

namespace Skidvane.Menu;

/// <summary>The developer panel's switch for an object of the scene (the garage's room, so the car can be seen bare).</summary>
public sealed class DebugTavo : Component
{
    public GameObject? Interieur;

    public void DebugInterieur(bool show) => Interieur?.SetActive(show);
}
