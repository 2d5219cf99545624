using System.Diagnostics;
using System.Numerics;

namespace Skidvane.Platform;

/// <summary>How a <see cref="GameHost"/> runs.</summary>
public sealed class GameHostOptions
{
    /// <summary>The --data-dir folder for saves and caches; null for the per-user data folder. Created when missing.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Quit after this many frames; null runs until something asks to quit.</summary>
    public long? FrameLimit { get; init; }

    /// <summary>Where to write a picture of one frame; null takes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (counted from 1) to capture; null captures the last frame before quitting.</summary>
    public long? ScreenshotFrame { get; init; }

    /// <summary>The game's identifier and data folder name.</summary>
    public AppIdentity Identity { get; init; } = AppIdentity.Neutral;

    /// <summary>A store to play on instead of the data folder's (tests pass an in-memory one); the caller keeps it.</summary>
    public SettingsStore? Store { get; init; }

    /// <summary>
    /// Game time every frame advances by, whatever the wall clock says; null takes the backend's frame time. The
    /// benchmark uses it so that one seed plays out the same lap on every run, however fast the machine draws.
    /// </summary>
    public float? FrameSeconds { get; init; }

    /// <summary>
    /// Work that needs the engine and the settings but not the window (the game's start, building its first
    /// scene): run on a worker while the backend opens its window, and finished before the host returns.
    /// </summary>
    public Action<GameHost>? WhileOpening { get; init; }
}

/// <summary>What one frame cost, in milliseconds of wall time (without the pacing sleep).</summary>
public readonly record struct FrameTiming(long Frame, double SimulationMs, double PresentMs)
{
    public double TotalMs => SimulationMs + PresentMs;
}

