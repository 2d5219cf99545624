using System.Globalization;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Platform.Raylib;
using Skidvane.Testing;

namespace Skidvane.TrafficRun;

/// <summary>
/// Runs the shipped city with full traffic and the player car driven round the island on random lanes.
///   soak SECONDS [--no-traffic]  headless; reports stuck cars (20 s in one place), cars below ground or in the sea, errors
///   bench [--no-traffic]    windowed; frame and simulation percentiles over 1200 frames after a warm-up
///   shot FILE [FRAMES]      windowed; a screenshot after FRAMES frames (default 900)
///   missions [RACEID...] [--seeds A,B,...] [--trace]  headless; every mission point (or those named) by a good and
///                           a careless pilot, on each seed; --trace prints the car's progress every two seconds
/// TRAFFICRUN_POOL, TRAFFICRUN_CARS and TRAFFICRUN_PEDESTRIANS set the counts, to measure one kind of traffic at a time;
/// TRAFFICRUN_SEED the random seed (20240 by default).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "soak";
        return mode switch
        {
            "soak" => Soak(args.Length > 1 ? float.Parse(args[1], CultureInfo.InvariantCulture) : 600f, !args.Contains("--no-traffic")),
            "bench" => Bench(!args.Contains("--no-traffic")),
            "shot" => Shot(args.Length > 1 ? args[1] : "traffic.png", args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 900),
            "missions" => Missions(MissionArguments(args.Skip(1).ToArray())),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: soak SECONDS | bench [--no-traffic] | shot FILE [FRAMES] | missions [RACEID...] [--seeds A,B,...] [--trace]");
        return 2;
    }

    /// <summary>What a missions run drives: race ids, seeds (TRAFFICRUN_SEED, 1234 by default, when none are given) and whether it traces.</summary>
    private sealed record MissionArgs(int[] RaceIds, int[] Seeds, bool Trace);

    private static MissionArgs? MissionArguments(string[] args)
    {
        var raceIds = new List<int>();
        int[] seeds = [Count("TRAFFICRUN_SEED", 1234)];
        bool trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--trace") trace = true;
            else if (args[i] == "--seeds" && i + 1 < args.Length && ParseAll(args[++i].Split(',')) is { Length: > 0 } parsed) seeds = parsed;
            else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out int raceId)) raceIds.Add(raceId);
            else
            {
                Console.Error.WriteLine($"missions: '{args[i]}' is neither a race id, --seeds A,B,... nor --trace.");
                return null;
            }
        }
        return new MissionArgs(raceIds.ToArray(), seeds, trace);
    }

    private static int[]? ParseAll(string[] values)
    {
        var parsed = new int[values.Length];
        for (int i = 0; i < values.Length; i++)
            if (!int.TryParse(values[i], NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i])) return null;
        return parsed;
    }

    /// <summary>Every mission point (or those named), in full traffic, by a good line and by a careless one, on each seed.</summary>
    private static int Missions(MissionArgs? what)
    {
        if (what is null) return Usage();
        int[] raceIds = what.RaceIds.Length > 0 ? what.RaceIds : MissionConfigIds();
        int wrong = 0;
        foreach (int seed in what.Seeds)
        {
            if (what.Seeds.Length > 1) Console.WriteLine($"seed {seed}");
            foreach (int raceId in raceIds)
                foreach (bool good in new[] { true, false })
                    if (!DriveMission(raceId, seed, good, what.Trace)) wrong++;
        }
        return wrong == 0 ? 0 : 1;
    }

    /// <summary>Drives one mission and prints how it ended; false when the good pilot lost or the careless one won.</summary>
    private static bool DriveMission(int raceId, int seed, bool good, bool trace)
    {
        using var run = new MissionRun(raceId, seed);
        MissionPilot pilot = good ? MissionPilots.Good(run.Point.RacePointMode) : MissionPilots.Careless(run.Point.RacePointMode);
        if (trace) Trace(run);
        try
        {
            MissionOutcome outcome = run.Drive(pilot);
            bool right = outcome.Completed == good;
            Console.WriteLine($"{(right ? "  " : "! ")}{outcome}");
            return right;
        }
        catch (InvalidOperationException e)
        {
            // A mission that cannot be started is a wrong result too; the others still run.
            Console.WriteLine($"! {raceId} by {pilot.Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Every two seconds of game time: where the car is, its speed, the mission's figure and the driver's waits and rescues.</summary>
    private static void Trace(MissionRun run)
    {
        float next = 0f;
        run.City.Host.AfterFrame += (_, _) =>
        {
            if (Time.GameTime < next) return;
            next = Time.GameTime + 2f;
            Vector3 at = run.City.Car.Transform.Position;
            RouteDriver? driver = run.City.Car.GetComponent<RouteDriver>();
            var c = CultureInfo.InvariantCulture;
            string state = string.Create(c, $"    {Time.GameTime,6:0.0} s  at ({at.X:0}, {at.Z:0})  {run.City.Vehicle.Speed,4:0} km/h  checkpoint {run.Point.CurrentCheckPoint}  value {run.Point.LeftTime:0.#}  near-misses {run.City.Game.TotalPassedCar}");
            string driving = driver is null ? "" : string.Create(c, $"  passes {driver.Overtaken}  waited {driver.WaitedSeconds:0.0} s  rescues {driver.Rescues}  backed off {driver.BackedOff}");
            Console.WriteLine(state + driving + NearestCar(run.City, at));
        };
    }

    /// <summary>Where the nearest traffic car is from the player's car, and how fast it goes.</summary>
    private static string NearestCar(CityHarness city, Vector3 at)
    {
        Transform? nearest = null;
        foreach (Transform car in city.TrafficManager.SpawnedTrafficCars)
            if (car.GameObject.ActiveInHierarchy && (nearest is null || Vector3.Distance(car.Position, at) < Vector3.Distance(nearest.Position, at))) nearest = car;
        foreach (TrafficAgentCar car in city.Traffic.Spawner.ActiveCars)
            if (nearest is null || Vector3.Distance(car.Transform.Position, at) < Vector3.Distance(nearest.Position, at)) nearest = car.Transform;
        if (nearest is null) return "";
        Vector3 forward = city.Car.Transform.Forward, offset = nearest.Position - at;
        float speed = (nearest.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) * 3.6f;
        return string.Create(CultureInfo.InvariantCulture, $"  nearest car {offset.Length():0} m ({Vector3.Dot(offset, forward):0} ahead) at {speed:0} km/h");
    }

    private static int[] MissionConfigIds()
    {
        var missions = Skidvane.Content.MissionConfig.LoadDefault();
        return missions.Points.Select(p => p.RaceId).Concat(missions.Circuits.Select(c => c.RaceId)).ToArray();
    }

    private static (CityHarness City, RouteDriver Driver) Start(IPlatformBackend? backend, bool traffic, long? frames)
    {
        var scene = new CitySceneOptions
        {
            PoolCars = traffic ? Count("TRAFFICRUN_POOL", TrafficInstaller.PoolSize) : 0,
            PackageCars = traffic ? Count("TRAFFICRUN_CARS", TrafficInstaller.PackageCarCount) : 0,
            Pedestrians = traffic ? Count("TRAFFICRUN_PEDESTRIANS", TrafficInstaller.PedestrianCount) : 0,
            Missions = false,
        };
        var city = new CityHarness(scene, new HeadlessOptions { Seed = Count("TRAFFICRUN_SEED", 20240), Backend = backend, FrameSeconds = NullBackend.DefaultFrameSeconds, FrameLimit = frames });
        Transform spawn = city.Find(CityPlan.SpawnPointsParentName).Transform.GetChild(0);
        city.Place(spawn.Position, spawn.EulerAngles.Y);
        (LaneWander wander, DrivingLine line) = LaneWander.From(city.Traffic.Spawner.Network!, spawn.Position, spawn.Forward)
            ?? throw new InvalidOperationException("The city's lanes lead nowhere.");
        RouteDriver driver = city.Car.AddComponent(new RouteDriver { Line = line, Extend = wander.Next, RescuesWhenStuck = true });
        return (city, driver);
    }

    /// <summary>A count from the environment, for measuring one kind of traffic at a time.</summary>
    private static int Count(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out int n) && n >= 0 ? n : fallback;

    private static int Soak(float seconds, bool traffic)
    {
        (CityHarness city, RouteDriver driver) = Start(backend: null, traffic, frames: null);
        var watch = new SoakWatch(city);
        city.Host.AfterFrame += (h, timing) =>
        {
            watch.Sample(timing);
            if (Time.GameTime >= seconds) h.RequestQuit("the soak run finished");
        };
        city.Host.Run();
        watch.Report(Console.Out, driver);
        bool failed = watch.Failed;
        city.Dispose();
        return failed ? 1 : 0;
    }

    private static int Bench(bool traffic)
    {
        const int warmUp = 300, measured = 1200;
        (CityHarness city, _) = Start(new RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, DefaultFrameRate = 0 }), traffic, warmUp + measured);
        var frames = new FrameStatistics();
        var simulation = new FrameStatistics();
        city.Host.AfterFrame += (_, timing) =>
        {
            if (timing.Frame <= warmUp) return;
            frames.Add(timing.TotalMs);
            simulation.Add(timing.SimulationMs);
        };
        city.Host.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(traffic ? "City with full traffic" : "City without traffic");
        CityTraffic t = city.Traffic;
        Console.WriteLine($"  pool {t.Manager.SpawnedTrafficCars.Length}, package cars {t.Spawner.ActiveCars.Count}, pedestrians {t.Crowd.Walking.Count}");
        Console.WriteLine(string.Create(c, $"  frame       p50 {frames.Percentile(50):0.00}  p99 {frames.Percentile(99):0.00}  max {frames.Percentile(100):0.00} ms  fps {1000.0 / frames.Mean:0.0}"));
        Console.WriteLine(string.Create(c, $"  simulation  p50 {simulation.Percentile(50):0.00}  p95 {simulation.Percentile(95):0.00}  p99 {simulation.Percentile(99):0.00} ms  mean {simulation.Mean:0.00} ms"));
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine(string.Create(c, $"  peak memory {process.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB, errors {Log.Errors.Count}"));
        city.Dispose();
        return 0;
    }

    private static int Shot(string file, int frames)
    {
        (CityHarness city, _) = Start(new RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720 }), traffic: true, frames + 2);
        city.Host.AfterFrame += (h, timing) =>
        {
            if (timing.Frame == frames) h.RequestScreenshot(Path.GetFullPath(file));
        };
        city.Host.Run();
        Console.WriteLine($"screenshot {Path.GetFullPath(file)}, errors {Log.Errors.Count}");
        city.Dispose();
        return 0;
    }
}
