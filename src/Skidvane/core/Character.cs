using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// A walking figure steered by a <see cref="CtrlPadXY"/> together with the "Horizontal" and "Vertical" axes: it
/// turns toward the stick's direction at a limited rate and walks slower the sharper it has to turn.
/// </summary>
public sealed class Character : Component
{
    public const float TurnRateDegreesPerSecond = 500f;
    public const float MaxTurnDegrees = 160f;

    public CtrlPadXY? myControl;
    public float SpeedForward = 3f;
    public float SpeedTurn = 1f;

    /// <summary>The top walking share allowed at a turn angle in degrees: full up to 90°, slowing to a shuffle at 160°.</summary>
    public Func<float, float> SPEED_ATTENUATION_TURN = angle => Mathf.Lerp(1f, 0.2f, Mathf.InverseLerp(90f, MaxTurnDegrees, angle));

    public float goalAngle;
    public float currentAngle;
    public float directionMagnitude;
    public float inputAxeX;
    public float inputAxeY;
    public Vector3 goalHorizontalForward;

    private Rigidbody? _body;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        goalHorizontalForward = Transform.Forward;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        Vector2 pad = myControl?.position ?? Vector2.Zero;
        inputAxeX = PlatformAxis(InputSystem.Horizontal) + pad.X;
        inputAxeY = PlatformAxis(InputSystem.Vertical) + pad.Y;
        var d = new Vector3(inputAxeY, 0f, inputAxeX * 0.8f);

        if (d.Length() > 0.01f)
        {
            float sign = Vector3.Cross(d, Vector3.UnitX).Y < 0f ? -1f : 1f;
            goalAngle = Mathf.Clamp(Vec.Angle(Vector3.UnitX, d) * sign, -MaxTurnDegrees, MaxTurnDegrees);
            Vector3 flat = Transform.Forward with { Y = 0f };
            goalHorizontalForward = Rotation.Rotate(Rotation.AngleAxis(currentAngle * dt * SpeedTurn, Vector3.UnitY), flat);
        }
        else
        {
            goalAngle = 0f;
            directionMagnitude = 0f;
        }

        currentAngle = Mathf.MoveTowards(currentAngle, goalAngle, TurnRateDegreesPerSecond * dt);
        directionMagnitude = MathF.Min(Mathf.Clamp(d.Length(), 0f, 0.75f), SPEED_ATTENUATION_TURN(MathF.Abs(goalAngle)));

        if (goalHorizontalForward.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(goalHorizontalForward);
        Vector3 step = Transform.Forward * (directionMagnitude * SpeedForward * dt);
        if (_body is not null) _body.MovePosition(_body.Position + step);
        else Transform.Position += step;
    }

    private static float PlatformAxis(string name) => GameEngine.Current.Services.Find<InputSystem>() is null ? 0f : Input.GetAxis(name);
}
