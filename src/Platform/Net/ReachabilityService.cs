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
    // The machine's own probe, started with the service: reading the interfaces takes about a millisecond, and the
    // first ask comes with the first scene, which would otherwise wait for it.
    private Task<NetworkReachability>? _early;
    private readonly double _earlyAt;

    public ReachabilityService(Func<double> realSeconds, Func<NetworkReachability>? probe = null)
    {
        _now = realSeconds;
        _probe = probe ?? ProbeInterfaces;
        if (probe is null)
        {
            _earlyAt = realSeconds();
            _early = Task.Run(ProbeInterfaces);
        }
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
                    var early = _early;
                    _early = null;
                    // The early probe answers only while it is as fresh as a cached answer would be.
                    _cached = early is not null && now - _earlyAt <= 2.0 ? early.GetAwaiter().GetResult() : _probe();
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
