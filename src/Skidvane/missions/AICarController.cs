/*
 * Turns a car's position, speed and surroundings into throttle, steering and brake once per frame.
 * Update eases and enforces the speed cap, Navigation aims at a point and sets the inputs,
 * DriveRace or DriveChase adjusts them and moves on along the waypoints, the avoidance rays are
 * cast, and Feed passes the result to the car's physics. The rays run after Navigation, so what
 * they find steers the car from the next frame. myParam2Point carries the angle and distance of
 * the aim point between these steps. Here only SetChase changes ChaseStatus, when a searching car
 * touches a road waypoint.
 */
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Missions;

/// <summary>
/// Drives a computer car by computing throttle, steering and brake for its <see cref="SimpleCarPhysic"/> every
/// frame. As a circuit opponent it follows the race waypoints lap after lap, dodges with four forward rays, slows
/// in brake zones and is held back or pushed by the standings; as a chase target it shadows the player, then finds
/// a road and runs the traffic network with lane changes. Stuck cars are turned towards their target.
/// </summary>
public sealed class AICarController : Component
{
    /// <summary>
    /// Degrees off the aim point at which steering reaches full lock.
    /// </summary>
    public const float RaceSteerAngle = 45f;
    public const float StuckSpeed = 10f;
    public const float PreChaseJumpDistance = 75f;
    public const float ChaseLaneWidth = 4.9f;

    public AIType _AIType = AIType.FollowWaypoints;
    public StatusChase ChaseStatus = StatusChase.Pre;

    /// <summary>Current speed in km/h.</summary>
    public float Speed;
    public bool IsFinnished;
    public bool IsWaiting;

    public float steerInput, gasInput, brakeInput;

    public float originalMaxSpeed = 100f;
    /// <summary>
    /// Code that wants another speed sets the goal; Update eases the current cap, which is the one
    /// enforced, towards it.
    /// </summary>
    public float goalMaxSpeed, currentMaxSpeed;

    /// <summary>Last standing reported by the race: 0 ahead, 1 behind, 2 behind by waypoints.</summary>
    public int isBehind;

    public WaypointsContainer? waypointsContainer;
    public int currentWaypoint;
    public int lap;
    public int nbLap = 1;
    public int nextWaypointPassRadius = 40;
    public int OffsetCheckpointPos;
    public Vector3 currentCheckpointPos;

    /// <summary>
    /// True while the rays alone steer and the waypoint angle is left out.
    /// </summary>
    public bool ignoreWaypointNow;
    public float rayInput;
    public bool raycasting;
    public bool AvoidObject = true;
    public int obstacleLayers = Physics.AllLayers;
    public int wideRayLength = 20, tightRayLength = 20;
    public int sideRayLength = 3;

    public bool inBrakeZone;
    public float maximumSpeedInBrakeZone;

    public bool WaitIfPlayerTooFar;
    public float WaitIfPlayerTooFarCoef = 0.7f;
    public float WaitIfPlayerTooTooFarCoef = 1.1f;

    public bool CheatIfStuck = true;
    public float CheatIfStuckTime = 2f;
    public float countCarStuck;

    /// <summary>
    /// Start delay in seconds and the time counted so far; a waitBegin of 0 means no delay.
    /// </summary>
    public float waitBegin, countBegin;
    public float steerWhenFinish;

    /// <summary>Seconds left of a forced stop.</summary>
    public float ForceBrake;

    public Transform? targetChase;
    public Vector3 targetChasePos;
    public float currCarTurn;
    public Transform? ActiveWaypoint;
    public Transform? currentCheckpointChase;
    public bool OppositeWay;
    /// <summary>
    /// Holds the index of the road's last waypoint, so one less than its number of children.
    /// </summary>
    public int CurrentWaypointParentChildCount;
    public Vector3 ChaseOffset = Vector3.Zero;
    public int ChaseLane;
    public float countChaseLane, countChaseLaneTime = 10f;

    /// <summary>The arrow marker above the car.</summary>
    public GameObject? Fleche;

    public Rigidbody? rigid;
    public SimpleCarPhysic? carController;
    public Param2Point myParam2Point = new();

    /// <summary>The chase mission running this car; found in the scene when not set.</summary>
    public IChaseMain? ChaseMain;

