/*
 * Gives callers one set of ad operations whose real work lies in a derived manager's overrides.
 * The non-virtual show and hide methods just pass on to an abstract operation, except
 * showRewardedVideoAd, which uses the ready checks to pick between two rewarded formats. The load
 * states are static, so managers share one set, and an action registered with RunState puts them
 * back to NotLoaded. Nothing in this class reads those states: readiness is whatever the overrides
 * answer.
 */
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Ads;

/// <summary>The mediation interface: one load state per format, the operations every ad manager offers, and a few shared shows.</summary>
public abstract class MediationHandler : Behaviour
{
    /// <summary>
    /// Being static, a state outlives the manager object that set it and keeps its value until the
    /// reset action runs or other code writes it.
    /// </summary>
    public static AdLoadingStatus iAdStatus;
    public static AdLoadingStatus smallBannerStatus;
    public static AdLoadingStatus smallAdaptiveBannerStatus;
    public static AdLoadingStatus smallSmartBannerStatus;
    public static AdLoadingStatus mediumBannerStatus;
    public static AdLoadingStatus vAdStatus;
    public static AdLoadingStatus rAdStatus;
    public static AdLoadingStatus riAdStatus;
    public static AdLoadingStatus aoAdStatus;

    /// <summary>The game's grant for a rewarded show: called once when the reward is earned.</summary>
    public delegate void RewardUserDelegate();

    /// <summary>
    /// The static constructor runs once, before the first static access or instance, so the reset
    /// is registered a single time. A new status field must join these assignments, or its value
    /// would carry over a reset.
    /// </summary>
    static MediationHandler() => RunState.OnReset(() =>
    {
        iAdStatus = smallBannerStatus = smallAdaptiveBannerStatus = smallSmartBannerStatus = mediumBannerStatus = AdLoadingStatus.NotLoaded;
        vAdStatus = rAdStatus = riAdStatus = aoAdStatus = AdLoadingStatus.NotLoaded;
    });

    public abstract bool IsRewardedAdReady();

    public abstract bool IsRewardedInterstitialAdReady();

    public abstract bool IsMediumBannerReady();

    public abstract bool IsSmallBannerReady();

    public abstract bool IsSmallAdaptiveBannerReady();

    public abstract bool IsSmallSmartBannerReady();

    public abstract bool IsVideoAdReady();

    public abstract bool IsInterstitialAdReady();

    public abstract void LoadSmallBanner();

    public abstract void LoadMediumBanner();

    public abstract void LoadSmallAdaptiveBanner();

    public abstract void LoadInterstitial();

    public abstract void LoadVideo();

    public abstract void LoadRewardedVideo();

    public abstract void LoadRewardedInterstitial();

    public abstract void LoadAppOpenAd();

    public abstract void ShowInterstitial();

    public abstract void ShowVideo();

    public abstract void ShowSmallBanner(BannerPosition pos);

    public abstract void ShowSmallAdaptiveBanner(BannerPosition pos);

    public abstract void ShowMediumBanner(BannerPosition pos);

    public abstract void HideSmallBannerEvent();

    public abstract void HideSmallAdaptiveBannerEvent();

    public abstract void HideSmallSmartBannerEvent();

    public abstract void HideMediumBannerEvent();

    public abstract void ShowRewardedVideo(RewardUserDelegate _delegate);

    public abstract void ShowRewardedInterstitialAd(RewardUserDelegate _delegate);

    public abstract void ShowAppOpenAd();

    public abstract void showLoading();

    public void ShowSbanner(BannerPosition pos) => ShowSmallBanner(pos);

    public void showSAdaptiveBanner(BannerPosition pos) => ShowSmallAdaptiveBanner(pos);

    public void ShowMbanner(BannerPosition pos) => ShowMediumBanner(pos);

    public void hideSmallBanner() => HideSmallBannerEvent();

    public void HideSmallAdaptiveBanner() => HideSmallAdaptiveBannerEvent();

    public void hideMediumBanner() => HideMediumBannerEvent();

    /// <summary>A rewarded show that prefers a rewarded interstitial and asks for what is missing.</summary>
    public void showRewardedVideoAd(RewardUserDelegate _delegate)
    {
        if (IsRewardedInterstitialAdReady())
        {
            ShowRewardedInterstitialAd(_delegate);
            return;
        }
        if (IsRewardedAdReady())
        {
            ShowRewardedVideo(_delegate);
            // Reached only when no rewarded interstitial was ready, so one is requested for a
            // later call.
            LoadRewardedInterstitial();
            return;
        }
        // Neither format is ready: both loads are requested, nothing is shown and _delegate is not
        // kept, so the caller must ask again later.
        LoadRewardedInterstitial();
        LoadRewardedVideo();
    }
}
