using System.Collections;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Menu;

/// <summary>
/// Play: the city loads in the background behind the loading screen, which shows the coins and the level and holds
/// a banner for at least four seconds; the Go button then lets the city in. The back key gives the load up.
/// </summary>
public sealed partial class MenuTavo
{
    /// <summary>Seconds the loading screen holds before Go can be pressed, however fast the city loads.</summary>
    public const float LoadingSeconds = 4f;

    public Slider? loadingBar;
    public Button? LoadingGoBT;

    /// <summary>What stands in for the Go button once it was pressed.</summary>
    public GameObject? LoadingEndBT;

    /// <summary>A fill over the Go button that empties during the wait.</summary>
    public Image? LoadingGoBTImg;

    public Text? CoinTextLoading, LevelTextLoading;

    /// <summary>Experience within the current level.</summary>
    public Slider? LevelSlider;

    /// <summary>The background load of the city; none when no load is pending.</summary>
    public SceneLoadOperation? async;

    /// <summary>Seconds left of the loading wait; 0 when none runs.</summary>
    public float countLoading;

    /// <summary>The main menu's Play button: the loading screen, the city's background load, the banner and the wait.</summary>
    public void OnClickStart()
    {
        SceneSystem scenes = GameEngine.Current.Scenes;
        if (async is not null || scenes.IsLoading) return;
        ClickSound();
        SelectUi(LoadingScreen);
        if (LoadingGoBT is not null)
        {
            LoadingGoBT.Interactable = false;
            LoadingGoBT.GameObject.SetActive(true);
        }
        LoadingEndBT?.SetActive(false);
        async = scenes.LoadSceneAsync(GameScenes.City);
        async.AllowSceneActivation = false;
        Ads?.showAd();
        countLoading = LoadingSeconds;
        ShowLoadingWait();
        if (CoinTextLoading is not null) CoinTextLoading.Content = Utils.FormatCoins(Settings.Get(SettingsKeys.TotalCoin));
        float xp = Settings.Get(SettingsKeys.XP);
        int level = Utils.LevelFromXP(xp);
        if (LevelTextLoading is not null) LevelTextLoading.Content = Utils.LevelToText(level).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LevelSlider is not null)
        {
            LevelSlider.MinValue = Utils.LevelGetXP(level);
            LevelSlider.MaxValue = Utils.LevelGetXP(level + 1);
            LevelSlider.SetValueWithoutNotify(xp);
        }
        RefreshBanners();
    }

    /// <summary>The wait counts down in frame time; the bar shows the wait, not the load. At its end Go can be pressed.</summary>
    private void StepLoadingWait()
    {
        countLoading -= Time.DeltaTime;
        if (countLoading > 0f)
        {
            ShowLoadingWait();
            return;
        }
        countLoading = 0f;
        if (LoadingGoBT is not null) LoadingGoBT.Interactable = true;
        ShowLoadingWait();
    }

    private void ShowLoadingWait()
    {
        if (loadingBar is not null) loadingBar.Value = 1f - countLoading / LoadingSeconds;
        if (LoadingGoBTImg is not null) LoadingGoBTImg.FillAmount = countLoading / LoadingSeconds;
    }

    /// <summary>The Go button; nothing happens before the wait is over, whatever presses it.</summary>
    public void OnClickFinalGO()
    {
        if (async is null || countLoading > 0f) return;
        ClickSound();
        StartCoroutine(DoFinalGo());
    }

    /// <summary>The banner goes, the rating prompt is asked for, then the city (once built) replaces the menu.</summary>
    public IEnumerator DoFinalGo()
    {
        Ads?.hideAd();
        LoadingEndBT?.SetActive(true);
        LoadingGoBT?.GameObject.SetActive(false);
        yield return null;
        RatingPopupManager.instance?.ShowRatePrompt();
        yield return null;
        if (async is { } load) load.AllowSceneActivation = true;
    }

    /// <summary>The back key on the loading screen: the load is given up and the menu scene starts again.</summary>
    public void OnClickPlayAbort()
    {
        Ads?.hideAd();
        async = null;
        countLoading = 0f;
        SceneSystem scenes = GameEngine.Current.Scenes;
        scenes.CancelLoading();
        scenes.LoadScene(GameScenes.Garage);
    }
}
