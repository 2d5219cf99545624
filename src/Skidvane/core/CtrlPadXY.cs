using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// A virtual joystick on its own touch area: the knob follows the finger inside the area and the output glides
/// toward the finger's offset from the centre, each axis in [−1, 1]. Positions are canvas reference units (origin
/// lower-left, Y up). The area is taken as a square of its width anchored at its lower-left corner; the knob rests
/// at that square's centre and is placed by its offset from there.
/// </summary>
public sealed class CtrlPadXY : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Output, each axis in [−1, 1], moving smoothly toward <see cref="targetPosition"/>.</summary>
    public Vector2 position;
    public Vector2 targetPosition;

    /// <summary>The touch area; its width sets the pad size.</summary>
    public RectTransform? SliderArea;

    /// <summary>The knob, anchored at the pad centre.</summary>
    public RectTransform? Pad;

    /// <summary>Glide rate per second of the output and the knob.</summary>
    public float SpeedPadTarget = 15f;

    /// <summary>Tilts the knob with the output.</summary>
    public bool RotatePad;

    /// <summary>On release the x output snaps to 0 instead of gliding back.</summary>
    public bool XAxisNoGravity;

    /// <summary>Clamps the output itself to the unit circle, not only the knob.</summary>
    public bool AlwaysNormalize;

    public Vector2 zeroPosition;
    public float sizePadDiv2;
    public Vector2 targetPad;

    private Vector2 _knob;

    protected override void Start()
    {
        MeasureArea();
        targetPad = zeroPosition;
        _knob = zeroPosition;
        targetPosition = Vector2.Zero;
    }

    protected override void OnEnable() => Application.FocusChanged += OnFocusChanged;

    protected override void OnDisable()
    {
        Application.FocusChanged -= OnFocusChanged;
        ResetPad();
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);
    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);
    public void OnPointerUp(PointerEventData eventData) => ResetPad();

    /// <summary>Recentres the target; the output and the knob glide back.</summary>
    public void ResetPad()
    {
        targetPad = zeroPosition;
        targetPosition = Vector2.Zero;
    }

    protected override void Update()
    {
        if (MathF.Abs(position.X - targetPosition.X) + MathF.Abs(position.Y - targetPosition.Y) <= 0.0001f) return;
        float dt = Time.DeltaTime;
        position += (targetPosition - position) * Mathf.Clamp01(dt * SpeedPadTarget);
        if (XAxisNoGravity && targetPosition.X == 0f) position.X = 0f;
        _knob = new Vector2(Mathf.Lerp(_knob.X, targetPad.X, dt * SpeedPadTarget), Mathf.Lerp(_knob.Y, targetPad.Y, dt * SpeedPadTarget));
        if (Pad is null) return;
        Pad.AnchoredPosition = _knob - zeroPosition;
        if (RotatePad) Pad.Transform.LocalEulerAngles = new Vector3(position.Y * 30f, 0f, position.X * -25f);
    }

    /// <summary>Points the output and the knob at a finger position.</summary>
    public void Follow(Vector2 point)
    {
        if (sizePadDiv2 <= 0f) return;
        var t = new Vector2(
            Mathf.Clamp((point.X - zeroPosition.X) / sizePadDiv2, -1f, 1f),
            Mathf.Clamp((point.Y - zeroPosition.Y) / sizePadDiv2, -1f, 1f));
        targetPosition = t;
        if (AlwaysNormalize)
        {
            if (t.LengthSquared() > 1f) targetPosition = Vector2.Normalize(t);
            targetPad = zeroPosition + targetPosition * sizePadDiv2;
            return;
        }
        Vector2 knob = t.LengthSquared() > 1f ? Vector2.Normalize(t) : t;
        targetPad = zeroPosition + knob * sizePadDiv2;
    }

    private void MeasureArea()
    {
        if (SliderArea is null) return;
        Rect area = Utils.GetScreenCoordinates(SliderArea);
        sizePadDiv2 = area.Width * 0.5f;
        zeroPosition = new Vector2(area.X + sizePadDiv2, area.Y + sizePadDiv2);
    }

    // Losing the window is the desktop's application pause: let go of the pad so it does not stay deflected.
    private void OnFocusChanged(bool focused)
    {
        if (!focused) ResetPad();
    }
}
