using System.Collections;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// Drives one car of the traffic pool along the waypoint network: it keeps to its lane right of the road's axis,
/// steps from waypoint to waypoint, takes a random road at each junction (never a chase-only one), brakes hard
/// while the player or another traffic car in its forward sensor is nearer than it needs to stop, waits its turn
/// at a junction that a car from another road holds, and has itself recycled near the player when it is upset,
/// at a dead end, or far away. It shows its near-miss volume only while the player is fast.
/// </summary>
public sealed class TrafficCarControl : Component
{
    public const float MotorTorquePerSecond = 1_000_000_000_000f;
    public const float FullBrakeTorque = 2_000_000_000_000f;
    public const float DistanceCheckSeconds = 2f;
    public const float RecycleDistance = 200f;
    public const float WheelAnimationDistance = 40f;
    public const float ComboSpeedThreshold = 60f;
    public const float MaxPitch = 30f;
    public const float MaxRoll = 20f;

    /// <summary>A car that stays this long within <see cref="StandingRadius"/> of one place is jammed and is recycled.</summary>
    public const float StandingRecycleSeconds = 10f;
    public const float StandingRadius = 3f;

    /// <summary>How hard the car counts on braking when it judges its stopping distance, in m/s².</summary>
    public const float StoppingDeceleration = 6f;

    /// <summary>The gap the car leaves to what it stops behind, nose to bumper, in metres.</summary>
    public const float StopGap = 2.5f;

    /// <summary>Half a car's length: the nose is this far ahead of the car's centre.</summary>
    public const float HalfLength = 2.4f;

    /// <summary>The speed a car takes a turn at, in m/s; a steering angle beyond <see cref="TurningDegrees"/> is a turn.</summary>
    public const float CornerSpeed = 7f;
    public const float TurningDegrees = 25f;

    /// <summary>Within this distance of a junction's centre the car asks for its turn to cross.</summary>
    public const float JunctionAskDistance = 32f;

    /// <summary>A car waiting its turn stops with its centre this far from the junction's centre: its nose at the stop line.</summary>
    public const float JunctionStopDistance = 14.5f;

    /// <summary>A crossing car keeps its right of way until it is this far from the junction's centre on the road it took.</summary>
    public const float JunctionClearDistance = 15f;

    public Rigidbody? RB;
    public Transform? Target;
    public int CurrentWayPoint;
    public int CurrentWaypointParentChildCount;
    public bool OppositeWay;
    public int CurrentLine;
    public float LineOffset = TrafficControl.FirstLaneOffset;
    public float Distance;
    public Transform? FollowObj;
    public Transform? FollowPoint;

    /// <summary>Turned toward the lane point every step; its local yaw is the steering angle.</summary>
    public Transform? LookAtObject;

    /// <summary>0 and 1 are the front wheels: driven, braked and steered.</summary>
    public WheelCollider[] Wheels = [];

    /// <summary>Wheel models: 0 and 1 front, 2 and 3 rear.</summary>
    public Transform[] WheelTransform = [];

    public float CarLifeTime;
    public bool ComeFromSpawner;
    public bool ComeFromConnector;
    public int GasPressed = 1;
    public WaypointConnector? CurrentConnector;
    public int RandomConnectPointNo;
    public readonly WaitForSeconds DistanceToPlayerTimer = new(DistanceCheckSeconds);
    public float DistanceToPlayer;

    /// <summary>The near-miss volume, tagged "ComboTrigger".</summary>
    public GameObject? ComboTrigger;

    /// <summary>Seconds the car has stayed near <see cref="_standingAt"/>.</summary>
    public float StandingTime;
    private Vector3 _standingAt;

    // Spin of the wheel models about their axle, kept across steps so that the wheels visibly roll.
    private float _wheelSpin;

    // What the forward sensor holds: every car or the player inside it, however many come and go.
    private readonly HashSet<Collider> _ahead = new();

    // The road end and lane the car arrives at its junction from, and whether it has its turn to cross.
    private RoadApproach? _approach;
    private bool _crossing;

    // The road end the car still drives up to before it turns across the junction, and the way it drove there.
    private Transform? _arrival;
    private bool _arrivalOpposite;
    private bool _arrivalWay;

    protected override void Start()
    {
        RB = GetComponent<Rigidbody>();
        FollowObj = new GameObject(Name + " FollowObj").Transform;
        FollowPoint = new GameObject("FollowPoint", FollowObj).Transform;
    }

    protected override void OnEnable() => StartCoroutine(DistanceCheck());

    protected override void OnDestroy()
    {
        if (FollowObj is not null) GameObject.Destroy(FollowObj.GameObject);
    }

