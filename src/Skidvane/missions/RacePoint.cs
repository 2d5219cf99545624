using System.Numerics;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// A mission point in the city: a floating, spinning marker over a zone. A car that waits two seconds slowly in the
/// zone is offered the point's mission on the ready panel; Ready starts a 3-2-1-GO countdown, then the mission's
/// rules run every frame until it ends in the result routine; Continue closes it and the point reopens six seconds
/// later. A radar point instead measures the car driving through and pays at once.
/// This file holds the lifecycle; the mode rules and the result routine are the other parts of the class.
/// </summary>
public sealed partial class RacePoint : Component, IRacePoint
{
    public const float AcceptSpeed = 30f;
    public const float AcceptSeconds = 2f;
    public const float CountDownSeconds = 3.5f;
    public const float ReopenSeconds = 6f;
    public const float ReadyFadeSpeed = 6f;
    public const float ResultFadeSpeed = 2f;

    /// <summary>A countdown overlay empties at this share per second, freeing its button after 4 seconds.</summary>
    public const float OverlayDrainSpeed = 0.25f;

    public const float MarkerTurnSpeed = -60f;
    public const float FollowDistance = -5.2f;
    public const float StartCameraHeight = 100f;

    // ---- Configuration ----

    public Mode RacePointMode;

    /// <summary>Unique among points; its decimal text keys the completed-once flag.</summary>
    public int RaceId;

    /// <summary>In driving order; each is a box zone tagged "CheckPoint", all under one container.</summary>
    public List<GameObject> CheckPoints = new();

    /// <summary>Base coins and experience of the mission.</summary>
    public int Reward;

    /// <summary>The mode's target: a time, a score, a count or a speed.</summary>
    public float TargetValue;

    /// <summary>The mode icon for the ready panel.</summary>
    public Picture? RaceModeSprite;

    /// <summary>The point's new-mission badge on the map.</summary>
    public GameObject? MapIconIsNew;

    public RadarFlash? MyRadar;
    public int NbLapCircuit = 2;

    /// <summary>The mission's template; a circuit's holds the race and its opponents.</summary>
    public Template? MissionTemplate;

    /// <summary>
    /// The follow camera's height that the intro's drop from the sky eases down to; the camera's own height when
    /// the point first runs, unless the scene gives one.
    /// </summary>
    public float? CameraRestHeight;

    /// <summary>
    /// The follow camera's offset for free driving, put back when the mission closes; the camera's own offset when
    /// the point first runs, unless the scene gives one.
    /// </summary>
    public Vector3? CameraRestOffset;

    // ---- Run-time state ----

    public Transform? RacePointTransform;
    public GameObject? NewMissionGO;
    public Transform? Parent;
    public FollowTransposer? MainCameraTransposer;
    public GameObject? CurrentMissionTemplate;
    public string RaceDescription = "";
    public bool RaceAccept;
    public bool StartCountDown;
    public bool FinishRace = true;
    public float CountDown;
    public float AcceptTimer;
    public float LeftTime;
    public int CurrentCheckPoint;
    public Vector3 ArrowTarget;
    public float MinXp, MaxXp, CurrentXp;
    public int Level;
    public int CircuitLapCount;
    public float TempTargetForTimeLeft;
    public int PassedCarCount;
    public bool RadarUsed;
    public bool UseFlashFx;
    public float TempSpeedForRadar;
    public float SupporterLeftTimer;
    public float LastCheckpointContactTimer;
    public float TargetValueSpeed;

    // The mission frames the follow camera from its preparation until Continue closes it.
    private bool _framesCamera;

    private GameUiController? Hud => Partners.Required<GameUiController>(this);
    private CarAssistant? Car => Partners.Required<CarAssistant>(this);
    private GameControl? Game => Partners.Required<GameControl>(this);
    private IMissionTraffic? Traffic => Partners.Required<IMissionTraffic>(this);

    /// <summary>The state of the point as a name: Open, Ready, Countdown, Running, Result or Closed.</summary>
    public string StateName
    {
        get
        {
            if (!RaceAccept) return "Open";
            if (StartCountDown) return CountDown > -0.5f ? "Countdown" : "Running";
            if (!FinishRace) return "Ready";
            return ReferenceEquals(Game?.CurrentRacePoint, this) ? "Result" : "Closed";
        }
    }

