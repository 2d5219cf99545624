namespace Skidvane.Platform;

/// <summary>
/// The ears of the scene. The component marks the object (usually the camera) from which spatial sources are
/// heard; the static members are the listener settings of the running game's <see cref="AudioSystem"/>. Without
/// an audio system they read as volume 1, not paused, and setting them does nothing.
/// </summary>
public sealed class AudioListener : Component
{
    /// <summary>Overall volume in [0, 1]; the game sets 0 while its pause panel is up.</summary>
    public static float Volume
    {
        get => GameEngine.Current.Services.Find<AudioSystem>()?.ListenerVolume ?? 1f;
        set
        {
            AudioSystem? system = GameEngine.Current.Services.Find<AudioSystem>();
            if (system is not null) system.ListenerVolume = value;
        }
    }

    /// <summary>Holds every source except those that ignore the listener pause; clearing it resumes them where they were.</summary>
    public static bool Pause
    {
        get => GameEngine.Current.Services.Find<AudioSystem>()?.ListenerPaused ?? false;
        set
        {
            AudioSystem? system = GameEngine.Current.Services.Find<AudioSystem>();
            if (system is not null) system.ListenerPaused = value;
        }
    }

    protected internal override void OnEnable() => GameEngine.Current.Services.Find<AudioSystem>()?.AddListener(this);

    protected internal override void OnDisable() => GameEngine.Current.Services.Find<AudioSystem>()?.RemoveListener(this);
}
