/*
 * Loads, shows and hides the small, adaptive and medium banners through one shared set of helpers
 * keyed by BannerKind and tier, where 0 is high, 1 is medium and 2 is low. A public loader checks
 * its guards and calls RequestBanner, which creates a view for the current tier, binds its events
 * and starts the load. A failed load moves the kind's static tier flags down and raises an event
 * that calls the same loader again; a successful one marks the kind ready. ShowBanner and the Hide
 * methods then work on the views kept in the slots. The smart banner stands outside this scheme
 * and has just a ready check and a hide here.
 */
using OffroadStunts.Platform.Sdk.Ads;
using PlatformLog = OffroadStunts.Platform.Logging.Log;

namespace OffroadStunts.Game.Ads;

// Banners: the small (320x50), small adaptive (full width) and medium (300x250) banners, each with a tier waterfall.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// Picks the fields, tables and events of a format in the switches below. Most of those
    /// switches treat Medium as the default arm, so a new kind would behave as Medium until it gets
    /// arms of its own.
    /// </summary>
    private enum BannerKind
    {
        Small,
        Adaptive,
        Medium,
    }

    /// <summary>
    /// The tables come in threes, small, adaptive and medium, for each stage of a banner's life.
    /// Entries are indexed by tier and must stay in the order high, medium, low.
    /// </summary>
    private static readonly AdmobGAEvents[] SbLoad = [AdmobGAEvents.LoadSmallBanner_H_Ecpm, AdmobGAEvents.LoadSmallBanner_M_Ecpm, AdmobGAEvents.LoadSmallBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] AbLoad = [AdmobGAEvents.LoadSmallAdaptiveBanner_H_Ecpm, AdmobGAEvents.LoadSmallAdaptiveBanner_M_Ecpm, AdmobGAEvents.LoadSmallAdaptiveBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] MbLoad = [AdmobGAEvents.LoadMediumBanner_H_Ecpm, AdmobGAEvents.LoadMediumBanner_M_Ecpm, AdmobGAEvents.LoadMediumBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] SbShow = [AdmobGAEvents.ShowSmallBanner_H_Ecpm, AdmobGAEvents.ShowSmallBanner_M_Ecpm, AdmobGAEvents.ShowSmallBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] AbShow = [AdmobGAEvents.ShowSmallAdaptiveBanner_H_Ecpm, AdmobGAEvents.ShowSmallAdaptiveBanner_M_Ecpm, AdmobGAEvents.ShowSmallAdaptiveBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] MbShow = [AdmobGAEvents.ShowMediumBanner_H_Ecpm, AdmobGAEvents.ShowMediumBanner_M_Ecpm, AdmobGAEvents.ShowMediumBanner_L_Ecpm];
    private static readonly AdmobGAEvents[] SbLoaded = [AdmobGAEvents.SmallBannerLoaded_H_Ecpm, AdmobGAEvents.SmallBannerLoaded_M_Ecpm, AdmobGAEvents.SmallBannerLoaded_L_Ecpm];
    private static readonly AdmobGAEvents[] AbLoaded = [AdmobGAEvents.SmallAdaptiveBannerLoaded_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerLoaded_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerLoaded_L_Ecpm];
    private static readonly AdmobGAEvents[] MbLoaded = [AdmobGAEvents.MediumBannerLoaded_H_Ecpm, AdmobGAEvents.MediumBannerLoaded_M_Ecpm, AdmobGAEvents.MediumBannerLoaded_L_Ecpm];
    private static readonly AdmobGAEvents[] SbNoInventory = [AdmobGAEvents.SmallBannerNoInventory_H_Ecpm, AdmobGAEvents.SmallBannerNoInventory_M_Ecpm, AdmobGAEvents.SmallBannerNoInventory_L_Ecpm];
    private static readonly AdmobGAEvents[] AbNoInventory = [AdmobGAEvents.SmallAdaptiveBannerNoInventory_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerNoInventory_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerNoInventory_L_Ecpm];
    private static readonly AdmobGAEvents[] MbNoInventory = [AdmobGAEvents.MediumBannerNoInventory_H_Ecpm, AdmobGAEvents.MediumBannerNoInventory_M_Ecpm, AdmobGAEvents.MediumBannerNoInventory_L_Ecpm];
    private static readonly AdmobGAEvents[] SbDisplayed = [AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, AdmobGAEvents.SmallBannerDisplayed_M_Ecpm, AdmobGAEvents.SmallBannerDisplayed_L_Ecpm];
    private static readonly AdmobGAEvents[] AbDisplayed = [AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerDisplayed_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerDisplayed_L_Ecpm];
    private static readonly AdmobGAEvents[] MbDisplayed = [AdmobGAEvents.MediumBannerDisplayed_H_Ecpm, AdmobGAEvents.MediumBannerDisplayed_M_Ecpm, AdmobGAEvents.MediumBannerDisplayed_L_Ecpm];
    private static readonly AdmobGAEvents[] SbClosed = [AdmobGAEvents.SmallBannerClosed_H_Ecpm, AdmobGAEvents.SmallBannerClosed_M_Ecpm, AdmobGAEvents.SmallBannerClosed_L_Ecpm];
    private static readonly AdmobGAEvents[] AbClosed = [AdmobGAEvents.SmallAdaptiveBannerClosed_H_Ecpm, AdmobGAEvents.SmallAdaptiveBannerClosed_M_Ecpm, AdmobGAEvents.SmallAdaptiveBannerClosed_L_Ecpm];
    private static readonly AdmobGAEvents[] MbClosed = [AdmobGAEvents.MediumBannerClosed_H_Ecpm, AdmobGAEvents.MediumBannerClosed_M_Ecpm, AdmobGAEvents.MediumBannerClosed_L_Ecpm];

    /// <summary>
    /// These names go into the log lines, between "Admob:" and the stage, as in "ZR &gt;&gt;
    /// Admob:smallBanner:LoadRequest_".
    /// </summary>
    private static string FormatName(BannerKind kind) => kind switch
    {
        BannerKind.Small => "smallBanner",
        BannerKind.Adaptive => "smallAdaptiveBanner",
        _ => "mediumBanner",
    };

    /// <summary>
    /// Turns the kind's three static flags into a tier number. Callers treat a result below zero as
    /// no tier and stop. Mind the spelling: SmallBanner_High_Ecpm is a flag, while
    /// SmallBanner_High_ECPM is a view.
    /// </summary>
    private static int BannerTier(BannerKind kind) => kind switch
    {
        BannerKind.Small => Tier(SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm),
        BannerKind.Adaptive => Tier(smallAdaptiveBanner_High_Ecpm, SmallAdaptiveBanner_Medium_Ecpm, SmallAdaptiveBanner_Low_Ecpm),
        _ => Tier(MediumBanner_High_Ecpm, MediumBanner_Medium_Ecpm, MediumBanner_Low_Ecpm),
    };

    /// <summary>
    /// The flags are static and go to SetTier as out arguments, so all three are rewritten together
    /// and no old flag is left set beside the new one.
    /// </summary>
    private static void SetBannerTier(BannerKind kind, int tier)
    {
        switch (kind)
        {
            case BannerKind.Small: SetTier(tier, out SmallBanner_High_Ecpm, out SmallBanner_Medium_Ecpm, out SmallBanner_LowEcpm); break;
            case BannerKind.Adaptive: SetTier(tier, out smallAdaptiveBanner_High_Ecpm, out SmallAdaptiveBanner_Medium_Ecpm, out SmallAdaptiveBanner_Low_Ecpm); break;
            default: SetTier(tier, out MediumBanner_High_Ecpm, out MediumBanner_Medium_Ecpm, out MediumBanner_Low_Ecpm); break;
        }
    }

    /// <summary>The configured start tier: high for the small banner, the banner tier setting for the other two.</summary>
    private int BannerStartTier(BannerKind kind) => kind == BannerKind.Small ? 0 : StartTier(OneIdsBanner_Setting, TwoIdsBanner_Setting);

    /// <summary>
    /// Gives the view last requested for that kind and tier, or null if there has been no request.
    /// A view here may still be waiting for its ad; the ready flags tell whether one has loaded.
    /// </summary>
    private BannerView? BannerSlot(BannerKind kind, int tier) => (kind, tier) switch
    {
        (BannerKind.Small, 0) => SmallBanner_High_ECPM,
        (BannerKind.Small, 1) => SmallBanner_Medium_ECPM,
        (BannerKind.Small, _) => SmallBanner_Low_ECPM,
        (BannerKind.Adaptive, 0) => SmallAdaptiveBannerhighEcpm,
        (BannerKind.Adaptive, 1) => SmallAdaptiveBannerMediumEcpm,
        (BannerKind.Adaptive, _) => SmallAdaptiveBannerLowEcpm,
        (_, 0) => MediumBannerHighEcpm,
        (_, 1) => MediumBannerMediumEcpm,
        _ => MediumBannerLowEcpm,
    };

    /// <summary>
    /// Replaces whatever view the slot held, so handlers bound to an earlier view keep their own
    /// reference to it and don't look it up here.
    /// </summary>
    private void SetBannerSlot(BannerKind kind, int tier, BannerView view)
    {
        switch (kind, tier)
        {
            case (BannerKind.Small, 0): SmallBanner_High_ECPM = view; break;
            case (BannerKind.Small, 1): SmallBanner_Medium_ECPM = view; break;
            case (BannerKind.Small, _): SmallBanner_Low_ECPM = view; break;
            case (BannerKind.Adaptive, 0): SmallAdaptiveBannerhighEcpm = view; break;
            case (BannerKind.Adaptive, 1): SmallAdaptiveBannerMediumEcpm = view; break;
            case (BannerKind.Adaptive, _): SmallAdaptiveBannerLowEcpm = view; break;
            case (_, 0): MediumBannerHighEcpm = view; break;
            case (_, 1): MediumBannerMediumEcpm = view; break;
            default: MediumBannerLowEcpm = view; break;
        }
    }

    /// <summary>
    /// Small and adaptive banners share the same three ad unit ids through the last arms; just the
    /// medium banner has its own.
    /// </summary>
    private string BannerUnit(BannerKind kind, int tier) => (kind, tier) switch
    {
        (BannerKind.Medium, 0) => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM,
        (BannerKind.Medium, 1) => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM,
        (BannerKind.Medium, _) => ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM,
        (_, 0) => ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM,
        (_, 1) => ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM,
        _ => ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM,
    };

    /// <summary>
    /// The status is static, like the tier flags, while the views and the ready flags belong to the
    /// instance.
    /// </summary>
    private static void SetBannerStatus(BannerKind kind, AdLoadingStatus status)
    {
        switch (kind)
        {
            case BannerKind.Small: smallBannerStatus = status; break;
            case BannerKind.Adaptive: smallAdaptiveBannerStatus = status; break;
            default: mediumBannerStatus = status; break;
        }
    }

    private static AdLoadingStatus BannerStatus(BannerKind kind) => kind switch
    {
        BannerKind.Small => smallBannerStatus,
        BannerKind.Adaptive => smallAdaptiveBannerStatus,
        _ => mediumBannerStatus,
    };

    /// <summary>
    /// Set when a load succeeds and cleared when one fails. Hiding a banner leaves it set, so the
    /// loaders still see the banner as ready and don't request another.
    /// </summary>
    private void SetBannerReady(BannerKind kind, bool ready)
    {
        switch (kind)
        {
            case BannerKind.Small: isSmallBannerLoaded = ready; break;
            case BannerKind.Adaptive: isSmallAdaptiveBannerLoaded = ready; break;
            default: isMediumBannerLoaded = ready; break;
        }
    }

    /// <summary>
    /// Chooses the table for the kind; the caller then indexes the result by tier.
    /// </summary>
    private static AdmobGAEvents[] BannerEvents(BannerKind kind, AdmobGAEvents[] small, AdmobGAEvents[] adaptive, AdmobGAEvents[] medium) => kind switch
    {
        BannerKind.Small => small,
        BannerKind.Adaptive => adaptive,
        _ => medium,
    };

    /// <summary>The format's loader, as the one subscriber of its escalation events.</summary>
    private void SubscribeBannerLoader(BannerKind kind, int tier, bool add)
    {
        // The tier is the one being requested, and the event is that of the tier below it: (Small,
        // 0) works on the medium event and (Small, 1) on the low one. Tier 2 matches no case and
        // does nothing.
        switch (kind, tier, add)
        {
            case (BannerKind.Small, 0, true): SmallBannerMediumECPM += LoadSmallBanner; break;
            case (BannerKind.Small, 0, false): SmallBannerMediumECPM -= LoadSmallBanner; break;
            case (BannerKind.Small, 1, true): SmallBannerLowEcpm += LoadSmallBanner; break;
            case (BannerKind.Small, 1, false): SmallBannerLowEcpm -= LoadSmallBanner; break;
            case (BannerKind.Adaptive, 0, true): SmallAdaptivebannerMediumEcpm += LoadSmallAdaptiveBanner; break;
            case (BannerKind.Adaptive, 0, false): SmallAdaptivebannerMediumEcpm -= LoadSmallAdaptiveBanner; break;
            case (BannerKind.Adaptive, 1, true): SmallAdaptivebannerLowEcpm += LoadSmallAdaptiveBanner; break;
            case (BannerKind.Adaptive, 1, false): SmallAdaptivebannerLowEcpm -= LoadSmallAdaptiveBanner; break;
            case (BannerKind.Medium, 0, true): MediumbannerMediumEcpm += LoadMediumBanner; break;
            case (BannerKind.Medium, 0, false): MediumbannerMediumEcpm -= LoadMediumBanner; break;
            case (BannerKind.Medium, 1, true): MediumbannerLowEcpm += LoadMediumBanner; break;
            case (BannerKind.Medium, 1, false): MediumbannerLowEcpm -= LoadMediumBanner; break;
        }
    }

    /// <summary>
    /// Here the number is the tier being moved to, one more than the tier given to
    /// SubscribeBannerLoader for the same event. A hook added for tier 0 is called by raising tier
    /// 1.
    /// </summary>
    private static void RaiseBannerEscalation(BannerKind kind, int toTier)
    {
        switch (kind, toTier)
        {
            case (BannerKind.Small, 1): SmallBannerMediumECPMSubscribers.Raise(static d => d()); break;
            case (BannerKind.Small, _): SmallBannerLowEcpmSubscribers.Raise(static d => d()); break;
            case (BannerKind.Adaptive, 1): SmallAdaptivebannerMediumEcpmSubscribers.Raise(static d => d()); break;
            case (BannerKind.Adaptive, _): SmallAdaptivebannerLowEcpmSubscribers.Raise(static d => d()); break;
            case (_, 1): MediumbannerMediumEcpmSubscribers.Raise(static d => d()); break;
            default: MediumbannerLowEcpmSubscribers.Raise(static d => d()); break;
        }
    }

    // ---- readiness ----

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    public override bool IsSmallAdaptiveBannerReady() => isSmallAdaptiveBannerLoaded;

    /// <summary>
    /// The smart banner has no BannerKind, so SetBannerReady doesn't touch this flag.
    /// </summary>
    public override bool IsSmallSmartBannerReady() => isSmallSmartBannerLoaded;

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    // ---- loading ----

    public override void LoadSmallBanner()
    {
        // isSmallBannerFailed is set once the low tier has failed, and from then on it stops
        // further requests for this format. The Loading check keeps two requests from running at
        // once.
        if (!isAdmobInitialized || IsSmallBannerReady() || smallBannerStatus == AdLoadingStatus.Loading || AdTypes == AdType.NoAd || isSmallBannerFailed || !IsOnline())
        {
            return;
        }
        RequestBanner(BannerKind.Small);
    }

    public override void LoadSmallAdaptiveBanner()
    {
        // There is no failed flag for this format, so after the low tier fails a later call may
        // start again from the start tier.
        if (IsSmallAdaptiveBannerReady() || smallAdaptiveBannerStatus == AdLoadingStatus.Loading || AdTypes == AdType.NoAd || !IsOnline())
        {
            return;
        }
        RequestBanner(BannerKind.Adaptive);
    }

    public override void LoadMediumBanner()
    {
        // Works like the small banner's guard, with isMediumBannerFailed closing the format after
        // a low-tier failure.
        if (!isAdmobInitialized || IsMediumBannerReady() || mediumBannerStatus == AdLoadingStatus.Loading || AdTypes == AdType.NoAd || isMediumBannerFailed || !IsOnline())
        {
            return;
        }
        RequestBanner(BannerKind.Medium);
    }

    /// <summary>
    /// Creates and loads a view for the kind's current tier. The loaders have already done the
    /// checks, and the result comes back later through the handlers added by Bind.
    /// </summary>
    private void RequestBanner(BannerKind kind)
    {
        int tier = BannerTier(kind);
        // With no tier flag set there is no ad unit to ask for and no valid index into the tables.
        if (tier < 0)
        {
            return;
        }
        Logging.Log("ZR >> Admob:" + FormatName(kind) + ":LoadRequest_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(BannerEvents(kind, SbLoad, AbLoad, MbLoad)[tier]);
        // Hooks the loader to the next tier's event before the load starts, so a failure has
        // something to call. The low tier has no next one.
        if (tier < 2)
        {
            SubscribeBannerLoader(kind, tier, add: true);
        }
        var size = kind switch
        {
            BannerKind.Small => AdSize.Banner,
            BannerKind.Adaptive => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
            _ => AdSize.MediumRectangle,
        };
        // This is just a starting position; ShowBanner moves the view to the place its caller asks
        // for.
        var view = new BannerView(BannerUnit(kind, tier), size, kind == BannerKind.Medium ? AdPosition.BottomLeft : AdPosition.Top);
        // The slot has to be filled before the Bind call below, which reads the view from it and
        // returns without adding handlers if it is null.
        SetBannerSlot(kind, tier, view);
        switch (kind, tier)
        {
            case (BannerKind.Small, 0): BindSmallBannerEvents(); break;
            case (BannerKind.Small, 1): BindSmallBannerEvents2(); break;
            case (BannerKind.Small, _): BindSmallBannerEvents3(); break;
            case (BannerKind.Adaptive, 0): BindSmallAdaptiveBannerEvents(); break;
            case (BannerKind.Adaptive, 1): BindSmallAdaptiveBannerEvents2(); break;
            case (BannerKind.Adaptive, _): BindSmallAdaptiveBannerEvents3(); break;
            case (_, 0): BindMediumBannerEvents(); break;
            case (_, 1): BindMediumBannerEvents2(); break;
            default: BindMediumBannerEvents3(); break;
        }
        // The status and the handlers are in place before LoadAd runs, so a quick answer is not
        // missed or overwritten by Loading.
        SetBannerStatus(kind, AdLoadingStatus.Loading);
        view.LoadAd(new AdRequest());
        // A banner view would otherwise appear by itself once its ad arrives; hidden, it waits for
        // ShowBanner.
        view.Hide();
    }

    /// <summary>
    /// This and the eight methods below fix the kind and tier for Bind: no suffix means high, 2
    /// means medium and 3 means low, so the suffix is one more than the tier passed on.
    /// </summary>
    public void BindSmallBannerEvents() => Bind(BannerKind.Small, 0);

    public void BindSmallBannerEvents2() => Bind(BannerKind.Small, 1);

    public void BindSmallBannerEvents3() => Bind(BannerKind.Small, 2);

    public void BindSmallAdaptiveBannerEvents() => Bind(BannerKind.Adaptive, 0);

    public void BindSmallAdaptiveBannerEvents2() => Bind(BannerKind.Adaptive, 1);

    public void BindSmallAdaptiveBannerEvents3() => Bind(BannerKind.Adaptive, 2);

    public void BindMediumBannerEvents() => Bind(BannerKind.Medium, 0);

    public void BindMediumBannerEvents2() => Bind(BannerKind.Medium, 1);

    public void BindMediumBannerEvents3() => Bind(BannerKind.Medium, 2);

    /// <summary>
    /// Adds handlers to the view now in the slot. Nothing is removed first, so a second call for
    /// the same view would make each of its events run twice.
    /// </summary>
    private void Bind(BannerKind kind, int tier)
    {
        var view = BannerSlot(kind, tier);
        if (view is null)
        {
            return;
        }
        // The view is captured here, so OnBannerLoaded reads the response of the view that raised
        // the event even if the slot has since been given another.
        view.OnBannerAdLoaded += () => Dispatch(() => OnBannerLoaded(kind, tier, view));
        view.OnBannerAdLoadFailed += error => Dispatch(() => OnBannerLoadFailed(kind, tier, error));
        view.OnAdClicked += () => Dispatch(() => OnBannerClicked(kind, tier));
        view.OnAdFullScreenContentClosed += () => Dispatch(() => OnBannerClosed(kind, tier));
    }

    // ---- the views' events ----

    private void OnBannerLoaded(BannerKind kind, int tier, BannerView view)
    {
        if (kind == BannerKind.Small && tier < 2)
        {
            string response = Text(view.GetResponseInfo());
            Logging.Log((tier == 0 ? "SmallBanner_High_ECPM view loaded an ad with response : " : "Banner view loaded an ad with response : ") + response);
        }
        // A late answer from a tier that is no longer current is dropped, so it can't mark the
        // kind as loaded. If the flags are at medium, a load from the high view stops here.
        if (BannerTier(kind) != tier)
        {
            return;
        }
        SetBannerStatus(kind, AdLoadingStatus.Loaded);
        Logging.Log("ZR >> Admob:" + FormatName(kind) + ":Loaded_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(BannerEvents(kind, SbLoaded, AbLoaded, MbLoaded)[tier]);
        SetBannerReady(kind, true);
        SetBannerTier(kind, tier);
        if (tier < 2)
        {
            // The load succeeded, so the hook for stepping down, added in RequestBanner, is taken
            // off again.
            SubscribeBannerLoader(kind, tier, add: false);
        }
    }

    /// <summary>
    /// Steps the waterfall down. For the small banner, a failure at tier 0 sets tier 1 and raises
    /// the medium event, LoadSmallBanner passes its guard and tier 1 is requested; a failure there
    /// leads to tier 2 in the same way, and a failure at tier 2 ends it.
    /// </summary>
    private void OnBannerLoadFailed(BannerKind kind, int tier, LoadAdError error)
    {
        if (kind == BannerKind.Small && tier == 1)
        {
            PlatformLog.Error("SmallBanner_Medium_Ecpm view failed to load an ad with error : " + Text(error));
        }
        if (BannerTier(kind) != tier)
        {
            return;
        }
        // Medium ends as NotLoaded and the others as NoInventory. Either value lets the loader
        // called by the event below pass its Loading check.
        SetBannerStatus(kind, kind == BannerKind.Medium ? AdLoadingStatus.NotLoaded : AdLoadingStatus.NoInventory);
        Logging.Log("ZR >> Admob:" + FormatName(kind) + ":NoInventory_" + Letter(tier) + "_Ecpm :: " + Text(error));
        AdmobGA_Helper.GA_Log(BannerEvents(kind, SbNoInventory, AbNoInventory, MbNoInventory)[tier]);
        SetBannerReady(kind, false);
        if (tier < 2)
        {
            // The tier must move before the event is raised, because the loader reads it to choose
            // the ad unit; in the other order it would ask for the failed tier again.
            SetBannerTier(kind, tier + 1);
            RaiseBannerEscalation(kind, tier + 1);
            return;
        }
        // The low tier has failed, so the flags go back to the start tier with no event raised.
        // Small and medium are also closed to further loads by their failed flags, while adaptive
        // stays open.
        SetBannerTier(kind, BannerStartTier(kind));
        if (kind == BannerKind.Small)
        {
            isSmallBannerFailed = true;
        }
        else if (kind == BannerKind.Medium)
        {
            isMediumBannerFailed = true;
        }
    }

    /// <summary>
    /// The Displayed log line and analytics event are sent from here, on a click, and not when
    /// ShowBanner makes the view visible.
    /// </summary>
    private void OnBannerClicked(BannerKind kind, int tier)
    {
        if (kind == BannerKind.Small)
        {
            Logging.Log(tier switch
            {
                0 => "SmallBanner_High_Ecpm view was clicked.",
                1 => "SmallBanner_Medium_Ecpm view was clicked.",
                _ => "SmallBanner_Low_ECPM view was clicked.",
            });
        }
        if (BannerTier(kind) != tier)
        {
            return;
        }
        Logging.Log("ZR >> Admob:" + FormatName(kind) + ":Displayed_" + Letter(tier) + "_Ecpm");
        AdmobGA_Helper.GA_Log(BannerEvents(kind, SbDisplayed, AbDisplayed, MbDisplayed)[tier]);
        if (tier < 2)
        {
            SubscribeBannerLoader(kind, tier, add: false);
        }
        // The small banner keeps its tier after a click. For the other two, high and medium also
        // stay where they are, and low goes back to the start tier: with a start tier of 1, a
        // click on a low banner makes medium current.
        if (kind != BannerKind.Small)
        {
            if (tier == 0)
            {
                SetBannerTier(kind, 0);
            }
            else if (tier == 2)
            {
                SetBannerTier(kind, BannerStartTier(kind));
            }
        }
    }

    /// <summary>
    /// Runs when the full-screen content opened from a banner closes. The banner view, its ready
    /// flag and its status are left as they are; the tier is what changes.
    /// </summary>
    private void OnBannerClosed(BannerKind kind, int tier)
    {
        if (kind == BannerKind.Small && tier == 1)
        {
            Logging.Log("SmallBanner_Medium_Ecpm view full screen content closed.");
        }
        if (BannerTier(kind) != tier)
        {
            return;
        }
        Logging.Log("ZR >> Admob:" + FormatName(kind) + (kind == BannerKind.Small ? ":Closed_" + Letter(tier) + "_Ecpm" : ":Closed"));
        AdmobGA_Helper.GA_Log(BannerEvents(kind, SbClosed, AbClosed, MbClosed)[tier]);
        if (tier < 2)
        {
            SubscribeBannerLoader(kind, tier, add: false);
        }
        // The condition groups as (small or tier 0), which gives high; anything else gets the
        // start tier. With a start tier of 1, a low adaptive banner goes to 1 and a low small
        // banner to 0.
        SetBannerTier(kind, kind == BannerKind.Small || tier == 0 ? 0 : BannerStartTier(kind));
    }

    // ---- showing ----

    public override void ShowSmallBanner(BannerPosition pos) => ShowBanner(BannerKind.Small, pos, "Small Banner Error: ");

    public override void ShowSmallAdaptiveBanner(BannerPosition pos) => ShowBanner(BannerKind.Adaptive, pos, "Small Adaptive Banner Error: ");

    public override void ShowMediumBanner(BannerPosition pos) => ShowBanner(BannerKind.Medium, pos, "Medium Banner Error: ");

    /// <summary>
    /// Shows the current tier's view at the given position, or starts a load when the low tier has
    /// no view. The loads below run inside the try as well, so an exception from them is logged
    /// with the same prefix.
    /// </summary>
    private void ShowBanner(BannerKind kind, BannerPosition pos, string errorPrefix)
    {
        try
        {
            if (!isAdmobInitialized || AdTypes == AdType.NoAd)
            {
                return;
            }
            int tier = BannerTier(kind);
            if (tier < 0)
            {
                return;
            }
            string format = FormatName(kind);
            Logging.Log("ZR >> Admob:" + format + ":ShowCall_" + Letter(tier) + "_Ecpm");
            // Sent before the slot is checked, so it counts show calls, including those that find
            // no view.
            AdmobGA_Helper.GA_Log(BannerEvents(kind, SbShow, AbShow, MbShow)[tier]);
            var view = BannerSlot(kind, tier);
            // A view is enough here; the ready flag is not consulted, so this may run while the ad
            // is still loading.
            if (view is not null)
            {
                Logging.Log(kind == BannerKind.Small && tier == 0 ? "ZR >> Admob:smallBanner:WillDisplay" : "ZR >> Admob:" + format + ":WillDisplay_" + Letter(tier) + "_Ecpm");
                if (kind == BannerKind.Medium)
                {
                    // Recorded so that LowerCoverAndRestoreBanners can put the banner back after
                    // an app-open ad has covered the game.
                    RememberMediumPlacement(pos);
                }
                view.Hide();
                view.Show();
                // The cast goes by number, so BannerPosition and AdPosition must keep matching
                // values; renumbering either would move banners to the wrong place.
                view.SetPosition((AdPosition)pos);
                return;
            }
            // At high or medium an empty slot ends the call without a load; the low tier goes on
            // and asks for one.
            if (tier < 2)
            {
                return;
            }
            switch (kind)
            {
                case BannerKind.Small:
                    LoadSmallBanner();
                    break;
                case BannerKind.Adaptive:
                    Logging.Log("ZR >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm");
                    LoadSmallAdaptiveBanner();
                    break;
                default:
                    Logging.Log("ZR >> Admob:mediumBanner:AdNotLoaded");
                    // Nothing is on screen, so the placement is forgotten and the end of an
                    // app-open ad won't try to restore a medium banner.
                    Show_MediumBanner = Medium_BottomLeft = Medium_BottomRight = false;
                    LoadMediumBanner();
                    break;
            }
        }
#pragma warning disable CA1031 // any failure of a show call is logged with its prefix and the game goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Logging.Log(errorPrefix + e.Message);
        }
    }

    /// <summary>
    /// Keeps one corner flag set at a time. Positions other than the two bottom corners leave the
    /// earlier memory as it was, because they have no flag of their own.
    /// </summary>
    private void RememberMediumPlacement(BannerPosition pos)
    {
        if (pos == BannerPosition.BottomLeft)
        {
            Show_MediumBanner = true;
            Medium_BottomLeft = true;
            Medium_BottomRight = false;
        }
        else if (pos == BannerPosition.BottomRight)
        {
            Show_MediumBanner = true;
            Medium_BottomLeft = false;
            Medium_BottomRight = true;
        }
    }

    // ---- hiding: never destroys a view, clears a ready flag or moves the tier ----

    public override void HideSmallBannerEvent()
    {
        Logging.Log("ZR >> Admob:smallBanner:Hide");
        // The three tiers are hidden together, since a view shown earlier may belong to a tier
        // that is no longer current.
        SmallBanner_High_ECPM?.Hide();
        SmallBanner_Medium_ECPM?.Hide();
        SmallBanner_Low_ECPM?.Hide();
    }

    public override void HideSmallAdaptiveBannerEvent()
    {
        // Goes through the three slots and writes one log line for each view it finds, so with
        // empty slots nothing is logged.
        foreach (var view in (ReadOnlySpan<BannerView?>)[SmallAdaptiveBannerhighEcpm, SmallAdaptiveBannerMediumEcpm, SmallAdaptiveBannerLowEcpm])
        {
            if (view is not null)
            {
                Logging.Log("ZR >> Admob:smallAdaptiveBanner:Hide");
                view.Hide();
            }
        }
    }

    public override void HideSmallSmartBannerEvent()
    {
        // Unlike the other formats, this hides just the current tier's view. A result other than 0
        // or 1 from Tier falls to the low slot.
        var view = Tier(SmallSmartBanner_High_Ecpm, SmallSmartBanner_Medium_Ecpm, SmallSmartBanner_Low_Ecpm) switch
        {
            0 => SmallSmartBannerHighEcpm,
            1 => SmallSmartBannermediumEcpm,
            _ => SmallSmartBannerLowEcpm,
        };
        if (view is not null)
        {
            Logging.Log("ZR >> Admob:smallSmartBanner:Hide");
            view.Hide();
        }
    }

    /// <summary>
    /// The full hide, for when the medium banner should stay away: it clears the placement flags
    /// too, so an app-open ad closing later doesn't bring the banner back.
    /// </summary>
    public override void HideMediumBannerEvent()
    {
        HideMediumBannerApOpen();
        Show_MediumBanner = Medium_BottomLeft = Medium_BottomRight = false;
    }

    /// <summary>Hides every medium banner for an app-open ad, keeping where it was meant to be.</summary>
    public void HideMediumBannerApOpen()
    {
        Logging.Log("ZR >> Admob:mediumBanner:Hide");
        // The placement flags are left alone. A banner at the bottom right keeps Show_MediumBanner
        // and Medium_BottomRight set, and LowerCoverAndRestoreBanners shows it there again.
        MediumBannerHighEcpm?.Hide();
        MediumBannerMediumEcpm?.Hide();
        MediumBannerLowEcpm?.Hide();
    }
}
