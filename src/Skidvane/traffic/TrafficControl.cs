using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Traffic;

/// <summary>
/// The traffic manager. It sits on a large trigger volume carried with the player car, keeps the lists of the
/// waypoints inside it, and re-routes ("recycles") the pool's traffic cars onto those waypoints: when a car leaves
/// the volume, when a car asks for it, and for the whole pool 0.2 s after the city starts and at a mission start.
/// </summary>
public sealed class TrafficControl : Component, ITrafficWaypoints, IMissionTraffic
{
    public const float StartResetDelay = 0.2f;

    /// <summary>A car placed less than this long ago is not recycled again for leaving the volume.</summary>
    public const float MinLifeBeforeExitRecycle = 0.4f;

    public const float LaneWidth = 4.8f;
    public const float FirstLaneOffset = 2.76f;

    /// <summary>
    /// A lane point is free when no other car's centre lies this near along the lane, ahead or behind (a car coming
    /// along the lane at full speed stops within it), nor this near across it (so the next lane's cars do not count).
    /// </summary>
    public const float ClearAlongLane = 20f;
    public const float ClearAcrossLane = 3f;

    /// <summary>Random draws of waypoint, lane and way before a recycle gives up for now.</summary>
    public const int LanePointDraws = 12;

    /// <summary>A car is never put into play nearer to the player than this, in metres.</summary>
    public const float PlayerClearance = 40f;

    /// <summary>
    /// Metres beyond the clearance and the way ahead a lane point is chosen at: the player drives on, and the car
    /// settles on its springs, between the choice and the car standing in play.
    /// </summary>
    public const float PlayerClearanceMargin = 2f;

    /// <summary>Nor in the player's way ahead: within this distance along the player's heading…</summary>
    public const float PlayerWayAhead = 80f;

    /// <summary>…and this near to the line the player drives, in metres.</summary>
    public const float PlayerWayHalfWidth = 4f;

    public static TrafficControl? instance => SingleInstance.Of<TrafficControl>();

    /// <summary>Ordinary-road waypoints inside the volume.</summary>
    public List<Transform> ActiveWaypointList = new();

    /// <summary>Chase-only waypoints inside the volume.</summary>
    public List<Transform> ActiveWaypointAIChaseList = new();

    /// <summary>The pool: every traffic car of the city.</summary>
    public Transform[] SpawnedTrafficCars = [];

    /// <summary>Parent of the pool, hidden while a mission is being prepared.</summary>
    public GameObject? AllTrafficCarsParent { get; set; }

    /// <summary>The player's car, which no recycled car may appear beside or in front of.</summary>
    public Transform? Player { get; set; }

    public TrafficCarControl? TempTrafficCar;
    public Transform? NewSpawnWaypoint;
    public int RandomOppositeLine;

