namespace Skidvane.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints a widget lays over its graphic in each state.</summary>
public readonly record struct SelectableColors(Rgba Normal, Rgba Highlighted, Rgba Pressed, Rgba Disabled)
{
    public static readonly SelectableColors Default = new(
        Rgba.White, new Rgba(0.96f, 0.96f, 0.96f), new Rgba(0.78f, 0.78f, 0.78f), new Rgba(0.78f, 0.78f, 0.78f, 0.5f));

    public Rgba For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The common part of buttons, sliders, toggles and input fields: whether the player may use it, hover and pressed
/// state from the pointer, and the tint of its graphic for that state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    private bool _hovered, _pressed;

    public bool Interactable { get; set; } = true;
    public SelectableColors Colors { get; set; } = SelectableColors.Default;

    /// <summary>The graphic that shows the state; by default the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ?? GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Usable now: interactable itself, active and enabled, and in no fade group that forbids interaction.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => _hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    /// <summary>Updates the target graphic's tint; the UI system calls it before drawing.</summary>
    internal void ApplyTint()
    {
        if (TargetGraphic is { } graphic) graphic.Tint = Colors.For(CurrentState);
    }

    protected internal override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        if (TargetGraphic is { } graphic) graphic.Tint = Rgba.White;
    }
}
