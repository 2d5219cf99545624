using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// What a graphic needs to draw itself: its rectangle in its own space (pivot at the origin, Y up), its final colour,
/// the font metrics, and methods that turn its own coordinates into window commands.
/// </summary>
public sealed class UiDrawContext
{
    private static readonly Rect FullUv = new(0f, 0f, 1f, 1f);
    private readonly List<UiDrawCommand> _commands;
    private Matrix3x2 _toWindow;

    internal UiDrawContext(List<UiDrawCommand> commands, ITextMeasurer measurer)
    {
        _commands = commands;
        Measurer = measurer;
    }

    public ITextMeasurer Measurer { get; }
    public Rect LocalRect { get; private set; }

    /// <summary>The graphic's colour with its widget tint and the fade of its groups.</summary>
    public Rgba Color { get; private set; }

    /// <summary>Window pixels per unit of the graphic's own space, horizontally and vertically.</summary>
    public Vector2 Scale { get; private set; }

    /// <summary>Clockwise screen rotation of the graphic, in degrees.</summary>
    public float Rotation { get; private set; }

    internal void Begin(Rect localRect, Matrix3x2 toWindow, Rgba color)
    {
        LocalRect = localRect;
        _toWindow = toWindow;
        Color = color;
        Scale = new Vector2(new Vector2(toWindow.M11, toWindow.M12).Length(), new Vector2(toWindow.M21, toWindow.M22).Length());
        Rotation = MathF.Atan2(toWindow.M12, toWindow.M11) * Mathf.Rad2Deg;
        if (MathF.Abs(Rotation) < 1e-3f) Rotation = 0f;
    }

    public Vector2 ToWindow(Vector2 local) => Vector2.Transform(local, _toWindow);

    /// <summary>A rectangle of the graphic's space, as a filled, pictured, rounded or outlined quad.</summary>
    public void AddQuad(Rect local, Rgba color, Picture? picture = null, Rect? uv = null, float cornerRadius = 0f,
        Rgba outlineColor = default, float outlineWidth = 0f, UiRadialFill? radial = null)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        Vector2 pivot = ToWindow(Vector2.Zero);
        var bounds = new Rect(pivot.X + local.X * Scale.X, pivot.Y - local.YMax * Scale.Y, local.Width * Scale.X, local.Height * Scale.Y);
        float unit = MathF.Min(Scale.X, Scale.Y);
        _commands.Add(new UiQuadCommand(bounds, pivot, Rotation, color, picture, uv ?? FullUv,
            MathF.Max(0f, cornerRadius * unit), outlineColor, MathF.Max(0f, outlineWidth * unit), radial));
    }

    /// <summary>A run of text whose top-left corner is at <paramref name="localTopLeft"/> of the graphic's space.</summary>
    public void AddText(string text, Vector2 localTopLeft, float fontSize, FontFace face, Rgba color)
    {
        if (text.Length == 0 || color.A <= 0f) return;
        _commands.Add(new UiTextCommand(text, ToWindow(localTopLeft), fontSize * Scale.Y, face, color, Rotation));
    }

    /// <summary>The screen angle of a direction of the graphic's space, for radial fills.</summary>
    public float ScreenAngleOf(Vector2 localDirection)
    {
        Vector2 d = Vector2.TransformNormal(localDirection, _toWindow);
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }
}
