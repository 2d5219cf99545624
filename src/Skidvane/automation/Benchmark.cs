using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Automation;

/// <summary>
/// The <c>--bench</c> run: frames in the garage menu, a background load of the city, then one lap of a fixed route
/// round the city's middle with the car driven by a <see cref="RouteDriver"/>, and after the lap a bare replay of
/// draw lists the lap recorded, then the route's start once at each quality level. It reports frame and simulation
/// times and the frame's parts, the collections of the lap, each level's frame time, start-up and load times, peak
/// memory and the frame's ratio to its floor, then quits.
/// <para>
/// The lap repeats: game time runs on a fixed clock (<see cref="FrameSeconds"/> a frame), the city comes alive on
/// the same beat of the physics steps, and the random numbers start again from the seed as it does, so one seed
/// plays the same traffic on every run and its figures compare.
/// </para>
/// </summary>
public sealed class Benchmark
{
    public const int MenuFrames = 120;

    /// <summary>Game time of every benchmark frame: the game's own target of 60 frames a second.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames of <see cref="FrameSeconds"/> that hold a whole number of physics steps (6 frames, 5 steps).</summary>
    private const int StepCycleFrames = 6;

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

    /// <summary>
    /// Game seconds at the lap's start left out of the collection rule: the street fills with traffic and the first
    /// draws of each kind of car upload and compile.
    /// </summary>
    public const double WarmUpSeconds = 5;

    /// <summary>Frames between two draw lists kept for the bare replay.</summary>
    public const int SampleEvery = 25;

    /// <summary>Draw lists kept at most (a lap of <see cref="MaxLapSeconds"/> sampled every <see cref="SampleEvery"/> frames).</summary>
    private const int MaxSamples = (int)(MaxLapSeconds / FrameSeconds) / SampleEvery + 1;

    private const int MaxLapFrames = (int)(MaxLapSeconds / FrameSeconds) + 1;

    /// <summary>The corner speed of the lap, above the speeds under which a mission point (30) or a garage door (25) takes the car in.</summary>
    public const float LapCornerKmh = 34f;

    /// <summary>
    /// Seconds the lap's driver waits behind a standing car before it is put past it: longer than traffic takes to
    /// clear a stopped car away (15 s), so that only a wreck is driven round.
    /// </summary>
    public const float LapWaitLimitSeconds = 20f;

    private readonly GameHost _host;
    private readonly SkidvaneGame _game;
    private readonly IDrawFloor? _floor;
    private readonly FrameStatistics _menuFrames = new(MenuFrames);
    private readonly FrameStatistics _cityFrames = new(MaxLapFrames);
    private readonly FrameStatistics _citySimulation = new(MaxLapFrames);
    private readonly FrameStatistics _present = new(MaxLapFrames);
    private readonly FrameStatistics _drawStatic = new(MaxLapFrames);
    private readonly FrameStatistics _drawDynamic = new(MaxLapFrames);
    private readonly FrameStatistics _hud = new(MaxLapFrames);
    private readonly FrameStatistics _swap = new(MaxLapFrames);
    private readonly FrameStatistics _otherDrawing = new(MaxLapFrames);
    private readonly FrameStatistics _sampledFrames = new(MaxSamples);
    private readonly FrameStatistics _bareBeside = new(MaxSamples);
    private readonly Stopwatch _loadClock = new();
    private readonly Stopwatch _lapClock = new();
    private SceneLoadOperation? _load;
    private double _lapStartGameTime;
    private long _lapFrames;
    /// <summary>The lap's driver, kept for its report once the quality passes have their own.</summary>
    private RouteDriver? _lap;
    private RouteDriver? _driver;
    private readonly QualityPasses _qualities = new();
    private Phase _phase = Phase.Menu;
    private GcCounts _atLapStart, _afterWarmUp, _atLapEnd;
    private long _bytesAfterWarmUp, _bytesAtLapEnd, _framesAfterWarmUp;
    private bool _sampleThisFrame;
    private double[] _bareFrames = [];

    public Benchmark(GameHost host, SkidvaneGame game)
    {
        _host = host;
        _game = game;
        _floor = host.Backend as IDrawFloor;
        _floor?.PrepareRecording(MaxSamples);
        host.AfterFrame += OnFrame;
    }

    private enum Phase { Menu, Loading, WarmUp, Lap, Qualities, Done }

    private readonly record struct GcCounts(int Gen0, int Gen1, int Gen2)
    {
        public static GcCounts Now => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        public static GcCounts operator -(GcCounts a, GcCounts b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2);
    }

    public bool Finished => _phase == Phase.Done && _lap is { Done: true } && _qualities.Done;
    public double CityLoadMs => _loadClock.Elapsed.TotalMilliseconds;

    /// <summary>Game seconds of the lap.</summary>
    public double LapSeconds { get; private set; }

    /// <summary>Gen-0 collections during the lap after <see cref="WarmUpSeconds"/>; a steady frame allocates nothing.</summary>
    public int SteadyCollections => (_atLapEnd - _afterWarmUp).Gen0;