/// <summary>
/// The main loop of one run: owns the engine, the application services and the settings store of the data folder;
/// feeds the engine device input from the backend, runs frames, has the backend present them (the window backend
/// holds the engine's target frame rate as it presents; a headless run goes as fast as it can), takes screenshots
/// and stops when asked. Game start-up code and the script player hook in through
/// <see cref="BeforeFrame"/> and <see cref="AfterFrame"/>.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly GameHostOptions _options;
    private readonly List<string> _screenshotRequests = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _ownsStore;
    private string? _quitReason;

    public GameHost(IPlatformBackend backend, GameHostOptions options) : this(() => backend, options) { }

    /// <summary>
    /// Opens the backend with <paramref name="openBackend"/> on this thread while a worker opens the settings store
    /// and runs <see cref="GameHostOptions.WhileOpening"/>: opening a window is mostly waiting, and the store and
    /// the first scene need none of it. A failure on either side is thrown here, after both have stopped.
    /// </summary>
    public GameHost(Func<IPlatformBackend> openBackend, GameHostOptions options)
    {
        _options = options;
        Engine = new GameEngine();
        Services = Engine.Services.Set(new AppServices(new AppServicesOptions { DataDirectory = options.DataDirectory, Identity = options.Identity }), owned: true);
        _ownsStore = options.Store is null;

        // The worker runs in this engine's flow, so what it logs is this run's. Nothing else touches the engine
        // until it is done: this thread only opens the backend.
        Task preparing = Task.Run(() =>
        {
            InputSystem = Engine.AddSystem(new InputSystem());
            Ui = Engine.AddSystem(new UiSystem());
            Audio = Engine.AddSystem(new AudioSystem());
            Physics = Engine.AddSystem(new PhysicsSystem());
            Engine.Services.Get<RenderWorld>().GroundProbe = GroundBelow;
            Store = options.Store ?? SettingsStore.Open(DataDirectory);
            Settings.Use(Store);
            options.WhileOpening?.Invoke(this);
        });
        IPlatformBackend backend;
        try
        {
            backend = openBackend();
        }
        catch
        {
            // The backend's failure is the one to report; the worker's outcome no longer matters.
            ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();
            Abandon(null);
            throw;
        }
        try
        {
            preparing.GetAwaiter().GetResult();
        }
        catch
        {
            Abandon(backend);
            throw;
        }
        Engine.MakeCurrent();
        Backend = backend;
        Backend.Attach(Engine);
    }

    /// <summary>Releases what a failed start had opened.</summary>
    private void Abandon(IPlatformBackend? backend)
    {
        Engine.MakeCurrent();
        Settings.Use(null);
        if (_ownsStore) Store?.Dispose();
        Engine.Dispose();
        backend?.Dispose();
    }

    /// <summary>Blob shadows lie on the first solid surface below their object's centre, found by a ray cast.</summary>
    private static float? GroundBelow(Vector3 point) =>
        Platform.Physics.Raycast(point, -Vector3.UnitY, out RaycastHit hit, ShadowProbeDepth, triggers: QueryTriggerInteraction.Ignore)
            ? hit.Point.Y
            : null;

    private const float ShadowProbeDepth = 30f;

    public GameEngine Engine { get; }
    public IPlatformBackend Backend { get; } = null!;
    public InputSystem InputSystem { get; private set; } = null!;
    public UiSystem Ui { get; private set; } = null!;

    /// <summary>Silent (a null device) until a backend supplies an audio device through <see cref="AudioSystem.UseDevice"/>.</summary>
    public AudioSystem Audio { get; private set; } = null!;
    public PhysicsSystem Physics { get; private set; } = null!;
    public AppServices Services { get; }
    public SettingsStore Store { get; private set; } = null!;
    public string DataDirectory => Services.PersistentDataPath;

    /// <summary>The device state of the coming frame; script players add to it in <see cref="BeforeFrame"/>.</summary>
    public RawInput Input => InputSystem.Raw;

    public long FramesRun { get; private set; }
    public bool IsHeadless => Backend.IsHeadless;

    /// <summary>From process start to the end of the first presented frame; null until then.</summary>
    public TimeSpan? StartupToFirstFrame { get; private set; }

    /// <summary>Why the loop ended, for the log and the state dump; null while running.</summary>
    public string? QuitReason => _quitReason;

    /// <summary>After the backend filled <see cref="Input"/>, before the engine runs the frame.</summary>
    public event Action<GameHost>? BeforeFrame;

    /// <summary>After the frame was presented and its screenshots written.</summary>
    public event Action<GameHost, FrameTiming>? AfterFrame;

    /// <summary>Ends the loop after the current frame.</summary>
    public void RequestQuit(string reason) => _quitReason ??= reason;

    /// <summary>Writes a PNG of the frame being run once it is presented.</summary>
    public void RequestScreenshot(string path) => _screenshotRequests.Add(path);

    public void Run()
    {
        while (_quitReason is null)
        {
            if (Backend.CloseRequested)
            {
                RequestQuit("the window was closed");
                break;
            }
            RunFrame();
            if (Services.QuitRequested) RequestQuit("the game asked to quit");
            if (_options.FrameLimit is { } limit && FramesRun >= limit) RequestQuit($"{limit} frames were run");
        }

        if (_options.ScreenshotPath is { } path && _options.ScreenshotFrame is null) SaveScreenshot(path);
        Log.Info($"Quit after {FramesRun} frames: {_quitReason}.");
        Services.NotifyQuitting();
    }

    /// <summary>One frame of the loop: input from the backend, the engine's frame, presenting, screenshots.</summary>
    public void RunFrame()
    {
        Engine.MakeCurrent();
        double start = _clock.Elapsed.TotalMilliseconds;
        float delta = Backend.BeginFrame(Input);
        if (_options.FrameSeconds is { } fixedDelta) delta = fixedDelta;
        Services.NotifyFocus(Input.WindowFocused);
        BeforeFrame?.Invoke(this);
        Engine.Frame(delta);
        double simulated = _clock.Elapsed.TotalMilliseconds;
        Backend.Present(Engine);
        double presented = _clock.Elapsed.TotalMilliseconds;
        FramesRun++;

        if (StartupToFirstFrame is null)
        {
            StartupToFirstFrame = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Log.Info($"Start-up to first frame: {StartupToFirstFrame.Value.TotalMilliseconds:0} ms.");
        }
        if (_options.ScreenshotPath is { } path && _options.ScreenshotFrame == FramesRun) _screenshotRequests.Add(path);
        foreach (string request in _screenshotRequests) SaveScreenshot(request);
        _screenshotRequests.Clear();

        AfterFrame?.Invoke(this, new FrameTiming(FramesRun, simulated - start, presented - simulated));
    }

    private void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? folder = Path.GetDirectoryName(full);
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Backend.SaveScreenshot(full)) Log.Info($"Screenshot of frame {FramesRun} written to {full}.");
            else Log.Error(IsHeadless ? $"Screenshot {full} was not written: a headless run draws nothing." : $"Screenshot {full} was not written.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot {full} was not written: {e.Message}");
        }
    }

    public void Dispose()
    {
        Engine.MakeCurrent();
        Settings.Use(null);
        if (_ownsStore) Store.Dispose();
        Engine.Dispose();
        Backend.Dispose();
    }
}