    protected override void Awake()
    {
        myParam2Point = new Param2Point();
        carController = GetComponent<SimpleCarPhysic>();
        rigid = GetComponent<Rigidbody>();
        steerWhenFinish = Utils.nbRandomSens();
    }

    /// <summary>
    /// Resets the finish flag and speed cap but not lap or currentWaypoint, which keep their
    /// values. A chase car is placed by the player and leaves early; the rest is for circuit cars.
    /// </summary>
    protected override void OnEnable()
    {
        IsFinnished = false;
        currentMaxSpeed = goalMaxSpeed = originalMaxSpeed;
        Fleche?.SetActive(true);
        if (_AIType == AIType.ChasePlayer)
        {
            targetChase = CarAssistant.instance is { } player ? player.Transform : null;
            SetCarForPrechase();
            return;
        }
        if (waypointsContainer is { } container && container.waypoints.Count > 0)
        {
            // The clamp is needed because a finished race leaves currentWaypoint one past the last
            // index.
            currentCheckpointPos = CheckpointTarget(container.waypoints[Math.Clamp(currentWaypoint, 0, container.waypoints.Count - 1)]);
            FaceTowards(currentCheckpointPos);
        }
        isBehind = 0;
        // The car starts as if it were ahead. With a maximum of 100 the goal is 70, while
        // currentMaxSpeed still begins at 100 and eases down.
        if (WaitIfPlayerTooFar) goalMaxSpeed = originalMaxSpeed * WaitIfPlayerTooFarCoef;
    }

    /// <summary>The race standings changed for this car; with the rubber band on, they set its maximum speed.</summary>
    public void SetIsBehind(int isB)
    {
        isBehind = isB;
        if (!WaitIfPlayerTooFar) return;
        // With a maximum of 100, a car ahead is held to 70, one behind by waypoints gets 105, and
        // any other standing gives 100.
        goalMaxSpeed = isB switch
        {
            0 => originalMaxSpeed * WaitIfPlayerTooFarCoef,
            2 => originalMaxSpeed * 1.05f,
            _ => originalMaxSpeed,
        };
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Closes a share dt of the gap each frame, about 1/60 at 60 frames a second, so the cap
        // changes smoothly over a few seconds.
        if (!Mathf.Approximately(currentMaxSpeed, goalMaxSpeed)) currentMaxSpeed = Mathf.Lerp(currentMaxSpeed, goalMaxSpeed, dt);

        // Finished and waiting cars return before speed is measured, so Speed keeps its last
        // value, but they still call Feed, without which the brake would not reach the physics.
        if (IsFinnished)
        {
            steerInput = steerWhenFinish * 0.05f;
            gasInput = 0f;
            brakeInput = 1f;
            Feed(dt);
            return;
        }
        if (IsWaiting)
        {
            gasInput = 0f;
            brakeInput = 1f;
            Feed(dt);
            return;
        }

        if (rigid is not null)
        {
            Speed = rigid.Velocity.Length() * 3.6f;
            // Velocity is cut to the cap with its direction kept; 3.6 converts between km/h and
            // units per second. Speed itself keeps the value from before the cut for the rest of
            // the frame.
            if (Speed > currentMaxSpeed) rigid.Velocity = Vec.Normalized(rigid.Velocity) * (currentMaxSpeed / 3.6f);
        }

        // Comparing floats for equality works here because Min ends on exactly waitBegin. Until
        // then nothing is steered or fed, and no stuck time builds up on the start line.
        if (waitBegin != 0f && countBegin != waitBegin)
        {
            countBegin = MathF.Min(countBegin + dt, waitBegin);
            return;
        }

        Navigation(dt);
        if (AvoidObject) CastAvoidanceRays();
        Feed(dt);
    }

    /// <summary>Hands the computed inputs to the car's physics.</summary>
    private void Feed(float dt)
    {
        if (carController is not { } car) return;
        car.gasInput = car.direction * gasInput;
        // A circuit car takes the steering at once; a chase car moves a share of 20 * dt towards
        // it, about a third of the gap per frame at 60 frames a second.
        car.steerInput = _AIType == AIType.FollowWaypoints ? steerInput : Mathf.Lerp(car.steerInput, steerInput, 20f * dt);
        if (ForceBrake > 0f)
        {
            ForceBrake -= dt;
            // The forced stop uses 200, far above the usual 0 to 1, only while the wheels are
            // nearly straight. In a turn the normal brake value stays, though the timer runs on.
            car.brakeInput = MathF.Abs(car.steerInput) < 0.1f ? 200f : brakeInput;
        }
        else car.brakeInput = brakeInput;
    }

