/*
 * What the interface probe reports; carrier means no other non-loopback link is up.
 */
namespace OffroadStunts.Platform.Net;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
