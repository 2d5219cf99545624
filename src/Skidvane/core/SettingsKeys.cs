using Skidvane.Platform;

namespace Skidvane.Core;

/// <summary>
/// Every key of the settings store, exactly as stored, with its type and the value a read of an absent key falls
/// back to. Keys are case-sensitive and spaces belong to them; per-car and per-mission keys append the decimal index
/// to a prefix ("CAR STATUS " keeps its trailing space).
/// </summary>
public static class SettingsKeys
{
    public static readonly SettingKey<int> TotalCoin = new("TOTAL COIN", 0);
    public static readonly SettingKey<float> XP = new("XP", 0f);
    public static readonly SettingKey<int> SelectedCar = new("SELECTED CAR", 0);
    public static readonly SettingKey<int> Quality = new("QUALITY", 0);
    public static readonly SettingKey<int> Control = new("CONTROL", 0);
    public static readonly SettingKey<string> Plate = new("PLATE", "");
    public static readonly SettingKey<int> SpawnPoint = new("SpawnPoint", 0);
    public static readonly SettingKey<int> StepChooseAction = new("StepChooseAction", 0);
    public static readonly SettingKey<int> Tutorial = new("Tutorial", 0);
    public static readonly SettingKey<int> TutorialGarage = new("TutorialGarage", 0);
    public static readonly SettingKey<string> SecFirstLaunch = new("secfirstlaunch", "0");
    public static readonly SettingKey<int> AdPersonalised = new("adpersonalised", 0);
    public static readonly SettingKey<int> AlreadyRate = new("already_rate", 0);
    public static readonly SettingKey<int> RatePrompted = new("rate_prompted", 0);
    public static readonly SettingKey<string> IASAdvertData = new("IASAdvertData", "");

    /// <summary>Only its presence is ever tested.</summary>
    public static readonly SettingKey<int> IASTotalGamesLogged = new("IASTotalGamesLogged", 0);

    public static readonly SettingKey<int> IASReward = new("IASReward", 0);
    public static readonly SettingKey<int> FirstLaunchQX = new("FirstLaunchQX", 0);

    /// <summary>Root of the cross-promotion feed: the advert lists are "/ad/1.json" (TV: "/ad/6.json") and "/ad/qx.json" below it.</summary>
    public static readonly SettingKey<string> PromoUrl = new("PromoUrl", "https://promo.skidvane.example");

    /// <summary>The launch statistics endpoint; the query is appended to it.</summary>
    public static readonly SettingKey<string> StatsUrl = new("StatsUrl", "https://stats.skidvane.example/stat.php");

    // The player's options of the settings panel; an absent key reads as the option's default (see PlayerOptionsStore).
    public static readonly SettingKey<int> OptionWindowWidth = new("OPTION WINDOW WIDTH", 0);
    public static readonly SettingKey<int> OptionWindowHeight = new("OPTION WINDOW HEIGHT", 0);
    public static readonly SettingKey<int> OptionFullscreen = new("OPTION FULLSCREEN", 0);
    public static readonly SettingKey<int> OptionVSync = new("OPTION VSYNC", 0);
    public static readonly SettingKey<float> OptionMasterVolume = new("OPTION MASTER VOLUME", 0f);
    public static readonly SettingKey<float> OptionMusicVolume = new("OPTION MUSIC VOLUME", 0f);
    public static readonly SettingKey<float> OptionEffectsVolume = new("OPTION EFFECTS VOLUME", 0f);
    public static readonly SettingKey<int> OptionTouchControls = new("OPTION TOUCH CONTROLS", 0);
    public static readonly SettingKey<float> OptionDeadZone = new("OPTION DEAD ZONE", 0f);
    public static readonly SettingKey<float> OptionSteeringSensitivity = new("OPTION STEERING SENSITIVITY", 0f);
    public static readonly SettingKey<int> OptionAutoPause = new("OPTION AUTO PAUSE", 0);

    /// <summary>A driving action's key and gamepad button, stored by name ("W", "A"; an empty button is none).</summary>
    public static SettingKey<string> OptionKey(string action) => new("OPTION KEY " + action, "");
    public static SettingKey<string> OptionButton(string action) => new("OPTION BUTTON " + action, "");

    /// <summary>Cars numbered 0 to 12 in catalogue order; the first-run values cover all of them.</summary>
    public const int CarCount = 13;

    public static SettingKey<int> Paint(int car) => PerCar("PAINT", car);
    public static SettingKey<int> Wheel(int car) => PerCar("WHEEL", car);
    public static SettingKey<int> Camber(int car) => PerCar("CAMBER", car);
    public static SettingKey<int> Spoiler(int car) => PerCar("SPOILER", car);
    public static SettingKey<int> Neon(int car) => PerCar("NEON", car);
    public static SettingKey<int> CarSpeedLevel(int car) => PerCar("CAR SPEED LEVEL", car);
    public static SettingKey<int> CarBrakeLevel(int car) => PerCar("CAR BRAKE LEVEL", car);
    public static SettingKey<int> CarHandlingLevel(int car) => PerCar("CAR HANDLING LEVEL", car);
    public static SettingKey<int> CarStatus(int car) => PerCar("CAR STATUS ", car);
    public static SettingKey<int> AdsCar(int car) => PerCar("ads-car-", car);

    /// <summary>The completed-once flag of a mission, stored under its bare decimal id.</summary>
    public static SettingKey<int> MissionCompleted(int raceId) => PerCar("", raceId);

    private static SettingKey<int> PerCar(string prefix, int index) =>
        new(prefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
}
