using System.Numerics;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The city's head-up display: it holds every HUD widget the city's systems drive (counters, popups, drift and
/// police meters, mission and result panels), and itself runs the minimap and the big map, the pause panel with
/// the quality and control settings, the drift-mode switch, the garage button, the mission buttons and the
/// traffic limit of the quality level. Widgets are scene references; a missing one is skipped.
/// </summary>
public sealed class GameUiController : Component
{
    public const string TrafficContainerName = "TrafficCarsContainer";
    public const string StorePagePrefix = "market://details?id=";
    public const int ControlModeCount = 3;

    /// <summary>The rewarded video that pays the last mission's coins a second time.</summary>
    public const string DoubleRewardId = "x2reward";

    /// <summary>The big map's content sits this far below its frame, so that the map's origin shows at the frame's centre.</summary>
    public const float BigMapOffset = 3500f;

    public static GameUiController? instance => SingleInstance.Of<GameUiController>();

    // ---- Panels ----
    public GameObject? GameUiPanel;
    public GameObject? PausePanel;
    public GameObject? LoadingPanel;
    public GameObject? MapBigPanel;

    // ---- Counters ----
    public Text? TotalCoinTextInGame;
    public Text? LevelTextInGame;
    public Text? TotalCoinTextFinal;

    // ---- Near-miss and coin popups ----
    public Text? ComboText;
    public CanvasGroup? ComboAlpha;
    public Transform? ComboTextParent;
    public Text? PopupCoinText;
    public CanvasGroup? PopupCoinAlpha;
    public Transform? PopupCoinTextParent;

    // ---- Drift meter ----
    public Text? DriftText;
    public Text? DriftXText;
    public Slider? DriftSlider;
    public GameObject? DriftSliderPanel;
    public GameObject? DriftModeOnButton;
    public GameObject? DriftModeOffButton;

    // ---- Maps ----
    /// <summary>The player car, whose position and heading the maps follow.</summary>
    public Transform? PlayerCar;
    public RectTransform? MiniMapRotationObject;
    public RectTransform? MiniMapPositionObject;
    public RectTransform? BigMapPlayerIcon;
    public RectTransform? MigMapContent;
    public RectTransform? MinimapPoliceIcon;
    public RectTransform? MinimapChaseIcon;

    // ---- Police and chase meters ----
    public CanvasGroup? PoliceLight;
    public Slider? PoliceSlider;
    public GameObject? PoliceWarning;
    public Text? PoliceWarningText;
    public Rgba PoliceRed = GameTheme.Red;
    public Rgba PoliceGreen = GameTheme.Lime;
    public Slider? ChaseSlider;
    public Text? ChaseSliderTxt;

    // ---- Mission offer and ready panel ----
    public GameObject? RaceReadyPanel;
    public CanvasGroup? RaceReadyPanelAlpha;
    public Image? RaceModeImage;
    public Image? ReadyCountdownSlider;
    public Text? RaceModeText;
    public Text? RaceDescriptionText;
    public Text? RewardedText;
    public Text? RaceCountdownText;
    public Text? RaceAcceptText;
    public Slider? RaceAcceptSlider;
    public GameObject? CancelMissionButton;

    // ---- Mission information ----
    public GameObject? RaceInfoPanel;
    public Text? RaceInfoTop;
    public Text? RaceInfoMid;
    public Text? RaceInfoBottom;
    public Slider? DriftCompleteSlider;

    // ---- Result panel ----
    public GameObject? FinalPanel;
    public CanvasGroup? FinalPanelAlpha;
    public Image? FinalPanelImage;
    public Text? MissionStatusText;
    public Text? LevelText;
    public Text? FinalRewardText;
    public Slider? LevelSlider;
    public Rgba MissionCompleteColor = GameTheme.Lime;
    public Rgba MissionFailedColor = GameTheme.Red;
    public Image? ContinueCountdownSlider;
    public Text? FinalMissionScoreText;
    public GameObject? DoubleRewardGO;
    public GameObject? RateWonPanel;

    /// <summary>The flying-coins effect, copied under the result panel.</summary>
    public Template? goAddCoins;

    // ---- Effects and sound ----
    /// <summary>The full-screen white flash.</summary>
    public CanvasGroup? FlashEffect;
    public AudioSource? GameMainAudioSources;

    /// <summary>The mission music.</summary>
    public AudioSource? GameMinVolumeAudioSources;
    public AudioClip? ButtonClckSounds;
    public AudioClip? RacePointEnterSound;
    public AudioClip? RaceAcceptSound;
    public AudioClip? CheckpointEnterSound;
    public AudioClip? RaceMusic;
    public AudioClip? PassNearSound;
    public AudioClip? RadarSound;
    public AudioClip? PoliceActivateSound;
    public AudioClip? PoliceHornSound;

    // ---- Settings ----
    public Image[] QualityButtons = [];
    public Image[] ControlButtons = [];
    public Rgba ActiveSettingColor = GameTheme.Orange;
    public Rgba DeactiveSettingColor = GameTheme.ButtonNormal;

    /// <summary>The parked traffic cars ("TrafficCarsContainer"), hidden at Low quality.</summary>
    public GameObject? TrafficCars;

    /// <summary>The on-screen steering controls of each control mode (buttons, wheel, tilt), shown for the chosen mode only.</summary>
    public GameObject?[] ControlModeGroups = [];

    // ---- State ----
    /// <summary>The player cancelled the running mission; the mission logic reads and clears it.</summary>
    public bool CancelMission;

    /// <summary>Skip the interstitial at the next mission continue (the player watched the double-reward video).</summary>
    public bool DontShowInt;

    /// <summary>The busted fade runs.</summary>
    public bool PoliceBusted;

    /// <summary>Won missions since the rate panel was last offered or declined.</summary>
    public int RateCount;

    /// <summary>Coins the double reward pays.</summary>
    public int CurrentCashPrice;

    /// <summary>Traffic cars allowed by the quality level.</summary>
    public int FTSqualityamount;

    /// <summary>Traffic cars allowed by the area the player is in.</summary>
    public int FTSareaamount = 100;

    /// <summary>The traffic package's spawner, whose car count the quality levels and traffic areas set.</summary>
    public TrafficSpawner? myFTS;

    /// <summary>The traffic car count last applied; −1 until a quality level with a limit applied one.</summary>
    public int FTSAmount { get; private set; } = -1;

    /// <summary>The player car's vehicle controller, which the on-screen driving controls write to.</summary>
    public VehicleController? PlayerVehicle => PlayerCar?.GetComponent<VehicleController>();

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        GarageController.CaptureScreenSize();
        TrafficCars = GameObject.Find(TrafficContainerName) ?? TrafficCars;
        if (QualityLevel.At(Settings.Get(SettingsKeys.Quality)) is { } quality) ApplyQuality(quality);
        int control = Settings.Get(SettingsKeys.Control);
        if (control is >= 0 and < ControlModeCount) ApplyControl(control);
        ShowBalance();
        if (CarAssistant.instance is { } car) ShowDriftMode(car.DriftMode);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (PoliceBusted) StepBustedFade(dt);
        if (PlayerCar is null) return;
        Vector3 position = PlayerCar.Position;
        float yaw = PlayerCar.EulerAngles.Y;
        if (MiniMapRotationObject is not null) MiniMapRotationObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, yaw);
        if (MiniMapPositionObject is not null) MiniMapPositionObject.AnchoredPosition = new Vector2(-position.X, -position.Z);
        if (BigMapPlayerIcon is not null)
        {
            BigMapPlayerIcon.Transform.LocalEulerAngles = new Vector3(0f, 0f, -yaw);
            BigMapPlayerIcon.AnchoredPosition = new Vector2(position.X, position.Z);
        }
    }

    // ---- Counters ----

    /// <summary>Shows the stored coin balance and rank in the HUD counters.</summary>
    public void ShowBalance()
    {
        if (TotalCoinTextInGame is not null) TotalCoinTextInGame.Content = Utils.FormatCoins(Settings.Get(SettingsKeys.TotalCoin));
        if (LevelTextInGame is not null) LevelTextInGame.Content = Rewards.CurrentRank.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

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

    // ---- Missions ----

    public void RaceReadyButton()
    {
        GameControl.instance?.CurrentRacePoint?.RaceStart();
        PlayClick();
    }

    /// <summary>Leaves the result panel back to free driving.</summary>
    public void RaceFinishContinueButton()
    {
        GameControl.instance?.CurrentRacePoint?.RaceFinishContinue();
        FinalPanel?.SetActive(false);
        RateWonPanel?.SetActive(false);
        GameControl.instance?.RacePointParent?.SetActive(true);
        PlayClick();
        GameMinVolumeAudioSources?.Stop();
        if (UIManager.instance is { } ui) ui.Status = StatusGame.Freeflight;
        DontShowInt = false;
    }

    // ---- Maps ----

    public void MapBigPanelOpenClose(bool Status)
    {
        Show(MapBigPanel, Status);
        GameUiPanel?.SetActive(!Status);
        PlayClick();
        if (MigMapContent is not null && PlayerCar is not null)
        {
            Vector3 p = PlayerCar.Position;
            MigMapContent.AnchoredPosition = new Vector2(-p.X, BigMapOffset - p.Z);
        }
        Time.TimeScale = Status ? 0f : 1f;
    }

    // ---- Result panel ----

    public void RateWonGame()
    {
        RateWonPanel?.SetActive(false);
        if (Settings.Get(SettingsKeys.AlreadyRate) == 0)
        {
            Settings.Set(SettingsKeys.AlreadyRate, 1);
            Settings.Save();
        }
        Application.OpenURL(StorePagePrefix + Config.BundleID);
    }

    public void DontRateWonGame()
    {
        RateWonPanel?.SetActive(false);
        RateCount = 0;
    }

    /// <summary>
    /// The rewarded video finished: for the double reward, pay the mission's coins again (no experience), count the
    /// result panel's balance up and tell the player. Other rewards belong to other screens.
    /// </summary>
    public void CallbackRewardFinish(string rewardID)
    {
        if (rewardID != DoubleRewardId) return;
        DoubleRewardGO?.SetActive(false);
        (int oldBalance, int newBalance) = Rewards.Pay(CurrentCashPrice, 0f);
        if (TotalCoinTextFinal is not null) StartCoroutine(Utils.TextFromTo(oldBalance, newBalance, TotalCoinTextFinal, 0.6f, 0f, true));
        AddCoins();
        if (Config.myToast is { } toasts)
        {
            toasts.showToast("You have got <color=orange>" + CurrentCashPrice + "</color> bonus Coins!");
            toasts.audioIAP?.Play();
        }
    }

    /// <summary>Two bursts of flying coins over the result panel, 0.6 seconds apart.</summary>
    public void AddCoins()
    {
        LaunchCoinAnim();
        Invoke(LaunchCoinAnim, 0.6f);
    }

    public void LaunchCoinAnim()
    {
        if (goAddCoins is not null && FinalPanel is not null) goAddCoins.Instantiate(FinalPanel.Transform);
    }

    // ---- Helpers ----

    /// <summary>Plays the button click on the HUD's main source.</summary>
    public void PlayClick()
    {
        if (ButtonClckSounds is not null) GameMainAudioSources?.PlayOneShot(ButtonClckSounds);
    }

    private void ApplyQualityButton(int index) => ApplyQuality(QualityLevel.All[index]);

    private void HighlightSetting(Image[] buttons, int chosen)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Color = i == chosen ? ActiveSettingColor : DeactiveSettingColor;
    }

    /// <summary>Panels with a motion fade in and out; others switch at once.</summary>
    private static void Show(GameObject? panel, bool show)
    {
        if (panel is null) return;
        if (panel.GetComponent<PanelMotion>() is { } motion)
        {
            if (show) motion.Show();
            else motion.Hide();
            return;
        }
        panel.SetActive(show);
    }

    private void StepBustedFade(float dt)
    {
        if (FinalPanelAlpha is not null) FinalPanelAlpha.Alpha += 2f * dt;
        if (ContinueCountdownSlider is null) return;
        ContinueCountdownSlider.FillAmount -= 0.25f * dt;
        if (ContinueCountdownSlider.FillAmount > 0f) return;
        // Drained: the countdown stops catching touches and the bust has played out; the panel stays up.
        ContinueCountdownSlider.RaycastTarget = false;
        PoliceBusted = false;
    }
}
