using Skidvane.Platform;
using Skidvane.Services;

namespace Skidvane.Core;

/// <summary>
/// The values of one run that are never stored. They belong to the running engine: every engine starts from the
/// launch values below, so a new run (or test) never sees what an earlier one changed.
/// </summary>
public static class Config
{
    private static ConfigValues Values => GameEngine.Current.Services.GetOrAdd(static () => new ConfigValues());

    /// <summary>Developer flag: extra log lines and debug-only objects.</summary>
    public static bool DEBUG { get => Values.DEBUG; set => Values.DEBUG = value; }

    /// <summary>Application identifier, used to open the game's store page.</summary>
    public static string BundleID { get => Values.BundleID; set => Values.BundleID = value; }

    /// <summary>Current quality level (0 Low, 1 Medium, 2 High), mirror of the stored level once the city applied it.</summary>
    public static int QUALITY { get => Values.QUALITY; set => Values.QUALITY = value; }

    /// <summary>An interstitial is attempted when the opportunity counter is a multiple of this.</summary>
    public static int PubHz { get => Values.PubHz; set => Values.PubHz = value; }

    /// <summary>The splash and consent sequence runs once per process.</summary>
    public static bool MenuOnce { get => Values.MenuOnce; set => Values.MenuOnce = value; }

    /// <summary>Interstitial opportunities in the menu and garage.</summary>
    public static int nbMissionMenu { get => Values.nbMissionMenu; set => Values.nbMissionMenu = value; }

    /// <summary>Interstitial opportunities after missions in the city.</summary>
    public static int nbMissionJouer { get => Values.nbMissionJouer; set => Values.nbMissionJouer = value; }

    /// <summary>True for the first 2 seconds of the city, so the entrance the car starts at does not send it back.</summary>
    public static bool SpawnOnce { get => Values.SpawnOnce; set => Values.SpawnOnce = value; }

    public static bool Achievment_NewRank { get => Values.Achievment_NewRank; set => Values.Achievment_NewRank = value; }
    public static bool Achievment_Police { get => Values.Achievment_Police; set => Values.Achievment_Police = value; }
    public static bool Achievment_NewCar { get => Values.Achievment_NewCar; set => Values.Achievment_NewCar = value; }

    /// <summary>Factor applied to the vehicle speed wherever missions show or test a speed in km/h.</summary>
    public static float SpeedCOEF { get => Values.SpeedCOEF; set => Values.SpeedCOEF = value; }

    /// <summary>The shared toast manager, once the services object has created it; callers check for it.</summary>
    public static ToastManager? myToast { get => Values.myToast; set => Values.myToast = value; }

    /// <summary>One run's values, at their launch values when the run starts.</summary>
    private sealed class ConfigValues
    {
        public bool DEBUG;
        public string BundleID = GameIdentity.App.Identifier;
        public int QUALITY;
        public int PubHz = 2;
        public bool MenuOnce;
        public int nbMissionMenu;
        public int nbMissionJouer;
        public bool SpawnOnce = true;
        public bool Achievment_NewRank;
        public bool Achievment_Police;
        public bool Achievment_NewCar;
        public float SpeedCOEF = 1.25f;
        public ToastManager? myToast;
    }
}
