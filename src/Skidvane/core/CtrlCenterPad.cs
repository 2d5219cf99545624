using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// A touch area that only records where the finger is and in which phase: 0 idle, 1 pressed, 2 dragging,
/// 5 released (the last position is kept). The garage orbits its camera from it. Positions are window pixels.
/// </summary>
public sealed class CtrlCenterPad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const int Idle = 0, Pressed = 1, Dragging = 2, Released = 5;

    public Vector2 position;
    public int status;

    public void OnPointerDown(PointerEventData eventData)
    {
        status = Pressed;
        position = eventData.ScreenPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        status = Dragging;
        position = eventData.ScreenPosition;
    }

    public void OnPointerUp(PointerEventData eventData) => status = Released;

    public void SetPosition(Vector2 p) => position = new Vector2(p.X, p.Y);

    public void ResetPad()
    {
        status = Idle;
        position = Vector2.Zero;
    }

    protected override void Start() => ResetPad();
    protected override void OnDisable() => ResetPad();
}
