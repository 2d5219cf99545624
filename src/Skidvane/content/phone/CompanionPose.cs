using System.Numerics;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// Brings the companion figure to life: a slow breathing sway at rest and, while her animator's speak value is up,
/// a nodding head and a gesturing forearm. Runs on real time, like the garage's menus.
/// </summary>
public sealed class CompanionPose : Component
{
    public Animator? Animator;
    public Transform? Body;
    public Transform? Head;
    public Transform? GestureArm;

    private float _clock;
    private float _talk;

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _clock += dt;
        float target = Animator?.GetFloat(PhoneGarage.SpeakFlag) ?? 0f;
        _talk += (target - _talk) * MathF.Min(1f, dt * 6f);
        if (Body is not null) Body.LocalEulerAngles = new Vector3(0f, 0f, 1.5f * MathF.Sin(_clock * 1.3f));
        if (Head is not null) Head.LocalEulerAngles = new Vector3(8f * _talk * MathF.Sin(_clock * 7f), 10f * MathF.Sin(_clock * 0.6f), 0f);
        if (GestureArm is not null) GestureArm.LocalEulerAngles = new Vector3(-12f - 55f * _talk - 10f * _talk * MathF.Sin(_clock * 5f), 0f, 12f);
    }
}
