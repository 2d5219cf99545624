using System.Globalization;
using System.Numerics;
using Skidvane.Core;
using Skidvane.Phone;
using Skidvane.Platform;

namespace Skidvane.Missions;

/// <summary>
/// The guide the phone offers: accepted, the navigation arrow points at the nearest mission point that is not
/// right here (more than <see cref="MinGroundDistance"/> away, radar traps left out) and counts the metres down
/// until the car arrives. A debug panel, shown in developer mode only, teleports the car to any mission point.
/// </summary>
public sealed class NextMission : Component, IMissionGuide
{
    /// <summary>Points closer than this (|dx| + |dz|) are the player's own surroundings and not worth a guide.</summary>
    public const float MinGroundDistance = 320f;
    public const float MaxGroundDistance = 100000f;

    /// <summary>The car has arrived once this close to the guided point.</summary>
    public const float ArrivalDistance = 12f;

    public static NextMission? instance => SingleInstance.Of<NextMission>();

    public List<RacePoint> AllRace = new();
    public Transform? goNextMission;
    public GameObject? DebugMission;
    public Text? DebugText;
    public int nbMission;

    /// <summary>The arrow is guiding the car.</summary>
    public bool Guiding { get; private set; }

    private GameControl? Game => Partners.Required<GameControl>(this);

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        DebugMission?.SetActive(Config.DEBUG);
        AllRace = Game?.RacePointParent is { } parent ? [.. parent.GetComponentsInChildren<RacePoint>(true)] : [];
        StopNextMission();
    }

    /// <summary>The phone's offer: the guide takes the game out of free driving while it asks.</summary>
    public void StartNextMission()
    {
        if (UIManager.instance is { } ui) ui.Status = StatusGame.Mission;
        PhoneUI.instance?.SetInstruction(PhoneTexts.NextMission, PhoneTexts.MessageTime, PhoneTexts.MessageDelay);
    }

    public void GoShowMe()
    {
        FindMission();
        Guiding = true;
        if (TargetRaceId is { } id) Log.Info($"Guiding to mission {id}, {Distance:F0} m away.");
        else Log.Info("No mission far enough away to guide to.");
        Game?.ArrowNavigator?.GameObject.SetActive(true);
        Game?.ArrowNavigatorText?.GameObject.SetActive(true);
    }

    public void StopNextMission()
    {
        Guiding = false;
        goNextMission = null;
        Game?.ArrowNavigator?.GameObject.SetActive(false);
        Game?.ArrowNavigatorText?.GameObject.SetActive(false);
        Partners.Required<PhoneMain>(this)?.SetStatus(PhoneMain.StatusPhone.None);
    }

    /// <summary>The nearest point by ground distance between the two bounds, radar traps excepted; the earlier one on a tie.</summary>
    public void FindMission()
    {
        goNextMission = null;
        if (Game is not { } game) return;
        Vector3 car = game.Transform.Position;
        float best = float.MaxValue;
        foreach (RacePoint point in AllRace)
        {
            if (point.RacePointMode == Mode.Radar) continue;
            float distance = Utils.DistanceFast(car, point.Transform.Position);
            if (distance <= MinGroundDistance || distance >= MaxGroundDistance || distance >= best) continue;
            best = distance;
            goNextMission = point.Transform;
        }
    }

    /// <summary>The guided point's race id, or null when nothing is guided.</summary>
    public int? TargetRaceId => goNextMission?.GetComponent<RacePoint>()?.RaceId;

    /// <summary>Straight-line metres from the car to the guided point, or null when nothing is guided.</summary>
    public float? Distance => goNextMission is { } target && Game is { } game ? Vector3.Distance(game.Transform.Position, target.Position) : null;

    protected override void Update()
    {
        if (!Guiding || goNextMission is null || Game is not { } game) return;
        Vector3 target = goNextMission.Position;
        if (game.ArrowNavigator is { } arrow)
        {
            Vector3 level = new(target.X, arrow.Position.Y, target.Z);
            if (Vector3.DistanceSquared(level, arrow.Position) > 1e-6f) arrow.LookAt(level);
        }
        float distance = Vector3.Distance(game.Transform.Position, target);
        if (game.ArrowNavigatorText is { } text) text.Content = distance.ToString("F0", CultureInfo.InvariantCulture) + "m";
        if (distance < ArrivalDistance)
        {
            Log.Info($"Arrived at mission {TargetRaceId}.");
            StopNextMission();
            UIManager.instance?.audioAccept?.Play();
        }
    }

    // ---- Debug panel ----

    public void OnClickBTPlus()
    {
        nbMission = Math.Min(nbMission + 1, AllRace.Count - 1);
        ShowChoice();
    }

    public void OnClickBTMoin()
    {
        nbMission = Math.Max(nbMission - 1, 0);
        ShowChoice();
    }

    /// <summary>Puts the car just behind the chosen point, a metre up.</summary>
    public void OnClickBTGO()
    {
        if (nbMission < 0 || nbMission >= AllRace.Count || Game is not { } game) return;
        Transform point = AllRace[nbMission].Transform;
        game.Transform.Position = point.Position + Vector3.UnitY - 15f * point.Forward;
        if (game.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void ShowChoice()
    {
        if (DebugText is not null) DebugText.Content = nbMission.ToString(CultureInfo.InvariantCulture);
    }
}
