namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>The consent companion: asks whether consent is needed here and keeps the answer in the data folder.</summary>
public static class ConsentInformation
{
    /// <summary>The hashed identifier of this machine as a consent test device.</summary>
    public const string DeviceHashedId = ConsentState.DeviceId;

    /// <summary>Current status: what the last update found, or what the player answered.</summary>
    public static ConsentStatus ConsentStatus => AdNetwork.Current.Consent.Status;

    public static void Update(ConsentRequestParameters request, Action<FormError?> consentInfoUpdateCallback) =>
        AdNetwork.Current.Consent.Update(request, consentInfoUpdateCallback);

    public static bool IsConsentFormAvailable() => AdNetwork.Current.Consent.FormAvailable;

    /// <summary>True when ads may be requested: consent obtained or not required.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Forgets the stored answer (testing).</summary>
    public static void Reset() => AdNetwork.Current.Consent.Reset();
}
