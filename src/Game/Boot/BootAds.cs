using OffroadStunts.Game.Ads;



namespace OffroadStunts.Game.Boot;

/// <summary>The boot's one ad call. It does nothing while there is no ad manager, so the boot works without ads.</summary>
internal static class BootAds
{
    public static void ShowAppOpenAd() => AdmobAdsManager.instance?.ShowAppOpenAd();
}
