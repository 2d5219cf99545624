using System.Numerics;

namespace Skidvane.Platform;

/// <summary>What a collision-enter callback learns about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => Collider = collider;

    internal Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal) : this(collider)
    {
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other side minus this side's, both taken before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>A point of first contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other side toward this side.</summary>
    public Vector3 Normal { get; }
}
