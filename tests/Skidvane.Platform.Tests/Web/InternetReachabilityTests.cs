/*
 * Covers how the platform decides whether the internet can be reached, and by which kind of link.
 * Classify is tested as a pure function on made-up links, the monitor with a probe delegate whose
 * answer the test controls, and the application property with a replaceable source. Only the last
 * test looks at the machine's real interfaces. Monitor tests wait for a condition where the probe
 * runs on another thread.
 */
using System.Net;
using System.Net.NetworkInformation;
using static Skidvane.Platform.Tests.Web.WebTestSupport;

namespace Skidvane.Platform.Tests.Web;

public sealed class InternetReachabilityTests
{
    private static NetworkLink Link(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// One routable address on a working interface is enough, even beside a link-local one. An
    /// Unknown state counts as working, since tunnels may report nothing better. In the last case
    /// mobile broadband is listed first yet the local network wins, so the order of the links must
    /// not decide.
    /// </summary>
    public static TheoryData<string, NetworkLink[], InternetReachability> Cases => new()
    {
        { "no interfaces", [], InternetReachability.NotReachable },
        { "loopback only", [Link(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], InternetReachability.NotReachable },
        { "wired and up", [Link(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.0.2.2", "fe80::1")], InternetReachability.ReachableViaLocalAreaNetwork },
        { "wired but down", [Link(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.0.2.2")], InternetReachability.NotReachable },
        { "up with link-local addresses only", [Link(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "169.254.10.3", "fe80::abcd")], InternetReachability.NotReachable },
        { "up without addresses", [Link(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], InternetReachability.NotReachable },
        { "IPv6 only", [Link(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "2001:db8::5")], InternetReachability.ReachableViaLocalAreaNetwork },
        { "tunnel reporting no state", [Link(NetworkInterfaceType.Tunnel, OperationalStatus.Unknown, "10.8.0.2")], InternetReachability.ReachableViaLocalAreaNetwork },
        { "mobile broadband", [Link(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.0.7")], InternetReachability.ReachableViaCarrierDataNetwork },
        { "mobile broadband beside wi-fi", [Link(NetworkInterfaceType.Wwanpp2, OperationalStatus.Up, "100.64.0.7"), Link(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.1.20")], InternetReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReachabilityNeedsAWorkingInterfaceWithARoutableAddress(string label, NetworkLink[] links, InternetReachability expected)
    {
        // Uses True with the label so that a failure names the case.
        Assert.True(expected == NetworkReachability.Classify(links), label);
    }

    [Fact]
    public void TheMonitorReportsTheProbeRefreshesOnDemandAndKeepsItsAnswerWhenAProbeFails()
    {
        var answer = InternetReachability.NotReachable;
        Exception? failure = null;
        // The one-hour interval keeps periodic probes out of the test. The lambda captures the two
        // locals, so assigning them later changes what the next probe returns or throws.
        using var monitor = new NetworkReachabilityMonitor(TimeSpan.FromHours(1), () => failure is null ? answer : throw failure);
        WaitFor(() => monitor.Current == InternetReachability.NotReachable);

        answer = InternetReachability.ReachableViaLocalAreaNetwork;
        monitor.Refresh();
        // Asserted without waiting: Refresh returns only after the new answer is in place.
        Assert.Equal(InternetReachability.ReachableViaLocalAreaNetwork, monitor.Current);

        failure = new NetworkInformationException(5);
        // The exception must not escape Refresh, and the last good answer must survive it.
        monitor.Refresh();
        Assert.Equal(InternetReachability.ReachableViaLocalAreaNetwork, monitor.Current);
    }

    [Fact]
    public void TheMonitorLooksAgainPeriodicallyOffTheCallingThread()
    {
        int callerThread = Environment.CurrentManagedThreadId;
        // Filled from the monitor's threads while the test reads it, hence a concurrent
        // collection.
        var probeThreads = new System.Collections.Concurrent.ConcurrentBag<int>();
        // Held as an int because Volatile has no overload for enums; the probe casts it back.
        int answer = (int)InternetReachability.ReachableViaLocalAreaNetwork;
        using var monitor = new NetworkReachabilityMonitor(TimeSpan.FromMilliseconds(20), () =>
        {
            probeThreads.Add(Environment.CurrentManagedThreadId);
            return (InternetReachability)Volatile.Read(ref answer);
        });

        Volatile.Write(ref answer, (int)InternetReachability.NotReachable);

        // Nothing here calls Refresh, so only a periodic probe can bring in the change.
        WaitFor(() => monitor.Current == InternetReachability.NotReachable);
        Assert.DoesNotContain(callerThread, probeThreads);
    }

    [Fact]
    public void TheApplicationFlagFollowsItsReachabilitySource()
    {
        using var engine = new GameEngine();
        var source = new FixedReachability(InternetReachability.NotReachable);
        Application.Services = new AppServices(new AppServicesOptions { Reachability = source });

        Assert.Equal(InternetReachability.NotReachable, Application.InternetReachability);
        // The source raises no notification, so the property has to read it afresh each time and
        // not cache the first answer.
        source.Current = InternetReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(InternetReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
    }

    [Fact]
    public void ThisMachineCanBeProbed()
    {
        InternetReachability probed = NetworkReachability.Probe();
        // The result depends on the machine's network, so the test asks only that probing does not
        // throw and yields a defined value.
        Assert.True(Enum.IsDefined(probed));
    }
}
