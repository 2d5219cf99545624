using System.Numerics;
using Skidvane.Content;
using Skidvane.Core;
using Skidvane.Platform;

namespace Skidvane.Garage;

/// <summary>
/// The car model holder, on the car in both scenes: it shows one car body of the catalogue and puts the chosen parts
/// on it (paint, wheels, camber, spoiler, neon, the licence plate), and in the city it hands the car's own engine
/// loops, engine-torque factor, collision box and camera height to the player car. The garage controller previews
/// parts through it; what it shows in the city is what the player bought.
/// </summary>
public sealed class CarAndUpgrades : Component
{
    /// <summary>Camber in degrees by setting: first two wheels (x) and the others (y).</summary>
    public static readonly IReadOnlyList<Vector2> CamberSettings =
    [
        new(0f, 0f), new(0f, 8f), new(0f, 18f), new(8f, 0f), new(8f, 8f), new(8f, 18f), new(18f, 0f), new(18f, 8f), new(18f, 18f),
    ];

    public static CarAndUpgrades? instance => SingleInstance.Of<CarAndUpgrades>();

    /// <summary>Debug override: in the city, with the debug switch on, show <see cref="ForceCar"/> instead of the selected car.</summary>
    public bool ForceSelectCar;
    public int ForceCar = 7;

    /// <summary>One body per car; its length is the number of cars. A holder may build only the bodies it shows.</summary>
    public GameObject?[] CarBody = [];

    /// <summary>The paint palette by colour index.</summary>
    public Rgba[] CarBodyColor = [];

    /// <summary>Each car's own body material, by car.</summary>
    public Material?[] BodyMaterial = [];

    public int SelectedCarNo;

    /// <summary>One array per wheel slot (front left, front right, rear left, rear right); entry i is wheel design i on that slot.</summary>
    public GameObject[] CarWheel1 = [], CarWheel2 = [], CarWheel3 = [], CarWheel4 = [];

    /// <summary>The car's wheels in the vehicle controller; none on the garage's stand.</summary>
    public VehicleWheel[] WheelCollider = [];

    /// <summary>Camber in degrees: x for the first two wheels, y for the others.</summary>
    public Vector2 CamberValue;

    public Transform?[] SpoilerPosition = [];
    public GameObject[] SpoilerObj = [];
    public GameObject[] NeonObj = [];

    /// <summary>Where each car's neon lies and, as its scale, how big it is.</summary>
    public Transform?[] NeonPosition = [];

    public Transform?[] PlatePosition = [];
    public GameObject?[] FlareStopObj = [];
    public GameObject? PlateObj;
    public LicencePlate? PlateText;

    public CarItem? carItem;

    /// <summary>The chase camera's look-at point on the car.</summary>
    public Transform? CameraLookY;

    protected override void Awake() => SingleInstance.Register(this);

    protected override void OnDestroy() => SingleInstance.Release(this);

    protected override void Start()
    {
        int carNo = CarToShow(ForceSelectCar, ForceCar);
        OpenSelectedCar(carNo);
        PlateOpen();
        if (GameScenes.IsGarageActive)
        {
            // The garage controller puts the stored parts on the car as it starts.
            WheelOpenGarage(Settings.Get(SettingsKeys.Wheel(carNo)));
            return;
        }
        BodyPaint(Settings.Get(SettingsKeys.Paint(carNo)));
        WheelOpen(Settings.Get(SettingsKeys.Wheel(carNo)));
        CamberSet(Settings.Get(SettingsKeys.Camber(carNo)));
        SpoilerOpen(Settings.Get(SettingsKeys.Spoiler(carNo)));
        NeonOpen(Settings.Get(SettingsKeys.Neon(carNo)));
        if (carItem is null) return;
        if (carItem.OverrideSounds) SoundOpen();
        if (carItem.OverrideSpeed && CarAssistant.instance is { } assistant) assistant.CarItemSpeed = carItem.SpeedOverride;
        if (carItem.OverrideCol) ApplyColliderOverride(carItem);
        if (carItem.OverrideCamY && CameraLookY is { } look) look.LocalPosition = look.LocalPosition with { Y = carItem.CamYOverride };
    }

