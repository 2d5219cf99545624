using System.Text;

namespace Skidvane.Platform;

/// <summary>A run of text in one style; a null <see cref="Color"/> means the text's own colour.</summary>
public readonly record struct TextSpan(string Text, Rgba? Color, bool Bold);

/// <summary>One line of text as styled runs.</summary>
public sealed record RichTextLine(IReadOnlyList<TextSpan> Spans)
{
    public string PlainText => string.Concat(Spans.Select(s => s.Text));
}

/// <summary>
/// Splits text into lines of styled runs. Understood tags: &lt;color=name&gt; (orange, lime, red and grey in the
/// theme's colours, and the other names below), &lt;color=#RRGGBB&gt; or #RRGGBBAA, &lt;/color&gt;, &lt;b&gt; and &lt;/b&gt;. Tags nest. Anything
/// else that looks like a tag, and a closing tag with nothing open, is shown as written; a tag left open styles the
/// rest of the text. Styles carry across line breaks.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Rgba> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["yellow"] = new(1f, 0.92f, 0.016f),
        ["green"] = new(0f, 0.5f, 0f),
        ["blue"] = new(0f, 0f, 1f),
        ["cyan"] = new(0f, 1f, 1f),
        ["aqua"] = new(0f, 1f, 1f),
        ["magenta"] = new(1f, 0f, 1f),
        ["purple"] = new(0.5f, 0f, 0.5f),
    };

    public static IReadOnlyList<RichTextLine> Parse(string? text, bool richText = true)
    {
        var parser = new Parser(text ?? "", richText);
        return parser.Run();
    }

    /// <summary>The text as shown, without the tags that would be applied.</summary>
    public static string StripTags(string? text) => string.Join('\n', Parse(text).Select(l => l.PlainText));

    /// <summary>A colour name of the tags; "orange", "lime", "red" and "grey" are the current theme's.</summary>
    public static bool TryNamedColor(string name, out Rgba color)
    {
        UiTheme theme = UiTheme.Current;
        Rgba? themed = name.ToLowerInvariant() switch
        {
            "orange" => theme.TagOrange,
            "lime" => theme.TagLime,
            "red" => theme.TagRed,
            "grey" or "gray" => theme.TagGrey,
            _ => null,
        };
        if (themed is { } c)
        {
            color = c;
            return true;
        }
        return NamedColors.TryGetValue(name, out color);
    }

    private sealed class Parser(string text, bool richText)
    {
        private readonly List<RichTextLine> _lines = new();
        private readonly List<TextSpan> _spans = new();
        private readonly StringBuilder _run = new();
        private readonly Stack<Rgba> _colors = new();
        private int _boldDepth;

        public IReadOnlyList<RichTextLine> Run()
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                if (c == '\n')
                {
                    EndLine();
                    continue;
                }
                if (c == '<' && richText && TryTag(i, out int end))
                {
                    i = end;
                    continue;
                }
                _run.Append(c);
            }
            EndLine();
            return _lines;
        }

        private bool TryTag(int start, out int end)
        {
            end = text.IndexOf('>', start + 1);
            if (end < 0) return false;
            ReadOnlySpan<char> body = text.AsSpan(start + 1, end - start - 1);
            if (body.IndexOfAny('<', '\n') >= 0) return false;

            if (body.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                _boldDepth++;
                return true;
            }
            if (body.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                if (_boldDepth == 0) return false;
                Flush();
                _boldDepth--;
                return true;
            }
            if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                if (_colors.Count == 0) return false;
                Flush();
                _colors.Pop();
                return true;
            }
            if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(body["color=".Length..], out Rgba color))
            {
                Flush();
                _colors.Push(color);
                return true;
            }
            return false;
        }

        private static bool TryColor(ReadOnlySpan<char> value, out Rgba color)
        {
            value = value.Trim().Trim('"').Trim('\'');
            if (value.StartsWith("#")) return Rgba.TryParseHex(value, out color);
            return TryNamedColor(value.ToString(), out color);
        }

        private void Flush()
        {
            if (_run.Length == 0) return;
            TextSpan span = new(_run.ToString(), _colors.Count > 0 ? _colors.Peek() : null, _boldDepth > 0);
            _run.Clear();
            if (_spans.Count > 0 && _spans[^1] is var last && last.Color == span.Color && last.Bold == span.Bold)
                _spans[^1] = last with { Text = last.Text + span.Text };
            else _spans.Add(span);
        }

        private void EndLine()
        {
            Flush();
            _lines.Add(new RichTextLine(_spans.ToArray()));
            _spans.Clear();
        }
    }
}
