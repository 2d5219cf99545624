using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// The <c>--bench</c> run: frames in the garage menu, a background load of the city, then one lap of a fixed
/// route round the city's middle with the car driven by a <see cref="RouteDriver"/>, then the route's start once
/// at each quality level. It reports frame and simulation times, each level's frame time, start-up and load times
/// and peak memory, then quits.
/// </summary>
public sealed class Benchmark
{
    public const int MenuFrames = 120;

    /// <summary>The frame-rate setting that leaves the window's own choice, which is uncapped for the benchmark.</summary>
    private const int UncappedFrameRate = -1;

    /// <summary>
    /// Seconds of game time after which a lap that has not come round (a car stuck against something) ends the run
    /// anyway. Game time, not the wall clock: a headless run plays many game seconds in one real one.
    /// </summary>
    public const double MaxLapSeconds = 240;

    /// <summary>
    /// The seed of a benchmark run unless one is given: one lap against the same traffic from run to run, whose
    /// figures compare.
    /// </summary>
    public const int DefaultSeed = 14;

    private readonly GameHost _host;
    private readonly SkidvaneGame _game;
    private readonly FrameStatistics _menuFrames = new();
    private readonly FrameStatistics _cityFrames = new();
    private readonly FrameStatistics _citySimulation = new();
    private readonly Stopwatch _loadClock = new();
    private readonly Stopwatch _lapClock = new();
    private SceneLoadOperation? _load;
    private double _lapStartGameTime;
    /// <summary>The lap's driver, kept for its report once the quality passes have their own.</summary>
    private RouteDriver? _lap;
    private RouteDriver? _driver;
    private Phase _phase = Phase.Menu;
    private readonly QualityPasses _qualities = new();

    public Benchmark(GameHost host, SkidvaneGame game)
    {
        _host = host;
        _game = game;
        host.AfterFrame += OnFrame;
    }

    private enum Phase { Menu, Loading, City, Qualities, Done }

    public bool Finished => _phase == Phase.Done && _qualities.Done;
    public double CityLoadMs => _loadClock.Elapsed.TotalMilliseconds;

    private void OnFrame(GameHost host, FrameTiming timing)
    {
        switch (_phase)
        {
            case Phase.Menu:
                _menuFrames.Add(timing.TotalMs);
                if (_menuFrames.Count < MenuFrames) break;
                _loadClock.Start();
                _load = host.Engine.Scenes.LoadSceneAsync(GameScenes.CityName);
                _phase = Phase.Loading;
                break;
            case Phase.Loading:
                if (_load is not { IsDone: true }) break;
                _loadClock.Stop();
                StartLap();
                _phase = Phase.City;
                break;
            case Phase.City:
                // The quality level caps the frame rate; the benchmark measures what a frame costs, so it stays uncapped.
                host.Engine.Time.TargetFrameRate = UncappedFrameRate;
                _cityFrames.Add(timing.TotalMs);
                _citySimulation.Add(timing.SimulationMs);
                if (_driver is { Done: false } && host.Engine.Time.GameTime - _lapStartGameTime < MaxLapSeconds) break;
                _lapClock.Stop();
                _lap = _driver;
                _phase = Phase.Qualities;
                break;
            case Phase.Qualities:
                host.Engine.Time.TargetFrameRate = UncappedFrameRate;
                if (_qualities.Step(host.Engine.Time.GameTime, timing.TotalMs) && _qualities.Current is { } level)
                {
                    GameUiController.instance?.ApplyQuality(level);
                    StartDriving();
                }
                if (!_qualities.Done) break;
                _phase = Phase.Done;
                host.RequestQuit("the benchmark finished");
                break;
        }
    }

    /// <summary>Starts the lap at High quality, for which the budgets are; the choice is stored, so the HUD's start applies it too.</summary>
    private void StartLap()
    {
        GameUiController.instance?.HighQuality();
        StartDriving();
        _lapStartGameTime = _host.Engine.Time.GameTime;
        _lapClock.Start();
    }

    /// <summary>Puts the car on the route's first corner, facing along it, and hands it to a new driver.</summary>
    private void StartDriving()
    {
        if (GameControl.instance is not { } car || _game.City.Layout is not { } layout) return;
        var route = BenchRoute.For(layout);
        Vector2 start = route.Corner(0), next = route.Corner(1);
        float yaw = MathF.Atan2(next.X - start.X, next.Y - start.Y) * Mathf.Rad2Deg;
        PlayerTeleport.Place(new TeleportAction(start.X, start.Y, yaw, 0f), "benchmark");
        if (_driver is not null) GameObject.Destroy(_driver);
        _driver = car.GameObject.AddComponent(new RouteDriver { Line = route });
    }

    public void Report(TextWriter output)
    {
        using var process = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(_host.IsHeadless ? "Benchmark (headless: simulation only, nothing drawn)" : "Benchmark");
        output.WriteLine(string.Create(c, $"  start-up to first frame   {_host.StartupToFirstFrame?.TotalMilliseconds ?? double.NaN,8:0} ms"));
        output.WriteLine(string.Create(c, $"  city load                 {CityLoadMs,8:0} ms"));
        if (_lap is { Line: { } route } lap)
            output.WriteLine(string.Create(c, $"  lap                       {lap.Travelled,8:0} of {route.Length:0} m in {_lapClock.Elapsed.TotalSeconds:0.0} s"));
        WriteRow(output, "menu frame", _menuFrames);
        WriteRow(output, "city frame", _cityFrames);
        WriteRow(output, "city simulation", _citySimulation);
        double fps = _cityFrames.Mean > 0 ? 1000.0 / _cityFrames.Mean : 0;
        output.WriteLine(string.Create(c, $"  city frames per second    {fps,8:0.0}"));
        _qualities.Report(output);
        output.WriteLine(string.Create(c, $"  peak memory               {process.PeakWorkingSet64 / (1024.0 * 1024.0),8:0} MB"));
        if (!Finished) output.WriteLine("  (the run ended before the benchmark finished)");
    }

    private static void WriteRow(TextWriter output, string name, FrameStatistics stats) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-25} mean {stats.Mean,7:0.00}  p50 {stats.Percentile(50),7:0.00}  p95 {stats.Percentile(95),7:0.00}  p99 {stats.Percentile(99),7:0.00}  max {stats.Percentile(100),7:0.00} ms  ({stats.Count} frames)"));
}
