using Skidvane.Platform;

namespace Skidvane.Services;

/// <summary>
/// The bridge to the Android helper library (device information, installed packages, toasts, vibration and local
/// notifications). This build runs on the desktop, where no Android runtime exists: the one-time initialisation
/// cannot attach to one, so the helper classes stay missing and every operation writes its line and returns its
/// documented fallback. No operation ever throws.
/// </summary>
public sealed class JarLoader : Component
{
    public const string ObjectName = "JarLoaderObj";

    /// <summary>Desktop screens are laid out for 96 dots per inch.</summary>
    private const int DesktopDotsPerInch = 96;

    private static BridgeState State => GameEngine.Current.Services.GetOrAdd(static () => new BridgeState());

    /// <summary>The bridge's own log lines are written only when true.</summary>
    public static bool LoggingEnabled { get => State.LoggingEnabled; set => State.LoggingEnabled = value; }

    public static bool ScriptReady => State.ScriptReady;
    public static bool ScriptInitialised => State.ScriptInitialised;

    protected override void Awake()
    {
        // One bridge object per run: a second copy removes itself.
        if (State.ScriptReady && State.Component is { IsDestroyed: false } existing && existing != this)
        {
            GameObject.Destroy(this);
            return;
        }
        State.ScriptReady = true;
        State.Component = this;
    }

    public static void DebugLog(string Message)
    {
        if (LoggingEnabled) Log.Info(Message);
    }

    public static void GetInstance()
    {
        DebugLog("Running GetInstance..");
        BridgeState state = State;
        if (state.ScriptInitialised) return;
        if (!state.ScriptReady)
        {
            var host = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(host);
            host.AddComponent<JarLoader>();
            state.ScriptReady = true;
            DebugLog("JarLoader was created");
        }
        DebugLog("Failed to attach current thread to Java (Dalvik) VM");
        // Never retried: a helper missing at the first call stays missing for the run.
        state.ScriptInitialised = true;
        DebugLog("JarLoader was initialised");
    }

    public static string GetPackageList(string searchString)
    {
        GetInstance();
        DebugLog("Getting package list..");
        DebugLog("The Java class or ActivityContext wasn't ready when getting package list!");
        DebugLog("Output was null or empty!");
        return "";
    }

    public static void DoHapticFeedback(int Type)
    {
        GetInstance();
        DebugLog("Doing haptic feedback..");
        DebugLog("Failed to send haptic feedback!");
    }

    public static void DoVibration(float Miliseconds, float Strength)
    {
        GetInstance();
        DebugLog("Doing vibration..");
        DebugLog($"Failed to send vibration! ({VibrationDuration(Miliseconds)} ms at {VibrationAmplitude(Strength)})");
    }

    /// <summary>The helper's amplitude for a strength of 0 to 1: ×255, halves to even, within 1 to 255.</summary>
    public static int VibrationAmplitude(float Strength) =>
        (int)Math.Clamp(Math.Round(Strength * 255.0, MidpointRounding.ToEven), 1, 255);

    public static long VibrationDuration(float Miliseconds) => (long)Math.Truncate((double)Miliseconds);

    public static void StopVibration()
    {
        GetInstance();
        Log.Info("Stopping vibration..");
        DebugLog("Failed to send stop vibration!");
    }

    public static long GetAppInstallTimestamp() => Fallback("Getting app install timestamp..", "Failed to get app install timestamp!", -1L);
    public static long GetMillisecondsSinceBoot() => Fallback("Getting milliseconds since boot..", "Failed to get milliseconds since boot!", -1L);
    public static int GetDensity() => Fallback("Getting display density..", "Failed to get display density!", DesktopDotsPerInch);
    public static float GetXDPI() => Fallback("Getting XDPI..", "Failed to get XDPI!", (float)DesktopDotsPerInch);
    public static float GetYDPI() => Fallback("Getting YDPI..", null, (float)DesktopDotsPerInch);
    public static string GetSelfPackageName() => Fallback("Getting self package name..", null, "Unknown");

    public static void DisplayToastMessage(string inString) => Fallback<object?>(null, "The Java class wasn't ready when displaying a toast!", null);
    public static void CancelToastMessage() => Fallback<object?>(null, "The Java class wasn't ready when cancelling a toast!", null);

    public static long GetAvailableMemory() => Fallback(null, "The Java class or AcitivtyContext wasn't ready when getting available memory!", DeviceMemoryFigure());
    public static long GetUsedMemory() => Fallback(null, "The Java class or AcitivtyContext wasn't ready when getting used memory!", GC.GetTotalMemory(false));
    public static long GetTotalMemory() => Fallback(null, "The Java class or AcitivtyContext wasn't ready when getting total memory!", DeviceMemoryFigure());
    public static long GetMaxMemory() => Fallback(null, "The Java class or AcitivtyContext wasn't ready when getting max memory!", DeviceMemoryFigure());
    public static long GetFreeMemory() => Fallback(null, "The Java class or AcitivtyContext wasn't ready when getting free memory!", DeviceMemoryFigure() - GC.GetTotalMemory(false));

    public static void CreateNotificationGroup(string groupId, string groupName) =>
        Fallback<object?>(null, "The Java class wasn't ready when calling CreateNotificationGroup(..)!", null);

    public static void CreateNotificationChannel(string channelId, string groupId, string channelName, string channelDescription, bool showOnStatusBar, bool playSound, bool showHeadsUp) =>
        Fallback<object?>(null, "The Java class wasn't ready when calling CreateNotificationChannel(..)!", null);

    public static void SendNotification(int notificationId, string channelId, string msgTitle, string msgBody, int sendAfterSeconds, string smallIconName, string largeIconName, bool dismissAfterTapped) =>
        Fallback<object?>(null, "The Java class wasn't ready when calling SendNotification(..)!", null);

    public static void CancelNotification(int notificationId) =>
        Fallback<object?>(null, "The Java class wasn't ready when calling CancelNotification(..)!", null);

    public static string GetLaunchIntentExtras() => Fallback(null, "The Java class wasn't ready when calling GetLaunchIntentExtras()!", "");

    /// <summary>The device's memory in megabytes, times 1000: the figure the helper's fallbacks report.</summary>
    public static long DeviceMemoryFigure() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024) * 1000;

    private static T Fallback<T>(string? entryLine, string? fallbackLine, T value)
    {
        GetInstance();
        if (entryLine is not null) DebugLog(entryLine);
        if (fallbackLine is not null) DebugLog(fallbackLine);
        return value;
    }

    /// <summary>The bridge's state for one run.</summary>
    private sealed class BridgeState
    {
        public bool LoggingEnabled;
        public bool ScriptReady;
        public bool ScriptInitialised;
        public JarLoader? Component;
    }
}
