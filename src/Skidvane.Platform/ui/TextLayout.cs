/*
 * Turns styled lines into spans placed in a box. Layout settles the font size first, through
 * BestFitSize when asked; Wrap then cuts each line into pieces and packs them into visual lines.
 * Layout next drops the lines that do not fit if truncating, aligns the rest and merges
 * neighbouring pieces of one style. BestFitSize runs the same Wrap for each size it tries, since
 * piece widths hold for one size only.
 */
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>Nine-way placement of text in its box (and of 3D text about its anchor).</summary>
public enum TextAlignment { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrap { Wrap, Overflow }
public enum VerticalOverflow { Overflow, Truncate }

/// <summary>How to set text in a box.</summary>
public readonly record struct TextSettings(
    float FontSize, FontFace Face, TextAlignment Alignment, HorizontalWrap Wrap = HorizontalWrap.Wrap,
    VerticalOverflow Overflow = VerticalOverflow.Overflow, float LineSpacing = 1f, bool BestFit = false, float MinFontSize = 10f);

/// <summary>A run placed in the box: X from the box's left edge, Y down from its top edge.</summary>
public readonly record struct PlacedSpan(string Text, float X, float Y, Rgba? Color, FontFace Face);

/// <summary>
/// FontSize is the size used after any shrinking; Size covers the lines left after truncation, with
/// trailing spaces left out of the width.
/// </summary>
public sealed record TextLayoutResult(IReadOnlyList<PlacedSpan> Spans, float FontSize, Vector2 Size);

/// <summary>Wraps styled lines to a width, aligns them in a box and shrinks the size to fit when asked.</summary>
public static class TextLayout
{
    private readonly record struct Piece(string Text, Rgba? Color, FontFace Face, float Width, bool IsSpace);

