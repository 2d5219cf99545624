using System.Globalization;
using System.Numerics;
using Skidvane.Garage;
using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// The in-city controller of the player car: places the car at a garage entrance when the city loads, respawns it
/// after a fall into the sea, turns near-misses with traffic into combos that pay coins, shows the coin popup of
/// every city reward, fades the white flash after a respawn and forwards checkpoint hits to the running mission.
/// In the garage scene the same car is only on display, so the component switches itself off there.
/// </summary>
public sealed class GameControl : Component
{
    public const float ComboArmSeconds = 2f;
    public const float ComboSpeedThreshold = 60f;
    public const float CrashCooldownSeconds = 1f;
    public const int NearMissReward = 100;
    public const float PopupSeconds = 2f;
    public const float SpawnGuardSeconds = 2f;

    /// <summary>A respawn spot has no car within this many metres.</summary>
    public const float RespawnClearance = 8f;
    private const float NoSpawnFarther = 100000f;

    /// <summary>The floor a city that sets none gets: far below any ground or seabed.</summary>
    public const float DefaultWorldFloor = -100f;

    public static GameControl? instance => SingleInstance.Of<GameControl>();

    // ---- Run-time state ----

    public bool ComboActive;
    public int ComboCount;
    public float ComboTimer;
    public float LastCrashTimer;

    /// <summary>Near-misses since the pass-near mission last reset it.</summary>
    public int TotalPassedCar;

    /// <summary>The coin popup: a reward sets the amount and the timer to 2.</summary>
    public float PopupGoldTimer;
    public int PopupEarnedCoinCount;

    /// <summary>The mission point being prepared or run; set and cleared by the point.</summary>
    public IRacePoint? CurrentRacePoint;

    public bool ReSpawn;

    /// <summary>Seconds since the last mission ended or the player was busted.</summary>
    public float LastMissionTimer;

    // ---- Scene references ----

    public GameObject? RacePointParent;
    public Transform? ArrowNavigator;
    public TextMesh? ArrowNavigatorText;
    public Transform? GarageParent;
    public Transform[] PlayerSpawnPosList = [];
    public GaragePoint[] PlayerSpawnGarageList = [];

    /// <summary>The hit sound loose props play when the car knocks them free.</summary>
    public AudioSource? audioHit;

    /// <summary>
    /// Below this height the car has left the world (off the island past the last sea volume, or through a gap):
    /// it comes back as from the sea rather than falling for ever.
    /// </summary>
    public float WorldFloor = DefaultWorldFloor;

