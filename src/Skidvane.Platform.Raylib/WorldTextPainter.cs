using System.Numerics;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Draws 3D texts as screen text at their projected position, sized by distance so that a line is
/// <see cref="TextMesh.CharacterSize"/> metres tall, farthest first. It is the crispest way to show world labels.
/// </summary>
internal sealed class WorldTextPainter
{
    private const float SmallestPixels = 5f;
    private const float LargestPixels = 400f;

    private readonly FontLibrary _fonts;
    private readonly List<(float Depth, TextMesh Text, Vector3 Screen)> _visible = new();

    public WorldTextPainter(FontLibrary fonts) => _fonts = fonts;

    public void Paint(IReadOnlyList<TextMesh> texts, Camera? camera, Vector2 windowSize)
    {
        if (camera is null || texts.Count == 0) return;
        _visible.Clear();
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh text = texts[i];
            if (!text.IsActiveAndEnabled || text.Content.Length == 0 || text.Color.A <= 0f) continue;
            Vector3 screen = camera.WorldToScreenPoint(text.Transform.Position, windowSize);
            if (screen.Z <= camera.NearClipPlane || screen.Z > camera.CullDistanceFor(text.GameObject.Layer)) continue;
            _visible.Add((screen.Z, text, screen));
        }
        _visible.Sort((a, b) => b.Depth.CompareTo(a.Depth));

        float pixelsPerMetreAtOne = windowSize.Y * 0.5f / MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        foreach (var (depth, text, screen) in _visible)
        {
            float lineHeight = _fonts.LineHeight(text.FontSize, text.Face);
            float scale = text.CharacterSize * text.Transform.LossyScale.Y * pixelsPerMetreAtOne / depth / lineHeight;
            float drawSize = text.FontSize * scale;
            if (drawSize < SmallestPixels || drawSize > LargestPixels) continue;
            TextLayoutResult layout = text.LayoutAroundAnchor(_fonts);
            var anchor = new Vector2(screen.X, screen.Y);
            IReadOnlyList<PlacedSpan> spans = layout.Spans;
            for (int s = 0; s < spans.Count; s++)
            {
                PlacedSpan span = spans[s];
                LoadedFont font = _fonts.GetScalable(span.Face, drawSize);
                Rgba color = (span.Color ?? text.Color) with { A = (span.Color?.A ?? 1f) * text.Color.A };
                font.Draw(span.Text, anchor + new Vector2(span.X, span.Y) * scale, drawSize, drawSize, 0f, GpuMeshes.ToRaylib(color));
            }
        }
    }
}
