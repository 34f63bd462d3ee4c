/*
 * Names the kinds of ad that AdNetwork.Decide matches against a test unit's format.
 */
namespace OffroadStunts.Platform.Sdk.Ads;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}