    public IReadOnlyList<Transform> ActiveWaypoints => ActiveWaypointList;

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        if (GameScenes.SwitchOffInGarage(this)) return;
        // By then the volume's enter callbacks have filled the active lists.
        Invoke(ResetAllTrafficCars, StartResetDelay);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.Waypoint)) ActiveWaypointList.Add(other.Transform);
        else if (other.CompareTag(GameTags.WaypointAIChase)) ActiveWaypointAIChaseList.Add(other.Transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Waypoint)) ActiveWaypointList.Remove(other.Transform);
        else if (other.CompareTag(GameTags.WaypointAIChase)) ActiveWaypointAIChaseList.Remove(other.Transform);

        if (other.CompareTag(GameTags.TrafficCar)
            && other.GetComponentInParent<TrafficCarControl>() is { } car
            && car.CarLifeTime > MinLifeBeforeExitRecycle)
            TrafficCarChangeRoute(car.Transform);
    }

    /// <summary>Recycles every car of the pool, in pool order.</summary>
    public void ResetAllTrafficCars()
    {
        foreach (Transform car in SpawnedTrafficCars) TrafficCarChangeRoute(car);
    }

    /// <summary>
    /// Moves a car to a random waypoint near the player, in a random lane and direction; it is placed at its lane
    /// point on its next physics step. A lane point that another car holds, that lies within 40 m of the player or
    /// in the player's way ahead is drawn again, a few times, and then every lane point near the player is tried in
    /// turn: two bodies put into one another are forced apart through the ground, and a car that appears beside or
    /// before the player is one it cannot avoid. With no waypoint near the player,
    /// or no free lane point among the draws, the car keeps driving where it is.
    /// </summary>
    public void TrafficCarChangeRoute(Transform TrafficCarTransform)
    {
        if (ActiveWaypointList.Count == 0) return;
        if (TrafficCarTransform.GetComponent<TrafficCarControl>() is not { } car) return;
        TempTrafficCar = car;
        for (int draw = 0; draw < LanePointDraws; draw++)
        {
            Transform waypoint = ActiveWaypointList[Utils.nbRandom(ActiveWaypointList.Count)];
            int line = Utils.nbRandom(2);
            RandomOppositeLine = Utils.nbRandom(2);
            if (TryRoute(car, waypoint, line, RandomOppositeLine == 1)) return;
        }
        // Crowded: every lane point near the player in turn, from a random one, before the car is left where it is.
        int count = ActiveWaypointList.Count * 4, first = Utils.nbRandom(count);
        for (int i = 0; i < count; i++)
        {
            int candidate = (first + i) % count;
            if (TryRoute(car, ActiveWaypointList[candidate / 4], candidate % 2, candidate / 2 % 2 == 1)) return;
        }
    }

    /// <summary>Routes the car to a waypoint's lane point in a lane and way, if that point is fair to the player and free.</summary>
    private bool TryRoute(TrafficCarControl car, Transform waypoint, int line, bool opposite)
    {
        float offset = line * LaneWidth + FirstLaneOffset;
        LaneSpot spot = LaneSpot.Of(waypoint, opposite, offset);
        if (!IsFairToPlayer(spot.Position) || !IsLanePointFree(spot, car)) return false;

        NewSpawnWaypoint = waypoint;
        car.ComeFromSpawner = true;
        car.CurrentWayPoint = waypoint.GetSiblingIndex();
        car.CurrentWaypointParentChildCount = (waypoint.Parent?.ChildCount ?? 1) - 1;
        car.Target = waypoint;
        car.GasPressed = 1;
        car.CarLifeTime = 0f;
        car.CurrentLine = line;
        car.LineOffset = offset;
        car.OppositeWay = opposite;
        return true;
    }

    /// <summary>
    /// Whether a car may appear at a point without surprising the player: far enough from the player car, and not
    /// on the stretch of road the player is about to drive.
    /// </summary>
    public bool IsFairToPlayer(Vector3 point) =>
        Player is null || SpawnFairness.IsFair(point, Player.Position, Player.Forward, PlayerClearance + PlayerClearanceMargin, PlayerWayAhead + PlayerClearanceMargin, PlayerWayHalfWidth);

    /// <summary>
    /// Whether a car could stand at a lane point without touching another: no body's centre (a car of the pool,
    /// a package car, the player) lies within <see cref="ClearAlongLane"/> ahead or behind and
    /// <see cref="ClearAcrossLane"/> aside. A pool car waiting to be placed counts at the lane point it will take.
    /// </summary>
    public bool IsLanePointFree(LaneSpot spot, TrafficCarControl car)
    {
        foreach (Transform other in SpawnedTrafficCars)
        {
            if (other == car.Transform || !other.GameObject.ActiveInHierarchy || other.GetComponent<TrafficCarControl>() is not { } pooled) continue;
            Vector3 at = pooled is { ComeFromSpawner: true, Target: { } target }
                ? LaneSpot.Of(target, pooled.OppositeWay, pooled.LineOffset).Position
                : other.Position;
            if (spot.IsHeldBy(at, ClearAlongLane, ClearAcrossLane)) return false;
        }
        float reach = MathF.Sqrt(ClearAlongLane * ClearAlongLane + ClearAcrossLane * ClearAcrossLane);
        foreach (Collider collider in Physics.OverlapSphere(spot.Position + Vec.Up, reach, Physics.AllLayers, QueryTriggerInteraction.Ignore))
            if (collider.AttachedRigidbody is { } body && body.Transform != car.Transform
                && spot.IsHeldBy(body.Transform.Position, ClearAlongLane, ClearAcrossLane)) return false;
        return true;
    }
}
