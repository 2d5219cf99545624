using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;
using Skidvane.Traffic;

namespace Skidvane.Chase;

/// <summary>
/// The chase challenge. A computer car is placed behind the player, overtakes and stays ahead; twelve seconds later
/// the phone asks whether the player accepts. Accepted, the car runs off along the road network and the player has
/// to stay within <see cref="DistanceFail"/> of it for <see cref="RaceTime"/> seconds; the mission's result panel
/// then shows what was won. A mission being prepared or the police coming end the chase without a result.
/// This file holds the phases; the result routine is the other part of the class.
/// </summary>
public sealed partial class ChaseMain : Component, IChaseMain, IMissionChase
{
    public const float PreChaseSeconds = 12f;
    public const float RetrySeconds = 2f;

    /// <summary>Starts tried without a road waypoint near the player before the phone is told that no chase came.</summary>
    public const int StartAttempts = 10;

    /// <summary>After a chase ended without force, the car coasts this long before it is taken away.</summary>
    public const float RemoveCarSeconds = 5f;

    /// <summary><see cref="LeftTime"/> once the car was lost: far above zero, so the verdict is a failure.</summary>
    public const float LostValue = 2000f;

    public const float ResultFadeSpeed = 2f;

    /// <summary>The Continue overlay empties at this share per second, freeing the button after 4 seconds.</summary>
    public const float OverlayDrainSpeed = 0.25f;

    public static ChaseMain? instance => SingleInstance.Of<ChaseMain>();

    // ---- Configuration ----

    /// <summary>The candidate chase cars, one of which is drawn for each chase.</summary>
    public List<AICarController> AllIA = new();

    public float RaceTime = 60f;
    public float DistanceFail = 400f;

    // ---- Run-time state ----

    public AICarController? CurrentCar;
    public StatusChase Status = StatusChase.Finish;

    /// <summary>Time left to survive; at or below 0 at the end means success, <see cref="LostValue"/> a lost car.</summary>
    public float LeftTime;

    /// <summary>The farthest the player fell behind during the chase.</summary>
    public float MaxDist;

    /// <summary>The road waypoint the car runs to first once the chase proper begins.</summary>
    public Transform? DefautlLastWaypointSeen { get; set; }

    /// <summary>Starts tried in a row without a road waypoint near the player.</summary>
    public int StopVerifyError;

    /// <summary>The result panel is fading in.</summary>
    public bool ChaseFinishedUI;

    /// <summary>The challenge has been put to the player and waits for the answer.</summary>
    public bool ChallengeAsked;

    private GameUiController? Hud => Partners.Required<GameUiController>(this);
    private GameControl? Game => Partners.Required<GameControl>(this);
    private CarAssistant? Player => Partners.Required<CarAssistant>(this);

