using System.Numerics;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Automation;

/// <summary>
/// Drives the player car along a <see cref="DrivingLine"/> as a steady driver would: it aims at a point a little way
/// ahead on the line, holds a cruising speed on the straights and brakes in time to take each real corner at a
/// corner speed. It works the car through the gamepad's analogue channels, so the car's own input shaping and aids
/// still apply. Like a driver it watches the lane ahead: it slows to keep its distance from a traffic car in its
/// way and waits behind one that has stopped; given <see cref="Passing"/>, it moves over to a clear lane and passes
/// instead, braking only as much as the car ahead's own speed asks. The benchmark's lap, the tests' mission legs
/// and the soak's endless wander are all driven by it.
/// </summary>
public sealed class RouteDriver : Component
{
    public const float DefaultCruiseKmh = 75f;
    public const float DefaultCornerKmh = 28f;
    private const float FullLockDegrees = 28f;
    private const float PedalGain = 0.35f;

    /// <summary>A turn of the line sharper than this is a corner to slow for.</summary>
    private const float CornerDegrees = 30f;

    /// <summary>An open line that ends nearer than this ahead asks <see cref="Extend"/> for more.</summary>
    private const float ExtendWithin = 80f;

    /// <summary>How far along the line the driver looks for cars in its lane, in metres.</summary>
    public const float LookAhead = 45f;

    /// <summary>A car whose centre is this close to the line is in the driver's lane.</summary>
    public const float LaneHalfWidth = 2.4f;

    /// <summary>Centre to centre distance the driver stops at behind a car: a car's length and a few metres.</summary>
    public const float StopGap = 8f;

    /// <summary>Seconds at a standstill, with nothing ahead to wait for, before a rescuing driver puts the car back on its line.</summary>
    public const float StuckSeconds = 6f;

    public DrivingLine? Line;
    public float CruiseKmh = DefaultCruiseKmh;
    public float CornerKmh = DefaultCornerKmh;

    /// <summary>Braking the driver plans with, in m/s².</summary>
    public float Deceleration = 4.5f;

    /// <summary>Whether the driver slows for traffic in its lane.</summary>
    public bool KeepsDistance = true;

    /// <summary>Puts the car back on its line when it stays wedged, as a tester would on a long run.</summary>
    public bool RescuesWhenStuck;

    /// <summary>A rescuing driver also puts the car past a car it has stood behind this many seconds in a row.</summary>
    public float GivesUpWaitingAfter = float.PositiveInfinity;

    /// <summary>
    /// Backs the car off when it stands pressed against something it does not wait for (a car across a corner, a
    /// post), as a driver would, instead of pushing on the throttle for ever.
    /// </summary>
    public bool BacksOffWhenBlocked;

    /// <summary>Seconds at a standstill with the throttle down before a driver that backs off reverses.</summary>
    public const float BlockedSeconds = 1.5f;

    /// <summary>Seconds a driver that backs off reverses for.</summary>
    public const float BackOffSeconds = 1.5f;

    /// <summary>The next corner of an open line that never ends; null when there is none yet.</summary>
    public Func<Vector2?>? Extend;

    /// <summary>The lanes a driver who passes traffic may take; null keeps to the line and queues.</summary>
    public LanePicker? Passing;

    /// <summary>How fast the driver moves across to another lane, in metres per second.</summary>
    public const float LaneChangeSpeed = 4f;

    private VehicleController? _car;
    private TrafficSpawner? _packageTraffic;
    private float _travelled;
    private float _lastDistance;
    private float _stuck, _waiting, _blocked, _backingOff;
    private float _offset;
    private readonly List<Vector2> _traffic = new();
    private readonly List<SeenCar> _seen = new();

    /// <summary>Distance driven along the line since the start, in metres.</summary>
    public float Travelled => _travelled;

    /// <summary>A loop driven once round, or the end of an open line reached.</summary>
    public bool Done => Line is not null && (Line.IsLoop ? _travelled >= Line.Length : _lastDistance >= Line.Length - 1f);

    /// <summary>Times the car was put back on its line.</summary>
    public int Rescues { get; private set; }

    /// <summary>Times it moved out of its own lane to pass a car.</summary>
    public int Overtaken { get; private set; }

    /// <summary>Times it backed off from something it stood pressed against.</summary>
    public int BackedOff { get; private set; }

