using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// One of the traffic package's own cars: it follows the lane network at a cruising speed, picks a random lane
/// onward at each junction, slows for turns, stops while its <see cref="ObstacleSensor"/> holds something, and
/// rides the ground found by two ray casts under its axles. On a dynamic body it drives as a car does: its
/// velocity turns and changes no faster than tyres allow (<see cref="Grip"/>), so a collision exchanges momentum
/// with what it meets and the car then gathers itself and drives on. On a kinematic body it is moved exactly.
/// </summary>
public sealed class TrafficAgentCar : Component
{
    public const float TurnSpeed = 7f;
    public const float Acceleration = 3f;
    public const float Deceleration = 9f;
    public const float ArriveDistance = 2.5f;

    /// <summary>How hard the car plans to brake for something ahead or a junction it must wait at, in m/s².</summary>
    public const float StoppingDeceleration = 6f;

    /// <summary>The gap the car leaves to what it stops behind, nose to bumper, in metres.</summary>
    public const float StopGap = 2.5f;

    /// <summary>How near to a junction's entry point the car asks for its turn, in metres.</summary>
    public const float JunctionAskDistance = 24f;

    /// <summary>The car keeps its right of way until it is this far beyond the junction's exit point, in metres.</summary>
    public const float JunctionClearDistance = 3f;

    /// <summary>How fast a dynamic car's velocity may change to follow its lane, in m/s²: the tyres' grip.</summary>
    public const float Grip = 8f;

    /// <summary>How fast a dynamic car turns about itself to face its lane at most, in rad/s².</summary>
    public const float YawGrip = 12f;

    /// <summary>A car that has not got farther than this from where it stood counts as standing still.</summary>
    public const float StandingRadius = 3f;

    public LaneNetwork? Network;
    public ObstacleSensor? Sensor;

    /// <summary>Speed on open road, m/s; each car gets its own at placement.</summary>
    public float CruiseSpeed = 12f;

    /// <summary>Half the distance between the axles, where the ground is probed.</summary>
    public float HalfWheelbase = 1.35f;

    /// <summary>Half the car's length: its nose is this far ahead of its origin.</summary>
    public float HalfLength = 2.3f;

    /// <summary>What counts as ground under the car: not cars, pedestrians or volumes.</summary>
    public int GroundMask = Physics.DefaultRaycastLayers;

    /// <summary>Wheel models turned about their local X axis by the distance driven.</summary>
    public Transform[] WheelModels = [];
    public float WheelRadius = 0.34f;

    private Rigidbody? _body;
    private int _from = -1, _to = -1, _after = -1;
    private float _yaw, _wheelSpin;

    // The ground is probed again only after this much travel; between probes the car follows the slope it found.
    private const float ProbeSpacing = 1.5f;
    private Vector3 _probedAt;
    private float _probedY, _probedPitch;
    private bool _probed;

    public float Speed { get; private set; }

    /// <summary>
    /// Seconds the car has stayed within <see cref="StandingRadius"/> of one place. Creeping a little at a time
    /// in a jam counts too: a car nudged forward now and then by a gap ahead is as stuck as one at rest.
    /// </summary>
    public float StoppedSeconds { get; private set; }

    private Vector3 _standingAt;

    // The junction the car has its right of way at, and the lane point it leaves it by.
    private JunctionEntry? _crossing;
    private int _crossingExit = -1;
    private JunctionPath? _crossingPath;

    /// <summary>The car reached a lane point that leads nowhere.</summary>
    public bool Ended { get; private set; }

    public int TargetNode => _to;

    protected internal override void Awake() => _body = GetComponent<Rigidbody>();

    /// <summary>Puts the car on a lane point, facing along its lane, standing still.</summary>
    public void Place(int node, float cruiseSpeed)
    {
        if (Network is null) throw new InvalidOperationException("A traffic car needs its lane network before it is placed.");
        CruiseSpeed = cruiseSpeed;
        Ended = false;
        Speed = 0f;
        StoppedSeconds = 0f;
        _standingAt = Network.Position(node);
        _from = node;
        _to = Pick(node);
        _after = _to >= 0 ? Pick(_to) : -1;
        Vector3 heading = Network.Heading(node);
        _yaw = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
        Vector3 position = Network.Position(node);
        _probed = false;
        LeaveJunction();
        (float y, float pitch) = Ground(position, _yaw, position.Y);
        Transform.SetPositionAndRotation(position with { Y = y }, Rotation.Euler(pitch, _yaw, 0f));
    }

    private int Pick(int node)
    {
        IReadOnlyList<int> next = Network!.Next(node);
        return next.Count == 0 ? -1 : next[Rng.Range(0, next.Count)];
    }