    private IEnumerator DistanceCheck()
    {
        while (true)
        {
            if (TrafficControl.instance is { } manager)
            {
                DistanceToPlayer = Vector3.Distance(manager.Transform.Position, Transform.Position);
                if (DistanceToPlayer > RecycleDistance) Recycle();
            }
            yield return DistanceToPlayerTimer;
        }
    }

    protected override void FixedUpdate()
    {
        CarLifeTime += Time.DeltaTime;
        if (!ComeFromSpawner) GasPressed = MustStop() ? 0 : 1;
        Move();
        TargetControl();
        RecycleIfJammed();
        ComboTrigger?.SetActive((CarAssistant.instance?.Speed ?? 0f) > ComboSpeedThreshold);
    }

    /// <summary>
    /// Sensors brake for every traffic car, so cars meeting at a junction can hold each other for ever, and a car
    /// wedged against a wall or circling a lane point behind it gets nowhere; one that has stayed in one place too
    /// long goes back into play elsewhere near the player.
    /// </summary>
    private void RecycleIfJammed()
    {
        Vector3 position = Transform.Position;
        if (ComeFromSpawner || Vector3.Distance(position, _standingAt) > StandingRadius)
        {
            _standingAt = position;
            StandingTime = 0f;
            return;
        }
        StandingTime += Time.DeltaTime;
        if (StandingTime <= StandingRecycleSeconds) return;
        StandingTime = 0f;
        Recycle();
    }

    private void Recycle() => TrafficControl.instance?.TrafficCarChangeRoute(Transform);

    protected override void OnDisable()
    {
        _ahead.Clear();
        ForgetJunction();
    }

    /// <summary>Whether the car must brake now: for what its sensor holds, or to wait its turn at the junction ahead.</summary>
    private bool MustStop()
    {
        float speed = RB is null ? 0f : MathF.Max(0f, Vector3.Dot(RB.Velocity, Transform.Forward));
        float stopping = speed * speed / (2f * StoppingDeceleration);
        Vector3 nose = Transform.Position + Vec.Normalized(Vec.Flat(Transform.Forward)) * HalfLength;
        // A car that has stopped waits until the way ahead has opened by a metre more, so that it does not inch along.
        float standing = speed < 1f ? 1f : 0f;
        float clearance = ObstacleSensor.Clearance(_ahead, nose, Transform.Forward) - StopGap;
        return clearance <= stopping + standing || JunctionWait() <= stopping || TurnsTooFast(speed);
    }

    /// <summary>
    /// Whether the car comes too fast to the turn it is about to take at the junction ahead, or is in a turn too
    /// fast: at full power a car would swing wide across the oncoming lanes.
    /// </summary>
    private bool TurnsTooFast(float speed)
    {
        if (speed <= CornerSpeed) return false;
        if (LookAtObject is not null && MathF.Abs(Mathf.DeltaAngle(0f, LookAtObject.LocalEulerAngles.Y)) > TurningDegrees) return true;
        if (!ComeFromConnector || Target is null || CurrentConnector is not { } junction) return false;
        Vector3 onward = LaneSpot.Of(Target, OppositeWay, LineOffset).Forward;
        if (Vec.Angle(Vec.Flat(Transform.Forward), Vec.Flat(onward)) < TurningDegrees) return false;
        float toTurn = Vec.Flat(junction.Transform.Position - Transform.Position).Length() - JunctionStopDistance * 0.5f;
        return toTurn <= (speed * speed - CornerSpeed * CornerSpeed) / (2f * StoppingDeceleration);
    }

    /// <summary>
    /// Metres the car may still drive before it waits at the junction it is heading across; infinity when it has
    /// its turn, or no junction is near.
    /// </summary>
    private float JunctionWait()
    {
        if (CurrentConnector is not { } junction || _approach is not { } approach) return float.PositiveInfinity;
        float fromCentre = Vec.Flat(Transform.Position - junction.Transform.Position).Length();
        JunctionTraffic junctions = JunctionTraffic.Current;
        JunctionPath? path = CrossingPath();
        if (_crossing)
        {
            junctions.MayCross(junction, approach, this, Time.GameTime, path);
            if (!ComeFromConnector && fromCentre > JunctionClearDistance) ForgetJunction();
            return float.PositiveInfinity;
        }
        if (!ComeFromConnector || fromCentre > JunctionAskDistance) return float.PositiveInfinity;
        if (junctions.MayCross(junction, approach, this, Time.GameTime, path))
        {
            _crossing = true;
            return float.PositiveInfinity;
        }
        return fromCentre - JunctionStopDistance;
    }

