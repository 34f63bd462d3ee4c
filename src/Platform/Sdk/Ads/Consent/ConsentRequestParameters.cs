/*
 * Carries the caller's options into ConsentState.Update, which reads the debug settings from it.
 */
namespace OffroadStunts.Platform.Sdk.Ads.Consent;

public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; set; }

    public ConsentDebugSettings? ConsentDebugSettings { get; set; }
}
