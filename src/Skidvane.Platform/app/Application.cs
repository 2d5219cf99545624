namespace Skidvane.Platform;

/// <summary>
/// The application's services for game code: the running platform, identity, data folder, reachability,
/// links, quit and focus. It forwards to the current engine's <see cref="AppServices"/>, which the host sets up at
/// start (with its --data-dir) and tests replace; an engine without one gets the real desktop services on first use.
/// Subscribers of the events bind to the services current at that moment.
/// </summary>
public static class Application
{
    public static AppServices Services
    {
        get => GameEngine.Current.Services.GetOrAdd(static () => new AppServices());
        set => GameEngine.Current.Services.Set(value);
    }

    public static RuntimePlatform Platform => Services.Platform;
    public static string Identifier => Services.Identifier;
    public static string Version => Services.Version;
    public static GraphicsTier GraphicsTier => Services.GraphicsTier;
    public static string PersistentDataPath => Services.PersistentDataPath;
    public static InternetReachability InternetReachability => Services.InternetReachability;
    public static bool HasFocus => Services.HasFocus;
    public static bool QuitRequested => Services.QuitRequested;

    public static bool OpenURL(string? url) => Services.OpenURL(url);
    public static void Quit() => Services.Quit();

    public static event Action<bool> FocusChanged
    {
        add => Services.FocusChanged += value;
        remove => Services.FocusChanged -= value;
    }

    public static event Action Quitting
    {
        add => Services.Quitting += value;
        remove => Services.Quitting -= value;
    }
}
