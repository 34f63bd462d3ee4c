/*
 * Runs the game's ad manager against a simulated ad network and checks its log lines, its public
 * state and what the simulated screen shows. The usual path is to build a ManagerHost, note
 * Log.Count, act through M, and compare the lines written from that point on. SDK callbacks arrive
 * after the call that causes them, so a test calls Settle before it looks at their results, and
 * leaves it out where just the immediate lines matter. Manager, log and consent state are reached
 * through statics, so M is used while the test's host is alive. The last test plays a script over
 * the real boot scenes instead.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Game.Ads;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Tests.Ads;

public sealed class AdManagerTests
{
    /// <summary>
    /// A property and not a cached field, so each use asks ManagerHost again and a test cannot hold
    /// on to a manager from an earlier host.
    /// </summary>
    private static AdmobAdsManager M => ManagerHost.M;

    /// <summary>
    /// In the third column null means the operation must leave the medium banner alone, so the
    /// corner set up by the test is expected to survive. "none" means the medium banner is no
    /// longer wanted at all.
    /// </summary>
    public static TheoryData<string, string, string?> Facade => new()
    {
        // facade operation, its first line, the medium banner's remembered corner afterwards
        { nameof(AdmobAdsManager.ShowTopAdaptiveBanner), "ZR >> Admob:smallAdaptiveBanner:ShowCall_H_Ecpm", null },
        { nameof(AdmobAdsManager.HideTopAdaptiveBanner), "ZR >> Admob:smallAdaptiveBanner:Hide", null },
        { nameof(AdmobAdsManager.ShowBottomLeftLargeBanner), "ZR >> Admob:mediumBanner:ShowCall_H_Ecpm", "BottomLeft" },
        { nameof(AdmobAdsManager.ShowBottomRightLargeBanner), "ZR >> Admob:mediumBanner:ShowCall_H_Ecpm", "BottomRight" },
        { nameof(AdmobAdsManager.HideBottomLeftLargeBanner), "ZR >> Admob:mediumBanner:Hide", "none" },
        { nameof(AdmobAdsManager.HideBottomRightLargeBanner), "ZR >> Admob:mediumBanner:Hide", "none" },
        { nameof(AdmobAdsManager.LevelComplete), "ZR >> Admob:iad:ShowCall_H_Ecpm", null },
        { nameof(AdmobAdsManager.LevelPlay), "ZR >> Admob:iad:ShowCall_H_Ecpm", null },
        { nameof(AdmobAdsManager.LevelFail), "ZR >> Admob:iad:ShowCall_H_Ecpm", null },
        { nameof(AdmobAdsManager.LevelPause), "ZR >> Admob:iad:ShowCall_H_Ecpm", null },
    };

    [Theory]
    [MemberData(nameof(Facade))]
    public void The_facade_forwards_to_the_instance_and_does_nothing_without_one(string operation, string firstLine, string? corner)
    {
        using var ads = new ManagerHost();
        var call = typeof(AdmobAdsManager).GetMethod(operation)!;
        // Without this set-up a null row could not tell "left untouched" from "never set", and the
        // two hide rows would have nothing to clear.
        M.ShowBottomRightLargeBanner(); // a corner to keep or clear
        // Taken after the set-up show, because that call logs a mediumBanner line of its own,
        // which would otherwise be found first.
        int from = Log.Count;
        call.Invoke(M, null);
        Assert.Equal(firstLine, Log.LinesFrom(from).First(l => l.StartsWith("ZR >> ", StringComparison.Ordinal)));
        // The corner is spread over two flags: Show_MediumBanner says whether a banner is wanted,
        // and Medium_BottomLeft then picks the side. With the first flag false the second has no
        // meaning, hence "none".
        string remembered = !M.Show_MediumBanner ? "none" : M.Medium_BottomLeft ? "BottomLeft" : "BottomRight";
        Assert.Equal(corner ?? "BottomRight", remembered);
        // Holds for the three Show rows. The top banner has no corner in the table, so its
        // position is named here; for the other two the corner text is itself the AdPosition name,
        // which is why it can be parsed.
        if (operation.StartsWith("Show", StringComparison.Ordinal))
        {
            var screen = ads.Network.Screen;
            var position = operation == nameof(AdmobAdsManager.ShowTopAdaptiveBanner) ? AdPosition.Top : Enum.Parse<AdPosition>(corner!);
            Assert.Contains(screen.VisibleBanners, b => b.Position == position);
        }

        // Callbacks still on their way from the first call must log before the next count is
        // taken, or they would be mistaken for output of the call made without an instance.
        ads.Host.Settle();
        // The object is held in a local so that the same manager can still be invoked once the
        // static instance is null. The silence checked below therefore comes from the missing
        // instance, not from a missing target.
        var manager = M;
        AdmobAdsManager.instance = null;
        from = Log.Count;
        call.Invoke(manager, null);
        ads.Host.Settle();
        Assert.Empty(Log.LinesFrom(from));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: an age of 3 h 59 min keeps the ad, and an age
    /// of exactly 4 h already asks for a new one.
    /// </summary>
    [Theory]
    [InlineData(3 + 59.0 / 60, false)]
    [InlineData(4.0, true)]
    public void An_app_open_ad_is_kept_for_less_than_four_hours(double hours, bool requestsAgain)
    {
        using var ads = new ManagerHost();
        Assert.True(M.appopenHighECPMLoaded);
        // Shifts the clock so that the loaded ad's age becomes the wanted one. If it was loaded 2
        // s ago and hours is 4, the offset grows by 4 h minus 2 s, and now minus load time comes
        // to 4 h. Adding the plain hours would overshoot by the time already passed.
        ads.Host.Engine.TimeState.UtcOffset += TimeSpan.FromHours(hours) - (Time.UtcNow - M.AppOpenAdloadTime);
        int from = Log.Count;
        M.LoadAppOpenAd();
        Assert.Equal(requestsAgain ? "ZR >> Admob:aoad:LoadRequest_H_Ecpm" : "Returning from loading app open ad", Log.LinesFrom(from)[0]);
    }

    /// <summary>
    /// The lists are complete and ordered: they hold the "ZR &gt;&gt; " lines written by the pause
    /// call itself, and an empty list means the handler must stay silent.
    /// </summary>
    public static TheoryData<string, string[]> ForegroundCases => new()
    {
        { "paused", [] },
        { "boot scene", [] },
        { "after our own ad", [] },
        { "app-open loaded", ["ZR >> Admob:smallAdaptiveBanner:Hide", "ZR >> Admob:mediumBanner:Hide", "ZR >> Showing loading Screen for App Open AD", "ZR >> Admob:aoad:ShowCall_H_Ecpm", "ZR >> Admob:aoad:WillDisplay_H_Ecpm"] },
        { "nothing loaded", ["ZR >> Admob:aoad:LoadRequest_H_Ecpm"] },
    };

    [Theory]
    [MemberData(nameof(ForegroundCases))]
    public void The_foreground_handler_offers_an_app_open_ad_only_outside_the_boot_and_our_own_ads(string situation, string[] lines)
    {
        using var ads = new ManagerHost();
        // The host has already loaded an app-open ad by now, so the flag and the reference are
        // cleared by hand. Refusing the three tiers first keeps a new request from filling the gap
        // before the handler runs.
        if (situation == "nothing loaded")
        {
            ads.Network.SetFill(ManagerHost.Unit("aoad", 'H'), FillMode.NoFill);
            ads.Network.SetFill(ManagerHost.Unit("aoad", 'M'), FillMode.NoFill);
            ads.Network.SetFill(ManagerHost.Unit("aoad", 'L'), FillMode.NoFill);
            M.appopenHighECPMLoaded = false;
            M.appOpenAdHigh = null;
        }
        // The boot case stays in the scene the host started in; the others move to scene 1, where
        // the handler may offer an ad.
        if (situation != "boot scene")
        {
            SceneManager.LoadScene(1);
            ads.Host.Settle();
        }
        M.ShowTopAdaptiveBanner();
        M.ShowBottomLeftLargeBanner();
        // Set last before the call, since the handler consumes the flag: a true value suppresses
        // one offer and must read false afterwards.
        M.ForeGroundedAD = situation == "after our own ad";
        // The two banner shows above log too, so counting starts here.
        int from = Log.Count;
        // True is the pause and false the resume. No Settle follows before the comparison, so the
        // "nothing loaded" row expects the request line without its outcome.
        M.OnApplicationPause(situation == "paused");
        Assert.Equal(lines, ManagerHost.Lines("ZR >> ", from));
        Assert.False(M.ForeGroundedAD);
        var screen = ads.Network.Screen;
        if (situation != "app-open loaded")
        {
            // The silent cases and the mere request must leave the screen free; the rest of the
            // test applies to the one case that opened an ad.
            Assert.Null(screen.FullScreen);
            return;
        }

        // The cover is up and the banners hidden while the ad shows; closing it puts everything back.
        Assert.True(M.Loading!.ActiveSelf);
        Assert.Equal(AdFormat.AppOpen, screen.FullScreen!.Ad.Format);
        Assert.Empty(screen.VisibleBanners);
        // The opened callback has to reach the manager before isShowingAppOpenAd can be true.
        ads.Host.Settle();
        Assert.True(M.isShowingAppOpenAd);
        from = Log.Count;
        screen.Close();
        ads.Host.Settle();
        Assert.False(M.Loading.ActiveSelf);
        Assert.Contains("ZR >> Showing Small Banner After App Open Ad", Log.LinesFrom(from));
        // Both sides are in enum order, so the check does not depend on which banner came back
        // first.
        Assert.Equal([AdPosition.Top, AdPosition.BottomLeft], screen.VisibleBanners.Select(b => b.Position).Order());
        // The resume that ends the app-open ad finds nothing loaded and asks for the next one.
        Assert.Equal(["ZR >> Admob:aoad:Closed_H_Ecpm", "ZR >> Admob:aoad:LoadRequest_H_Ecpm", "ZR >> Admob:aoad:Loaded_H_Ecpm"], ManagerHost.Lines("ZR >> Admob:aoad:", from));
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_show_lowers_the_cover_and_brings_the_banners_back()
    {
        using var ads = new ManagerHost();
        SceneManager.LoadScene(1);
        ads.Host.Settle();
        M.ShowTopAdaptiveBanner();
        // Occupies the full screen. The app-open ad itself is loaded and ready, so the failure
        // comes from the show and not from the load.
        M.ShowInterstitial(); // the interstitial is on screen, so the app-open ad cannot open
        ads.Host.Settle();
        // The banner is hidden by hand so that finding it visible at the end proves the failure
        // path showed it again.
        M.HideSmallAdaptiveBanner();
        // ShowAppOpenAd is called directly here, without the foreground handler, so the cover has
        // to be raised by the test before the failure can lower it.
        M.showLoading();
        int from = Log.Count;
        M.ShowAppOpenAd();
        ads.Host.Settle();
        var lines = ManagerHost.Lines("ZR >> Admob:aoad:", from);
        Assert.Contains("ZR >> Admob:aoad:FailedToShow_H_Ecpm", lines);
        Assert.Contains(Log.LinesFrom(from), l => l.StartsWith("HApp open ad failed to open full screen content with error : ", StringComparison.Ordinal));
        Assert.False(M.Loading!.ActiveSelf);
        // Reference and flag must be dropped together; one left behind would make the manager
        // believe it still holds an ad.
        Assert.Null(M.appOpenAdHigh);
        Assert.False(M.appopenHighECPMLoaded);
        Assert.Contains(ads.Network.Screen.AllBanners, b => b.Position == AdPosition.Top && b.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_calls_the_delegate_once_only_when_earned_and_the_next_one_is_requested(bool earned)
    {
        using var ads = new ManagerHost();
        SceneManager.LoadScene(1);
        ads.Host.Settle();
        int rewards = 0;
        int from = Log.Count;
        M.ShowRewardedVideo(() => rewards++);
        ads.Host.Settle();
        var screen = ads.Network.Screen;
        Assert.Equal(AdFormat.Rewarded, screen.FullScreen!.Ad.Format);
        // When not earned, the video is closed with its countdown still running, so no reward
        // callback may arrive.
        if (earned)
        {
            screen.Watch();
            ads.Host.Settle();
        }
        screen.Close();
        ads.Host.Settle();
        Assert.Equal(earned ? 1 : 0, rewards);
        // The order differs between the branches. An earned reward requests the next video
        // straight away, so the request and its load come before the closed line. An early close
        // has no reward step, and the request follows the closed line.
        string[] expected = earned
            ? ["ZR >> Admob:rad:ShowCall_H_Ecpm", "ZR >> Admob:rad:WillDisplay_H_Ecpm", "ZR >> Admob:rad:Displayed_H_Ecpm", "Rewarded Granted", "ZR >> give reward to user after watching rAd_H_Ecpm", "ZR >> Admob:rad:LoadRequest_H_Ecpm", "ZR >> Admob:rad:Loaded_H_Ecpm", "ZR >> Admob:rad:Closed_H_Ecpm"]
            // Closed early: the spent video is replaced at once.
            : ["ZR >> Admob:rad:ShowCall_H_Ecpm", "ZR >> Admob:rad:WillDisplay_H_Ecpm", "ZR >> Admob:rad:Displayed_H_Ecpm", "ZR >> Admob:rad:Closed_H_Ecpm", "ZR >> Admob:rad:LoadRequest_H_Ecpm", "ZR >> Admob:rad:Loaded_H_Ecpm"];
        Assert.Equal(expected, Log.LinesFrom(from).Where(l => l.StartsWith("ZR >> ", StringComparison.Ordinal) || l == "Rewarded Granted"));
        Assert.False(M.ForeGroundedAD); // the resume after the ad consumed it
        // Either way the next watch-video press shows a video.
        Assert.True(M.IsRewardedAdReady());
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.rAdStatus);
        // Closed below without being watched, this second show just proves that the replacement
        // video can be displayed.
        M.ShowRewardedVideo(() => rewards++);
        ads.Host.Settle();
        Assert.Equal(AdFormat.Rewarded, screen.FullScreen?.Ad.Format);
        screen.Close();
        ads.Host.Settle();
        // A show with nothing ready asks again at any tier, so a video stays on offer.
        from = Log.Count;
        // Reference and status are both reset, because together they tell the manager that a video
        // is ready.
        M.rewardBasedVideoHighEcpm = null;
        MediationHandler.rAdStatus = AdLoadingStatus.NotLoaded;
        M.ShowRewardedVideo(() => rewards++);
        // Read without Settle, so the list ends at the request. A WillDisplay line here would mean
        // the manager had still shown something.
        Assert.Equal(["ZR >> Admob:rad:ShowCall_H_Ecpm", "ZR >> Admob:rad:LoadRequest_H_Ecpm"], ManagerHost.Lines("ZR >> Admob:rad:", from));
    }

    [Theory]
    [InlineData("EEA", true)]
    [InlineData("notEEA", false)]
    public void Consent_is_asked_for_in_the_eea_on_a_fresh_install_until_the_player_answers(string region, bool asked)
    {
        // The region is given to the simulated network before start-up, since the consent question
        // is asked while the manager boots.
        using var ads = new ManagerHost(networkJson: $$"""{ "region": "{{region}}" }""");
        var screen = ads.Network.Screen;
        Assert.True(M.isAdmobInitialized); // ads start beside the consent flow
        if (!asked)
        {
            Assert.Null(screen.Form);
            Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
            return;
        }
        Assert.NotNull(screen.Form);
        Assert.NotNull(M._consentForm);
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        // Answer reports whether a form was there to be answered. Its result reaches
        // ConsentInformation through callbacks, hence the Settle that follows.
        Assert.True(screen.Answer(consent: true));
        ads.Host.Settle();
        Assert.Null(screen.Form);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        // The answer must be on disk in the host's data folder and not just in memory, or the
        // player would be asked again at the next launch.
        Assert.Contains("consent", File.ReadAllText(Path.Combine(ads.Host.DataDir, ConsentState.FileName)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_adapter_map_reports_each_adapter_and_only_the_network_s_own_starts_the_ads(bool online)
    {
        // With start set to false the host holds back, so the network can be made unreachable
        // before the manager attempts its initialisation.
        using var ads = new ManagerHost(networkJson: """{ "adapters": [ { "className": "com.example.mediation.Other", "ready": false, "description": "Timeout" } ] }""", start: false);
        if (!online)
        {
            ads.Host.Engine.Reachability.Override = NetworkReachability.NotReachable;
        }
        ads.Host.Settle();
        // The && binds tighter than the ||, so the "_Request_" exclusion applies to the "Admob_"
        // lines alone. "ZR >> Ad" matches both the "ZR >> Adapter" and the "ZR >> Admob" lines.
        var lines = Log.Lines.Where(l => l.StartsWith("ZR >> Ad", StringComparison.Ordinal) || l.StartsWith("Admob_", StringComparison.Ordinal) && !l.Contains("_Request_", StringComparison.Ordinal)).ToList();
        // Online, the network's own adapter is reported first and the first load requests are
        // written inside its handling, before the second adapter's line. Offline that whole block
        // is absent, although the other adapter is still reported.
        string[] expected = online
            ?
            [
                "Admob_Initializing", "ZR >> Admob:AttemptingInit",
                "ZR >> Adapter: com.google.android.gms.ads.MobileAds is initialized.", "Admob_Initialized", "ZR >> Admob consent is sent",
                "ZR >> Admob:aoad:LoadRequest_H_Ecpm", "ZR >> Admob:smallAdaptiveBanner:LoadRequest_H_Ecpm", "ZR >> Admob:mediumBanner:LoadRequest_H_Ecpm",
                "ZR >> Admob:iad:LoadRequest_H_Ecpm", "ZR >> Admob:rad:LoadRequest_H_Ecpm",
                "ZR >> Adapter: Timeout not ready.Name=com.example.mediation.Other", "Admob_Adapters_NotInitialized",
            ]
            : ["Admob_Initializing", "ZR >> Admob:AttemptingInit", "ZR >> Adapter: Timeout not ready.Name=com.example.mediation.Other"];
        // Just the beginning is compared, as load results and other lines may follow.
        Assert.Equal(expected, lines.Take(expected.Length));
        Assert.Equal(online, M.isAdmobInitialized);
        // Another adapter reported as ready must not change the flag in either direction: offline
        // it stays false, online it stays true.
        M.MediationAdapterConsent("com.example.mediation.Ready");
        Assert.Equal(online, M.isAdmobInitialized);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_combined_rewarded_show_prefers_a_ready_rewarded_interstitial(bool switchOn)
    {
        // The fragment presets the manager's ready flag through the ads settings. As the
        // assertions below show, a finished load does not raise this flag: with the switch off the
        // ad is loaded and yet not offered.
        using var ads = new ManagerHost(ManagerHost.UnitsJson($"\"rewardedInterstitialHighECPMLoaded\": {(switchOn ? "true" : "false")},"));
        SceneManager.LoadScene(1);
        M.LoadRewardedInterstitial();
        ads.Host.Settle();
        Assert.Equal(["ZR >> Admob:riad:LoadRequest_H_Ecpm", "ZR >> Admob:riad:Loaded_H_Ecpm"], ManagerHost.Lines("ZR >> Admob:riad:"));
        Assert.Equal(switchOn, M.IsRewardedInterstitialAdReady());
        int rewards = 0;
        int from = Log.Count;
        M.showRewardedVideoAd(() => rewards++);
        ads.Host.Settle();
        var screen = ads.Network.Screen;
        Assert.Equal(switchOn ? AdFormat.RewardedInterstitial : AdFormat.Rewarded, screen.FullScreen!.Ad.Format);
        screen.Watch();
        ads.Host.Settle();
        screen.Close();
        ads.Host.Settle();
        Assert.Equal(1, rewards);
        var lines = Log.LinesFrom(from);
        if (switchOn)
        {
            // Three lines are enough to show which ad was used; reward, close and reload lines
            // come after them.
            Assert.Equal(["ZR >> Admob:riad:ShowCall_H_Ecpm", "ZR >> Admob:riad:WillDisplay_H_Ecpm", "ZR >> Admob:riad:Displayed_H_Ecpm"], ManagerHost.Lines("ZR >> Admob:riad:", from).Take(3));
            Assert.Contains("RewardInterstitial_High_ECPM Granted", lines);
            Assert.Contains("ZR >> give reward to user after watching riAd_H_Ecpm", lines);
        }
        else
        {
            Assert.Equal("ZR >> Admob:rad:ShowCall_H_Ecpm", ManagerHost.Lines("ZR >> Admob:", from)[0]);
            Assert.Contains("ZR >> give reward to user after watching rAd_H_Ecpm", lines);
        }
    }

    [Fact]
    public void An_offline_interstitial_show_says_so_and_still_shows_the_loaded_ad()
    {
        using var ads = new ManagerHost();
        // Set after the host has started, so the interstitial was loaded while still online.
        ads.Host.Engine.Reachability.Override = NetworkReachability.NotReachable;
        int from = Log.Count;
        M.LevelComplete();
        // The offline path logs the plain WillDisplay line, without the "_H_Ecpm" suffix of an
        // online show.
        Assert.Equal(["ZR >> Admob:iad:ShowCall:Offline", "ZR >> Admob_iad_ShowCall_Offline", "ZR >> Admob:iad:WillDisplay"], ManagerHost.Lines("ZR >> ", from));
        Assert.Equal(AdFormat.Interstitial, ads.Network.Screen.FullScreen?.Ad.Format);
        // With the flag up, the resume that follows the ad is taken for the manager's own and
        // offers no app-open ad.
        Assert.True(M.ForeGroundedAD);
    }

    [Fact]
    public void A_damaged_ads_json_is_named_in_one_line_and_the_built_in_settings_stand()
    {
        // The text is valid JSON; what damages it is a string where enableTestAds needs a true or
        // false.
        using var ads = new ManagerHost("{ \"enableTestAds\": \"yes\" }");
        Assert.Single(Log.Lines, l => l.Contains(AdsSettings.FileName, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        Assert.True(M.enableTestAds);
        Assert.Equal(TestAdUnits.Interstitial, M.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
    }

    [Fact]
    public void LoadVideo_is_not_implemented()
    {
        using var ads = new ManagerHost();
        Assert.Throws<NotImplementedException>(M.LoadVideo);
        Assert.False(M.IsVideoAdReady());
    }

    [Fact]
    public void The_boot_script_shows_start_up_and_an_interstitial_shown_and_closed()
    {
        string script = File.ReadAllText(FindScript("ads-boot.script"));
        using var host = new HeadlessHost(GameScenes.Create());
        // Scene 0 is the boot scene, so the script meets the manager as the real start-up creates
        // it.
        host.Start(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int exit = new ScriptRunner(GameAssemblies.All).Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        // Assert.True is used for its message: on failure it prints what the script runner wrote
        // to the error stream, where comparing exit codes would show two numbers.
        Assert.True(exit == ScriptRunner.Success, errors.ToString());
        Assert.Contains("> adnet fullscreen Interstitial", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test binary's folder towards the drive root until a folder contains
    /// tests/Scripts/name, so it works from whatever depth the build output lies at. At the root
    /// Parent is null, the loop ends, and the exception names the script.
    /// </summary>
    private static string FindScript(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "Scripts", name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException(name);
    }
}
