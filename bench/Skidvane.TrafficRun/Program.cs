using System.Globalization;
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
            "missions" => Missions(args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray()),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: soak SECONDS | bench [--no-traffic] | shot FILE [FRAMES] | missions [RACEID...]");
        return 2;
    }

    /// <summary>Every mission point (or those named), in full traffic, by a good line and by a careless one.</summary>
    private static int Missions(int[] raceIds)
    {
        if (raceIds.Length == 0) raceIds = MissionConfigIds();
        int wrong = 0;
        foreach (int raceId in raceIds)
            foreach (bool good in new[] { true, false })
            {
                using var run = new MissionRun(raceId, Count("TRAFFICRUN_SEED", 1234));
                MissionPilot pilot = good ? MissionPilots.Good(run.Point.RacePointMode) : MissionPilots.Careless(run.Point.RacePointMode);
                try
                {
                    MissionOutcome outcome = run.Drive(pilot);
                    bool right = outcome.Completed == good;
                    if (!right) wrong++;
                    Console.WriteLine($"{(right ? "  " : "! ")}{outcome}");
                }
                catch (InvalidOperationException e)
                {
                    // A mission that cannot be started is a wrong result too; the others still run.
                    wrong++;
                    Console.WriteLine($"! {raceId} by {pilot.Name}: {e.Message}");
                }
            }
        return wrong == 0 ? 0 : 1;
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
