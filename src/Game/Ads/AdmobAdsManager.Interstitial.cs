/*
 * Requests, shows and replaces interstitial ads for three tiers, numbered 0 (high), 1 (medium) and
 * 2 (low). Three static flags select the tier: LoadInterstitial reads them, sets iAdStatus to
 * Loading and hands the answer to OnInterstitialLoad. A failure moves the flags one tier down and
 * asks again; when the low tier fails, isInterstitialADFailed stops further requests. A success
 * fills the slot that ShowInterstitial later shows, and closing that ad starts the next request.
 * ShowInterstitialM and RequestLowInterstitial work on the low slot directly and leave the flags
 * as they are.
 */
using OffroadStunts.Platform.Sdk.Ads;

namespace OffroadStunts.Game.Ads;

// Interstitials: one ad per price tier, loaded in a waterfall; a shown ad is destroyed when it closes and the next is requested.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// The arrays below are indexed by tier, so each keeps the order high, medium, low; reordering
    /// one would report a tier under another's name.
    /// </summary>
    private static readonly string[] IadFailureLine =
    [
        "Interstitial_High ad failed to load an ad with error : ",
        "Interstitial_Medium ad failed to load an ad with error : ",
        "Interstitial_Low ad failed to load an ad with error : ",
    ];

    private static readonly string[] IadLoadedLine =
    [
        "Interstitial_High ad loaded with response : ",
        "Interstitial_Medium ad loaded with response : ",
        "Interstitial_Low ad loaded with response : ",
    ];

    private static readonly string[] IadShowLog = ["ZR >> Admob:iad:ShowCall_H_Ecpm", "ZR >> Admob:iad:ShowCall_M_Ecmp", "ZR >> Admob:iad:ShowCall_L_Ecmp"];
    private static readonly string[] IadWillDisplayLog = ["ZR >> Admob:iad:WillDisplay", "ZR >> Admob:iad:WillDisplay_M_Ecpm", "ZR >> Admob:iad:WillDisplay"];
    private static readonly AdmobGAEvents[] IadShowEvent = [AdmobGAEvents.ShowInterstitialAdHigh, AdmobGAEvents.ShowInterstitialAdMedium, AdmobGAEvents.ShowInterstitialAdLow];
    private static readonly AdmobGAEvents[] IadNoInventoryEvent = [AdmobGAEvents.InterstitialAdNoInventoryHigh, AdmobGAEvents.InterstitialAdNoInventoryMedium, AdmobGAEvents.InterstitialAdNoInventorylow];
    private static readonly AdmobGAEvents[] IadLoadedEvent = [AdmobGAEvents.InterstitialAdLoadedHigh, AdmobGAEvents.InterstitialAdLoadedMedium, AdmobGAEvents.InterstitialAdLoadedLow];
    private static readonly AdmobGAEvents[] IadDisplayedEvent = [AdmobGAEvents.InterstitialAdDisplayedHigh, AdmobGAEvents.InterstitialAdDisplayedMedium, AdmobGAEvents.InterstitialAdDisplayedLow];
    private static readonly AdmobGAEvents[] IadClosedEvent = [AdmobGAEvents.InterstitialAdClosed_High_ECPM, AdmobGAEvents.InterstitialAdClosed_Medium_ECPM, AdmobGAEvents.InterstitialAdClosed_Low_ECPM];
    private static readonly string[] IadClickedLine = ["H_Interstitial ad was clicked.", "M_Interstitial ad was clicked.", "L_Interstitial ad was clicked."];
    private static readonly string[] IadOpenedLine = ["H_Interstitial ad full screen content opened.", "M_Interstitial ad full screen content opened.", "L_Interstitial ad full screen content opened."];

    private static int InterstitialTier => Tier(Interstitial_High, Interstitial_Medium, Interstitial_Low);

    /// <summary>
    /// Callbacks use this to check that the tier they were started for is still the selected one,
    /// because the flags can move while a request or an ad is in progress.
    /// </summary>
    private static bool InterstitialFlag(int tier) => tier switch
    {
        0 => Interstitial_High,
        1 => Interstitial_Medium,
        _ => Interstitial_Low,
    };

    /// <summary>
    /// The last arm also takes a negative tier, so a caller that must tell "no tier" from "low" has
    /// to test for it first.
    /// </summary>
    private InterstitialAd? InterstitialSlot(int tier) => tier switch
    {
        0 => interstitial,
        1 => interstitial2,
        _ => interstitial3,
    };

    private string InterstitialUnit(int tier) => tier switch
    {
        0 => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM,
        1 => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM,
        _ => ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM,
    };

    private void SetInterstitialSlot(int tier, InterstitialAd ad)
    {
        switch (tier)
        {
            case 0: interstitial = ad; break;
            case 1: interstitial2 = ad; break;
            default: interstitial3 = ad; break;
        }
    }

    /// <summary>
    /// Shared gate of both request methods. A status of Loaded does not refuse by itself: a loaded
    /// ad blocks a new request through IsInterstitialAdReady, and stops blocking once CanShowAd
    /// turns false. Loading refuses, which keeps a second request from starting while one is
    /// pending.
    /// </summary>
    private bool InterstitialRefused() =>
        !isAdmobInitialized || IsInterstitialAdReady() || iAdStatus == AdLoadingStatus.Loading || Constantss.adsRemoteConfigStatus == "0" ||
        AdTypes == AdType.NoAd || isInterstitialADFailed || !IsOnline();

    public override bool IsInterstitialAdReady()
    {
        // Looks at the selected tier's slot alone: with the medium flag selected, a showable ad in
        // the high slot does not count. With no tier selected, the low slot is examined.
        var ad = InterstitialSlot(InterstitialTier);
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadInterstitial()
    {
        if (InterstitialRefused())
        {
            return;
        }
        int tier = InterstitialTier;
        switch (tier)
        {
            // Leaves before iAdStatus becomes Loading; otherwise the status would block later
            // requests with no callback coming to change it.
            case < 0:
                return;
            case 0:
                Logging.Log("ZR >> Admob:iad:LoadRequest_H_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialHighAd);
                // Subscribes this method to the next tier's event, so that a high tier failure,
                // which raises the medium subscribers, can lead straight to the medium request.
                mediumECPM += LoadInterstitial;
                break;
            case 1:
                Logging.Log("ZR >> Admob:iad:LoadRequest_M_Ecpm");
                lowEcpm += LoadInterstitial;
                AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialMediumAd);
                break;
            default:
                Logging.Log("ZR >> Admob:iad:LoadRequest_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialLowAd);
                break;
        }
        // Set before the request goes out, so repeated calls are refused until the callback
        // changes the status.
        iAdStatus = AdLoadingStatus.Loading;
        // The tier is captured here: the callback must handle the tier that was requested, even if
        // the flags have changed by the time it runs.
        InterstitialAd.Load(InterstitialUnit(tier), new AdRequest(), (ad, error) => Dispatch(() => OnInterstitialLoad(tier, ad, error)));
    }

    private void OnInterstitialLoad(int tier, InterstitialAd? ad, LoadAdError? error)
    {
        // An error counts as a failure even when an ad object came with it.
        if (ad is null || error is not null)
        {
            Logging.Log(IadFailureLine[tier] + Text(error));
            // The waterfall moves only if the failed tier is still selected; a late answer for
            // another tier leaves the flags and the status untouched.
            if (InterstitialFlag(tier))
            {
                // Must replace Loading before any subscriber is raised or LoadInterstitial is
                // called, since both would otherwise be refused.
                iAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log("ZR >> Admob:iad:NoInventory_" + Letter(tier) + "_Ecpm :: " + Text(error));
                AdmobGA_Helper.GA_Log(IadNoInventoryEvent[tier]);
                switch (tier)
                {
                    case 0:
                        // The flags move before the raise because a LoadInterstitial handler picks
                        // its tier from them. Example: high fails, the flags now select medium,
                        // and the handler requests the medium unit.
                        Interstitial_High = false;
                        Interstitial_Medium = true;
                        mediumECPMSubscribers.Raise(static d => d());
                        break;
                    case 1:
                        SetTier(2, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);
                        lowEcpmSubscribers.Raise(static d => d());
                        break;
                    default:
                        // The end of the waterfall: the start tier is put back for a later
                        // attempt, and the failed flag makes the LoadInterstitial call below
                        // return at once instead of looping through the tiers again.
                        ApplyInterstitialStartTier();
                        isInterstitialADFailed = true;
                        break;
                }
            }
            // Covers the case where no subscriber made the request. If one did, the status is
            // Loading again and this call is refused, so the next tier is not requested twice.
            LoadInterstitial();
            return;
        }
        Logging.Log(IadLoadedLine[tier] + Text(ad.GetResponseInfo()));
        // The slot is filled whether or not the tier is still selected; the status, the event log
        // and the flags follow only if it is.
        SetInterstitialSlot(tier, ad);
        if (InterstitialFlag(tier))
        {
            iAdStatus = AdLoadingStatus.Loaded;
            Logging.Log("ZR >> Admob:iad:Loaded_" + Letter(tier) + "_Ecpm");
            AdmobGA_Helper.GA_Log(IadLoadedEvent[tier]);
            if (tier == 0)
            {
                // The fallback to the tier below is no longer needed once this tier has an ad.
                mediumECPM -= LoadInterstitial;
            }
            else if (tier == 1)
            {
                lowEcpm -= LoadInterstitial;
            }
            // Keeps the loaded tier selected, so that the readiness check and ShowInterstitial
            // look in the slot just filled.
            SetTier(tier, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);
        }
        // Handlers are attached per loaded ad and carry its tier, and they go through Dispatch as
        // the load callback does.
        ad.OnAdImpressionRecorded += () => Dispatch(() => OnInterstitialImpression(tier));
        ad.OnAdClicked += () => Dispatch(() => Logging.Log(IadClickedLine[tier]));
        ad.OnAdFullScreenContentOpened += () => Dispatch(() => Logging.Log(IadOpenedLine[tier]));
        ad.OnAdFullScreenContentClosed += () => Dispatch(() => OnInterstitialClosed(tier));
    }

    private void OnInterstitialImpression(int tier)
    {
        iAdStatus = AdLoadingStatus.NotLoaded;
        Constantss.isAdPlaying = true;
        // The low tier is reported even when its flag is off, which can happen because
        // ShowInterstitialM shows the low slot whatever tier is selected.
        if (tier == 2 || InterstitialFlag(tier))
        {
            AdmobGA_Helper.GA_Log(IadDisplayedEvent[tier]);
            Logging.Log("ZR >> Admob:iad:Displayed_" + Letter(tier) + "_Ecpm");
            if (tier == 0)
            {
                mediumECPM -= LoadInterstitial;
            }
            else if (tier == 1)
            {
                lowEcpm -= LoadInterstitial;
            }
        }
    }

    /// <summary>The tier's slot is destroyed and the next interstitial requested at once.</summary>
    private void OnInterstitialClosed(int tier)
    {
        AdmobGA_Helper.GA_Log(IadClosedEvent[tier]);
        Constantss.isAdPlaying = false;
        // Clears any earlier status first, as the LoadInterstitial calls below would be refused on
        // Loading.
        iAdStatus = AdLoadingStatus.NotLoaded;
        switch (tier)
        {
            case 0:
                // The high tier asks for its next ad only while its flag is on; medium and low ask
                // in either case. After a high ad the selection stays at high, whereas medium and
                // low go back to the start tier, so one ad from a lower tier does not fix the
                // waterfall there.
                if (Interstitial_High)
                {
                    interstitial?.Destroy();
                    mediumECPM -= LoadInterstitial;
                    SetTier(0, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);
                    Logging.Log("ZR >> Admob:iad:Closed_H_Ecpm");
                    LoadInterstitial();
                }
                break;
            case 1:
                if (Interstitial_Medium)
                {
                    lowEcpm -= LoadInterstitial;
                    interstitial2?.Destroy();
                    ApplyInterstitialStartTier();
                    Logging.Log("ZR >> Admob:iad:Closed_M_Ecpm");
                }
                LoadInterstitial();
                break;
            default:
                if (Interstitial_Low)
                {
                    interstitial3?.Destroy();
                    ApplyInterstitialStartTier();
                    Logging.Log("ZR >> Admob:iad:Closed_L_Ecpm");
                }
                LoadInterstitial();
                break;
        }
    }

    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd)
        {
            return;
        }
        int tier = InterstitialTier;
        if (tier >= 0)
        {
            // Being offline changes only what is logged: an ad that is already loaded is still
            // shown.
            if (IsOnline())
            {
                Logging.Log(IadShowLog[tier]);
                AdmobGA_Helper.GA_Log(IadShowEvent[tier]);
            }
            else
            {
                Logging.Log("ZR >> Admob:iad:ShowCall:Offline");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
            }
            var ad = InterstitialSlot(tier);
            if (ad is not null && ad.CanShowAd())
            {
                Logging.Log(IadWillDisplayLog[tier]);
                // Set before Show, so the flag is already up when the ad takes the screen.
                ForeGroundedAD = true;
                ad.Show();
            }
        }
        // Runs whether or not an ad was shown, and also when no tier is selected. It fills an
        // empty slot after a failed show call; if an ad is still ready or loading, the gate turns
        // the delayed call away.
        Invoke(nameof(LoadInterstitial), 0.05f);
    }

    /// <summary>
    /// Shows the low slot whatever tier is selected and, unlike ShowInterstitial, schedules no load
    /// afterwards.
    /// </summary>
    public void ShowInterstitialM()
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd)
        {
            return;
        }
        if (IsOnline())
        {
            Logging.Log("ZR >> Admob:iad:ShowCall_L_Ecmp");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.ShowInterstitialAdLow);
        }
        else
        {
            Logging.Log("ZR >> Admob:iad:ShowCall:Offline");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstialOffline);
        }
        if (interstitial3 is not null && interstitial3.CanShowAd())
        {
            Logging.Log("ZR >> Admob:iad:WillDisplay");
            ForeGroundedAD = true;
            interstitial3.Show();
        }
    }

    public void RequestLowInterstitial()
    {
        // The gate tests the selected tier's slot, so a ready high ad stops this low request when
        // high is selected.
        if (InterstitialRefused())
        {
            return;
        }
        Logging.Log("ZR >> Admob:iad:LoadRequest_L_Ecpm");
        AdmobGA_Helper.GA_Log(AdmobGAEvents.LoadInterstitialLowAd);
        iAdStatus = AdLoadingStatus.Loading;
        InterstitialAd.Load(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM, new AdRequest(), (ad, error) => Dispatch(() =>
        {
            if (ad is not null && error is null)
            {
                Logging.Log(IadLoadedLine[2] + Text(ad.GetResponseInfo()));
                // Fills the slot that ShowInterstitialM reads. The flags are not moved, so
                // ShowInterstitial uses this ad only if the low tier is the selected one.
                interstitial3 = ad;
                iAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("ZR >> Admob:iad:Loaded_L_Ecpm");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdLoadedLow);
                return;
            }
            Logging.Log(IadFailureLine[2] + Text(error));
            iAdStatus = AdLoadingStatus.NoInventory;
            Logging.Log("ZR >> Admob:iad:NoInventory_L_Ecpm :: " + Text(error));
            AdmobGA_Helper.GA_Log(AdmobGAEvents.InterstitialAdNoInventorylow);
            // The same flag LoadInterstitial obeys: a failure here also stops the normal waterfall
            // while the flag is set.
            isInterstitialADFailed = true;
        }));
    }
}
