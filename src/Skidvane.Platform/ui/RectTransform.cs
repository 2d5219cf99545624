using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Where a UI object sits inside its parent's rectangle. Space is Y-up with the origin at the lower-left, as on a
/// canvas: anchors (0, 0) are the parent's lower-left corner and (1, 1) its upper-right. The anchors give a reference
/// area in the parent; <see cref="SizeDelta"/> adds to its size; <see cref="AnchoredPosition"/> places the
/// <see cref="Pivot"/> relative to the matching point of that area. Rotation (about Z, counter-clockwise) and scale
/// come from the object's transform, about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The rectangle in its own space: the pivot at the origin.</summary>
    public Rect Rect => Resolve().Rect;

    /// <summary>From this object's space to canvas reference units (lower-left origin, Y up).</summary>
    public Matrix3x2 LocalToCanvas => Resolve().ToCanvas;

    /// <summary>The canvas this rectangle lays out on, if it is under one.</summary>
    public Canvas? Canvas => RootCanvasOf(GameObject);

    /// <summary>Bounds in canvas reference units (lower-left origin, Y up).</summary>
    public Rect GetCanvasRect() => Resolve().Rect.Transform(Resolve().ToCanvas);

    /// <summary>Bounds in window pixels (top-left origin, Y down) at the canvas's current window size.</summary>
    public Rect GetScreenRect()
    {
        (Rect rect, Matrix3x2 toCanvas) = Resolve();
        Matrix3x2 toWindow = Canvas is { } canvas ? toCanvas * canvas.CanvasToWindow : toCanvas;
        return rect.Transform(toWindow);
    }

    /// <summary>A window pixel in this object's space (pivot at the origin, Y up).</summary>
    public Vector2 ScreenToLocal(Vector2 windowPoint)
    {
        Matrix3x2 toWindow = LocalToCanvas * (Canvas?.CanvasToWindow ?? Matrix3x2.Identity);
        return Matrix3x2.Invert(toWindow, out Matrix3x2 inverse) ? Vector2.Transform(windowPoint, inverse) : Vector2.Zero;
    }

    public bool ContainsScreenPoint(Vector2 windowPoint) => Rect.Contains(ScreenToLocal(windowPoint));

    // ---- Layout helpers for builders ----

    /// <summary>Anchors and pivot at one point of the parent, then a position from it and a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Lays a child out inside its parent's rectangle; returns its own rectangle and its transform into the parent's space.</summary>
    internal (Rect Rect, Matrix3x2 ToParent) LayoutIn(Rect parent)
    {
        Vector2 anchorMin = parent.Min + AnchorMin * parent.Size;
        Vector2 anchorMax = parent.Min + AnchorMax * parent.Size;
        Vector2 size = anchorMax - anchorMin + SizeDelta;
        Vector2 pivotPosition = anchorMin + (anchorMax - anchorMin) * Pivot + AnchoredPosition;
        var rect = new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        Vector3 scale = Transform.LocalScale;
        float angle = Transform.LocalEulerAngles.Z * Mathf.Deg2Rad;
        Matrix3x2 toParent = Matrix3x2.CreateScale(scale.X, scale.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotPosition);
        return (rect, toParent);
    }

    private (Rect Rect, Matrix3x2 ToCanvas) Resolve() => ResolveSpace(GameObject);

    /// <summary>The rectangle and canvas transform an object lays out in; objects without a RectTransform pass their parent's through.</summary>
    internal static (Rect Rect, Matrix3x2 ToCanvas) ResolveSpace(GameObject go)
    {
        if (go.GetComponent<Canvas>() is { } canvas && RootCanvasOf(go) == canvas) return (canvas.LocalRect, canvas.LocalToCanvas);
        Transform? parent = go.Transform.Parent;
        (Rect parentRect, Matrix3x2 parentToCanvas) = parent is null
            ? (new Rect(0f, 0f, 1920f, 1080f), Matrix3x2.Identity)
            : ResolveSpace(parent.GameObject);
        if (go.GetComponent<RectTransform>() is not { } rt) return (parentRect, parentToCanvas);
        (Rect rect, Matrix3x2 toParent) = rt.LayoutIn(parentRect);
        return (rect, toParent * parentToCanvas);
    }

    internal static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } canvas) found = canvas;
        return found;
    }
}