    public static TextLayoutResult Layout(IReadOnlyList<RichTextLine> lines, TextSettings settings, Vector2 box, ITextMeasurer measurer)
    {
        float size = MathF.Max(1f, settings.FontSize);
        if (settings.BestFit) size = BestFitSize(lines, settings, box, measurer);
        List<List<Piece>> visual = Wrap(lines, settings with { FontSize = size }, box.X, measurer);
        float lineHeight = measurer.LineHeight(size, settings.Face) * MathF.Max(0.1f, settings.LineSpacing);
        if (settings.Overflow == VerticalOverflow.Truncate)
        {
            // Keeps whole lines only: a height of 50 with lines of 20 keeps 2. The 0.01 lets a box
            // of exact height keep its last line despite rounding.
            int fit = lineHeight > 0f ? (int)MathF.Floor((box.Y + 0.01f) / lineHeight) : visual.Count;
            if (fit < visual.Count) visual.RemoveRange(Math.Max(0, fit), visual.Count - Math.Max(0, fit));
        }

        float blockHeight = visual.Count * lineHeight;
        // Relies on the declared order of TextAlignment, three columns per row: MiddleRight is 5,
        // so column 2 and row 1.
        int column = (int)settings.Alignment % 3, row = (int)settings.Alignment / 3;
        // Negative when middle or lower text is taller than the box, so the excess spills above
        // the top edge.
        float top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) * 0.5f, _ => box.Y - blockHeight };
        var spans = new List<PlacedSpan>();
        float widest = 0f;
        for (int i = 0; i < visual.Count; i++)
        {
            // A space left at a wrap must not shift centred or right-aligned text.
            List<Piece> line = TrimTrailingSpace(visual[i]);
            float width = line.Sum(p => p.Width);
            widest = MathF.Max(widest, width);
            float x = column switch { 0 => 0f, 1 => (box.X - width) * 0.5f, _ => box.X - width };
            float y = top + i * lineHeight;
            foreach (Piece piece in Merge(line, size, measurer))
            {
                spans.Add(new PlacedSpan(piece.Text, x, y, piece.Color, piece.Face));
                x += piece.Width;
            }
        }
        return new TextLayoutResult(spans, size, new Vector2(widest, blockHeight));
    }

    private static float BestFitSize(IReadOnlyList<RichTextLine> lines, TextSettings settings, Vector2 box, ITextMeasurer measurer)
    {
        // Searches whole sizes only. The low end is the fallback when nothing larger fits, whether
        // or not it fits itself.
        int high = (int)MathF.Max(1f, settings.FontSize), low = (int)Mathf.Clamp(settings.MinFontSize, 1f, high);
        if (Fits(high)) return high;
        while (low < high)
        {
            // Rounding up lets low advance when the two are adjacent; rounding down would loop
            // forever. From 10 to 18, with 13 the largest that fits, it tries 14, 12 and 13.
            int mid = (low + high + 1) / 2;
            if (Fits(mid)) low = mid;
            else high = mid - 1;
        }
        return low;

        bool Fits(int size)
        {
            TextSettings s = settings with { FontSize = size };
            List<List<Piece>> visual = Wrap(lines, s, box.X, measurer);
            float lineHeight = measurer.LineHeight(size, settings.Face) * MathF.Max(0.1f, settings.LineSpacing);
            if (visual.Count * lineHeight > box.Y + 0.01f) return false;
            // Needed even when wrapping, as a word after leading spaces stays on their line
            // although together they may be too wide.
            return visual.All(l => TrimTrailingSpace(l).Sum(p => p.Width) <= box.X + 0.01f);
        }
    }

    private static List<List<Piece>> Wrap(IReadOnlyList<RichTextLine> lines, TextSettings settings, float maxWidth, ITextMeasurer measurer)
    {
        bool wrap = settings.Wrap == HorizontalWrap.Wrap && maxWidth > 0f;
        var result = new List<List<Piece>>();
        foreach (RichTextLine line in lines)
        {
            var current = new List<Piece>();
            float width = 0f;
            foreach (Piece piece in Pieces(line, settings, measurer))
            {
                // Spaces stay on the line whatever the width, since they are trimmed later. A word
                // moves down only if something other than spaces precedes it. With a width of 100,
                // a word of 60, a space of 10 and a word of 50 make 120, so the last word starts a
                // new line.
                if (!wrap || piece.IsSpace || width + piece.Width <= maxWidth + 0.01f || current.All(p => p.IsSpace))
                {
                    if (wrap && !piece.IsSpace && piece.Width > maxWidth && current.All(p => p.IsSpace))
                    {
                        // Spaces before an overlong word are dropped, so its first part gets the
                        // full width.
                        current.Clear();
                        width = 0f;
                        foreach (Piece part in BreakWord(piece, maxWidth, settings.FontSize, measurer))
                        {
                            if (current.Count > 0 && width + part.Width > maxWidth + 0.01f)
                            {
                                result.Add(current);
                                current = new List<Piece>();
                                width = 0f;
                            }
                            current.Add(part);
                            width += part.Width;
                        }
                        // The last part stays in current, so the words after it can continue on
                        // that line.
                        continue;
                    }
                    current.Add(piece);
                    width += piece.Width;
                    continue;
                }
                result.Add(current);
                current = new List<Piece> { piece };
                width = piece.Width;
            }
            // Added even when empty, so a blank source line keeps its height.
            result.Add(current);
        }
        return result;
    }

    // Words and runs of spaces, each in one style, measured.
    private static IEnumerable<Piece> Pieces(RichTextLine line, TextSettings settings, ITextMeasurer measurer)
    {
        foreach (TextSpan span in line.Spans)
        {
            FontFace face = span.Bold ? FontFace.Bold : settings.Face;
            int start = 0;
            while (start < span.Text.Length)
            {
                // Only ' ' separates words, and a run of spaces is one piece: "ab  c" gives three.
                bool space = span.Text[start] == ' ';
                int end = start;
                while (end < span.Text.Length && (span.Text[end] == ' ') == space) end++;
                string text = span.Text[start..end];
                yield return new Piece(text, span.Color, face, measurer.MeasureWidth(text, settings.FontSize, face), space);
                start = end;
            }
        }
    }

    private static IEnumerable<Piece> BreakWord(Piece word, float maxWidth, float size, ITextMeasurer measurer)
    {
        int start = 0;
        while (start < word.Text.Length)
        {
            // Takes at least one character even if it is wider than the box; otherwise the loop
            // would not advance.
            int end = start + 1;
            while (end < word.Text.Length && measurer.MeasureWidth(word.Text[start..(end + 1)], size, word.Face) <= maxWidth) end++;
            string part = word.Text[start..end];
            yield return word with { Text = part, Width = measurer.MeasureWidth(part, size, word.Face) };
            start = end;
        }
    }

    private static List<Piece> TrimTrailingSpace(List<Piece> line)
    {
        int count = line.Count;
        while (count > 0 && line[count - 1].IsSpace) count--;
        return count == line.Count ? line : line.GetRange(0, count);
    }

    // Joins neighbouring pieces of one style into one run, remeasured as a whole so that kerning is right.
    private static IEnumerable<Piece> Merge(List<Piece> line, float size, ITextMeasurer measurer)
    {
        int i = 0;
        while (i < line.Count)
        {
            int j = i + 1;
            while (j < line.Count && line[j].Color == line[i].Color && line[j].Face == line[i].Face) j++;
            if (j == i + 1) yield return line[i];
            else
            {
                // "Hello", a space and "world" in one style become a single span here, while a
                // lone piece keeps the width already measured.
                string text = string.Concat(line.GetRange(i, j - i).Select(p => p.Text));
                yield return line[i] with { Text = text, Width = measurer.MeasureWidth(text, size, line[i].Face) };
            }
            i = j;
        }
    }
}
