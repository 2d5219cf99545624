using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Where a ray or a swept sphere met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit; zero when the ray started inside the collider.</summary>
    public Vector3 Normal { get; }

    public float Distance { get; }
    public Collider Collider { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The transform of the rigid body when there is one, otherwise of the collider.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    public GameObject GameObject => Collider.GameObject;
}
