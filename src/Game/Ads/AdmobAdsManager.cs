/*
 * Holds the state that all ad formats share, the entry points for game code and the small helpers
 * the rest of the class builds on. Each format has three ad slots, three static tier flags and two
 * events for stepping down to medium and low. Tier turns a group's flags into an index and SetTier
 * turns an index back into flags, so code that changes tier should write the whole group at once.
 * Slots belong to the manager object, while flags and subscriber stores are static and outlive it
 * until ResetStatics puts them back. The entry points go through instance and do nothing while it
 * is null.
 */
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;

namespace OffroadStunts.Game.Ads;

/// <summary>
/// The one ad manager: it lives on the boot scene's ad object across every load, collects consent,
/// initialises the ad SDK and serves every format from up to three price tiers (high, medium, low eCPM),
/// falling to the next tier when a request finds no inventory. Game code reaches it only through
/// <see cref="instance"/>. Every SDK callback is handed to the main thread before it touches anything.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The tier flags, slots, events and callback types keep the names the game's ad design gives them, which differ only by case.")]
public sealed partial class AdmobAdsManager : MediationHandler
{
    /// <summary>
    /// NoAd is the zero value, so an AdType left at its language default means NoAd; AdTypes below
    /// avoids that by starting as Ad.
    /// </summary>
    public enum AdType
    {
        NoAd = 0,
        Ad = 1,
    }

    /// <summary>
    /// Each delegate type below serves exactly one event, for the medium or low tier of one format.
    /// The high tier has none because escalation only moves downwards.
    /// </summary>
    public delegate void MediumECPM();
    public delegate void LowECPM();
    public delegate void VideoMediumECPM();
    public delegate void VideoLowECPM();
    public delegate void SmallBannerLowECPM();
    public delegate void SmallBannerMediumEcpm();
    public delegate void SmallAdaptiveBannerMediumECPM();
    public delegate void SmallAdaptiveBannerLowECPM();
    public delegate void SmallSmartBannerMediumECPM();
    public delegate void SmallSmartBannerLowECPM();
    public delegate void MediumBannerLowECPM();
    public delegate void MediumBannerMediumECPM();
    public delegate void RewardVideoMediumEcpm();
    public delegate void RewardVideoLowEcpm();
    public delegate void RewardInterstitialMediumEcpm();
    public delegate void RewardInterstitialLowEcpm();
    public delegate void AppOpenMediumECPM();
    public delegate void AppOpenLowECPM();

    /// <summary>The manager's own log lines, one plain line each.</summary>
    public static class Logging
    {
        /// <summary>
        /// A null message becomes an empty string, so Info gets text in every case. The path starts
        /// at global:: so that the lookup does not depend on this nested class, which is also
        /// called Logging.
        /// </summary>
        public static void Log(object message) => global::OffroadStunts.Platform.Logging.Log.Info(message?.ToString() ?? string.Empty);
    }

    // ---- settings and shared state ----

    public bool enableTestAds;
    /// <summary>
    /// A plain static field and not an event, so assigning it replaces the previous handler. It is
    /// null until set and again after a reset, so check it before calling.
    /// </summary>
    public static RewardUserDelegate? NotifyReward;
    public bool Show_MediumBanner;
    public bool Medium_BottomLeft;
    public bool Medium_BottomRight;
    /// <summary>
    /// The One setting beats the Two setting: with both on, StartTier returns 2 and the group
    /// starts at low; with both off it returns 0, high. This pair covers app-open, rewarded video
    /// and rewarded interstitial.
    /// </summary>
    public bool TwoIds_Setting;
    public bool OneIds_Setting;
    /// <summary>
    /// Same rule as the pair above, applied to the adaptive and the medium banners together.
    /// </summary>
    public bool TwoIdsBanner_Setting;
    public bool OneIdsBanner_Setting;
    public bool TwoIds_Interstitial_Setting;
    public bool OneIds_Interstitial_Setting;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId TestAdmob_ID = new();
    /// <summary>
    /// An empty record until Awake replaces it with the test or the Android one. That choice is
    /// made once, so switching enableTestAds later does not change the record in use.
    /// </summary>
    public AdmobId ADMOB_ID = new();
    /// <summary>
    /// The form most recently loaded without an error. A failed load returns before the assignment,
    /// so the earlier form stays here.
    /// </summary>
    public ConsentForm? _consentForm;

    // ---- interstitial ----

