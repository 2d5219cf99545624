/*
 * Covers text in two stages: RichText.Parse splits a tagged string into lines of coloured or bold
 * spans, and TextLayout.Layout wraps, aligns, truncates and sizes those lines in a box. Parsed
 * results are flattened by Describe into one short string, and laid-out spans by Lay into tuples
 * of text and position. FixedMeasurer stands in for real font metrics, which keeps the expected
 * positions independent of any font.
 */
using System.Numerics;

namespace Skidvane.Platform.Tests.Ui;

/// <summary>Every character 0.5 em wide and lines 1 em apart, so expected positions are easy to compute.</summary>
internal sealed class FixedMeasurer : ITextMeasurer
{
    /// <summary>
    /// Four characters at size 20 measure 4 × 20 × 0.5 = 40. The face is ignored, so bold text is
    /// as wide as regular.
    /// </summary>
    public float MeasureWidth(string text, float fontSize, FontFace face) => text.Length * fontSize * 0.5f;
    public float LineHeight(float fontSize, FontFace face) => fontSize;
}

public class RichTextTests
{
    /// <summary>
    /// In the expected strings "|" parts spans, " / " parts lines, "#" starts a colour and "*"
    /// marks bold. Unknown tags, unknown colours, stray closing tags and unfinished tags stay as
    /// plain text; a closing tag returns to the enclosing colour, and an unclosed one runs to the
    /// end, across line breaks too.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("You have got <color=orange>500</color> bonus Coins!", "You have got |500#orange| bonus Coins!")]
    [InlineData("<color=red>a<color=lime>b</color>c</color>d", "a#red|b#lime|c#red|d")]
    [InlineData("<color=#00FF00>hex</color>", "hex#00FF00FF")]
    [InlineData("<color=#FF000080>half</color>", "half#FF000080")]
    [InlineData("<b>Bold</b> text", "Bold*| text")]
    [InlineData("<color=lime><b>x</b></color>", "x#lime*")]
    [InlineData("<size=40>big</size>", "<size=40>big</size>")]
    [InlineData("<color=banana>x</color>", "<color=banana>x</color>")]
    [InlineData("<color=lime>never closed", "never closed#lime")]
    [InlineData("a</color>b</b>", "a</color>b</b>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("<color=orange>one\ntwo</color> three", "one#orange / two#orange| three")]
    [InlineData("a\r\n\nb", "a /  / b")]
    [InlineData("", "")]
    public void TagsBecomeColouredSpansPerLine(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input)));
    }

    [Fact]
    public void RichTextOffShowsTagsAsWritten()
    {
        Assert.Equal("<b>x</b>", Describe(RichText.Parse("<b>x</b>", richText: false)));
        Assert.Equal("Score 500", RichText.StripTags("Score <color=lime>500</color>"));
    }

    private static string Describe(IReadOnlyList<RichTextLine> lines) =>
        string.Join(" / ", lines.Select(l => string.Join("|", l.Spans.Select(Describe))));

    private static string Describe(TextSpan span)
    {
        // The theme's tag colours are turned into names first, so the expected strings do not
        // depend on the palette; other colours fall through to their hex form, and null means that
        // no colour tag applies.
        string color = span.Color switch
        {
            null => "",
            { } c when c == UiTheme.Neutral.TagOrange => "#orange",
            { } c when c == UiTheme.Neutral.TagLime => "#lime",
            { } c when c == UiTheme.Neutral.TagRed => "#red",
            { } c => c.ToString(),
        };
        return span.Text + color + (span.Bold ? "*" : "");
    }
}

public class TextLayoutTests
{
    private static readonly FixedMeasurer Measurer = new();

    private static List<(string Text, float X, float Y)> Lay(string text, TextSettings settings, Vector2 box) =>
        TextLayout.Layout(RichText.Parse(text), settings, box, Measurer).Spans.Select(s => (s.Text, s.X, s.Y)).ToList();

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, 80f, 40f)]
    [InlineData(TextAlignment.LowerRight, 160f, 80f)]
    [InlineData(TextAlignment.MiddleRight, 160f, 40f)]
    public void AlignmentPlacesTheBlockInTheBox(TextAlignment alignment, float x, float y)
    {
        // "abcd" at size 20 is 40 wide and 20 high in a 200×100 box.
        Assert.Equal([("abcd", x, y)], Lay("abcd", new TextSettings(20, FontFace.Regular, alignment), new Vector2(200, 100)));
    }

    [Fact]
    public void EachLineIsAlignedOnItsOwnAndColourSpansContinueAlongIt()
    {
        List<(string, float, float)> spans = Lay("ab<color=red>cd</color>\nxy", new TextSettings(20, FontFace.Regular, TextAlignment.UpperCenter), new Vector2(200, 100));
        // The first line is 40 wide and starts at (200 − 40) / 2 = 80, with "cd" following after
        // the 20 units of "ab"; "xy" is 20 wide and starts at 90.
        Assert.Equal([("ab", 80f, 0f), ("cd", 100f, 0f), ("xy", 90f, 20f)], spans);
    }

    [Fact]
    public void WordsWrapAtTheBoxWidthAndOverlongWordsBreak()
    {
        var settings = new TextSettings(20, FontFace.Regular, TextAlignment.UpperLeft);
        // "aaa bbb" takes 70 of 75 units and a third word would need 110, so it wraps and the
        // space at the break is dropped. In the next case four letters fill 40 units exactly,
        // which still fits.
        Assert.Equal([("aaa bbb", 0f, 0f), ("ccc", 0f, 20f)], Lay("aaa bbb ccc", settings, new Vector2(75, 100)));
        Assert.Equal([("abcd", 0f, 0f), ("ef", 0f, 20f)], Lay("abcdef", settings, new Vector2(40, 100)));
        Assert.Equal([("aaa bbb ccc", 0f, 0f)], Lay("aaa bbb ccc", settings with { Wrap = HorizontalWrap.Overflow }, new Vector2(75, 100)));
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFit()
    {
        var settings = new TextSettings(20, FontFace.Regular, TextAlignment.UpperLeft, Overflow: VerticalOverflow.Truncate);
        // Lines are 20 high, so two take 40 of the 50 units and a third would need 60.
        Assert.Equal(["one", "two"], Lay("one\ntwo\nthree", settings, new Vector2(200, 50)).Select(s => s.Text));
    }

    [Theory]
    [InlineData("short", 40f)] // fits at full size
    [InlineData("a much longer title", 21f)] // 19 characters in 200 units: 200 / 9.5
    [InlineData("a much longer title that cannot fit at all in this box", 12f)] // stops at the minimum
    public void BestFitTakesTheLargestSizeThatFits(string text, float expectedSize)
    {
        // The font size is the upper limit, so "short" stays at 40 though larger would fit. For 19
        // characters size 21 takes 199.5 units and 22 would take 209; 54 characters still need 324
        // at the minimum of 12 and simply overflow.
        var settings = new TextSettings(40, FontFace.Regular, TextAlignment.MiddleCenter, HorizontalWrap.Overflow, BestFit: true, MinFontSize: 12);
        Assert.Equal(expectedSize, TextLayout.Layout(RichText.Parse(text), settings, new Vector2(200, 60), Measurer).FontSize);
    }
}
