using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Turns the primary pointer into UI events: enter and exit as it moves over objects, down on press, drag while
/// held and moving, up on release, and a click when the release lands on the object that took the press. Each
/// event goes to the nearest object, from the one hit up through its ancestors, that handles it.
/// </summary>
internal sealed class PointerRouter
{
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _chain = new();
    private GameObject? _press, _clickTarget, _dragTarget;
    private bool _dragging, _eligibleForClick;
    private Vector2 _pressScreen;

    /// <summary>Window pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    public GameObject? Selected { get; set; }

    public void Route(GameObject? hit, Vector2 screen, Vector2 screenDelta, bool down, bool held, bool up)
    {
        UpdateHover(hit, screen, screenDelta);
        if (down) Press(hit, screen);
        if (held && !down) Drag(hit, screen, screenDelta);
        if (up) Release(hit, screen, screenDelta);
    }

    private void UpdateHover(GameObject? hit, Vector2 screen, Vector2 delta)
    {
        List<GameObject> chain = Chain(hit, _chain);
        foreach (GameObject old in _hoverChain)
            if (!chain.Contains(old)) Send<IPointerExitHandler>(old, hit, screen, delta, static (h, e) => h.OnPointerExit(e));
        foreach (GameObject now in chain)
            if (!_hoverChain.Contains(now)) Send<IPointerEnterHandler>(now, hit, screen, delta, static (h, e) => h.OnPointerEnter(e));
        _hoverChain.Clear();
        _hoverChain.AddRange(chain);
    }

    private void Press(GameObject? hit, Vector2 screen)
    {
        _pressScreen = screen;
        _press = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _press ??= _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _dragging = false;
        _eligibleForClick = true;
        Selected = FindHandler<Selectable>(hit);
        if (_press is not null) Send<IPointerDownHandler>(_press, hit, screen, Vector2.Zero, static (h, e) => h.OnPointerDown(e));
    }

    private void Drag(GameObject? hit, Vector2 screen, Vector2 delta)
    {
        if (_dragTarget is null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(screen, _pressScreen) < DragThreshold) return;
            _dragging = true;
            Send<IBeginDragHandler>(_dragTarget, hit, screen, delta, static (h, e) => h.OnBeginDrag(e));
            // A drag taken by another object (a scrolling list under a button) cancels the press and its click.
            if (_press is not null && _press != _dragTarget)
            {
                Send<IPointerUpHandler>(_press, hit, screen, delta, static (h, e) => h.OnPointerUp(e));
                _press = null;
                _eligibleForClick = false;
            }
        }
        if (delta != Vector2.Zero) Send<IDragHandler>(_dragTarget, hit, screen, delta, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? hit, Vector2 screen, Vector2 delta)
    {
        if (_press is not null) Send<IPointerUpHandler>(_press, hit, screen, delta, static (h, e) => h.OnPointerUp(e));
        if (_eligibleForClick && _clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == _clickTarget)
            Send<IPointerClickHandler>(_clickTarget, hit, screen, delta, static (h, e) => h.OnPointerClick(e));
        if (_dragging && _dragTarget is not null) Send<IEndDragHandler>(_dragTarget, hit, screen, delta, static (h, e) => h.OnEndDrag(e));
        _press = _clickTarget = _dragTarget = null;
        _dragging = false;
        _eligibleForClick = false;
    }

    /// <summary>The hit object and its ancestors, gathered into <paramref name="chain"/> (reused from frame to frame).</summary>
    private static List<GameObject> Chain(GameObject? hit, List<GameObject> chain)
    {
        chain.Clear();
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent) chain.Add(t.GameObject);
        return chain;
    }

    /// <summary>The hit object or its nearest ancestor with an active component of type <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        for (Transform? t = hit?.Transform; t is not null; t = t.Parent)
            if (HasActive<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasActive<T>(GameObject go) where T : class
    {
        foreach (Component c in go.Components)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    private void Send<T>(GameObject target, GameObject? hit, Vector2 screen, Vector2 delta, Action<T, PointerEventData> call) where T : class
    {
        Canvas? canvas = RectTransform.RootCanvasOf(target);
        foreach (Component c in target.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            var data = new PointerEventData
            {
                PointerId = 0,
                ScreenPosition = screen,
                ScreenDelta = delta,
                PressScreenPosition = _pressScreen,
                RaycastTarget = hit,
                PointerPress = _press,
                Dragging = _dragging,
            }.ForCanvas(canvas);
            Lifecycle.Call(c, _ => call(handler, data));
        }
    }
}
