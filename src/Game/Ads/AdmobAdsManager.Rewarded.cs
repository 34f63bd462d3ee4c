/*
 * Runs two tiered waterfalls, rewarded video and rewarded interstitial, and pays out the reward
 * through the single NotifyReward field they share. Each has its own flags, slots, status and
 * events: a load picks the selected tier, a failure selects the next one down and raises its
 * event, and the subscribed load method makes the new request. A show method stores the caller's
 * delegate, and the ad's reward callback invokes it if the tier is still selected. Rewarded video
 * asks for its successor after a reward or an early close; the rewarded interstitial waits for the
 * next load call. The video interstitial methods at the end check and show slots, but their load
 * method throws.
 */
using OffroadStunts.Platform.Sdk.Ads;

namespace OffroadStunts.Game.Ads;

// Rewarded video and rewarded interstitial: waterfalls like the interstitial's; the caller's delegate runs once, when the reward is earned.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// As with the interstitial tables, the index is the tier: 0 high, 1 medium, 2 low. The order
    /// in each array must match the tier switches below.
    /// </summary>
    private static readonly string[] RadFailureLine =
    [
        "RewardVideo_High_ECPM ad failed to load an ad with error : ",
        "RewardVideo_Medium_Ecpm ad failed to load an ad with error : ",
        "RewardVideo_Low_Ecpm ad failed to load an ad with error : ",
    ];

    private static readonly string[] RadLoadedLine =
    [
        "RewardVideo_High_ECPM ad loaded with response : ",
        "RewardVideo_Medium_Ecpm ad loaded with response : ",
        "RewardVideo_Low_Ecpm ad loaded with response : ",
    ];

    private static readonly string[] RadDisplayedLog = ["ZR >> Admob:rad:Displayed_H_Ecpm", "ZR >> Admob:rad:Displayed_M_Ecpm", "ZR >> Admob:rad:Displayed_L_ecpm"];
    private static readonly AdmobGAEvents[] RadRequestEvent = [AdmobGAEvents.LoadRewardedAd_H_Ecpm, AdmobGAEvents.LoadRewardedAd_M_Ecpm, AdmobGAEvents.LoadRewardedAd_L_Ecpm];
    private static readonly AdmobGAEvents[] RadNoInventoryEvent = [AdmobGAEvents.RewardedAdNoInventory_H_ECPM, AdmobGAEvents.RewardedAdNoInventory_M_ECPM, AdmobGAEvents.RewardedAdNoInventory_L_ECPM];
    private static readonly AdmobGAEvents[] RadLoadedEvent = [AdmobGAEvents.RewardedAdLoaded_H_Ecpm, AdmobGAEvents.RewardedAdLoaded_M_Ecpm, AdmobGAEvents.RewardedAdLoaded_L_Ecpm];
    private static readonly AdmobGAEvents[] RadDisplayedEvent = [AdmobGAEvents.RewardedAdDisplayed_H_Ecpm, AdmobGAEvents.RewardedAdDisplayed_M_Ecpm, AdmobGAEvents.RewardedAdDisplayed_L_Ecpm];
    private static readonly AdmobGAEvents[] RadShowEvent = [AdmobGAEvents.ShowRewardedAd_H_Ecpm, AdmobGAEvents.ShowRewardedAd_M_Ecpm, AdmobGAEvents.ShowRewardedAd_L_Ecpm];
    private static readonly AdmobGAEvents[] RadRewardEvent = [AdmobGAEvents.RewardedAdReward_H_ECPM, AdmobGAEvents.RewardedAdReward_M_ECPM, AdmobGAEvents.RewardedAdReward_L_ECPM];

    private static readonly string[] RiadFailureLine =
    [
        "RewardInterstitial_High_ECPM ad failed to load an ad with error : ",
        "RewardInterstitial_Medium_Ecpm ad failed to load an ad with error : ",
        "RewardInterstitial_Low_Ecpm ad failed to load an ad with error : ",
    ];

    private static readonly string[] RiadLoadedLine =
    [
        "RewardInterstitial_High_ECPM ad loaded with response : ",
        "RewardInterstitial_Medium_Ecpm ad loaded with response : ",
        "RewardInterstitial_Low_Ecpm ad loaded with response : ",
    ];

    private static readonly string[] RiadGrantedLine = ["RewardInterstitial_High_ECPM Granted", "RewardInterstitial_Medium_Ecpm Granted", "RewardInterstitial_Low_Ecpm Granted"];
    private static readonly AdmobGAEvents[] RiadRequestEvent = [AdmobGAEvents.LoadRewardedInterstitialAd_H_ECPM, AdmobGAEvents.LoadRewardedInterstitialAd_M_ECPM, AdmobGAEvents.LoadRewardedInterstitialAd_L_ECPM];
    private static readonly AdmobGAEvents[] RiadDisplayedEvent = [AdmobGAEvents.RewardedInterstitialAdDisplayed_H_ECPM, AdmobGAEvents.RewardedInterstitialAdDisplayed_M_ECPM, AdmobGAEvents.RewardedInterstitialAdDisplayed_L_ECPM];
    private static readonly AdmobGAEvents[] RiadShowEvent = [AdmobGAEvents.ShowRewardedInterstitialAd_H_ECPM, AdmobGAEvents.ShowRewardedInterstitialAd_M_ECPM, AdmobGAEvents.ShowRewardedInterstitialAd_L_ECPM];

    // ---- rewarded video ----

    private static int RewardedTier => Tier(RewardVideo_High_ECPM, RewardVideo_Medium_Ecpm, RewardVideo_Low_Ecpm);

    /// <summary>
    /// Asks whether a tier is still the selected one. Load, show and reward callbacks arrive later
    /// than the call that started them, and by then the flags may point elsewhere.
    /// </summary>
    private static bool RewardedFlag(int tier) => tier switch
    {
        0 => RewardVideo_High_ECPM,
        1 => RewardVideo_Medium_Ecpm,
        _ => RewardVideo_Low_Ecpm,
    };

    /// <summary>
    /// A negative tier falls into the last arm and yields the low slot; the load and show methods
    /// return on a negative tier before they get here.
    /// </summary>
    private RewardedAd? RewardedSlot(int tier) => tier switch
    {
        0 => rewardBasedVideoHighEcpm,
        1 => rewardBasedVideoMediumEcpm,
        _ => rewardBasedVideoLowEcpm,
    };

    private string RewardedUnit(int tier) => tier switch
    {
        0 => ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM,
        1 => ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM,
        _ => ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM,
    };

    /// <summary>
    /// Drops the fallback to the tier below: tier 0 had subscribed to the medium event, tier 1 to
    /// the low one. Tier 2 has nothing beneath it, so nothing is removed.
    /// </summary>
    private void UnsubscribeRewarded(int tier)
    {
        if (tier == 0)
        {
            RewardVideoMediumECPM -= LoadRewardedVideo;
        }
        else if (tier == 1)
        {
            RewardVideoLowECPM -= LoadRewardedVideo;
        }
    }

    public override bool IsRewardedAdReady()
    {
        // Judges the selected tier only. A showable ad in another slot does not make this true,
        // which matches ShowRewardedVideo, as it takes its ad from the same slot.
        var ad = RewardedSlot(RewardedTier);
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadRewardedVideo()
    {
        // Refuses while an ad is ready or a request is pending, and after the low tier has failed,
        // for as long as isRewardedAdFailed is set. A status of Loaded or NoInventory does not
        // refuse by itself.
        if (!isAdmobInitialized || IsRewardedAdReady() || rAdStatus == AdLoadingStatus.Loading || Constantss.adsRemoteConfigStatus == "0" ||
            AdTypes == AdType.NoAd || isRewardedAdFailed || !IsOnline())
        {
            return;
        }
        int tier = RewardedTier;
        // Tested before the status becomes Loading, as no callback would follow to take it out of
        // that state.
        if (tier < 0)
        {
            return;
        }
        // Leaves this method subscribed to the event of the next tier down and not to the other.
        // Example: the high request listens to medium; when high fails, the raised handler runs
        // this method again at tier 1, which drops medium and listens to low.
        if (tier == 0)
        {
            RewardVideoMediumECPM += LoadRewardedVideo;
            RewardVideoLowECPM -= LoadRewardedVideo;
        }
        else if (tier == 1)
        {
            RewardVideoMediumECPM -= LoadRewardedVideo;
            RewardVideoLowECPM += LoadRewardedVideo;
        }
        Logging.Log("ZR >> Admob:rad:LoadRequest_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(RadRequestEvent[tier]);
        // Guards against a second request until OnRewardedLoad changes the status.
        rAdStatus = AdLoadingStatus.Loading;
        // The requested tier travels with the callback, so the result goes into the right slot
        // even after the flags have moved.
        RewardedAd.Load(RewardedUnit(tier), new AdRequest(), (ad, error) => Dispatch(() => OnRewardedLoad(tier, ad, error)));
    }

    private void OnRewardedLoad(int tier, RewardedAd? ad, LoadAdError? error)
    {
        if (ad is not null && error is null)
        {
            Logging.Log(RadLoadedLine[tier] + Text(ad.GetResponseInfo()));
            switch (tier)
            {
                case 0: rewardBasedVideoHighEcpm = ad; break;
                case 1: rewardBasedVideoMediumEcpm = ad; break;
                default: rewardBasedVideoLowEcpm = ad; break;
            }
            // The ad is kept in its slot in either case, but an ad for a tier no longer selected
            // changes neither the status nor the selection.
            if (RewardedFlag(tier))
            {
                UnsubscribeRewarded(tier);
                rAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("ZR >> Admob:rad:Loaded_" + Letter(tier) + "_Ecpm");
                AdmobGA_Helper.GA_Log(RadLoadedEvent[tier]);
                // Selects the loaded tier, so the readiness check and the show method find this
                // ad.
                SetTier(tier, out RewardVideo_High_ECPM, out RewardVideo_Medium_Ecpm, out RewardVideo_Low_Ecpm);
            }
            ad.OnAdImpressionRecorded += () => Dispatch(() => OnRewardedShown(tier, closed: false));
            ad.OnAdClicked += static () => { };
            ad.OnAdFullScreenContentClosed += () => Dispatch(() => OnRewardedShown(tier, closed: true));
            // A failure to show is treated like a close: the ad brought no reward, and a new one
            // has to be requested.
            ad.OnAdFullScreenContentFailed += _ => Dispatch(() => OnRewardedShown(tier, closed: true));
            return;
        }
        Logging.Log(RadFailureLine[tier] + Text(error));
        if (RewardedFlag(tier))
        {
            // Has to leave Loading before the raise below, or the handler's LoadRewardedVideo
            // would be refused.
            rAdStatus = AdLoadingStatus.NoInventory;
            Logging.Log("ZR >> Admob:rad:NoInventory_" + Letter(tier) + "_Ecpm :: " + Text(error));
            AdmobGA_Helper.GA_Log(RadNoInventoryEvent[tier]);
            switch (tier)
            {
                case 0:
                    // Flags first, then the raise: the handler reads its tier from them. Unlike
                    // the interstitial's failure path, no direct load call follows, so the medium
                    // request depends on the subscription made in LoadRewardedVideo.
                    RewardVideo_High_ECPM = false;
                    RewardVideo_Medium_Ecpm = true;
                    RewardVideoMediumECPMSubscribers.Raise(static d => d());
                    break;
                case 1:
                    RewardVideo_Medium_Ecpm = false;
                    RewardVideo_Low_Ecpm = true;
                    RewardVideoLowECPMSubscribers.Raise(static d => d());
                    break;
                default:
                    // The last tier has failed. The selection returns to the start tier, but the
                    // failed flag keeps LoadRewardedVideo from starting another round.
                    ApplyRewardedVideoStartTier();
                    isRewardedAdFailed = true;
                    break;
            }
        }
    }

    /// <summary>Impression (closed false), close or failure to show (closed true) of a rewarded video.</summary>
    private void OnRewardedShown(int tier, bool closed)
    {
        // A reward moves the selection back to the start tier. If that is a different tier, the
        // close that follows ends here, and the request made by the reward is left alone. Example:
        // a medium ad is rewarded and high becomes selected, so the medium close finds its flag
        // off.
        if (!RewardedFlag(tier))
        {
            return;
        }
        UnsubscribeRewarded(tier);
        // A reward earned before the close has already asked for the next video: that request, or the video it
        // brought, stands.
        bool requestOutstanding = closed && (rAdStatus == AdLoadingStatus.Loading || IsRewardedAdReady());
        // An impression always resets the status, since requestOutstanding needs a close. A close
        // during a pending request keeps Loading; resetting it would let a second request start
        // beside the first.
        if (!requestOutstanding)
        {
            rAdStatus = AdLoadingStatus.NotLoaded;
        }
        // Only a high tier close has its own event. Impressions, and closes of medium and low ads,
        // take the other branch.
        if (closed && tier == 0)
        {
            Logging.Log("ZR >> Admob:rad:Closed_H_Ecpm");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.RewardedAdClosed_H_ECPM);
        }
        else
        {
            Logging.Log(RadDisplayedLog[tier]);
            AdmobGA_Helper.GA_Log(RadDisplayedEvent[tier]);
        }
        if (closed && !requestOutstanding)
        {
            // Closed before the reward (or failed to show): the shown video is spent, so the next one is asked
            // for now, from the start tier, and the next watch-video press finds it ready.
            ApplyRewardedVideoStartTier();
            // The guard lets this through on the status, because requestOutstanding was false and
            // the status is now NotLoaded. It can still be refused for other reasons, such as
            // being offline.
            LoadRewardedVideo();
        }
    }

    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        if (!isAdmobInitialized || AdTypes == AdType.NoAd)
        {
            return;
        }
        int tier = RewardedTier;
        if (tier < 0)
        {
            return;
        }
        Logging.Log("ZR >> Admob:rad:ShowCall_" + Letter(tier) + "_Ecpm");
        // Stored before the slot is checked, so it replaces an earlier delegate even when no ad
        // can be shown; this call then pays no reward. The rewarded interstitial writes the same
        // field.
        NotifyReward = _delegate;
        AdmobGA_Helper.GA_Log(RadShowEvent[tier]);
        var ad = RewardedSlot(tier);
        if (ad is null || !ad.CanShowAd())
        {
            // Every tier asks again (the low tier's rule), so a rewarded video stays on offer.
            LoadRewardedVideo();
            return;
        }
        Logging.Log("ZR >> Admob:rad:WillDisplay_" + Letter(tier) + "_Ecpm");
        ForeGroundedAD = true;
        // The callback is the only route from this show to the reward. A viewer who closes early
        // never reaches it, and OnRewardedShown then handles the next request.
        ad.Show(_ => Dispatch(() => OnRewardedReward(tier)));
    }

    private void OnRewardedReward(int tier)
    {
        Logging.Log("Rewarded Granted");
        // The flag has to be read before ApplyRewardedVideoStartTier rewrites the selection; with
        // the order reversed, a medium or low ad could lose its reward.
        if (RewardedFlag(tier))
        {
            if (tier == 1)
            {
                RewardVideoLowECPM -= LoadRewardedVideo;
            }
            Logging.Log("ZR >> give reward to user after watching rAd_" + Letter(tier) + "_Ecpm");
            // A null delegate is allowed: nobody is notified, while the event log and the next
            // request go ahead.
            NotifyReward?.Invoke();
            AdmobGA_Helper.GA_Log(RadRewardEvent[tier]);
            if (tier == 0)
            {
                RewardVideoMediumECPM -= LoadRewardedVideo;
            }
        }
        // Runs even when the tier was no longer selected, so the next request below begins at the
        // start tier in either case.
        ApplyRewardedVideoStartTier();
        // Every tier asks for the next video (the low tier's rule), so one is ready for the next offer.
        LoadRewardedVideo();
    }

    // ---- rewarded interstitial ----

    private static int RewardedInterstitialTier => Tier(RewardInterstitial_High_ECPM, RewardInterstitial_Medium_Ecpm, RewardInterstitial_Low_Ecpm);

    /// <summary>
    /// Plays the same part as RewardedFlag, with the rewarded interstitial's own flags; the two
    /// waterfalls can stand at different tiers.
    /// </summary>
    private static bool RewardedInterstitialFlag(int tier) => tier switch
    {
        0 => RewardInterstitial_High_ECPM,
        1 => RewardInterstitial_Medium_Ecpm,
        _ => RewardInterstitial_Low_Ecpm,
    };

    private RewardedInterstitialAd? RewardedInterstitialSlot(int tier) => tier switch
    {
        0 => rewardedInterstitialAdHighECPM,
        1 => rewardedInterstitialAdMediumECPM,
        _ => rewardedInterstitialAdLowECPM,
    };

    private string RewardedInterstitialUnit(int tier) => tier switch
    {
        0 => ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM,
        1 => ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM,
        _ => ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM,
    };

    /// <summary>
    /// Counterpart of UnsubscribeRewarded: drops the subscription to the tier below, and does
    /// nothing for the low tier.
    /// </summary>
    private void UnsubscribeRewardedInterstitial(int tier)
    {
        if (tier == 0)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
        }
        else if (tier == 1)
        {
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
        }
    }

    public override bool IsRewardedInterstitialAdReady()
    {
        // Does not follow the tier flags: it takes the first tier, from high to low, that has both
        // a slot and its loaded flag, and asks that ad alone. Example: if high qualifies but its
        // CanShowAd is false, the result is false and medium is not tried.
        RewardedInterstitialAd? ad =
            rewardedInterstitialAdHighECPM is not null && rewardedInterstitialHighECPMLoaded ? rewardedInterstitialAdHighECPM :
            rewardedInterstitialAdMediumECPM is not null && rewardedInterstitialMediumECPMLoaded ? rewardedInterstitialAdMediumECPM :
            rewardedInterstitialAdLowECPM is not null && rewardedInterstitialLowECPMLoaded ? rewardedInterstitialAdLowECPM : null;
        return ad is not null && ad.CanShowAd();
    }

    public override void LoadRewardedInterstitial()
    {
        // The conditions differ from rewarded video: AdType.NoAd is not tested and there is no
        // failed flag, so a waterfall that has run dry can be started again by the next call.
        if (!isAdmobInitialized || IsRewardedInterstitialAdReady() || riAdStatus == AdLoadingStatus.Loading || Constantss.adsRemoteConfigStatus == "0" || !IsOnline())
        {
            return;
        }
        int tier = RewardedInterstitialTier;
        if (tier < 0)
        {
            return;
        }
        // The same subscription swap as for rewarded video: listen to the tier below, and let go
        // of the other event.
        if (tier == 0)
        {
            RewardInterstitialMediumECPM += LoadRewardedInterstitial;
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
        }
        else if (tier == 1)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
            RewardInterstitialLowECPM += LoadRewardedInterstitial;
        }
        Logging.Log("ZR >> Admob:riad:LoadRequest_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(RiadRequestEvent[tier]);
        // Blocks overlapping requests until the load callback sets another status.
        riAdStatus = AdLoadingStatus.Loading;
        RewardedInterstitialAd.Load(RewardedInterstitialUnit(tier), new AdRequest(), (ad, error) => Dispatch(() => OnRewardedInterstitialLoad(tier, ad, error)));
    }

    private void OnRewardedInterstitialLoad(int tier, RewardedInterstitialAd? ad, LoadAdError? error)
    {
        if (ad is not null && error is null)
        {
            Logging.Log(RiadLoadedLine[tier] + Text(ad.GetResponseInfo()));
            switch (tier)
            {
                case 0: rewardedInterstitialAdHighECPM = ad; break;
                case 1: rewardedInterstitialAdMediumECPM = ad; break;
                default: rewardedInterstitialAdLowECPM = ad; break;
            }
            // Status and selection follow the result only while the tier is still selected; the
            // slot above has been filled regardless.
            if (RewardedInterstitialFlag(tier))
            {
                UnsubscribeRewardedInterstitial(tier);
                riAdStatus = AdLoadingStatus.Loaded;
                Logging.Log("ZR >> Admob:riad:Loaded_" + Letter(tier) + "_Ecpm");
                AdmobGA_Helper.GA_Log(RadLoadedEvent[tier]);
                SetTier(tier, out RewardInterstitial_High_ECPM, out RewardInterstitial_Medium_Ecpm, out RewardInterstitial_Low_Ecpm);
            }
            // Impression, close and failed show share one handler that does not tell them apart,
            // so a normal viewing can run it twice, once on impression and once on close.
            ad.OnAdImpressionRecorded += () => Dispatch(() => OnRewardedInterstitialShown(tier));
            ad.OnAdClicked += static () => { };
            ad.OnAdFullScreenContentClosed += () => Dispatch(() => OnRewardedInterstitialShown(tier));
            ad.OnAdFullScreenContentFailed += _ => Dispatch(() => OnRewardedInterstitialShown(tier));
            return;
        }
        Logging.Log(RiadFailureLine[tier] + Text(error));
        if (RewardedInterstitialFlag(tier))
        {
            // Ends the Loading state before the raise, so the subscribed LoadRewardedInterstitial
            // is able to request the next tier.
            riAdStatus = AdLoadingStatus.NoInventory;
            Logging.Log("ZR >> Admob:riad:NoInventory_" + Letter(tier) + "_Ecpm :: " + Text(error));
            AdmobGA_Helper.GA_Log(RadNoInventoryEvent[tier]);
            switch (tier)
            {
                case 0:
                    // Moves the selection before raising, as the handler chooses its ad unit from
                    // the flags. The subscription is what carries the waterfall on; no load call
                    // follows the switch.
                    RewardInterstitial_High_ECPM = false;
                    RewardInterstitial_Medium_Ecpm = true;
                    RewardInterstitialMediumECPMSubscribers.Raise(static d => d());
                    break;
                case 1:
                    RewardInterstitial_Medium_Ecpm = false;
                    RewardInterstitial_Low_Ecpm = true;
                    RewardInterstitialLowECPMSubscribers.Raise(static d => d());
                    break;
                default:
                    // Only the selection is reset. The status stays NoInventory, which does not
                    // refuse a later load.
                    ApplyRewardedInterstitialStartTier();
                    break;
            }
        }
    }

    private void OnRewardedInterstitialShown(int tier)
    {
        // After a reward has moved the selection to another tier, the close of the old ad stops
        // here and leaves the status of any newer request untouched.
        if (!RewardedInterstitialFlag(tier))
        {
            return;
        }
        UnsubscribeRewardedInterstitial(tier);
        // Marks the ad as used but requests no successor, unlike the rewarded video handler. The
        // next ad comes when LoadRewardedInterstitial is called again.
        riAdStatus = AdLoadingStatus.NotLoaded;
        Logging.Log("ZR >> Admob:riad:Displayed_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(RiadDisplayedEvent[tier]);
    }

    public override void ShowRewardedInterstitialAd(RewardUserDelegate _delegate)
    {
        int tier = RewardedInterstitialTier;
        if (tier < 0)
        {
            return;
        }
        Logging.Log("ZR >> Admob:riad:ShowCall_" + Letter(tier) + "_Ecpm");
        // Overwrites the delegate shared with rewarded video, whether or not an ad turns out to be
        // available below.
        NotifyReward = _delegate;
        AdmobGA_Helper.GA_Log(RiadShowEvent[tier]);
        var ad = RewardedInterstitialSlot(tier);
        // Returns without asking for an ad, where ShowRewardedVideo would start a load.
        if (ad is null || !ad.CanShowAd())
        {
            return;
        }
        Logging.Log("ZR >> Admob:riad:WillDisplay_" + Letter(tier) + "_Ecpm");
        ForeGroundedAD = true;
        ad.Show(_ => Dispatch(() => OnRewardedInterstitialReward(tier)));
    }

    private void OnRewardedInterstitialReward(int tier)
    {
        Logging.Log(RiadGrantedLine[tier]);
        // If the tier is no longer selected, the delegate is not invoked and the flags stay as
        // they are.
        if (!RewardedInterstitialFlag(tier))
        {
            return;
        }
        if (tier == 1)
        {
            RewardInterstitialLowECPM -= LoadRewardedInterstitial;
        }
        Logging.Log("ZR >> give reward to user after watching riAd_" + Letter(tier) + "_Ecpm");
        NotifyReward?.Invoke();
        AdmobGA_Helper.GA_Log(RiadShowEvent[tier]);
        // After a high ad the selection stays at high; medium and low go back to the start tier,
        // so the next load begins at the top of the waterfall again. This comes after the flag
        // check and the delegate, since it rewrites the flags.
        if (tier == 0)
        {
            RewardInterstitialMediumECPM -= LoadRewardedInterstitial;
            SetTier(0, out RewardInterstitial_High_ECPM, out RewardInterstitial_Medium_Ecpm, out RewardInterstitial_Low_Ecpm);
        }
        else
        {
            ApplyRewardedInterstitialStartTier();
        }
    }

    /// <summary>
    /// Offers whichever rewarded ad is ready, video before rewarded interstitial. If neither is, it
    /// just logs: the delegate is neither stored nor invoked, and no load is requested, so callers
    /// should have loaded an ad beforehand.
    /// </summary>
    public void ShowBothRewardedVideoAd(RewardUserDelegate _delegate)
    {
        if (IsRewardedAdReady())
        {
            ShowRewardedVideo(_delegate);
            Logging.Log("If ShowVideo Ad");
        }
        else if (IsRewardedInterstitialAdReady())
        {
            ShowRewardedInterstitialAd(_delegate);
            Logging.Log("Else If ShowVideo Ad");
        }
        else
        {
            Logging.Log("else ShowVideo Ad");
        }
    }

    // ---- video interstitial: declared, never loaded ----

    public override void LoadVideo() => throw new NotImplementedException("video interstitials are not implemented");

    /// <summary>
    /// With no tier selected, Tier's negative result falls into the last arm and the low slot is
    /// tested. An empty slot gives false.
    /// </summary>
    public override bool IsVideoAdReady()
    {
        var ad = Tier(Video_High_Ecpm, Video_Medium_Ecpm, Video_Low_Ecpm) switch
        {
            0 => videoAd,
            1 => videoAd2,
            _ => videoAd3,
        };
        return ad is not null && ad.CanShowAd();
    }

    public override void ShowVideo()
    {
        if (AdTypes == AdType.NoAd)
        {
            return;
        }
        int tier = Tier(Video_High_Ecpm, Video_Medium_Ecpm, Video_Low_Ecpm);
        // Keeps a negative tier away from the switches below, whose last arm would treat it as
        // low.
        if (tier < 0)
        {
            return;
        }
        Logging.Log("ZR >> Admob:vad:ShowCall_" + Letter(tier) + "_Ecpm");
        // The show call is reported before the slot is checked, so this event counts attempts; the
        // will-display event further down counts those that had a showable ad.
        AdmobGA_Helper.GA_Log(tier switch { 0 => AdmobGAEvents.ShowVideoAd_H_ECPM, 1 => AdmobGAEvents.ShowVideoAd_M_ECPM, _ => AdmobGAEvents.ShowVideoAd_L_ECPM });
        var ad = tier switch
        {
            0 => videoAd,
            1 => videoAd2,
            _ => videoAd3,
        };
        if (ad is null || !ad.CanShowAd())
        {
            return;
        }
        Logging.Log(tier switch { 0 => "ZR >> Admob:vad:WillDisplay", 1 => "ZR >> Admob:vad:WillDisplay_M_Ecpm", _ => "ZR >> Admob:vad:WillDisplay_L_Ecpm" });
        AdmobGA_Helper.GA_Log(tier switch { 0 => AdmobGAEvents.VideoAdWillDisplay_H_ECPM, 1 => AdmobGAEvents.VideoAdWillDisplay_M_ECPM, _ => AdmobGAEvents.VideoAdWillDisplay_L_ECPM });
        // Raised just before Show, as in the other show methods, so that it is set by the time the
        // ad covers the game.
        ForeGroundedAD = true;
        ad.Show();
    }
}
