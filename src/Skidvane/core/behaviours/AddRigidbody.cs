using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// A loose prop that stays static until a car or a pedestrian (layers 11, 12 and 15) hits it; then it becomes
/// physical, plays the player's hit sound and is cleared away 15 seconds later.
/// </summary>
public sealed class AddRigidbody : Component
{
    public const float LifeAfterHitSeconds = 15f;
    private static readonly int[] KnockingLayers = [GameLayers.Cars, GameLayers.PlayerCar, GameLayers.SmallProps];

    public float Masse = 100f;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsKnocker(collision) || GetComponent<Rigidbody>() is not null) return;
        var body = GameObject.AddComponent<Rigidbody>();
        body.Mass = Masse;
        body.Drag = 0.5f;
        body.AngularDrag = 0.1f;
        GameObject.Destroy(GameObject, LifeAfterHitSeconds);
        GameControl.instance?.audioHit?.Play();
    }

    /// <summary>The collider that hit, or the body it belongs to, is on one of the knocking layers.</summary>
    private static bool IsKnocker(Collision collision) =>
        KnockingLayers.Contains(collision.GameObject.Layer) ||
        (collision.Rigidbody is { } body && KnockingLayers.Contains(body.GameObject.Layer));
}
