using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// A factory for an object tree (a car, a traffic car, the services object …). Instantiating runs the factory
/// and wakes the new objects only once the whole tree is built and placed, so components see their fields set.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, null, parent);

    public GameObject Instantiate(Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        Lifecycle lifecycle = GameEngine.Current.Lifecycle;
        lifecycle.BeginBatch();
        try
        {
            GameObject go = _build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (rotation is { } r) go.Transform.Rotation = r;
            if (position is { } p) go.Transform.Position = p;
            return go;
        }
        finally
        {
            lifecycle.EndBatch();
        }
    }

    public override string ToString() => $"Template '{Name}'";
}
