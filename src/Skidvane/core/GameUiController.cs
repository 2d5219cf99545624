using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The city's head-up display: it holds every HUD widget the city's systems drive (counters, popups, drift and
/// police meters, mission and result panels), and itself runs the minimap and the big map, the pause panel with
/// the quality and control settings, the drift-mode switch, the garage button, the mission buttons and the
/// traffic limit of the quality level. Widgets are scene references; a missing one is skipped.
/// This file holds the counters, popups, meters and the frame's work; the settings, the missions and the maps are
/// the other parts of the class.
/// </summary>
public sealed partial class GameUiController : Component
{
    public const string TrafficContainerName = "TrafficCarsContainer";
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

    // ---- Police and chase meters ----
    public CanvasGroup? PoliceLight;
    public Slider? PoliceSlider;
    public GameObject? PoliceWarning;
    public Text? PoliceWarningText;
    public Rgba PoliceRed = GameTheme.Red;
    public Rgba PoliceGreen = GameTheme.Lime;
    public Slider? ChaseSlider;
    public Text? ChaseSliderTxt;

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

    // ---- State ----
    /// <summary>The busted fade runs.</summary>
    public bool PoliceBusted;

    /// <summary>The player car's vehicle controller, which the on-screen driving controls write to.</summary>
    public VehicleController? PlayerVehicle => PlayerCar?.GetComponent<VehicleController>();

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        GarageController.CaptureScreenSize();
        RegisterRewardCallback();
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
        FollowPlayerOnMaps();
    }

    // ---- Counters ----

    /// <summary>Shows the stored coin balance and rank in the HUD counters.</summary>
    public void ShowBalance()
    {
        if (TotalCoinTextInGame is not null) TotalCoinTextInGame.Content = Utils.FormatCoins(Settings.Get(SettingsKeys.TotalCoin));
        if (LevelTextInGame is not null) LevelTextInGame.Content = Rewards.CurrentRank.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
