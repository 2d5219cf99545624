namespace Skidvane.Platform;

/// <summary>Font metrics for laying text out; the window backend supplies the real fonts' measures.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a single-line run at this size.</summary>
    float MeasureWidth(string text, float fontSize, FontFace face);

    /// <summary>Distance between the tops of two successive lines.</summary>
    float LineHeight(float fontSize, FontFace face);
}

/// <summary>Average sans-serif proportions, for headless runs: close enough that alignment and wrapping behave.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(string text, float fontSize, FontFace face)
    {
        float width = 0f;
        foreach (char c in text) width += CharacterWidth(c);
        return width * fontSize * (face == FontFace.Bold ? 1.07f : 1f);
    }

    public float LineHeight(float fontSize, FontFace face) => fontSize * 1.2f;

    private static float CharacterWidth(char c) => c switch
    {
        ' ' or 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.3f,
        'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
        >= '0' and <= '9' => 0.6f,
        >= 'A' and <= 'Z' => 0.68f,
        _ => 0.55f,
    };
}
