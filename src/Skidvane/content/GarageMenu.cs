using Skidvane.Core;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Content;

/// <summary>
/// The garage's menu for now: it opens the garage's first view, and its Play button loads the city in the
/// background behind a loading panel whose bar follows the load.
/// </summary>
public sealed class GarageMenu : Component
{
    /// <summary>How fast the bar may fill, in bar lengths per second, so that a quick load still reads as progress.</summary>
    private const float BarSpeed = 3f;

    public Button? PlayButton;
    public PanelMotion? LoadingPanel;
    public Slider? LoadingBar;

    private SceneLoadOperation? _loading;

    public bool IsLoading => _loading is not null;
    public float LoadingProgress => _loading?.Progress ?? 0f;

    /// <summary>The menu screen shows: the garage's camera opens on the menu view.</summary>
    protected override void Start() => GarageController.instance?.StartMe();

    /// <summary>The Play button: starts the background load of the city and shows its progress.</summary>
    public void OnClickPlay()
    {
        if (_loading is not null) return;
        GarageController.instance?.ButtonClickSound();
        _loading = GameEngine.Current.Scenes.LoadSceneAsync(GameScenes.CityName);
        _loading.AllowSceneActivation = false;
        PlayButton?.GameObject.SetActive(false);
        LoadingPanel?.Show();
        if (LoadingBar is not null) LoadingBar.Value = 0f;
    }

    protected override void Update()
    {
        if (_loading is null || LoadingBar is null)
        {
            if (_loading is not null) _loading.AllowSceneActivation = true;
            return;
        }
        // Building ends at 0.9; the bar shows that as full, then lets the city replace the garage.
        float target = Mathf.Clamp01(_loading.Progress / 0.9f);
        LoadingBar.Value = Mathf.MoveTowards(LoadingBar.Value, target, BarSpeed * Time.UnscaledDeltaTime);
        if (LoadingBar.Value >= 1f) _loading.AllowSceneActivation = true;
    }
}
