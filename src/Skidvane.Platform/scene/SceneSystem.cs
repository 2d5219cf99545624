namespace Skidvane.Platform;

/// <summary>
/// The build list of scenes, the active scene, the persistent scene of objects that survive loads, and
/// loading (at once or in the background). Look-ups only see live scenes.
/// </summary>
public sealed class SceneSystem
{
    private readonly GameEngine _engine;
    private readonly List<ISceneBuilder> _buildList = new();
    private Scene? _constructionTarget;
    private SceneLoadOperation? _pending;

    internal SceneSystem(GameEngine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1) { IsLive = true };
        Active = new Scene("Untitled", -1) { IsLive = true };
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }
    public bool IsLoading => _pending is not null;

    /// <summary>Raised after a scene has become active and its objects are awake.</summary>
    public event Action<Scene>? SceneActivated;

    internal Scene SceneForNewObjects => _constructionTarget ?? Active;

    public void SetBuildList(params ISceneBuilder[] builders)
    {
        _buildList.Clear();
        _buildList.AddRange(builders);
    }

    public int SceneCount => _buildList.Count;

    public int IndexOf(string name) => _buildList.FindIndex(b => b.Name == name);

    /// <summary>Builds the scene completely, then activates it, within this call.</summary>
    public void LoadScene(int buildIndex)
    {
        if (_pending is not null) throw new InvalidOperationException("A scene is already loading.");
        SceneLoadOperation op = Begin(buildIndex);
        while (!op.Built) StepBuild(op);
        Activate(op);
    }

    public void LoadScene(string name) => LoadScene(RequireIndex(name));

    /// <summary>Starts building the scene over the coming frames; the current scene keeps running meanwhile.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (_pending is not null) throw new InvalidOperationException("A scene is already loading.");
        _pending = Begin(buildIndex);
        return _pending;
    }

    public SceneLoadOperation LoadSceneAsync(string name) => LoadSceneAsync(RequireIndex(name));

    /// <summary>
    /// Drops the background load, if one is pending: what it built so far is torn down without ever having run,
    /// and the active scene stays. Returns whether a load was dropped.
    /// </summary>
    public bool CancelLoading()
    {
        if (_pending is not { } op) return false;
        _pending = null;
        if (!op.Built) op.Steps.Dispose();
        while (op.Scene.RootObjects.Count > 0)
            foreach (GameObject root in op.Scene.RootObjects.ToArray()) _engine.Lifecycle.DestroyNow(root);
        op.IsCancelled = true;
        return true;
    }

    /// <summary>
    /// Work a background load may take each frame (milliseconds): steps run until it is spent, at least one a
    /// frame, so a loading screen keeps moving while a long build does not wait a whole frame per step.
    /// </summary>
    public double LoadStepBudgetMs { get; set; } = 10;

    /// <summary>Background-loading steps within the frame's budget; activation waits for permission.</summary>
    internal void Tick()
    {
        if (_pending is null) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!_pending.Built)
        {
            StepBuild(_pending);
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= LoadStepBudgetMs) break;
        }
        if (_pending.Built && _pending.AllowSceneActivation)
        {
            SceneLoadOperation op = _pending;
            _pending = null;
            Activate(op);
        }
    }

    internal void MakePersistent(GameObject go)
    {
        GameObject root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        root.MoveToScene(Persistent);
        Persistent.AddRoot(root);
        // Kept from a scene that was not live (being built or torn down): it comes alive here.
        _engine.Lifecycle.WakeTree(root);
    }

    public GameObject? Find(string nameOrPath)
    {
        string[] parts = nameOrPath.TrimStart('/').Split('/');
        foreach (Scene scene in LiveScenes())
            foreach (GameObject root in scene.RootObjects)
            {
                GameObject? found = parts.Length == 1 ? FindByName(root, parts[0]) : FindByPath(root, parts);
                if (found is not null) return found;
            }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? result = null;
        Walk(go =>
        {
            if (go.Tag != tag) return true;
            result = go;
            return false;
        }, includeInactive: false);
        return result;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var result = new List<GameObject>();
        Walk(go =>
        {
            if (go.Tag == tag) result.Add(go);
            return true;
        }, includeInactive: false);
        return result;
    }

    public List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        Walk(go =>
        {
            foreach (Component c in go.ComponentList)
                if (c is T match && !c.IsDestroyed && (includeInactive || c.Enabled)) result.Add(match);
            return true;
        }, includeInactive);
        return result;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return Active;
        yield return Persistent;
    }

    private void Walk(Func<GameObject, bool> visit, bool includeInactive)
    {
        foreach (Scene scene in LiveScenes())
            foreach (GameObject root in scene.RootObjects.ToArray())
                if (!WalkTree(root, visit, includeInactive)) return;
    }

    private static bool WalkTree(GameObject go, Func<GameObject, bool> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return true;
        if (!visit(go)) return false;
        foreach (Transform child in go.Transform.Children)
            if (!WalkTree(child.GameObject, visit, includeInactive)) return false;
        return true;
    }

    private static GameObject? FindByName(GameObject go, string name)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return null;
        if (go.Name == name) return go;
        foreach (Transform child in go.Transform.Children)
        {
            GameObject? found = FindByName(child.GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindByPath(GameObject root, string[] parts)
    {
        if (root.Name != parts[0] || !root.ActiveSelf || root.IsDestroyed) return null;
        Transform? t = root.Transform.Find(string.Join('/', parts.Skip(1)));
        return t is not null && t.GameObject.ActiveInHierarchy && !t.GameObject.IsDestroyed ? t.GameObject : null;
    }

    private int RequireIndex(string name)
    {
        int index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}' in the build list.", nameof(name));
        return index;
    }

    private SceneLoadOperation Begin(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No such scene in the build list.");
        ISceneBuilder builder = _buildList[buildIndex];
        var scene = new Scene(builder.Name, buildIndex);
        return new SceneLoadOperation(scene, builder.Build().GetEnumerator());
    }

    private void StepBuild(SceneLoadOperation op)
    {
        _constructionTarget = op.Scene;
        try
        {
            if (op.Steps.MoveNext()) op.Progress = Math.Clamp(op.Steps.Current, 0f, 1f) * 0.9f;
            else
            {
                op.Built = true;
                op.Progress = 0.9f;
                op.Steps.Dispose();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{op.Scene.Name}' failed: {e}");
            op.Built = true;
        }
        finally
        {
            _constructionTarget = null;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        Scene old = Active;
        // Dead before its teardown: what an OnDestroy makes in it never wakes, and goes with the rest.
        old.IsLive = false;
        while (old.RootObjects.Count > 0)
            foreach (GameObject root in old.RootObjects.ToArray()) _engine.Lifecycle.DestroyNow(root);
        Active = op.Scene;
        Active.IsLive = true;
        _engine.Lifecycle.WakeScene(Active);
        op.Progress = 1f;
        op.IsDone = true;
        SceneActivated?.Invoke(Active);
    }
}
