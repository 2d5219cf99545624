using System.Collections;
using System.Reflection;

namespace Skidvane.Platform;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the lifecycle methods that a subclass
/// overrides: <see cref="Awake"/> once when the object first becomes live and active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> on every change of "active and enabled", <see cref="Start"/> before its first update,
/// then <see cref="Update"/>, <see cref="FixedUpdate"/> (every 0.02 s physics step) and <see cref="LateUpdate"/>,
/// and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private List<Action>? _whenTornDown;
    internal ComponentState State;
    internal bool CallbacksEnabled;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Whether the component takes part in updates; the transform is always enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => CallbacksEnabled && State != ComponentState.Destroyed;
    public bool IsDestroyed => State == ComponentState.Destroyed || (GameObject?.IsDestroyed ?? true);

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    // ---- Timed routines and scheduled calls ----

    /// <summary>Runs a routine up to its first wait now, then resumes it as its waits end. It stops when the object is deactivated or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => GameEngine.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) => routine?.Stop();
    public void StopAllCoroutines() => GameEngine.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Invoke(Action method, float delaySeconds) => GameEngine.Current.Scheduler.Schedule(this, method, delaySeconds, 0f);
    public void InvokeRepeating(Action method, float delaySeconds, float repeatSeconds) =>
        GameEngine.Current.Scheduler.Schedule(this, method, delaySeconds, MathF.Max(repeatSeconds, 0.0001f));
    public void CancelInvoke() => GameEngine.Current.Scheduler.Cancel(this, null);
    public void CancelInvoke(Action method) => GameEngine.Current.Scheduler.Cancel(this, method);
    public bool IsInvoking() => GameEngine.Current.Scheduler.IsScheduled(this, null);
    public bool IsInvoking(Action method) => GameEngine.Current.Scheduler.IsScheduled(this, method);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";

    // ---- Work tied to this component's life (web requests it made) ----

    /// <summary>Runs <paramref name="action"/> when this component is torn down, unless forgotten first.</summary>
    internal void WhenTornDown(Action action) => (_whenTornDown ??= new List<Action>()).Add(action);

    internal void ForgetWhenTornDown(Action action) => _whenTornDown?.Remove(action);

    internal void RunTornDownActions()
    {
        List<Action>? actions = _whenTornDown;
        _whenTornDown = null;
        if (actions is null) return;
        foreach (Action action in actions) Lifecycle.Call(this, _ => action());
    }

    // ---- Which lifecycle methods a type overrides, so that the loop only calls those ----

    private static readonly Dictionary<Type, LifecycleMask> MaskCache = new();

    internal LifecycleMask Overrides
    {
        get
        {
            Type type = GetType();
            lock (MaskCache)
            {
                if (MaskCache.TryGetValue(type, out LifecycleMask mask)) return mask;
                mask = LifecycleMask.None;
                if (Overridden(type, nameof(Update))) mask |= LifecycleMask.Update;
                if (Overridden(type, nameof(FixedUpdate))) mask |= LifecycleMask.FixedUpdate;
                if (Overridden(type, nameof(LateUpdate))) mask |= LifecycleMask.LateUpdate;
                if (Overridden(type, nameof(Start))) mask |= LifecycleMask.Start;
                MaskCache[type] = mask;
                return mask;
            }
        }
    }

    private static bool Overridden(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}

internal enum ComponentState { Created, Awake, Started, Destroyed }

[Flags]
internal enum LifecycleMask { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4, Start = 8 }
