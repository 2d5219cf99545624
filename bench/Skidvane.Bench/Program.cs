using System.Diagnostics;
using System.Numerics;
using Skidvane.Platform;
using Skidvane.Platform.Tests;

namespace Skidvane.Bench;

/// <summary>
/// Physics step cost at the game's scale: 800 static boxes (a city block grid), 40 cars on wheel colliders driving
/// its streets with a forward sensor trigger each, 1000 static waypoint triggers, at 50 Hz. Cars that reach the end
/// of a street are put back at its start the way traffic is recycled (kinematic, teleport, dynamic). The
/// single-threaded steps are timed in turn with a <see cref="BareWorld"/> of the same bodies, and their ratio is the
/// engine's cost around Jitter2.
/// Usage: dotnet run -c Release --project bench/Skidvane.Bench [steps]
/// </summary>
public static class Program
{
    private const int Columns = 40, Rows = 20;
    private const float Cell = 30f;
    private const int Cars = 40;

    public static void Main(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3000;
        Console.WriteLine($"{Columns * Rows} static boxes, {Cars} cars on wheel colliders, 50 Hz, {steps} measured steps");
        foreach (bool multiThreaded in new[] { false, true })
        {
            (Result r, Result? bare) = Run(multiThreaded, steps);
            Console.WriteLine($"{(multiThreaded ? "multi-threaded " : "single-threaded")}: mean {r.Mean:F3} ms, p99 {r.P99:F3} ms, max {r.Max:F3} ms, " +
                              $"allocated {r.BytesPerStep:F0} B/step, gen0 {r.Gen0}, mean car speed {r.MeanSpeed:F1} m/s, trigger pairs {r.TriggerPairs}");
            if (bare is not { } b) continue;
            Console.WriteLine($"bare Jitter2    : mean {b.Mean:F3} ms, p99 {b.P99:F3} ms, max {b.Max:F3} ms, allocated {b.BytesPerStep:F0} B/step, gen0 {b.Gen0}, trigger pairs {b.TriggerPairs}");
            Console.WriteLine($"engine / bare Jitter2 (single-threaded, timed in turn): ×{r.Mean / b.Mean:F2} (goal ≤ ×1.5: {(r.Mean / b.Mean <= 1.5 ? "met" : "MISSED")})");
        }
    }

    /// <summary>Steps timed in blocks taken in turn between the engine and the bare world, so that drift hits both alike.</summary>
    private const int Blocks = 10;

    /// <summary>The middle of the street between block columns 2k and 2k + 1.</summary>
    private static float StreetX(int k) => (2 * k + 0.5f) * Cell;

    private readonly record struct Result(double Mean, double P99, double Max, double BytesPerStep, int Gen0, float MeanSpeed, int TriggerPairs);

    private static (Result Engine, Result? Bare) Run(bool multiThreaded, int steps)
    {
        var scene = new PhysicsScene();
        scene.Physics.MultiThreaded = multiThreaded;
        scene.Ground(size: 3000f);
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
                scene.Box($"Block{c}_{r}", new Vector3(c * Cell, 7.5f, r * Cell), new Vector3(20f, 15f, 20f));
        for (int i = 0; i < 1000; i++)
        {
            GameObject waypoint = scene.Box($"Waypoint{i}", new Vector3(StreetX(i % 20) + 2f, 0.5f, i / 20 * 12f), new Vector3(1f, 1f, 1f), trigger: true);
            waypoint.Tag = "Waypoint";
        }
        var drivers = new List<Driver>();
        for (int i = 0; i < Cars; i++)
        {
            float lane = StreetX(i % 20) + (i / 20 == 0 ? 2f : -2f);
            TestCar car = TestCar.Build(new Vector3(lane, 0.2f, -20f - i / 20 * 60f));
            var sensor = new GameObject("Sensor", car.Root.Transform);
            sensor.Transform.LocalPosition = new Vector3(0f, 0.8f, 4f);
            sensor.AddComponent(new BoxCollider { Size = new Vector3(2f, 1f, 4f), IsTrigger = true });
            bool traffic = i % 2 == 0;
            if (traffic) foreach (WheelCollider w in car.Wheels) w.MaxRpm = 600f;
            drivers.Add(car.Root.AddComponent(new Driver(car, traffic, car.Root.Transform.Position.X)));
        }

        using BareWorld? bare = multiThreaded ? null : new BareWorld(Columns, Rows, Cars, StreetX);
        scene.Steps(200); // settle and warm up the code paths
        for (int i = 0; i < 200; i++) bare?.Step(PhysicsScene.Step);
        var engine = new Timing(steps);
        var floor = new Timing(steps);
        int block = Math.Max(1, steps / Blocks);
        for (int done = 0; done < steps; done += block)
        {
            int count = Math.Min(block, steps - done);
            engine.Measure(count, () => scene.Engine.Frame(PhysicsScene.Step));
            if (bare is not null) floor.Measure(count, () => bare.Step(PhysicsScene.Step));
        }
        float speed = drivers.Average(d => d.Car.ForwardSpeed);
        int pairs = scene.Physics.TriggerPairCount;
        scene.Physics.Dispose();
        return (engine.Result(speed, pairs), bare is null ? null : floor.Result(0f, bare.TriggerPairs));
    }

    /// <summary>Step times, bytes and collections gathered over several blocks of steps.</summary>
    private sealed class Timing(int capacity)
    {
        private readonly List<double> _times = new(capacity);
        private long _bytes;
        private int _gen0;

        public void Measure(int steps, Action step)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int gen0 = GC.CollectionCount(0);
            for (int i = 0; i < steps; i++)
            {
                long start = Stopwatch.GetTimestamp();
                step();
                _times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            _bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            _gen0 += GC.CollectionCount(0) - gen0;
        }

        public Result Result(float speed, int pairs)
        {
            double[] sorted = _times.Order().ToArray();
            return new Result(sorted.Average(), sorted[(int)(sorted.Length * 0.99)], sorted[^1], _bytes / (double)sorted.Length, _gen0, speed, pairs);
        }
    }

    /// <summary>Drives up a street, keeping to its lane; at the end the car is moved back to the start.</summary>
    private sealed class Driver(TestCar car, bool traffic, float laneX) : Component
    {
        public TestCar Car { get; } = car;

        protected override void FixedUpdate()
        {
            Transform t = Car.Root.Transform;
            if (t.Position.Z > Rows * Cell)
            {
                Car.Body.IsKinematic = true;
                t.SetPositionAndRotation(new Vector3(laneX, 0.1f, -20f), Quaternion.Identity);
                Car.Body.IsKinematic = false;
                return;
            }
            float heading = Mathf.DeltaAngle(0f, t.EulerAngles.Y);
            float steer = Mathf.Clamp((laneX - t.Position.X) * 4f - heading * 1.5f, -25f, 25f);
            Car.Steer(steer);
            if (traffic) Car.Drive(Time.FixedDeltaTime * 1e12f, frontDriven: true);
            else Car.Drive(Car.ForwardSpeed < 25f ? 1200f : 0f);
        }
    }
}
