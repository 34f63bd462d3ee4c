namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The network's published test identifiers. Test units always fill.</summary>
public static class TestAdUnits
{
    public const string AppId = "ca-app-pub-3940256099942544~3347511713";
    public const string Banner = "ca-app-pub-3940256099942544/6300978111";
    public const string Interstitial = "ca-app-pub-3940256099942544/1033173712";
    public const string Rewarded = "ca-app-pub-3940256099942544/5224354917";
    public const string RewardedInterstitial = "ca-app-pub-3940256099942544/5354046379";
    public const string AppOpen = "ca-app-pub-3940256099942544/9257395921";

    /// <summary>The format a test unit serves, or null for any other unit.</summary>
    public static AdFormat? FormatOf(string? unit) => unit switch
    {
        Banner => AdFormat.Banner,
        Interstitial => AdFormat.Interstitial,
        Rewarded => AdFormat.Rewarded,
        RewardedInterstitial => AdFormat.RewardedInterstitial,
        AppOpen => AdFormat.AppOpen,
        _ => null,
    };

    public static bool IsTest(string? unit) => FormatOf(unit) is not null;
}
