using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Tilt steering without a tilting device: sliding along the bar leans the "device" left or right (full lock
/// a little before the ends); letting go levels it. The knob shows the lean.
/// </summary>
public sealed class TouchTiltBar : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The lean at the bar's ends, as a share of gravity; full lock is reached at the steering's own threshold.</summary>
    public float TiltAtEnds = 0.6f;

    public RectTransform? Knob;

    /// <summary>Where along the bar the lean is, −1 (left end) to 1 (right end).</summary>
    public float Lean { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);
    public void OnDrag(PointerEventData eventData) => Follow(eventData);
    public void OnPointerUp(PointerEventData eventData) => SetLean(0f);

    protected override void OnDisable() => SetLean(0f);

    private void Follow(PointerEventData eventData)
    {
        if (GetComponent<RectTransform>() is not { } rect || rect.Rect.Width <= 0f) return;
        SetLean(Mathf.Clamp((eventData.LocalPosition(rect).X - rect.Rect.Center.X) / (rect.Rect.Width * 0.5f), -1f, 1f));
    }

    private void SetLean(float lean)
    {
        Lean = lean;
        if (Knob is not null && GetComponent<RectTransform>() is { } rect)
            Knob.AnchoredPosition = new Vector2(lean * (rect.Rect.Width * 0.5f - Knob.SizeDelta.X * 0.5f), 0f);
        if (GameUiController.instance?.PlayerVehicle?.Mobile is { } mobile) mobile.Tilt = lean * TiltAtEnds;
    }
}
