using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// DejaVu Sans and DejaVu Sans Bold (raylib's built-in font where they are missing), rasterised at every pixel
/// size the UI draws so that glyphs stay crisp. Widths are linear in the size: advances come from one large
/// rasterisation and glyphs are placed by them, so text measured at the 1920×1080 reference size and drawn
/// scaled to the window lines up exactly (raylib's own whole-pixel advances at small sizes would not).
/// </summary>
internal sealed class FontLibrary : ITextMeasurer, IDisposable
{
    public const int MinimumSize = 6;
    public const int MaximumSize = 240;

    /// <summary>Printable ASCII and Latin-1, with the typographic marks the game's texts use.</summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(160, 96))
        .Concat([0x0152, 0x0153, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715])
        .ToArray();

    /// <summary>Sizes 3D texts are rasterised at; they are drawn scaled (and smoothed) from the nearest one above.</summary>
    private static readonly int[] WorldTextSizes = [16, 24, 32, 48, 64, 96, 128];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<(FontFace Face, int Size, bool Smooth), LoadedFont> _fonts = new();
    private readonly Task<GlyphMetrics?> _regularMetrics;
    private readonly Task<GlyphMetrics?> _boldMetrics;

    /// <summary>
    /// Finds the font files and starts measuring their glyphs on workers: that needs no window, so it may begin
    /// before the window opens. Fonts are rasterised into textures only when asked for, once a window exists.
    /// </summary>
    public FontLibrary()
    {
        _regularPath = FindFont("DejaVu Sans", "DejaVuSans.ttf");
        _boldPath = FindFont("DejaVu Sans:bold", "DejaVuSans-Bold.ttf");
        if (_regularPath is null) Log.Warning("DejaVu Sans was not found; text uses raylib's built-in font (install fonts-dejavu-core).");
        else if (_boldPath is null) Log.Warning("DejaVu Sans Bold was not found; bold text uses the regular face.");
        // raylib's built-in font comes with the window: without a file, its metrics are taken once there is one.
        _regularMetrics = _regularPath is { } regular ? Task.Run(() => GlyphMetrics.Load(regular, Codepoints)) : Task.FromResult<GlyphMetrics?>(null);
        _boldMetrics = _boldPath is { } bold ? Task.Run(() => GlyphMetrics.Load(bold, Codepoints)) : _regularMetrics;
    }

    public bool HasDejaVu => _regularPath is not null;

    public static int PixelSize(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), MinimumSize, MaximumSize);

    /// <summary>The font rasterised at exactly <paramref name="pixelSize"/>, for screen text.</summary>
    public LoadedFont Get(FontFace face, int pixelSize) => Load(face, Math.Clamp(pixelSize, MinimumSize, MaximumSize), smooth: false);

    /// <summary>A smoothed font at least as large as <paramref name="fontSize"/>, for text drawn at changing sizes.</summary>
    public LoadedFont GetScalable(FontFace face, float fontSize)
    {
        int size = WorldTextSizes[^1];
        foreach (int candidate in WorldTextSizes)
            if (candidate >= fontSize) { size = candidate; break; }
        return Load(face, size, smooth: true);
    }

    /// <summary>Loads the sizes a UI at this scale will ask for, so that the first frames do not stall.</summary>
    public void Warm(float uiScale)
    {
        foreach (float size in (float[])[72f, 48f, 32f, 24f])
        {
            Get(FontFace.Bold, PixelSize(size * uiScale));
            Get(FontFace.Regular, PixelSize(size * uiScale));
        }
    }

    public float MeasureWidth(string text, float fontSize, FontFace face) => MetricsFor(face).Measure(text, fontSize);

    public float LineHeight(float fontSize, FontFace face) => fontSize * 1.2f;

    private GlyphMetrics MetricsFor(FontFace face) =>
        (face == FontFace.Bold ? _boldMetrics : _regularMetrics).Result ?? (_builtInMetrics ??= GlyphMetrics.FromFont(RL.Raylib.GetFontDefault()));

    private GlyphMetrics? _builtInMetrics;

    public void Dispose()
    {
        foreach (LoadedFont font in _fonts.Values) font.Unload();
        _fonts.Clear();
    }

    private LoadedFont Load(FontFace face, int size, bool smooth)
    {
        if (_fonts.TryGetValue((face, size, smooth), out LoadedFont? font)) return font;
        string? path = face == FontFace.Bold ? _boldPath ?? _regularPath : _regularPath;
        RL.Font raylibFont = path is null ? RL.Raylib.GetFontDefault() : RL.Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        bool owned = path is not null;
        if (owned && !RL.Raylib.IsFontValid(raylibFont))
        {
            Log.Warning($"Could not load '{path}' at {size} px; using raylib's built-in font.");
            raylibFont = RL.Raylib.GetFontDefault();
            owned = false;
        }
        RL.Raylib.SetTextureFilter(raylibFont.Texture, smooth ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        font = new LoadedFont(raylibFont, owned, owned ? MetricsFor(face) : GlyphMetrics.FromFont(raylibFont));
        _fonts.Add((face, size, smooth), font);
        return font;
    }

    private static string? FindFont(string pattern, string fileName)
    {
        foreach (string folder in (string[])["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/local/share/fonts"])
        {
            string candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate)) return candidate;
        }
        string? matched = AskFontconfig(pattern);
        return matched is not null && Path.GetFileName(matched).Equals(fileName, StringComparison.OrdinalIgnoreCase) && File.Exists(matched) ? matched : null;
    }

    /// <summary>fc-match, run directly (no shell) with a short time-out; null when it is missing or says nothing useful.</summary>
    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using Process? process = Process.Start(start);
            if (process is null) return null;
            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000)) { process.Kill(); return null; }
            return process.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}

