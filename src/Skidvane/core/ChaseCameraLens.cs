using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Widens the chase camera's field of view with the car's speed, from <see cref="RestDegrees"/> standing still to
/// <see cref="FastDegrees"/> at <see cref="FastKmh"/> and beyond, eased so that a change of speed is felt rather
/// than seen as a jump. The sense of speed comes from the road rushing past the edges of the view.
/// </summary>
public sealed class ChaseCameraLens : Component
{
    public const float RestDegrees = 60f;
    public const float FastDegrees = 72f;
    public const float FastKmh = 180f;
    public const float SettleSeconds = 0.8f;

    public VirtualCamera? Camera;

    /// <summary>The field of view the speed asks for.</summary>
    public static float For(float kmh) =>
        Mathf.LerpUnclamped(RestDegrees, FastDegrees, Mathf.Clamp01((float.IsFinite(kmh) ? kmh : 0f) / FastKmh));

    protected override void Start()
    {
        if (GameScenes.SwitchOffInGarage(this)) return;
        if (Camera is not null) Camera.FieldOfView = RestDegrees;
    }

    protected override void LateUpdate()
    {
        if (Camera is null) return;
        float speed = CarAssistant.instance?.Speed ?? 0f;
        Camera.FieldOfView = Damping.Damp(Camera.FieldOfView, For(speed), SettleSeconds, Time.DeltaTime);
    }
}
