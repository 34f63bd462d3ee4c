/*
 * Runs a scene's ads from one behaviour that survives scene changes. Awake starts the consent
 * check, picks test or production unit ids and, when ads are enabled, initializes the SDK and
 * requests the formats switched on. Banners are created hidden and wait for their show method,
 * while full-screen ads are kept in fields until a show call finds one ready. SDK callbacks pass
 * through OnMain, so the fields they set change on the main thread. Showing a full-screen ad also
 * leads to loading the next one, each format at its own moment.
 */
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Platform.Threading;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Ads.Legacy;

/// <summary>
/// The older, self-contained ad behaviour: one ad unit per format, eleven fixed banner placements, an
/// interstitial, a rewarded ad and an app-open ad that expires four hours after it loaded. It needs no ad
/// manager; buttons and scene logic call its public operations.
/// </summary>
public class AdsScript : Behaviour
{
    /// <summary>
    /// Awake sets this without checking for an earlier object, so the last one to wake is the one
    /// callers reach.
    /// </summary>
    public static AdsScript? instance;

    public bool isTest;
    /// <summary>
    /// Read in Awake before the SDK starts, and again by the show and hide methods. The Request
    /// methods do not look at it and load whatever it says.
    /// </summary>
    public bool EnableADs;
    /// <summary>
    /// The Req_ switches are read in LoadAllAds alone; calling a Request method directly bypasses
    /// them.
    /// </summary>
    public bool Req_AppOpen;
    public bool Req_TopAdaptiveBanner;
    public bool Req_SmartBanner;
    public bool Req_TopLeftBanner;
    public bool Req_TopRightBanner;
    public bool Req_TopRightLargeBanner;
    public bool Req_TopCenterBanner;
    public bool Req_BottomLeftBanner;
    public bool Req_BottomLeftLargeBanner;
    public bool Req_BottomRightBanner;
    public bool Req_BottomRightLargeBanner;
    public bool Req_BottomCenterBanner;
    public bool Req_TopLeftLargeBanner;
    public bool Req_RewardedVideo;

    public string AppId = "";
    /// <summary>
    /// Awake overwrites BannerId, InterstitialID, RewardedId and AdOpen, so a value placed in them
    /// beforehand is lost. Production ids belong in the Main fields.
    /// </summary>
    public string BannerId = "";
    public string InterstitialID = "";
    public string RewardedId = "";
    public string AdOpen = "";

    public string MainAppId = "";
    public string MainBannerId = "";
    public string MainInterstitialID = "";
    public string MainVideoID = "";
    public string MainRewardedId = "";
    public string MainAdOpen = "";

    public BannerView? SmartBanner;
    public BannerView? TopLeftBanner;
    public BannerView? TopRightBanner;
    public BannerView? TopRightLargeBanner;
    public BannerView? TopCenterBanner;
    public BannerView? BottomLeftBanner;
    public BannerView? BottomLeftLargeBanner;
    public BannerView? BottomRightBanner;
    public BannerView? BottomRightLargeBanner;
    public BannerView? BottomCenterBanner;
    public BannerView? TopLeftLargeBanner;
    public BannerView? TopAdaptiveBanner;

    public InterstitialAd? Interstitial;
    public RewardedAd? rewardedAd;
    private ConsentForm? _consentForm;
    /// <summary>
    /// Added to the load time when an app-open ad arrives, so changing it affects ads loaded
    /// afterwards and not the one already held.
    /// </summary>
    public TimeSpan TIMEOUT = TimeSpan.FromHours(4);
    /// <summary>
    /// Set together with _appOpenAd and meaningful only while that is not null; before the first
    /// load it is DateTime.MinValue.
    /// </summary>
    private DateTime _expireTime;
    private AppOpenAd? _appOpenAd;
    public int RewardNumer;

    // The one consent test device this build puts in the EEA.
    private const string TestDeviceHashedId = ConsentInformation.DeviceHashedId;

    private MainThreadDispatcher? _main;

