using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// One pointer event. Positions are given twice: in canvas reference units of the receiving object's canvas
/// (lower-left origin, Y up) and in window pixels (top-left origin, Y down).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>0: the mouse, which is the primary touch.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 ScreenDelta { get; internal set; }
    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>The object under the pointer that was hit (before bubbling to a handler).</summary>
    public GameObject? RaycastTarget { get; internal set; }

    /// <summary>The object that took the press, once pressed.</summary>
    public GameObject? PointerPress { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The pointer in a rectangle's own space (pivot at the origin, Y up), for pads and sliders.</summary>
    public Vector2 LocalPosition(RectTransform rect) => rect.ScreenToLocal(ScreenPosition);

    internal PointerEventData ForCanvas(Canvas? canvas)
    {
        if (canvas is null) return this;
        Position = canvas.WindowToCanvas(ScreenPosition);
        PressPosition = canvas.WindowToCanvas(PressScreenPosition);
        Delta = new Vector2(ScreenDelta.X, -ScreenDelta.Y) / canvas.ScaleFactor;
        return this;
    }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
