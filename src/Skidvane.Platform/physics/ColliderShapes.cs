using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidvane.Platform;

/// <summary>A physics shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh or terrain collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