    private float Heading => Transform.EulerAngles.Y;

    private void Navigation(float dt)
    {
        if (carController is { } car) car.speed = Speed;

        if (_AIType == AIType.FollowWaypoints) myParam2Point.calculParam(Transform.Position, currentCheckpointPos, Heading);
        else if (ChaseTarget(dt) is { } target) myParam2Point.calculParam(Transform.Position, target, Heading);

        // An angle of 22.5 gives 0.5, and 45 or more gives full lock.
        float steering = Mathf.Clamp(myParam2Point.angleXZ / RaceSteerAngle, -1f, 1f);
        steerInput = Mathf.Clamp(ignoreWaypointNow ? rayInput : steering + rayInput, -1f, 1f);

        // For a limit of 50, a speed of 75 gives brake 0.5 and no gas, while 25 gives no brake and
        // gas 0.5. The test for a positive limit also prevents a division by zero.
        if (inBrakeZone && maximumSpeedInBrakeZone > 0f)
        {
            float limit = maximumSpeedInBrakeZone;
            brakeInput = Mathf.Clamp01((Speed - limit) / limit);
            gasInput = 1f - Mathf.Clamp01(Speed / limit);
        }
        else
        {
            // Outside a zone the car brakes only for clear turns at 25 km/h or more: steering of
            // 0.8 gives a brake of 0.4, with the gas still full.
            brakeInput = Speed >= 25f && MathF.Abs(steerInput) > 0.3f ? 0.5f * MathF.Abs(steerInput) : 0f;
            gasInput = 1f;
        }

        // Must come last, since both methods overwrite or scale the inputs set above.
        if (_AIType == AIType.ChasePlayer) DriveChase(dt);
        else DriveRace(dt);
    }

    /// <summary>The chase car's aim point for its phase, with the speed and power of that phase; none in <c>Finish</c>.</summary>
    private Vector3? ChaseTarget(float dt)
    {
        switch (ChaseStatus)
        {
            case StatusChase.Pre when targetChase is not null:
                float playerSteer = targetChase.GetComponent<VehicleController>()?.SteerInput ?? 0f;
                // Smoothing the player's steering stops the aim point from jumping sides at every
                // small correction.
                currCarTurn = Mathf.Lerp(currCarTurn, playerSteer, 0.5f * dt);
                float side = currCarTurn < 0f ? -1f : 1f;
                // Aims 42 units ahead of the player and 2 to the side: to the left for a turn
                // value of zero or more, to the right for a negative one.
                targetChasePos = targetChase.Position + 42f * targetChase.Forward - 2f * side * targetChase.Right;
                SetPower(originalMaxSpeed, 1700f);
                return targetChasePos;
            case StatusChase.ChaseSearch:
                SetPower(0.8f * originalMaxSpeed, 1500f);
                return FindChaseMain()?.DefautlLastWaypointSeen is { } seen ? seen.Position : Transform.Position + 20f * Transform.Forward;
            case StatusChase.Chase when currentCheckpointChase is not null:
                SetPower(0.77f * originalMaxSpeed, 1100f);
                return currentCheckpointChase.Position + ChaseOffset;
            default:
                return null;
        }
    }

    private void SetPower(float maxSpeed, float torque)
    {
        // ChaseTarget calls this every frame that it has an aim point, so for a chase car it
        // replaces any goal set by SetIsBehind.
        goalMaxSpeed = maxSpeed;
        if (carController is not null) carController.EngineTorque = torque;
    }

