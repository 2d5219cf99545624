/*
 * Moves components through Created, Awake, Started and Destroyed and decides which of them receive
 * per-frame calls. RefreshCallbacks is the centre: waking, sleeping and enabling lead to it, and
 * it compares what a component should receive with CallbacksEnabled, then updates the call lists
 * and calls OnEnable or OnDisable. Components with a Start wait in _pendingStart until
 * RunPendingStarts, and Run skips them until then. Between BeginBatch and EndBatch new objects are
 * only queued, so they wake together. Destroy without a delay marks an object's tree at once,
 * while FlushDestroyed does the teardown later.
 */
namespace Skidvane.Platform;

/// <summary>
/// Drives component lifecycles: wakes components once their object is live and active, keeps the per-frame
/// call lists, runs pending <c>Start</c>s and tears destroyed objects down at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private readonly CallList _updates = new();
    private readonly CallList _fixedUpdates = new();
    private readonly CallList _lateUpdates = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _pendingWake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(GameObject Target, double DueTime)> _delayedDestroys = new();
    private long _serial;
    private int _batchDepth;

    public Lifecycle(GameEngine engine) => _engine = engine;

    public int LiveComponentCount => _updates.Count + _fixedUpdates.Count + _lateUpdates.Count;

    public void Register(GameObject go)
    {
        go.Serial = ++_serial;
        if (_batchDepth > 0) _pendingWake.Add(go);
    }

    /// <summary>Holds back <c>Awake</c> of everything created until the matching <see cref="EndBatch"/>.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Copied and cleared first, since an Awake below may open a batch of its own and refill
        // the queue.
        var batch = _pendingWake.ToArray();
        _pendingWake.Clear();
        // Queue order can differ from creation order, because OnComponentAdded and QueueTree also
        // add older objects.
        Array.Sort(batch, (a, b) => a.Serial.CompareTo(b.Serial));
        foreach (GameObject go in batch) WakeObject(go);
    }

    public void OnComponentAdded(Component component)
    {
        GameObject go = component.GameObject;
        if (_batchDepth > 0)
        {
            if (!_pendingWake.Contains(go)) _pendingWake.Add(go);
            return;
        }
        // A component that cannot wake yet stays Created, and WakeObject picks it up when its
        // object becomes live and active.
        if (CanWake(go)) Wake(component);
    }

    public void OnActiveChanged(GameObject go)
    {
        if (!go.ActiveInHierarchy) SleepTree(go);
        else if (_batchDepth > 0) QueueTree(go);
        else WakeTree(go);
    }

    /// <summary>Switched on while a template is built: the tree wakes, or is enabled again, with the batch.</summary>
    private void QueueTree(GameObject go)
    {
        if (!_pendingWake.Contains(go)) _pendingWake.Add(go);
        foreach (Transform child in go.Transform.Children) QueueTree(child.GameObject);
    }

    /// <summary>Wakes every object of a scene that has just become live, in hierarchy order.</summary>
    public void WakeScene(Scene scene)
    {
        foreach (GameObject root in scene.RootObjects.ToArray()) WakeTree(root);
    }

    /// <summary>
    /// Can be called after a change to state, enabled flag, activity or scene; it acts just when
    /// the wanted value differs from the current one.
    /// </summary>
    public void RefreshCallbacks(Component c)
    {
        if (c is Transform) return;
        GameObject go = c.GameObject;
        bool want = c.State is ComponentState.Awake or ComponentState.Started
                    && c.Enabled && !go.IsDestroyed && go.Scene.IsLive && go.ActiveInHierarchy;
        if (want == c.CallbacksEnabled) return;
        // Set before the callbacks, so a nested call that wants the same value returns early. If
        // OnEnable disables the component, the nested call undoes the registration and the check
        // after OnEnable sees it.
        c.CallbacksEnabled = want;
        LifecycleMask mask = c.Overrides;
        if (want)
        {
            if ((mask & LifecycleMask.Update) != 0) _updates.Add(c);
            if ((mask & LifecycleMask.FixedUpdate) != 0) _fixedUpdates.Add(c);
            if ((mask & LifecycleMask.LateUpdate) != 0) _lateUpdates.Add(c);
            Call(c, static x => x.OnEnable());
            // Run accepts Started components alone, so one without a Start override is promoted
            // here.
            if (c.State == ComponentState.Awake && c.CallbacksEnabled)
            {
                if ((mask & LifecycleMask.Start) != 0) _pendingStart.Add(c);
                else c.State = ComponentState.Started;
            }
        }
        else
        {
            _updates.Remove(c);
            _fixedUpdates.Remove(c);
            _lateUpdates.Remove(c);
            Call(c, static x => x.OnDisable());
        }
    }

    public void RunPendingStarts()
    {
        // Start may enable further components that have a Start of their own; the loop runs those
        // in the same call.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (Component c in batch)
            {
                // One disabled since it was queued stays in Awake and is queued again when
                // re-enabled; a duplicate entry is skipped because the first has set Started.
                if (c.State != ComponentState.Awake || !c.CallbacksEnabled) continue;
                c.State = ComponentState.Started;
                Call(c, static x => x.Start());
            }
        }
    }

    public void RunUpdates() => Run(_updates, static c => c.Update());
    public void RunFixedUpdates() => Run(_fixedUpdates, static c => c.FixedUpdate());
    public void RunLateUpdates() => Run(_lateUpdates, static c => c.LateUpdate());

    public void Destroy(GameObject? go, float delaySeconds)
    {
        if (go is null || go.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((go, _engine.Time.GameTime + delaySeconds));
            return;
        }
        // The tree counts as destroyed from here on, though its OnDisable and OnDestroy wait for
        // FlushDestroyed.
        MarkDestroyed(go);
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? component)
    {
        if (component is null || component is Transform || component.State == ComponentState.Destroyed) return;
        if (!_componentDestroyQueue.Contains(component)) _componentDestroyQueue.Add(component);
    }

    public void DestroyNow(GameObject? go)
    {
        if (go is null) return;
        if (go.Transform.Parent is null) go.Scene.RemoveRoot(go);
        else go.Transform.DetachForDestroy();
        TearDown(go);
    }

    /// <summary>End of frame: due delayed destroys, then everything destroyed during the frame.</summary>
    public void FlushDestroyed()
    {
        // Walked backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].DueTime > _engine.Time.GameTime) continue;
            Destroy(_delayedDestroys[i].Target, 0f);
            _delayedDestroys.RemoveAt(i);
        }
        while (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (Component c in components) TearDown(c);
        }
        while (_destroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (GameObject go in objects) DestroyNow(go);
        }
    }

    private bool CanWake(GameObject go) => _batchDepth == 0 && !go.IsDestroyed && go.Scene.IsLive && go.ActiveInHierarchy;

    private void WakeObject(GameObject go)
    {
        if (!CanWake(go)) return;
        foreach (Component c in go.ComponentList.ToArray())
        {
            // Created components wake for the first time; the others were awake before and just
            // need their callbacks brought up to date.
            if (c.State == ComponentState.Created) Wake(c);
            else RefreshCallbacks(c);
        }
    }

    public void WakeTree(GameObject go)
    {
        // An inactive object ends the descent, since nothing below it is active in the hierarchy
        // either.
        if (!CanWake(go)) return;
        WakeObject(go);
        foreach (Transform child in go.Transform.Children.ToArray()) WakeTree(child.GameObject);
    }

    private void SleepTree(GameObject go)
    {
        foreach (Component c in go.ComponentList.ToArray()) RefreshCallbacks(c);
        // Routines end here, but scheduled calls stay in the Scheduler and go on while the object
        // is inactive.
        _engine.Routines.StopAll(go);
        foreach (Transform child in go.Transform.Children.ToArray()) SleepTree(child.GameObject);
    }

    private void Wake(Component c)
    {
        if (c is Transform)
        {
            c.State = ComponentState.Started;
            return;
        }
        c.State = ComponentState.Awake;
        Call(c, static x => x.Awake());
        if (c.State != ComponentState.Destroyed && !c.GameObject.IsDestroyed) RefreshCallbacks(c);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (Transform child in go.Transform.Children) MarkDestroyed(child.GameObject);
    }

    private void TearDown(GameObject go)
    {
        // The whole tree is marked before any callback of this teardown runs; then children go
        // first, followed by this object's own components.
        MarkDestroyed(go);
        TearDownChildren(go);
        foreach (Component c in go.ComponentList.ToArray()) TearDown(c);
        // Children made by the components' OnDisable or OnDestroy go with their parent.
        TearDownChildren(go);
    }

    private void TearDownChildren(GameObject go)
    {
        // The state check skips children that the first pass already tore down, as teardown itself
        // does not unlink them.
        foreach (Transform child in go.Transform.Children.ToArray())
            if (child.State != ComponentState.Destroyed) TearDown(child.GameObject);
    }

    private void TearDown(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        // OnDestroy is owed to components whose Awake was called, not to ones still in Created.
        bool wasAwake = c.State != ComponentState.Created;
        if (c.CallbacksEnabled)
        {
            c.CallbacksEnabled = false;
            _updates.Remove(c);
            _fixedUpdates.Remove(c);
            _lateUpdates.Remove(c);
            Call(c, static x => x.OnDisable());
        }
        // Done after OnDisable, so that routines and calls it started end as well.
        _engine.Routines.StopAll(c);
        _engine.Scheduler.Cancel(c, null);
        c.RunTornDownActions();
        if (wasAwake) Call(c, static x => x.OnDestroy());
        c.State = ComponentState.Destroyed;
        if (c is not Transform) c.GameObject.ComponentList.Remove(c);
    }

    private void Run(CallList list, Action<Component> call)
    {
        foreach (Component c in list.Snapshot())
        {
            // The snapshot may hold components that an earlier call in this pass disabled or
            // destroyed, and ones whose Start is still pending.
            if (!c.CallbacksEnabled || c.State != ComponentState.Started || c.GameObject.IsDestroyed) continue;
            Call(c, call);
        }
    }

    internal static void Call(Component c, Action<Component> call)
    {
        // A failing callback is logged and the caller goes on, so its exception does not keep
        // other components from being called.
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.GameObject?.Name}': {e}");
        }
    }

    /// <summary>A list iterated through a snapshot that is rebuilt only after a change.</summary>
    private sealed class CallList
    {
        private readonly List<Component> _items = new();
        private Component[] _snapshot = Array.Empty<Component>();
        private bool _changed;

        public int Count => _items.Count;

        public void Add(Component c) { _items.Add(c); _changed = true; }

        public void Remove(Component c)
        {
            if (_items.Remove(c)) _changed = true;
        }

        public Component[] Snapshot()
        {
            // A new array replaces the old one, so a pass still walking the old array is
            // undisturbed by additions and removals.
            if (_changed)
            {
                _snapshot = _items.ToArray();
                _changed = false;
            }
            return _snapshot;
        }
    }
}
