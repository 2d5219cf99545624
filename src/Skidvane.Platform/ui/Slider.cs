/*
 * Keeps a number inside a range and turns it into anchor positions for a fill and a handle.
 * Pointer presses and drags become a fraction along the track, then a value through
 * NormalizedValue. Those paths and the range and whole-number setters all end in Set, which
 * clamps, stores, redraws and then notifies. Only SetValueWithoutNotify skips the listeners.
 */
using System.Numerics;

namespace Skidvane.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/> and
/// moving <see cref="HandleRect"/>; the player sets it by pressing or dragging along it. Game meters set
/// <see cref="Value"/> directly.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();
    /// <summary>
    /// Assigning either rectangle does not move it; its anchors are set by the next UpdateVisuals,
    /// run from Awake, Set or a direction change.
    /// </summary>
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    private SliderDirection _direction;

    public float MinValue
    {
        get => _min;
        // The stored value is clamped again at once, so the order of range changes shows: from 0
        // in 0 to 1, setting the minimum to 10 gives 1, then a maximum of 20 gives 10, with a
        // notification each time.
        set { if (float.IsFinite(value)) { _min = value; Set(_value, notify: true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, notify: true); } }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, notify: true); }
    }

    /// <summary>The value, always within the range (and whole when asked); setting it notifies the listeners on a change.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, _value);
        // With whole numbers the fraction read back can differ: 0.26 of 0 to 10 is 2.6, stored as
        // 3.
        set => Value = Mathf.LerpUnclamped(_min, _max, Mathf.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The value jumps to the pointer on the press itself, before the router's drag threshold
        // is reached.
        if (IsInteractable()) SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData);
    }

    protected internal override void Awake() => UpdateVisuals();

    private void SetFromPointer(PointerEventData eventData)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the parent of the
        // handle, or of the fill; the slider's own rectangle is the fallback.
        RectTransform? area = (HandleRect ?? FillRect)?.GameObject.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;
        if (area is null) return;
        Vector2 local = eventData.LocalPosition(area);
        Rect rect = area.Rect;
        bool horizontal = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? Mathf.InverseLerp(rect.X, rect.XMax, local.X) : Mathf.InverseLerp(rect.Y, rect.YMax, local.Y);
        // Right to left on a track from -100 to 100, a pointer at 50 gives 0.75, flipped to 0.25.
        if (_direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        // The minimum may exceed the maximum, so the bounds are sorted before clamping.
        float low = MathF.Min(_min, _max), high = MathF.Max(_min, _max);
        float clamped = Mathf.Clamp(value, low, high);
        // Rounding can leave the range, hence the second clamp: in 0.4 to 3.6, 3.6 rounds to 4 and
        // comes back to 3.
        if (_wholeNumbers) clamped = Mathf.Clamp(MathF.Round(clamped), MathF.Ceiling(low), MathF.Floor(high));
        bool changed = clamped != _value;
        _value = clamped;
        // Runs even for an unchanged value, because a new range moves it: 5 sits halfway in 0 to
        // 10 but a quarter along 0 to 20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(_value);
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reversed = _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // A reversed fill grows from the far edge: at 0.25 it spans 0.75 to 1.
            if (reversed) SetAxis(ref min, axis, 1f - t);
            else SetAxis(ref max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = reversed ? 1f - t : t;
            // Equal anchors along the axis make the handle a point there, so its length comes from
            // SizeDelta alone.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }
}