    private void DriveChase(float dt)
    {
        MoveMinimapIcon();
        if (ChaseStatus is StatusChase.Pre or StatusChase.ChaseSearch)
        {
            gasInput = 1f;
            // The braking distance grows with speed, from 5 units at rest to 37 at 130 km/h and
            // above. At 65 km/h it is 21.
            if (myParam2Point.distanceXZ < 5f + 32f * Mathf.Clamp01(Speed / 130f))
            {
                gasInput = 0f;
                brakeInput = 1f;
            }
            if (!CheatIfStuck) return;
            if (ChaseStatus == StatusChase.Pre)
            {
                // The distance is to the aim point ahead of the player, not to the player. After
                // the jump it is about 57 units, below the 75 limit, so the jump does not repeat
                // at once.
                if (myParam2Point.distanceXZ > PreChaseJumpDistance) SetCarForPrechase();
                return;
            }
            if (CountStuck(dt))
            {
                if (targetChase is not null) FaceTowards(targetChase.Position);
                TurnRandomly();
                // The new waypoint is stored on the mission, where ChaseTarget reads it on the
                // next frame.
                if (RandomNearbyWaypoint() is { } waypoint && FindChaseMain() is { } chase) chase.DefautlLastWaypointSeen = waypoint;
            }
            return;
        }
        if (ChaseStatus != StatusChase.Chase) return;

        if (MathF.Abs(steerInput) > 0.3f && Speed > 20f) brakeInput = 0.6f;
        countChaseLane += dt;
        if (countChaseLane >= countChaseLaneTime)
        {
            countChaseLane = 0f;
            // Alternates between the middle and a side lane. The car moves over only at the next
            // waypoint, when AdvanceChaseWaypoint works out the offset.
            ChaseLane = ChaseLane != 0 ? 0 : Utils.nbRandomSens();
        }
        if (myParam2Point.distanceXZ < 10f && currentCheckpointChase is not null) AdvanceChaseWaypoint(currentCheckpointChase);
        if (CheatIfStuck && CountStuck(dt))
        {
            if (currentCheckpointChase is not null) FaceTowards(currentCheckpointChase.Position);
            TurnRandomly();
        }
    }

    /// <summary>Next waypoint of the road in the running direction, or a road end met at the junction.</summary>
    private void AdvanceChaseWaypoint(Transform current)
    {
        currentWaypoint = current.GetSiblingIndex();
        int next = currentWaypoint + (OppositeWay ? -1 : 1);
        // On a road of five waypoints the last index is 4, so going up from 4 gives 5 and going
        // down from 0 gives -1; both leave the road and go on to the junction.
        if (current.Parent is { } road && next >= 0 && next <= CurrentWaypointParentChildCount && next < road.ChildCount)
        {
            currentCheckpointChase = road.GetChild(next);
            currentWaypoint = next;
            ChaseOffset = currentCheckpointChase.Right * ChaseLaneWidth * ChaseLane;
            return;
        }

        Transform[]? ends = current.GetComponent<WaypointConnectPoint>()?.WaysConnector?.ConnectPoint;
        if (ends is null || ends.Length == 0)
        {
            Log.Warning("Error, no conenctor end road");
            // The waypoint stays the same, so the next call picks the neighbour on the other side
            // and the car drives back.
            OppositeWay = !OppositeWay;
            return;
        }
        int pick = Utils.nbRandom(ends.Length);
        // Avoids returning by the end just reached: with three ends and a pick of 2 that is the
        // current one, 0 is taken. A lone end that is the current one stays chosen.
        if (ends[pick] == current) pick = (pick + 1) % ends.Length;
        Transform end = ends[pick];
        currentCheckpointChase = end;
        currentWaypoint = end.GetSiblingIndex();
        // A road entered at its first waypoint is run with rising indices, otherwise with falling
        // ones; an end without the component counts as first.
        OppositeWay = !(end.GetComponent<WaypointConnectPoint>()?.FirstWaypoint ?? true);
        CurrentWaypointParentChildCount = (end.Parent?.ChildCount ?? 1) - 1;
        ChaseOffset = Vector3.Zero;
        ChaseLane = 0;
        countChaseLane = 0f;
    }

