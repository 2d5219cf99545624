using System.Globalization;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Testing;

/// <summary>How a <see cref="HeadlessHost"/> runs.</summary>
public sealed record HeadlessOptions
{
    /// <summary>The seed of the engine's random source, so a run plays out the same each time.</summary>
    public int Seed { get; init; } = 1234;

    /// <summary>The length of every frame; one physics step by default.</summary>
    public float FrameSeconds { get; init; } = TimeState.FixedDeltaTime;

    /// <summary>A profile to play on, kept by the caller; a fresh in-memory one when null.</summary>
    public SettingsStore? Store { get; init; }

    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>A window backend instead of the null one, for the benches that draw; the host disposes it.</summary>
    public IPlatformBackend? Backend { get; init; }

    /// <summary>Quit after this many frames when the host is run to its end.</summary>
    public long? FrameLimit { get; init; }
}

/// <summary>
/// The game's own host loop without a window: the null backend at a fixed frame time, an in-memory profile, a
/// seeded random source, and the game's theme and sounds installed, as the executable starts them. Tests and tools
/// drive it frame by frame (benches may hand it a window backend). Each host is its own engine, so hosts may run
/// side by side.
/// </summary>
public class HeadlessHost : IDisposable
{
    private readonly bool _ownsStore;
    private readonly string _dataFolder;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        options ??= new HeadlessOptions();
        // Coin counters follow the player's locale; the tests read them with a comma for thousands.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _ownsStore = options.Store is null;
        Store = options.Store ?? SettingsStore.InMemory();
        // A folder of its own for anything the run writes; created only if something does.
        _dataFolder = Path.Combine(Path.GetTempPath(), "skidvane-headless-" + Guid.NewGuid().ToString("N"));
        Host = new GameHost(options.Backend ?? new NullBackend(options.WindowWidth, options.WindowHeight, options.FrameSeconds), new GameHostOptions
        {
            Store = Store,
            DataDirectory = _dataFolder,
            Identity = GameIdentity.App,
            FrameLimit = options.FrameLimit,
        });
        Rng.Seed(options.Seed);
        SkidvaneGame.InstallContent();
        FrameSeconds = options.FrameSeconds;
    }

    public GameHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public SettingsStore Store { get; }
    public float FrameSeconds { get; }

    /// <summary>The device state of the coming frame.</summary>
    public RawInput Input => Host.Input;

    public UiSystem Ui => Host.Ui;
    public PhysicsSystem Physics => Host.Physics;

    /// <summary>Makes this host's engine the one the game's static facades answer for, before reading them between frames.</summary>
    public void Enter() => Engine.MakeCurrent();

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame();
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Runs frames until the condition holds, for at most <paramref name="maxSeconds"/>; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Host.RunFrame();
        }
        return condition();
    }

    /// <summary>Presses the active button on the object named <paramref name="name"/>, as a script's "press" does.</summary>
    public bool Press(string name)
    {
        Enter();
        return Ui.PressButton(name);
    }

    /// <summary>The first active object of the live scenes with this name or path; a missing one fails the caller.</summary>
    public GameObject Find(string nameOrPath)
    {
        Enter();
        return GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object named '{nameOrPath}' in the running scenes.");
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        if (_ownsStore) Store.Dispose();
        try
        {
            if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open in the folder: the system's temporary folder is cleaned up later anyway.
        }
        GC.SuppressFinalize(this);
    }
}
