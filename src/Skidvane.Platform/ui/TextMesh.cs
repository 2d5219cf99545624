using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Text standing in the world (labels, the companion's lines). The renderer projects the object's position to the
/// screen and sets the text there, <see cref="Anchor"/> saying which point of the text block sits on it; the size
/// on screen follows the distance. <see cref="CharacterSize"/> is the height of a line in world units.
/// </summary>
public sealed class TextMesh : Component
{
    private string _content = "";
    private IReadOnlyList<RichTextLine>? _lines;
    private (TextSettings Settings, ITextMeasurer Measurer, IReadOnlyList<RichTextLine> Lines) _layoutKey;
    private TextLayoutResult? _layout;

    public string Content
    {
        get => _content;
        set
        {
            value ??= "";
            if (value == _content) return;
            _content = value;
            _lines = null;
        }
    }

    public float CharacterSize { get; set; } = 0.25f;

    /// <summary>The size the renderer rasterises the font at; <see cref="CharacterSize"/> decides the size in the world.</summary>
    public float FontSize { get; set; } = UiTheme.Current.CounterSize;

    public FontFace Face { get; set; } = FontFace.Bold;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlignment Anchor { get; set; } = TextAlignment.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;

    public IReadOnlyList<RichTextLine> Lines => _lines ??= RichText.Parse(_content);

    /// <summary>
    /// Lays the text out about its anchor: span positions relative to the anchor point, Y down, in font pixels
    /// (a box of no size makes the alignment place the block around that point).
    /// </summary>
    public TextLayoutResult LayoutAroundAnchor(ITextMeasurer measurer)
    {
        // Laid out again only when the text, its settings or the fonts changed: labels are drawn every frame.
        var key = (Settings: new TextSettings(FontSize, Face, Anchor, HorizontalWrap.Overflow, LineSpacing: LineSpacing), Measurer: measurer, Lines);
        if (_layout is null || key != _layoutKey)
        {
            _layout = TextLayout.Layout(key.Lines, key.Settings, Vector2.Zero, measurer);
            _layoutKey = key;
        }
        return _layout;
    }

    protected internal override void OnEnable() => GameObject.Engine.Services.Find<UiSystem>()?.Register(this);
    protected internal override void OnDisable() => GameObject.Engine.Services.Find<UiSystem>()?.Unregister(this);
}
