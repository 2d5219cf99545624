namespace Skidvane.Platform;

/// <summary>A scene's root objects, in order. Scene 0 is "Garage", scene 1 "City"; the persistent scene holds survivors of loads.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    /// <summary>Live scenes run their objects; a scene being built in the background is not live until activated.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
