/*
 * Draws a string inside a UI rectangle, parsing and laying it out lazily. Setting Content or
 * SupportRichText only drops the parsed lines; the next read of Lines parses again.
 * BuildDrawCommands asks LayoutIn for placed spans, which it keeps until its key changes, and
 * sends them to the draw context as text runs.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Text in the object's rectangle, with the colour and bold tags of <see cref="RichText"/>, line breaks, wrapping,
/// nine-way alignment and optional shrinking to fit. It does not catch touches unless asked.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private IReadOnlyList<RichTextLine>? _lines;
    /// <summary>
    /// What _layout was computed from. The measurer and the lines compare by reference, so a parse
    /// that yields a new list forces a new layout, while Settings compares by value.
    /// </summary>
    private (TextSettings Settings, Vector2 Box, ITextMeasurer Measurer, IReadOnlyList<RichTextLine> Lines) _layoutKey;
    private TextLayoutResult? _layout;

    public Text() => RaycastTarget = false;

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

    public float FontSize { get; set; } = UiTheme.Current.BodySize;
    public FontFace Face { get; set; } = FontFace.Regular;
    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public HorizontalWrap Wrap { get; set; } = HorizontalWrap.Wrap;
    public VerticalOverflow Overflow { get; set; } = VerticalOverflow.Overflow;
    public float LineSpacing { get; set; } = 1f;
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;

    public bool SupportRichText
    {
        get => _supportRichText;
        set
        {
            if (value == _supportRichText) return;
            _supportRichText = value;
            _lines = null;
        }
    }

    private bool _supportRichText = true;

    /// <summary>The content as styled lines.</summary>
    public IReadOnlyList<RichTextLine> Lines => _lines ??= RichText.Parse(_content, _supportRichText);

    public TextSettings Settings => new(FontSize, Face, Alignment, Wrap, Overflow, LineSpacing, BestFit, MinFontSize);

    /// <summary>The text set in a box of this size; recomputed only when something changed.</summary>
    public TextLayoutResult LayoutIn(Vector2 box, ITextMeasurer measurer)
    {
        var key = (Settings, box, measurer, Lines);
        if (_layout is null || key != _layoutKey)
        {
            _layout = TextLayout.Layout(Lines, key.Settings, box, measurer);
            _layoutKey = key;
        }
        return _layout;
    }

    protected internal override void BuildDrawCommands(UiDrawContext context)
    {
        Rect rect = context.LocalRect;
        TextLayoutResult layout = LayoutIn(rect.Size, context.Measurer);
        Rgba baseColor = context.Color;
        IReadOnlyList<PlacedSpan> spans = layout.Spans;
        for (int i = 0; i < spans.Count; i++)
        {
            PlacedSpan span = spans[i];
            // A tag replaces the base colour, but its alpha is multiplied by the base alpha so
            // that tagged text fades too: 0.5 under a base of 0.5 draws at 0.25.
            Rgba color = span.Color is { } tag ? tag with { A = tag.A * baseColor.A } : baseColor;
            // Spans count Y down from the top edge while the rect has Y up: with YMax 50, a span
            // at 20 goes to 30. The layout's size is used because best fit may have shrunk it.
            context.AddText(span.Text, new Vector2(rect.X + span.X, rect.YMax - span.Y), layout.FontSize, span.Face, color);
        }
    }
}
