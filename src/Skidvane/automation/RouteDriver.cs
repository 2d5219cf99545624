using System.Numerics;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Automation;

/// <summary>
/// Drives the player car round a <see cref="BenchRoute"/> as a steady driver would: it aims at a point a little
/// way ahead on the lap, holds a cruising speed on the straights and brakes in time to take each corner slowly.
/// It works the car through the gamepad's analogue channels, so the car's own input shaping and aids still apply.
/// Like a driver it watches the lane ahead: it slows to keep its distance from a traffic car in its way and
/// waits behind one that has stopped (the traffic takes a jammed car off the road after a while).
/// </summary>
public sealed class RouteDriver : Component
{
    public const float CruiseKmh = 75f;
    public const float CornerKmh = 28f;
    private const float Deceleration = 4.5f;     // m/s², a comfortable braking
    private const float FullLockDegrees = 28f;
    private const float PedalGain = 0.35f;

    /// <summary>How far along the lap the driver looks for cars in its lane, in metres.</summary>
    public const float LookAhead = 45f;

    /// <summary>A car whose centre is this close to the lap's line is in the driver's lane.</summary>
    public const float LaneHalfWidth = 2.4f;

    /// <summary>Centre to centre distance the driver stops at behind a car: a car's length and a few metres.</summary>
    public const float StopGap = 8f;

    public BenchRoute? Route;

    private VehicleController? _car;
    private float _travelled;
    private float _lastDistance;

    /// <summary>Distance driven along the lap since the start, in metres.</summary>
    public float Travelled => _travelled;

    public bool LapDone => Route is not null && _travelled >= Route.Length;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        if (_car is null || Route is null)
        {
            Enabled = false;
            return;
        }
        _lastDistance = Route.Project(Ground(Transform.Position));
        _car.ReadDevices = Drive;
    }

    protected override void OnDestroy()
    {
        if (_car is not null && !_car.IsDestroyed) _car.ReadDevices = DriverDeviceReader.Read;
    }

    private DriverDevices Drive()
    {
        if (Route is null || _car is null) return default;
        Vector2 position = Ground(Transform.Position);
        float here = Route.Project(position);
        float step = here - _lastDistance;
        if (step < -Route.Length / 2f) step += Route.Length; // passed the lap's first corner
        if (step > 0f && step < 50f) _travelled += step;
        _lastDistance = here;

        float speed = _car.Speed / 3.6f;
        Vector2 target = Route.PointAt(here + 6f + 0.6f * speed);
        float steer = Math.Clamp(SignedAngle(Ground(Transform.Forward), target - position) / FullLockDegrees, -1f, 1f);

        float corner = CornerKmh / 3.6f, cruise = CruiseKmh / 3.6f;
        float wanted = MathF.Min(cruise, MathF.Sqrt(corner * corner + 2f * Deceleration * MathF.Max(0f, Route.ToNextCorner(here) - 8f)));
        float clear = ClearAhead(Route, here, TrafficPositions());
        wanted = MathF.Min(wanted, MathF.Sqrt(2f * Deceleration * MathF.Max(0f, clear - StopGap)));
        float throttle = Math.Clamp((wanted - speed) * PedalGain, 0f, 1f);
        float brake = Math.Clamp((speed - wanted) * PedalGain, 0f, 1f);
        return new DriverDevices(false, false, false, false, false, steer, throttle, brake, false);
    }

    /// <summary>
    /// Metres along the lap from <paramref name="here"/> to the nearest of <paramref name="cars"/> in the lane ahead,
    /// or infinity when the lane is clear for <see cref="LookAhead"/> metres.
    /// </summary>
    public static float ClearAhead(BenchRoute route, float here, IEnumerable<Vector2> cars)
    {
        float nearest = float.PositiveInfinity;
        foreach (Vector2 car in cars)
        {
            float at = route.Project(car);
            float ahead = at - here;
            if (ahead < 0f) ahead += route.Length;
            if (ahead > LookAhead || ahead >= nearest) continue;
            if (Vector2.Distance(car, route.PointAt(at)) <= LaneHalfWidth) nearest = ahead;
        }
        return nearest;
    }

    private IEnumerable<Vector2> TrafficPositions()
    {
        if (TrafficControl.instance is not { } traffic) yield break;
        foreach (Transform car in traffic.SpawnedTrafficCars)
            if (car.GameObject.ActiveInHierarchy && car != Transform) yield return Ground(car.Position);
    }

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> on the ground, positive turning right (toward +X from +Z).</summary>
    private static float SignedAngle(Vector2 from, Vector2 to)
    {
        float a = MathF.Atan2(from.X, from.Y), b = MathF.Atan2(to.X, to.Y);
        return Mathf.DeltaAngle(a * Mathf.Rad2Deg, b * Mathf.Rad2Deg);
    }
}
