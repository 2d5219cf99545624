namespace Skidvane.Platform;

/// <summary>
/// Keeps <see cref="Count"/> pedestrians walking the pavements around the player: those that fell too far behind
/// are moved to a walkway point in a ring around the player out of the camera's view.
/// </summary>
public sealed class PedestrianCrowd : Component
{
    public const float CheckInterval = 0.5f;
    public const float Clearance = 3f;

    public WalkwayNetwork? Network;
    public Template[] PedestrianTemplates = [];
    public Transform? Player;
    public Transform? PedestriansParent;
    public SpawnPlacement Placement = new() { MinDistance = 25f, MaxDistance = 110f, RemoveDistance = 140f };

    private int _count = 30;
    private readonly List<PedestrianAgent> _walking = new();
    private readonly List<int> _candidates = new();
    private float _untilCheck;

    public int Count
    {
        get => _count;
        set => _count = Math.Max(0, value);
    }

    public IReadOnlyList<PedestrianAgent> Walking => _walking;

    protected internal override void Update()
    {
        _untilCheck -= Time.DeltaTime;
        if (_untilCheck > 0f) return;
        _untilCheck = CheckInterval;
        if (Player is null || Network is null || PedestrianTemplates.Length == 0) return;

        _walking.RemoveAll(p => p.IsDestroyed);
        while (_walking.Count > Count)
        {
            PedestrianAgent last = _walking[^1];
            _walking.RemoveAt(_walking.Count - 1);
            GameObject.Destroy(last.GameObject);
        }
        // One move or one new pedestrian per check keeps the cost of a check small.
        PedestrianAgent? far = _walking.FirstOrDefault(p => Placement.TooFar(p.Transform.Position, Player.Position));
        if (far is null && _walking.Count >= Count) return;
        if (FreePoint() is not { } node) return;
        PedestrianAgent? walker = far ?? Create();
        walker?.Place(node);
    }

    private int? FreePoint() =>
        Placement.PickPoint(Network!, Player!.Position, _candidates, 6, point => SpawnPlacement.IsClear(point, _walking, Clearance));

    private PedestrianAgent? Create()
    {
        GameObject built = PedestrianTemplates[Rng.Range(0, PedestrianTemplates.Length)].Instantiate(PedestriansParent);
        if (built.GetComponent<PedestrianAgent>() is not { } agent)
        {
            Log.Error($"The pedestrian template '{built.Name}' has no {nameof(PedestrianAgent)}; it was removed.");
            GameObject.Destroy(built);
            return null;
        }
        agent.Network = Network;
        _walking.Add(agent);
        return agent;
    }
}