    public InterstitialAd? interstitial;
    public InterstitialAd? interstitial2;
    public InterstitialAd? interstitial3;
    /// <summary>
    /// At most one flag of a group should be true, since Tier tests high first: high and low both
    /// set would read as 0. The initial values mean high, and Awake overwrites them with the tier
    /// the settings ask for.
    /// </summary>
    public static bool Interstitial_High = true;
    public static bool Interstitial_Medium;
    public static bool Interstitial_Low;
    /// <summary>
    /// Holds the handlers that the event below adds and removes. An event with its own accessors
    /// has no delegate behind it to invoke, so raising it has to go through this store. The other
    /// formats follow the same pattern.
    /// </summary>
    internal static readonly EscalationEvent<MediumECPM> mediumECPMSubscribers = new();
    public static event MediumECPM mediumECPM { add => mediumECPMSubscribers.Add(value); remove => mediumECPMSubscribers.Remove(value); }
    internal static readonly EscalationEvent<LowECPM> lowEcpmSubscribers = new();
    public static event LowECPM lowEcpm { add => lowEcpmSubscribers.Add(value); remove => lowEcpmSubscribers.Remove(value); }

    // ---- video interstitial (declared, never requested) ----

    public InterstitialAd? videoAd;
    public InterstitialAd? videoAd2;
    public InterstitialAd? videoAd3;
    /// <summary>
    /// Awake applies no start tier to this group, so it begins at high from this initialiser
    /// whatever the settings say.
    /// </summary>
    public static bool Video_High_Ecpm = true;
    public static bool Video_Medium_Ecpm;
    public static bool Video_Low_Ecpm;
    internal static readonly EscalationEvent<VideoMediumECPM> videomediumEcpmSubscribers = new();
    public static event VideoMediumECPM videomediumEcpm { add => videomediumEcpmSubscribers.Add(value); remove => videomediumEcpmSubscribers.Remove(value); }
    internal static readonly EscalationEvent<VideoLowECPM> videoLowEcpmSubscribers = new();
    public static event VideoLowECPM videoLowEcpm { add => videoLowEcpmSubscribers.Add(value); remove => videoLowEcpmSubscribers.Remove(value); }

    // ---- small banner ----

    public BannerView? SmallBanner_High_ECPM;
    public BannerView? SmallBanner_Medium_ECPM;
    public BannerView? SmallBanner_Low_ECPM;
    /// <summary>
    /// Also left out of the start tiers in Awake; the banner settings reach only the adaptive and
    /// medium groups.
    /// </summary>
    public static bool SmallBanner_High_Ecpm = true;
    public static bool SmallBanner_Medium_Ecpm;
    public static bool SmallBanner_LowEcpm;
    internal static readonly EscalationEvent<SmallBannerMediumEcpm> SmallBannerMediumECPMSubscribers = new();
    public static event SmallBannerMediumEcpm SmallBannerMediumECPM { add => SmallBannerMediumECPMSubscribers.Add(value); remove => SmallBannerMediumECPMSubscribers.Remove(value); }
    internal static readonly EscalationEvent<SmallBannerLowECPM> SmallBannerLowEcpmSubscribers = new();
    public static event SmallBannerLowECPM SmallBannerLowEcpm { add => SmallBannerLowEcpmSubscribers.Add(value); remove => SmallBannerLowEcpmSubscribers.Remove(value); }

    // ---- small adaptive banner ----

    public BannerView? SmallAdaptiveBannerhighEcpm;
    public BannerView? SmallAdaptiveBannerMediumEcpm;
    public BannerView? SmallAdaptiveBannerLowEcpm;
    public static bool smallAdaptiveBanner_High_Ecpm = true;
    public static bool SmallAdaptiveBanner_Medium_Ecpm;
    public static bool SmallAdaptiveBanner_Low_Ecpm;
    internal static readonly EscalationEvent<SmallAdaptiveBannerMediumECPM> SmallAdaptivebannerMediumEcpmSubscribers = new();
    public static event SmallAdaptiveBannerMediumECPM SmallAdaptivebannerMediumEcpm { add => SmallAdaptivebannerMediumEcpmSubscribers.Add(value); remove => SmallAdaptivebannerMediumEcpmSubscribers.Remove(value); }
    internal static readonly EscalationEvent<SmallAdaptiveBannerLowECPM> SmallAdaptivebannerLowEcpmSubscribers = new();
    public static event SmallAdaptiveBannerLowECPM SmallAdaptivebannerLowEcpm { add => SmallAdaptivebannerLowEcpmSubscribers.Add(value); remove => SmallAdaptivebannerLowEcpmSubscribers.Remove(value); }

    // ---- small smart banner (declared, never created) ----

