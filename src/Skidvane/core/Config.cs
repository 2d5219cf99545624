using Skidvane.Services;

namespace Skidvane.Core;

/// <summary>Process-wide values that are never stored: they start from these values at every launch.</summary>
public static class Config
{
    /// <summary>Developer flag: extra log lines and debug-only objects.</summary>
    public static bool DEBUG;

    /// <summary>Application identifier, used to open the game's store page.</summary>
    public static string BundleID = "";

    /// <summary>Current quality level (0 Low, 1 Medium, 2 High), mirror of the stored level once the city applied it.</summary>
    public static int QUALITY;

    /// <summary>An interstitial is attempted when the opportunity counter is a multiple of this.</summary>
    public static int PubHz;

    /// <summary>The splash and consent sequence runs once per process.</summary>
    public static bool MenuOnce;

    /// <summary>Interstitial opportunities in the menu and garage.</summary>
    public static int nbMissionMenu;

    /// <summary>Interstitial opportunities after missions in the city.</summary>
    public static int nbMissionJouer;

    /// <summary>True for the first 2 seconds of the city, so the entrance the car starts at does not send it back.</summary>
    public static bool SpawnOnce;

    public static bool Achievment_NewRank;
    public static bool Achievment_Police;
    public static bool Achievment_NewCar;

    /// <summary>Factor applied to the vehicle speed wherever missions show or test a speed in km/h.</summary>
    public static float SpeedCOEF;

    /// <summary>The shared toast manager, once the services object has created it; callers check for it.</summary>
    public static ToastManager? myToast;

    static Config() => ResetToLaunchValues();

    /// <summary>Back to the launch values; a new process or a test starts from here.</summary>
    public static void ResetToLaunchValues()
    {
        DEBUG = false;
        BundleID = "com.tamsel.Skidvane";
        QUALITY = 0;
        PubHz = 2;
        MenuOnce = false;
        nbMissionMenu = 0;
        nbMissionJouer = 0;
        SpawnOnce = true;
        Achievment_NewRank = false;
        Achievment_Police = false;
        Achievment_NewCar = false;
        SpeedCOEF = 1.25f;
        myToast = null;
    }
}
