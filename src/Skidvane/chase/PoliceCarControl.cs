using System.Collections;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Missions;
using Skidvane.Platform;

namespace Skidvane.Chase;

/// <summary>
/// The police pursuit. One police car comes after a player who passed a radar too fast, pushed like a spring
/// towards a point beside and ahead of the player. One number decides the pursuit, the meter
/// <see cref="TargetHealth"/>: it starts at 340, rises while the police stay close to a slow player and when they
/// ram the player slowly, and, in a pursuit that can be escaped, drains once the player has kept away for ten
/// seconds. Above 1000 the player is busted and paid nothing; at 0 the player has escaped and is paid 1200.
/// This file holds the pursuit and its meter; the driving is the other part of the class.
/// </summary>
public sealed partial class PoliceCarControl : Component, IMissionPolice
{
    public const float StartHealth = 340f;
    public const float BustHealth = 1000f;
    public const float StartEscapeThreshold = 400f;

    /// <summary>A pursuit can be escaped only when the last mission result, bust or radar lies at most this far back.</summary>
    public const float EscapableWithinSeconds = 160f;

    /// <summary>The police count as away beyond this distance from their follow point.</summary>
    public const float AwayDistance = 12f;

    /// <summary>Seconds away from the police, in all, before the meter starts to drain.</summary>
    public const float DrainAfterSeconds = 10f;

    /// <summary>Meter per second: the drain of an escape and the rise of pressure alike.</summary>
    public const float MeterRate = 80f;

    /// <summary>Pressure builds while the player is slower than this (game speed) and the police nearer than <see cref="PressureDistance"/>.</summary>
    public const float PressureSpeed = 20f;
    public const float PressureDistance = 10f;

    /// <summary>A ram adds this much less the police car's speed in units per second.</summary>
    public const float RamBase = 80f;

    public const int EscapeReward = 1200;
    public const float BannerSeconds = 4f;
    public const float SideSwapSeconds = 5f;
    public const float SideDistance = 3f;

    public static PoliceCarControl? instance => SingleInstance.Of<PoliceCarControl>();

    // ---- Configuration ----

    /// <summary>The car pursued: the player car.</summary>
    public Transform? Target;

    /// <summary>A pointer on the police car turned towards the follow point; its local yaw steers the front wheels.</summary>
    public Transform? LookAtObject;

    /// <summary>Front left, front right (steered), rear left, rear right.</summary>
    public WheelCollider[] Wheels = [];

    /// <summary>The wheel models, in the order of <see cref="Wheels"/>.</summary>
    public Transform[] WheelTransform = [];

    // ---- Run-time state ----

    public Transform? FollowObj;
    public Transform? FollowPoint;
    public Rigidbody? RB;
    public float SideOffset = 1f;
    public readonly WaitForSeconds SideOffsetTimer = new(SideSwapSeconds);

    /// <summary>Distance from the follow point to the police car.</summary>
    public float DistanceToPlayer;

    /// <summary>The grip of all four wheels; its shape is fixed, its stiffness set every step.</summary>
    public WheelFrictionCurve ForwardFriction = new(extremumSlip: 0.4f, extremumValue: 1f, asymptoteSlip: 0.8f, asymptoteValue: 0.5f, stiffness: 1f);

    /// <summary>The pursuit meter: 0 escaped, above 1000 busted.</summary>
    public float TargetHealth;

    /// <summary>Seconds spent away from the police since the pursuit began or the last ram.</summary>
    public float LastContactTimer;

    /// <summary>Whether this pursuit can be escaped at all; decided when it starts.</summary>
    public bool CanEscape;

    /// <summary>400 at the start; 0 once the meter has passed it, from when the police grip the road less hard.</summary>
    public float EscapeTrashold;

    /// <summary>Suppresses the "escaped" banner at the next end of a pursuit.</summary>
    public bool dontShowEscape { get; set; }

    private Routine? _sideSwaps;

    // The police car's speed as the step began: a ram is judged by the speed the car hit at, not the one it bounced off with.
    private float _speedIntoStep;

    /// <summary>Whether a pursuit runs: the police car is shown.</summary>
    public bool Shown => GameObject.ActiveSelf;

    private GameUiController? Hud => Partners.Required<GameUiController>(this);
    private GameControl? Game => Partners.Required<GameControl>(this);
    private static float PlayerSpeed => CarAssistant.instance?.Speed ?? 0f;

