namespace OffroadStunts.Platform.Net;

/// <summary>
/// Whether the machine has a network, read from its interfaces (an up interface other than loopback),
/// with an override for tests and scripts. Thread-safe: SDK workers read it too.
/// </summary>
public sealed class ReachabilityService
{
    private readonly Func<NetworkReachability> _probe;
    private readonly object _gate = new();
    private NetworkReachability? _override;
    private NetworkReachability _cached;
    private double _cachedAt = double.NegativeInfinity;
    private readonly Func<double> _now;

    public ReachabilityService(Func<double> realSeconds, Func<NetworkReachability>? probe = null)
    {
        _now = realSeconds;
        _probe = probe ?? ProbeInterfaces;
    }

    public NetworkReachability? Override
    {
        get { lock (_gate) { return _override; } }
        set { lock (_gate) { _override = value; } }
    }

    public NetworkReachability Current
    {
        get
        {
            lock (_gate)
            {
                if (_override is { } forced)
                {
                    return forced;
                }
                // Interfaces change rarely; reading /sys on every ask would put file I/O on the frame.
                double now = _now();
                if (now - _cachedAt > 2.0)
                {
                    _cached = _probe();
                    _cachedAt = now;
                }
                return _cached;
            }
        }
    }

    internal static NetworkReachability ProbeInterfaces()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != System.Net.NetworkInformation.OperationalStatus.Up ||
                    nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Loopback)
                {
                    continue;
                }
                bool carrier = nic.Name.StartsWith("wwan", StringComparison.Ordinal) || nic.Name.StartsWith("ppp", StringComparison.Ordinal) ||
                               nic.NetworkInterfaceType == System.Net.NetworkInformation.NetworkInterfaceType.Ppp;
                if (!carrier)
                {
                    return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
                best = NetworkReachability.ReachableViaCarrierDataNetwork;
            }
            return best;
        }
        catch (System.Net.NetworkInformation.NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
