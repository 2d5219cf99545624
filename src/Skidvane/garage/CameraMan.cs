using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The menu view's moving target: it sweeps slowly to and fro round the car at a distance, rising and falling a
/// little, always looking at the car; dragging the menu's drag area swings it further round. The garage controller
/// glides the camera after it, stopping short of any wall between the car and it.
/// </summary>
public sealed class CameraMan : Component
{
    /// <summary>The point it circles and looks at.</summary>
    public Vector3 LookAt = new(0f, 0.9f, 0f);

    public float Radius = 6.2f;
    public float Height = 1.8f;

    /// <summary>The heading of the middle of its sweep, seen from the car (degrees, 0 in front of it).</summary>
    public float CentreYaw = 215f;
    public float SweepDegrees = 40f;
    public float SweepSeconds = 26f;
    public float DragDegreesPerPixel = 0.2f;

    /// <summary>The menu view's drag area.</summary>
    public CtrlCenterPad? Pad;

    private float _time;
    private float _dragYaw;
    private float _previousX;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Drag();
        float phase = MathF.Tau * _time / SweepSeconds;
        float yaw = (CentreYaw + _dragYaw + SweepDegrees * MathF.Sin(phase)) * Mathf.Deg2Rad;
        var position = LookAt + new Vector3(MathF.Sin(yaw) * Radius, Height - LookAt.Y + 0.3f * MathF.Sin(phase * 2f), MathF.Cos(yaw) * Radius);
        Transform.SetPositionAndRotation(position, Rotation.LookRotation(LookAt - position));
    }

    private void Drag()
    {
        if (Pad is null) return;
        if (Pad.status == CtrlCenterPad.Pressed) _previousX = Pad.position.X;
        else if (Pad.status == CtrlCenterPad.Dragging)
        {
            _dragYaw += (Pad.position.X - _previousX) * DragDegreesPerPixel;
            _previousX = Pad.position.X;
        }
    }
}