/// <summary>Advances of a face per unit of font size, so that widths scale exactly with the size.</summary>
internal sealed unsafe class GlyphMetrics
{
    /// <summary>Rasterised this large, whole-pixel advances are within a fraction of a percent of the true ones.</summary>
    private const int ReferenceSize = 128;

    private readonly Dictionary<int, float> _advances = new();
    private readonly float _fallback;

    private GlyphMetrics(Dictionary<int, float> advances)
    {
        _advances = advances;
        _fallback = advances.TryGetValue('?', out float question) ? question : 0.5f;
    }

    /// <summary>Metrics of a font file; null when raylib cannot read it (the built-in font's are used then).</summary>
    public static GlyphMetrics? Load(string path, int[] codepoints)
    {
        byte[] file = File.ReadAllBytes(path);
        var advances = new Dictionary<int, float>();
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            RL.GlyphInfo* glyphs = RL.Raylib.LoadFontData(data, file.Length, ReferenceSize, points, codepoints.Length, RL.FontType.Default);
            if (glyphs is null) return null;
            for (int i = 0; i < codepoints.Length; i++) advances[glyphs[i].Value] = glyphs[i].AdvanceX / (float)ReferenceSize;
            RL.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return new GlyphMetrics(advances);
    }

    public static GlyphMetrics FromFont(RL.Font font)
    {
        var advances = new Dictionary<int, float>();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.GlyphInfo glyph = font.Glyphs[i];
            advances[glyph.Value] = (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width) / (float)font.BaseSize;
        }
        return new GlyphMetrics(advances);
    }

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out float advance) ? advance : _fallback;

    /// <summary>The width of one line of text at <paramref name="fontSize"/>.</summary>
    public float Measure(string text, float fontSize)
    {
        float width = 0f;
        foreach (int codepoint in Codepoints(text)) width += Advance(codepoint);
        return width * fontSize;
    }

    /// <summary>The text's code points, a surrogate pair as one; walked with foreach and nothing allocated.</summary>
    public static CodepointWalk Codepoints(string text) => new(text);

    public struct CodepointWalk(string text)
    {
        private int _next;

        public int Current { get; private set; }

        public readonly CodepointWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            if (_next >= text.Length) return false;
            char c = text[_next];
            if (char.IsHighSurrogate(c) && _next + 1 < text.Length && char.IsLowSurrogate(text[_next + 1]))
            {
                Current = char.ConvertToUtf32(c, text[_next + 1]);
                _next += 2;
            }
            else
            {
                Current = c;
                _next++;
            }
            return true;
        }
    }
}

