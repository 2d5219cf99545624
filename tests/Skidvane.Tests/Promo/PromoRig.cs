using System.Diagnostics;
using System.Text;
using Skidvane.Core;
using Skidvane.Platform;
using Skidvane.Platform.Tests.Web;
using Skidvane.Promo;
using Skidvane.Testing;
using Skidvane.Tests.Hud;

namespace Skidvane.Tests.Promo;

/// <summary>
/// A headless engine whose network is reachable and whose promotion feed is a real HTTP server on loopback. The data
/// folder and the settings store can be handed to a second rig, which is how a later start of the game is tested.
/// </summary>
internal sealed class PromoRig : IDisposable
{
    // Generous: it only runs out when something is wrong, and a busy machine may take a while to answer on loopback.
    public static readonly TimeSpan NetworkWait = TimeSpan.FromSeconds(30);

    private readonly bool _ownsData;
    private readonly List<string> _lines = [];

    public PromoRig(PromoRig? previousRun = null)
    {
        _ownsData = previousRun is null;
        Store = previousRun?.Store ?? SettingsStore.InMemory();
        DataFolder = previousRun?.DataFolder ?? Path.Combine(Path.GetTempPath(), "skidvane-promo-" + Guid.NewGuid().ToString("N"));
        Server = previousRun?.Server ?? new LoopbackHttpServer();
        Host = new HeadlessHost(new HeadlessOptions { Store = Store });
        Host.Enter();
        Host.Engine.Log.LineWritten += (_, line) =>
        {
            lock (_lines) _lines.Add(line);
        };
        Application.Services = new AppServices(new AppServicesOptions
        {
            DataDirectory = DataFolder,
            Identity = GameIdentity.App,
            Reachability = Reachability,
            UrlOpener = Opener,
        });
        PromoEndpoints.Override(Server.Url(""), Server.Url("/stat.php"));
    }

    public HeadlessHost Host { get; }
    public SettingsStore Store { get; }
    public string DataFolder { get; }
    public LoopbackHttpServer Server { get; }
    public FixedReachability Reachability { get; } = new(InternetReachability.ReachableViaLocalAreaNetwork);
    public RecordingOpener Opener { get; } = new();

    public string ListPath => "/ad/1.json";

    /// <summary>Serves <paramref name="json"/> as the advert list; "{root}" becomes the server's address.</summary>
    public void ServeList(string json, string path = "/ad/1.json") =>
        Server.MapBody(path, Encoding.UTF8.GetBytes(json.Replace("{root}", Server.Url(""), StringComparison.Ordinal)), "application/json");

    public void ServePicture(string path, byte[] png) => Server.MapBody(path, png, "image/png");

    /// <summary>Creates the manager (with its detail lines on) the way the services object does.</summary>
    public IAS_Manager StartManager(Action<IAS_Manager>? configure = null)
    {
        Host.Enter();
        var go = new GameObject("IAS");
        go.SetActive(false);
        IAS_Manager manager = go.AddComponent(new IAS_Manager { advancedLogging = true });
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    /// <summary>Runs frames until the condition holds or the network wait ends (real time: the server answers in real time).</summary>
    public bool RunUntil(Func<bool> condition, TimeSpan? wait = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan limit = wait ?? NetworkWait;
        while (clock.Elapsed < limit)
        {
            Host.Enter();
            if (condition()) return true;
            Host.Frames(1);
            Thread.Sleep(1);
        }
        Host.Enter();
        return condition();
    }

    /// <summary>Runs frames for a stretch of real time, letting the server answer whatever it will.</summary>
    public void RunFor(TimeSpan span) => RunUntil(() => false, span);

    public string CacheFile(string name) => Path.Combine(DataFolder, "IAS_" + name);

    public List<string> LogLines()
    {
        lock (_lines) return [.. _lines];
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsData) return;
        Server.Dispose();
        Store.Dispose();
        try
        {
            if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file clean-up.
        }
    }
}
