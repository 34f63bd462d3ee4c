using OffroadStunts.Game.Ads;



namespace OffroadStunts.Game.Menu;

/// <summary>
/// Every ad request the menu makes, named after the ad manager's operations. Each does nothing while there is
/// no ad manager, so the menu works without ads; no caller waits for or reads the result of an ad call.
/// </summary>
internal static class MenuAds
{
    public static void ShowTopAdaptiveBanner() => AdmobAdsManager.instance?.ShowTopAdaptiveBanner();

    public static void HideTopAdaptiveBanner() => AdmobAdsManager.instance?.HideTopAdaptiveBanner();

    public static void ShowBottomRightLargeBanner() => AdmobAdsManager.instance?.ShowBottomRightLargeBanner();

    public static void HideBottomRightLargeBanner() => AdmobAdsManager.instance?.HideBottomRightLargeBanner();

    public static void ShowInterstitial() => AdmobAdsManager.instance?.ShowInterstitial();

    /// <summary>Shows a rewarded video; <paramref name="reward"/> runs once if the player earns the reward, never otherwise.</summary>
    public static void ShowRewardedVideo(MediationHandler.RewardUserDelegate reward) => AdmobAdsManager.instance?.ShowRewardedVideo(reward);
}