    /// <summary>The car's way across the junction: from its lane at the road end it arrives at to its lane on the road it takes.</summary>
    private JunctionPath? CrossingPath()
    {
        if (_approach is not { } approach || Target is null) return null;
        Vector3 from = LaneSpot.Of(approach.End, _arrivalWay, LineOffset).Position, to = LaneSpot.Of(Target, OppositeWay, LineOffset).Position;
        return new JunctionPath(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));
    }

    /// <summary>The car gives up its turn at a junction: it has crossed, or is taken elsewhere.</summary>
    public void ForgetJunction()
    {
        if (_approach is not null && GameEngine.HasCurrent) JunctionTraffic.Current.LeaveAll(this);
        _approach = null;
        _crossing = false;
        _arrival = null;
    }

    private void Move()
    {
        float dt = Time.DeltaTime;
        if (Target is null || FollowObj is null || FollowPoint is null)
        {
            // Not routed yet (the pool waits for its first reset): stand still.
            Drive(motor: 0f, brake: FullBrakeTorque, steer: 0f);
        }
        else
        {
            Vector3 euler = Target.EulerAngles;
            if (OppositeWay) euler.Y += 180f;
            FollowObj.SetPositionAndRotation(Target.Position, Rotation.Euler(euler));
            FollowPoint.LocalPosition = new Vector3(LineOffset, 0f, 0f);
            Vector3 lanePoint = FollowPoint.Position;
            Vector3 aim = ArrivalAim() ?? lanePoint;

            float steer = 0f;
            if (LookAtObject is not null)
            {
                LookAtObject.LookAt(aim with { Y = LookAtObject.Position.Y });
                steer = LookAtObject.LocalEulerAngles.Y;
            }
            Drive(dt * MotorTorquePerSecond * GasPressed, (1 - GasPressed) * FullBrakeTorque, steer);
            if (DistanceToPlayer < WheelAnimationDistance) AnimateWheels(lanePoint, dt);
        }
        RightIfUpset();
    }

    private void Drive(float motor, float brake, float steer)
    {
        for (int i = 0; i < Math.Min(2, Wheels.Length); i++)
        {
            Wheels[i].MotorTorque = motor;
            Wheels[i].BrakeTorque = brake;
        }
        // The rear wheels brake with the front ones, so that the car stops within its sensor's reach.
        for (int i = 2; i < Wheels.Length; i++) Wheels[i].BrakeTorque = brake;
        if (Wheels.Length > 0) Wheels[0].SteerAngle = steer;
        if (Wheels.Length > 1) Wheels[1].SteerAngle = Wheels[0].SteerAngle;
    }

    private void AnimateWheels(Vector3 lanePoint, float dt)
    {
        if (WheelTransform.Length == 0 || Wheels.Length == 0) return;
        Transform front = WheelTransform[0];
        front.LookAt(lanePoint with { Y = front.Position.Y });
        _wheelSpin = Rotation.Wrap360(_wheelSpin + dt * Wheels[0].Rpm / 60f * 360f);
        front.Rotate(new Vector3(_wheelSpin, 0f, 0f));
        Vector3 local = front.LocalEulerAngles;
        if (WheelTransform.Length > 1) WheelTransform[1].LocalEulerAngles = local;
        for (int i = 2; i < WheelTransform.Length; i++) WheelTransform[i].LocalEulerAngles = new Vector3(local.X, 0f, 0f);
    }

    /// <summary>
    /// Before it crosses a junction the car keeps to its lane up to the end of the road it is on, and only there
    /// turns for the lane it takes: aimed straight at the new lane from the waypoint before the end, a car turning
    /// left would cut across the oncoming lanes before the junction. Null once the road's end is reached.
    /// </summary>
    private Vector3? ArrivalAim()
    {
        if (!ComeFromConnector || _arrival is null) return null;
        LaneSpot end = LaneSpot.Of(_arrival, _arrivalOpposite, LineOffset);
        Vector3 toEnd = Vec.Flat(end.Position - Transform.Position);
        if (toEnd.Length() < CurrentLine * 4 + 6 || Vector3.Dot(toEnd, end.Forward) < 0f)
        {
            _arrival = null;
            return null;
        }
        return end.Position;
    }

    /// <summary>A car tipped too far is set upright first, so that it stands even when no waypoint can take it.</summary>
    private void RightIfUpset()
    {
        Vector3 euler = Transform.EulerAngles;
        if (euler.X > MaxPitch && euler.X < 360f - MaxPitch)
        {
            Transform.EulerAngles = euler with { X = 0f };
            Recycle();
        }
        euler = Transform.EulerAngles;
        if (euler.Z > MaxRoll && euler.Z < 360f - MaxRoll)
        {
            Transform.EulerAngles = euler with { Z = 0f };
            Recycle();
        }
    }

    private void TargetControl()
    {
        if (ComeFromSpawner && !PlaceAtLanePoint()) return;
        if ((CurrentWayPoint > 0 && CurrentWayPoint < CurrentWaypointParentChildCount) || ComeFromConnector) Advance();
        else if (Target?.GetComponent<WaypointConnectPoint>() is { } end) ChooseNextRoad(end);
        else Recycle();
    }

    /// <summary>
    /// Puts the car on the lane point its recycle chose. Something may have come to stand there since (a package
    /// car is placed without knowing of the pool's pending places), or the player may have come near it: then the
    /// car draws again and is placed on a later step, where it is until then. Returns whether the car was placed.
    /// </summary>
    private bool PlaceAtLanePoint()
    {
        ForgetJunction();
        Move();
        if (TrafficControl.instance is { } manager && Target is not null
            && LaneSpot.Of(Target, OppositeWay, LineOffset) is var spot
            && (!manager.IsLanePointFree(spot, this) || !manager.IsFairToPlayer(spot.Position)))
        {
            Recycle();
            return false;
        }
        if (FollowPoint is not null && Target is not null)
        {
            if (RB is not null) RB.IsKinematic = true;
            Transform.SetPositionAndRotation(FollowPoint.Position, Rotation.Euler(FollowPoint.EulerAngles));
            if (RB is not null) RB.IsKinematic = false;
        }
        ComeFromSpawner = false;
        return true;
    }

    private void Advance()
    {
        if (Target is null) return;
        Distance = Vector3.Distance(Target.Position, Transform.Position);
        if (Distance >= CurrentLine * 4 + 6) return;
        CurrentWayPoint = Math.Clamp(CurrentWayPoint + (OppositeWay ? -1 : 1), 0, CurrentWaypointParentChildCount);
        if (Target.Parent is { } road && CurrentWayPoint < road.ChildCount) Target = road.GetChild(CurrentWayPoint);
        ComeFromConnector = false;
    }

    /// <summary>Takes a random road end of the junction, other than the one the car arrives at and not chase-only.</summary>
    private void ChooseNextRoad(WaypointConnectPoint oldEnd)
    {
        CurrentConnector = oldEnd.WaysConnector;
        int n = CurrentConnector?.ConnectPoint.Length ?? 0;
        if (CurrentConnector is null || n == 0)
        {
            Recycle();
            return;
        }
        RandomConnectPointNo = Utils.nbRandom(n);
        Transform? chosen = null;
        for (int i = 0; i < n; i++)
        {
            Transform end = CurrentConnector.ConnectPoint[(RandomConnectPointNo + i) % n];
            if (end == oldEnd.Transform || end.CompareTag(GameTags.WaypointAIChase)) continue;
            chosen = end;
            break;
        }
        if (chosen is null)
        {
            Recycle();
            return;
        }
        bool first = chosen.GetComponent<WaypointConnectPoint>()?.FirstWaypoint ?? chosen.GetSiblingIndex() == 0;
        ForgetJunction();
        _approach = new RoadApproach(oldEnd.Transform, CurrentLine);
        _arrival = oldEnd.Transform;
        _arrivalOpposite = _arrivalWay = OppositeWay;
        ComeFromConnector = true;
        OppositeWay = !first;
        Target = chosen;
        CurrentWayPoint = chosen.GetSiblingIndex();
        CurrentWaypointParentChildCount = (chosen.Parent?.ChildCount ?? 1) - 1;
        GasPressed = 1;
    }

    /// <summary>
    /// Something entered the forward sensor: the player or a traffic car is kept in the sensor's count, and the car
    /// brakes while any of them is nearer than it needs to stop.
    /// </summary>
    public void SensorEnter(Collider other)
    {
        if (IsObstacle(other)) _ahead.Add(other);
    }

    /// <summary>One leaves: the others still inside keep the car braking; only the last to leave releases it.</summary>
    public void SensorExit(Collider other) => _ahead.Remove(other);

    /// <summary>The cars and the player inside the forward sensor.</summary>
    public int SensorCount => _ahead.Count(c => !c.IsDestroyed && c.GameObject.ActiveInHierarchy);

    private static bool IsObstacle(Collider other) => other.CompareTag(GameTags.Player) || other.CompareTag(GameTags.TrafficCar);
}
