/*
 * Tells, through AdapterStatus, whether an adapter is ready.
 */
namespace OffroadStunts.Platform.Sdk.Ads;

public enum AdapterState
{
    /// <summary>
    /// Zero, hence the default value.
    /// </summary>
    NotReady,
    Ready,
}
