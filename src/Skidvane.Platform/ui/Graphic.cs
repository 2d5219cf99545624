namespace Skidvane.Platform;

/// <summary>
/// Something drawn on a canvas in its object's rectangle: an image, a text or a custom drawing. Its colour is
/// multiplied by the tint of a widget using it (hover, pressed …) and by the alpha of enclosing fade groups.
/// </summary>
public abstract class Graphic : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the graphic catches touches (even where it is transparent).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of the widget this graphic shows the state of; white when none.</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The commands this graphic drew last frame, offered again when they come out the same.</summary>
    internal List<UiDrawCommand> LastCommands { get; } = new();

    /// <summary>Adds this graphic's drawing to the list; <paramref name="context"/> converts from its own space.</summary>
    protected internal abstract void BuildDrawCommands(UiDrawContext context);
}
