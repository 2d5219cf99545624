namespace Skidvane.Platform;

/// <summary>The current engine's clock, for game code.</summary>
public static class Time
{
    private static TimeState State => GameEngine.Current.Time;

    public const float FixedDeltaTime = TimeState.FixedDeltaTime;

    /// <summary>Scaled seconds of this frame, or of the physics step while inside one.</summary>
    public static float DeltaTime => State.DeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float GameTime => (float)State.GameTime;
    public static float UnscaledTime => (float)State.UnscaledTime;
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;
    public static long FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
