using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The steering wheel's grip area: turning the finger (or the mouse) around the wheel's centre turns the wheel up
/// to full lock each way; letting go springs it back to straight. The turn goes to the car's on-screen wheel input.
/// </summary>
public sealed class TouchSteeringWheel : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float FullLockDegrees = SteerWheel.FullLockDegrees;

    /// <summary>How fast a released wheel returns to straight, in full locks per second.</summary>
    public float ReturnRate = 4f;

    /// <summary>The wheel's turn, −1 (full left) to 1 (full right).</summary>
    public float Steer { get; private set; }

    private bool _held;
    private float _lastAngle;

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        _lastAngle = PointerAngle(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        float angle = PointerAngle(eventData);
        // Canvas angles turn anticlockwise; turning the wheel clockwise steers right.
        float turned = -Mathf.DeltaAngle(_lastAngle, angle);
        _lastAngle = angle;
        Steer = Mathf.Clamp(Steer + turned / FullLockDegrees, -1f, 1f);
        Apply();
    }

    public void OnPointerUp(PointerEventData eventData) => _held = false;

    protected override void OnDisable()
    {
        _held = false;
        Steer = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_held || Steer == 0f) return;
        Steer = Mathf.MoveTowards(Steer, 0f, ReturnRate * Time.UnscaledDeltaTime);
        Apply();
    }

    private float PointerAngle(PointerEventData eventData)
    {
        if (GetComponent<RectTransform>() is not { } rect) return 0f;
        Vector2 local = eventData.LocalPosition(rect) - rect.Rect.Center;
        return MathF.Atan2(local.Y, local.X) * Mathf.Rad2Deg;
    }

    private void Apply()
    {
        if (GameUiController.instance?.PlayerVehicle?.Mobile is { } mobile) mobile.SteeringWheel = Steer;
    }
}
