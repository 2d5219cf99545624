using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The garage's car stand: while <see cref="Spinning"/> it turns slowly about the vertical axis; otherwise it comes
/// round to its resting angle, so that each panel's view shows the side of the car it was placed for.
/// </summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond = 12f;

    /// <summary>How fast the stand comes round to rest, in degrees per second.</summary>
    public float ReturnDegreesPerSecond = 120f;

    /// <summary>The stand's heading at rest, in degrees.</summary>
    public float RestYaw;

    public bool Spinning = true;

    protected override void Update()
    {
        float yaw = Transform.EulerAngles.Y;
        float next = Spinning ? yaw + DegreesPerSecond * Time.DeltaTime : Mathf.MoveTowardsAngle(yaw, RestYaw, ReturnDegreesPerSecond * Time.DeltaTime);
        Transform.Rotation = Rotation.Euler(0f, next, 0f);
    }
}
