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
    private readonly List<TextMesh> _textMeshes = new();
    private readonly List<UiNode> _nodes = new();
    private readonly PointerRouter _router = new();
    private KeyboardPromptView? _keyboardView;
    private bool _scanned;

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
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureScanned();
            return _canvases.Where(c => RectTransform.RootCanvasOf(c.GameObject) == c)
                .Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToArray();
        }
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

    /// <summary>Everything the screen UI shows now, for a window of this size, in painting order.</summary>
    public UiDrawList BuildDrawList(Vector2 windowSize)
    {
        SyncKeyboardView();
        var list = new UiDrawList(windowSize);
        var context = new UiDrawContext(list.Commands, TextMeasurer);
        Layout(windowSize);
        Rect? clip = null;
        foreach (UiNode node in _nodes)
        {
            foreach (Component c in node.GameObject.Components)
                if (c is Selectable { IsActiveAndEnabled: true } selectable) selectable.ApplyTint();
            if (node.Clip != clip)
            {
                clip = node.Clip;
                list.Commands.Add(new UiClipCommand(clip));
            }
            foreach (Component c in node.GameObject.Components)
            {
                if (c is not Graphic { IsActiveAndEnabled: true } graphic) continue;
                float fade = graphic.Tint.A * node.Alpha;
                Rgba color = graphic.Color * graphic.Tint;
                color = color.WithAlpha(color.A * node.Alpha);
                if (fade <= 0f) continue;
                context.Begin(node.Rect, node.ToWindow, color, fade);
                Lifecycle.Call(graphic, g => ((Graphic)g).BuildDrawCommands(context));
            }
        }
        if (clip is not null) list.Commands.Add(new UiClipCommand(null));
        return list;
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
        foreach (Canvas canvas in Canvases)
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
