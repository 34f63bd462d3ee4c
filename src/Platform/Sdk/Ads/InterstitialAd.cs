namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>A full-screen ad with a close button.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, string unit, ResponseInfo info)
        : base(network, AdFormat.Interstitial, unit, info)
    {
    }

    public static void Load(string? adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCore(adUnitId, AdFormat.Interstitial, static (n, u, i) => new InterstitialAd(n, u, i), completion);
    }

    /// <summary>Puts the ad on screen. A shown or destroyed ad reports OnAdFullScreenContentFailed instead.</summary>
    public void Show() => ShowCore(null);
}
