using System.Numerics;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Testing;

/// <summary>Where a traffic car was put into play, seen from the player car at that moment.</summary>
/// <param name="Pool">A car of the traffic manager's pool (otherwise one of the traffic package's).</param>
/// <param name="Distance">Metres from the player car on the ground.</param>
/// <param name="InLaneAhead">Whether it stood in the player's way: ahead within 80 m and within 3 m of the line the player drives.</param>
public readonly record struct TrafficSpawn(bool Pool, Vector3 Position, float Distance, bool InLaneAhead);

/// <summary>
/// Watches every traffic car of a city, the pool's and the package's, after each frame: which pairs overlap (their
/// body boxes cut into each other by more than a contact's give), and where cars are put into play relative to the
/// player. A run's fairness figures come from here.
/// </summary>
public sealed class TrafficWatch(CityHarness city)
{
    /// <summary>Two boxes that cut into each other by less than this only touch: contacts resolve that much.</summary>
    public const float ContactGive = 0.2f;

    public const float AheadReach = 80f;
    public const float LaneHalfWidth = 3f;

    private readonly Dictionary<TrafficCarControl, float> _lastLife = new();
    private readonly HashSet<Transform> _seenPackage = new();
    private readonly HashSet<Transform> _package = new();
    private readonly HashSet<(Transform, Transform)> _overlapping = new();
    private readonly List<Transform> _cars = new();
    private readonly List<Footprint> _prints = new();

    public List<TrafficSpawn> Spawns { get; } = new();

    /// <summary>Cars put into play near the player or in its way: when, where, and where the player was.</summary>
    public List<string> SpawnNotes { get; } = new();

    /// <summary>When, where and which two cars each overlap began.</summary>
    public List<string> OverlapNotes { get; } = new();

    /// <summary>Times two cars started to overlap.</summary>
    public int Overlaps { get; private set; }

    /// <summary>The deepest cut of one box into another seen, in metres.</summary>
    public float DeepestOverlap { get; private set; }

    /// <summary>The least distance between two traffic cars' centres seen, in metres.</summary>
    public float NearestPair { get; private set; } = float.PositiveInfinity;

    public void Sample()
    {
        city.Enter();
        CollectCars();
        Transform player = city.Car.Transform;
        foreach (Transform car in _cars)
        {
            if (car.GetComponent<TrafficCarControl>() is { } pooled)
            {
                // A recycle starts a pool car's life again; it stands at its new place once it is no longer waiting for it.
                if (_lastLife.TryGetValue(pooled, out float life) && pooled.CarLifeTime < life) Placed(player, car, pool: true);
                _lastLife[pooled] = pooled.CarLifeTime;
            }
            else if (_seenPackage.Add(car)) Placed(player, car, pool: false);
        }
        _seenPackage.IntersectWith(_package);
        CheckOverlaps();
    }

    private void CollectCars()
    {
        _cars.Clear();
        _package.Clear();
        foreach (Transform car in city.TrafficManager.SpawnedTrafficCars)
            if (!car.IsDestroyed && car.GameObject.ActiveInHierarchy && car.GetComponent<TrafficCarControl>() is { ComeFromSpawner: false }) _cars.Add(car);
        foreach (TrafficAgentCar car in city.Traffic.Spawner.ActiveCars)
            if (!car.IsDestroyed && car.GameObject.ActiveInHierarchy)
            {
                _cars.Add(car.Transform);
                _package.Add(car.Transform);
            }
    }

    private void Placed(Transform player, Transform car, bool pool)
    {
        TrafficSpawn spawn = SpawnSeenFrom(player, car.Position, pool);
        Spawns.Add(spawn);
        if (spawn.InLaneAhead || spawn.Distance < 40f)
            SpawnNotes.Add($"{Time.GameTime:0.0} s: {Describe(car)} put into play {spawn.Distance:0.0} m from the player at {player.Position:0.0} facing {player.Forward:0.00}");
    }

    public static TrafficSpawn SpawnSeenFrom(Transform player, Vector3 at, bool pool)
    {
        Vector3 offset = Vec.Flat(at - player.Position);
        Vector3 forward = Vec.Normalized(Vec.Flat(player.Forward));
        float ahead = Vector3.Dot(offset, forward);
        float aside = (offset - forward * ahead).Length();
        return new TrafficSpawn(pool, at, offset.Length(), ahead >= 0f && ahead <= AheadReach && aside <= LaneHalfWidth);
    }

    private void CheckOverlaps()
    {
        _prints.Clear();
        foreach (Transform car in _cars) _prints.Add(Footprint.Of(car));
        for (int i = 0; i < _prints.Count; i++)
            for (int j = i + 1; j < _prints.Count; j++)
            {
                Footprint a = _prints[i], b = _prints[j];
                float centres = Vector2.Distance(a.Centre, b.Centre);
                NearestPair = MathF.Min(NearestPair, centres);
                var pair = (_cars[i], _cars[j]);
                float depth = centres > a.Reach + b.Reach ? 0f : Footprint.Penetration(a, b);
                if (depth > ContactGive)
                {
                    DeepestOverlap = MathF.Max(DeepestOverlap, depth);
                    if (_overlapping.Add(pair))
                    {
                        Overlaps++;
                        OverlapNotes.Add($"{Time.GameTime:0.0} s: {Describe(pair.Item1)} and {Describe(pair.Item2)} cut {depth:0.00} m into each other");
                    }
                }
                else _overlapping.Remove(pair);
            }
    }

    private static string Describe(Transform car)
    {
        float speed = (car.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) * 3.6f;
        string state = car.GetComponent<TrafficCarControl>() is { } pooled ? $", gas {pooled.GasPressed}, sensor {pooled.SensorCount}, life {pooled.CarLifeTime:0.0} s" : "";
        return $"{car.Name} at {car.Position:0.0} ({speed:0} km/h{state})";
    }

    /// <summary>A car's body box on the ground plane: centre, half width and length, and its axes.</summary>
    private readonly record struct Footprint(Vector2 Centre, Vector2 Right, Vector2 Forward, float HalfWidth, float HalfLength)
    {
        public float Reach => MathF.Sqrt(HalfWidth * HalfWidth + HalfLength * HalfLength);

        public static Footprint Of(Transform car)
        {
            BoxCollider? box = car.Find("Collider")?.GetComponent<BoxCollider>();
            Vector3 size = box?.Size ?? new Vector3(1.9f, 1.5f, 4.6f);
            Vector3 centre = box?.Transform.Position ?? car.Position;
            Vector2 forward = Vector2.Normalize(Flat(car.Forward) + new Vector2(0f, 1e-6f));
            return new Footprint(Flat(centre), new Vector2(forward.Y, -forward.X), forward, size.X / 2f, size.Z / 2f);
        }

        /// <summary>How far the boxes cut into each other along the axis where they cut in least; 0 when apart.</summary>
        public static float Penetration(Footprint a, Footprint b)
        {
            float least = float.PositiveInfinity;
            foreach (Vector2 axis in new[] { a.Right, a.Forward, b.Right, b.Forward })
            {
                float distance = MathF.Abs(Vector2.Dot(b.Centre - a.Centre, axis));
                float overlap = a.Extent(axis) + b.Extent(axis) - distance;
                if (overlap <= 0f) return 0f;
                least = MathF.Min(least, overlap);
            }
            return least;
        }

        private float Extent(Vector2 axis) => HalfWidth * MathF.Abs(Vector2.Dot(Right, axis)) + HalfLength * MathF.Abs(Vector2.Dot(Forward, axis));

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }
}