    private Rigidbody? _body;

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        if (GameScenes.SwitchOffInGarage(this)) return;
        _body = GetComponent<Rigidbody>();
        StartCoroutine(SpawnGuard());
        PlayerSpawnGarageList = CollectGarages();
        if (PlayerSpawnGarageList.Length == 0)
        {
            Log.Warning("The city has no garage entrance to place the player car at.");
            return;
        }
        int stored = Settings.Get(SettingsKeys.SpawnPoint);
        // An index from another city layout falls back to the first entrance rather than leaving the car unplaced.
        GaragePoint garage = PlayerSpawnGarageList.FirstOrDefault(g => g.Transform.GetSiblingIndex() == stored) ?? PlayerSpawnGarageList[0];
        SpawnPlayer(garage.Spawn ?? garage.Transform);
    }

    /// <summary>True for the first seconds of the city, so the entrance the car starts in does not send it straight back.</summary>
    private static IEnumerator<object?> SpawnGuard()
    {
        Config.SpawnOnce = true;
        yield return new WaitForSeconds(SpawnGuardSeconds);
        Config.SpawnOnce = false;
    }

    /// <summary>The entrances are the children of the garage parent, so a sibling index is a list index.</summary>
    private GaragePoint[] CollectGarages()
    {
        if (GarageParent is null) return [];
        var garages = new List<GaragePoint>();
        foreach (Transform child in GarageParent.Children)
            if (child.GetComponent<GaragePoint>() is { } garage) garages.Add(garage);
        return garages.ToArray();
    }

    /// <summary>Places the car at a spawn transform, standing still, with the white flash and the camera snapped behind it.</summary>
    public void SpawnPlayer(Transform PlayerSpawnPos)
    {
        if (Hud?.FlashEffect is { } flash) flash.Alpha = 1f;
        _body ??= GetComponent<Rigidbody>();
        if (_body is not null) _body.IsKinematic = true;
        Transform.Position = PlayerSpawnPos.Position;
        Transform.EulerAngles = PlayerSpawnPos.EulerAngles;
        if (_body is not null) _body.IsKinematic = false;
        ReSpawn = true;
        CarAssistant.instance?.CamPosSet();
    }

    /// <summary>Stores the entrance nearest to the car as where the next city start places it.</summary>
    public void FindNearGarage()
    {
        if (PlayerSpawnGarageList.Length == 0) return;
        int nearest = NearestIndex(PlayerSpawnGarageList.Select(g => g.Transform.Position));
        Settings.Set(SettingsKeys.SpawnPoint, PlayerSpawnGarageList[nearest].Transform.GetSiblingIndex());
        Settings.Save();
    }

    /// <summary>The fixed spawn point nearest to the car; null when the city has none.</summary>
    public Transform? FindNearestSpawn() =>
        PlayerSpawnPosList.Length == 0 ? null : PlayerSpawnPosList[NearestIndex(PlayerSpawnPosList.Select(t => t.Position))];

    /// <summary>First element wins ties; nothing within 100000 units also yields the first.</summary>
    private int NearestIndex(IEnumerable<Vector3> positions)
    {
        Vector3 car = Transform.Position;
        int best = 0, index = 0;
        float bestDistance = NoSpawnFarther;
        foreach (Vector3 position in positions)
        {
            float distance = Vector3.Distance(car, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = index;
            }
            index++;
        }
        return best;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Written so that a position that is not a number also counts as lost.
        if (!(Transform.Position.Y >= WorldFloor)) RespawnFromSea();
        UpdateCombo(dt);
        UpdateRespawnFlash(dt);
        LastMissionTimer += dt;
        UpdateCoinPopup(dt);
    }

    private static GameUiController? Hud => GameUiController.instance;

    /// <summary>The combo text shrinks and fades with the chain's time left.</summary>
    private void UpdateCombo(float dt)
    {
        LastCrashTimer += dt;
        if (ComboTimer <= 0f)
        {
            ComboCount = 0;
            ComboActive = false;
            Hud?.ComboText?.GameObject.SetActive(false);
            return;
        }
        ComboTimer -= dt;
        if (Hud?.ComboTextParent is { } parent) parent.LocalScale = new Vector3(0.5f + 0.25f * ComboTimer);
        if (Hud?.ComboAlpha is { } alpha) alpha.Alpha = ComboTimer;
    }

    private void UpdateRespawnFlash(float dt)
    {
        if (!ReSpawn) return;
        if (Hud?.FlashEffect is not { } flash)
        {
            ReSpawn = false;
            return;
        }
        flash.Alpha = Mathf.Lerp(flash.Alpha, 0f, 2f * dt);
        if (flash.Alpha > 0.02f) return;
        flash.Alpha = 0f;
        ReSpawn = false;
    }

    /// <summary>Opaque for the first second of its two, then fading while it shrinks from 1.3 to 0.8.</summary>
    private void UpdateCoinPopup(float dt)
    {
        if (PopupGoldTimer <= 0f)
        {
            Hud?.PopupCoinText?.GameObject.SetActive(false);
            return;
        }
        PopupGoldTimer -= dt;
        if (Hud is not { } hud) return;
        if (hud.PopupCoinText is { } text)
        {
            text.Content = "+" + PopupEarnedCoinCount.ToString(CultureInfo.InvariantCulture);
            text.GameObject.SetActive(true);
        }
        if (hud.PopupCoinTextParent is { } parent) parent.LocalScale = new Vector3(0.8f + 0.25f * PopupGoldTimer);
        if (hud.PopupCoinAlpha is { } alpha) alpha.Alpha = PopupGoldTimer;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(GameTags.CheckPoint))
        {
            CurrentRacePoint?.NextCheckpoint();
        }
        else if (other.CompareTag(GameTags.ComboTrigger))
        {
            if (CarSpeed > ComboSpeedThreshold && LastCrashTimer > CrashCooldownSeconds) ArmNearMiss();
        }
        else if (other.CompareTag(GameTags.Sea))
        {
            RespawnFromSea();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.ComboTrigger) && ComboActive) ComboComplete();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(GameTags.TrafficCar)) return;
        ComboTimer = 0f;
        LastCrashTimer = 0f;
    }

    private static float CarSpeed => CarAssistant.instance?.Speed ?? 0f;

    private void ArmNearMiss()
    {
        ComboTimer = ComboArmSeconds;
        ComboActive = true;
        Hud?.ComboText?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Back on a road near where the car was: a random active waypoint, or the nearest spawn point without one; of
    /// those, the first clear of every car, so that the car never reappears on top of one.
    /// </summary>
    private void RespawnFromSea()
    {
        IReadOnlyList<Transform>? waypoints = Partners.Required<ITrafficWaypoints>(this)?.ActiveWaypoints;
        Transform? target = waypoints is { Count: > 0 } ? FirstClear(waypoints, Utils.nbRandom(waypoints.Count)) : null;
        target ??= FindNearestSpawn() is { } spawn && IsClearOfCars(spawn.Position) ? spawn : null;
        target ??= waypoints is { Count: > 0 } ? waypoints[Utils.nbRandom(waypoints.Count)] : FindNearestSpawn();
        if (target is null)
        {
            Log.Warning("The car fell into the sea but the city has neither active waypoints nor spawn points.");
            return;
        }
        SpawnPlayer(target);
    }

    /// <summary>The first of the places, from <paramref name="start"/> on and round, that no car stands near; null when all are taken.</summary>
    private static Transform? FirstClear(IReadOnlyList<Transform> places, int start)
    {
        for (int i = 0; i < places.Count; i++)
        {
            Transform place = places[(start + i) % places.Count];
            if (IsClearOfCars(place.Position)) return place;
        }
        return null;
    }

    /// <summary>No traffic car or other computer-driven car within <see cref="RespawnClearance"/> of the point.</summary>
    public static bool IsClearOfCars(Vector3 point)
    {
        foreach (Collider collider in Physics.OverlapSphere(point + Vector3.UnitY, RespawnClearance, 1 << GameLayers.Cars, QueryTriggerInteraction.Ignore))
            if (collider.AttachedRigidbody is not null) return false;
        return true;
    }

    /// <summary>Pays one near-miss: 100 coins and 100 experience, whatever the combo count.</summary>
    public void ComboComplete()
    {
        ComboCount++;
        TotalPassedCar++;
        PopupGoldTimer = PopupSeconds;
        PopupEarnedCoinCount = NearMissReward;
        if (Hud?.ComboText is { } text)
        {
            text.Content = ComboCount.ToString(CultureInfo.InvariantCulture) + "x COMBO";
            text.GameObject.SetActive(true);
        }
        Rewards.PayInCity(this, NearMissReward, NearMissReward);
        if (Hud is { GameMainAudioSources: { } audio, PassNearSound: { } sound }) audio.PlayOneShot(sound);
    }
}
