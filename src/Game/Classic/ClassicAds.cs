using OffroadStunts.Game.Ads;



namespace OffroadStunts.Game.Classic;

/// <summary>
/// Every ad call the classic flow makes, in one place, on the ad manager's <c>instance</c>. A call made
/// while there is no manager does nothing, so the classic levels play without ads.
/// </summary>
internal static class ClassicAds
{
    /// <summary>Sees every call by name; tests use it to check when the flow asks for an ad.</summary>
    internal static Action<string>? Observer;

    public static void ShowTopAdaptiveBanner()
    {
        Called(nameof(ShowTopAdaptiveBanner));
        AdmobAdsManager.instance?.ShowTopAdaptiveBanner();
    }

    public static void ShowBottomLeftLargeBanner()
    {
        Called(nameof(ShowBottomLeftLargeBanner));
        AdmobAdsManager.instance?.ShowBottomLeftLargeBanner();
    }

    public static void HideBottomLeftLargeBanner()
    {
        Called(nameof(HideBottomLeftLargeBanner));
        AdmobAdsManager.instance?.HideBottomLeftLargeBanner();
    }

    public static void LevelComplete()
    {
        Called(nameof(LevelComplete));
        AdmobAdsManager.instance?.LevelComplete();
    }

    public static void LevelFail()
    {
        Called(nameof(LevelFail));
        AdmobAdsManager.instance?.LevelFail();
    }

    public static void LevelPause()
    {
        Called(nameof(LevelPause));
        AdmobAdsManager.instance?.LevelPause();
    }

    public static void ShowInterstitial()
    {
        Called(nameof(ShowInterstitial));
        AdmobAdsManager.instance?.ShowInterstitial();
    }

    private static void Called(string operation) => Observer?.Invoke(operation);
}
