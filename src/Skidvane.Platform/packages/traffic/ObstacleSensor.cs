namespace Skidvane.Platform;

/// <summary>
/// A trigger volume ahead of a package car that counts the solid bodies inside it (cars, the player, pedestrians);
/// static scenery and other volumes are not obstacles. The count empties when the sensor is switched off.
/// </summary>
public sealed class ObstacleSensor : Component
{
    private readonly HashSet<Collider> _inside = new();

    public bool Blocked
    {
        get
        {
            // A collider destroyed while inside sends no exit: drop it here.
            if (_inside.Count > 0) _inside.RemoveWhere(c => c.IsDestroyed || !c.GameObject.ActiveInHierarchy);
            return _inside.Count > 0;
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (IsObstacle(other)) _inside.Add(other);
    }

    protected internal override void OnTriggerExit(Collider other) => _inside.Remove(other);

    protected internal override void OnDisable() => _inside.Clear();

    // The sensor never pairs with its own car's body, so any solid collider on a body is something ahead.
    private static bool IsObstacle(Collider other) => !other.IsTrigger && other.AttachedRigidbody is not null;
}
