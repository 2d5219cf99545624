namespace Skidvane.Platform;

/// <summary>
/// The engine's clock. Each frame's time is clamped to at most <see cref="MaximumDeltaTime"/> of game time and is
/// never zero, so a slow frame slows the game down instead of destabilising physics.
/// </summary>
public sealed class TimeState
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaximumDeltaTime = 0.1f;
    private const float MinimumDeltaTime = 1e-4f;
    private float _timeScale = 1f;

    public float DeltaTime => InFixedStep ? FixedDeltaTime * (_timeScale > 0f ? 1f : 0f) : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup => UnscaledTime;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the window aims for; -1 leaves it to the backend.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal float FixedAccumulator { get; set; }

    internal void BeginFrame(float rawDelta)
    {
        float delta = float.IsFinite(rawDelta) ? Math.Clamp(rawDelta, MinimumDeltaTime, MaximumDeltaTime) : MinimumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = delta;
        UnscaledTime += delta;
        FrameDeltaTime = delta * _timeScale;
        GameTime += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
