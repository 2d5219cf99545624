using System.Numerics;
using Skidvane.Automation;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>
/// Drifts the player car along a route driver's line, in the car's drift mode, as a player who drifts would: once
/// the car is up to speed on a straight it swings the tail out with the handbrake, then holds the slide on the
/// throttle, easing the counter-steer off to curve the car's path tighter toward where it points and adding it to
/// straighten it; where the line wants the car the other way it throws the slide over to the other side, so on a
/// street the car weaves along its line from slide to slide. It lets the slide die for the corners and for traffic
/// the route driver brakes for, and leaves the car to the route driver until it is up to speed again. Added after
/// the route driver, it takes over the car's devices from it.
/// </summary>
public sealed class DriftDriver : Component
{
    /// <summary>The driver whose line, lane and pedals this one starts from.</summary>
    public RouteDriver? Route;

    /// <summary>A slide is started from this speed up, in km/h.</summary>
    public float KickKmh = 60f;

    /// <summary>A slide is let die below this speed, before the drift meter gives up on it, in km/h.</summary>
    public float LetGoKmh = 38f;

    /// <summary>Above this speed the slide is held on part throttle, in km/h.</summary>
    public float TopKmh = 75f;

    /// <summary>A slide is swung out this wide before it is held, in degrees.</summary>
    public const float KickDegrees = 32f;

    /// <summary>The longest a handbrake kick lasts, in seconds.</summary>
    public const float KickSeconds = 0.6f;

    /// <summary>Whether the driving has scored enough: no slide is started then, and the car is driven on grip.</summary>
    public Func<bool>? Enough;

    /// <summary>Metres of straight the car needs ahead to start a slide, and at which it lets one die before a corner.</summary>
    public float StraightAhead = 40f;

    /// <summary>
    /// How fast a held slide curves the car's path toward where it points, in degrees per second: with the wheels
    /// counter-steered as far as still holds the slide, and with them turned a little into it.
    /// </summary>
    private const float GentlestTurn = 7f, TightestTurn = 24f;

    /// <summary>Counter-steer (share of full lock) that gives the gentlest and the tightest turn of the path.</summary>
    private const float GentlestCounterSteer = 0.25f, TightestCounterSteer = -0.25f;

    /// <summary>A slide is thrown over to the other side once it would carry the car this many metres out of its lane.</summary>
    private const float Band = 2f;

    /// <summary>Seconds ahead the driver judges where its slide carries the car.</summary>
    private const float Horizon = 1f;

    /// <summary>How far along the line a sliding car aims, in metres.</summary>
    private const float SlideLookAhead = 25f;

    /// <summary>
    /// Steering kept below half lock while a slide is let die and for <see cref="HandOverSeconds"/> after it: a swing
    /// from half lock one way to the other is a flick, which would throw the car into a new slide.
    /// </summary>
    private const float CalmSteer = 0.45f, HandOverSeconds = 0.5f;

    private VehicleController? _car;
    private Rigidbody? _body;
    private Func<DriverDevices>? _route;
    private float _kickSteer, _kicking, _lastKickSteer = 1f;
    private float _here, _sinceSlide;
    private float _pushing, _backing, _backingSteer;

    /// <summary>Seconds of pushing at a standstill before the driver backs off, and how long it reverses.</summary>
    public const float PushSeconds = 1.5f, BackingSeconds = 2f;

    /// <summary>Share of full lock it reverses with: enough to swing the nose clear, not so much that the car turns about.</summary>
    private const float BackingSteer = 0.5f;

    /// <summary>Times it backed off from something it was pushing against.</summary>
    public int BackedOff { get; private set; }

