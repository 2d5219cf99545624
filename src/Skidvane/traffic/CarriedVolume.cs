using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// Keeps a kinematic trigger volume on a target every physics step. The traffic manager's volume rides with the
/// player car this way, as a root of its own, so its overlaps with waypoints and sea volumes never reach the car.
/// </summary>
public sealed class CarriedVolume : Component
{
    public Transform? Target;

    protected override void FixedUpdate()
    {
        if (Target is not null) Transform.Position = Target.Position;
    }
}