    public BannerView? SmallSmartBannerHighEcpm;
    public BannerView? SmallSmartBannermediumEcpm;
    public BannerView? SmallSmartBannerLowEcpm;
    public static bool SmallSmartBanner_High_Ecpm = true;
    public static bool SmallSmartBanner_Medium_Ecpm;
    public static bool SmallSmartBanner_Low_Ecpm;
    internal static readonly EscalationEvent<SmallSmartBannerMediumECPM> SmallsmartBannermediumEcpmSubscribers = new();
    public static event SmallSmartBannerMediumECPM SmallsmartBannermediumEcpm { add => SmallsmartBannermediumEcpmSubscribers.Add(value); remove => SmallsmartBannermediumEcpmSubscribers.Remove(value); }
    internal static readonly EscalationEvent<SmallSmartBannerLowECPM> SmallsmartBannerLowEcpmSubscribers = new();
    public static event SmallSmartBannerLowECPM SmallsmartBannerLowEcpm { add => SmallsmartBannerLowEcpmSubscribers.Add(value); remove => SmallsmartBannerLowEcpmSubscribers.Remove(value); }

    // ---- medium banner ----

    public BannerView? MediumBannerHighEcpm;
    public BannerView? MediumBannerMediumEcpm;
    public BannerView? MediumBannerLowEcpm;
    public static bool MediumBanner_High_Ecpm = true;
    public static bool MediumBanner_Medium_Ecpm;
    public static bool MediumBanner_Low_Ecpm;
    internal static readonly EscalationEvent<MediumBannerMediumECPM> MediumbannerMediumEcpmSubscribers = new();
    public static event MediumBannerMediumECPM MediumbannerMediumEcpm { add => MediumbannerMediumEcpmSubscribers.Add(value); remove => MediumbannerMediumEcpmSubscribers.Remove(value); }
    internal static readonly EscalationEvent<MediumBannerLowECPM> MediumbannerLowEcpmSubscribers = new();
    public static event MediumBannerLowECPM MediumbannerLowEcpm { add => MediumbannerLowEcpmSubscribers.Add(value); remove => MediumbannerLowEcpmSubscribers.Remove(value); }

    // ---- rewarded video ----

    public RewardedAd? rewardBasedVideoHighEcpm;
    public RewardedAd? rewardBasedVideoMediumEcpm;
    public RewardedAd? rewardBasedVideoLowEcpm;
    public static bool RewardVideo_High_ECPM = true;
    public static bool RewardVideo_Medium_Ecpm;
    public static bool RewardVideo_Low_Ecpm;
    internal static readonly EscalationEvent<RewardVideoMediumEcpm> RewardVideoMediumECPMSubscribers = new();
    public static event RewardVideoMediumEcpm RewardVideoMediumECPM { add => RewardVideoMediumECPMSubscribers.Add(value); remove => RewardVideoMediumECPMSubscribers.Remove(value); }
    internal static readonly EscalationEvent<RewardVideoLowEcpm> RewardVideoLowECPMSubscribers = new();
    public static event RewardVideoLowEcpm RewardVideoLowECPM { add => RewardVideoLowECPMSubscribers.Add(value); remove => RewardVideoLowECPMSubscribers.Remove(value); }

    // ---- rewarded interstitial ----

    public RewardedInterstitialAd? rewardedInterstitialAdHighECPM;
    public RewardedInterstitialAd? rewardedInterstitialAdMediumECPM;
    public RewardedInterstitialAd? rewardedInterstitialAdLowECPM;
    public static bool RewardInterstitial_High_ECPM = true;
    public static bool RewardInterstitial_Medium_Ecpm;
    public static bool RewardInterstitial_Low_Ecpm;
    internal static readonly EscalationEvent<RewardInterstitialMediumEcpm> RewardInterstitialMediumECPMSubscribers = new();
    public static event RewardInterstitialMediumEcpm RewardInterstitialMediumECPM { add => RewardInterstitialMediumECPMSubscribers.Add(value); remove => RewardInterstitialMediumECPMSubscribers.Remove(value); }
    internal static readonly EscalationEvent<RewardInterstitialLowEcpm> RewardInterstitialLowECPMSubscribers = new();
    public static event RewardInterstitialLowEcpm RewardInterstitialLowECPM { add => RewardInterstitialLowECPMSubscribers.Add(value); remove => RewardInterstitialLowECPMSubscribers.Remove(value); }
    /// <summary>
    /// Unlike the tier flags, these are independent of one another, one per slot, so several may be
    /// true together. They are instance fields, which ResetStatics does not touch.
    /// </summary>
    public bool rewardedInterstitialHighECPMLoaded;
    public bool rewardedInterstitialMediumECPMLoaded;
    public bool rewardedInterstitialLowECPMLoaded;

