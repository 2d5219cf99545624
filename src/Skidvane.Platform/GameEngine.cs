namespace Skidvane.Platform;

/// <summary>
/// One running game: clock, scenes, lifecycles, routines, scheduled calls, the subsystems and the registry of
/// services. The backend calls <see cref="Frame"/> once per frame; nothing here knows about windows or drawing.
/// Game code reaches the engine through static facades (<c>Time</c>, <c>Settings</c>, <c>GameControl.instance</c>
/// …) that answer for the current engine: the one this flow of execution created or last ran a frame of. Each
/// test, host and tool has its own, so nothing leaks from one engine into the next.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private static readonly AsyncLocal<GameEngine?> CurrentInFlow = new();
    private readonly List<EngineSystem> _systems = new();

    public GameEngine()
    {
        MakeCurrent();
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneSystem(this);
        Services.Set(new RenderWorld());
    }

    /// <summary>The engine that game code talks to through the static facades.</summary>
    public static GameEngine Current => CurrentInFlow.Value ?? throw new InvalidOperationException("No game engine is running here.");

    public static bool HasCurrent => CurrentInFlow.Value is not null;

    public TimeState Time { get; }
    public SceneSystem Scenes { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>The errors and log listeners of this engine's run.</summary>
    public LogRecord Log { get; } = new();

    /// <summary>Every service of this engine, systems included, by type.</summary>
    public EngineServices Services { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>Makes this engine the one the static facades answer for, in this flow of execution.</summary>
    public void MakeCurrent() => CurrentInFlow.Value = this;

    /// <summary>Adds a subsystem, stepped in the order added and registered (and owned) as a service of its own type.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        Services.Set(system, owned: true);
        return system;
    }

    /// <summary>
    /// Runs one frame: main-thread actions, early systems, pending starts, fixed steps (component fixed updates,
    /// then physics), updates, routines, scheduled calls, background scene loading, late updates, end of frame.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        MakeCurrent();
        Time.BeginFrame(deltaSeconds);
        Dispatcher.RunPending();
        foreach (EngineSystem s in _systems) s.EarlyUpdate();
        Lifecycle.RunPendingStarts();

        while (Time.FixedAccumulator >= TimeState.FixedDeltaTime - 1e-6f)
        {
            Time.FixedAccumulator -= TimeState.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                Time.AdvanceFixed();
                Lifecycle.RunFixedUpdates();
                foreach (EngineSystem s in _systems) s.PhysicsStep(TimeState.FixedDeltaTime);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            // Paused inside the step: the world stops here rather than running the frame's remaining steps.
            if (Time.TimeScale == 0f)
            {
                Time.FixedAccumulator = 0f;
                break;
            }
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdates();
        Routines.Tick();
        Scheduler.Tick();
        Scenes.Tick();
        Lifecycle.RunPendingStarts();
        Lifecycle.RunLateUpdates();
        foreach (EngineSystem s in _systems) s.EndOfFrame();
        Lifecycle.FlushDestroyed();
    }

    /// <summary>Runs frames of a fixed length: the headless loop and the tests.</summary>
    public void RunFrames(int count, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(deltaSeconds);
    }

    /// <summary>Runs frames until a condition holds or a frame limit passes; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(deltaSeconds);
        }
        return condition();
    }

    /// <summary>Releases the services that hold resources (the physics world, the settings store …).</summary>
    public void Dispose()
    {
        Services.Dispose();
        if (CurrentInFlow.Value == this) CurrentInFlow.Value = null;
    }

    internal void BeginBatch() => Lifecycle.BeginBatch();
    internal void EndBatch() => Lifecycle.EndBatch();
}
