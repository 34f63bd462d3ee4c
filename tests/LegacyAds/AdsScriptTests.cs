/*
 * Tests AdsScript against the simulated ad network of a headless host: which requests start-up
 * makes, which units they use, and how banners, interstitial, rewarded and app open ads and the
 * consent form behave. Start builds a scene with one configured script and returns it through the
 * static AdsScript.instance. Tests then call the script, let the host settle so that load and
 * close callbacks arrive, and inspect the network's screen, the script's ad fields and the log
 * written since a noted cursor. A consent form is up after start-up, so tests that show
 * full-screen ads answer it first.
 */
using System.Reflection;
using OffroadStunts.Desktop;
using OffroadStunts.Game.Ads.Legacy;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Tests.Ads;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.LegacyAds;

public sealed class AdsScriptTests : IDisposable
{
    /// <summary>
    /// Four distinct ids, so a request sent to the wrong format's unit shows up in the assertions.
    /// </summary>
    private const string MainBanner = "ca-app-pub-1111111111111111/0000000001";
    private const string MainInterstitial = "ca-app-pub-1111111111111111/0000000002";
    private const string MainRewarded = "ca-app-pub-1111111111111111/0000000003";
    private const string MainAppOpen = "ca-app-pub-1111111111111111/0000000004";

    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    private HeadlessHost Host => _host ?? throw new InvalidOperationException("no host yet");

    private AdsScript Ads => AdsScript.instance ?? throw new InvalidOperationException("no AdsScript");

    /// <summary>A scene holding one AdsScript set up as a scene editor would. The log starts afresh with the engine.</summary>
    private AdsScript Start(Action<AdsScript> setup, bool settle = true)
    {
        _host = TestHost.WithScene(_ =>
        {
            var holder = new GameObject("Ads");
            // The callback fills the fields before the script's own start-up reads them, which is
            // why flags set here decide the first requests.
            holder.AddComponent<AdsScript>(a =>
            {
                a.MainBannerId = MainBanner;
                a.MainInterstitialID = MainInterstitial;
                a.MainRewardedId = MainRewarded;
                a.MainAdOpen = MainAppOpen;
                // Runs last, so a test can replace the ids set above.
                setup(a);
            });
        });
        if (settle)
        {
            Host.Settle();
        }
        return Ads;
    }

    /// <summary>
    /// The cursor is an earlier Log.Count, and 0 reads everything logged since the engine started.
    /// </summary>
    private static List<string> LinesSince(int cursor) => Log.LinesFrom(cursor);

    private static void AllRequestFlags(AdsScript a, bool on)
    {
        // Picks fields by prefix, so a new Req_ flag is included without a change here; SetValue
        // throws if such a field is not a bool.
        foreach (var f in typeof(AdsScript).GetFields().Where(f => f.Name.StartsWith("Req_", StringComparison.Ordinal)))
        {
            f.SetValue(a, on);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EnableADs_switches_start_up_requests_and_every_show_and_hide_but_not_consent_or_direct_requests(bool enabled)
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = enabled;
            AllRequestFlags(a, true);
        });
        var screen = Host.Network().Screen;

        // Consent runs either way: the test device is in the EEA, so the form is loaded and put up.
        Assert.NotNull(ads.ConsentFormForTests);
        Assert.NotNull(screen.Form);

        // Read before the direct requests below, which would write the same loading line even with
        // ads disabled.
        var started = LinesSince(0);
        Assert.Equal(enabled, started.Contains("Loading the interstitial ad."));
        Assert.Equal(enabled ? 11 : 0, screen.AllBanners.Count);

        // A direct request still requests.
        ads.RequestTopLeftBanner();
        ads.RequestInterstitial();
        ads.RequestRewardedVideo();
        ads.RequestAppOpen();
        Host.Settle();
        Assert.NotNull(ads.TopLeftBanner);
        // Loaded while the consent form is still unanswered: requests do not wait for the answer.
        Assert.True(ads.TopLeftBanner!.IsLoaded);
        Assert.NotNull(ads.Interstitial);
        Assert.NotNull(ads.rewardedAd);
        Assert.NotNull(ads.AppOpenAdForTests);
        screen.Answer(consent: true);
        Host.Settle();

        ads.ShowTopLeftBanner();
        Assert.Equal(enabled, ads.TopLeftBanner.IsVisible);
        ads.HideTopLeftBanner();
        Assert.False(ads.TopLeftBanner.IsVisible);
        if (!enabled)
        {
            // Hide does nothing either: a view left visible stays so.
            ads.TopLeftBanner.Show();
            ads.HideTopLeftBanner();
            Assert.True(ads.TopLeftBanner.IsVisible);
            ads.TopLeftBanner.Hide();
        }

