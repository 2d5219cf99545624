using Skidvane.Platform;

namespace Skidvane.Desktop;

/// <summary>
/// Collects the garbage a scene's loading left behind the moment the new scene comes up, while the player still
/// looks at the loading screen's last frame: otherwise the first minute of driving pays for the load with a
/// collection in the middle of play.
/// </summary>
internal sealed class CollectAfterLoading : IDisposable
{
    private readonly SceneSystem _scenes;

    public CollectAfterLoading(SceneSystem scenes)
    {
        _scenes = scenes;
        _scenes.SceneActivated += OnSceneActivated;
    }

    public void Dispose() => _scenes.SceneActivated -= OnSceneActivated;

    private static void OnSceneActivated(Scene scene) => GC.Collect();
}
