using System.Numerics;

namespace Skidvane.Platform;

/// <summary>
/// Keeps <see cref="CarCount"/> of the package's own cars driving around the player on a <see cref="LaneNetwork"/>.
/// A few times a second it takes away cars that went too far, reached a dead end or stood still too long, then
/// places one more if the count allows, on a lane point in a ring around the player that the camera cannot see,
/// that no other car or body is near and that is not in the player's way ahead. Cars are made from the templates once and reused.
/// </summary>
public sealed class TrafficSpawner : Component
{
    public const float CheckInterval = 0.25f;
    public const float CarClearance = 24f;

    /// <summary>A car standing this long where the camera cannot see it is taken away.</summary>
    public const float StoppedUnseenLimit = 8f;

    /// <summary>A car standing this long is taken away even in view: it is stuck, not waiting.</summary>
    public const float StoppedLimit = 15f;

    public LaneNetwork? Network;
    public Template[] CarTemplates = [];
    public Transform? Player;
    public Transform? CarsParent;
    public SpawnPlacement Placement = new();

    /// <summary>
    /// Layers whose bodies also keep a new car away (other traffic, the player): a car placed into another body
    /// is forced out of it, often through the ground. The spawner's own cars always count.
    /// </summary>
    public int BlockingLayers = Physics.AllLayers;

    /// <summary>No car is placed in the player's way within this distance ahead along its heading, in metres…</summary>
    public float PlayerWayAhead = 80f;

    /// <summary>…nor this near to the line the player drives.</summary>
    public float PlayerWayHalfWidth = 4f;

    /// <summary>Range of cruising speeds in m/s given to each placed car.</summary>
    public float MinCruiseSpeed = 10f, MaxCruiseSpeed = 13.5f;

    private int _carCount = 12;
    private readonly List<TrafficAgentCar> _active = new();
    private readonly List<TrafficAgentCar> _parked = new();
    private readonly List<int> _candidates = new();
    private float _untilCheck;

    /// <summary>How many cars the spawner keeps around the player; never below 0.</summary>
    public int CarCount
    {
        get => _carCount;
        set => _carCount = Math.Max(0, value);
    }

    public IReadOnlyList<TrafficAgentCar> ActiveCars => _active;

    protected internal override void FixedUpdate()
    {
        _untilCheck -= Time.DeltaTime;
        if (_untilCheck > 0f) return;
        _untilCheck = CheckInterval;
        if (Player is null || Network is null || CarTemplates.Length == 0) return;
        RemoveFinished();
        if (_active.Count > CarCount) RemoveOneUnseen();
        else if (_active.Count < CarCount) TrySpawn();
    }

    private void RemoveFinished()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            TrafficAgentCar car = _active[i];
            Vector3 position = car.Transform.Position;
            bool unseen = !Placement.InView(position);
            bool stuck = car.StoppedSeconds > StoppedLimit || (car.StoppedSeconds > StoppedUnseenLimit && unseen);
            // A far car still in view drives on until it leaves the view (or passes the far plane) rather than vanish on screen.
            bool gone = Placement.TooFar(position, Player!.Position) && unseen;
            if (car.IsDestroyed || car.Ended || stuck || gone) Park(i);
        }
    }

    /// <summary>Over the count: the farthest car out of view goes first.</summary>
    private void RemoveOneUnseen()
    {
        int farthest = -1;
        float best = -1f;
        for (int i = 0; i < _active.Count; i++)
        {
            Vector3 position = _active[i].Transform.Position;
            float d = Vector3.Distance(position, Player!.Position);
            if (d > best && !Placement.InView(position))
            {
                best = d;
                farthest = i;
            }
        }
        if (farthest >= 0) Park(farthest);
    }

    private void Park(int index)
    {
        TrafficAgentCar car = _active[index];
        _active.RemoveAt(index);
        if (car.IsDestroyed) return;
        car.GameObject.SetActive(false);
        _parked.Add(car);
    }

    private void TrySpawn()
    {
        Transform player = Player!;
        bool IsFree(Vector3 point) =>
            SpawnFairness.IsFair(point, player.Position, player.Forward, Placement.MinDistance, PlayerWayAhead, PlayerWayHalfWidth)
            && SpawnPlacement.IsClear(point, _active, CarClearance) && !HoldsABody(point);
        if (Placement.PickPoint(Network!, Player!.Position, _candidates, 8, IsFree) is not { } node) return;
        TrafficAgentCar? car = TakeCar();
        if (car is null) return;
        car.Network = Network;
        car.Place(node, Rng.Range(MinCruiseSpeed, MaxCruiseSpeed));
        car.GameObject.SetActive(true);
        _active.Add(car);
    }

    private bool HoldsABody(Vector3 point)
    {
        foreach (Collider collider in Physics.OverlapSphere(point, CarClearance, BlockingLayers, QueryTriggerInteraction.Ignore))
            if (collider.AttachedRigidbody is not null) return true;
        return false;
    }

    private TrafficAgentCar? TakeCar()
    {
        if (_parked.Count > 0)
        {
            // A random parked car, so that the bodies and colours on the street keep changing.
            int index = Rng.Range(0, _parked.Count);
            TrafficAgentCar reused = _parked[index];
            _parked.RemoveAt(index);
            return reused;
        }
        GameObject built = CarTemplates[Rng.Range(0, CarTemplates.Length)].Instantiate(CarsParent);
        if (built.GetComponent<TrafficAgentCar>() is { } car) return car;
        Log.Error($"The traffic car template '{built.Name}' has no {nameof(TrafficAgentCar)}; it was removed.");
        GameObject.Destroy(built);
        return null;
    }
}
