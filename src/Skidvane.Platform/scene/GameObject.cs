namespace Skidvane.Platform;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer (0–31), an active flag and its components.
/// Components added while the object is not yet live (its scene is still being built, or a template is being
/// instantiated) are woken together once it is, so that their fields are filled before <c>Awake</c>.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Engine = GameEngine.Current;
        Transform = new Transform { GameObject = this };
        _components.Add(Transform);
        Scene = parent?.GameObject.Scene ?? Engine.Scenes.SceneForNewObjects;
        Engine.Lifecycle.Register(this);
        if (parent is null) Scene.AddRoot(this);
        else Transform.SetParent(parent, false);
        // Made under an object on its way out (from its OnDestroy, say): it never wakes and goes with its parent.
        if (parent?.GameObject.IsDestroyed == true) IsDestroyed = true;
    }

    internal GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public IReadOnlyList<Component> Components => _components;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Creation order; the engine wakes objects in this order.</summary>
    internal long Serial { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are numbered 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Engine.Services.Find<PhysicsSystem>()?.Colliders.OnLayerChanged(this);
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an already constructed component; lets builders pass constructor arguments.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        // An object destroyed but not yet torn down still takes components; they never wake and go with it.
        if (Transform.State == ComponentState.Destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        if (component.GameObject is not null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        component.GameObject = this;
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T match && c.State != ComponentState.Destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (Component c in _components)
            if (c is T match && c.State != ComponentState.Destroyed) result.Add(match);
        return result;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in Transform.Children)
        {
            T? found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (Component c in _components)
            if (c is T match && c.State != ComponentState.Destroyed) result.Add(match);
        foreach (Transform child in Transform.Children) child.GameObject.CollectInChildren(result, includeInactive);
    }

    // ---- Global look-ups, over the live scenes only (the one being loaded is not visible yet) ----

    /// <summary>The first active object with this name, or at this path of names separated by '/'.</summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.Current.Scenes.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => GameEngine.Current.Scenes.FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => GameEngine.Current.Scenes.FindAllWithTag(tag);

    /// <summary>All live components of a type, active ones only unless asked.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameEngine.Current.Scenes.FindComponents<T>(includeInactive);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>Destroys the object and its children at the end of the frame (or after a scaled delay).</summary>
    public static void Destroy(GameObject? target, float delaySeconds = 0f) => GameEngine.Current.Lifecycle.Destroy(target, delaySeconds);
    public static void Destroy(Component? target) => GameEngine.Current.Lifecycle.Destroy(target);
    public static void DestroyImmediate(GameObject? target) => GameEngine.Current.Lifecycle.DestroyNow(target);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => GameEngine.Current.Scenes.MakePersistent(target);

    public override string ToString() => $"GameObject '{Name}'";

    // ---- Engine internals ----

    internal List<Component> ComponentList => _components;

    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        foreach (Transform child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (wasActive != ActiveInHierarchy) Engine.Lifecycle.OnActiveChanged(this);
    }

    internal void RefreshComponent(Component component) => Engine.Lifecycle.RefreshCallbacks(component);
}