    /// <summary>Slides started, the first and every throw to the other side.</summary>
    public int Kicks { get; private set; }

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _body = GetComponent<Rigidbody>();
        if (_car is null || _body is null || Route?.Line is null)
        {
            Log.Error($"The drift driver on '{Name}' has {(_car is null || _body is null ? "no car to drive" : "no route driver to follow")}.");
            Enabled = false;
            return;
        }
        _route = _car.ReadDevices;
        _car.ReadDevices = Drive;
    }

    protected override void OnDestroy()
    {
        if (_car is { IsDestroyed: false } && _route is not null) _car.ReadDevices = _route;
    }

    private DriverDevices Drive()
    {
        DriverDevices grip = _route!();
        if (Route is not { Line: { } line, Done: false } route || _car is null || _body is null) return grip;
        Vector2 position = Ground(Transform.Position);
        _here = line.Project(position, _here);
        float speed = _car.Speed;
        if (BacksOff(grip, speed) is { } back) return back;
        float lane = LaneOf(line, route.Aim, speed / 3.6f);
        Vector2 velocity = Ground(_body.Velocity);
        float wantedTurn = WantedTurn(position, velocity, AimAhead(line, lane));
        float outOfLane = DriftAhead(line, lane, position, velocity);
        bool braking = grip.GamepadBrake > 0.05f;
        bool straight = line.TurnAtNextCorner(_here) < 30f || line.ToNextCorner(_here) > StraightAhead + speed / 3.6f;
        SlideBalance slide = _car.SlideBalance;

        if (_kickSteer != 0f)
        {
            _kicking += Time.DeltaTime;
            bool swungOut = MathF.Sign(slide.TargetSlip) == -_kickSteer && MathF.Abs(slide.TargetSlip) * Mathf.Rad2Deg >= KickDegrees;
            if (swungOut || braking || _kicking > KickSeconds) _kickSteer = 0f;
            else return Pads(_kickSteer, 1f, 0f, handbrake: true);
        }

        if (!slide.IsSliding)
        {
            _sinceSlide += Time.DeltaTime;
            if (speed < KickKmh || braking || !straight || Enough?.Invoke() == true)
                return _sinceSlide < HandOverSeconds ? grip with { GamepadSteer = Math.Clamp(grip.GamepadSteer, -CalmSteer, CalmSteer) } : grip;
            // Swing the tail out so that the slide carries the car back toward its lane, or, in it, to the other side than last time.
            return StartKick(MathF.Abs(outOfLane) > Band / 2f ? -MathF.Sign(outOfLane) : -_lastKickSteer);
        }

        _sinceSlide = 0f;
        float side = MathF.Sign(slide.TargetSlip);
        // Counter-steer off the throttle: the slide narrows and dies within half a second.
        if (braking || !straight || speed < LetGoKmh || Enough?.Invoke() == true) return Pads(side * CalmSteer, 0f, grip.GamepadBrake, handbrake: false);
        // A slide with the travel right of the heading points the car left of its path, which curves to the left.
        float curve = -side;
        if (curve * outOfLane > Band) return StartKick(-curve);
        float share = Mathf.Clamp01((curve * wantedTurn - GentlestTurn) / (TightestTurn - GentlestTurn));
        float counter = Mathf.Lerp(GentlestCounterSteer, TightestCounterSteer, share);
        return Pads(counter * side, speed > TopKmh ? 0.55f : 1f, 0f, handbrake: false);
    }

    /// <summary>
    /// Reverses out, the wheels turned as they were so that the nose swings away, once the car has pushed against
    /// something for <see cref="PushSeconds"/> without moving: a traffic car a slide left nose to nose with it waits
    /// for the player to go.
    /// </summary>
    private DriverDevices? BacksOff(in DriverDevices grip, float speed)
    {
        float dt = Time.DeltaTime;
        if (_backing > 0f)
        {
            _backing -= dt;
            return Pads(_backingSteer, 0f, 1f, handbrake: false);
        }
        _pushing = speed < 2f && grip.GamepadThrottle > 0.3f ? _pushing + dt : 0f;
        if (_pushing < PushSeconds) return null;
        _pushing = 0f;
        _backing = BackingSeconds;
        _backingSteer = MathF.Sign(grip.GamepadSteer) * BackingSteer;
        BackedOff++;
        return Pads(_backingSteer, 0f, 1f, handbrake: false);
    }

    /// <summary>Steers hard to one side with the handbrake pulled: the tail swings out to the other.</summary>
    private DriverDevices StartKick(float steer)
    {
        _kickSteer = _lastKickSteer = steer;
        _kicking = 0f;
        Kicks++;
        return Pads(steer, 1f, 0f, handbrake: true);
    }

    /// <summary>Metres right of its line of the lane the route driver steers for: its aim, 6 m and 0.6 s ahead.</summary>
    private float LaneOf(DrivingLine line, Vector2 aim, float speed)
    {
        float near = _here + 6f + 0.6f * speed;
        return Vector2.Dot(aim - line.PointAt(near), LanePicker.RightOf(line, near));
    }

    /// <summary>
    /// The point of that lane <see cref="SlideLookAhead"/> metres on: a slide answers slower than a gripping car,
    /// and steered at the route driver's near aim it weaves from side to side.
    /// </summary>
    private Vector2 AimAhead(DrivingLine line, float lane)
    {
        float far = _here + SlideLookAhead;
        return line.PointAt(far) + LanePicker.RightOf(line, far) * lane;
    }

    /// <summary>Metres right of its lane the car will be in <see cref="Horizon"/> seconds, on its present heading of travel.</summary>
    private float DriftAhead(DrivingLine line, float lane, Vector2 position, Vector2 velocity)
    {
        Vector2 right = LanePicker.RightOf(line, _here);
        float across = Vector2.Dot(position - line.PointAt(_here), right) - lane;
        return across + Vector2.Dot(velocity, right) * Horizon;
    }

    /// <summary>
    /// How fast the car's path should turn to reach the route driver's aim, in degrees per second, positive to the
    /// right: the arc from where it is, tangent to its travel, through the aim.
    /// </summary>
    private static float WantedTurn(Vector2 position, Vector2 velocity, Vector2 aim)
    {
        Vector2 toAim = aim - position;
        float distance = MathF.Max(toAim.Length(), 5f), speed = velocity.Length();
        if (speed < 1f) return 0f;
        float angle = SignedAngle(velocity, toAim) * Mathf.Deg2Rad;
        return 2f * speed * MathF.Sin(angle) / distance * Mathf.Rad2Deg;
    }

    private static DriverDevices Pads(float steer, float throttle, float brake, bool handbrake) =>
        new(false, false, false, false, false, Math.Clamp(steer, -1f, 1f), throttle, brake, handbrake);

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> on the ground, positive turning right (toward +X from +Z).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(from.X, from.Y), b = MathF.Atan2(to.X, to.Y);
        return Mathf.DeltaAngle(a * Mathf.Rad2Deg, b * Mathf.Rad2Deg);
    }
}
