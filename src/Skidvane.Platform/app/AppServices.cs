using System.Reflection;

namespace Skidvane.Platform;

/// <summary>Who the application is: its identifier (store pages are found by it) and the name of its data folder.</summary>
public sealed record AppIdentity(string Identifier, string FolderName)
{
    /// <summary>What an engine run without a game's identity uses.</summary>
    public static readonly AppIdentity Neutral = new("org.example.game", "Game");
}

/// <summary>What the host tells the application services; everything left out takes the real desktop value.</summary>
public sealed record AppServicesOptions
{
    public AppIdentity Identity { get; init; } = AppIdentity.Neutral;

    /// <summary>The --data-dir option; null for the per-user data folder.</summary>
    public string? DataDirectory { get; init; }
    public RuntimePlatform? Platform { get; init; }
    public GraphicsTier GraphicsTier { get; init; } = GraphicsTier.Tier3;
    public IUrlOpener? UrlOpener { get; init; }
    public IReachabilitySource? Reachability { get; init; }

    /// <summary>The assembly whose informational version is the game's version; null for the entry assembly.</summary>
    public Assembly? VersionSource { get; init; }

    /// <summary>Reads environment variables; null for the process environment.</summary>
    public Func<string, string?>? Environment { get; init; }
}

/// <summary>One link the game asked to open, and what became of it.</summary>
public sealed record UrlOpenRequest(string Requested, string? OpenedAs, string? Refusal)
{
    public bool Opened => OpenedAs is not null;
}

/// <summary>
/// The application's services behind <see cref="Application"/>: platform, identity, data folder, links, quit and
/// focus. An instance per run; tests build their own with a recording URL opener and a fixed reachability.
/// </summary>
public sealed class AppServices : IDisposable
{
    public const string FallbackVersion = "1.0.0";

    private readonly IUrlOpener _urlOpener;
    private readonly IReachabilitySource _reachability;
    private readonly List<UrlOpenRequest> _urlRequests = new();
    private readonly string _dataPath;
    private bool _dataPathReady;
    private bool _quitting;

    public AppServices(AppServicesOptions? options = null)
    {
        options ??= new AppServicesOptions();
        Identity = options.Identity;
        Platform = options.Platform ?? RuntimePlatforms.Detect();
        GraphicsTier = options.GraphicsTier;
        _urlOpener = options.UrlOpener ?? new SystemBrowserOpener(Platform);
        _reachability = options.Reachability ?? new NetworkReachabilityMonitor();
        Version = VersionOf(options.VersionSource ?? Assembly.GetEntryAssembly());
        _dataPath = DataFolder.Resolve(options.DataDirectory, Identity.FolderName, Platform,
            options.Environment ?? System.Environment.GetEnvironmentVariable,
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile));
    }

    public RuntimePlatform Platform { get; }
    public AppIdentity Identity { get; }
    public string Identifier => Identity.Identifier;
    public string Version { get; }
    public GraphicsTier GraphicsTier { get; set; }
    public InternetReachability InternetReachability => _reachability.Current;

    /// <summary>The folder for saves and caches, created on first use. If it cannot be created the path is still
    /// returned (the error is logged once) and each file operation then fails on its own.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_dataPathReady) return _dataPath;
            try
            {
                Directory.CreateDirectory(_dataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The data folder '{_dataPath}' could not be created: {e.Message}");
            }
            _dataPathReady = true;
            return _dataPath;
        }
    }

    // ---- Links ----

    /// <summary>Every link asked for in this run, opened or refused, in order.</summary>
    public IReadOnlyList<UrlOpenRequest> UrlRequests => _urlRequests;

    /// <summary>Opens an http or https page (store links become the store's web page); refuses anything else with a log line.</summary>
    public bool OpenURL(string? url)
    {
        UrlDecision decision = UrlPolicy.Decide(url);
        _urlRequests.Add(new UrlOpenRequest(url ?? "", decision.Target, decision.Refusal));
        if (!decision.Allowed)
        {
            Log.Warning($"Not opening link '{LogSafe(url)}': {decision.Refusal}.");
            return false;
        }
        Log.Info($"Opening {decision.Target}");
        _urlOpener.Open(decision.Target!);
        return true;
    }

    // ---- Quit and focus ----

    /// <summary>Set by <see cref="Quit"/>; the host loop ends the run when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit requested.");
    }

    /// <summary>Raised once when the run ends, before the host shuts down: the last chance to save.</summary>
    public event Action? Quitting;

    /// <summary>Called by the host as the run ends; later calls do nothing.</summary>
    public void NotifyQuitting()
    {
        if (_quitting) return;
        _quitting = true;
        Raise(Quitting, h => h());
    }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains or loses focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called by the host on focus events; repeats of the current state are ignored.</summary>
    public void NotifyFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        RaiseFocusChanged(focused);
    }

    // Apart from the check above: a lambda capturing the argument would be allocated on every call, changed or not.
    private void RaiseFocusChanged(bool focused) => Raise(FocusChanged, h => h(focused));

    public void Dispose() => (_reachability as IDisposable)?.Dispose();

    /// <summary>The informational version without its build metadata ("1.2.0+abc123" is "1.2.0").</summary>
    public static string VersionOf(Assembly? assembly) =>
        ParseVersion(assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string ParseVersion(string? informationalVersion)
    {
        string version = (informationalVersion ?? "").Split('+')[0].Trim();
        return version.Length == 0 ? FallbackVersion : version;
    }

    // Each listener is called on its own so that one failing listener does not silence the others.
    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                call((T)handler);
            }
            catch (Exception e)
            {
                Log.Error($"An application event listener failed: {e}");
            }
        }
    }

    // Links can come from downloaded lists: keep a hostile one from forging log lines or flooding the log.
    private static string LogSafe(string? url)
    {
        string text = new((url ?? "").Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 200 ? text[..200] + "…" : text;
    }
}
