using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// The screen UI of one engine: routes the primary pointer to widgets at the start of each frame (after input has
/// been polled), keeps the selected widget, and builds the list of drawing commands that the renderer paints.
/// Canvases and 3D texts register themselves while enabled.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private readonly UiDrawContext _context = new();
    private readonly ClipCommands _clips = new();
    private readonly Action<Component> _buildCommands;
    private readonly List<TextMesh> _textMeshes = new();
    private readonly List<UiNode> _nodes = new();
    private readonly PointerRouter _router = new();
    private KeyboardPromptView? _keyboardView;
    private bool _scanned;

    public UiSystem() => _buildCommands = graphic => ((Graphic)graphic).BuildDrawCommands(_context);

    /// <summary>Font metrics for layout; the window backend replaces the headless approximation with its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Raised for every click of a button, toggle or input field: where the click sound plays.</summary>
    public event Action<Selectable>? ButtonClicked;

    /// <summary>The widget the player last pressed; null after a press on nothing.</summary>
    public GameObject? CurrentSelected
    {
        get => _router.Selected is { IsDestroyed: false } selected ? selected : null;
        set => _router.Selected = value;
    }

    /// <summary>Whether the pointer was over a touch-catching UI object this frame (so the world should ignore it).</summary>
    public bool IsPointerOverUi { get; private set; }

    public float DragThreshold
    {
        get => _router.DragThreshold;
        set => _router.DragThreshold = MathF.Max(0f, value);
    }

    /// <summary>Root canvases in draw order: ascending sorting order, then in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => OrderCanvases().ToArray();

    /// <summary>The root canvases in draw order, in a list reused every frame (a stable insertion sort: they are few).</summary>
    private List<Canvas> OrderCanvases()
    {
        EnsureScanned();
        _ordered.Clear();
        foreach (Canvas canvas in _canvases)
        {
            if (RectTransform.RootCanvasOf(canvas.GameObject) != canvas) continue;
            int at = _ordered.Count;
            while (at > 0 && _ordered[at - 1].SortingOrder > canvas.SortingOrder) at--;
            _ordered.Insert(at, canvas);
        }
        return _ordered;
    }

    /// <summary>The 3D texts to draw this frame.</summary>
    public IReadOnlyList<TextMesh> TextMeshes
    {
        get
        {
            EnsureScanned();
            return _textMeshes;
        }
    }


    /// <summary>The first active button with this object name, on the topmost canvas that has one.</summary>
    public Button? FindActiveButton(string name)
    {
        foreach (Canvas canvas in Canvases.Reverse())
            foreach (Button button in canvas.GetComponentsInChildren<Button>())
                if (button.Name == name && button.IsActiveAndEnabled) return button;
        return null;
    }

    /// <summary>The first active check box with this object name, on the topmost canvas that has one.</summary>
    public Toggle? FindActiveToggle(string name)
    {
        foreach (Canvas canvas in Canvases.Reverse())
            foreach (Toggle toggle in canvas.GetComponentsInChildren<Toggle>())
                if (toggle.Name == name && toggle.IsActiveAndEnabled) return toggle;
        return null;
    }

    /// <summary>
    /// Presses a button (or flips a check box) by object name as the player would; false when there is none or it
    /// is not interactable.
    /// </summary>
    public bool PressButton(string name) => FindActiveButton(name)?.Press() ?? FindActiveToggle(name)?.Press() ?? false;

    /// <summary>The topmost touch-catching object under a window point.</summary>
    public GameObject? Raycast(Vector2 windowPoint, Vector2 windowSize)
    {
        Layout(windowSize);
        return UiTree.Raycast(_nodes, windowPoint);
    }

    /// <summary>Everything the screen UI shows now, for a window of this size, in painting order: a snapshot of its own.</summary>
    public UiDrawList BuildDrawList(Vector2 windowSize)
    {
        var list = new UiDrawList(windowSize);
        BuildDrawList(list, windowSize, reuse: false);
        return list;
    }

    /// <summary>
    /// The same into a list the window keeps from frame to frame and paints at once. With <paramref name="reuse"/>
    /// a graphic hands out the commands it gave last frame, updated in place, so a steady screen builds its list
    /// without allocating; such a list holds only until the next one is built.
    /// </summary>
    internal void BuildDrawList(UiDrawList list, Vector2 windowSize, bool reuse)
    {
        SyncKeyboardView();
        list.Reset(windowSize);
        _context.Use(list.Commands, TextMeasurer, reuse);
        Layout(windowSize);
        Rect? clip = null;
        foreach (UiNode node in _nodes)
        {
            IReadOnlyList<Component> components = node.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Selectable { IsActiveAndEnabled: true } selectable) selectable.ApplyTint();
            if (node.Clip != clip)
            {
                clip = node.Clip;
                list.Commands.Add(_clips.For(clip));
            }
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
                float fade = graphic.Tint.A * node.Alpha;
                Rgba color = graphic.Color * graphic.Tint;
                color = color.WithAlpha(color.A * node.Alpha);
                if (fade <= 0f) continue;
                _context.Begin(graphic, node.Rect, node.ToWindow, color, fade);
                Lifecycle.Call(graphic, _buildCommands);
                _context.End();
            }
        }
        if (clip is not null) list.Commands.Add(_clips.For(null));
        _clips.EndFrame();
    }

    protected internal override void EarlyUpdate()
    {
        InputSystem? input = Engine.Services.Find<InputSystem>();
        if (input is null) return;
        input.EnsurePolled();
        InputFrame frame = input.Frame;
        Layout(frame.WindowSize);
        GameObject? hit = UiTree.Raycast(_nodes, frame.MousePosition);
        IsPointerOverUi = hit is not null;
        _router.Route(hit, frame.MousePosition, frame.MouseDelta, frame.MouseDown(0), frame.Mouse(0), frame.MouseUp(0));
        SyncKeyboardView();
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(TextMesh text)
    {
        if (!_textMeshes.Contains(text)) _textMeshes.Add(text);
    }

    internal void Unregister(TextMesh text) => _textMeshes.Remove(text);

    internal void AnnounceClick(Selectable widget)
    {
        try
        {
            ButtonClicked?.Invoke(widget);
        }
        catch (Exception e)
        {
            Log.Error($"Click listener failed: {e}");
        }
    }

    private void Layout(Vector2 windowSize)
    {
        _nodes.Clear();
        foreach (Canvas canvas in OrderCanvases())
        {
            canvas.WindowSize = windowSize;
            UiTree.Collect(canvas, _nodes);
        }
    }

    // Canvases enabled before this system was added never registered; pick them up once.
    private void EnsureScanned()
    {
        if (_scanned) return;
        _scanned = true;
        foreach (Canvas canvas in Engine.Scenes.FindComponents<Canvas>(false))
            if (canvas.IsActiveAndEnabled) Register(canvas);
        foreach (TextMesh text in Engine.Scenes.FindComponents<TextMesh>(false))
            if (text.IsActiveAndEnabled) Register(text);
    }

    private void SyncKeyboardView()
    {
        KeyboardPrompt? prompt = Engine.Services.Find<InputSystem>()?.Keyboard.Current;
        if (prompt is null)
        {
            if (_keyboardView is { IsDestroyed: false } view && view.GameObject.ActiveSelf) view.GameObject.SetActive(false);
            return;
        }
        if (_keyboardView is null || _keyboardView.IsDestroyed) _keyboardView = KeyboardPromptView.Create();
        _keyboardView.Show(prompt);
    }
}

/// <summary>The selected widget and pointer state of the current engine's UI, for game code.</summary>
public static class EventSystem
{
    private static UiSystem System => GameEngine.Current.Services.Get<UiSystem>();

    public static GameObject? CurrentSelectedGameObject => System.CurrentSelected;
    public static void SetSelectedGameObject(GameObject? selected) => System.CurrentSelected = selected;
    public static bool IsPointerOverGameObject() => System.IsPointerOverUi;
}