    protected internal override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        // A step of no time (the game paused) moves nothing, and the body's velocity would divide by it.
        if (Network is null || _to < 0 || Ended || dt <= 0f) return;
        Vector3 position = Transform.Position;
        // A junction's entry point is passed only with the right of way to cross.
        bool mayPass = _crossing is not null || Network.EntryAt(_to) is null;
        if (mayPass && Flat(Network.Position(_to) - position).Length() < ArriveDistance && !AdvanceNode()) return;

        float wanted = MathF.Min(WantedSpeed(position), StopWithin(MathF.Min(ClearanceAhead(position), JunctionWait(position))));
        // A dynamic car held back or slowed by a collision gathers speed again from what it has.
        if (_body is { IsKinematic: false } body) Speed = MathF.Max(0f, Vector3.Dot(body.Velocity, Transform.Forward));
        Speed = Mathf.MoveTowards(Speed, wanted, (wanted > Speed ? Acceleration : Deceleration) * dt);
        if (Vec.Flat(position - _standingAt).Length() > StandingRadius)
        {
            _standingAt = position;
            StoppedSeconds = 0f;
        }
        else StoppedSeconds += dt;

        Vector3 aim = AimPoint(position);
        float aimYaw = MathF.Atan2(aim.X - position.X, aim.Z - position.Z) * Mathf.Rad2Deg;
        float turnRate = 20f + 9f * Speed; // degrees per second: tight at walking pace, wide at speed
        bool dynamic = _body is { IsKinematic: false };
        // Pushed round by a collision, a dynamic car steers on from where it faces now.
        if (dynamic) _yaw = Rotation.ToEuler(Transform.Rotation).Y;
        _yaw += Math.Clamp(Mathf.DeltaAngle(_yaw, aimYaw), -turnRate * dt, turnRate * dt);