        int before = Log.Count;
        // When enabled, LevelComplete shows the loaded interstitial and requests the next one;
        // when disabled it neither shows nor requests.
        ads.LevelComplete();
        Host.Settle();
        Assert.Equal(enabled ? AdFormat.Interstitial : null, screen.FullScreen?.Ad.Format);
        Assert.Equal(enabled, LinesSince(before).Contains("Loading the interstitial ad."));
        screen.Close();
        Host.Settle();

        before = Log.Count;
        ads.ShowRewardedVideo(7);
        ads.ShowAppOpenAd();
        Host.Settle();
        // The number is stored even with ads disabled, so it is 7 in both rows.
        Assert.Equal(7, ads.RewardNumer);
        // The app open call comes second and does not displace the rewarded ad.
        Assert.Equal(enabled ? AdFormat.Rewarded : null, screen.FullScreen?.Ad.Format);
        if (!enabled)
        {
            Assert.Empty(LinesSince(before));
        }
    }

    [Theory]
    [InlineData(true, TestAdUnits.Banner, TestAdUnits.Interstitial, TestAdUnits.Rewarded, TestAdUnits.AppOpen)]
    [InlineData(false, MainBanner, MainInterstitial, MainRewarded, MainAppOpen)]
    public void IsTest_chooses_the_network_test_units_over_the_configured_ones(bool isTest, string banner, string interstitial, string rewarded, string appOpen)
    {
        var ads = Start(a =>
        {
            a.isTest = isTest;
            a.EnableADs = true;
            a.Req_BottomCenterBanner = true;
            a.Req_RewardedVideo = true;
            a.Req_AppOpen = true;
        });
        Assert.Equal((banner, interstitial, rewarded, appOpen), (ads.BannerId, ads.InterstitialID, ads.RewardedId, ads.AdOpen));
        // The requests went to those units.
        Assert.Equal(banner, ads.BottomCenterBanner!.AdUnitId);
        // No flag was set for this one: start-up requests an interstitial whenever ads are
        // enabled.
        Assert.Equal(interstitial, ads.Interstitial!.AdUnitId);
        Assert.Equal(rewarded, ads.rewardedAd!.AdUnitId);
        Assert.Equal(appOpen, ads.AppOpenAdForTests!.AdUnitId);
    }

    [Fact]
    public void LoadAllAds_with_no_flag_requests_one_interstitial_and_nothing_else()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            AllRequestFlags(a, false);
        });
        // The test makes no request of its own, so these lines come from start-up.
        var loading = LinesSince(0).Where(l => l.StartsWith("Loading", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Loading the interstitial ad."], loading);
        Assert.Empty(Host.Network().Screen.AllBanners);
        Assert.NotNull(ads.Interstitial);
        Assert.Null(ads.rewardedAd);
        Assert.Null(ads.AppOpenAdForTests);
    }

    [Fact]
    public void LoadAllAds_with_every_flag_requests_app_open_then_the_banners_in_order_then_rewarded_then_interstitial()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            AllRequestFlags(a, true);
        }, settle: false);
        var loading = LinesSince(0).Where(l => l.StartsWith("Loading", StringComparison.Ordinal)).ToList();
        // Banner requests write no line starting with Loading, so their order is read from
        // AllBanners below instead of the log.
        Assert.Equal(["Loading app open ad.", "Loading the rewarded ad.", "Loading the interstitial ad."], loading);
        BannerView[] expected =
        [
            ads.TopAdaptiveBanner!, ads.TopLeftBanner!, ads.TopRightBanner!, ads.TopCenterBanner!, ads.BottomLeftBanner!,
            ads.BottomRightBanner!, ads.BottomCenterBanner!, ads.TopLeftLargeBanner!, ads.TopRightLargeBanner!,
            ads.BottomLeftLargeBanner!, ads.BottomRightLargeBanner!,
        ];
        // AllBanners lists views in the order they were created, and xUnit compares the sequences
        // element by element.
        Assert.Equal(expected, Host.Network().Screen.AllBanners);
        Assert.Null(ads.SmartBanner);
    }

    /// <summary>
    /// One row for each of the eleven banners. The method names are looked up by reflection, so
    /// their spelling must match AdsScript exactly, as in ShowTopCentertBanner. The size is
    /// compared with the view's own text, except adaptive, which selects a check of the flag.
    /// </summary>
    public static TheoryData<string, string, string, string, string, AdPosition> Banners => new()
    {
        // field, request, show, hide, size, position
        { "TopAdaptiveBanner", "RequestTopAdaptiveBanner", "ShowTopAdaptiveBanner", "HideTopAdaptiveBanner", "adaptive", AdPosition.Top },
        { "TopLeftBanner", "RequestTopLeftBanner", "ShowTopLeftBanner", "HideTopLeftBanner", "320x50", AdPosition.TopLeft },
        { "TopRightBanner", "RequestTopRightBanner", "ShowTopRighttBanner", "HideTopRightBanner", "320x50", AdPosition.TopRight },
        { "TopCenterBanner", "RequestTopCenterBanner", "ShowTopCentertBanner", "HideTopCenterBanner", "320x50", AdPosition.Top },
        { "BottomLeftBanner", "RequestBottomLeftBanner", "ShowBottomLeftBanner", "HideBottomLeftBanner", "320x50", AdPosition.BottomLeft },
        { "BottomRightBanner", "RequestBottomRightBanner", "ShowBottomRighttBanner", "HideBottomRightBanner", "320x50", AdPosition.BottomRight },
        { "BottomCenterBanner", "RequestBottomCenterBanner", "ShowBottomCentertBanner", "HideBottomCenterBanner", "320x50", AdPosition.Bottom },
        { "TopLeftLargeBanner", "RequestTopLeftLargeBanner", "ShowTopLeftLargeBanner", "HideTopLeftLargeBanner", "300x250", AdPosition.TopLeft },
        { "TopRightLargeBanner", "RequestTopRightLargeBanner", "ShowTopRightLargeBanner", "HideTopRightLargeBanner", "300x250", AdPosition.TopRight },
        { "BottomLeftLargeBanner", "RequestBottomLeftLargeBanner", "ShowBottomLeftLargeBanner", "HideBottomLeftLargeBanner", "300x250", AdPosition.BottomLeft },
        { "BottomRightLargeBanner", "RequestBottomRightLargeBanner", "ShowBottomRightLargeBanner", "HideBottomRightLargeBanner", "300x250", AdPosition.BottomRight },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void Each_banner_is_requested_hidden_then_shown_and_hidden_alone_at_its_place(string field, string request, string show, string hide, string size, AdPosition position)
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            AllRequestFlags(a, false);
        });
        // EmptyTypes picks the overload without parameters; a name that matches none gives null
        // and makes the call throw.
        void Call(string name) => typeof(AdsScript).GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(ads, null);
        var screen = Host.Network().Screen;

        // Requesting every banner first shows that each show picks its own view, not another at the same place.
        foreach (var row in Banners)
        {
            // The row under test is left out here and requested last, which keeps it from being
            // requested twice and replaced.
            if ((string)row[1] != request)
            {
                Call((string)row[1]);
            }
        }
        Call(request);
        Host.Settle();
        // Loaded banners start hidden and wait for their show call.
        Assert.Empty(screen.VisibleBanners);

        Call(show);
        var view = (BannerView)typeof(AdsScript).GetField(field)!.GetValue(ads)!;
        // One entry proves that the other ten stayed hidden, including any that shares its place,
        // as 320x50 and 300x250 do at TopLeft.
        Assert.Equal([view], screen.VisibleBanners);
        Assert.Equal(position, view.Position);
        Assert.Equal(size == "adaptive", view.Size.IsAnchoredAdaptive);
        if (size != "adaptive")
        {
            Assert.Equal(size, view.Size.ToString());
        }
        Assert.Equal(TestAdUnits.Banner, view.AdUnitId);

        Call(hide);
        Assert.Empty(screen.VisibleBanners);
    }

    [Fact]
    public void Requesting_a_banner_again_destroys_the_view_it_replaces()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
        });
        ads.RequestTopLeftBanner();
        Host.Settle();
        ads.ShowTopLeftBanner();
        var first = ads.TopLeftBanner!;

        ads.RequestTopLeftBanner();
        Host.Settle();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ads.TopLeftBanner);
        // The replaced view was on show, yet its successor starts hidden and needs its own show
        // call.
        Assert.Empty(Host.Network().Screen.VisibleBanners);
        Assert.Equal([ads.TopLeftBanner!], Host.Network().Screen.AllBanners);
    }

    [Theory]
    [InlineData(3.99, true)]
    [InlineData(4.0, false)]
    [InlineData(30.0, false)]
    public void App_open_ad_expires_four_hours_after_it_loaded(double hoursLater, bool shown)
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            a.Req_AppOpen = true;
            // ShowAppOpenAd does nothing unless the top-left banner exists, so this flag is needed
            // as well.
            a.Req_TopLeftBanner = true;
        });
        var screen = Host.Network().Screen;
        screen.Answer(consent: true);
        var loaded = ads.AppOpenAdForTests!;
        // ExpireTimeForTests is in local time, so the engine's UTC clock is converted before
        // subtracting.
        var lifetime = ads.ExpireTimeForTests - Host.Engine.TimeState.UtcNow.ToLocalTime();
        // The clock may run on while the load settles, so up to five seconds of the four hours may
        // be gone.
        Assert.InRange(lifetime, TimeSpan.FromHours(4) - TimeSpan.FromSeconds(5), TimeSpan.FromHours(4));

        // At 3.99 hours 36 seconds remain, less the five at most already spent, so the ad is still
        // valid. At 4.0 nothing remains, since the lifetime was found to be no more than four
        // hours.
        Host.Engine.TimeState.UtcOffset += TimeSpan.FromHours(hoursLater);
        int cursor = Log.Count;
        ads.ShowAppOpenAd();
        Host.Settle();

        var lines = LinesSince(cursor);
        if (shown)
        {
            Assert.Equal("Showing app open ad.", lines[0]);
            Assert.Same(loaded, screen.FullScreen?.Ad);
            Assert.Contains("App open ad full screen content opened.", lines);
            screen.Close();
            Host.Settle();
            // Closing asks for the next one.
            Assert.Contains("App open ad full screen content closed.", Log.LinesFrom(cursor));
            Assert.NotSame(loaded, ads.AppOpenAdForTests);
        }
        else
        {
            // Only the first two lines are compared, as the reload may write more once it
            // completes.
            Assert.Equal(["App open ad is not ready yet.", "Loading app open ad."], lines.Take(2));
            Assert.Null(screen.FullScreen);
            Assert.NotSame(loaded, ads.AppOpenAdForTests);
        }
    }

    [Fact]
    public void App_open_ad_expiry_follows_the_script_clock()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            a.Req_AppOpen = true;
            a.Req_TopLeftBanner = true;
        });
        Host.Network().Screen.Answer(consent: true);
        int cursor = Log.Count;
        // Repeats the expiry case through script commands: clock +4 moves time to the limit, the
        // call is made by name, and each expect-log must find its line for the run to end with
        // Success.
        int code = new ScriptRunner(GameAssemblies.All).Run(
            "clock +4\ncall AdsScript.ShowAppOpenAd\nexpect-log App open ad is not ready yet.\nexpect-log Loading app open ad.\n",
            new HeadlessScriptDriver(Host.Engine, Host.Clock), TextWriter.Null, TextWriter.Null);
        Assert.Equal(ScriptRunner.Success, code);
        Assert.DoesNotContain("Showing app open ad.", LinesSince(cursor));
        Assert.NotNull(ads.AppOpenAdForTests);
    }

    [Fact]
    public void ShowAppOpenAd_without_the_top_left_banner_does_and_writes_nothing()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            // Same set-up as the expiry tests but for Req_TopLeftBanner, whose absence is the case
            // under test.
            a.Req_AppOpen = true;
        });
        var screen = Host.Network().Screen;
        screen.Answer(consent: true);
        Host.Settle();
        var loaded = ads.AppOpenAdForTests;
        Assert.NotNull(loaded);

        int cursor = Log.Count;
        ads.ShowAppOpenAd();
        // Checked before settling, because a request started by mistake would have completed
        // afterwards and left the count at zero.
        Assert.Equal(0, Host.Network().PendingCount);
        Host.Settle();
        Assert.Empty(LinesSince(cursor));
        Assert.Null(screen.FullScreen);
        Assert.Same(loaded, ads.AppOpenAdForTests);
    }

    [Fact]
    public void ShowRewardedVideo_with_nothing_loaded_stores_the_number_and_requests_one()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
        });
        Assert.Null(ads.rewardedAd);
        int cursor = Log.Count;
        ads.ShowRewardedVideo(3);
        Assert.Equal(3, ads.RewardNumer);
        // The request is logged within the call itself, before the host is settled.
        Assert.Equal(["Loading the rewarded ad."], LinesSince(cursor));
        Host.Settle();
        Assert.NotNull(ads.rewardedAd);
        // The ad loaded by this call is kept for a later one rather than put up when it arrives.
        Assert.Null(Host.Network().Screen.FullScreen);
    }

    [Fact]
    public void A_watched_rewarded_ad_grants_once_and_requests_the_next()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
            a.Req_RewardedVideo = true;
        });
        var screen = Host.Network().Screen;
        screen.Answer(consent: true);
        Host.Settle();
        var first = ads.rewardedAd!;
        int cursor = Log.Count;
        ads.ShowRewardedVideo(1);
        Host.Settle();
        Assert.True(screen.Watch());
        Host.Settle();
        // Closing comes after the reward, so a second grant on close would show in the
        // single-entry check below.
        screen.Close();
        Host.Settle();
        var lines = LinesSince(cursor);
        Assert.Single(lines, "Rewarded Granted");
        // The next load must be logged directly after the grant. Single has already ruled out a
        // missing grant, whose index of -1 would turn the left side into 0.
        Assert.Equal(lines.IndexOf("Rewarded Granted") + 1, lines.IndexOf("Loading the rewarded ad."));
        Assert.NotSame(first, ads.rewardedAd);
    }

    [Fact]
    public void Load_callbacks_change_state_only_on_the_main_thread_in_a_later_frame()
    {
        var ads = Start(a =>
        {
            a.isTest = true;
            a.EnableADs = true;
        });
        // Start-up has already loaded an interstitial, so this is an ad rather than null, and the
        // swap can be seen by reference.
        var previous = ads.Interstitial;
        ads.RequestInterstitial();
        var network = Host.Network();
        // Run frames until the SDK has delivered the completion, which hands its work to the dispatcher.
        Assert.True(Host.AdRunUntil(() => Host.Engine.Dispatcher.Pending > 0, 5));
        // The completion sits in the dispatcher's queue, so the field still holds the earlier ad.
        Assert.Same(previous, ads.Interstitial);
        // One frame drains the queue on the main thread, and the callback then swaps the field.
        Host.AdFrame();
        Assert.NotSame(previous, ads.Interstitial);
        Assert.True(network.IsSettled);
    }

    /// <summary>
    /// The head of the line names the ad format; the rest is the error's own text and is the same
    /// in all rows.
    /// </summary>
    public static TheoryData<string, string> FailedLoads => new()
    {
        { "RequestInterstitial", "interstitial ad failed to load an ad with error : Code: 3, Message: No fill., Domain: com.google.android.gms.ads" },
        { "RequestRewardedVideo", "Rewarded ad failed to load an ad with error : Code: 3, Message: No fill., Domain: com.google.android.gms.ads" },
        { "RequestAppOpen", "App open ad failed to load an ad with error : Code: 3, Message: No fill., Domain: com.google.android.gms.ads" },
    };

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void A_failed_load_writes_its_line_and_keeps_the_ad_loaded_before(string request, string line)
    {
        var ads = Start(a =>
        {
            a.isTest = false;
            a.EnableADs = true;
            a.Req_RewardedVideo = true;
            a.Req_AppOpen = true;
        });
        object?[] before = [ads.Interstitial, ads.rewardedAd, ads.AppOpenAdForTests];
        // Needed for the last check, which would pass on three nulls without proving that an ad
        // was kept.
        Assert.All(before, Assert.NotNull);

        // With null in place of a unit, the setting applies to whichever of the three formats the
        // row requests.
        Host.Network().SetFill(null, FillMode.NoFill);
        int cursor = Log.Count;
        typeof(AdsScript).GetMethod(request)!.Invoke(ads, null);
        Host.Settle();
        Assert.Contains(line, LinesSince(cursor));
        // Covers all three formats, so a failed load must not disturb the two that were not
        // requested either.
        Assert.Equal(before, new object?[] { ads.Interstitial, ads.rewardedAd, ads.AppOpenAdForTests });
    }

    [Fact]
    public void A_consent_update_error_is_written_and_no_form_is_loaded()
    {
        _host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        // The override must be in place before AddComponent, because the script asks for consent
        // information as it starts. Start would create the script too early, so the scene here is
        // empty.
        Host.Network().Consent.SetOverride(ConsentOverride.Error);
        int cursor = Log.Count;
        new GameObject("Ads").AddComponent<AdsScript>(a => a.isTest = true);
        Host.Settle();
        Assert.Contains("Code: 1, Message: Consent information update failed: internal error.", LinesSince(cursor));
        Assert.Null(Ads.ConsentFormForTests);
        Assert.Null(Host.Network().Screen.Form);
    }

    [Fact]
    public void The_consent_form_comes_back_until_answered_and_then_stays_away()
    {
        var ads = Start(a => a.isTest = true);
        var screen = Host.Network().Screen;
        var firstForm = ads.ConsentFormForTests;
        Assert.NotNull(screen.Form);

        // A refusal counts as an answer too: the status becomes Obtained and the form stays down.
        Assert.True(screen.Answer(consent: false));
        Host.Settle();
        // Reloaded after the dismissal, but not shown: the answer made consent obtained.
        Assert.NotSame(firstForm, ads.ConsentFormForTests);
        Assert.Null(screen.Form);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }
}
