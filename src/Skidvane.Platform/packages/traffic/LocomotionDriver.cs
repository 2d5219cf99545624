namespace Skidvane.Platform;

/// <summary>
/// Feeds a walking animation: a speed (0 stands, 1 walks, above 1 runs) and a turn rate in degrees per second
/// become the animator's damped "Speed", "Direction" and "AngularSpeed" (the turn in radians per second).
/// </summary>
public sealed class LocomotionDriver(Animator animator)
{
    public const string SpeedParameter = "Speed";
    public const string AngularSpeedParameter = "AngularSpeed";
    public const string DirectionParameter = "Direction";

    public float SpeedDampTime = 0.1f;
    public float DirectionDampTime = 0.25f;

    public Animator Animator { get; } = animator;

    public void Do(float speed, float direction, float deltaTime)
    {
        Animator.SetFloat(SpeedParameter, speed, SpeedDampTime, deltaTime);
        Animator.SetFloat(DirectionParameter, direction, DirectionDampTime, deltaTime);
        Animator.SetFloat(AngularSpeedParameter, Animator.GetFloat(DirectionParameter) * Mathf.Deg2Rad);
    }
}
