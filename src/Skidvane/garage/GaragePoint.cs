using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// A garage entrance in the city: a trigger volume before the door, a floating marker (the first child) and a
/// spawn transform inside. Stopping in the volume for two seconds records this entrance as where the car
/// reappears and takes the player to the garage. A car placed here at city start opens the door to drive out
/// and must leave the volume before it can enter again.
/// </summary>
public sealed class GaragePoint : Component
{
    public const float AcceptSeconds = 2f;
    public const float AcceptMaxSpeed = 25f;
    public const float LoadDelaySeconds = 2f;
    public const float SpawnDoorDelaySeconds = 1f;
    public const string GarageAcceptingText = "GARAGE ACCEPTING";
    public const string RaceAcceptingText = "RACE ACCEPTING";
    private const float MarkerSpinDegreesPerSecond = -60f;
    private const float MarkerBobHeight = 0.2f;

    public float AcceptTimer;

    /// <summary>The floating marker.</summary>
    public Transform? RacePointTransform;

    /// <summary>The visit was accepted; the point no longer reacts.</summary>
    public bool isAccept;

    public GarageDoor? myAnimDoor;

    /// <summary>Where the player's car is placed when the city starts at this garage.</summary>
    public Transform? Spawn;

    public AudioSource? audioDoor;

    /// <summary>The car is in the volume because it was just placed here.</summary>
    public bool isSpawn;

    /// <summary>
    /// Makes a city entrance (a trigger volume with children "Marker" first, "Door" and "Spawn") a working garage
    /// point with a roller door.
    /// </summary>
    public static GaragePoint Attach(GameObject entrance)
    {
        GarageDoor? door = entrance.Transform.Find("Door") is { } panel ? entrance.AddComponent(new GarageDoor { Panel = panel }) : null;
        return entrance.AddComponent(new GaragePoint { Spawn = entrance.Transform.Find("Spawn"), myAnimDoor = door });
    }

    protected override void Start()
    {
        if (Transform.ChildCount > 0) RacePointTransform = Transform.GetChild(0);
    }

    protected override void Update()
    {
        if (RacePointTransform is { } marker)
        {
            marker.Rotate(new System.Numerics.Vector3(0f, MarkerSpinDegreesPerSecond * Time.DeltaTime, 0f));
            marker.LocalPosition = new System.Numerics.Vector3(0f, MarkerBobHeight * MathF.Sin(2f * Time.GameTime), 0f);
        }
        if (isAccept || isSpawn) return;
        if (AcceptTimer > 0f) ShowAcceptSlider(AcceptTimer);
        if (AcceptTimer > AcceptSeconds) Accept();
    }

    private void Accept()
    {
        isAccept = true;
        if (CarAssistant.instance?.VehicleControl is { } car) car.CanControl = false;
        HideAcceptSlider();
        SetDoor(false);
        Settings.Set(SettingsKeys.SpawnPoint, Transform.GetSiblingIndex());
        Settings.Save();
        audioDoor?.Play();
        Invoke(LoadSceneGarage, LoadDelaySeconds);
    }

    /// <summary>Shows the loading panel and loads the garage scene.</summary>
    public void LoadSceneGarage()
    {
        GameUiController.instance?.LoadingPanel?.SetActive(true);
        GameEngine.Current.Scenes.LoadScene(GameScenes.Garage);
    }

    /// <summary>Opens the door with its sound; scheduled after a spawn here.</summary>
    public void OpenDoor()
    {
        SetDoor(true);
        audioDoor?.Play();
    }

    /// <summary>Shows or hides the marker and switches the point on or off.</summary>
    public void SetEnable(bool yes)
    {
        RacePointTransform?.GameObject.SetActive(yes);
        Enabled = yes;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        if (!Config.SpawnOnce)
        {
            if (Hud is { GameMainAudioSources: { } audio, RacePointEnterSound: { } sound }) audio.PlayOneShot(sound);
            SetDoor(true);
            audioDoor?.Play();
            SetAcceptText(GarageAcceptingText);
            isSpawn = false;
        }
        else
        {
            isSpawn = true;
            RacePointTransform?.GameObject.SetActive(false);
            Invoke(OpenDoor, SpawnDoorDelaySeconds);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        float speed = CarAssistant.instance?.Speed ?? 0f;
        if (speed < AcceptMaxSpeed) AcceptTimer += Time.DeltaTime;
        else if (AcceptTimer > 0f) AcceptTimer -= Time.DeltaTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        AcceptTimer = 0f;
        HideAcceptSlider();
        SetAcceptText(RaceAcceptingText);
        SetDoor(false);
        audioDoor?.Play();
        RacePointTransform?.GameObject.SetActive(true);
    }

    private void SetDoor(bool open)
    {
        if (myAnimDoor is not null) myAnimDoor.Open = open;
    }

    private static GameUiController? Hud => GameUiController.instance;

    private static void ShowAcceptSlider(float value)
    {
        if (Hud?.RaceAcceptSlider is not { } slider) return;
        slider.GameObject.SetActive(true);
        slider.Value = value;
    }

    private static void HideAcceptSlider() => Hud?.RaceAcceptSlider?.GameObject.SetActive(false);

    private static void SetAcceptText(string text)
    {
        if (Hud?.RaceAcceptText is { } label) label.Content = text;
    }
}