    // The phone that offers chases comes with its own issue; until then the chase goes back to idle by itself.
    private static IChasePhone? Phone => Partners.Optional<IChasePhone>();

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        foreach (AICarController car in AllIA) car.GameObject.SetActive(false);
        Status = StatusChase.Finish;
        StopVerifyError = 0;
    }

    protected override void OnDestroy() => SingleInstance.Release(this);

    // ---- The offer ----

    /// <summary>Finds a road waypoint near the player for the car to run to, and starts the pre-chase; retries while there is none.</summary>
    public void StartPreChase()
    {
        SetGameStatus(StatusGame.Mission);
        TrafficControl? traffic = Partners.Required<TrafficControl>(this);
        Transform? start = traffic?.ActiveWaypointList.FirstOrDefault() ?? traffic?.ActiveWaypointAIChaseList.FirstOrDefault();
        if (start is not null)
        {
            DefautlLastWaypointSeen = start;
            PreChase();
            return;
        }
        StopVerifyError++;
        if (StopVerifyError < StartAttempts)
        {
            Invoke(StartPreChase, RetrySeconds);
            return;
        }
        StopVerifyError = 0;
        Status = StatusChase.Finish;
        Log.Warning($"No road waypoint near the player after {StartAttempts} tries: the chase is called off.");
        if (Phone is { } phone) phone.SetChaseError();
        else SetGameStatus(StatusGame.Freeflight);
    }

    /// <summary>Draws the chase car and shows it, which places it behind the player; the phone asks twelve seconds later.</summary>
    public void PreChase()
    {
        StopVerifyError = 0;
        if (AllIA.Count == 0)
        {
            Log.Error($"{nameof(ChaseMain)} on '{Name}' has no candidate chase car.");
            Status = StatusChase.Finish;
            if (Phone is { } phone) phone.SetChaseError();
            else SetGameStatus(StatusGame.Freeflight);
            return;
        }
        // The car of the last chase may still be coasting to its stop: it goes now, so that the one drawn is placed afresh.
        CancelInvoke(DesactiveCar);
        DesactiveCar();
        Status = StatusChase.Pre;
        ChallengeAsked = false;
        CurrentCar = AllIA[Utils.nbRandom(AllIA.Count)];
        CurrentCar.ChaseStatus = StatusChase.Pre;
        CurrentCar.GameObject.SetActive(true);
        CurrentCar.Fleche?.SetActive(false);
        Invoke(ShowUIPre, PreChaseSeconds);
    }

    /// <summary>The phone puts the challenge; the car's arrow, its minimap icon and the navigation arrow show it.</summary>
    public void ShowUIPre()
    {
        ChallengeAsked = true;
        Phone?.SetChasePre();
        CurrentCar?.Fleche?.SetActive(true);
        Hud?.MinimapChaseIcon?.GameObject.SetActive(true);
        Game?.ArrowNavigator?.GameObject.SetActive(true);
    }

    /// <summary>The player accepted: the car looks for a road and the clock starts.</summary>
    public void StartChase()
    {
        if (Status != StatusChase.Pre || CurrentCar is null) return;
        ChallengeAsked = false;
        GameUiController? hud = Hud;
        Game?.RacePointParent?.SetActive(false);
        hud?.RaceAcceptSlider?.GameObject.SetActive(false);
        Status = StatusChase.Chase;
        CurrentCar.ChaseStatus = StatusChase.ChaseSearch;
        LeftTime = RaceTime;
        MaxDist = 0f;
        UIManager.instance?.MyInstruction?.SetInstruction(ChaseTexts.Follow(RaceTime), 8f, 0.3f);
        hud?.RaceInfoPanel?.SetActive(true);
        hud?.ChaseSlider?.GameObject.SetActive(true);
        hud?.DriftCompleteSlider?.GameObject.SetActive(false);
        hud?.GameMinVolumeAudioSources?.Play();
    }

    // ---- Every frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Status == StatusChase.Chase) RunChase(dt);
        if (ChaseFinishedUI) FadeInResult(dt);
        if (CurrentCar is not null && Game?.ArrowNavigator is { } arrow)
        {
            Vector3 car = CurrentCar.Transform.Position;
            Vector3 target = new(car.X, arrow.Position.Y, car.Z);
            if (Vector3.DistanceSquared(target, arrow.Position) > 1e-6f) arrow.LookAt(target);
        }
    }

    /// <summary>The clock runs down while the player stays with the car; the first frame beyond the fail distance loses it.</summary>
    private void RunChase(float dt)
    {
        if (CurrentCar is null || Player is not { } player) return;
        float d = Vector3.Distance(CurrentCar.Transform.Position, player.Transform.Position);
        LeftTime -= dt;
        if (Hud is { } hud)
        {
            SetText(hud.RaceInfoTop, ChaseTexts.RaceTime);
            SetText(hud.RaceInfoBottom, "");
            SetText(hud.ChaseSliderTxt, ChaseTexts.Distance(d));
            SetText(hud.RaceInfoMid, MissionTexts.General(MathF.Round(LeftTime, MidpointRounding.ToEven)));
            if (hud.ChaseSlider is { } bar) bar.Value = Mathf.Clamp01(d / DistanceFail);
        }
        MaxDist = MathF.Max(MaxDist, d);
        if (LeftTime < 0f)
        {
            LeftTime = 0f;
            StartCoroutine(FinishedRace());
        }
        else if (d > DistanceFail)
        {
            LeftTime = LostValue;
            StartCoroutine(FinishedRace());
        }
    }

    private void FadeInResult(float dt)
    {
        if (Hud is not { } hud) return;
        if (hud.FinalPanelAlpha is { } alpha) alpha.Alpha += ResultFadeSpeed * dt;
        if (hud.ContinueCountdownSlider is not { } overlay) return;
        overlay.FillAmount = Config.DEBUG ? 0f : Mathf.Clamp01(overlay.FillAmount - OverlayDrainSpeed * dt);
        if (overlay.FillAmount > 0f) return;
        overlay.RaycastTarget = false;
        ChaseFinishedUI = false;
        if (hud.FinalPanelAlpha is { } shown) shown.Alpha = 1f;
    }

    // ---- The end ----

    /// <summary>
    /// Ends the chase without a result: pending steps are cancelled, the mission points come back, the chase music
    /// stops and the phone goes idle. With <paramref name="forceStop"/> the car goes at once; otherwise it coasts to a
    /// stop and goes 5 s later.
    /// </summary>
    public void StopChase(bool forceStop) => StopChase(forceStop, toResult: false);

    /// <summary>The result panel keeps the chase music until its Continue, as a mission's does.</summary>
    private void StopChase(bool forceStop, bool toResult)
    {
        if (Status == StatusChase.Chase && !toResult) Hud?.GameMinVolumeAudioSources?.Stop();
        CancelInvoke();
        ChallengeAsked = false;
        Game?.ArrowNavigator?.GameObject.SetActive(false);
        Game?.RacePointParent?.SetActive(true);
        if (Status != StatusChase.Finish)
        {
            Status = StatusChase.Finish;
            GameUiController? hud = Hud;
            if (CurrentCar is { } car)
            {
                car.IsFinnished = true;
                car.Fleche?.SetActive(false);
            }
            hud?.MinimapChaseIcon?.GameObject.SetActive(false);
            if (forceStop) DesactiveCar();
            else Invoke(DesactiveCar, RemoveCarSeconds);
            hud?.RaceInfoPanel?.SetActive(false);
            hud?.ChaseSlider?.GameObject.SetActive(false);
            if (Phone is { } phone) phone.SetStatusNone();
            else SetGameStatus(StatusGame.Freeflight);
        }
        else if (CurrentCar is { GameObject.ActiveSelf: true })
        {
            DesactiveCar();
        }
    }

    /// <summary>Takes the chase car away.</summary>
    public void DesactiveCar()
    {
        CurrentCar?.GameObject.SetActive(false);
        CurrentCar = null;
    }

    /// <summary>The chase car fell into the sea: a running chase is won at once; an offer is simply withdrawn.</summary>
    public void InstantWin()
    {
        if (Status != StatusChase.Chase)
        {
            StopChase(true);
            return;
        }
        LeftTime = 0f;
        StartCoroutine(FinishedRace());
    }

    // ---- Helpers ----

    private static void SetGameStatus(StatusGame status)
    {
        if (UIManager.instance is { } ui) ui.Status = status;
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget is not null) widget.Content = text;
    }
}
