namespace Skidvane.Core;

/// <summary>
/// Every key of the settings store, exactly as stored. Keys are case-sensitive and spaces belong to them;
/// per-car and per-mission keys append the decimal index to a prefix ("CAR STATUS " keeps its trailing space).
/// </summary>
public static class SettingsKeys
{
    public const string TotalCoin = "TOTAL COIN";
    public const string XP = "XP";
    public const string SelectedCar = "SELECTED CAR";
    public const string Quality = "QUALITY";
    public const string Control = "CONTROL";
    public const string Plate = "PLATE";
    public const string SpawnPoint = "SpawnPoint";
    public const string StepChooseAction = "StepChooseAction";
    public const string Tutorial = "Tutorial";
    public const string TutorialGarage = "TutorialGarage";
    public const string SecFirstLaunch = "secfirstlaunch";
    public const string AdPersonalised = "adpersonalised";
    public const string AlreadyRate = "already_rate";
    public const string RatePrompted = "rate_prompted";
    public const string IASAdvertData = "IASAdvertData";
    public const string IASTotalGamesLogged = "IASTotalGamesLogged";
    public const string IASReward = "IASReward";
    public const string FirstLaunchQX = "FirstLaunchQX";

    /// <summary>Cars numbered 0 to 12 in catalogue order; the first-run values cover all of them.</summary>
    public const int CarCount = 13;

    public static string Paint(int car) => "PAINT" + Index(car);
    public static string Wheel(int car) => "WHEEL" + Index(car);
    public static string Camber(int car) => "CAMBER" + Index(car);
    public static string Spoiler(int car) => "SPOILER" + Index(car);
    public static string Neon(int car) => "NEON" + Index(car);
    public static string CarSpeedLevel(int car) => "CAR SPEED LEVEL" + Index(car);
    public static string CarBrakeLevel(int car) => "CAR BRAKE LEVEL" + Index(car);
    public static string CarHandlingLevel(int car) => "CAR HANDLING LEVEL" + Index(car);
    public static string CarStatus(int car) => "CAR STATUS " + Index(car);
    public static string AdsCar(int car) => "ads-car-" + Index(car);

    /// <summary>The completed-once flag of a mission, stored under its bare decimal id.</summary>
    public static string MissionCompleted(int raceId) => Index(raceId);

    private static string Index(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
