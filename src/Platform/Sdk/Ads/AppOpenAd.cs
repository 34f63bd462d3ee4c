namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>A full-screen ad for the moment the game is opened or comes back to the foreground.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, string unit, ResponseInfo info)
        : base(network, AdFormat.AppOpen, unit, info)
    {
    }

    public static void Load(string? adUnitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCore(adUnitId, AdFormat.AppOpen, static (n, u, i) => new AppOpenAd(n, u, i), completion);
    }

    public void Show() => ShowCore(null);
}
