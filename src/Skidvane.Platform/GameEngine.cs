namespace Skidvane.Platform;

/// <summary>
/// One running game: clock, scenes, lifecycles, routines, scheduled calls and the subsystems. The backend calls
/// <see cref="Frame"/> once per frame; nothing here knows about windows or drawing.
/// </summary>
public sealed class GameEngine
{
    private static GameEngine? _current;
    private readonly List<EngineSystem> _systems = new();

    public GameEngine()
    {
        _current = this;
        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneSystem(this);
    }

    /// <summary>The engine that game code talks to through the static facades; the most recently created one.</summary>
    public static GameEngine Current => _current ?? throw new InvalidOperationException("No game engine has been created.");

    public static bool HasCurrent => _current is not null;

    public TimeState Time { get; }
    public SceneSystem Scenes { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public MainThreadDispatcher Dispatcher { get; } = new();
    internal Lifecycle Lifecycle { get; }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in _systems)
            if (s is T match) return match;
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    /// <summary>
    /// Runs one frame: main-thread actions, early systems, pending starts, fixed steps (component fixed updates,
    /// then physics), updates, routines, scheduled calls, background scene loading, late updates, end of frame.
    /// </summary>
    public void Frame(float deltaSeconds)
    {
        _current = this;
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

    internal void BeginBatch() => Lifecycle.BeginBatch();
    internal void EndBatch() => Lifecycle.EndBatch();
}
