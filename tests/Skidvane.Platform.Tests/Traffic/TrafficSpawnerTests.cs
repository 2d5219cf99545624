using System.Numerics;

namespace Skidvane.Platform.Tests.Traffic;

/// <summary>
/// A straight two-way street 800 m long along Z with a turn-round at each end, the player standing at its middle
/// and a camera behind the player looking north along it: the spawner's candidates lie half in view ahead and
/// half out of view behind.
/// </summary>
public sealed class SpawnerStreet
{
    public const int CarLayer = 11;
    public const float HalfLength = 400f;

    public SpawnerStreet(int seed, float farClip = 1000f)
    {
        Scene = new PhysicsScene();
        Rng.Seed(seed);
        Scene.Ground();
        var camera = new GameObject("Camera");
        camera.Transform.SetPositionAndRotation(new Vector3(0f, 3f, -6f), Quaternion.Identity);
        Camera = camera.AddComponent<Camera>();
        Camera.FarClipPlane = farClip;
        Player = new GameObject("Player").Transform;

        Lanes = new LaneNetwork();
        int[] north = Lane(x: 3f, northward: true), south = Lane(x: -3f, northward: false);
        Lanes.Link(north[^1], south[0]);
        Lanes.Link(south[^1], north[0]);

        Spawner = new GameObject("Spawner").AddComponent(new TrafficSpawner
        {
            Network = Lanes,
            CarTemplates = [new Template("Agent", () => BuildCar(withSensor: false))],
            Player = Player,
            Placement = new SpawnPlacement { ViewCamera = Camera },
            CarCount = 0,
        });
    }

    public PhysicsScene Scene { get; }
    public Camera Camera { get; }
    public Transform Player { get; }
    public LaneNetwork Lanes { get; }
    public TrafficSpawner Spawner { get; }

    private int[] Lane(float x, bool northward)
    {
        var nodes = new List<int>();
        for (float z = -HalfLength; z <= HalfLength; z += 10f)
        {
            nodes.Add(Lanes.Add(new Vector3(x, 0f, northward ? z : -z)));
            if (nodes.Count > 1) Lanes.Link(nodes[^2], nodes[^1]);
        }
        return nodes.ToArray();
    }

    /// <summary>A kinematic car 4.5 m long; with a sensor, a volume 9 m long ahead of its nose.</summary>
    public static GameObject BuildCar(bool withSensor)
    {
        var car = new GameObject("Agent") { Layer = CarLayer };
        car.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var body = new GameObject("Body", car.Transform) { Layer = CarLayer };
        body.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        body.AddComponent(new BoxCollider { Size = new Vector3(1.9f, 1.4f, 4.5f) });
        ObstacleSensor? sensor = null;
        if (withSensor)
        {
            var volume = new GameObject("Sensor", car.Transform);
            volume.Transform.LocalPosition = new Vector3(0f, 0.9f, 2.25f + 4.7f);
            volume.AddComponent(new BoxCollider { Size = new Vector3(1.7f, 1.4f, 9f), IsTrigger = true });
            sensor = volume.AddComponent<ObstacleSensor>();
        }
        car.AddComponent(new TrafficAgentCar { Sensor = sensor, GroundMask = Physics.DefaultRaycastLayers & ~(1 << CarLayer) });
        return car;
    }

    /// <summary>Whether the camera sees any part of a car standing at the point.</summary>
    public bool Sees(Vector3 point) => Camera.GetFrustum().Intersects(new Bounds(point - new Vector3(1f, 0f, 2.3f), point + new Vector3(1f, 1.6f, 2.3f)));

    /// <summary>
    /// Runs frame by frame and reports each car as it is placed (where it stands then) and as it is taken away
    /// (where it stood); stops early once <paramref name="until"/> holds.
    /// </summary>
    public void Run(float seconds, Action<Vector3>? placed = null, Action<Vector3>? removed = null, Func<bool>? until = null)
    {
        var known = new Dictionary<TrafficAgentCar, Vector3>();
        foreach (TrafficAgentCar car in Spawner.ActiveCars) known[car] = car.Transform.Position;
        for (int step = 0; step < (int)MathF.Round(seconds / PhysicsScene.Step); step++)
        {
            Scene.Steps(1);
            var now = Spawner.ActiveCars.ToHashSet();
            foreach (TrafficAgentCar gone in known.Keys.Where(c => !now.Contains(c)).ToList())
            {
                removed?.Invoke(known[gone]);
                known.Remove(gone);
            }
            foreach (TrafficAgentCar car in now)
            {
                if (!known.ContainsKey(car)) placed?.Invoke(car.Transform.Position);
                known[car] = car.Transform.Position;
            }
            if (until?.Invoke() == true) return;
        }
    }
}

public class TrafficSpawnerTests
{
    [Fact]
    public void CarsArePlacedOnlyOutOfTheCamerasViewAlongTheStreetItLooksDown()
    {
        var street = new SpawnerStreet(11);
        street.Spawner.CarCount = 8;
        var placements = new List<Vector3>();
        street.Run(20f, placed: placements.Add);

        Assert.Equal(8, street.Spawner.ActiveCars.Count);
        Assert.True(placements.Count >= 8);
        Assert.All(placements, p => Assert.False(street.Sees(p), $"a car appeared in view at {p}"));
        // The camera looks north: every placement within the ring lies behind it, to the south.
        Assert.All(placements, p => Assert.InRange(p.Z, -street.Spawner.Placement.MaxDistance - 1f, -street.Spawner.Placement.MinDistance + 1f));
    }