    private void DriveRace(float dt)
    {
        // Softens steering towards distant waypoints: the factor is 0.6 from 40 units on, and
        // reaches 1 at about 22 units and closer. Navigation has already set the brake from the
        // unscaled value.
        steerInput *= Mathf.Clamp01(Mathf.Lerp(1.5f, 0.6f, Mathf.Clamp01(myParam2Point.distanceXZ / 40f)));
        IReadOnlyList<Transform>? waypoints = waypointsContainer?.waypoints;
        if (waypoints is { Count: > 0 } && myParam2Point.distanceXZ < nextWaypointPassRadius)
        {
            currentWaypoint++;
            if (currentWaypoint >= waypoints.Count)
            {
                lap++;
                if (lap >= nbLap) IsFinnished = true;
                else currentWaypoint = 0;
            }
            // After the last lap currentWaypoint equals the count, so reading the list without
            // this check would fail.
            if (!IsFinnished) currentCheckpointPos = CheckpointTarget(waypoints[currentWaypoint]);
        }
        if (CheatIfStuck && CountStuck(dt)) FaceTowards(currentCheckpointPos);
    }

    /// <summary>The point aimed at for a race waypoint, spread at random across the road by <see cref="OffsetCheckpointPos"/>.</summary>
    private Vector3 CheckpointTarget(Transform waypoint)
    {
        // Works in tenths of a unit: an offset setting of 6 and a draw of 45 give 4.5 - 3, so 1.5
        // units along the waypoint's right.
        int k = Utils.nbRandom(10 * OffsetCheckpointPos);
        return waypoint.Position + waypoint.Right * (k / 10f - OffsetCheckpointPos / 2f);
    }

    /// <summary>Counts time below the stuck speed; true once it reaches <see cref="CheatIfStuckTime"/> (and starts again).</summary>
    private bool CountStuck(float dt)
    {
        // One frame at or above the stuck speed clears the count, so only unbroken slow time adds
        // up.
        if (Speed >= StuckSpeed)
        {
            countCarStuck = 0f;
            return false;
        }
        countCarStuck += dt;
        if (countCarStuck < CheatIfStuckTime) return false;
        countCarStuck = 0f;
        return true;
    }

    private void TurnRandomly()
    {
        // The turn leans to one side by 10 degrees: a draw of 3 gives 40 with a sign of 1 and -20
        // with a sign of -1.
        float angle = 10f + 10f * Utils.nbRandomSens() * Utils.nbRandom(6);
        Transform.Rotate(new Vector3(0f, angle, 0f));
    }

    /// <summary>Turns the car about its vertical axis to face a point, keeping it level.</summary>
    private void FaceTowards(Vector3 point)
    {
        Vector3 flat = Vec.Flat(point - Transform.Position);
        // A point straight above or below gives no direction to normalise, so the heading is kept.
        if (flat.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(flat));
    }

    private Transform? RandomNearbyWaypoint()
    {
        if (TrafficControl.instance is not { } traffic) return null;
        // Chase-only waypoints are used just when no ordinary one is active.
        List<Transform> list = traffic.ActiveWaypointList.Count > 0 ? traffic.ActiveWaypointList : traffic.ActiveWaypointAIChaseList;
        return list.Count > 0 ? list[Utils.nbRandom(list.Count)] : null;
    }

    private IChaseMain? FindChaseMain() => ChaseMain ??= Partners.Optional<IChaseMain>();

    private void MoveMinimapIcon()
    {
        if (GameUiController.instance is not { } hud || hud.MinimapChaseIcon is not { } icon) return;
        icon.Transform.LocalRotation = Rotation.Euler(0f, 0f, -Heading);
        Vector3 p = Transform.Position;
        // World X and Z become the icon's X and Y, shifted by 1750: a car at X 1850, Z 1700 is
        // drawn at (100, -50).
        icon.AnchoredPosition = new Vector2(p.X - 1750f, p.Z - 1750f);
    }

    /// <summary>
    /// Four rays ahead: the wide pair at ±25° and the tight pair at ±7°. A hit on the right steers left and one on
    /// the left steers right, the more the closer it is; a clear sum decides the steering alone.
    /// </summary>
    private void CastAvoidanceRays()
    {
        float height = (carController?.FrontWheels.Length > 0 ? carController.FrontWheels[0].Transform.Position.Y : Transform.Position.Y) + 0.8f;
        Vector3 origin = new(Transform.Position.X, height, Transform.Position.Z);
        float sum = 0f;
        bool any = false;
        any |= Ray(origin, 25f, wideRayLength, -0.5f, ref sum);
        any |= Ray(origin, -25f, wideRayLength, 0.5f, ref sum);
        any |= Ray(origin, 7f, tightRayLength, -1f, ref sum);
        any |= Ray(origin, -7f, tightRayLength, 1f, ref sum);
        raycasting = any;
        rayInput = any ? sum : 0f;
        // Equal hits on both sides cancel out, and the waypoint then keeps its say in the
        // steering.
        ignoreWaypointNow = any && MathF.Abs(rayInput) > 0.1f;
    }

