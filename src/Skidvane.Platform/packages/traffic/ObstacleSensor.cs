using System.Numerics;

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

    /// <summary>
    /// Metres from <paramref name="nose"/> along <paramref name="forward"/> to the nearest obstacle inside, measured to
    /// the near side of its bounds; infinity when nothing is inside.
    /// </summary>
    public float ClearanceAhead(Vector3 nose, Vector3 forward) => Clearance(_inside, nose, forward);

    /// <summary>The clearance ahead of <paramref name="nose"/> to the nearest of <paramref name="obstacles"/>; destroyed ones and those switched off are left out.</summary>
    public static float Clearance(HashSet<Collider> obstacles, Vector3 nose, Vector3 forward)
    {
        float nearest = float.PositiveInfinity;
        Vector3 along = Vec.Normalized(Vec.Flat(forward));
        foreach (Collider obstacle in obstacles)
        {
            if (obstacle.IsDestroyed || !obstacle.GameObject.ActiveInHierarchy) continue;
            Vector3 near = obstacle.ClosestPointOnBounds(nose);
            nearest = MathF.Min(nearest, MathF.Max(0f, Vector3.Dot(Vec.Flat(near - nose), along)));
        }
        return nearest;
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
