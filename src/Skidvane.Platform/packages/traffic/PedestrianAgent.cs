using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Walks a pedestrian along a <see cref="WalkwayNetwork"/>: it picks a random way on at each point, waits at a
/// crossing until no car is near it, and steers toward the next point through the callback its controller
/// registers (steering −1 to 1, brake, throttle, upside-down). Pushed off its path, it rejoins at the nearest point.
/// </summary>
public sealed class PedestrianAgent : Component
{
    public delegate void SteeringCallback(float steering, float brake, float throttle, bool upsideDown);

    public const float ArriveDistance = 1.2f;
    public const float LostDistance = 10f;
    public const float CrossingCheckInterval = 0.5f;

    public WalkwayNetwork? Network;

    /// <summary>Layers of the cars a crossing waits for.</summary>
    public int CarLayers;

    /// <summary>How far from the middle of a crossing a car makes the pedestrian wait.</summary>
    public float CrossingClearance = 16f;

    /// <summary>Angle to the next point, in degrees, that asks for full steering.</summary>
    public float FullSteerAngle = 25f;

    private SteeringCallback? _steering;
    private Func<float>? _speedQuery;
    private int _from = -1, _to = -1;
    private float _untilCrossingCheck;

    /// <summary>The speed the controller last reported.</summary>
    public float ReportedSpeed { get; private set; }

    public bool WaitingToCross { get; private set; }

    public int TargetNode => _to;

    public void RegisterSteering(SteeringCallback callback) => _steering = callback;

    public void RegisterSpeedQuery(Func<float> query) => _speedQuery = query;

    /// <summary>Starts walking from a point toward one of its neighbours.</summary>
    public void Place(int node)
    {
        if (Network is null) throw new InvalidOperationException("A pedestrian needs its walkway network before it is placed.");
        _from = node;
        _to = PickNext(node, -1);
        WaitingToCross = false;
        Transform.Position = Network.Position(node);
        if (_to >= 0) Transform.Rotation = Rotation.LookRotation(Vec.Flat(Network.Position(_to) - Network.Position(node)) + Vec.Forward * 1e-4f);
    }

    protected internal override void Update()
    {
        if (Network is null || _to < 0 || _steering is null) return;
        float dt = Time.DeltaTime;
        ReportedSpeed = _speedQuery?.Invoke() ?? 0f;
        Vector3 position = Transform.Position;
        if (DistanceToPath(position) > LostDistance) Rejoin(position);
        if (Vec.Flat(Network.Position(_to) - position).Length() < ArriveDistance) Arrive();

        if (WaitingToCross)
        {
            _untilCrossingCheck -= dt;
            if (_untilCrossingCheck <= 0f)
            {
                _untilCrossingCheck = CrossingCheckInterval;
                WaitingToCross = CarNear(_from, _to);
            }
        }
        if (WaitingToCross)
        {
            _steering(0f, 1f, 0f, Transform.Up.Y < 0f);
            return;
        }

        Vector3 toTarget = Vec.Flat(Network.Position(_to) - position);
        float angle = Vec.SignedAngle(Vec.Flat(Transform.Forward), toTarget, Vec.Up);
        float steering = Math.Clamp(angle / FullSteerAngle, -1f, 1f);
        float throttle = MathF.Abs(angle) > 60f ? 0.3f : 1f;
        _steering(steering, 0f, throttle, Transform.Up.Y < 0f);
    }

    private void Arrive()
    {
        int next = PickNext(_to, _from);
        if (next < 0) return;
        _from = _to;
        _to = next;
        WaitingToCross = Network!.IsCrossing(_from, _to) && CarNear(_from, _to);
        _untilCrossingCheck = CrossingCheckInterval;
    }

    /// <summary>Any way on but back, unless back is the only way.</summary>
    private int PickNext(int node, int cameFrom)
    {
        IReadOnlyList<(int To, bool Crossing)> links = Network!.Links(node);
        if (links.Count == 0) return -1;
        if (links.Count == 1) return links[0].To;
        int start = Rng.Range(0, links.Count);
        for (int i = 0; i < links.Count; i++)
        {
            int to = links[(start + i) % links.Count].To;
            if (to != cameFrom) return to;
        }
        return cameFrom;
    }

    private bool CarNear(int a, int b)
    {
        Vector3 middle = (Network!.Position(a) + Network.Position(b)) * 0.5f;
        foreach (Collider c in Physics.OverlapSphere(middle, CrossingClearance, CarLayers, QueryTriggerInteraction.Ignore))
            if (c.AttachedRigidbody is not null) return true;
        return false;
    }

    private float DistanceToPath(Vector3 position)
    {
        Vector3 a = Vec.Flat(Network!.Position(_from)), b = Vec.Flat(Network.Position(_to)), p = Vec.Flat(position);
        Vector3 ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    private void Rejoin(Vector3 position)
    {
        int nearest = Network!.Nearest(position);
        if (nearest < 0) return;
        _from = nearest;
        _to = nearest;
        WaitingToCross = false;
    }
}
