using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skidvane.Automation;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Soak;

/// <summary>
/// Keeps the soak's books: every error the game logged and the exceptions among them, every exception thrown in the
/// process (caught or not), the memory in use once a minute of free driving in the city (after a full collection,
/// so that what is counted is what is kept), and once a second where the player's car is: a number, above the world's floor, within the sea's
/// bounds. The run is clean with no error, no stall of the tester, a car always somewhere sane and memory flat
/// within 10 % from the end of the warm-up to the middle and to the end (each averaged over five minutes).
/// </summary>
public sealed class PlayWatch
{
    public const double FlatWithin = 0.10;
    private const double MaxWarmUpSeconds = 300;
    private const double MemoryEverySeconds = 60;
    private const double ProgressEverySeconds = 300;

    private readonly GameHost _host;
    private readonly SkidvaneGame _game;
    private readonly double _playSeconds;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Dictionary<string, int> _thrown = new();
    private readonly List<MemorySample> _memory = new();
    private readonly double[] _kept = new double[FramesKept];
    private readonly Random _sampling = new(1);
    private int _keptCount;
    private double _nextPosition, _nextMemory, _nextProgress = ProgressEverySeconds;
    private long _frames;
    private double _simulationTotal;
    private double _cityStartedAt = double.NaN;
    private int _positionSamples, _notANumber, _belowFloor, _outOfBounds, _respawns;
    private bool _wasRespawning;
    private float _lowest = float.MaxValue, _highest = float.MinValue, _farthest;

    public PlayWatch(GameHost host, SkidvaneGame game, double playSeconds)
    {
        _host = host;
        _game = game;
        _playSeconds = playSeconds;
        AppDomain.CurrentDomain.FirstChanceException += (_, e) =>
        {
            string type = e.Exception.GetType().Name;
            lock (_thrown) _thrown[type] = _thrown.GetValueOrDefault(type) + 1;
        };
    }

    public SoakPilot? Pilot { get; set; }

    private readonly record struct MemorySample(double PlayedSeconds, double WorkingSetMb, double HeapMb);

    /// <summary>Seconds of play: the engine's unscaled clock, which a headless run advances by a fixed step a frame.</summary>
    public double PlayedSeconds => _host.Engine.Time.UnscaledTime;

    public bool Finished => PlayedSeconds >= _playSeconds;

    private double WarmUpSeconds => Math.Min(MaxWarmUpSeconds, _playSeconds / 4);

    public void Sample(FrameTiming timing)
    {
        _frames++;
        _simulationTotal += timing.SimulationMs;
        double now = PlayedSeconds;
        KeepForPercentiles(timing.SimulationMs);
        if (now >= _nextPosition)
        {
            _nextPosition = now + 1;
            CheckPlayer();
        }
        // Measured in one state only, settled free driving in the city, so that samples compare: the first such frame after each minute.
        if (InFreeDriving(now) && now >= _nextMemory)
        {
            _nextMemory = now + MemoryEverySeconds;
            _memory.Add(MeasureMemory(now));
        }
        if (now >= _nextProgress && _memory.Count > 0)
        {
            _nextProgress = now + ProgressEverySeconds;
            MemorySample memory = _memory[^1];
            Console.WriteLine($"  {Clock(now)} played ({Clock(_wall.Elapsed.TotalSeconds)} wall), {Pilot?.Activity}, {Pilot?.Kilometres:0.0} km, " +
                $"missions {Pilot?.MissionsFinished}, garage visits {Pilot?.GarageVisits}, memory {memory.WorkingSetMb:0} MB (heap {memory.HeapMb:0} MB), errors {_host.Engine.Log.ErrorCount}");
        }
    }

    /// <summary>Frames kept for the percentiles: an even sample of the whole run, so that the books stay the same size however long it is.</summary>
    public const int FramesKept = 20000;

    private void KeepForPercentiles(double simulationMs)
    {
        if (_keptCount < FramesKept) _kept[_keptCount++] = simulationMs;
        else if (_sampling.NextInt64(_frames) < FramesKept) _kept[_sampling.Next(FramesKept)] = simulationMs;
    }

