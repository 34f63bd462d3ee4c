/*
 * Takes the ad manager from scene load to its first ad requests. Awake publishes the instance,
 * picks the unit record and sets the start tiers; Start then opens two chains of callbacks. The
 * consent chain runs from the info update to loading a form, showing it while consent is required,
 * and loading again once it has been shown. The SDK chain runs from Init to the adapter status
 * map, where a matching adapter starts the loads. Callbacks of both chains pass through Dispatch
 * before they touch the manager's state.
 */
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using PlatformLog = OffroadStunts.Platform.Logging.Log;

namespace OffroadStunts.Game.Ads;

// Start-up: the single instance, the unit record in use, start tiers, consent and the SDK's initialisation.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// The consent test device of this build's debug settings (a phone of the team, not this machine), so the
    /// desktop answers for its own region: adnetwork.json's "region" or the adnet consent control.
    /// </summary>
    private const string ConsentTestDevice = "6F3F470063A67AA4AEC2831C551CD0B0";

    /// <summary>
    /// Settles the unit record and the tier flags before Start sets off the chain that ends in the
    /// load calls. The flags are static, so the Apply calls overwrite whatever an earlier instance
    /// left in them.
    /// </summary>
    public override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (enableTestAds)
        {
            FillTestIds(TestAdmob_ID);
            ADMOB_ID = TestAdmob_ID;
        }
        else
        {
            ADMOB_ID = AndroidAdmob_ID;
        }
        ApplyInterstitialStartTier();
        ApplyAppOpenStartTier();
        ApplyRewardedVideoStartTier();
        ApplyRewardedInterstitialStartTier();
        ApplyAdaptiveBannerStartTier();
        ApplyMediumBannerStartTier();
    }

    /// <summary>
    /// The two chains started here do not wait for each other, so neither OnConsentInfoUpdated nor
    /// OnInitializationComplete may assume that the other has run.
    /// </summary>
    public override void Start()
    {
        PlayerPrefs.SetInt("canShowAppOpen", 1);
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.EEA,
                TestDeviceHashedIds = [ConsentTestDevice],
            },
        };
        ConsentInformation.Update(request, error => Dispatch(() => OnConsentInfoUpdated(error)));
        Init();
    }

    /// <summary>
    /// The three tiers of a format get the same unit, so with test ads the tiers differ in their
    /// flags but not in the id behind them.
    /// </summary>
    private static void FillTestIds(AdmobId ids)
    {
        ids.ADMOB_APP_ID = TestAdUnits.AppId;
        ids.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = ids.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = ids.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = TestAdUnits.Interstitial;
        ids.ADMOB_BANNER_AD_ID_HIGH__ECPM = ids.ADMOB_BANNER_AD_ID_MEDIUM__ECPM = ids.ADMOB_BANNER_AD_ID_LOW__ECPM = TestAdUnits.Banner;
        ids.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = ids.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = ids.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = TestAdUnits.Banner;
        ids.ADMOB_REWARDED_AD_ID_High_ECPM = ids.ADMOB_REWARDED_AD_ID_Medium_ECPM = ids.ADMOB_REWARDED_AD_ID_Low_ECPM = TestAdUnits.Rewarded;
        ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = ids.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = TestAdUnits.RewardedInterstitial;
        ids.ADMOB_APPOPEN_AD_ID_HIGH_ECPM = ids.ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM = ids.ADMOB_APPOPEN_AD_ID_LOW_ECPM = TestAdUnits.AppOpen;
    }

    /// <summary>
    /// Interstitials have their own pair of settings. With only the Two setting on, StartTier gives
    /// 1 and SetTier leaves Interstitial_Medium as the one true flag.
    /// </summary>
    private void ApplyInterstitialStartTier() =>
        SetTier(StartTier(OneIds_Interstitial_Setting, TwoIds_Interstitial_Setting), out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);

    /// <summary>
    /// App-open, rewarded video and rewarded interstitial read the same pair of settings, so
    /// changing it moves the start tier of all three.
    /// </summary>
    private void ApplyAppOpenStartTier() =>
        SetTier(StartTier(OneIds_Setting, TwoIds_Setting), out appOpen_High, out appOpen_Medium, out appOpen_Low);

    private void ApplyRewardedVideoStartTier() =>
        SetTier(StartTier(OneIds_Setting, TwoIds_Setting), out RewardVideo_High_ECPM, out RewardVideo_Medium_Ecpm, out RewardVideo_Low_Ecpm);

    private void ApplyRewardedInterstitialStartTier() =>
        SetTier(StartTier(OneIds_Setting, TwoIds_Setting), out RewardInterstitial_High_ECPM, out RewardInterstitial_Medium_Ecpm, out RewardInterstitial_Low_Ecpm);

    private void ApplyAdaptiveBannerStartTier() =>
        SetTier(StartTier(OneIdsBanner_Setting, TwoIdsBanner_Setting), out smallAdaptiveBanner_High_Ecpm, out SmallAdaptiveBanner_Medium_Ecpm, out SmallAdaptiveBanner_Low_Ecpm);

    private void ApplyMediumBannerStartTier() =>
        SetTier(StartTier(OneIdsBanner_Setting, TwoIdsBanner_Setting), out MediumBanner_High_Ecpm, out MediumBanner_Medium_Ecpm, out MediumBanner_Low_Ecpm);

    // ---- consent ----

    public void OnConsentInfoUpdated(FormError? error)
    {
        // An error ends the consent chain here after one log line; the SDK chain carries on
        // regardless.
        if (error is not null)
        {
            PlatformLog.Error(error.ToString());
            return;
        }
        if (ConsentInformation.IsConsentFormAvailable())
        {
            LoadConsentForm();
        }
    }

    public void LoadConsentForm() => ConsentForm.Load((form, error) => Dispatch(() => OnLoadConsentForm(form, error)));

    public void LoadForm() => ConsentForm.Load((form, error) => Dispatch(() => OnLoadConsentForm(form, error)));

    /// <summary>
    /// Reached from the first load and from the reload after a shown form. The form is stored
    /// either way but shown only while the status is Required, which is what ends the cycle of
    /// showing and reloading.
    /// </summary>
    public void OnLoadConsentForm(ConsentForm? consentForm, FormError? error)
    {
        if (error is not null)
        {
            PlatformLog.Error(error.ToString());
            return;
        }
        _consentForm = consentForm;
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm?.Show(showError => Dispatch(() => OnShowForm(showError)));
        }
    }

    public void OnShowForm(FormError? error)
    {
        if (error is not null)
        {
            PlatformLog.Error(error.ToString());
            return;
        }
        LoadForm();
    }

    // ---- the SDK ----

    public void Init()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.Initializing);
        MobileAds.Initialize(status => Dispatch(() => OnInitializationComplete(status)));
    }

    /// <summary>
    /// Only an adapter that is ready while the device is online goes on to MediationAdapterConsent.
    /// Offline, a ready adapter passes without a log line and a NotReady one is logged without the
    /// GA_Log event, so this pass starts no loads.
    /// </summary>
    private void OnInitializationComplete(InitializationStatus status)
    {
        Logging.Log("ZR >> Admob:AttemptingInit");
        foreach (var (className, adapter) in status.GetAdapterStatusMap())
        {
            if (adapter.InitializationState == AdapterState.NotReady)
            {
                Logging.Log("ZR >> Adapter: " + adapter.Description + " not ready.Name=" + className);
                if (IsOnline())
                {
                    AdmobGA_Helper.GA_Log(AdmobGAEvents.AdaptersNotInitialized);
                }
            }
            else if (IsOnline())
            {
                Logging.Log("ZR >> Adapter: " + className + " is initialized.");
                AdmobGA_Helper.GA_Log(AdmobGAEvents.Initialized);
                MediationAdapterConsent(className);
            }
        }
    }

    /// <summary>
    /// Runs for each initialised adapter, but only a class name containing MobileAds in exactly
    /// that casing gets past the check. The flag is set before the loads, so code they run already
    /// sees it as true.
    /// </summary>
    public void MediationAdapterConsent(string AdapterClassname)
    {
        if (!AdapterClassname.Contains("MobileAds", StringComparison.Ordinal))
        {
            return;
        }
        Logging.Log("ZR >> Admob consent is sent");
        isAdmobInitialized = true;
        LoadAppOpenAd();
        LoadSmallAdaptiveBanner();
        LoadMediumBanner();
        LoadInterstitial();
        LoadRewardedVideo();
    }
}