    private bool Ray(Vector3 origin, float yaw, float length, float fullContribution, ref float sum)
    {
        Vector3 direction = Vector3.Transform(Transform.Forward, Rotation.AngleAxis(yaw, Transform.Up));
        if (NearestObstacle(origin, direction, length) is not { } distance) return false;
        // The effect fades to zero at the end of the ray: a wide right hit at 15 of 20 units adds
        // -0.125, already enough to pass the 0.1 threshold alone.
        sum += Mathf.Lerp(fullContribution, 0f, distance / length);
        return true;
    }

    /// <summary>Distance to the nearest solid collider along the ray that is not part of this car.</summary>
    private float? NearestObstacle(Vector3 origin, Vector3 direction, float length)
    {
        float? nearest = null;
        Transform root = Transform.Root;
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, length, obstacleLayers, QueryTriggerInteraction.Ignore))
        {
            // Comparing roots leaves out the car's own body and wheels, which the rays may start
            // inside.
            if (hit.Collider is null || hit.Collider.IsTrigger || hit.Collider.Transform.Root == root) continue;
            if (nearest is null || hit.Distance < nearest) nearest = hit.Distance;
        }
        return nearest;
    }

    /// <summary>Puts a chase car 15 units behind and 3 to the right of the player, facing it, at the player's velocity.</summary>
    public void SetCarForPrechase()
    {
        if (targetChase is null) return;
        if (rigid is not null) rigid.IsKinematic = true;
        Transform.Position = targetChase.Position - 15f * targetChase.Forward + 0.5f * Vec.Up + 3f * targetChase.Right;
        FaceTowards(targetChase.Position);
        if (rigid is not null)
        {
            // Kinematic mode is for the move only and must end before the velocity is set, as a
            // kinematic body is not driven by its velocity.
            rigid.IsKinematic = false;
            rigid.Velocity = targetChase.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        }
    }

    /// <summary>Joins the road of <see cref="ActiveWaypoint"/> when it lies inside its segment, running towards the end ahead.</summary>
    public void SetChase()
    {
        if (ActiveWaypoint is null) return;
        currentWaypoint = ActiveWaypoint.GetSiblingIndex();
        CurrentWaypointParentChildCount = (ActiveWaypoint.Parent?.ChildCount ?? 1) - 1;
        // The first and last waypoints are refused, so the car goes on searching until it touches
        // an inner one; a road with fewer than three cannot be joined here.
        if (currentWaypoint == 0 || currentWaypoint == CurrentWaypointParentChildCount || ActiveWaypoint.Parent is not { } road) return;
        currentCheckpointChase = ActiveWaypoint;
        ChaseStatus = StatusChase.Chase;
        Vector3 toFirst = road.GetChild(0).Position - Transform.Position;
        // If the first waypoint lies within 90 degrees of straight ahead, the car runs towards it,
        // with falling indices.
        OppositeWay = Vec.Angle(Transform.Forward, toFirst) <= 90f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<BrakeZone>() is { } zone)
        {
            inBrakeZone = true;
            maximumSpeedInBrakeZone = zone.TargetSpeed;
        }
        if (ChaseStatus == StatusChase.ChaseSearch && (other.CompareTag(GameTags.Waypoint) || other.CompareTag(GameTags.WaypointAIChase)))
        {
            // Set before the call because SetChase reads its road from this field.
            ActiveWaypoint = other.Transform;
            SetChase();
        }
        // The pattern takes both phases as one test, so the sea tag is required in either; in Pre
        // and Finish the sea has no effect.
        if (other.CompareTag(GameTags.Sea) && ChaseStatus is StatusChase.ChaseSearch or StatusChase.Chase)
            FindChaseMain()?.InstantWin();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<BrakeZone>() is null) return;
        inBrakeZone = false;
        maximumSpeedInBrakeZone = 0f;
    }
}