/// <summary>A face rasterised at one size, drawing glyph by glyph at the positions its linear metrics give.</summary>
internal sealed unsafe class LoadedFont
{
    private readonly bool _owned;
    private readonly GlyphMetrics _metrics;

    public LoadedFont(RL.Font font, bool owned, GlyphMetrics metrics)
    {
        Font = font;
        _owned = owned;
        _metrics = metrics;
    }

    public RL.Font Font { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int PixelSize => Font.BaseSize;

    /// <summary>
    /// Draws one line with its top-left at <paramref name="position"/>: glyphs <paramref name="glyphSize"/> pixels
    /// high, spaced as text of <paramref name="layoutSize"/> is measured. Unturned text snaps each glyph to whole
    /// pixels, which keeps point-sampled glyphs sharp; turned text goes through raylib's own layout.
    /// </summary>
    public void Draw(string text, Vector2 position, float glyphSize, float layoutSize, float rotation, RL.Color color)
    {
        if (rotation != 0f)
        {
            RL.Raylib.DrawTextPro(Font, text, position, Vector2.Zero, rotation, glyphSize, 0f, color);
            return;
        }
        float x = position.X;
        float y = MathF.Round(position.Y);
        // Walked by hand rather than through the codepoint iterator: texts are drawn every frame.
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) codepoint = char.ConvertToUtf32(text[i], text[++i]);
            if (codepoint != ' ') RL.Raylib.DrawTextCodepoint(Font, codepoint, new Vector2(MathF.Round(x), y), glyphSize, color);
            x += _metrics.Advance(codepoint) * layoutSize;
        }
    }

    /// <summary>
    /// Draws one line as glyph quads on the plane of <paramref name="plane"/> (inside a 3D pass): the layout's
    /// <paramref name="origin"/> and every glyph offset, measured in layout units at <paramref name="layoutSize"/>
    /// with y down, become <paramref name="unit"/> local units each, x along the plane's right and y down its up.
    /// </summary>
    public void DrawOnPlane(string text, Transform plane, Vector2 origin, float layoutSize, float unit, RL.Color color)
    {
        RL.Font font = Font;
        float scale = layoutSize / font.BaseSize, pad = font.GlyphPadding;
        float width = font.Texture.Width, height = font.Texture.Height;
        float x = origin.X;
        foreach (int codepoint in GlyphMetrics.Codepoints(text))
        {
            if (codepoint != ' ')
            {
                int index = RL.Raylib.GetGlyphIndex(font, codepoint);
                RL.Rectangle rec = font.Recs[index];
                RL.GlyphInfo glyph = font.Glyphs[index];
                float x0 = x + (glyph.OffsetX - pad) * scale, y0 = origin.Y + (glyph.OffsetY - pad) * scale;
                float x1 = x0 + (rec.Width + 2f * pad) * scale, y1 = y0 + (rec.Height + 2f * pad) * scale;
                float u0 = (rec.X - pad) / width, v0 = (rec.Y - pad) / height;
                float u1 = (rec.X + rec.Width + pad) / width, v1 = (rec.Y + rec.Height + pad) / height;
                RL.Rlgl.CheckRenderBatchLimit(4);
                RL.Rlgl.SetTexture(font.Texture.Id);
                RL.Rlgl.Begin(RL.DrawMode.Quads);
                RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Corner(u0, v0, x0, y0);
                Corner(u0, v1, x0, y1);
                Corner(u1, v1, x1, y1);
                Corner(u1, v0, x1, y0);
                RL.Rlgl.End();
                RL.Rlgl.SetTexture(0);
            }
            x += _metrics.Advance(codepoint) * layoutSize;
        }

        void Corner(float u, float v, float px, float py)
        {
            Vector3 at = RaylibFrame.ToRaylib(plane.TransformPoint(new Vector3(px * unit, -py * unit, 0f)));
            RL.Rlgl.TexCoord2f(u, v);
            RL.Rlgl.Vertex3f(at.X, at.Y, at.Z);
        }
    }

    public void Unload()
    {
        if (_owned) RL.Raylib.UnloadFont(Font);
    }
}