    protected override void Awake()
    {
        if (!SingleInstance.Register(this)) return;
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(this);
        if (FollowObj is not null) GameObject.Destroy(FollowObj.GameObject);
    }

    protected override void Start()
    {
        RB = GetComponent<Rigidbody>();
        FollowObj = new GameObject(Name + " FollowObj").Transform;
        FollowPoint = new GameObject("FollowPoint", FollowObj).Transform;
        SnapFollowPoint();
    }

    // ---- Starting and ending a pursuit ----

    /// <summary>
    /// Starts a pursuit (a fast radar pass) or ends one (escape, bust, or a mission prepared). A pursuit restarted
    /// while the police car is still out keeps its meter.
    /// </summary>
    public void PoliceActivating(bool Status)
    {
        if (!Shown) TargetHealth = StartHealth;
        GameObject.SetActive(Status);
        LastContactTimer = 0f;
        EscapeTrashold = StartEscapeThreshold;
        GameUiController? hud = Hud;
        hud?.MinimapPoliceIcon?.GameObject.SetActive(Status);
        hud?.PoliceLight?.GameObject.SetActive(Status);
        hud?.PoliceSlider?.GameObject.SetActive(Status);
        if (hud?.PoliceSlider is { } meter) meter.Value = 0f;
        // The radar that sets the police on the player starts the clock again only after this call.
        CanEscape = (Game?.LastMissionTimer ?? 0f) <= EscapableWithinSeconds;

        if (Status)
        {
            SnapFollowPoint();
            StopCoroutine(_sideSwaps);
            _sideSwaps = StartCoroutine(SideOffsetChange());
            ShowBanner(ChaseTexts.PoliceFollowed, hud?.PoliceRed ?? GameTheme.Red);
            if (hud?.PoliceSlider is { } shownMeter) shownMeter.Value = TargetHealth;
            UIManager.instance?.PoliceActivated();
            dontShowEscape = false;
            if (UIManager.instance is { } ui) ui.Status = StatusGame.Mission;
            return;
        }
        if (!dontShowEscape) ShowBanner(ChaseTexts.PoliceEscaped, hud?.PoliceGreen ?? GameTheme.Lime);
        dontShowEscape = false;
    }

    /// <summary>The follow point where the player is now, so that a pursuit's first step measures from it and not from where the last one ended.</summary>
    private void SnapFollowPoint()
    {
        if (FollowObj is null || FollowPoint is null || Target is null) return;
        FollowObj.SetPositionAndRotation(Target.Position, Target.Rotation);
        FollowPoint.LocalPosition = new Vector3(SideOffset, 0f, FollowAhead);
    }

    private void ShowBanner(string text, Rgba color)
    {
        if (Hud is not { } hud) return;
        if (hud.PoliceWarningText is { } line)
        {
            line.Content = text;
            line.Color = color;
        }
        hud.PoliceWarning?.SetActive(true);
        CancelInvoke(ClosePoliceWarning);
        Invoke(ClosePoliceWarning, BannerSeconds);
    }

    public void ClosePoliceWarning() => Hud?.PoliceWarning?.SetActive(false);

    /// <summary>The police go for the player's other side every five seconds, for as long as the car is out.</summary>
    public IEnumerator SideOffsetChange()
    {
        while (true)
        {
            SideOffset = SideOffset > 0f ? -SideDistance : SideDistance;
            yield return SideOffsetTimer;
        }
    }

    // ---- Every physics step of a pursuit ----

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        _speedIntoStep = RB?.Velocity.Length() ?? 0f;
        if (FollowPoint is not null) DistanceToPlayer = Vector3.Distance(FollowPoint.Position, Transform.Position);
        Drive(dt);
        ShowOnHud(dt);