    /// <summary>
    /// A static constructor runs before the first instance is created, so the reset handler is in
    /// place before Awake can set the instance.
    /// </summary>
    static AdsScript()
    {
        RunState.OnReset(() => instance = null);
    }

    internal ConsentForm? ConsentFormForTests => _consentForm;

    internal DateTime ExpireTimeForTests => _expireTime;

    internal AppOpenAd? AppOpenAdForTests => _appOpenAd;

    public override void Awake()
    {
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        // Taken before the consent check starts, so its callbacks already have this dispatcher to
        // go to.
        _main = Engine.Current.Dispatcher;

        // Runs whether or not ads are enabled, because it comes before the EnableADs test.
        StartConsentCheck();

        // The ids must be settled before LoadAllAds, since each request reads its id at the moment
        // it is made.
        if (isTest)
        {
            BannerId = TestAdUnits.Banner;
            InterstitialID = TestAdUnits.Interstitial;
            RewardedId = TestAdUnits.Rewarded;
            AdOpen = TestAdUnits.AppOpen;
        }
        else
        {
            BannerId = MainBannerId;
            InterstitialID = MainInterstitialID;
            RewardedId = MainRewardedId;
            AdOpen = MainAdOpen;
        }

        // This is decided once. Setting EnableADs later neither initializes the SDK nor loads
        // anything, so the caller would have to do both.
        if (!EnableADs)
        {
            return;
        }

        MobileAds.Initialize(_ => { });
        LoadAllAds();
    }

    /// <summary>
    /// Can be called again: each banner switched on is destroyed and rebuilt hidden, and the
    /// full-screen formats start another load.
    /// </summary>
    public void LoadAllAds()
    {
        if (Req_AppOpen)
        {
            RequestAppOpen();
        }
        if (Req_TopAdaptiveBanner)
        {
            RequestTopAdaptiveBanner();
        }
        if (Req_TopLeftBanner)
        {
            RequestTopLeftBanner();
        }
        if (Req_TopRightBanner)
        {
            RequestTopRightBanner();
        }
        if (Req_TopCenterBanner)
        {
            RequestTopCenterBanner();
        }
        if (Req_BottomLeftBanner)
        {
            RequestBottomLeftBanner();
        }
        if (Req_BottomRightBanner)
        {
            RequestBottomRightBanner();
        }
        if (Req_BottomCenterBanner)
        {
            RequestBottomCenterBanner();
        }
        if (Req_TopLeftLargeBanner)
        {
            RequestTopLeftLargeBanner();
        }
        if (Req_TopRightLargeBanner)
        {
            RequestTopRightLargeBanner();
        }
        if (Req_BottomLeftLargeBanner)
        {
            RequestBottomLeftLargeBanner();
        }
        if (Req_BottomRightLargeBanner)
        {
            RequestBottomRightLargeBanner();
        }
        if (Req_RewardedVideo)
        {
            RequestRewardedVideo();
        }
        // The interstitial has no switch of its own, so it is requested on each call.
        RequestInterstitial();
    }

    // ---- consent ----

