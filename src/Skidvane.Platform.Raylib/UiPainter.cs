/*
 * Turns a list of UI commands into raylib calls in one pass, in list order, so later commands
 * paint over earlier ones. Paint tracks whether a scissor is open and hands each quad or text span
 * to its own method. A quad takes exactly one fill path, tested in the order radial, picture,
 * rotated, rounded, plain, and that choice also decides whether it can have an outline. Pictures
 * and fonts are looked up in the two caches given to the constructor. A raylib drawing frame must
 * be open, and the shared fan buffer means one painter serves one Paint at a time.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Skidvane.Platform.Raylib;

/// <summary>
/// Paints a <see cref="UiDrawList"/> in window pixels: rounded panels with outlines, pictures, horizontal and
/// radial fills as triangle fans, clipping, and text spans in the loaded fonts.
/// </summary>
internal sealed class UiPainter
{
    /// <summary>Degrees per triangle of a radial fill: smooth enough for a 300 px gauge.</summary>
    private const float FanStepDegrees = 4f;

    private readonly FontLibrary _fonts;
    private readonly PictureTextures _textures;
    /// <summary>
    /// Rim points of the radial fill being painted, cleared and reused for each fill to spare an
    /// allocation.
    /// </summary>
    private readonly List<Vector2> _fan = new();

    public UiPainter(FontLibrary fonts, PictureTextures textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Paint(UiDrawList list)
    {
        bool clipping = false;
        foreach (UiDrawCommand command in list.Commands)
        {
            switch (command)
            {
                case UiClipCommand clip:
                    // Raylib's scissor does not nest, so the old one is closed before the next
                    // opens. A command with a null clip only switches clipping off.
                    if (clipping) RL.Raylib.EndScissorMode();
                    // Scissors take whole pixels: a clip at X 10.6 with width 20.2 starts at 10
                    // and is 21 wide.
                    clipping = clip.Clip is not null;
                    if (clip.Clip is { } r)
                        RL.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                case UiQuadCommand quad:
                    PaintQuad(quad);
                    break;
                case UiTextCommand text:
                    PaintText(text);
                    break;
            }
        }
        // Without this, a list that ends while clipped would go on clipping whatever is drawn
        // next.
        if (clipping) RL.Raylib.EndScissorMode();
    }

    private void PaintText(UiTextCommand text)
    {
        if (text.Color.A <= 0f || text.Text.Length == 0) return;
        LoadedFont font = _fonts.Get(text.Face, FontLibrary.PixelSize(text.FontSize));
        font.Draw(text.Text, text.Position, font.PixelSize, text.FontSize, text.Rotation, GpuMeshes.ToRaylib(text.Color));
    }

    private void PaintQuad(UiQuadCommand quad)
    {
        Rect b = quad.Bounds;
        // Besides skipping invisible work, this keeps the divisions by width and height in
        // FanVertex away from zero.
        if (b.Width <= 0f || b.Height <= 0f) return;
        // A transparent fill does not end the method, because a panel may consist of its outline
        // alone.
        bool filled = quad.Color.A > 0f;
        RL.Color color = GpuMeshes.ToRaylib(quad.Color);

        // Tested before the picture, since PaintRadial does its own texturing. It returns at once,
        // so a radial quad gets no outline.
        if (quad.Radial is { } radial)
        {
            if (filled) PaintRadial(quad, radial, color);
            return;
        }
        if (quad.Picture is { } picture)
        {
            if (filled) PaintPicture(quad, picture, color);
        }
        else if (quad.Rotation != 0f)
        {
            // Rotation is tested before the corner radius, so a turned quad is painted with square
            // corners.
            if (filled) PaintRotatedRectangle(quad, color);
        }
        else if (quad.CornerRadius > 0.5f)
        {
            var rect = new RL.Rectangle(b.X, b.Y, b.Width, b.Height);
            float roundness = Roundness(quad.CornerRadius, b);
            int segments = Segments(quad.CornerRadius);
            if (filled) RL.Raylib.DrawRectangleRounded(rect, roundness, segments, color);
            if (quad.OutlineWidth > 0f && quad.OutlineColor.A > 0f) PaintRoundedOutline(quad, segments);
            // The rounded outline is already painted; falling through would add a square one over
            // it.
            return;
        }
        else if (filled) RL.Raylib.DrawRectangleRec(new RL.Rectangle(b.X, b.Y, b.Width, b.Height), color);

        // Reached by picture, rotated and plain quads. DrawRectangleLinesEx takes no angle, so
        // turned quads go without an outline.
        if (quad.OutlineWidth > 0f && quad.OutlineColor.A > 0f && quad.Rotation == 0f)
            RL.Raylib.DrawRectangleLinesEx(new RL.Rectangle(b.X, b.Y, b.Width, b.Height), quad.OutlineWidth, GpuMeshes.ToRaylib(quad.OutlineColor));
    }

    /// <summary>The outline lies inside the bounds, like the fill's edge, so panels keep their size.</summary>
    private static void PaintRoundedOutline(UiQuadCommand quad, int segments)
    {
        Rect b = quad.Bounds;
        // The rectangle shrinks by half the line width on each side, and the radius by the same
        // half: a panel 100 wide with radius 10 and a 4 pixel outline gives a rectangle 96 wide,
        // moved in by 2, with radius 8. The Max calls stop a line thicker than the panel from
        // making a negative size.
        float w = quad.OutlineWidth, half = w * 0.5f;
        var inner = new Rect(b.X + half, b.Y + half, MathF.Max(0f, b.Width - w), MathF.Max(0f, b.Height - w));
        float radius = MathF.Max(0f, quad.CornerRadius - half);
        var rect = new RL.Rectangle(inner.X, inner.Y, inner.Width, inner.Height);
        RL.Raylib.DrawRectangleRoundedLinesEx(rect, Roundness(radius, inner), segments, w, GpuMeshes.ToRaylib(quad.OutlineColor));
    }

    private void PaintPicture(UiQuadCommand quad, Picture picture, RL.Color tint)
    {
        RL.Texture2D texture = _textures.Get(picture);
        Rect uv = quad.Uv;
        // Uv holds fractions of the texture while raylib wants texels: a Uv width of 0.5 on a 256
        // texel texture selects 128.
        var source = new RL.Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        Rect b = quad.Bounds;
        // raylib turns a destination about its origin, given relative to its top-left corner.
        Vector2 origin = quad.Pivot - new Vector2(b.X, b.Y);
        // The destination is placed at the pivot and the origin takes the offset back. With bounds
        // at X 100 and the pivot at X 150, the origin is 50, so the unturned left edge lands at
        // 150 - 50 = 100.
        var destination = new RL.Rectangle(quad.Pivot.X, quad.Pivot.Y, b.Width, b.Height);
        RL.Raylib.DrawTexturePro(texture, source, destination, origin, quad.Rotation, tint);
    }

    private static void PaintRotatedRectangle(UiQuadCommand quad, RL.Color color)
    {
        Rect b = quad.Bounds;
        // The same pivot arithmetic as in PaintPicture, so plain and picture quads turn alike.
        Vector2 origin = quad.Pivot - new Vector2(b.X, b.Y);
        RL.Raylib.DrawRectanglePro(new RL.Rectangle(quad.Pivot.X, quad.Pivot.Y, b.Width, b.Height), origin, quad.Rotation, color);
    }

    /// <summary>
    /// A pie slice of the quad about its centre, out to the quad's edges: a triangle fan, textured when the quad
    /// has a picture. Screen angles: 0 points right, positive turns clockwise.
    /// </summary>
    private void PaintRadial(UiQuadCommand quad, UiRadialFill radial, RL.Color color)
    {
        // More than a full turn would cover part of the quad twice, which shows when the colour is
        // translucent.
        float sweep = Math.Clamp(radial.SweepAngle, -360f, 360f);
        if (MathF.Abs(sweep) < 0.01f) return;
        Rect b = quad.Bounds;
        Vector2 centre = b.Center;
        // Rounded up so that no triangle spans more than the step: a 90 degree sweep gives 22.5,
        // so 23 triangles of about 3.9 degrees.
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / FanStepDegrees));
        _fan.Clear();
        // Runs to steps inclusive, because each triangle needs two neighbouring rim points: 23
        // triangles use 24 points.
        for (int i = 0; i <= steps; i++)
        {
            float angle = (radial.StartAngle + sweep * i / steps) * Mathf.Deg2Rad;
            _fan.Add(EdgePoint(b, centre, new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }

        // Without a picture the fan uses raylib's default white texture, which leaves the colour
        // as it is.
        RL.Texture2D? texture = quad.Picture is { } picture ? _textures.Get(picture) : null;
        Matrix3x2 turn = quad.Rotation == 0f ? Matrix3x2.Identity : Matrix3x2.CreateRotation(quad.Rotation * Mathf.Deg2Rad, quad.Pivot);
        RL.Rlgl.Begin(RL.DrawMode.Triangles);
        // The texture must be set after Begin, or the batch drops it.
        RL.Rlgl.SetTexture(texture?.Id ?? RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < steps; i++)
        {
            // raylib's 2D batch keeps counter-clockwise triangles; a clockwise sweep is flipped to match.
            (Vector2 a, Vector2 c) = sweep > 0f ? (_fan[i + 1], _fan[i]) : (_fan[i], _fan[i + 1]);
            FanVertex(centre, b, quad.Uv, turn);
            FanVertex(a, b, quad.Uv, turn);
            FanVertex(c, b, quad.Uv, turn);
        }
        RL.Rlgl.End();
        // Unbinds the picture so that later shapes do not pick it up.
        RL.Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 point, Rect bounds, Rect uv, Matrix3x2 turn)
    {
        // Texture coordinates come from the point before it is turned, so the picture turns with
        // the quad.
        float u = uv.X + (point.X - bounds.X) / bounds.Width * uv.Width;
        float v = uv.Y + (point.Y - bounds.Y) / bounds.Height * uv.Height;
        Vector2 p = Vector2.Transform(point, turn);
        // Must precede Vertex2f, which stores the texture coordinate current at that moment.
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Where a ray from the centre leaves the rectangle.</summary>
    private static Vector2 EdgePoint(Rect b, Vector2 centre, Vector2 direction)
    {
        float halfW = b.Width * 0.5f, halfH = b.Height * 0.5f;
        // Distance along the ray to the vertical edges, then to the horizontal ones; the nearer is
        // where it leaves. In a 200 by 100 quad at 45 degrees these are about 141.4 and 70.7, so
        // the point lies 50 right and 50 down from the centre. A unit direction cannot have both
        // parts near zero, so at least one distance is finite.
        float tx = MathF.Abs(direction.X) > 1e-6f ? halfW / MathF.Abs(direction.X) : float.PositiveInfinity;
        float ty = MathF.Abs(direction.Y) > 1e-6f ? halfH / MathF.Abs(direction.Y) : float.PositiveInfinity;
        return centre + direction * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 on a 200 by 40 panel
    /// gives 20 / 40 = 0.5. Larger radii stop at 1, fully round ends.
    /// </summary>
    private static float Roundness(float radius, Rect b) => Mathf.Clamp01(radius * 2f / MathF.Max(1f, MathF.Min(b.Width, b.Height)));

    /// <summary>
    /// Segments per corner: radius 12 gives 6, anything under 10 gives 4, and from 32 on it stays
    /// at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);
}