    /// <summary>The container the checkpoints share, or null for a point without checkpoints.</summary>
    public GameObject? CheckpointContainer => CheckPoints.Count > 0 ? CheckPoints[0].Transform.Parent?.GameObject : null;

    /// <summary>The completed-once flag as stored.</summary>
    public bool Completed => Settings.Get(SettingsKeys.MissionCompleted(RaceId)) != 0;

    protected override void Start()
    {
        RacePointTransform = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        NewMissionGO = RacePointTransform is { ChildCount: > 0 } marker ? marker.GetChild(0).GameObject : null;
        bool isNew = RacePointMode != Mode.Radar && !Completed;
        if (isNew) MapIconIsNew?.SetActive(true);
        NewMissionGO?.SetActive(isNew);
        MainCameraTransposer = (Car?.CamVirt as FollowCamera)?.Transposer;
        CameraRestOffset ??= MainCameraTransposer?.FollowOffset;
        CameraRestHeight ??= CameraRestOffset?.Y;
        FinishRace = true;
        RaceAccept = false;
        StartCountDown = false;
        Parent = Transform.Parent?.Parent;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        AnimateMarker(dt);
        FadeFlash(dt);
        if (AcceptTimer > 0f && Hud?.RaceAcceptSlider is { } accept)
        {
            accept.GameObject.SetActive(true);
            accept.Value = AcceptTimer;
        }
        if (AcceptTimer > AcceptSeconds) PrepareToRace();
        if (RaceAccept) DrivePanelsAndCamera(dt);
        if (!StartCountDown || FinishRace) return;

        CountDown -= dt;
        if (CountDown > -0.5f) ShowCountdown();
        else RunPhase(dt);
        AimArrow();
    }

    private void AnimateMarker(float dt)
    {
        if (RacePointTransform is null) return;
        RacePointTransform.Rotate(new Vector3(0f, MarkerTurnSpeed * dt, 0f));
        RacePointTransform.LocalPosition = new Vector3(0f, 0.2f * MathF.Sin(2f * Time.GameTime), 0f);
    }

    private void FadeFlash(float dt)
    {
        if (!RadarUsed && !UseFlashFx) return;
        if (Hud?.FlashEffect is not { } flash) return;
        flash.Alpha = Mathf.Lerp(flash.Alpha, 0f, 6f * dt);
        if (UseFlashFx && flash.Alpha <= 0.02f)
        {
            flash.Alpha = 0f;
            UseFlashFx = false;
        }
    }

    /// <summary>The ready panel fades in and its Ready overlay empties; after the run the result panel does the same.</summary>
    private void DrivePanelsAndCamera(float dt)
    {
        if (Hud is { } hud)
        {
            if (!FinishRace)
            {
                if (hud.RaceReadyPanelAlpha is { } ready) ready.Alpha += ReadyFadeSpeed * dt;
                DrainOverlay(hud.ReadyCountdownSlider, dt);
            }
            else
            {
                if (hud.FinalPanelAlpha is { } final) final.Alpha += ResultFadeSpeed * dt;
                DrainOverlay(hud.ContinueCountdownSlider, dt);
            }
        }
        if (_framesCamera && MainCameraTransposer is { } camera)
        {
            float rest = CameraRestHeight ?? camera.FollowOffset.Y;
            camera.FollowOffset = new Vector3(0f, Mathf.Lerp(camera.FollowOffset.Y, rest, 2f * dt), FollowDistance);
        }
    }

    private static void DrainOverlay(Image? overlay, float dt)
    {
        if (overlay is null) return;
        overlay.FillAmount = Mathf.Clamp01(overlay.FillAmount - OverlayDrainSpeed * dt);
        if (overlay.FillAmount == 0f) overlay.RaycastTarget = false;
    }

    /// <summary>3, 2, 1 for a second each (halves round to even), then "GO!" for a second.</summary>
    private void ShowCountdown()
    {
        if (CountDown <= 0.5f)
        {
            SetText(Hud?.RaceCountdownText, MissionTexts.Go);
            if (RacePointMode == Mode.Circuit && Car?.VehicleControl is { } vehicle) vehicle.CanControl = true;
        }
        else
        {
            SetText(Hud?.RaceCountdownText, MissionTexts.General(MathF.Round(CountDown, MidpointRounding.ToEven)));
        }
    }

