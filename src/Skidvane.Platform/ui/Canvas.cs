using System.Numerics;

namespace Skidvane.Platform;

public enum CanvasScaleMode
{
    /// <summary>Blend between matching the width and the height, by <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area fits in the window; the other direction gets extra room.</summary>
    Fit,

    /// <summary>One reference unit is one window pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space UI. Its children lay out in reference units (1920×1080 by default), scaled to the
/// window; canvases draw in ascending <see cref="SortingOrder"/>, and a higher order is on top for touches too.
/// Canvases nested under another canvas are laid out as part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private Vector2 _windowSize = DefaultReferenceResolution;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, 0.5 blends them evenly.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>The window size the canvas was last laid out for; the UI system keeps it current.</summary>
    public Vector2 WindowSize
    {
        get => _windowSize;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 1f && value.Y >= 1f) _windowSize = value;
        }
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor => ScaleFor(_windowSize);

    /// <summary>The canvas size in reference units: the window divided by the scale factor.</summary>
    public Vector2 Size => _windowSize / ScaleFactor;

    public float ScaleFor(Vector2 windowSize)
    {
        Vector2 reference = new(MathF.Max(1f, ReferenceResolution.X), MathF.Max(1f, ReferenceResolution.Y));
        Vector2 ratio = windowSize / reference;
        return ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.Fit => MathF.Min(ratio.X, ratio.Y),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(ratio.X), MathF.Log2(ratio.Y), MatchWidthOrHeight)),
        };
    }

    /// <summary>From canvas reference units (lower-left origin, Y up) to window pixels (top-left origin, Y down).</summary>
    public Matrix3x2 CanvasToWindow
    {
        get
        {
            float s = ScaleFactor;
            return Matrix3x2.CreateScale(s, -s) * Matrix3x2.CreateTranslation(0f, _windowSize.Y);
        }
    }

    public Vector2 WindowToCanvas(Vector2 windowPoint) => new(windowPoint.X / ScaleFactor, (_windowSize.Y - windowPoint.Y) / ScaleFactor);
    public Vector2 CanvasToWindowPoint(Vector2 canvasPoint) => Vector2.Transform(canvasPoint, CanvasToWindow);

    /// <summary>The canvas's own rectangle with its centre at the origin, as its children see their parent.</summary>
    internal Rect LocalRect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    internal Matrix3x2 LocalToCanvas => Matrix3x2.CreateTranslation(Size * 0.5f);

    protected internal override void OnEnable()
    {
        // Lay out for the real window from the start, not only after the UI system's next frame.
        if (GameObject.Engine.Services.Find<InputSystem>() is { } input) WindowSize = input.Raw.WindowSize;
        GameObject.Engine.Services.Find<UiSystem>()?.Register(this);
    }

    protected internal override void OnDisable() => GameObject.Engine.Services.Find<UiSystem>()?.Unregister(this);
}
