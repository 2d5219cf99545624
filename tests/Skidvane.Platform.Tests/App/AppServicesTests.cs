/*
 * Checks AppServices as a host and game code would use it: opening links, quitting, focus changes,
 * version parsing and the data folder. xUnit builds a new test object for each test, so the
 * constructor and Dispose bracket every case with its own services, temporary folder and log
 * capture. Links go to a RecordingOpener, so no browser is started and the tests can read back
 * what would have been opened. Log lines reach the tests through the static Log.LineWritten event,
 * which also carries lines from a second AppServices built inside a test.
 */
using System.Reflection;

namespace Skidvane.Platform.Tests.App;

/// <summary>
/// Stands in for the system browser by appending each address to Opened, in call order, which lets
/// a test tell a refused link (no entry) from a rewritten one (a different entry).
/// </summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class AppServicesTests : IDisposable
{
    private readonly RecordingOpener _opener = new();
    /// <summary>
    /// Only the name is made here. Nothing may create the folder before the code under test does,
    /// because one test asserts that it is missing at first.
    /// </summary>
    private readonly string _dataRoot = Path.Combine(Path.GetTempPath(), "skidvane-app-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Line)> _log = new();
    private readonly GameEngine _engine = new();
    private readonly AppServices _app;

    public AppServicesTests()
    {
        _app = new AppServices(new AppServicesOptions
        {
            DataDirectory = Path.Combine(_dataRoot, "profile"),
            UrlOpener = _opener,
            Reachability = new FixedReachability(InternetReachability.ReachableViaLocalAreaNetwork),
        });
        // The event is static, so the handler must be removed again in Dispose; otherwise this
        // object would stay reachable and keep collecting lines from later tests. Lines written
        // while AppServices was being constructed are not captured.
        Log.LineWritten += Capture;
    }

    public void Dispose()
    {
        // Detached before the services are disposed, so nothing they log on the way out is added
        // to _log.
        Log.LineWritten -= Capture;
        _app.Dispose();
        _engine.Dispose();
        // Many tests never touch the folder, and Directory.Delete throws when the path does not
        // exist.
        if (Directory.Exists(_dataRoot)) Directory.Delete(_dataRoot, recursive: true);
    }

    private void Capture(LogLevel level, string line)
    {
        // The lock protects the list from writers on several threads. The tests read it without
        // the lock, after the calls that log have returned.
        lock (_log) _log.Add((level, line));
    }

    // ---- Links ----

    [Fact]
    public void EveryLinkIsRecordedInOrderAndOnlyAllowedOnesReachTheBrowser()
    {
        string[] asked =
        [
            "https://example.com/studio",
            "file:///etc/passwd",
            "market://details?id=com.tamsel.Skidvane",
            "javascript:alert(1)",
        ];

        // ToArray runs OpenURL once per address. Left as a lazy query, each later comparison would
        // open all the links again and add to the recorded requests.
        bool[] opened = asked.Select(_app.OpenURL).ToArray();

        Assert.Equal([true, false, true, false], opened);
        // Requests keep the address as it was asked for, while the opener sees the decided target:
        // the market link is recorded unchanged but opened as a store web page.
        Assert.Equal(asked, _app.UrlRequests.Select(r => r.Requested));
        Assert.Equal(["https://example.com/studio", UrlPolicy.StoreWebPage + "com.tamsel.Skidvane"], _opener.Opened);
        Assert.Equal(opened, _app.UrlRequests.Select(r => r.Opened));
        Assert.All(_app.UrlRequests.Where(r => !r.Opened), r => Assert.NotNull(r.Refusal));
    }

    [Fact]
    public void ARefusedLinkIsLoggedOnOneLineWithItsReason()
    {
        // The embedded line break would turn one warning into two log lines, the second looking
        // like a genuine error. The assertions below require the whole message to stay on one
        // line.
        _app.OpenURL("https://example.com/\nerror: forged line");

        (LogLevel level, string line) = Assert.Single(_log, l => l.Line.Contains("Not opening"));
        Assert.Equal(LogLevel.Warning, level);
        Assert.DoesNotContain('\n', line);
        Assert.Contains("spaces or control characters", line);
        Assert.Empty(_opener.Opened);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "xdg-open")]
    [InlineData(RuntimePlatform.OSXPlayer, "open")]
    [InlineData(RuntimePlatform.WindowsPlayer, "explorer.exe")]
    public void TheBrowserIsStartedWithoutAShellWithTheAddressAsItsSingleArgument(RuntimePlatform platform, string program)
    {
        // A shell would expand $(...), backticks, & and ; in this address. It has to arrive as one
        // untouched argument on every platform.
        const string url = "https://example.com/$(reboot);echo%20x&y=`id`";

        var start = SystemBrowserOpener.CreateStartInfo(platform, url);

        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([url], start.ArgumentList);
        // Process.Start rejects a start info that fills both ArgumentList and Arguments, so the
        // string form has to stay empty.
        Assert.Equal("", start.Arguments);
    }

    // ---- Quit and focus ----

    [Fact]
    public void QuitRaisesTheFlagForTheHostAndTheQuittingEventFiresOnce()
    {
        int quitting = 0;
        _app.Quitting += () => quitting++;

        Assert.False(_app.QuitRequested);
        // Both calls are repeated on purpose: two requests and two notifications together may
        // raise Quitting only once. The test does not pin down which of the calls raises it.
        _app.Quit();
        _app.Quit();
        _app.NotifyQuitting();
        _app.NotifyQuitting();

        Assert.True(_app.QuitRequested);
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void FocusEventsFireOnlyOnRealChangesAndAFailingListenerDoesNotSilenceTheOthers()
    {
        var seen = new List<bool>();
        // The failing listener is added first. A plain multicast invoke would stop at its
        // exception and leave seen empty, so the listeners have to be called one by one.
        _app.FocusChanged += _ => throw new InvalidOperationException("listener broke");
        _app.FocusChanged += seen.Add;

        // Focus starts as true, so the first value changes nothing. The six values then hold three
        // real changes, to false, true and false, which gives three entries in seen and three
        // logged exceptions.
        foreach (bool focused in new[] { true, false, false, true, true, false }) _app.NotifyFocus(focused);

        Assert.Equal([false, true, false], seen);
        Assert.False(_app.HasFocus);
        Assert.Equal(3, _log.Count(l => l.Level == LogLevel.Error && l.Line.Contains("listener broke")));
    }

    // ---- Identity, platform and data folder ----

    [Fact]
    public void TheDesktopReportsItsRealSystemAndDesktopDefaults()
    {
        // Any system that is neither Windows nor macOS is expected to report itself as Linux.
        RuntimePlatform expected = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
            : RuntimePlatform.LinuxPlayer;

        Assert.Equal(expected, _app.Platform);
        Assert.Equal(AppIdentity.Neutral.Identifier, _app.Identifier);
        Assert.Equal(GraphicsTier.Tier3, _app.GraphicsTier);
        Assert.True(_app.HasFocus);
    }

    /// <summary>
    /// The text is trimmed and cut at the plus sign, while a pre-release suffix such as -beta.1
    /// stays. "+abc" has nothing left before the plus, so it takes the fallback just as empty and
    /// null do.
    /// </summary>
    [Theory]
    [InlineData("1.4.2+5e141fa0c", "1.4.2")]
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    [InlineData("  3.1  ", "3.1")]
    [InlineData("+abc", AppServices.FallbackVersion)]
    [InlineData("", AppServices.FallbackVersion)]
    [InlineData(null, AppServices.FallbackVersion)]
    public void TheVersionIsTheInformationalVersionWithoutBuildMetadata(string? informational, string expected)
    {
        Assert.Equal(expected, AppServices.ParseVersion(informational));
    }

    [Fact]
    public void TheVersionOfAnAssemblyIsReadFromItsAttribute()
    {
        string version = AppServices.VersionOf(typeof(AppServices).Assembly);
        // Read separately through reflection, so the test needs no fixed version number. A missing
        // attribute gives null, which ParseVersion turns into the fallback.
        string? attribute = typeof(AppServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;

        Assert.Equal(AppServices.ParseVersion(attribute), version);
        Assert.Equal(AppServices.FallbackVersion, AppServices.VersionOf(null));
    }

    [Fact]
    public void TheDataFolderIsCreatedWhenFirstUsed()
    {
        string expected = Path.Combine(_dataRoot, "profile");
        // Constructing AppServices must not create the folder; reading PersistentDataPath is what
        // does.
        Assert.False(Directory.Exists(expected));

        Assert.Equal(expected, _app.PersistentDataPath);
        Assert.True(Directory.Exists(expected));
    }

    [Fact]
    public void ADataFolderThatCannotBeCreatedIsLoggedAndDoesNotThrow()
    {
        Directory.CreateDirectory(_dataRoot);
        // A file sits where a parent folder is needed, so creating "a-file/profile" fails whatever
        // the user's permissions are.
        string blocker = Path.Combine(_dataRoot, "a-file");
        File.WriteAllText(blocker, "not a folder");
        using var app = new AppServices(new AppServicesOptions
        {
            DataDirectory = Path.Combine(blocker, "profile"),
            Reachability = new FixedReachability(InternetReachability.NotReachable),
        });

        // The path is still returned although the folder does not exist; the failure shows up only
        // as one logged error.
        Assert.Equal(Path.Combine(blocker, "profile"), app.PersistentDataPath);
        Assert.Single(_log, l => l.Level == LogLevel.Error && l.Line.Contains("could not be created"));
    }

    [Fact]
    public void TheStaticFacadeForwardsToTheCurrentServices()
    {
        // This sets process-wide state, which is one reason why tests in this assembly must not
        // run in parallel.
        Application.Services = _app;
        var focus = new List<bool>();
        // Subscribed through the facade but raised on the instance below, which shows that the
        // facade passes the subscription on instead of keeping an event of its own.
        Application.FocusChanged += focus.Add;
        Application.OpenURL("https://example.com/");
        _app.NotifyFocus(false);
        Application.Quit();

        Assert.Equal(["https://example.com/"], _opener.Opened);
        Assert.Equal([false], focus);
        Assert.True(Application.QuitRequested);
        Assert.Equal(_app.PersistentDataPath, Application.PersistentDataPath);
    }
}
