using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Keeps the camera behind and above its target, easing after it, and looking just over its roof. When the target
/// jumps (a respawn or a teleport) the camera jumps with it instead of sweeping across the city.
/// </summary>
public sealed class FollowCamera : Component
{
    private const float JumpDistance = 30f;
    private Vector3 _lastTargetPosition;

    public Transform? Target;
    public float Distance = 9f;
    public float Height = 4f;
    public float Sharpness = 6f;

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (Target is null) return;
        if (Vector3.Distance(Target.Position, _lastTargetPosition) > JumpDistance)
        {
            Snap();
            return;
        }
        _lastTargetPosition = Target.Position;
        float blend = 1f - MathF.Exp(-Sharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), blend);
        Transform.LookAt(Target.Position + new Vector3(0f, 1.2f, 0f));
    }

    /// <summary>Jumps to the resting place behind the target, after a teleport for example.</summary>
    public void Snap()
    {
        if (Target is null) return;
        _lastTargetPosition = Target.Position;
        Transform.Position = Wanted();
        Transform.LookAt(Target.Position + new Vector3(0f, 1.2f, 0f));
    }

    private Vector3 Wanted()
    {
        Vector3 back = Target!.Forward with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return Target.Position - back * Distance + new Vector3(0f, Height, 0f);
    }
}