    /// <summary>
    /// The mean of the sampled city frames over the mean of their bare replays, each drawn right after its frame;
    /// null without a window.
    /// </summary>
    public double? FloorRatio => _bareBeside.Count > 0 && _bareBeside.Mean > 0 ? _sampledFrames.Mean / _bareBeside.Mean : null;

    private void OnFrame(GameHost host, FrameTiming timing)
    {
        switch (_phase)
        {
            case Phase.Menu:
                _menuFrames.Add(timing.TotalMs);
                if (_menuFrames.Count < MenuFrames) break;
                _loadClock.Start();
                _load = host.Engine.Scenes.LoadSceneAsync(GameScenes.CityName);
                _load.AllowSceneActivation = false;
                host.Engine.Scenes.SceneActivated += OnCityActivated;
                _phase = Phase.Loading;
                break;
            case Phase.Loading:
                if (_load is null) break;
                // Built: it comes alive in the next frame, which starts a cycle of physics steps on the fixed clock.
                if (!_load.AllowSceneActivation && _load.Progress >= 0.9f && (host.Engine.Time.FrameCount + 1) % StepCycleFrames == 0)
                    _load.AllowSceneActivation = true;
                if (!_load.IsDone) break;
                _loadClock.Stop();
                StartLap();
                _phase = Phase.WarmUp;
                break;
            case Phase.WarmUp:
            case Phase.Lap:
                OnLapFrame(host, timing);
                break;
            case Phase.Qualities:
                OnQualityFrame(host, timing);
                break;
        }
    }

    /// <summary>The city's random numbers start from the seed, whatever the menu and the load drew before.</summary>
    private void OnCityActivated(Scene scene)
    {
        _host.Engine.Scenes.SceneActivated -= OnCityActivated;
        Rng.Seed(Rng.CurrentSeed);
    }

    private void OnLapFrame(GameHost host, FrameTiming timing)
    {
        // The quality level caps the frame rate; the benchmark measures what a frame costs, so it stays uncapped.
        host.Engine.Time.TargetFrameRate = UncappedFrameRate;
        _lapFrames++;
        _cityFrames.Add(timing.TotalMs);
        _citySimulation.Add(timing.SimulationMs);
        _present.Add(timing.PresentMs);
        if (_floor is not null)
        {
            PresentParts parts = _floor.LastParts;
            _drawStatic.Add(parts.StaticMs);
            _drawDynamic.Add(parts.DynamicMs);
            _hud.Add(parts.HudMs);
            _swap.Add(parts.SwapMs);
            _otherDrawing.Add(parts.OtherMs);
        }
        if (_sampleThisFrame)
        {
            // The bare replay of this very frame, drawn straight after it: the two times are neighbours.
            _sampledFrames.Add(timing.TotalMs);
            _bareBeside.Add(_floor!.ReplayLast());
        }
        double lapTime = host.Engine.Time.GameTime - _lapStartGameTime;
        if (_phase == Phase.WarmUp && lapTime >= WarmUpSeconds)
        {
            _phase = Phase.Lap;
            _afterWarmUp = GcCounts.Now;
            _bytesAfterWarmUp = GC.GetAllocatedBytesForCurrentThread();
            _framesAfterWarmUp = _lapFrames;
        }
        // Sampled after the warm-up, so that the replay compares steady frames.
        _sampleThisFrame = _phase == Phase.Lap && _floor is not null && _lapFrames % SampleEvery == 0;
        if (_sampleThisFrame) _floor!.RecordNextFrame();
        if (_driver is { Done: false } && lapTime < MaxLapSeconds) return;

        _atLapEnd = GcCounts.Now;
        _bytesAtLapEnd = GC.GetAllocatedBytesForCurrentThread();
        _lapClock.Stop();
        LapSeconds = lapTime;
        _lap = _driver;
        _phase = Phase.Qualities;
        if (_floor is not null) _bareFrames = _floor.ReplayRecorded();
    }

    /// <summary>The route's start driven again at each quality level in turn, then the run ends.</summary>
    private void OnQualityFrame(GameHost host, FrameTiming timing)
    {
        host.Engine.Time.TargetFrameRate = UncappedFrameRate;
        if (_qualities.Step(host.Engine.Time.GameTime, timing.TotalMs) && _qualities.Current is { } level)
        {
            GameUiController.instance?.ApplyQuality(level);
            StartDriving();
        }
        if (!_qualities.Done) return;
        _phase = Phase.Done;
        host.RequestQuit("the benchmark finished");
    }

    /// <summary>Starts the lap at High quality, for which the budgets are; the choice is stored, so the HUD's start applies it too.</summary>
    private void StartLap()
    {
        _atLapStart = GcCounts.Now;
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
        _driver = car.GameObject.AddComponent(new RouteDriver
        {
            Line = route,
            CornerKmh = LapCornerKmh,
            // Passing in the lane beside its own only: the lap keeps to its side of the road.
            Passing = new LanePicker { Offsets = [layout.Config.Roads.LaneOffsets[1] - layout.Config.Roads.LaneOffsets[0]] },
            RescuesWhenStuck = true,
            GivesUpWaitingAfter = LapWaitLimitSeconds,
        });
    }

