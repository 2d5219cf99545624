using System.Diagnostics;
using System.Globalization;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// The <c>--bench</c> run: frames in the garage menu, a background load of the city, then a fixed stretch of frames
/// in the city; it reports frame and simulation times, start-up and load times and peak memory, then quits.
/// </summary>
public sealed class Benchmark
{
    public const int MenuFrames = 120;
    public const int CityFrames = 600;

    private readonly GameHost _host;
    private readonly FrameStatistics _menuFrames = new();
    private readonly FrameStatistics _cityFrames = new();
    private readonly FrameStatistics _citySimulation = new();
    private readonly Stopwatch _loadClock = new();
    private SceneLoadOperation? _load;
    private Phase _phase = Phase.Menu;

    public Benchmark(GameHost host)
    {
        _host = host;
        host.AfterFrame += OnFrame;
    }

    private enum Phase { Menu, Loading, City, Done }

    public bool Finished => _phase == Phase.Done;
    public double CityLoadMs => _loadClock.Elapsed.TotalMilliseconds;

    private void OnFrame(GameHost host, FrameTiming timing)
    {
        switch (_phase)
        {
            case Phase.Menu:
                _menuFrames.Add(timing.TotalMs);
                if (_menuFrames.Count < MenuFrames) break;
                _loadClock.Start();
                _load = host.Engine.Scenes.LoadSceneAsync(SkidvaneGame.CityScene);
                _phase = Phase.Loading;
                break;
            case Phase.Loading:
                if (_load is not { IsDone: true }) break;
                _loadClock.Stop();
                _phase = Phase.City;
                break;
            case Phase.City:
                _cityFrames.Add(timing.TotalMs);
                _citySimulation.Add(timing.SimulationMs);
                if (_cityFrames.Count < CityFrames) break;
                _phase = Phase.Done;
                host.RequestQuit("the benchmark finished");
                break;
        }
    }

    public void Report(TextWriter output)
    {
        using var process = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(_host.IsHeadless ? "Benchmark (headless: simulation only, nothing drawn)" : "Benchmark");
        output.WriteLine(string.Create(c, $"  start-up to first frame   {_host.StartupToFirstFrame?.TotalMilliseconds ?? double.NaN,8:0} ms"));
        output.WriteLine(string.Create(c, $"  city load                 {CityLoadMs,8:0} ms"));
        WriteRow(output, "menu frame", _menuFrames);
        WriteRow(output, "city frame", _cityFrames);
        WriteRow(output, "city simulation", _citySimulation);
        double fps = _cityFrames.Mean > 0 ? 1000.0 / _cityFrames.Mean : 0;
        output.WriteLine(string.Create(c, $"  city frames per second    {fps,8:0.0}"));
        output.WriteLine(string.Create(c, $"  peak memory               {process.PeakWorkingSet64 / (1024.0 * 1024.0),8:0} MB"));
        if (!Finished) output.WriteLine("  (the run ended before the benchmark finished)");
    }

    private static void WriteRow(TextWriter output, string name, FrameStatistics stats) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-25} p50 {stats.Percentile(50),7:0.00}  p95 {stats.Percentile(95),7:0.00}  p99 {stats.Percentile(99),7:0.00}  max {stats.Percentile(100),7:0.00} ms  ({stats.Count} frames)"));
}