    /// <summary>
    /// The car a holder shows at its start: the selected car, or in the city with the debug switch on the forced car.
    /// A stored index outside the catalogue falls back to car 0.
    /// </summary>
    public static int CarToShow(bool forceSelectCar, int forceCar, int carCount = CarCatalogue.ShippedCarCount)
    {
        int car = Settings.Get(SettingsKeys.SelectedCar);
        if (forceSelectCar && Config.DEBUG && !GameScenes.IsGarageActive) car = forceCar;
        if (car >= 0 && car < carCount) return car;
        Log.Warning($"The selected car {car} is not in the catalogue of {carCount} cars; car 0 is shown.");
        return 0;
    }

    /// <summary>Shows one car's body alone and makes its item and brake lights the current ones.</summary>
    public void OpenSelectedCar(int carNo)
    {
        if (carNo < 0 || carNo >= CarBody.Length || CarBody[carNo] is not { } body)
        {
            Log.Error($"The car model holder on '{Name}' has no body for car {carNo}.");
            return;
        }
        carItem = body.GetComponent<CarItem>();
        SelectedCarNo = carNo;
        foreach (GameObject? other in CarBody) other?.SetActive(false);
        body.SetActive(true);
        if (At(NeonPosition, carNo) is { } neon && NeonObj.FirstOrDefault()?.Transform.Parent is { } neons)
        {
            neons.SetPositionAndRotation(neon.Position, neon.Rotation);
            neons.LocalScale = neon.LocalScale;
        }
        if (CarAssistant.instance is { } assistant) assistant.FlareStop = At(FlareStopObj, carNo);
    }

    /// <summary>Puts the plate on the shown car and writes the stored plate text on it.</summary>
    public void PlateOpen()
    {
        if (PlateObj is not null && At(PlatePosition, SelectedCarNo) is { } mount)
            PlateObj.Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
        if (PlateText is not null) PlateText.Content = Settings.Get(SettingsKeys.Plate);
    }

    public void BodyPaint(int ColorIndex)
    {
        if (!InRange(ColorIndex, CarBodyColor.Length, "paint")) return;
        if (At(BodyMaterial, SelectedCarNo) is { } material) material.Color = CarBodyColor[ColorIndex];
    }

    /// <summary>Wheels stand this much higher in a preview than on the garage's stand at its start.</summary>
    public const float PreviewRaise = 0.02f;

    /// <summary>Shows wheel design i on all four slots (the garage's previews and the city's start).</summary>
    public void WheelOpen(int WheelIndex) => ShowWheels(WheelIndex, PreviewRaise);

    /// <summary>Shows wheel design i on all four slots as the garage's stand starts, the wheels exactly at their anchors.</summary>
    public void WheelOpenGarage(int WheelIndex) => ShowWheels(WheelIndex, 0f);

    /// <summary>
    /// On the stand each slot's mount goes to the car's own wheel anchor (raised by <paramref name="raise"/>) and takes
    /// its scale, or sits on the shared place. On a vehicle each wheel already stands at its anchor and spins its
    /// mount about the hub, so the mount only takes the scale and stays centred, where a spinning offset would wobble.
    /// </summary>
    private void ShowWheels(int index, float raise)
    {
        if (!InRange(index, CarWheel1.Length, "wheel design")) return;
        GameObject[][] slots = [CarWheel1, CarWheel2, CarWheel3, CarWheel4];
        foreach (GameObject[] slot in slots)
            for (int j = 0; j < slot.Length; j++) slot[j].SetActive(j == index);
        bool onVehicle = WheelCollider.Length > 0;
        for (int k = 0; k < slots.Length; k++)
        {
            if (index >= slots[k].Length || slots[k][index].Transform.Parent is not { } mount) continue;
            Transform? anchor = carItem is { OverrideWheels: true } item && k < item.WheelsOverride.Length ? item.WheelsOverride[k] : null;
            mount.LocalScale = anchor?.LocalScale ?? Vector3.One;
            if (onVehicle) mount.LocalPosition = Vector3.Zero;
            else if (anchor is not null) mount.Position = anchor.Position + Vector3.UnitY * raise;
            else mount.LocalPosition = new Vector3(0f, raise, 0f);
        }
    }

