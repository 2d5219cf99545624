using System.Numerics;

namespace Skidvane.Platform;

public enum FontFace { Regular, Bold }

/// <summary>
/// One step of painting the UI, in window pixels (top-left origin, Y down). The renderer paints the commands of a
/// <see cref="UiDrawList"/> in order; later commands cover earlier ones.
/// </summary>
public abstract record UiDrawCommand;

/// <summary>
/// A filled rectangle, or a picture, optionally rounded and outlined. <see cref="Bounds"/> is the rectangle before
/// rotation; when <see cref="Rotation"/> (degrees, clockwise on screen) is not 0 it turns about <see cref="Pivot"/>.
/// <see cref="Uv"/> is the part of the picture to show, in [0, 1] with (0, 0) at the picture's top-left. A
/// <see cref="Radial"/> fill shows only a pie slice about the centre of the bounds.
/// </summary>
public sealed record UiQuadCommand(
    Rect Bounds, Vector2 Pivot, float Rotation, Rgba Color, Picture? Picture, Rect Uv,
    float CornerRadius, Rgba OutlineColor, float OutlineWidth, UiRadialFill? Radial) : UiDrawCommand
{
    // Settable inside the engine: a graphic's command is updated in place from frame to frame.
    public Rect Bounds { get; private set; } = Bounds;
    public Vector2 Pivot { get; private set; } = Pivot;
    public float Rotation { get; private set; } = Rotation;
    public Rgba Color { get; private set; } = Color;
    public Picture? Picture { get; private set; } = Picture;
    public Rect Uv { get; private set; } = Uv;
    public float CornerRadius { get; private set; } = CornerRadius;
    public Rgba OutlineColor { get; private set; } = OutlineColor;
    public float OutlineWidth { get; private set; } = OutlineWidth;
    public UiRadialFill? Radial { get; private set; } = Radial;

    internal void Set(Rect bounds, Vector2 pivot, float rotation, Rgba color, Picture? picture, Rect uv,
        float cornerRadius, Rgba outlineColor, float outlineWidth, UiRadialFill? radial) =>
        (Bounds, Pivot, Rotation, Color, Picture, Uv, CornerRadius, OutlineColor, OutlineWidth, Radial) =
        (bounds, pivot, rotation, color, picture, uv, cornerRadius, outlineColor, outlineWidth, radial);
}

/// <summary>
/// A pie slice of a quad: from <see cref="StartAngle"/> sweeping <see cref="SweepAngle"/> degrees, in screen angles
/// (0 points right, positive turns clockwise, -90 is twelve o'clock); a negative sweep turns anticlockwise.
/// </summary>
public readonly record struct UiRadialFill(float StartAngle, float SweepAngle);

/// <summary>A run of text in one face, size and colour; <see cref="Position"/> is its top-left corner, turned about it by <see cref="Rotation"/>.</summary>
public sealed record UiTextCommand(string Text, Vector2 Position, float FontSize, FontFace Face, Rgba Color, float Rotation) : UiDrawCommand
{
    // Settable inside the engine: a graphic's command is updated in place from frame to frame.
    public string Text { get; private set; } = Text;
    public Vector2 Position { get; private set; } = Position;
    public float FontSize { get; private set; } = FontSize;
    public FontFace Face { get; private set; } = Face;
    public Rgba Color { get; private set; } = Color;
    public float Rotation { get; private set; } = Rotation;

    internal void Set(string text, Vector2 position, float fontSize, FontFace face, Rgba color, float rotation) =>
        (Text, Position, FontSize, Face, Color, Rotation) = (text, position, fontSize, face, color, rotation);
}

/// <summary>Restricts what follows to a window rectangle, or lifts the restriction when <see cref="Clip"/> is null.</summary>
public sealed record UiClipCommand(Rect? Clip) : UiDrawCommand;

/// <summary>
/// The UI of one frame for one window size, ready to paint. The window's own list is built again every frame with
/// its commands updated in place; a list handed out by <see cref="UiSystem.BuildDrawList(Vector2)"/> is a snapshot.
/// </summary>
public sealed class UiDrawList
{
    internal UiDrawList(Vector2 windowSize) => WindowSize = windowSize;

    public Vector2 WindowSize { get; private set; }
    public List<UiDrawCommand> Commands { get; } = new();

    /// <summary>Empties the list for another frame, keeping its room.</summary>
    internal void Reset(Vector2 windowSize)
    {
        WindowSize = windowSize;
        Commands.Clear();
    }
}

/// <summary>The clip commands of recent frames, handed out again while their rectangles repeat.</summary>
internal sealed class ClipCommands
{
    private readonly UiClipCommand _none = new(null);
    private List<UiClipCommand> _current = new(), _previous = new();

    public UiClipCommand For(Rect? clip)
    {
        if (clip is null) return _none;
        UiClipCommand? command = null;
        foreach (UiClipCommand old in _previous)
            if (old.Clip == clip) { command = old; break; }
        command ??= new UiClipCommand(clip);
        _current.Add(command);
        return command;
    }

    public void EndFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
    }
}