    /// <summary>Prints the figures; false when the run failed its own rules (a lap not finished, collections in steady driving).</summary>
    public bool Report(TextWriter output, StartupComparison? startup = null)
    {
        using var process = Process.GetCurrentProcess();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(_host.IsHeadless ? "Benchmark (headless: simulation only, nothing drawn)" : "Benchmark");
        output.WriteLine(string.Create(c, $"  start-up to first frame   {_host.StartupToFirstFrame?.TotalMilliseconds ?? double.NaN,8:0} ms"));
        output.WriteLine(string.Create(c, $"  city load                 {CityLoadMs,8:0} ms"));
        if (_lap is { Line: { } route } lapDriver)
            output.WriteLine(string.Create(c,
                $"  lap                       {lapDriver.Travelled,8:0} of {route.Length:0} m in {LapSeconds:0.00} s of game time ({_lapFrames} frames), {_lapClock.Elapsed.TotalSeconds:0.0} s of wall time; {lapDriver.Overtaken} overtakes, {lapDriver.WaitedSeconds:0.0} s waiting, {lapDriver.Rescues} rescues"));
        WriteRow(output, "menu frame", _menuFrames);
        WriteRow(output, "city frame", _cityFrames);
        WriteRow(output, "city simulation", _citySimulation);
        WriteRow(output, "city present", _present);
        if (_floor is not null)
        {
            WriteRow(output, "  draw static", _drawStatic);
            WriteRow(output, "  draw dynamic", _drawDynamic);
            WriteRow(output, "  HUD", _hud);
            WriteRow(output, "  swap (raster)", _swap);
            WriteRow(output, "  other drawing", _otherDrawing);
        }
        double fps = _cityFrames.Mean > 0 ? 1000.0 / _cityFrames.Mean : 0;
        output.WriteLine(string.Create(c, $"  city frames per second    {fps,8:0.0}"));
        _qualities.Report(output);
        output.WriteLine(string.Create(c, $"  peak memory               {process.PeakWorkingSet64 / (1024.0 * 1024.0),8:0} MB"));
        GcCounts lap = _atLapEnd - _atLapStart;
        long steadyFrames = Math.Max(1, _lapFrames - _framesAfterWarmUp);
        output.WriteLine(string.Create(c,
            $"  collections in the lap    gen0 {lap.Gen0}, gen1 {lap.Gen1}, gen2 {lap.Gen2}; after the first {WarmUpSeconds:0} s: gen0 {SteadyCollections}, {(_bytesAtLapEnd - _bytesAfterWarmUp) / (double)steadyFrames:0} B allocated a frame"));

        output.WriteLine("  goals (one run, ratios of neighbouring measurements)");
        if (FloorRatio is { } floor)
        {
            Goal(output, string.Create(c, $"frame / bare replay of its draw list   {_sampledFrames.Mean:0.00} / {_bareBeside.Mean:0.00} ms ({_bareBeside.Count} frames, each replayed after it) = ×{floor:0.00}"), floor <= 1.3, "≤ ×1.3");
            output.WriteLine(string.Create(c, $"      (the same {_bareFrames.Length} lists replayed in a row after the lap: {Mean(_bareFrames):0.00} ms a frame, ×{_sampledFrames.Mean / Mean(_bareFrames):0.00})"));
        }
        if (startup is { } s)
            Goal(output, string.Create(c, $"start-up / bare Raylib window          {s.GameMs:0} / {s.BareMs:0} ms (medians of {s.Runs}) = ×{s.Ratio:0.00}"), s.Ratio <= 2.0, "≤ ×2");
        Goal(output, string.Create(c, $"city frame p99                         {_cityFrames.Percentile(99):0.00} ms"), _cityFrames.Percentile(99) < 20, "< 20 ms");
        Goal(output, string.Create(c, $"gen-0 collections in steady driving    {SteadyCollections}"), SteadyCollections == 0, "0");

        bool passed = Finished && SteadyCollections == 0;
        if (!Finished) output.WriteLine("  FAILED: the lap did not come round (the run ended before the benchmark finished)");
        if (SteadyCollections > 0) output.WriteLine($"  FAILED: {SteadyCollections} gen-0 collections after the first {WarmUpSeconds:0} s of the lap");
        return passed;
    }

    private static void Goal(TextWriter output, string figure, bool met, string goal) =>
        output.WriteLine($"    {figure}   goal {goal}: {(met ? "met" : "MISSED")}");

    private static double Mean(double[] values) => values.Length == 0 ? 0 : values.Average();

    private static void WriteRow(TextWriter output, string name, FrameStatistics stats) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-25} mean {stats.Mean,7:0.00}  p50 {stats.Percentile(50),7:0.00}  p95 {stats.Percentile(95),7:0.00}  p99 {stats.Percentile(99),7:0.00}  max {stats.Percentile(100),7:0.00} ms  ({stats.Count} frames)"));
}

/// <summary>Start-ups to the first frame of the game and of a bare Raylib window, taken in turn, as medians.</summary>
public sealed record StartupComparison(double GameMs, double BareMs, int Runs)
{
    public double Ratio => BareMs > 0 ? GameMs / BareMs : double.NaN;
}
