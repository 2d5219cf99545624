using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>A trigger volume before a sharp corner: a computer car inside it slows to <see cref="TargetSpeed"/> km/h.</summary>
public sealed class BrakeZone : Component
{
    public float TargetSpeed = 50f;
}
