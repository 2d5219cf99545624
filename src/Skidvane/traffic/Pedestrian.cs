using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// A pedestrian walking under the traffic package's agent: the agent's steering becomes the locomotion driver's
/// speed and direction. When the player car touches the contact sensor the pedestrian turns along the car's
/// heading and runs, veering to one side, until two seconds after the last contact.
/// </summary>
public sealed class Pedestrian : Component
{
    public const float ReactionSeconds = 2f;
    public const float ReactionAnimatorSpeed = 1.15f;
    public const float ReactionLocomotionSpeed = 5.5f;
    public const float ReactionDirection = 6f;
    public const float ReactionRunSpeed = 3f;
    public const float WalkDirectionScale = 45f;

    public float speed;
    public float direction;
    public bool isCarColision;
    public int Carsens;
    public float CarColCount;

    public Animator? animator;
    public Rigidbody? body;
    public LocomotionDriver? locomotion;

    protected override void OnEnable() => CarReactionEnd();

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>();
        if (animator is not null) locomotion = new LocomotionDriver(animator);
        CarReactionEnd();
        if (GetComponent<PedestrianAgent>() is { } agent)
        {
            agent.RegisterSteering(OnSteering);
            agent.RegisterSpeedQuery(ReportSpeed);
        }
    }

    /// <summary>The agent's steering: throttle less brake is the walking speed, steering the direction.</summary>
    public void OnSteering(float steering, float brake, float throttle, bool upsideDown)
    {
        speed = Mathf.Clamp01(throttle - brake);
        direction = steering;
    }

    /// <summary>What the agent reads as the pedestrian's speed: the world Z component of the body's velocity.</summary>
    public float ReportSpeed() => body?.Velocity.Z ?? 0f;

    public void CarReactionStart(float carYaw)
    {
        isCarColision = true;
        Carsens = Utils.nbRandomSens();
        if (animator is not null) animator.speed = ReactionAnimatorSpeed;
        CarColCount = ReactionSeconds;
        Transform.Rotation = Rotation.Euler(0f, carYaw, 0f);
    }

    public void CarReactionEnd()
    {
        isCarColision = false;
        CarColCount = 0f;
        if (animator is not null) animator.speed = 1f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (body is not null && (body.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
        if (isCarColision)
        {
            CarColCount -= dt;
            if (CarColCount <= 0f)
            {
                CarReactionEnd();
                return;
            }
            locomotion?.Do(ReactionLocomotionSpeed, Carsens * ReactionDirection, dt);
            Transform.Position += Transform.Forward * (ReactionRunSpeed * dt);
        }
        else
        {
            locomotion?.Do(speed, direction * WalkDirectionScale, dt);
        }
    }
}
