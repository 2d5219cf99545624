namespace Skidvane.Platform;

/// <summary>
/// What there is to draw in one engine: the renderers and cameras that are active and enabled, kept up to date
/// by their own enable and disable callbacks so that the renderer never walks the scene graph. Every engine has
/// one among its services.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Occluder> _occluders = new();
    private List<MeshRenderer> _moved = new(), _movedSpare = new();


    public static RenderWorld Current => GameEngine.Current.Services.Get<RenderWorld>();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>
    /// The merged static geometry of this world. It lives with the world rather than with a window, so that it can
    /// be merged before any window draws it (while the first window opens).
    /// </summary>
    public StaticBatches StaticBatches { get; } = new();

    /// <summary>Enabled occluders, in no particular order.</summary>
    public IReadOnlyList<Occluder> Occluders => _occluders;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>
    /// Finds the ground height below a world point, for blob shadows; null where there is no ground. Without a
    /// probe, shadows lie at the lowest point of their object.
    /// </summary>
    public Func<System.Numerics.Vector3, float?>? GroundProbe { get; set; }

    /// <summary>Raised when a renderer joins the world (becomes active and enabled) and when it leaves.</summary>
    public event Action<MeshRenderer>? RendererAdded, RendererRemoved;

    /// <summary>
    /// Whether renderers whose transform or mesh changed are collected for <see cref="TakeMoved"/>; off until a
    /// renderer index follows the world, so that a world nobody draws keeps nothing.
    /// </summary>
    public bool TracksMoves { get; set; }

    /// <summary>Bumped whenever a static renderer joins or leaves, or a renderer changes its static hint.</summary>
    public int StaticSetVersion { get; private set; }

    /// <summary>The highest-priority enabled camera tagged "MainCamera"; failing that, the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (Camera camera in _cameras)
                if (camera.CompareTag(Camera.MainCameraTag) && (best is null || camera.Depth > best.Depth)) best = camera;
            return best ?? (_cameras.Count > 0 ? _cameras[0] : null);
        }
    }

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.WorldIndex >= 0) return;
        renderer.WorldIndex = _renderers.Count;
        _renderers.Add(renderer);
        if (renderer.IsStatic) StaticSetVersion++;
        if (renderer.HasVisibilityListeners) ListenersVersion++;
        RendererAdded?.Invoke(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        int index = renderer.WorldIndex;
        if (index < 0) return;
        MeshRenderer last = _renderers[^1];
        _renderers[index] = last;
        last.WorldIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.WorldIndex = -1;
        if (renderer.IsStatic) StaticSetVersion++;
        if (renderer.HasVisibilityListeners) ListenersVersion++;
        RendererRemoved?.Invoke(renderer);
    }

    /// <summary>Notes a renderer whose transform or mesh changed, once until it is taken.</summary>
    internal void MarkMoved(MeshRenderer renderer)
    {
        if (!TracksMoves || renderer.MoveQueued || renderer.WorldIndex < 0) return;
        renderer.MoveQueued = true;
        _moved.Add(renderer);
    }

    /// <summary>The renderers that moved since the last call; the caller clears their queued mark and the list.</summary>
    internal List<MeshRenderer> TakeMoved()
    {
        (_moved, _movedSpare) = (_movedSpare, _moved);
        return _movedSpare;
    }

    /// <summary>Bumped whenever a renderer gains or loses a visibility listener.</summary>
    public int ListenersVersion { get; private set; }

    internal void OnListenersChanged() => ListenersVersion++;

    internal void OnStaticHintChanged(MeshRenderer renderer)
    {
        if (renderer.WorldIndex < 0) return;
        StaticSetVersion++;
        // The index keeps static renderers apart: it learns of the change as a leave and a join.
        RendererRemoved?.Invoke(renderer);
        RendererAdded?.Invoke(renderer);
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Occluder occluder)
    {
        if (!_occluders.Contains(occluder)) _occluders.Add(occluder);
    }

    internal void Remove(Occluder occluder) => _occluders.Remove(occluder);
}