    /// <summary>Seconds it stood behind a car in its way.</summary>
    public float WaitedSeconds { get; private set; }

    /// <summary>The point on the ground it steered at in its last step: on its line, in the lane it chose.</summary>
    public Vector2 Aim { get; private set; }

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        if (_car is null || Line is null)
        {
            Log.Error($"The route driver on '{Name}' has {(_car is null ? "no car to drive" : "no line to follow")}.");
            Enabled = false;
            return;
        }
        _lastDistance = Line.Project(Ground(Transform.Position));
        _packageTraffic = GameObject.FindObjectOfType<TrafficSpawner>();
        _car.ReadDevices = Drive;
    }

    protected override void OnDestroy()
    {
        if (_car is not null && !_car.IsDestroyed) _car.ReadDevices = DriverDeviceReader.Read;
    }

    private DriverDevices Drive()
    {
        if (Line is null || _car is null) return default;
        Vector2 position = Ground(Transform.Position);
        float here = Line.Project(position, _lastDistance);
        float step = here - _lastDistance;
        if (Line.IsLoop && step < -Line.Length / 2f) step += Line.Length; // passed the lap's first corner
        if (step > 0f && step < 50f) _travelled += step;
        _lastDistance = here;
        while (!Line.IsLoop && Line.Length - here < ExtendWithin && Extend?.Invoke() is { } next) Line.Append(next);

        float speed = _car.Speed / 3.6f;
        if (Done) return new DriverDevices(false, false, false, false, false, 0f, 0f, 1f, false);
        bool cornering = Line.TurnAtNextCorner(here) > CornerDegrees;
        float reach = MathF.Max(LookAhead, speed * speed / (2f * Deceleration) + 15f);
        if (KeepsDistance || Passing is not null) SeeTraffic();
        if (Passing is not null) ChooseLane(cornering && Line.ToNextCorner(here) < 45f, Line, here, speed, reach);
        float lookAt = here + 6f + 0.6f * speed;
        Vector2 target = Line.PointAt(lookAt) + LanePicker.RightOf(Line, lookAt) * _offset;
        Aim = target;
        float steer = Math.Clamp(SignedAngle(Ground(Transform.Forward), target - position) / FullLockDegrees, -1f, 1f);

        float cruise = CruiseKmh / 3.6f, corner = CornerKmh / 3.6f;
        float wanted = cruise;
        if (cornering)
            wanted = MathF.Min(wanted, MathF.Sqrt(corner * corner + 2f * Deceleration * MathF.Max(0f, Line.ToNextCorner(here) - 8f)));
        float clear = KeepsDistance ? ClearAhead(Line, here, _traffic, _offset) : float.PositiveInfinity;
        // A passing driver brakes only as much as the car ahead's own speed asks; one that queues stops behind it.
        if (KeepsDistance && Passing is not null) wanted = MathF.Min(wanted, Passing.SafeSpeed(Line, here, _seen, _offset, StopGap, reach));
        else wanted = MathF.Min(wanted, MathF.Sqrt(2f * Deceleration * MathF.Max(0f, clear - StopGap)));
        bool waiting = speed < 1f && clear < StopGap + 4f;
        if (waiting) WaitedSeconds += Time.DeltaTime;
        _waiting = waiting ? _waiting + Time.DeltaTime : 0f;
        float throttle = Math.Clamp((wanted - speed) * PedalGain, 0f, 1f);
        float brake = Math.Clamp((speed - wanted) * PedalGain, 0f, 1f);
        if (RescuesWhenStuck) WatchForWedge(speed, clear, here);
        // Held brake at a standstill is reverse: straight back, clear of what the nose is pressed against.
        if (BacksOffWhenBlocked && BackingOff(speed, throttle, waiting))
            return new DriverDevices(false, false, false, false, false, 0f, 0f, 1f, false);
        return new DriverDevices(false, false, false, false, false, steer, throttle, brake, false);
    }

    /// <summary>The lane the passing driver takes for the traffic it sees, moved into at the lane-change speed.</summary>
    private void ChooseLane(bool cornerNear, DrivingLine line, float here, float speed, float reach)
    {
        float was = Passing!.Wanted;
        Passing.Update(line, here, speed, CruiseKmh / 3.6f, _seen, cornerNear, reach);
        if (was == 0f && Passing.Wanted != 0f) Overtaken++;
        _offset = Mathf.MoveTowards(_offset, Passing.Wanted, LaneChangeSpeed * Time.DeltaTime);
    }

    /// <summary>
    /// Metres along the line from <paramref name="here"/> to the nearest of <paramref name="cars"/> in the lane ahead,
    /// or infinity when the lane is clear for <see cref="LookAhead"/> metres.
    /// </summary>
    public static float ClearAhead(DrivingLine line, float here, IReadOnlyList<Vector2> cars) => ClearAhead(line, here, cars, 0f);

    /// <summary>The same in the lane <paramref name="offset"/> metres to the right of the line.</summary>
    public static float ClearAhead(DrivingLine line, float here, IReadOnlyList<Vector2> cars, float offset) =>
        Nearest(line, here, cars, offset, 0f, LookAhead);

    /// <summary>
    /// Metres along the line to the first of <paramref name="cars"/> in the lane <paramref name="offset"/> metres to the
    /// right, searched from <paramref name="from"/> to <paramref name="to"/> metres ahead of <paramref name="here"/>
    /// (negative is behind); infinity when there is none.
    /// </summary>
    public static float Nearest(DrivingLine line, float here, IReadOnlyList<Vector2> cars, float offset, float from, float to)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < cars.Count; i++)
        {
            Vector2 car = cars[i];
            float at = line.Project(car, here);
            float ahead = at - here;
            if (line.IsLoop && ahead < -line.Length / 2f) ahead += line.Length;
            if (ahead < from || ahead > to || ahead >= nearest) continue;
            float across = Vector2.Dot(car - line.PointAt(at), LanePicker.RightOf(line, at));
            if (MathF.Abs(across - offset) <= LaneHalfWidth) nearest = ahead;
        }
        return nearest;
    }

    private bool BackingOff(float speed, float throttle, bool waiting)
    {
        if (_backingOff > 0f)
        {
            _backingOff -= Time.DeltaTime;
            return true;
        }
        _blocked = speed < 0.5f && throttle > 0.5f && !waiting ? _blocked + Time.DeltaTime : 0f;
        if (_blocked < BlockedSeconds) return false;
        _blocked = 0f;
        _backingOff = BackOffSeconds;
        BackedOff++;
        return true;
    }

    private void WatchForWedge(float speed, float clear, float here)
    {
        _stuck = speed < 1f && float.IsPositiveInfinity(clear) ? _stuck + Time.DeltaTime : 0f;
        if ((_stuck < StuckSeconds && _waiting < GivesUpWaitingAfter) || Line is null) return;
        _stuck = _waiting = 0f;
        _offset = 0f;
        Rescues++;
        // Past the car it waited behind, or a little ahead of whatever it is wedged against.
        float skip = float.IsPositiveInfinity(clear) ? 10f : clear + StopGap + 4f;
        Vector2 at = Line.PointAt(here + skip), ahead = Line.PointAt(here + skip + 10f);
        Vector3 ground = new(at.X, Transform.Position.Y + 0.4f, at.Y);
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;
        Transform.SetPositionAndRotation(ground, Rotation.LookRotation(new Vector3(ahead.X - at.X, 0f, ahead.Y - at.Y)));
        if (body is not null) body.IsKinematic = false;
    }

    /// <summary>The traffic cars in play, where they are and how they move, gathered into reused lists.</summary>
    private void SeeTraffic()
    {
        _traffic.Clear();
        _seen.Clear();
        if (TrafficControl.instance is { } traffic)
            foreach (Transform car in traffic.SpawnedTrafficCars)
                if (car.GameObject.ActiveInHierarchy && car != Transform) See(car);
        if (_packageTraffic is { IsDestroyed: false } spawner)
        {
            IReadOnlyList<TrafficAgentCar> cars = spawner.ActiveCars;
            for (int i = 0; i < cars.Count; i++) See(cars[i].Transform);
        }
    }

    private void See(Transform car)
    {
        Vector2 at = Ground(car.Position);
        _traffic.Add(at);
        _seen.Add(new SeenCar(at, car.GetComponent<Rigidbody>() is { } body ? Ground(body.Velocity) : Vector2.Zero));
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> on the ground, positive turning right (toward +X from +Z).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(from.X, from.Y), b = MathF.Atan2(to.X, to.Y);
        return Mathf.DeltaAngle(a * Mathf.Rad2Deg, b * Mathf.Rad2Deg);
    }
}
