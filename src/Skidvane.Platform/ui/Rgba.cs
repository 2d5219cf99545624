/*
 * Represents colours as four floats and converts them to and from hex text and bytes.
 * Constructors, products and interpolation leave channels unclamped, so values may pass outside
 * the range until ToBytes brings them in. TryParseHex does the parsing and FromHex wraps it, while
 * ToString prints the same bytes that renderers get.
 */
using System.Globalization;

namespace Skidvane.Platform;

/// <summary>A colour with alpha, each channel in [0, 1].</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Channel-wise product: a tint or a fade applied to a colour.</summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Mathf.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>8-bit channels for renderers, clamped and rounded.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> hex, out Rgba color)
    {
        // A failed parse leaves all four channels at zero, alpha included.
        color = default;
        if (hex.StartsWith("#")) hex = hex[1..];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        // The length check caps the input at eight digits, so the number fits a uint; signs and
        // spaces are rejected.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // A single digit is divided by 15, so F reaches 1: "F80" gives 1, 8/15 and 0.
            case 3: color = new Rgba(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); break;
            case 4: color = new Rgba(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); break;
            case 6: color = new Rgba(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); break;
            default: color = new Rgba((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); break;
        }
        return true;
    }

    /// <summary>
    /// The alpha argument multiplies any alpha in the text rather than replacing it.
    /// </summary>
    public static Rgba FromHex(string hex, float alpha = 1f) =>
        TryParseHex(hex, out Rgba c) ? c with { A = c.A * alpha } : throw new FormatException($"'{hex}' is not a hex colour.");

    public override string ToString()
    {
        var (r, g, b, a) = ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}{a:X2}";
    }

    /// <summary>
    /// NaN and infinities become 0 before clamping and scaling.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Mathf.Clamp01(float.IsFinite(channel) ? channel : 0f) * 255f);
}
