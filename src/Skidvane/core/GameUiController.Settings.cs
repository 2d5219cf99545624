using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>The pause panel: the quality levels with the traffic limit they set, the steering modes, the garage button and the drift-mode switch.</summary>
public sealed partial class GameUiController
{
    // ---- Settings ----
    public Image[] QualityButtons = [];
    public Image[] ControlButtons = [];
    public Rgba ActiveSettingColor = GameTheme.Orange;
    public Rgba DeactiveSettingColor = GameTheme.ButtonNormal;

    /// <summary>The parked traffic cars ("TrafficCarsContainer"), hidden at Low quality.</summary>
    public GameObject? TrafficCars;

    /// <summary>The on-screen steering controls of each control mode (buttons, wheel, tilt), shown for the chosen mode only.</summary>
    public GameObject?[] ControlModeGroups = [];

    /// <summary>Traffic cars allowed by the quality level.</summary>
    public int FTSqualityamount;

    /// <summary>Traffic cars allowed by the area the player is in.</summary>
    public int FTSareaamount = 100;

    /// <summary>The traffic package's spawner, whose car count the quality levels and traffic areas set.</summary>
    public TrafficSpawner? myFTS;

    /// <summary>The traffic car count last applied; −1 until a quality level with a limit applied one.</summary>
    public int FTSAmount { get; private set; } = -1;

    // ---- Pause ----

    public void PauseButton()
    {
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
        GameUiPanel?.SetActive(false);
        Show(PausePanel, true);
        HighlightSetting(QualityButtons, Settings.Get(SettingsKeys.Quality));
        HighlightSetting(ControlButtons, Settings.Get(SettingsKeys.Control));
        PlayClick();
    }

    public void ResumeGame()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        GameUiPanel?.SetActive(true);
        Show(PausePanel, false);
        PlayClick();
        Partners.Optional<Missions.IMissionBanners>()?.RefreshBanners(0, 1, false, null);
    }

    public void CancelActiveMission()
    {
        CancelMissionButton?.SetActive(false);
        CancelMission = true;
        ResumeGame();
    }

    // ---- Quality ----

    public void LowQuality() => ApplyQualityButton(QualityLevel.Low);
    public void MediumQuality() => ApplyQualityButton(QualityLevel.Medium);
    public void HighQuality() => ApplyQualityButton(QualityLevel.High);

    /// <summary>
    /// Whether the quality applied shows the pool of traffic cars; a mission that hid the pool while it was being
    /// prepared shows it again only if so. True until a level is applied, as the city is built with it shown.
    /// </summary>
    public bool TrafficPoolShown { get; private set; } = true;

    /// <summary>Stores the level and applies each of its settings.</summary>
    public void ApplyQuality(QualityLevel level)
    {
        Settings.Set(SettingsKeys.Quality, level.Index);
        Config.QUALITY = level.Index;
        HighlightSetting(QualityButtons, level.Index);
        RenderSettings.TerrainPixelError = level.TerrainPixelError;
        RenderSettings.TerrainBasemapDistance = level.TerrainBasemapDistance;
        Time.TargetFrameRate = level.TargetFrameRate;
        if (Camera.Main is { } camera)
        {
            Array.Clear(camera.LayerCullDistances);
            camera.LayerCullDistances[QualityLevel.NearPropsLayer] = level.Layer15CullDistance;
            camera.LayerCullDistances[QualityLevel.FarPropsLayer] = level.Layer16CullDistance;
            camera.LayerCullSpherical = true;
        }
        TrafficPoolShown = level.ShowParkedTraffic;
        TrafficCars?.SetActive(level.ShowParkedTraffic);
        foreach (Quality.Quality0Desactive marked in GameObject.FindObjectOfType<Quality.FPSWatchQuality0>()?.AllQuality0Desactivate ?? []) marked.Refresh();
        if (level.TrafficCarLimit is { } limit)
        {
            FTSqualityamount = limit;
            SetFTSAmount();
        }
        PlayClick();
    }

    /// <summary>The traffic car count: the lower of what the quality level and the current area allow.</summary>
    public void SetFTSAmount()
    {
        FTSAmount = Math.Min(FTSqualityamount, FTSareaamount);
        myFTS ??= GameObject.FindObjectOfType<TrafficSpawner>();
        if (myFTS is not null) myFTS.CarCount = FTSAmount;
        if (Config.DEBUG) Log.Info("FTS Amount : " + FTSAmount);
    }

    // ---- Controls ----

    public void ButtonsControl() => ApplyControl(0);
    public void WheelControl() => ApplyControl(1);
    public void GyroControl() => ApplyControl(2);

    /// <summary>0 touch buttons, 1 on-screen steering wheel, 2 tilt: stored, highlighted, and given to the car.</summary>
    public void ApplyControl(int mode)
    {
        if (mode is < 0 or >= ControlModeCount) return;
        Settings.Set(SettingsKeys.Control, mode);
        HighlightSetting(ControlButtons, mode);
        if (PlayerVehicle is { } vehicle)
        {
            vehicle.Mobile.Release();
            vehicle.MobileInputMode = (MobileInputMode)mode;
        }
        for (int i = 0; i < ControlModeGroups.Length; i++) ControlModeGroups[i]?.SetActive(i == mode);
        PlayClick();
    }

    /// <summary>Leaves for the garage from the nearest entrance.</summary>
    public void GarageOpen()
    {
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
        LoadingPanel?.SetActive(true);
        GameControl.instance?.FindNearGarage();
        SceneSystem scenes = GameEngine.Current.Scenes;
        if (scenes.SceneCount > GameScenes.Garage && !scenes.IsLoading) scenes.LoadSceneAsync(GameScenes.Garage);
        PlayClick();
    }

    // ---- Drift mode ----

    /// <summary>Flips the car between normal and drift driving; the switch shows the mode it is in.</summary>
    public void DriftModeSwitch()
    {
        if (CarAssistant.instance is { } car)
        {
            car.DriftMode = !car.DriftMode;
            car.DriveModeChange();
            ShowDriftMode(car.DriftMode);
        }
        PlayClick();
    }

    public void ShowDriftMode(bool driftMode)
    {
        DriftModeOnButton?.SetActive(driftMode);
        DriftModeOffButton?.SetActive(!driftMode);
    }
}