    // ---- app-open ----

    public AppOpenAd? appOpenAdHigh;
    /// <summary>
    /// Declared as high, low, medium, unlike the other groups, so match slots to tiers by name and
    /// not by position.
    /// </summary>
    public AppOpenAd? appOpenAdLow;
    public AppOpenAd? appOpenAdMedium;
    public static bool appOpen_High = true;
    public static bool appOpen_Medium;
    public static bool appOpen_Low;
    internal static readonly EscalationEvent<AppOpenMediumECPM> appOpenMediumECPMSubscribers = new();
    public static event AppOpenMediumECPM appOpenMediumECPM { add => appOpenMediumECPMSubscribers.Add(value); remove => appOpenMediumECPMSubscribers.Remove(value); }
    internal static readonly EscalationEvent<AppOpenLowECPM> appOpenLowECPMSubscribers = new();
    public static event AppOpenLowECPM appOpenLowECPM { add => appOpenLowECPMSubscribers.Add(value); remove => appOpenLowECPMSubscribers.Remove(value); }
    public bool isShowingAppOpenAd;
    /// <summary>
    /// Holds the default DateTime until a time is stored, so an age worked out from it before then
    /// would be enormous.
    /// </summary>
    public DateTime AppOpenAdloadTime;
    /// <summary>
    /// Separate from the PlayerPrefs entry of the same name: Start writes that entry, and doing so
    /// does not change this field.
    /// </summary>
    public bool canShowAppOpen = true;
    public bool appopenHighECPMLoaded;
    public bool appopenMediumECPMLoaded;
    public bool appopenLowECPMLoaded;

    // ---- remaining ----

    public static bool isSmallBannerLoaded;
    /// <summary>
    /// An instance field, so it starts false with each new manager, while the small and medium
    /// banner flags beside it are static and need ResetStatics to clear them.
    /// </summary>
    public bool isSmallAdaptiveBannerLoaded;
    public bool isSmallSmartBannerLoaded;
    public static bool isMediumBannerLoaded;
    /// <summary>
    /// Set in MediationAdapterConsent, not when Init is called, so it stays false while the SDK is
    /// still starting and when that pass finds the device offline.
    /// </summary>
    public bool isAdmobInitialized;
    /// <summary>
    /// Null before the first Awake and after a reset, which is why the entry points below use a
    /// null-conditional call.
    /// </summary>
    public static AdmobAdsManager? instance;
    public bool isSmallBannerFailed;
    public bool isMediumBannerFailed;
    public bool isInterstitialADFailed;
    public bool isRewardedAdFailed;
    public GameObject? Loading;
    public bool ForeGroundedAD;
    public AdType AdTypes = AdType.Ad;

    /// <summary>
    /// The runtime runs this once, before the first use of a static member or the first instance,
    /// and after the static field initialisers. The subscriber stores therefore exist before
    /// ResetStatics can be called, and the callback is registered a single time however many
    /// managers are created.
    /// </summary>
    static AdmobAdsManager() => RunState.OnReset(ResetStatics);

    /// <summary>
    /// Puts each mutable static field back to the value its initialiser gives, so a new run does
    /// not inherit tiers, handlers or a stale instance from the last one. Nothing finds the fields
    /// automatically: a new static flag or event has to be added here as well.
    /// </summary>
    private static void ResetStatics()
    {
        NotifyReward = null;
        instance = null;
        // High goes back to true for all nine formats and the medium and low flags below go to
        // false, so Tier returns 0 for every group until start tiers are applied again.
        Interstitial_High = Video_High_Ecpm = SmallBanner_High_Ecpm = smallAdaptiveBanner_High_Ecpm = SmallSmartBanner_High_Ecpm = true;
        MediumBanner_High_Ecpm = RewardVideo_High_ECPM = RewardInterstitial_High_ECPM = appOpen_High = true;
        Interstitial_Medium = Interstitial_Low = Video_Medium_Ecpm = Video_Low_Ecpm = false;
        SmallBanner_Medium_Ecpm = SmallBanner_LowEcpm = SmallAdaptiveBanner_Medium_Ecpm = SmallAdaptiveBanner_Low_Ecpm = false;
        SmallSmartBanner_Medium_Ecpm = SmallSmartBanner_Low_Ecpm = MediumBanner_Medium_Ecpm = MediumBanner_Low_Ecpm = false;
        RewardVideo_Medium_Ecpm = RewardVideo_Low_Ecpm = RewardInterstitial_Medium_Ecpm = RewardInterstitial_Low_Ecpm = false;
        appOpen_Medium = appOpen_Low = false;
        isSmallBannerLoaded = isMediumBannerLoaded = false;
        // The stores are readonly, so they are emptied in place and not replaced. Code that
        // subscribed before the reset has to subscribe again.
        mediumECPMSubscribers.Clear();
        lowEcpmSubscribers.Clear();
        videomediumEcpmSubscribers.Clear();
        videoLowEcpmSubscribers.Clear();
        SmallBannerMediumECPMSubscribers.Clear();
        SmallBannerLowEcpmSubscribers.Clear();
        SmallAdaptivebannerMediumEcpmSubscribers.Clear();
        SmallAdaptivebannerLowEcpmSubscribers.Clear();
        SmallsmartBannermediumEcpmSubscribers.Clear();
        SmallsmartBannerLowEcpmSubscribers.Clear();
        MediumbannerMediumEcpmSubscribers.Clear();
        MediumbannerLowEcpmSubscribers.Clear();
        RewardVideoMediumECPMSubscribers.Clear();
        RewardVideoLowECPMSubscribers.Clear();
        RewardInterstitialMediumECPMSubscribers.Clear();
        RewardInterstitialLowECPMSubscribers.Clear();
        appOpenMediumECPMSubscribers.Clear();
        appOpenLowECPMSubscribers.Clear();
    }

