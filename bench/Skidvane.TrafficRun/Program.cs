using System.Globalization;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Content;
using Skidvane.Platform;
using Skidvane.Platform.Raylib;
using Skidvane.Traffic;

namespace Skidvane.TrafficRun;

/// <summary>
/// Runs the shipped city with full traffic and the player car on an autopilot around the island.
///   soak SECONDS [--no-traffic]  headless; reports stuck cars (20 s in one place), cars below ground or in the sea, errors
///   bench [--no-traffic]    windowed; frame and simulation percentiles over 1200 frames after a warm-up
///   shot FILE [FRAMES]      windowed; a screenshot after FRAMES frames (default 900)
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
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: soak SECONDS | bench [--no-traffic] | shot FILE [FRAMES]");
        return 2;
    }

    private static (GameHost Host, TrafficCityScene Scene) Start(IPlatformBackend backend, bool traffic, long? frames)
    {
        Rng.Seed(20240);
        string data = Path.Combine(Path.GetTempPath(), "skidvane-trafficrun-" + Environment.ProcessId);
        var host = new GameHost(backend, new GameHostOptions { DataDirectory = data, FrameLimit = frames });
        var scene = new TrafficCityScene(traffic);
        host.Engine.Scenes.SetBuildList(new EmptyGarage(), scene);
        host.Engine.Scenes.LoadScene(1);
        scene.Populate();
        scene.Car!.AddComponent(new Autopilot { Network = scene.Traffic?.Spawner.Network ?? TrafficNetworks.Lanes(GameObject.Find(CityLayout.RoadsParentName)!.Transform) });
        return (host, scene);
    }

    private static int Soak(float seconds, bool traffic)
    {
        (GameHost host, TrafficCityScene scene) = Start(new NullBackend(1280, 720), traffic, frames: null);
        var watch = new SoakWatch(scene);
        host.AfterFrame += (h, timing) =>
        {
            watch.Sample(timing);
            if (Time.GameTime >= seconds) h.RequestQuit("the soak run finished");
        };
        host.Run();
        watch.Report(Console.Out, scene.Car!.GetComponent<Autopilot>()!);
        host.Dispose();
        return watch.Failed ? 1 : 0;
    }

    private static int Bench(bool traffic)
    {
        const int warmUp = 300, measured = 1200;
        (GameHost host, TrafficCityScene scene) = Start(new RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720, DefaultFrameRate = 0 }), traffic, warmUp + measured);
        var frames = new FrameStatistics();
        var simulation = new FrameStatistics();
        host.AfterFrame += (_, timing) =>
        {
            if (timing.Frame <= warmUp) return;
            frames.Add(timing.TotalMs);
            simulation.Add(timing.SimulationMs);
        };
        host.Run();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(traffic ? "City with full traffic" : "City without traffic");
        if (scene.Traffic is { } t) Console.WriteLine($"  pool {t.Manager.SpawnedTrafficCars.Length}, package cars {t.Spawner.ActiveCars.Count}, pedestrians {t.Crowd.Walking.Count}");
        Console.WriteLine(string.Create(c, $"  frame       p50 {frames.Percentile(50):0.00}  p99 {frames.Percentile(99):0.00}  max {frames.Percentile(100):0.00} ms  fps {1000.0 / frames.Mean:0.0}"));
        Console.WriteLine(string.Create(c, $"  simulation  p50 {simulation.Percentile(50):0.00}  p95 {simulation.Percentile(95):0.00}  p99 {simulation.Percentile(99):0.00} ms  mean {simulation.Mean:0.00} ms"));
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Console.WriteLine(string.Create(c, $"  peak memory {process.PeakWorkingSet64 / (1024.0 * 1024.0):0} MB, errors {Log.Errors.Count}"));
        host.Dispose();
        return 0;
    }

    private static int Shot(string file, int frames)
    {
        (GameHost host, _) = Start(new RaylibBackend(new RaylibWindowOptions { Width = 1280, Height = 720 }), traffic: true, frames + 2);
        host.AfterFrame += (h, timing) =>
        {
            if (timing.Frame == frames) h.RequestScreenshot(Path.GetFullPath(file));
        };
        host.Run();
        host.Dispose();
        Console.WriteLine($"screenshot {Path.GetFullPath(file)}, errors {Log.Errors.Count}");
        return 0;
    }
}
