using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Net;

/// <summary>Network reachability of the running game.</summary>
public static class Network
{
    public static NetworkReachability Reachability => Engine.Current.Reachability.Current;
}