    /// <summary>Seconds of free driving in the city before memory is measured: the traffic has filled the streets by then.</summary>
    public const double SettleSeconds = 30;

    /// <summary>Free driving in the city, with the traffic settled since the city started.</summary>
    private bool InFreeDriving(double now)
    {
        bool inCity = _host.Engine.Scenes.Active.Name == GameScenes.CityName && GameControl.instance is not null;
        if (!inCity) _cityStartedAt = double.NaN;
        else if (double.IsNaN(_cityStartedAt)) _cityStartedAt = now;
        return inCity && UIManager.instance is { Status: StatusGame.Freeflight } && now - _cityStartedAt >= SettleSeconds;
    }

    /// <summary>The player's car, when the city runs: where it is, against the world it is in.</summary>
    private void CheckPlayer()
    {
        if (GameControl.instance is not { } car || _host.Engine.Scenes.Active.Name != GameScenes.CityName) return;
        _positionSamples++;
        Vector3 p = car.Transform.Position;
        if (car.ReSpawn && !_wasRespawning) _respawns++;
        _wasRespawning = car.ReSpawn;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            _notANumber++;
            return;
        }
        _lowest = MathF.Min(_lowest, p.Y);
        _highest = MathF.Max(_highest, p.Y);
        _farthest = MathF.Max(_farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        if (p.Y < car.WorldFloor) _belowFloor++;
        // Where the last sea volume ends: nothing the player may reach lies beyond.
        if (_game.City.Layout is { } layout && MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > layout.Config.Island.SeaHalfSize) _outOfBounds++;
    }

