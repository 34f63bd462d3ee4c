using OffroadStunts.Game.Ads;



namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Every ad call the level run makes, in one place, each on the ad manager's running instance. While there is
/// no manager, each does nothing, so the level plays without ads.
/// </summary>
public static class GameplayAds
{
    public static void ShowTopAdaptiveBanner() => AdmobAdsManager.instance?.ShowTopAdaptiveBanner();

    public static void HideTopAdaptiveBanner() => AdmobAdsManager.instance?.HideTopAdaptiveBanner();

    public static void ShowBottomRightLargeBanner() => AdmobAdsManager.instance?.ShowBottomRightLargeBanner();

    public static void HideBottomRightLargeBanner() => AdmobAdsManager.instance?.HideBottomRightLargeBanner();

    public static void ShowInterstitial() => AdmobAdsManager.instance?.ShowInterstitial();

    /// <summary>The pause's ad: an interstitial.</summary>
    public static void LevelPause() => AdmobAdsManager.instance?.LevelPause();
}
