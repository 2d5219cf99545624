using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Draws 3D texts in the world pass, as glyph quads on the plane of their transform (+X right, +Y up, read looking
/// along +Z), a line <see cref="TextMesh.CharacterSize"/> metres tall: depth-tested against what stands in front,
/// so a sign behind a building stays behind it, farthest first so that glyph edges blend. Each text is drawn from
/// the font size nearest above its size on screen, and texts too small to read are left out.
/// </summary>
internal sealed class WorldTextPainter
{
    private const float SmallestPixels = 7f;
    private const float LargestPixels = 400f;

    private readonly FontLibrary _fonts;
    private readonly List<(float Depth, TextMesh Text)> _visible = new();

    public WorldTextPainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Draws the texts seen by <paramref name="camera"/>; call last inside its 3D pass.</summary>
    public void Paint(IReadOnlyList<TextMesh> texts, Camera camera, Vector2 windowSize)
    {
        if (texts.Count == 0) return;
        _visible.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh text = texts[i];
            if (!text.IsActiveAndEnabled || text.Content.Length == 0 || text.Color.A <= 0f) continue;
            Vector3 screen = camera.WorldToScreenPoint(text.Transform.Position, windowSize);
            if (screen.Z <= camera.NearClipPlane || screen.Z > camera.CullDistanceFor(text.GameObject.Layer)) continue;
            _visible.Add((screen.Z, text));
        }
        if (_visible.Count == 0) return;
        _visible.Sort((a, b) => b.Depth.CompareTo(a.Depth));

        float pixelsPerMetreAtOne = windowSize.Y * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        // Glyph quads test the depth of what is drawn but write none, so their clear edges hide nothing behind them.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        foreach (var (depth, text) in _visible)
        {
            float lineHeight = _fonts.LineHeight(text.FontSize, text.Face);
            float metresPerUnit = text.CharacterSize / lineHeight;
            float onScreen = text.FontSize * metresPerUnit * text.Transform.LossyScale.Y * pixelsPerMetreAtOne / depth;
            if (onScreen < SmallestPixels || onScreen > LargestPixels) continue;
            TextLayoutResult layout = text.LayoutAroundAnchor(_fonts);
            IReadOnlyList<PlacedSpan> spans = layout.Spans;
            for (int s = 0; s < spans.Count; s++)
            {
                PlacedSpan span = spans[s];
                LoadedFont font = _fonts.GetScalable(span.Face, onScreen);
                Rgba color = (span.Color ?? text.Color) with { A = (span.Color?.A ?? 1f) * text.Color.A };
                font.DrawOnPlane(span.Text, text.Transform, new Vector2(span.X, span.Y), text.FontSize, metresPerUnit, GpuMeshes.ToRaylib(color));
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }
}