    [Fact]
    public void WithTheWholeRingInViewNothingIsPlaced()
    {
        var street = new SpawnerStreet(12);
        // From high above the player, looking straight down, the camera sees every lane point of the ring.
        street.Camera.Transform.SetPositionAndRotation(new Vector3(0f, 400f, 0f), Rotation.Euler(90f, 0f, 0f));
        street.Camera.FieldOfView = 90f;
        street.Spawner.CarCount = 5;
        street.Run(5f);

        Assert.Empty(street.Spawner.ActiveCars);
    }

    [Fact]
    public void BehindAnOccluderTheStreetAheadIsOutOfViewAndTakesCars()
    {
        var street = new SpawnerStreet(15);
        // A wall across the street 40 m ahead of the player, far taller than anything behind it.
        street.Scene.Box("Wall", new Vector3(0f, 20f, 40f), new Vector3(60f, 40f, 1f), layer: 3);
        street.Spawner.Placement.OccluderLayers = 1 << 3;
        street.Spawner.CarCount = 10;
        var placements = new List<Vector3>();
        street.Run(15f, placed: placements.Add);

        Assert.Contains(placements, p => p.Z > 0f);
        foreach (Vector3 p in placements)
        {
            bool behindWall = Physics.Linecast(street.Camera.Transform.Position, p + new Vector3(0f, 1f, 0f), 1 << 3);
            Assert.True(!street.Sees(p) || behindWall, $"a car appeared in sight at {p}");
        }
    }

    [Theory]
    [InlineData(6, 2)]
    [InlineData(2, 7)]
    [InlineData(5, 0)]
    public void TheSpawnerKeepsExactlyItsCountAndFollowsAChange(int first, int second)
    {
        var street = new SpawnerStreet(13);
        var removedInView = new List<Vector3>();
        void Removed(Vector3 p)
        {
            if (street.Sees(p)) removedInView.Add(p);
        }

        foreach (int count in new[] { first, second })
        {
            street.Spawner.CarCount = count;
            // Cars in view are kept until they leave it: those driving away come back round past the camera.
            street.Run(120f, removed: Removed, until: () => street.Spawner.ActiveCars.Count == count);
            Assert.Equal(count, street.Spawner.ActiveCars.Count);
            int most = 0, least = int.MaxValue;
            street.Run(10f, placed: _ => most = Math.Max(most, street.Spawner.ActiveCars.Count), removed: p =>
            {
                Removed(p);
                least = Math.Min(least, street.Spawner.ActiveCars.Count);
            });
            Assert.True(most <= count, $"{most} cars for a count of {count}");
            Assert.Equal(count, street.Spawner.ActiveCars.Count);
        }
        Assert.Empty(removedInView);
    }

    [Theory]
    [InlineData(SpawnerStreet.CarLayer, true)]
    [InlineData(5, false)]
    public void ABodyOnABlockingLayerKeepsNewCarsAwayFromIt(int layer, bool blocks)
    {
        var street = new SpawnerStreet(14);
        street.Spawner.BlockingLayers = 1 << SpawnerStreet.CarLayer;
        // Something standing on the northbound lane behind the camera, in the middle of the ring.
        var standing = street.Scene.Box("Standing", new Vector3(3f, 0.8f, -120f), new Vector3(1.9f, 1.4f, 4.5f), layer: layer);
        standing.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        street.Spawner.CarCount = 10;
        var placements = new List<Vector3>();
        street.Run(15f, placed: placements.Add);

        float nearest = placements.Min(p => Vector3.Distance(p, standing.Transform.Position with { Y = 0f }));
        Assert.Equal(blocks, nearest >= TrafficSpawner.CarClearance);
    }
}

public class TrafficAgentCarTests
{
    [Fact]
    public void ACarCreepingInAJamCountsAsStandingStillAndDrivingOnClearsIt()
    {
        var street = new SpawnerStreet(seed: 16);
        TrafficAgentCar car = SpawnerStreet.BuildCar(withSensor: true).GetComponent<TrafficAgentCar>()!;
        car.Network = street.Lanes;
        int start = Enumerable.Range(0, street.Lanes.Count).MinBy(n => Vector3.Distance(street.Lanes.Position(n), new Vector3(3f, 0f, 0f)));
        car.Place(start, cruiseSpeed: 12f);
        // A car ahead, at the gap ours stops at, that moves off and stops again every second: the jam lets ours
        // creep a little each time.
        float aheadAt = car.HalfLength + TrafficAgentCar.StopGap + 2.25f;
        GameObject ahead = street.Scene.Box("Ahead", new Vector3(3f, 0.8f, aheadAt), new Vector3(1.9f, 1.4f, 4.5f), layer: SpawnerStreet.CarLayer);
        ahead.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        for (int second = 0; second < 16; second++)
        {
            ahead.SetActive(false);
            street.Scene.Steps(10);
            ahead.SetActive(true);
            street.Scene.Steps(40);
        }
        float crept = car.Transform.Position.Z;
        Assert.InRange(crept, 0.3f, TrafficAgentCar.StandingRadius);
        Assert.True(car.StoppedSeconds > TrafficSpawner.StoppedLimit, $"standing {car.StoppedSeconds:0.0} s after creeping {crept:0.00} m");

        ahead.SetActive(false);
        street.Scene.Steps(150);
        Assert.True(car.StoppedSeconds < 2f);
    }
}