    /// <summary>Sets the camber of a setting 0 to 8 (any other leaves it as it was) and realigns the wheels.</summary>
    public void CamberSet(int CamberIndex)
    {
        if (CamberIndex >= 0 && CamberIndex < CamberSettings.Count) CamberValue = CamberSettings[CamberIndex];
        for (int w = 0; w < WheelCollider.Length; w++)
        {
            WheelCollider[w].camber = w < 2 ? CamberValue.X : CamberValue.Y;
            WheelCollider[w].WheelAlign();
        }
        if (WheelCollider.Length > 0) return;
        // On the stand there is no vehicle: the mounts tilt their tops in toward the car's middle.
        GameObject[][] slots = [CarWheel1, CarWheel2, CarWheel3, CarWheel4];
        for (int k = 0; k < slots.Length; k++)
        {
            float degrees = k < 2 ? CamberValue.X : CamberValue.Y;
            bool left = k % 2 == 0;
            foreach (GameObject design in slots[k])
                if (design.Transform.Parent is { } mount) mount.LocalRotation = Rotation.Euler(0f, 0f, left ? -degrees : degrees);
        }
    }

    public void SpoilerOpen(int SpoilerIndex)
    {
        if (!InRange(SpoilerIndex, SpoilerObj.Length, "spoiler")) return;
        foreach (GameObject spoiler in SpoilerObj) spoiler.SetActive(false);
        GameObject shown = SpoilerObj[SpoilerIndex];
        shown.SetActive(true);
        if (shown.Transform.Parent is { } parent && At(SpoilerPosition, SelectedCarNo) is { } mount) parent.Position = mount.Position;
    }

    public void NeonOpen(int NeonIndex)
    {
        if (!InRange(NeonIndex, NeonObj.Length, "neon")) return;
        foreach (GameObject neon in NeonObj) neon.SetActive(false);
        NeonObj[NeonIndex].SetActive(true);
    }

    /// <summary>The vehicle's four engine sound sources take the shown car's own engine loops.</summary>
    public void SoundOpen()
    {
        if (carItem is null || (CarAssistant.instance?.VehicleControl ?? GetComponent<VehicleController>()) is not { } vehicle) return;
        Assign(vehicle.EngineSoundLowOff, carItem.engineSoundLowOff);
        Assign(vehicle.EngineSoundLow, carItem.engineSoundLow);
        Assign(vehicle.EngineSoundMedium, carItem.engineSoundMed);
        Assign(vehicle.EngineSoundHigh, carItem.engineSoundHigh);

        static void Assign(AudioSource? source, AudioClip? clip)
        {
            if (source is not null && clip is not null) source.Clip = clip;
        }
    }

    /// <summary>The car's first collider takes the override's position and, as its box size, the override's local scale.</summary>
    private void ApplyColliderOverride(CarItem item)
    {
        if (item.ColOverride is not { } box) return;
        if (Transform.Find("Colliders") is not { ChildCount: > 0 } colliders)
        {
            Log.Error($"The car '{Name}' has no colliders to take the collision box of its car item.");
            return;
        }
        Transform first = colliders.GetChild(0);
        first.Position = box.Position;
        // Setting the size rebuilds the body's shape, after the move, so both take effect together.
        if (first.GetComponent<BoxCollider>() is { } collider) collider.Size = box.LocalScale;
    }

    private bool InRange(int index, int count, string what)
    {
        if (index >= 0 && index < count) return true;
        Log.Warning($"The car model holder on '{Name}' has no {what} {index} (it has {count}); the car keeps what it shows.");
        return false;
    }

    private static T? At<T>(T?[] items, int index) where T : class => index >= 0 && index < items.Length ? items[index] : null;
}