        Quaternion heading = Rotation.Euler(0f, _yaw, 0f);
        Vector3 moved = position + Rotation.Rotate(heading, Vec.Forward) * (Speed * dt);
        (float y, float pitch) = Ground(moved, _yaw, position.Y);
        Vector3 next = moved with { Y = y };
        Quaternion rotation = Rotation.Euler(pitch, _yaw, 0f);
        if (dynamic) DriveBody(_body!, next, rotation, dt);
        else if (_body is not null)
        {
            _body.MovePosition(next);
            _body.MoveRotation(rotation);
        }
        else Transform.SetPositionAndRotation(next, rotation);
        SpinWheels(Speed * dt);
    }

    /// <summary>
    /// Steers a dynamic body toward where the lane takes it in this step: the ground's height and slope are
    /// followed at once, while the velocity along the ground and the turn about the vertical change only within
    /// the tyres' grip.
    /// </summary>
    private void DriveBody(Rigidbody body, Vector3 next, Quaternion rotation, float dt)
    {
        Vector3 velocity = body.Velocity;
        Vector3 flat = Vec.Flat(velocity);
        Vector3 wanted = Vec.Flat(next - Transform.Position) / dt;
        Vector3 along = Vec.MoveTowards(flat, wanted, Grip * dt);
        float climb = Mathf.Clamp((next.Y - Transform.Position.Y) / dt, -6f, 6f);
        body.Velocity = along with { Y = climb };

        // The turn that brings the car onto the wanted rotation in one step: pitch and roll at once, yaw within grip.
        Quaternion delta = Quaternion.Normalize(rotation * Quaternion.Inverse(Transform.Rotation));
        if (delta.W < 0f) delta = -delta;
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        Vector3 spin = sin > 1e-6f ? axis / sin * (2f * MathF.Atan2(sin, delta.W) / dt) : Vector3.Zero;
        float yawRate = body.AngularVelocity.Y;
        spin.Y = Mathf.MoveTowards(yawRate, spin.Y, YawGrip * dt);
        body.AngularVelocity = spin;
    }

    protected internal override void OnDisable() => LeaveJunction();

    /// <summary>The speed from which the car stops within a distance, braking as planned.</summary>
    private static float StopWithin(float distance) =>
        float.IsPositiveInfinity(distance) ? float.PositiveInfinity : MathF.Sqrt(2f * StoppingDeceleration * MathF.Max(0f, distance));

    /// <summary>Metres the car may still drive before it stops behind what its sensor holds; infinity when clear.</summary>
    private float ClearanceAhead(Vector3 position)
    {
        if (Sensor is not { Blocked: true } sensor) return float.PositiveInfinity;
        Vector3 forward = Transform.Forward;
        return sensor.ClearanceAhead(position + Vec.Normalized(Vec.Flat(forward)) * HalfLength, forward) - StopGap;
    }

    /// <summary>
    /// Metres the car may still drive before it waits at the junction ahead; infinity when it may cross, has its
    /// right of way already, or no junction is near.
    /// </summary>
    private float JunctionWait(Vector3 position)
    {
        JunctionTraffic junctions = JunctionTraffic.Current;
        float now = Time.GameTime;
        if (_crossing is { } held)
        {
            junctions.MayCross(held.Junction, held.Approach, this, now, _crossingPath);
            if (_from == _crossingExit && Vec.Flat(position - Network!.Position(_crossingExit)).Length() > JunctionClearDistance) LeaveJunction();
            return float.PositiveInfinity;
        }
        if (Network!.EntryAt(_to) is not { } entry) return float.PositiveInfinity;
        float toEntry = Vec.Flat(Network.Position(_to) - position).Length();
        if (toEntry > JunctionAskDistance) return float.PositiveInfinity;
        JunctionPath? path = _after >= 0 ? new JunctionPath(Ground(Network.Position(_to)), Ground(Network.Position(_after))) : null;
        if (junctions.MayCross(entry.Junction, entry.Approach, this, now, path))
        {
            _crossing = entry;
            _crossingExit = _after;
            _crossingPath = path;
            return float.PositiveInfinity;
        }
        // Wait with the nose just short of the entry point, where the stop line is.
        return toEntry - HalfLength - 1f;
    }

    private void LeaveJunction()
    {
        if (_crossing is null) return;
        if (GameEngine.HasCurrent) JunctionTraffic.Current.LeaveAll(this);
        _crossing = null;
        _crossingExit = -1;
    }

    private bool AdvanceNode()
    {
        _from = _to;
        _to = _after;
        if (_to < 0)
        {
            Ended = true;
            return false;
        }
        _after = Pick(_to);
        return true;
    }

    /// <summary>Cruise, but arrive at a sharp turn no faster than <see cref="TurnSpeed"/>.</summary>
    private float WantedSpeed(Vector3 position)
    {
        if (_after < 0) return MathF.Min(CruiseSpeed, TurnSpeed);
        Vector3 inbound = Flat(Network!.Position(_to) - Network.Position(_from));
        Vector3 outbound = Flat(Network.Position(_after) - Network.Position(_to));
        if (Vec.Angle(inbound, outbound) < 25f) return CruiseSpeed;
        float distance = Flat(Network.Position(_to) - position).Length();
        return MathF.Min(CruiseSpeed, MathF.Sqrt(TurnSpeed * TurnSpeed + 2f * Deceleration * 0.5f * distance));
    }

    /// <summary>A point a little way along the path ahead: steering at it rounds the corners.</summary>
    private Vector3 AimPoint(Vector3 position)
    {
        LaneNetwork n = Network!;
        float look = 4f + 0.4f * Speed;
        Vector3 to = n.Position(_to);
        float left = Flat(to - position).Length();
        if (left >= look || _after < 0) return to;
        Vector3 onward = Vec.Normalized(Flat(n.Position(_after) - to));
        return to + onward * (look - left);
    }

    /// <summary>Height and pitch of the ground under the axles; the last height where nothing is found.</summary>
    private (float Y, float Pitch) Ground(Vector3 position, float yaw, float fallbackY)
    {
        Vector3 heading = Rotation.Rotate(Rotation.Euler(0f, yaw, 0f), Vec.Forward);
        float travelled = Vec.Flat(position - _probedAt).Length();
        if (_probed && travelled < ProbeSpacing)
            return (_probedY - MathF.Tan(_probedPitch * Mathf.Deg2Rad) * Vector3.Dot(Vec.Flat(position - _probedAt), heading), _probedPitch);
        Vector3 forward = heading * HalfWheelbase;
        float front = GroundHeight(position + forward, fallbackY), back = GroundHeight(position - forward, fallbackY);
        _probedPitch = MathF.Atan2(back - front, 2f * HalfWheelbase) * Mathf.Rad2Deg;
        _probedY = (front + back) * 0.5f;
        _probedAt = position;
        _probed = true;
        return (_probedY, _probedPitch);
    }

    private float GroundHeight(Vector3 at, float fallbackY)
    {
        var origin = new Vector3(at.X, fallbackY + 3f, at.Z);
        return Physics.Raycast(origin, Vec.Down, out RaycastHit hit, 8f, GroundMask, QueryTriggerInteraction.Ignore) ? hit.Point.Y : fallbackY;
    }

    private void SpinWheels(float distance)
    {
        if (WheelModels.Length == 0 || WheelRadius <= 0f) return;
        _wheelSpin = Rotation.Wrap360(_wheelSpin + distance / WheelRadius * Mathf.Rad2Deg);
        foreach (Transform wheel in WheelModels) wheel.LocalRotation = Rotation.Euler(_wheelSpin, 0f, 0f);
    }

    private static Vector3 Flat(Vector3 v) => Vec.Flat(v);

    private static Vector2 Ground(Vector3 v) => new(v.X, v.Z);
}