        if (CanEscape)
        {
            if (DistanceToPlayer > AwayDistance)
            {
                LastContactTimer += dt;
                if (LastContactTimer > DrainAfterSeconds) TargetHealth -= MeterRate * dt;
            }
            if (TargetHealth <= 0f)
            {
                Escaped();
                return;
            }
        }
        if (PlayerSpeed < PressureSpeed && DistanceToPlayer < PressureDistance) TargetHealth += MeterRate * dt;
        if (TargetHealth > BustHealth) Busted();
    }

    private void ShowOnHud(float dt)
    {
        if (Hud is not { } hud) return;
        if (hud.MinimapPoliceIcon is { } icon)
        {
            icon.Transform.LocalRotation = Rotation.Euler(0f, 0f, -Transform.EulerAngles.Y);
            Vector3 p = Transform.Position;
            icon.AnchoredPosition = new Vector2(p.X - 1750f, p.Z - 1750f);
        }
        if (hud.PoliceLight is { } light) light.Alpha = PingPong(2f * Time.GameTime, 1f);
        if (hud.PoliceSlider is { } meter) meter.Value = Mathf.Lerp(meter.Value, TargetHealth, 4f * dt);
    }

    /// <summary>Goes from 0 up to <paramref name="length"/> and back down as <paramref name="t"/> grows.</summary>
    private static float PingPong(float t, float length) => length - MathF.Abs(Mathf.Repeat(t, 2f * length) - length);

    /// <summary>The police ram the player: a slow police car raises the meter, and the count of time away starts again.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.Player)) return;
        LastContactTimer = 0f;
        TargetHealth += RamBase - _speedIntoStep;
        if (Hud is { GameMinVolumeAudioSources: { } audio, PoliceHornSound: { } horn }) audio.PlayOneShot(horn);
    }

    // ---- The two ends of a pursuit ----

    /// <summary>The meter ran out: the player got away and is paid for it.</summary>
    private void Escaped()
    {
        Log.Info(ChaseTexts.EscapedLog);
        Config.Achievment_Police = true;
        GameUiController? hud = Hud;
        Game?.RacePointParent?.SetActive(true);
        if (hud is { GameMainAudioSources: { } audio, PoliceActivateSound: { } siren }) audio.PlayOneShot(siren);
        (int oldBalance, int newBalance) = Rewards.Pay(EscapeReward, EscapeReward);
        if (hud is not null)
        {
            // The count runs on the HUD: the police car is taken away at once, and its routines with it.
            if (hud.TotalCoinTextInGame is { } coins) hud.StartCoroutine(Utils.TextFromTo(oldBalance, newBalance, coins, Utils.CountUpSpeed, 0f, true));
            if (hud.LevelTextInGame is { } rank) rank.Content = MissionTexts.General(Rewards.CurrentRank);
        }
        if (Game is { } game)
        {
            game.PopupEarnedCoinCount = EscapeReward;
            game.PopupGoldTimer = GameControl.PopupSeconds;
        }
        PoliceActivating(false);
        if (UIManager.instance is { } ui) ui.Status = StatusGame.Freeflight;
    }

    /// <summary>The meter passed 1000: the police stop the player, who is paid nothing; the result panel says so.</summary>
    public void Busted()
    {
        Log.Info(ChaseTexts.BustedLog);
        UIManager.instance?.audioKO?.Play();
        dontShowEscape = true;
        PoliceActivating(false);
        // Made kinematic and dynamic again, the player car loses all its motion.
        if (Target?.GetComponent<Rigidbody>() is { } player)
        {
            player.IsKinematic = true;
            player.IsKinematic = false;
        }
        if (Hud is { } hud) ShowBustedPanel(hud);
        if (Game is { } game) game.LastMissionTimer = 0f;
    }

    private static void ShowBustedPanel(GameUiController hud)
    {
        if (hud.FinalPanelAlpha is { } alpha) alpha.Alpha = 0f;
        hud.PoliceBusted = true;
        hud.ResetContinueOverlay();
        hud.ShowVerdict(ChaseTexts.Busted, GameTheme.Red, hud.MissionFailedColor, 0);
        hud.FinalPanel?.SetActive(true);
        hud.RateWonPanel?.SetActive(false);
        hud.DoubleRewardGO?.SetActive(false);

        int coins = Settings.Get(SettingsKeys.TotalCoin);
        float experience = Settings.Get(SettingsKeys.XP);
        int level = Utils.LevelFromXP(experience);
        string rank = MissionTexts.General(Utils.LevelToText(level));
        SetText(hud.LevelText, rank);
        if (hud.LevelSlider is { } bar)
        {
            bar.MinValue = Utils.LevelGetXP(level);
            bar.MaxValue = Utils.LevelGetXP(level + 1);
            bar.Value = experience;
        }
        hud.RaceInfoPanel?.SetActive(false);
        SetText(hud.TotalCoinTextInGame, Utils.FormatCoins(coins));
        // Nothing was paid: the balance stands as it is rather than an earlier result's.
        SetText(hud.TotalCoinTextFinal, Utils.FormatCoins(coins));
        SetText(hud.LevelTextInGame, rank);
        SetText(hud.FinalMissionScoreText, ChaseTexts.MustBeFaster);
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget is not null) widget.Content = text;
    }
}
