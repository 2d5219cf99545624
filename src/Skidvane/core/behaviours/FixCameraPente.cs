using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Raises the camera (up to half again its height) while it looks down a slope, so the road ahead stays in view.</summary>
public sealed class FixCameraPente : Component
{
    public float CoefFix = 1.5f;

    /// <summary>Pitch in degrees at which the full raise applies.</summary>
    public float MaxAngle = 0.2f;

    public float InitAngle;
    public float currentAngle;

    protected override void Start()
    {
        InitAngle = Transform.LocalPosition.Y;
        currentAngle = InitAngle;
    }

    protected override void Update()
    {
        float pitch = Utils.Angle180(Transform.EulerAngles.X);
        float share = pitch > 0f ? Mathf.Clamp01(pitch / MaxAngle) : 0f;
        float raised = InitAngle * CoefFix;
        float goal = Math.Clamp(Mathf.Lerp(InitAngle, raised, share), MathF.Min(InitAngle, raised), MathF.Max(InitAngle, raised));
        currentAngle = Mathf.Lerp(currentAngle, goal, 2f * Time.DeltaTime);
        Vector3 local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = currentAngle };
    }
}
