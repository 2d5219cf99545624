using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>Turns its object slowly about the vertical axis: the car stand of the garage.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 12f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), worldSpace: true);
}
