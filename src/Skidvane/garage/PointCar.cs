using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>One page dot under the car shop; its filled centre shows which car is on the stand.</summary>
public sealed class PointCar : Component
{
    public Image? Inside;

    public void SetActive(bool yes) => Inside?.GameObject.SetActive(yes);
}
