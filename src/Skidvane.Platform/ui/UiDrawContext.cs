using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// What a graphic needs to draw itself: its rectangle in its own space (pivot at the origin, Y up), its final colour,
/// the font metrics, and methods that turn its own coordinates into window commands.
/// </summary>
public sealed class UiDrawContext
{
    private static readonly Rect FullUv = new(0f, 0f, 1f, 1f);
    private List<UiDrawCommand> _commands = new();
    private Matrix3x2 _toWindow;
    private List<UiDrawCommand>? _cache;
    private int _cached;

    internal UiDrawContext() => Measurer = ApproximateTextMeasurer.Instance;

    /// <summary>Where the commands of the coming frame go, measured with <paramref name="measurer"/>; whether graphics reuse theirs.</summary>
    internal void Use(List<UiDrawCommand> commands, ITextMeasurer measurer, bool reuse)
    {
        _commands = commands;
        Measurer = measurer;
        _reuse = reuse;
    }

    private bool _reuse;

    public ITextMeasurer Measurer { get; private set; }
    public Rect LocalRect { get; private set; }

    /// <summary>The graphic's colour with its widget tint and the fade of its groups.</summary>
    public Rgba Color { get; private set; }

    /// <summary>The alpha of the widget tint and the fade groups alone, for extra colours such as an edge.</summary>
    public float Fade { get; private set; }

    /// <summary>Window pixels per unit of the graphic's own space, horizontally and vertically.</summary>
    public Vector2 Scale { get; private set; }

    /// <summary>Clockwise screen rotation of the graphic, in degrees.</summary>
    public float Rotation { get; private set; }

    /// <summary>Starts a graphic: the commands it gave last frame are updated in place rather than made anew.</summary>
    internal void Begin(Graphic graphic, Rect localRect, Matrix3x2 toWindow, Rgba color, float fade)
    {
        _cache = _reuse ? graphic.LastCommands : null;
        _cached = 0;
        LocalRect = localRect;
        _toWindow = toWindow;
        Color = color;
        Fade = fade;
        Scale = new Vector2(new Vector2(toWindow.M11, toWindow.M12).Length(), new Vector2(toWindow.M21, toWindow.M22).Length());
        Rotation = MathF.Atan2(toWindow.M12, toWindow.M11) * Mathf.Rad2Deg;
        if (MathF.Abs(Rotation) < 1e-3f) Rotation = 0f;
    }

    /// <summary>Ends a graphic: what it no longer draws is dropped from its cache.</summary>
    internal void End()
    {
        if (_cache is not null && _cached < _cache.Count) _cache.RemoveRange(_cached, _cache.Count - _cached);
        _cache = null;
    }

    public Vector2 ToWindow(Vector2 local) => Vector2.Transform(local, _toWindow);

    /// <summary>The graphic's command from last frame in the place of the one coming, if any.</summary>
    private UiDrawCommand? Cached() => _cache is not null && _cached < _cache.Count ? _cache[_cached] : null;

    /// <summary>Last frame's command, updated, goes out again.</summary>
    private void Reuse(UiDrawCommand command)
    {
        _cached++;
        _commands.Add(command);
    }

    /// <summary>A new command goes out and takes its place in the graphic's cache.</summary>
    private void Add(UiDrawCommand command)
    {
        if (_cache is not null)
        {
            if (_cached < _cache.Count) _cache[_cached] = command;
            else _cache.Add(command);
            _cached++;
        }
        _commands.Add(command);
    }

    /// <summary>A rectangle of the graphic's space, as a filled, pictured, rounded or outlined quad.</summary>
    public void AddQuad(Rect local, Rgba color, Picture? picture = null, Rect? uv = null, float cornerRadius = 0f,
        Rgba outlineColor = default, float outlineWidth = 0f, UiRadialFill? radial = null)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        Vector2 pivot = ToWindow(Vector2.Zero);
        var bounds = new Rect(pivot.X + local.X * Scale.X, pivot.Y - local.YMax * Scale.Y, local.Width * Scale.X, local.Height * Scale.Y);
        float unit = MathF.Min(Scale.X, Scale.Y);
        Rect area = uv ?? FullUv;
        float corner = MathF.Max(0f, cornerRadius * unit), outline = MathF.Max(0f, outlineWidth * unit);
        if (Cached() is UiQuadCommand last)
        {
            last.Set(bounds, pivot, Rotation, color, picture, area, corner, outlineColor, outline, radial);
            Reuse(last);
            return;
        }
        Add(new UiQuadCommand(bounds, pivot, Rotation, color, picture, area, corner, outlineColor, outline, radial));
    }

    /// <summary>A run of text whose top-left corner is at <paramref name="localTopLeft"/> of the graphic's space.</summary>
    public void AddText(string text, Vector2 localTopLeft, float fontSize, FontFace face, Rgba color)
    {
        if (text.Length == 0 || color.A <= 0f) return;
        Vector2 position = ToWindow(localTopLeft);
        float size = fontSize * Scale.Y;
        if (Cached() is UiTextCommand last)
        {
            last.Set(text, position, size, face, color, Rotation);
            Reuse(last);
            return;
        }
        Add(new UiTextCommand(text, position, size, face, color, Rotation));
    }

    /// <summary>The screen angle of a direction of the graphic's space, for radial fills.</summary>
    public float ScreenAngleOf(Vector2 localDirection)
    {
        Vector2 d = Vector2.TransformNormal(localDirection, _toWindow);
        return MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
    }
}
