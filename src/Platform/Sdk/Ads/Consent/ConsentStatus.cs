/*
 * Names the consent states; CanRequestAds accepts only NotRequired and Obtained.
 */
namespace OffroadStunts.Platform.Sdk.Ads.Consent;

public enum ConsentStatus
{
    /// <summary>Not yet determined.</summary>
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}