    private static MemorySample MeasureMemory(double now)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return new MemorySample(now, process.WorkingSet64 / (1024.0 * 1024.0), GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0));
    }

    private IReadOnlyList<string> Errors => _host.Engine.Log.Errors;

    /// <summary>Errors that carry a stack trace: an exception that reached the engine's handlers.</summary>
    private int LoggedExceptions => Errors.Count(e => e.Contains("\n   at ", StringComparison.Ordinal));

    private bool SaneEverywhere => _notANumber == 0 && _belowFloor == 0 && _outOfBounds == 0 && _positionSamples > 0;

    /// <summary>Samples averaged at the start, the middle and the end of the run after its warm-up.</summary>
    public const int SamplesAveraged = 5;

    /// <summary>
    /// Memory at the start (just after the warm-up), the middle and the end of the run, each the mean of
    /// <see cref="SamplesAveraged"/> neighbouring samples: what the city holds moves by a few megabytes with the
    /// traffic and the mission under way, which a single sample would take for a trend.
    /// </summary>
    private (MemorySample Start, MemorySample Middle, MemorySample End)? FlatWindow()
    {
        MemorySample[] after = _memory.Where(m => m.PlayedSeconds >= WarmUpSeconds).ToArray();
        if (after.Length < 3 * SamplesAveraged) return null;
        int middle = (after.Length - SamplesAveraged) / 2;
        return (Mean(after[..SamplesAveraged]), Mean(after[middle..(middle + SamplesAveraged)]), Mean(after[^SamplesAveraged..]));
    }

    private static MemorySample Mean(MemorySample[] samples) =>
        new(samples.Average(m => m.PlayedSeconds), samples.Average(m => m.WorkingSetMb), samples.Average(m => m.HeapMb));

    private static double Drift(double from, double to) => (to - from) / from;

    private bool MemoryFlat => FlatWindow() is { } w &&
        Math.Max(Math.Abs(Drift(w.Start.WorkingSetMb, w.Middle.WorkingSetMb)), Math.Abs(Drift(w.Start.WorkingSetMb, w.End.WorkingSetMb))) <= FlatWithin &&
        Math.Max(Math.Abs(Drift(w.Start.HeapMb, w.Middle.HeapMb)), Math.Abs(Drift(w.Start.HeapMb, w.End.HeapMb))) <= FlatWithin;

    /// <summary>A run too short for memory samples to compare is judged on the rest alone, and says so.</summary>
    public bool Clean => Errors.Count == 0 && SaneEverywhere && (MemoryFlat || FlatWindow() is null) && Pilot is { Stalls.Count: 0 };

    public void Report(TextWriter output, SoakPilot pilot)
    {
        double played = PlayedSeconds;
        var simulation = new FrameStatistics();
        foreach (double ms in _kept.AsSpan(0, _keptCount)) simulation.Add(ms);
        output.WriteLine($"Soak {(Clean ? "clean" : "NOT CLEAN")}: {Clock(played)} of play in {Clock(_wall.Elapsed.TotalSeconds)} wall time, {_frames} frames, " +
            $"simulation mean {_simulationTotal / Math.Max(1, _frames):0.00} ms, p99 {simulation.Percentile(99):0.00} ms a frame (percentile of {simulation.Count} frames sampled evenly)");
        output.WriteLine($"  play: {pilot.Kilometres:0.0} km driven ({pilot.Rescues} times put back on the lane), city entered {pilot.CityEntries} times, " +
            $"garage visits {pilot.GarageVisits}, pauses {pilot.Pauses}, quality changes {pilot.QualityChanges}, steering changes {pilot.ControlChanges}, " +
            $"missions {pilot.MissionsStarted} started and {pilot.MissionsFinished} finished, radar passes {pilot.RadarPasses}");
        output.WriteLine($"  stalls: {pilot.Stalls.Count}");
        foreach (string stall in pilot.Stalls.Take(10)) output.WriteLine("    " + stall);

        output.WriteLine($"  errors logged: {Errors.Count}, of them exceptions: {LoggedExceptions}");
        foreach (string error in Errors.Take(10)) output.WriteLine("    " + error.ReplaceLineEndings(" | "));
        lock (_thrown)
        {
            output.WriteLine($"  exceptions thrown in the process (caught or not): {_thrown.Values.Sum()}" +
                (_thrown.Count == 0 ? "" : " — " + string.Join(", ", _thrown.OrderByDescending(t => t.Value).Select(t => $"{t.Key} {t.Value}"))));
        }

        output.WriteLine($"  player position: {_positionSamples} samples, not a number {_notANumber}, below the world's floor {_belowFloor}, " +
            $"beyond the sea's edge {_outOfBounds}; height {_lowest:0.0} to {_highest:0.0} m, at most {_farthest:0} m from the centre along an axis, {_respawns} respawns (each city start is one)");

        MemorySample first = _memory.Count > 0 ? _memory[0] : default;
        output.WriteLine($"  memory at the first free driving: {first.WorkingSetMb:0} MB working set, {first.HeapMb:0} MB managed heap");
        if (FlatWindow() is { } w)
        {
            foreach ((string name, MemorySample m) in new[] { ("start", w.Start), ("middle", w.Middle), ("end", w.End) })
                output.WriteLine($"  memory at the {name,-6} (around {Clock(m.PlayedSeconds)}): {m.WorkingSetMb,6:0} MB working set ({Drift(w.Start.WorkingSetMb, m.WorkingSetMb),6:+0.0%;-0.0%;+0.0%}), " +
                    $"{m.HeapMb,6:0.0} MB managed heap ({Drift(w.Start.HeapMb, m.HeapMb),6:+0.0%;-0.0%;+0.0%})");
            output.WriteLine("  memory every 5 minutes, working set / managed heap in MB: " + string.Join("  ",
                _memory.Where((_, i) => i % 5 == 0).Select(m => $"{m.WorkingSetMb:0}/{m.HeapMb:0.0}")));
            output.WriteLine($"  memory {(MemoryFlat ? "flat" : "NOT flat")} within {FlatWithin:0%} after a warm-up of {Clock(WarmUpSeconds)}; " +
                $"highest working set {_memory.Max(m => m.WorkingSetMb):0} MB");
        }
        else
        {
            output.WriteLine($"  memory not judged: the run was too short (fewer than {3 * SamplesAveraged} samples after the warm-up)");
        }
    }

    private static string Clock(double seconds) => TimeSpan.FromSeconds(seconds).ToString(seconds >= 3600 ? @"h\:mm\:ss" : @"m\:ss", CultureInfo.InvariantCulture);
}
