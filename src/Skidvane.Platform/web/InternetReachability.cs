using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Skidvane.Platform;

/// <summary>How the device could reach the internet, as far as the device itself can tell.</summary>
public enum InternetReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Where <see cref="Application.InternetReachability"/> comes from; tests substitute a fixed value.</summary>
public interface IReachabilitySource
{
    InternetReachability Current { get; }
}

/// <summary>A reachability that is whatever it was last set to.</summary>
public sealed class FixedReachability(InternetReachability value) : IReachabilitySource
{
    public InternetReachability Current { get; set; } = value;
}

/// <summary>One network interface as the reachability rule sees it.</summary>
public sealed record NetworkLink(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);

/// <summary>
/// Decides reachability from the network interfaces: some interface that is up (or, like many tunnels, reports
/// no state) and holds an address other than loopback or link-local. It cannot prove that the internet
/// answers, only that there is a way out; a request that still fails ends like any network failure.
/// </summary>
public static class NetworkReachability
{
    public static InternetReachability Classify(IEnumerable<NetworkLink> links)
    {
        var result = InternetReachability.NotReachable;
        foreach (NetworkLink link in links)
        {
            if (link.Type == NetworkInterfaceType.Loopback) continue;
            if (link.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (!link.Addresses.Any(IsRoutable)) continue;
            if (link.Type is not (NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2))
                return InternetReachability.ReachableViaLocalAreaNetwork;
            result = InternetReachability.ReachableViaCarrierDataNetwork;
        }
        return result;
    }

    /// <summary>Looks at this machine's interfaces now (a fraction of a millisecond after the first call).</summary>
    public static InternetReachability Probe() =>
        Classify(NetworkInterface.GetAllNetworkInterfaces().Select(n => new NetworkLink(
            n.NetworkInterfaceType,
            n.OperationalStatus,
            n.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray())));

    private static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6) return !address.IsIPv6LinkLocal;
        byte[] bytes = address.GetAddressBytes();
        return !(bytes[0] == 169 && bytes[1] == 254) && !address.Equals(IPAddress.Any);
    }
}

/// <summary>
/// Keeps <see cref="InternetReachability"/> fresh without ever blocking a frame: the interfaces are looked at
/// on a worker at start and then periodically, and readers only read the last answer. Until the first look
/// has finished the network is assumed reachable, because a wrong "reachable" costs one failed request while a
/// wrong "not reachable" would skip the start-up downloads for the whole run.
/// </summary>
public sealed class NetworkReachabilityMonitor : IReachabilitySource, IDisposable
{
    /// <summary>
    /// Every 30 s: reading the system's network interfaces allocates tens of kilobytes, which in a steady frame loop
    /// would bring collections; its one reader, the promotion lists' download, needs no fresher answer.
    /// </summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(30);

    private readonly Func<InternetReachability> _probe;
    private readonly Timer _timer;
    private readonly object _probeGate = new();
    private volatile InternetReachability _current = InternetReachability.ReachableViaLocalAreaNetwork;
    private bool _probeFailureLogged;

    public NetworkReachabilityMonitor(TimeSpan? interval = null, Func<InternetReachability>? probe = null)
    {
        _probe = probe ?? NetworkReachability.Probe;
        TimeSpan period = interval ?? DefaultInterval;
        _timer = new Timer(_ => Refresh(), null, TimeSpan.Zero, period);
    }

    public InternetReachability Current => _current;

    /// <summary>Looks again now, on the calling thread. A probe that fails keeps the previous answer.</summary>
    public void Refresh()
    {
        lock (_probeGate)
        {
            try
            {
                _current = _probe();
            }
            catch (Exception e) when (e is NetworkInformationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                if (_probeFailureLogged) return;
                _probeFailureLogged = true;
                Log.Warning($"Network state could not be read; keeping '{_current}': {e.Message}");
            }
        }
    }

    public void Dispose() => _timer.Dispose();
}
