using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>The garage's menu: Play loads the city in the background behind a loading bar.</summary>
public sealed class GarageMenu : Component
{
    private SceneLoadOperation? _loading;

    public float LoadingProgress => _loading?.Progress ?? 0f;

    public void OnClickPlay()
    {
        if (_loading is not null) return;
        _loading = GameEngine.Current.Scenes.LoadSceneAsync(SkidvaneGame.CityScene);
    }
}
