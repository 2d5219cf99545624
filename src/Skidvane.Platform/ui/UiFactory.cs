using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Builds themed widgets so every screen looks like one game. Each takes the parent (any component of the parent
/// object) and an object name; scripts and tests find and press buttons by that name. Sizes are reference units.
/// </summary>
public static class UiFactory
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A screen-space canvas root.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Component? parent = null)
    {
        var go = new GameObject(name, parent?.Transform);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty UI object stretched over its parent.</summary>
    public static RectTransform Element(Component parent, string name)
    {
        var go = new GameObject(name, parent.Transform);
        return go.AddComponent<RectTransform>().Stretch();
    }

    /// <summary>A plain coloured rectangle stretched over its parent.</summary>
    public static Image Box(Component parent, string name, Rgba color, float cornerRadius = 0f)
    {
        Image image = Element(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A dark translucent rounded panel with a light edge; centred at <paramref name="size"/>, or stretched when none.</summary>
    public static Image Panel(Component parent, string name, Vector2? size = null)
    {
        Image panel = Box(parent, name, UiTheme.Current.Panel, UiTheme.Current.CornerRadius);
        panel.OutlineColor = UiTheme.Current.PanelEdge;
        panel.OutlineWidth = UiTheme.Current.EdgeWidth;
        if (size is { } s) panel.RectTransform!.Place(Center, Vector2.Zero, s);
        return panel;
    }

    /// <summary>Text stretched over its parent, inside the theme's padding when asked.</summary>
    public static Text Label(Component parent, string name, string content, float? fontSize = null,
        FontFace face = FontFace.Regular, TextAlignment alignment = TextAlignment.MiddleLeft, Rgba? color = null, bool padded = false)
    {
        RectTransform rt = Element(parent, name);
        if (padded) rt.Stretch(UiTheme.Current.Padding, UiTheme.Current.Padding, UiTheme.Current.Padding, UiTheme.Current.Padding);
        Text text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize ?? UiTheme.Current.BodySize;
        text.Face = face;
        text.Alignment = alignment;
        text.Color = color ?? UiTheme.Current.TextColor;
        return text;
    }

    /// <summary>A themed push button with a centred bold label (child "Label"), at least the theme's minimum size.</summary>
    public static Button Button(Component parent, string name, string label, Action? onClick = null, Vector2? size = null)
    {
        RectTransform rt = Element(parent, name).Place(Center, Vector2.Zero, size ?? new Vector2(UiTheme.Current.ButtonMinWidth, UiTheme.Current.ButtonMinHeight));
        Image background = rt.GameObject.AddComponent<Image>();
        background.CornerRadius = UiTheme.Current.CornerRadius;
        background.OutlineColor = UiTheme.Current.PanelEdge;
        background.OutlineWidth = UiTheme.Current.EdgeWidth;
        Button button = rt.GameObject.AddComponent<Button>();
        button.Colors = UiTheme.Current.ButtonColors;
        Label(rt, "Label", label, UiTheme.Current.ButtonTextSize, FontFace.Bold, TextAlignment.MiddleCenter);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A bar meter: a rounded track with an orange fill (child "Fill Area/Fill"); a handle is added when the player may drag it.</summary>
    public static Slider Slider(Component parent, string name, float min = 0f, float max = 1f, float value = 0f,
        bool wholeNumbers = false, bool draggable = false, Vector2? size = null)
    {
        RectTransform rt = Element(parent, name).Place(Center, Vector2.Zero, size ?? new Vector2(600f, 32f));
        Image track = rt.GameObject.AddComponent<Image>();
        track.Color = UiTheme.Current.Panel;
        track.CornerRadius = 8f;
        track.OutlineColor = UiTheme.Current.PanelEdge;
        track.OutlineWidth = UiTheme.Current.EdgeWidth;
        Slider slider = rt.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = null;
        slider.Interactable = draggable;
        RectTransform area = Element(rt, "Fill Area");
        slider.FillRect = Box(area, "Fill", UiTheme.Current.Accent, 8f).RectTransform;
        if (draggable)
        {
            RectTransform handleArea = Element(rt, "Handle Slide Area");
            Image handle = Box(handleArea, "Handle", Rgba.White, 20f);
            handle.RectTransform!.SizeDelta = new Vector2(40f, 16f);
            slider.HandleRect = handle.RectTransform;
            slider.TargetGraphic = handle;
        }
        slider.WholeNumbers = wholeNumbers;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box (child "Box" with "Checkmark") and its label.</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false, Action<bool>? onChanged = null)
    {
        RectTransform rt = Element(parent, name).Place(Center, Vector2.Zero, new Vector2(560f, UiTheme.Current.ButtonMinHeight));
        Image hitArea = rt.GameObject.AddComponent<Image>();
        hitArea.Color = Rgba.Clear;
        Image box = Box(rt, "Box", Rgba.White, 8f);
        box.OutlineColor = UiTheme.Current.PanelEdge;
        box.OutlineWidth = UiTheme.Current.EdgeWidth;
        box.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(56f, 56f));
        Image check = Box(box, "Checkmark", UiTheme.Current.Accent, 6f);
        check.RectTransform!.Stretch(10f, 10f, 10f, 10f);
        Text text = Label(rt, "Label", label, UiTheme.Current.ButtonTextSize);
        text.RectTransform!.Stretch(80f, 0f, 0f, 0f);
        Toggle toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Colors = UiTheme.Current.ButtonColors;
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        if (onChanged is not null) toggle.OnValueChanged.AddListener(onChanged);
        return toggle;
    }

    /// <summary>A text entry box with its text (child "Text") and grey placeholder (child "Placeholder").</summary>
    public static InputField InputField(Component parent, string name, string placeholder, bool masked = false, Vector2? size = null)
    {
        RectTransform rt = Element(parent, name).Place(Center, Vector2.Zero, size ?? new Vector2(720f, UiTheme.Current.ButtonMinHeight));
        Image background = rt.GameObject.AddComponent<Image>();
        background.CornerRadius = UiTheme.Current.CornerRadius;
        background.OutlineColor = UiTheme.Current.PanelEdge;
        background.OutlineWidth = UiTheme.Current.EdgeWidth;
        InputField field = rt.GameObject.AddComponent<InputField>();
        field.Colors = UiTheme.Current.ButtonColors;
        field.TextComponent = Label(rt, "Text", "", UiTheme.Current.ButtonTextSize, padded: true);
        field.TextComponent.Wrap = HorizontalWrap.Overflow;
        field.PlaceholderComponent = Label(rt, "Placeholder", placeholder, UiTheme.Current.ButtonTextSize, color: UiTheme.Current.SecondaryText, padded: true);
        field.Placeholder = placeholder;
        field.Masked = masked;
        return field;
    }
}
