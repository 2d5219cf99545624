using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>Keeps its audio source playing while the listener is paused (the pause menu's own sounds).</summary>
public sealed class AudioIgnorePause : Component
{
    protected override void Awake()
    {
        if (GetComponent<AudioSource>() is { } source) source.IgnoreListenerPause = true;
    }
}
