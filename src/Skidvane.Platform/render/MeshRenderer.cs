namespace Skidvane.Platform;

/// <summary>
/// Draws a mesh with a material at its object's transform, on its object's layer. Static renderers are merged
/// by the renderer into large chunks (it notices when they move or change); dynamic ones are drawn each frame.
/// </summary>
public sealed class MeshRenderer : Component, ITransformListener
{
    private bool _isStatic;
    private bool _isVisible;
    private Mesh? _mesh;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material, bool isStatic = false)
    {
        _mesh = mesh;
        Material = material;
        _isStatic = isStatic;
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _world?.MarkMoved(this);
        }
    }
    public Material Material { get; set; } = new();

    /// <summary>A hint that the object will not move: its geometry is merged with the rest of the static city.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            _isStatic = value;
            if (GameObject is not null) GameObject.Engine.Services.Get<RenderWorld>().OnStaticHintChanged(this);
        }
    }

    /// <summary>Draws a soft dark patch on the ground below the object (cars, props).</summary>
    public bool CastBlobShadow { get; set; }

    public int Layer => GameObject.Layer;

    /// <summary>The mesh's box in world space, or an empty box without a mesh.</summary>
    public Bounds WorldBounds => Mesh is null ? Bounds.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Whether any camera drew it in the last rendered frame; always false without a window.</summary>
    public bool IsVisible => _isVisible;

    /// <summary>Raised when <see cref="IsVisible"/> changes, with the new value.</summary>
    public event Action<bool>? VisibilityChanged
    {
        add
        {
            _visibilityChanged += value;
            GameObject?.Engine.Services.Get<RenderWorld>().OnListenersChanged();
        }
        remove
        {
            _visibilityChanged -= value;
            GameObject?.Engine.Services.Get<RenderWorld>().OnListenersChanged();
        }
    }

    private Action<bool>? _visibilityChanged;

    internal int WorldIndex { get; set; } = -1;

    /// <summary>What the renderer index keeps of this renderer.</summary>
    internal IndexedRenderer Indexed { get; } = new();

    /// <summary>Waiting in the world's list of moved renderers.</summary>
    internal bool MoveQueued { get; set; }

    /// <summary>The frame the renderer was last drawn in, as counted by the window's renderer.</summary>
    internal long SeenStamp { get; set; } = -1;

    /// <summary>The world it is drawn in while enabled.</summary>
    private RenderWorld? _world;

    /// <summary>Its transform (or a parent) changed, or its mesh did: its index takes another look.</summary>
    void ITransformListener.OnTransformMoved() => _world?.MarkMoved(this);

    /// <summary>Lets the renderer skip per-object visibility tests for merged geometry nobody asks about.</summary>
    internal bool HasVisibilityListeners => _visibilityChanged is not null;

    /// <summary>Set by the renderer after drawing a frame.</summary>
    public void ReportVisibility(bool visible)
    {
        if (_isVisible == visible) return;
        _isVisible = visible;
        _visibilityChanged?.Invoke(visible);
    }

    protected internal override void OnEnable()
    {
        _world = GameObject.Engine.Services.Get<RenderWorld>();
        Transform.Watch(this);
        _world.Add(this);
    }

    protected internal override void OnDisable()
    {
        Transform.Unwatch(this);
        GameObject.Engine.Services.Get<RenderWorld>().Remove(this);
        _world = null;
        ReportVisibility(false);
    }
}