    private void AimArrow()
    {
        if (CheckPoints.Count == 0 || Game?.ArrowNavigator is not { } arrow) return;
        Vector3 target = CheckPoints[Math.Min(CurrentCheckPoint, CheckPoints.Count - 1)].Transform.Position;
        ArrowTarget = new Vector3(target.X, arrow.Position.Y, target.Z);
        if (Vector3.DistanceSquared(ArrowTarget, arrow.Position) > 1e-6f) arrow.LookAt(ArrowTarget);
    }

    // ---- Approach ----

    private static bool IsPlayer(Collider other) => other.CompareTag(GameTags.Player);

    private StatusGame Status
    {
        get => UIManager.instance?.Status ?? StatusGame.Freeflight;
        set
        {
            if (UIManager.instance is { } ui) ui.Status = value;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || RaceAccept) return;
        if (RacePointMode == Mode.Radar)
        {
            PlayOnce(Hud?.RadarSound);
            if (CarSpeed >= RadarFlashSpeed) MyRadar?.Fire();
            return;
        }
        PlayOnce(Hud?.RacePointEnterSound);
        if (Status == StatusGame.Freeflight) Status = StatusGame.PreLoading;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other) || RaceAccept) return;
        if (RacePointMode != Mode.Radar)
        {
            float step = Time.FixedDeltaTime;
            if (CarSpeed < AcceptSpeed) AcceptTimer += step;
            else if (AcceptTimer > 0f) AcceptTimer -= step;
        }
        else if (!RadarUsed)
        {
            RadarTrap();
        }
        RaceDescription = MissionTexts.Description(RacePointMode, TargetValue, Car?.CarItemSpeed ?? 1f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        AcceptTimer = 0f;
        Hud?.RaceAcceptSlider?.GameObject.SetActive(false);
        if (Status == StatusGame.PreLoading) Status = StatusGame.Freeflight;
    }

    private float CarSpeed => Car?.Speed ?? 0f;

    // ---- Preparation, start and continue ----

    /// <summary>Sets the mission up at the point and shows the ready panel; runs once per acceptance.</summary>
    public void PrepareToRace()
    {
        // The accept timer is otherwise cleared only by leaving the zone; cleared here, the preparation runs once.
        AcceptTimer = 0f;
        FinishRace = false;
        Partners.Optional<IMissionBanners>()?.RefreshBanners(0, 1, false, null);
        Partners.Required<IMissionChase>(this)?.StopChase(true);
        Partners.Optional<IMissionGuide>()?.StopNextMission();
        Partners.Optional<IMissionTutorial>()?.StopTutorialAll();

        if (Car is { } car)
        {
            car.DriftTotalScore = 0f;
            if (car.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        Transform? player = Hud?.PlayerCar ?? Car?.Transform;
        if (player is not null) player.Position = Transform.Position + Vector3.UnitY;

        if (CheckPoints.Count > 0)
        {
            if (player is not null)
            {
                Vector3 first = CheckPoints[0].Transform.Position;
                player.LookAt(new Vector3(first.X, player.Position.Y, first.Z));
            }
            CurrentCheckPoint = 0;
            CheckpointContainer?.SetActive(true);
            SetZone(0, true);
            if (RacePointMode == Mode.Circuit) SetStartText(MissionTexts.Start);
        }

        if (MissionTemplate is not null)
        {
            GameObject? live = GameObject.Find(MissionTemplate.Name);
            CurrentMissionTemplate = live is { ActiveInHierarchy: true } && live.Name == MissionTemplate.Name ? live : MissionTemplate.Instantiate();
        }

        Traffic?.AllTrafficCarsParent?.SetActive(false);
        if (Partners.Optional<IMissionPolice>() is { } police)
        {
            police.dontShowEscape = true;
            police.PoliceActivating(false);
        }

        RacePointTransform?.GameObject.SetActive(false);
        RaceAccept = true;
        _framesCamera = true;
        if (Game is { } game) game.CurrentRacePoint = this;

        ShowReadyPanel();

        if (TempTargetForTimeLeft == 0f) TempTargetForTimeLeft = TargetValue;
        else TargetValue = TempTargetForTimeLeft;

        if (Hud is { GameMainAudioSources: { } audio, RaceAcceptSound: { } sound }) audio.PlayOneShot(sound);
        Partners.Optional<IMissionAds>()?.showAd();
        Status = StatusGame.Loading;
    }

    private void ShowReadyPanel()
    {
        if (Hud is not { } hud) return;
        foreach (Image? overlay in new[] { hud.ReadyCountdownSlider, hud.ContinueCountdownSlider })
        {
            if (overlay is null) continue;
            overlay.RaycastTarget = true;
            overlay.FillAmount = 1f;
        }
        if (hud.FinalPanelAlpha is { } final) final.Alpha = 0f;
        if (hud.RaceReadyPanelAlpha is { } ready) ready.Alpha = 0f;
        hud.RaceReadyPanel?.SetActive(true);
        if (hud.RaceModeImage is { } image)
        {
            image.Picture = RaceModeSprite;
            image.Color = Rgba.White;
        }
        SetText(hud.RaceModeText, RacePointMode.ToString());
        SetText(hud.RaceDescriptionText, RaceDescription);
        SetText(hud.RewardedText, MissionTexts.General(Reward));
        SetText(hud.RaceCountdownText, "");
        hud.RaceAcceptSlider?.GameObject.SetActive(false);
        hud.DriftCompleteSlider?.GameObject.SetActive(false);
    }

    /// <summary>The Ready button: the countdown starts and the mode is set up.</summary>
    public void RaceStart()
    {
        if (!RaceAccept || FinishRace || StartCountDown) return;
        Status = StatusGame.Mission;
        Rigidbody? body = Car?.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;

        if (RacePointMode == Mode.Circuit && CircuitRace is { } race)
        {
            race.TotalLap = NbLapCircuit;
            if (Car?.VehicleControl is { } vehicle) vehicle.CanControl = false;
            race.MissionReady = true;
        }

        // Low quality keeps the pool hidden, the mission or not.
        Traffic?.AllTrafficCarsParent?.SetActive(Hud?.TrafficPoolShown ?? true);
        Hud?.RaceReadyPanel?.SetActive(false);

        if (MainCameraTransposer is { } camera) camera.FollowOffset = new Vector3(0f, StartCameraHeight, FollowDistance);
        if (Car?.CamVirt is { } cam && Car is { } car)
        {
            cam.Enabled = false;
            cam.Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
            cam.Enabled = true;
        }
        Traffic?.ResetAllTrafficCars();

        CountDown = CountDownSeconds;
        StartCountDown = true;

        Transform.Parent?.SetParent(null);
        Parent?.GameObject.SetActive(false);
        Hud?.CancelMissionButton?.SetActive(true);
        if (Car is { DriftMode: true }) Hud?.DriftModeSwitch();

        SetUpMode();

        Hud?.GameMinVolumeAudioSources?.Play();
        Partners.Optional<IMissionAds>()?.hideAd();
        string greeting = MissionTexts.Greetings[Rng.Range(0, MissionTexts.Greetings.Length)];
        UIManager.instance?.MyInstruction?.SetInstruction(greeting + RaceDescription, 8f, 0.3f);
    }

    /// <summary>
    /// The result panel's Continue, after a success, a failure or a cancel alike: back to free driving with the
    /// follow camera at its own offset again; the point accepts again six seconds later.
    /// </summary>
    public void RaceFinishContinue()
    {
        Status = StatusGame.Freeflight;
        _framesCamera = false;
        if (MainCameraTransposer is { } camera && CameraRestOffset is { } rest) camera.FollowOffset = rest;
        if (Parent is not null)
        {
            Transform.Parent?.SetParent(Parent);
            Parent.GameObject.SetActive(true);
        }
        if (Game is { } game && ReferenceEquals(game.CurrentRacePoint, this)) game.CurrentRacePoint = null;
        Invoke(ReOpenPoint, ReopenSeconds);
        Hud?.GameMinVolumeAudioSources?.Stop();
    }

    public void ReOpenPoint() => RaceAccept = false;

    // ---- Helpers ----

    /// <summary>The standings of the live circuit template, if any.</summary>
    private RaceMain? CircuitRace => CurrentMissionTemplate?.GetComponentInChildren<RaceMain>(true);

    private void SetZone(int index, bool enabled)
    {
        if (index < 0 || index >= CheckPoints.Count) return;
        if (CheckPoints[index].GetComponent<Collider>() is { } zone) zone.Enabled = enabled;
    }

    private void SetStartText(string text)
    {
        if (CheckPoints.Count > 0 && CheckPoints[0].GetComponentInChildren<TextMesh>(true) is { } label) label.Content = text;
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget is not null) widget.Content = text;
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) Hud?.GameMainAudioSources?.PlayOneShot(clip);
    }
}