    private void StartConsentCheck()
    {
        var debugSettings = new ConsentDebugSettings
        {
            DebugGeography = DebugGeography.EEA,
            TestDeviceHashedIds = new List<string> { TestDeviceHashedId },
        };
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = debugSettings,
        };
        // The outcome arrives later through OnMain; Awake carries on without waiting for it.
        ConsentInformation.Update(request, error => OnMain(() => OnConsentInfoUpdated(error)));
    }

    private void OnConsentInfoUpdated(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        // With no form available the consent flow ends here and _consentForm stays as it was.
        if (ConsentInformation.IsConsentFormAvailable())
        {
            LoadConsentForm();
        }
    }

    /// <summary>
    /// Entered after the consent update and again after each dismissal without an error. The cycle
    /// of load, show and dismiss stops when the status is no longer Required, when a step reports
    /// an error, or when no form comes back.
    /// </summary>
    private void LoadConsentForm() => ConsentForm.Load((form, error) => OnMain(() => OnConsentFormLoaded(form, error)));

    private void OnConsentFormLoaded(ConsentForm? form, FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        if (form is null)
        {
            return;
        }
        _consentForm = form;
        // The status is read after the load, so once the user's answer has settled it, the
        // reloaded form is kept but not shown.
        if (ConsentInformation.ConsentStatus == ConsentStatus.Required)
        {
            _consentForm.Show(dismissError => OnMain(() => OnConsentFormDismissed(dismissError)));
        }
    }

    private void OnConsentFormDismissed(FormError? error)
    {
        if (error is not null)
        {
            Log.Error(error.ToString());
            return;
        }
        // Loading again shows the form again for as long as consent is still required.
        LoadConsentForm();
    }

    // ---- banners ----

    public void RequestTopAdaptiveBanner() => RequestBanner(ref TopAdaptiveBanner, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), BannerPosition.Top);

    /// <summary>
    /// Does nothing until RequestTopAdaptiveBanner has filled the field; the other show and hide
    /// methods depend on their own request in the same way.
    /// </summary>
    public void ShowTopAdaptiveBanner() => ShowBanner(TopAdaptiveBanner);

    public void HideTopAdaptiveBanner() => HideBanner(TopAdaptiveBanner);

    public void RequestTopLeftBanner() => RequestBanner(ref TopLeftBanner, AdSize.Banner, BannerPosition.TopLeft);

    public void ShowTopLeftBanner() => ShowBanner(TopLeftBanner);

    public void HideTopLeftBanner() => HideBanner(TopLeftBanner);

    public void RequestTopRightBanner() => RequestBanner(ref TopRightBanner, AdSize.Banner, BannerPosition.TopRight);

    public void ShowTopRighttBanner() => ShowBanner(TopRightBanner);

    public void HideTopRightBanner() => HideBanner(TopRightBanner);

    /// <summary>
    /// Shares the Top position with the adaptive banner. Each has its own view and showing one does
    /// not hide the other, so hide the first before switching.
    /// </summary>
    public void RequestTopCenterBanner() => RequestBanner(ref TopCenterBanner, AdSize.Banner, BannerPosition.Top);

    public void ShowTopCentertBanner() => ShowBanner(TopCenterBanner);

    public void HideTopCenterBanner() => HideBanner(TopCenterBanner);

    public void RequestBottomLeftBanner() => RequestBanner(ref BottomLeftBanner, AdSize.Banner, BannerPosition.BottomLeft);

    public void ShowBottomLeftBanner() => ShowBanner(BottomLeftBanner);

    public void HideBottomLeftBanner() => HideBanner(BottomLeftBanner);

    public void RequestBottomRightBanner() => RequestBanner(ref BottomRightBanner, AdSize.Banner, BannerPosition.BottomRight);

    public void ShowBottomRighttBanner() => ShowBanner(BottomRightBanner);

    public void HideBottomRightBanner() => HideBanner(BottomRightBanner);

    public void RequestBottomCenterBanner() => RequestBanner(ref BottomCenterBanner, AdSize.Banner, BannerPosition.Bottom);

    public void ShowBottomCentertBanner() => ShowBanner(BottomCenterBanner);

    public void HideBottomCenterBanner() => HideBanner(BottomCenterBanner);

    /// <summary>
    /// The large variants use the same corners as the small banners but have separate fields, so
    /// both can be loaded for one corner and must be shown and hidden separately.
    /// </summary>
    public void RequestTopLeftLargeBanner() => RequestBanner(ref TopLeftLargeBanner, AdSize.MediumRectangle, BannerPosition.TopLeft);

    public void ShowTopLeftLargeBanner() => ShowBanner(TopLeftLargeBanner);

    public void HideTopLeftLargeBanner() => HideBanner(TopLeftLargeBanner);

    public void RequestTopRightLargeBanner() => RequestBanner(ref TopRightLargeBanner, AdSize.MediumRectangle, BannerPosition.TopRight);

    public void ShowTopRightLargeBanner() => ShowBanner(TopRightLargeBanner);

    public void HideTopRightLargeBanner() => HideBanner(TopRightLargeBanner);

    public void RequestBottomLeftLargeBanner() => RequestBanner(ref BottomLeftLargeBanner, AdSize.MediumRectangle, BannerPosition.BottomLeft);

    public void ShowBottomLeftLargeBanner() => ShowBanner(BottomLeftLargeBanner);

    public void HideBottomLeftLargeBanner() => HideBanner(BottomLeftLargeBanner);

    public void RequestBottomRightLargeBanner() => RequestBanner(ref BottomRightLargeBanner, AdSize.MediumRectangle, BannerPosition.BottomRight);

    public void ShowBottomRightLargeBanner() => ShowBanner(BottomRightLargeBanner);

    public void HideBottomRightLargeBanner() => HideBanner(BottomRightLargeBanner);

    /// <summary>
    /// The slot is passed by reference so that the caller's field itself receives the new view; the
    /// show and hide methods read that field.
    /// </summary>
    private void RequestBanner(ref BannerView? slot, AdSize size, BannerPosition position)
    {
        // A view that is only dropped stays on screen with nothing left to hide it, and keeps refreshing.
        slot?.Destroy();
        // The cast carries the number over unchanged, so BannerPosition must keep the SDK's
        // numbering; BottomRight, for example, is passed as 5.
        var view = new BannerView(BannerId, size, (AdPosition)position);
        slot = view;
        view.LoadAd(new AdRequest());
        // Loading alone must not put the banner on screen, so it is hidden at once and appears
        // when its show method is called. A new request for a visible banner therefore also takes
        // it off screen.
        view.Hide();
    }

    /// <summary>
    /// A banner that was never requested has a null view, and the call is ignored.
    /// </summary>
    private void ShowBanner(BannerView? view)
    {
        if (!EnableADs || view is null)
        {
            return;
        }
        view.Show();
    }

    /// <summary>
    /// Works only while EnableADs is set, so hide visible banners before clearing that flag.
    /// </summary>
    private void HideBanner(BannerView? view)
    {
        if (!EnableADs || view is null)
        {
            return;
        }
        view.Hide();
    }

    // ---- interstitial ----

    public void RequestInterstitial()
    {
        Log.Info("Loading the interstitial ad.");
        InterstitialAd.Load(InterstitialID, new AdRequest(), (ad, error) => OnMain(() =>
        {
            // A failed load leaves the Interstitial field as it was and does not retry; the next
            // show call makes a new request.
            if (error is not null || ad is null)
            {
                Log.Info("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            Interstitial = ad;
        }));
    }

    /// <summary>
    /// The four public triggers behave the same; the separate names let buttons and scene logic
    /// call the one that fits.
    /// </summary>
    public void LevelComplete() => ShowInterstitialThenRequest();

    public void ShowInterstitial() => ShowInterstitialThenRequest();

    public void LevelPause() => ShowInterstitialThenRequest();

    public void LevelFail() => ShowInterstitialThenRequest();

    /// <summary>
    /// Shows what is ready now and always requests another. If the first LevelFail comes before the
    /// load has finished, nothing appears, and the ad that arrives is shown by a later call rather
    /// than on arrival.
    /// </summary>
    private void ShowInterstitialThenRequest()
    {
        if (!EnableADs)
        {
            return;
        }
        // The field is not cleared after showing, so a null test alone is not enough; CanShowAd
        // tells whether the held ad can still be used.
        if (Interstitial is not null && Interstitial.CanShowAd())
        {
            Interstitial.Show();
        }
        RequestInterstitial();
    }

    public void DestroyInterstitial()
    {
        // The field keeps its reference after this, so code that reads it must ask CanShowAd as
        // well.
        Interstitial?.Destroy();
    }

    // ---- rewarded ----

    public void RequestRewardedVideo()
    {
        Log.Info("Loading the rewarded ad.");
        RewardedAd.Load(RewardedId, new AdRequest(), (ad, error) => OnMain(() =>
        {
            // As with the interstitial, a failure keeps the previous ad and waits for a later call
            // to load again.
            if (error is not null || ad is null)
            {
                Log.Info("Rewarded ad failed to load an ad with error : " + error);
                return;
            }
            Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
            rewardedAd = ad;
        }));
    }

    public void ShowRewardedVideo(int num)
    {
        // Stored before any check, so it holds the number from the latest call even if no ad was
        // shown for it.
        RewardNumer = num;
        if (!EnableADs)
        {
            return;
        }
        if (rewardedAd is not null && rewardedAd.CanShowAd())
        {
            // The next load starts from the reward callback. If that callback does not come, a
            // later call that finds no usable ad requests one in the else branch.
            rewardedAd.Show(_ => OnMain(() =>
            {
                Log.Info("Rewarded Granted");
                RequestRewardedVideo();
            }));
        }
        else
        {
            RequestRewardedVideo();
        }
    }

    // ---- app open ----

    public void RequestAppOpen()
    {
        Log.Info("Loading app open ad.");
        AppOpenAd.Load(AdOpen, new AdRequest(), (ad, error) => OnMain(() =>
        {
            if (error is not null)
            {
                Log.Error("App open ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                Log.Error("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            Log.Info("App open ad loaded with response : " + ad.GetResponseInfo());
            _appOpenAd = ad;
            // Local time, like the check in ShowAppOpenAd; mixing in UTC would shift the expiry by
            // the zone offset. With the default timeout, an ad loaded at 08:00 UTC in a UTC+2 zone
            // gets 14:00 local time.
            _expireTime = LocalNow + TIMEOUT;
            // The events belong to the ad object, so each newly loaded ad needs its own handlers
            // or the reload on closing would stop after the first.
            RegisterEventHandlers(ad);
        }));
    }

    private void RegisterEventHandlers(AppOpenAd ad)
    {
        // The invariant culture keeps the amount's format the same whatever the device's language.
        ad.OnAdPaid += value => OnMain(() => Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "App open ad paid {0} {1}.", value.Value, value.CurrencyCode)));
        ad.OnAdImpressionRecorded += () => OnMain(() => Log.Info("App open ad recorded an impression."));
        ad.OnAdClicked += () => OnMain(() => Log.Info("App open ad was clicked."));
        ad.OnAdFullScreenContentOpened += () => OnMain(() => Log.Info("App open ad full screen content opened."));
        ad.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            Log.Info("App open ad full screen content closed.");
            // Closing the ad loads its replacement, which comes back through RequestAppOpen with a
            // fresh expiry and handlers.
            RequestAppOpen();
        });
        // A failure to open is only logged; a later ShowAppOpenAd call has to request a new ad if
        // this one is unusable.
        ad.OnAdFullScreenContentFailed += error => OnMain(() => Log.Error("App open ad failed to open full screen content with error : " + error));
    }

    public void ShowAppOpenAd()
    {
        if (!EnableADs || TopLeftBanner is null)
        {
            return;
        }
        // The comparison is strict: an ad that expires at 14:00 can be shown at 13:59 but not at
        // 14:00. A missing, used or expired ad is replaced by a new request, and the new ad waits
        // for another call instead of opening by itself.
        if (_appOpenAd is not null && _appOpenAd.CanShowAd() && LocalNow < _expireTime)
        {
            Log.Info("Showing app open ad.");
            _appOpenAd.Show();
        }
        else
        {
            Log.Error("App open ad is not ready yet.");
            RequestAppOpen();
        }
    }

    public void LogResponseInfo()
    {
        // Nothing is logged before the first successful load; afterwards the last loaded ad is
        // reported, even if it has expired.
        if (_appOpenAd is not null)
        {
            Log.Info(_appOpenAd.GetResponseInfo().ToString());
        }
    }

    // The expiry runs on the local clock, read from the engine's clock so tests can move it.
    private static DateTime LocalNow => Time.UtcNow.ToLocalTime();

    // SDK callbacks arrive on the SDK's thread; everything they do runs on the main thread, in arrival order.
    private void OnMain(Action work)
    {
        // Evaluated when the callback arrives. Before Awake has run, _main is null and the current
        // engine's dispatcher is used, so a request made that early still delivers its result.
        var main = _main ?? Engine.Current.Dispatcher;
        main.Enqueue(work);
    }
}
