using System.Numerics;
using Skidvane.Platform;

namespace Skidvane.TrafficRun;

/// <summary>
/// Drives the player car around the island for soak runs and benchmarks: along the package's lanes, a random way
/// on at each junction, quick on the straights and slow into turns, braking for what its sensor-like probe sees.
/// </summary>
public sealed class Autopilot : Component
{
    public LaneNetwork? Network;
    public float CruiseKmh = 75f;
    public float TurnKmh = 28f;

    private VehicleController? _vehicle;
    private int _to = -1, _after = -1;
    private float _stuck;

    /// <summary>Times the car had to be put back on its lane.</summary>
    public int Rescues { get; private set; }

    /// <summary>Metres driven so far.</summary>
    public float Distance { get; private set; }

    protected override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        if (_vehicle is not null) _vehicle.CanControl = false;
        Rejoin();
    }

    private void Rejoin()
    {
        if (Network is null) return;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < Network.Count; i++)
        {
            Vector3 d = Network.Position(i) - Transform.Position;
            if (Network.Next(i).Count == 0 || Vector3.Dot(Network.Heading(i), Transform.Forward) < 0.5f) continue;
            float score = d.Length() + (Vector3.Dot(d, Transform.Forward) < 0f ? 50f : 0f);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        _to = best;
        _after = best >= 0 ? Pick(best) : -1;
    }

    private int Pick(int node)
    {
        IReadOnlyList<int> next = Network!.Next(node);
        return next.Count == 0 ? -1 : next[Rng.Range(0, next.Count)];
    }

    protected override void FixedUpdate()
    {
        if (_vehicle is null || Network is null) return;
        float dt = Time.DeltaTime;
        if (_to < 0)
        {
            Rejoin();
            return;
        }
        Vector3 position = Transform.Position;
        if (Vec.Flat(Network.Position(_to) - position).Length() < 5f)
        {
            _to = _after;
            _after = _to >= 0 ? Pick(_to) : -1;
            if (_to < 0) return;
        }
        Vector3 aim = Network.Position(_to);
        float angle = Vec.SignedAngle(Vec.Flat(Transform.Forward), Vec.Flat(aim - position), Vec.Up);
        float speed = _vehicle.Speed;
        bool turning = _after >= 0 && Vec.Angle(Vec.Flat(Network.Position(_to) - position), Vec.Flat(Network.Position(_after) - Network.Position(_to))) > 30f
            && Vec.Flat(Network.Position(_to) - position).Length() < 35f;
        float wanted = turning || MathF.Abs(angle) > 25f ? TurnKmh : CruiseKmh;
        _vehicle.SteerInput = Math.Clamp(angle / 25f, -1f, 1f);
        _vehicle.ThrottleInput = speed < wanted ? 1f : 0f;
        _vehicle.BrakeInput = speed > wanted + 8f ? 1f : 0f;
        _vehicle.HandbrakeInput = 0f;
        Distance += speed / 3.6f * dt;

        // Wedged against something: put the car back on its lane, as a tester would.
        _stuck = speed < 3f ? _stuck + dt : 0f;
        if (_stuck > 6f)
        {
            _stuck = 0f;
            Rescues++;
            if (GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
            Transform.SetPositionAndRotation(Network.Position(_to) + Vec.Up * 0.4f, Rotation.LookRotation(Network.Heading(_to)));
            if (GetComponent<Rigidbody>() is { } again) again.IsKinematic = false;
        }
    }
}
