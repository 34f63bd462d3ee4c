/*
 * Runs app-open ads through three eCPM tiers, numbered 0 for high, 1 for medium and 2 for low,
 * with static flags marking the tier in use. LoadAppOpenAd requests the flagged tier; a failure
 * moves the flags one tier down and raises an event that calls LoadAppOpenAd again, until an ad
 * loads or the low tier fails too. On a return to the foreground, OnApplicationPause hides the
 * banners, raises the Loading cover and calls ShowAppOpenAd. The closed or failed handler then
 * empties the slot, lowers the cover and brings the banners back. SDK callbacks come in through
 * Dispatch.
 */
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Timing;
using PlatformLog = OffroadStunts.Platform.Logging.Log;

namespace OffroadStunts.Game.Ads;

// App-open ads: offered at boot and whenever the game comes back to the foreground outside the boot scene.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// This table and the ones below it are indexed by tier, so their entries must stay in the
    /// order high, medium, low; a swapped pair would report one tier's result under another's name.
    /// </summary>
    private static readonly string[] AoadFailureLine = ["Failed to load the appOpen_High. (reason: {0})", "Failed to load the appOpen_Medium. (reason: {0})", "Failed to load the appOpen_Low. (reason: {0})"];
    private static readonly AdmobGAEvents[] AoadRequestEvent = [AdmobGAEvents.LoadAppOpenHighAd, AdmobGAEvents.LoadAppOpenMediumAd, AdmobGAEvents.LoadAppOpenLowAd];
    private static readonly AdmobGAEvents[] AoadNoInventoryEvent = [AdmobGAEvents.AppOpenAdNoInventoryHigh, AdmobGAEvents.AppOpenAdNoInventoryMedium, AdmobGAEvents.AppOpenAdNoInventorylow];
    private static readonly AdmobGAEvents[] AoadLoadedEvent = [AdmobGAEvents.AppOpenAdLoadedHigh, AdmobGAEvents.AppOpenAdLoadedMedium, AdmobGAEvents.AppOpenAdLoadedLow];
    private static readonly AdmobGAEvents[] AoadShowEvent = [AdmobGAEvents.ShowAppOpenAdHigh, AdmobGAEvents.ShowAppOpenAdMedium, AdmobGAEvents.ShowAppOpenAdLow];
    private static readonly AdmobGAEvents[] AoadClosedEvent = [AdmobGAEvents.AppOpenAdClosed_High_ECPM, AdmobGAEvents.AppOpenAdClosed_Medium_ECPM, AdmobGAEvents.AppOpenAdClosed_Low_ECPM];
    /// <summary>
    /// {0} takes the paid value and {1} its currency code, formatted with the invariant culture so
    /// the number doesn't change shape with the player's locale.
    /// </summary>
    private static readonly string[] AoadPaidLine = ["HApp open ad paid {0} {1}.", "MApp open ad paid {0} {1}.", "LApp open ad paid {0} {1}."];
    private static readonly string[] AoadImpressionLine = ["HApp open ad recorded an impression.", "MApp open ad recorded an impression.", "LApp open ad recorded an impression."];
    private static readonly string[] AoadClickedLine = ["HApp open ad was clicked.", "MApp open ad was clicked.", "LApp open ad was clicked."];
    private static readonly string[] AoadClosedLine = ["HApp open ad full screen content closed.", "Closed Mapp open ad", "Closed Lapp open ad"];

    /// <summary>Hours a loaded app-open ad stays usable (strictly less than this).</summary>
    private const double AppOpenHours = 4.0;

    /// <summary>
    /// The last arm catches every number except 0 and 1, here and in the other tier switches, so a
    /// wrong index silently reads as low instead of throwing.
    /// </summary>
    private static bool AppOpenFlag(int tier) => tier switch
    {
        0 => appOpen_High,
        1 => appOpen_Medium,
        _ => appOpen_Low,
    };

    private AppOpenAd? AppOpenSlot(int tier) => tier switch
    {
        0 => appOpenAdHigh,
        1 => appOpenAdMedium,
        _ => appOpenAdLow,
    };

    /// <summary>
    /// Passing null empties the slot, which makes ShowAppOpenAd skip the tier and
    /// IsAppOpenAdAvailable turn false while that tier is current.
    /// </summary>
    private void SetAppOpenSlot(int tier, AppOpenAd? ad)
    {
        switch (tier)
        {
            case 0: appOpenAdHigh = ad; break;
            case 1: appOpenAdMedium = ad; break;
            default: appOpenAdLow = ad; break;
        }
    }

    /// <summary>
    /// Kept apart from the slot: ShowAppOpenAd needs both the flag and the ad, while
    /// OnApplicationPause decides by these flags alone.
    /// </summary>
    private bool AppOpenLoaded(int tier) => tier switch
    {
        0 => appopenHighECPMLoaded,
        1 => appopenMediumECPMLoaded,
        _ => appopenLowECPMLoaded,
    };

    private void SetAppOpenLoaded(int tier, bool value)
    {
        switch (tier)
        {
            case 0: appopenHighECPMLoaded = value; break;
            case 1: appopenMediumECPMLoaded = value; break;
            default: appopenLowECPMLoaded = value; break;
        }
    }

    private string AppOpenUnit(int tier) => tier switch
    {
        0 => ADMOB_ID.ADMOB_APPOPEN_AD_ID_HIGH_ECPM,
        1 => ADMOB_ID.ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM,
        _ => ADMOB_ID.ADMOB_APPOPEN_AD_ID_LOW_ECPM,
    };

    /// <summary>
    /// A request hooks the loader to the event of the tier below it, so tier 0 is undone on the
    /// medium event and tier 1 on the low event. Tier 2 has nothing below it and nothing to remove.
    /// </summary>
    private void UnsubscribeAppOpen(int tier)
    {
        if (tier == 0)
        {
            appOpenMediumECPM -= LoadAppOpenAd;
        }
        else if (tier == 1)
        {
            appOpenLowECPM -= LoadAppOpenAd;
        }
    }

    /// <summary>The current tier's slot holds an ad loaded less than four hours ago (engine UTC clock).</summary>
    private bool IsAppOpenAdAvailable =>
        AppOpenSlot(Tier(appOpen_High, appOpen_Medium, appOpen_Low)) is not null &&
        (Time.UtcNow - AppOpenAdloadTime).TotalHours < AppOpenHours;

    /// <summary>
    /// Serves both as the public entry and as the handler of the two escalation events, so each
    /// step down the tiers passes through the same guards as a first request.
    /// </summary>
    public override void LoadAppOpenAd()
    {
        // A fresh ad or a request under way makes a new one pointless. The saved canShowAppOpen
        // value and the field of that name must both allow ads.
        if (!isAdmobInitialized || IsAppOpenAdAvailable || aoAdStatus == AdLoadingStatus.Loading || PlayerPrefs.GetInt("canShowAppOpen") == 0 || !canShowAppOpen)
        {
            Logging.Log("Returning from loading app open ad");
            return;
        }
        if (!IsOnline())
        {
            return;
        }
        for (int tier = 0; tier < 3; tier++)
        {
            if (!AppOpenFlag(tier))
            {
                continue;
            }
            // Set before the request goes out, so that another call made while it is pending stops
            // at the guard above.
            aoAdStatus = AdLoadingStatus.Loading;
            if (tier == 0)
            {
                // Prepares the step down: if high fails, raising the medium event calls this
                // method again. The low event is unhooked until medium itself is requested.
                appOpenMediumECPM += LoadAppOpenAd;
                appOpenLowECPM -= LoadAppOpenAd;
            }
            else if (tier == 1)
            {
                appOpenMediumECPM -= LoadAppOpenAd;
                appOpenLowECPM += LoadAppOpenAd;
            }
            Logging.Log("ZR >> Admob:aoad:LoadRequest_" + Letter(tier) + "_Ecpm");
            AdmobGA_Helper.GA_Log(AoadRequestEvent[tier]);
            // The callback runs later and a for loop shares one variable between its passes, so
            // without this copy it would see the value tier ended on, 3, and not the tier
            // requested.
            int t = tier;
            AppOpenAd.Load(AppOpenUnit(tier), new AdRequest(), (ad, error) => Dispatch(() => OnAppOpenLoad(t, ad, error)));
        }
    }

    /// <summary>One main-thread step: the failure or "at once" part first, then the no-inventory or loaded step.</summary>
    private void OnAppOpenLoad(int tier, AppOpenAd? ad, LoadAdError? error)
    {
        // A missing ad counts as a failure even when no error came with it.
        if (error is not null || ad is null)
        {
            Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, AoadFailureLine[tier], error));
            // A late failure from a tier that is no longer flagged must not move the tiers again.
            if (!AppOpenFlag(tier))
            {
                return;
            }
            // The status has to leave Loading before an event is raised below, or the guard in
            // LoadAppOpenAd would refuse the next tier's request.
            aoAdStatus = AdLoadingStatus.NoInventory;
            Logging.Log("ZR >> Admob:aoad:NoInventory_" + Letter(tier) + "_Ecpm :: " + Text(error));
            AdmobGA_Helper.GA_Log(AoadNoInventoryEvent[tier]);
            switch (tier)
            {
                case 0:
                    // The flags move before the event is raised because LoadAppOpenAd reads them
                    // to pick its tier. High failing gives flag 1, then the medium event, then a
                    // medium request.
                    SetTier(1, out appOpen_High, out appOpen_Medium, out appOpen_Low);
                    appOpenMediumECPMSubscribers.Raise(static d => d());
                    break;
                case 1:
                    SetTier(2, out appOpen_High, out appOpen_Medium, out appOpen_Low);
                    appOpenLowECPMSubscribers.Raise(static d => d());
                    break;
                default:
                    // Nothing is raised after the low tier, so the chain ends here; a later
                    // outside call begins again from the start tier.
                    ApplyAppOpenStartTier();
                    break;
            }
            return;
        }
        // The ad, its load time and its handlers are kept even if the tier is no longer flagged;
        // the status and the loaded flag change only for the flagged tier.
        SetAppOpenSlot(tier, ad);
        AppOpenAdloadTime = Time.UtcNow;
        RegisterAppOpenHandlers(tier, ad);
        if (AppOpenFlag(tier))
        {
            aoAdStatus = AdLoadingStatus.Loaded;
            Logging.Log("ZR >> Admob:aoad:Loaded_" + Letter(tier) + "_Ecpm");
            AdmobGA_Helper.GA_Log(AoadLoadedEvent[tier]);
            UnsubscribeAppOpen(tier);
            SetAppOpenLoaded(tier, true);
            SetTier(tier, out appOpen_High, out appOpen_Medium, out appOpen_Low);
        }
    }

    /// <summary>
    /// Called once for each ad that loads. The handlers capture the tier, so they still report the
    /// right one after the flags have moved.
    /// </summary>
    private void RegisterAppOpenHandlers(int tier, AppOpenAd ad)
    {
        ad.OnAdPaid += value => Dispatch(() => Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, AoadPaidLine[tier], value.Value, value.CurrencyCode)));
        ad.OnAdImpressionRecorded += () => Dispatch(() => Logging.Log(AoadImpressionLine[tier]));
        ad.OnAdClicked += () => Dispatch(() => Logging.Log(AoadClickedLine[tier]));
        ad.OnAdFullScreenContentOpened += () => Dispatch(() => OnAppOpenOpened(tier));
        ad.OnAdFullScreenContentClosed += () => Dispatch(() => OnAppOpenClosed(tier));
        ad.OnAdFullScreenContentFailed += error => Dispatch(() => OnAppOpenFailedToShow(tier, error));
    }

    /// <summary>
    /// The high tier writes a log line but sends no analytics event, unlike the other two.
    /// </summary>
    private void OnAppOpenOpened(int tier)
    {
        switch (tier)
        {
            case 0:
                Logging.Log("HApp open ad full screen content opened.");
                break;
            case 1:
                Logging.Log("Displayed Mapp open ad");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.AppOpenAdDisplayedMedium);
                Logging.Log("ZR >> Admob:aoad:Displayed_M_Ecpm");
                break;
            default:
                Logging.Log("Displayed Lapp open ad");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.AppOpenAdDisplayedLow);
                Logging.Log("ZR >> Admob:aoad:Displayed_L_Ecpm");
                break;
        }
        UnsubscribeAppOpen(tier);
        isShowingAppOpenAd = true;
    }

    private void OnAppOpenClosed(int tier)
    {
        Logging.Log(AoadClosedLine[tier]);
        // A shown ad is spent, so the slot, the showing flag and the status are reset before the
        // flag check, whichever tier is current by now.
        SetAppOpenSlot(tier, null);
        isShowingAppOpenAd = false;
        AdmobGA_Helper.GA_Log(AoadClosedEvent[tier]);
        aoAdStatus = AdLoadingStatus.NotLoaded;
        if (!AppOpenFlag(tier))
        {
            return;
        }
        UnsubscribeAppOpen(tier);
        SetAppOpenLoaded(tier, false);
        AfterAppOpenTiers(tier);
        Logging.Log("ZR >> Admob:aoad:Closed_" + Letter(tier) + "_Ecpm");
        LowerCoverAndRestoreBanners();
    }

    /// <summary>
    /// Clears up as a close does and sends the same closed analytics event, but the cover is
    /// handled at the end, apart from the flag check.
    /// </summary>
    private void OnAppOpenFailedToShow(int tier, AdError error)
    {
        switch (tier)
        {
            case 0:
                PlatformLog.Error("HApp open ad failed to open full screen content with error : " + Text(error));
                break;
            case 1:
                Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to present the Mapp ad (reason: {0})", error.GetMessage()));
                break;
            default:
                Logging.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Failed to present the Lapp (reason: {0})", error.GetMessage()));
                break;
        }
        SetAppOpenSlot(tier, null);
        AdmobGA_Helper.GA_Log(AoadClosedEvent[tier]);
        aoAdStatus = AdLoadingStatus.NotLoaded;
        if (AppOpenFlag(tier))
        {
            UnsubscribeAppOpen(tier);
            SetAppOpenLoaded(tier, false);
            AfterAppOpenTiers(tier);
            Logging.Log("ZR >> Admob:aoad:FailedToShow_" + Letter(tier) + "_Ecpm");
        }
        // Never leave the player behind the cover: put things back as a closed ad would.
        if (!isShowingAppOpenAd && CoverIsUp)
        {
            LowerCoverAndRestoreBanners();
        }
    }

    /// <summary>Flags after a close or a failure to show: high only after the high tier, else the start tier.</summary>
    private void AfterAppOpenTiers(int tier)
    {
        if (tier == 0)
        {
            SetTier(0, out appOpen_High, out appOpen_Medium, out appOpen_Low);
        }
        else
        {
            ApplyAppOpenStartTier();
        }
    }

    /// <summary>
    /// A missing Loading object counts as a cover that is down.
    /// </summary>
    private bool CoverIsUp => Loading is not null && Loading.ActiveSelf;

    private void LowerCoverAndRestoreBanners()
    {
        Loading?.SetActive(false);
        // Scene 0 is the boot scene, where no banners are brought back.
        if (SceneManager.ActiveSceneIndex != 0)
        {
            Logging.Log("ZR >> Showing Small Banner After App Open Ad");
            ShowSmallAdaptiveBanner(BannerPosition.Top);
            // These flags were set when the medium banner was last shown at a bottom corner, and
            // they survive HideMediumBannerApOpen, so the banner returns to the same corner.
            if (Show_MediumBanner)
            {
                if (Medium_BottomLeft)
                {
                    ShowMediumBanner(BannerPosition.BottomLeft);
                }
                else if (Medium_BottomRight)
                {
                    ShowMediumBanner(BannerPosition.BottomRight);
                }
            }
        }
    }

    /// <summary>
    /// Shows the flagged tier's ad if it is ready, else asks for one to be loaded. Every early exit
    /// first checks whether a cover was left up with no ad showing.
    /// </summary>
    public override void ShowAppOpenAd()
    {
        if (!isAdmobInitialized || !IsOnline())
        {
            // A cover raised for this show must not stay up.
            if (!isShowingAppOpenAd && CoverIsUp)
            {
                LowerCoverAndRestoreBanners();
            }
            return;
        }
        if (isShowingAppOpenAd || PlayerPrefs.GetInt("canShowAppOpen") == 0 || !canShowAppOpen)
        {
            Logging.Log("ZR >> Admob: App Open Fail");
            if (!isShowingAppOpenAd && CoverIsUp)
            {
                LowerCoverAndRestoreBanners();
            }
            return;
        }
        for (int tier = 0; tier < 3; tier++)
        {
            var ad = AppOpenSlot(tier);
            // The flag, the loaded mark and the ad itself must agree. After Show the cover stays
            // up until the closed or failed handler takes it down.
            if (AppOpenFlag(tier) && AppOpenLoaded(tier) && ad is not null)
            {
                Logging.Log("ZR >> Admob:aoad:ShowCall_" + Letter(tier) + "_Ecpm");
                AdmobGA_Helper.GA_Log(AoadShowEvent[tier]);
                Logging.Log("ZR >> Admob:aoad:WillDisplay_" + Letter(tier) + "_Ecpm");
                ad.Show();
                return;
            }
        }
        // No ad was ready, so the cover comes down at once and the load serves a later show.
        Loading?.SetActive(false);
        LoadAppOpenAd();
    }

    public override void showLoading()
    {
        Logging.Log("ZR >> Showing loading Screen for App Open AD");
        Loading?.SetActive(true);
    }

    /// <summary>The foreground handler: a return to the game outside the boot scene offers an app-open ad.</summary>
    public override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            return;
        }
        if (SceneManager.ActiveSceneIndex == 0)
        {
            return;
        }
        // A one-time pass: a set flag uses up this return to the game without an ad, and the next
        // return is handled as usual.
        if (ForeGroundedAD)
        {
            ForeGroundedAD = false;
            return;
        }
        if (appopenHighECPMLoaded || appopenMediumECPMLoaded || appopenLowECPMLoaded)
        {
            HideSmallAdaptiveBanner();
            // This variant keeps the placement flags that LowerCoverAndRestoreBanners reads;
            // HideMediumBannerEvent would clear them and the banner would not come back.
            HideMediumBannerApOpen();
            showLoading();
            ShowAppOpenAd();
        }
        else
        {
            LoadAppOpenAd();
        }
    }
}