    // ---- the facade: game code calls these on instance; each acts on instance ----

    public void ShowTopAdaptiveBanner() => instance?.showSAdaptiveBanner(BannerPosition.Top);

    public void HideTopAdaptiveBanner() => instance?.HideSmallAdaptiveBanner();

    /// <summary>
    /// The left and right variants share the medium banner slots and differ only in the position
    /// they pass to ShowMbanner.
    /// </summary>
    public void ShowBottomLeftLargeBanner() => instance?.ShowMbanner(BannerPosition.BottomLeft);

    public void HideBottomLeftLargeBanner() => instance?.hideMediumBanner();

    public void ShowBottomRightLargeBanner() => instance?.ShowMbanner(BannerPosition.BottomRight);

    /// <summary>
    /// Makes the same call as HideBottomLeftLargeBanner. No position is passed, so hiding does not
    /// depend on which corner was used to show the banner.
    /// </summary>
    public void HideBottomRightLargeBanner() => instance?.hideMediumBanner();

    /// <summary>
    /// The four level moments end in the same call without an argument, so ShowInterstitial cannot
    /// tell which one asked. A rule for just one of them belongs in its own method here.
    /// </summary>
    public void LevelComplete() => instance?.ShowInterstitial();

    public void LevelPlay() => instance?.ShowInterstitial();

    public void LevelFail() => instance?.ShowInterstitial();

    public void LevelPause() => instance?.ShowInterstitial();

    // ---- shared helpers ----

    /// <summary>
    /// The online test: the first reading reachable by carrier data, or the second by local area network.
    /// </summary>
    internal static bool IsOnline() =>
        Network.Reachability == NetworkReachability.ReachableViaCarrierDataNetwork ||
        Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Every SDK callback goes through here: onto the main thread, in the order the callbacks arrived.</summary>
    private static void Dispatch(Action step) => MobileAdsEventExecutor.ExecuteInUpdate(step);

    /// <summary>Index of the current tier (0 high, 1 medium, 2 low), or -1 when no flag is set.</summary>
    private static int Tier(bool high, bool medium, bool low) => high ? 0 : medium ? 1 : low ? 2 : -1;

    /// <summary>
    /// Inverse of Tier, writing all three flags so that no old one survives. Tier 1 gives false,
    /// true, false; a value outside 0 to 2, such as -1, clears all three, and Tier then reads the
    /// group as -1.
    /// </summary>
    private static void SetTier(int tier, out bool high, out bool medium, out bool low)
    {
        high = tier == 0;
        medium = tier == 1;
        low = tier == 2;
    }

    /// <summary>Start tier of a group: low when the "One" setting is set, else medium when the "Two" one is, else high.</summary>
    private static int StartTier(bool one, bool two) => one ? 2 : two ? 1 : 0;

    /// <summary>
    /// Anything other than 0 or 1 gives L, including the -1 that Tier returns for a group with no
    /// flag set, so L alone does not prove that the low tier is active.
    /// </summary>
    private static string Letter(int tier) => tier switch
    {
        0 => "H",
        1 => "M",
        _ => "L",
    };

    /// <summary>
    /// Gives an empty string both for null and for an object whose ToString returns null, so
    /// callers can join the result without a check.
    /// </summary>
    private static string Text(object? value) => value?.ToString() ?? string.Empty;
}
