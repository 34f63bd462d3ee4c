/*
 * Tests the simulated ad SDK itself: loading, showing, rewards, banners, consent and its files,
 * without the game's ad manager. Requests are answered on the SDK's worker thread after a latency
 * counted on the engine clock, so a test starts something, runs frames with AdRunUntil or Settle,
 * and then looks. Results set in a callback go into locals, atomic counters or concurrent
 * collections. Fill, latency and consent are steered through the host's network object or through
 * files in its data folder. Tests that need such a file read at start-up write it first and then
 * create a second host on the same folder.
 */
using System.Collections.Concurrent;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Ads;

/// <summary>
/// xUnit creates a new instance for each test case, so every case gets its own host and Dispose
/// ends it.
/// </summary>
public sealed class AdSdkTests : IDisposable
{
    /// <summary>
    /// Not one of the TestAdUnits, which fill even when the network is told not to. Tests about
    /// refused or failing loads therefore need a unit like this.
    /// </summary>
    private const string Custom = "ca-app-pub-1111111111111111/2222222222";
    private readonly HeadlessHost _host = TestHost.WithScene(_ => new GameObject("empty"));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps the pause notifications in the order they came: true for a pause, false for a resume.
    /// </summary>
    private sealed class PauseRecorder : Behaviour
    {
        public List<bool> Events { get; } = new();

        public override void OnApplicationPause(bool paused) => Events.Add(paused);
    }

    /// <summary>
    /// Starts a load and runs frames until it completes, failing after 5 seconds. The nullable
    /// tuple separates "not finished" from "finished without an ad", since the ad alone is null in
    /// both. MainThread records where the callback ran.
    /// </summary>
    private (InterstitialAd? Ad, LoadAdError? Error, bool MainThread) LoadInterstitial(string? unit)
    {
        (InterstitialAd?, LoadAdError?, bool)? result = null;
        int main = _host.Engine.MainThread;
        InterstitialAd.Load(unit, new AdRequest(), (ad, error) => result = (ad, error, Environment.CurrentManagedThreadId == main));
        Assert.True(_host.AdRunUntil(() => result is not null, 5), "the load never completed");
        return result!.Value;
    }

    [Fact]
    public void Initialisation_reports_the_network_adapter_ready_then_the_configured_adapters()
    {
        // Written before the second host exists, because the adapters are taken from the file when
        // the network is set up. That host opens the same folder.
        File.WriteAllText(Path.Combine(_host.DataDir, AdNetworkConfig.FileName),
            """{ "adapters": [ { "className": "com.example.mediation.Other", "ready": false, "description": "Timeout" } ] }""");
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"), _host.DataDir);
        InitializationStatus? status = null;
        MobileAds.Initialize(s => status = s);
        Assert.True(host.AdRunUntil(() => status is not null, 5));
        var map = status!.GetAdapterStatusMap();
        // The map is an ordered list of pairs, so position counts: the network's own adapter
        // first, then those of the file.
        Assert.Equal(["com.google.android.gms.ads.MobileAds", "com.example.mediation.Other"], map.Select(e => e.Key));
        Assert.Equal([AdapterState.Ready, AdapterState.NotReady], map.Select(e => e.Value.InitializationState));
        Assert.Equal("Timeout", map[1].Value.Description);
    }

    /// <summary>
    /// The row with the "/other" target fills, because a setting for one unit must not touch
    /// another.
    /// </summary>
    public static TheoryData<string, string?, string?, bool, int?> LoadCases => new()
    {
        // what the network is told, the unit, the unit it is told about, online, error code (null: an ad)
        { "nothing", TestAdUnits.Interstitial, null, true, null },
        { "nofill", TestAdUnits.Interstitial, "all", true, null }, // test units always fill
        { "nothing", Custom, null, true, null },
        { "nofill", Custom, "all", true, LoadAdError.NoFill },
        { "fail", Custom, Custom, true, LoadAdError.InternalError },
        { "nofill", Custom, "ca-app-pub-1111111111111111/other", true, null },
        { "nothing", "", null, true, LoadAdError.InvalidRequest },
        { "nothing", TestAdUnits.Interstitial, null, false, LoadAdError.NetworkError },
        { "nothing", TestAdUnits.Banner, null, true, LoadAdError.InvalidRequest }, // a banner unit asked for an interstitial
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_load_fills_or_fails_as_the_network_is_told(string control, string? unit, string? target, bool online, int? expectedCode)
    {
        if (control != "nothing")
        {
            // Null stands for all units in SetFill, so the table's "all" is translated here.
            _host.Network().SetFill(target == "all" ? null : target, AdNetworkConfig.ParseFill(control));
        }
        if (!online)
        {
            _host.Engine.Reachability.Override = NetworkReachability.NotReachable;
        }
        var (ad, error, mainThread) = LoadInterstitial(unit);
        // Holds for failures too, even for an empty unit or an offline device: the completion does
        // not arrive on the calling thread.
        Assert.False(mainThread);
        // With no error the left-hand code is null, which matches a null expectation. Together
        // with the next line it shows that a load yields either an ad or an error, not both.
        Assert.Equal(expectedCode, error?.Code);
        Assert.Equal(expectedCode is null, ad is not null);
        if (ad is not null)
        {
            Assert.True(ad.CanShowAd());
            Assert.Contains(unit!, ad.GetResponseInfo().ToString(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(500)]
    [InlineData(2000)]
    public void A_load_completes_after_its_latency_on_the_engine_clock(int latencyMs)
    {
        _host.Network().SetLatency(latencyMs);
        double? doneAt = null;
        double start = _host.Engine.TimeState.RealTime;
        // The -1 is just a mark that the callback has run; the time is read from the engine clock
        // afterwards.
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (_, _) => doneAt = -1);
        Assert.True(_host.AdRunUntil(() => doneAt is not null, 5));
        double elapsed = _host.Engine.TimeState.RealTime - start;
        // The lower bound proves that a load is not early. The upper one allows three frames for
        // delivery and for the loop to notice: at 500 ms that is 0.5 s to 0.5 s plus three frames.
        Assert.InRange(elapsed, latencyMs / 1000.0, latencyMs / 1000.0 + 3 * HeadlessHost.FrameSeconds);
    }

    [Fact]
    public void The_failure_chance_repeats_from_its_seed()
    {
        string config = $$"""{ "seed": 7, "latencyMs": 0, "all": { "failureChance": 0.5 } }""";
        // One complete launch with its own folder and host, so the random sequence starts anew
        // from the seed. Returns the outcomes of 20 loads in the order they were asked for.
        List<bool> Run()
        {
            string dir = Path.Combine(Path.GetTempPath(), "ads-seed-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, AdNetworkConfig.FileName), config);
            using var host = TestHost.WithScene(PlaceholderScene.Named("empty"), dir);
            // The index travels with the outcome, because completions arrive on the worker and
            // must be put back in request order before two runs are compared.
            var outcomes = new ConcurrentQueue<(int, bool)>();
            for (int i = 0; i < 20; i++)
            {
                // The lambda needs a copy: a for loop has a single variable i, and a callback
                // running later would read whatever value it had reached.
                int n = i;
                InterstitialAd.Load(Custom, new AdRequest(), (ad, _) => outcomes.Enqueue((n, ad is not null)));
            }
            Assert.True(host.AdRunUntil(() => outcomes.Count == 20, 5));
            return outcomes.OrderBy(o => o.Item1).Select(o => o.Item2).ToList();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Two runs that fill everything or nothing would also be equal; having both outcomes shows
        // that chance was really at work.
        Assert.Contains(true, first);
        Assert.Contains(false, first);
    }

    [Fact]
    public void The_dispatcher_runs_what_callbacks_queued_on_the_next_frame_in_order()
    {
        // A plain list is enough here, as the queued actions run one after another on the main
        // thread, which the recorded flags confirm.
        var order = new List<string>();
        var threads = new ConcurrentBag<bool>();
        int main = _host.Engine.MainThread;
        for (int i = 0; i < 5; i++)
        {
            string name = "load" + i;
            // The completion runs on the worker and does nothing but hand the real work to the
            // dispatcher.
            InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (_, _) => MobileAdsEventExecutor.ExecuteInUpdate(() =>
            {
                threads.Add(Environment.CurrentManagedThreadId == main);
                order.Add(name);
            }));
        }
        // Stops as soon as the five actions are waiting, which leaves them for the next frame to
        // run.
        Assert.True(_host.AdRunUntil(() => _host.Engine.Dispatcher.Pending == 5, 5));
        Assert.Empty(order); // queued, not run yet
        _host.AdFrame();
        Assert.Equal(["load0", "load1", "load2", "load3", "load4"], order);
        Assert.All(threads, Assert.True);
    }

    [Theory]
    [InlineData("shown")]
    [InlineData("destroyed")]
    public void A_shown_or_destroyed_ad_fails_to_open_and_does_not_throw(string how)
    {
        var (ad, _, _) = LoadInterstitial(TestAdUnits.Interstitial);
        var failures = new ConcurrentQueue<AdError>();
        int opened = 0;
        // Handlers are attached before the first show, so a failure there would be counted as well
        // and break the Single check below.
        ad!.OnAdFullScreenContentFailed += failures.Enqueue;
        ad.OnAdFullScreenContentOpened += () => Interlocked.Increment(ref opened);
        if (how == "shown")
        {
            // Uses up the ad: it is shown and closed properly once, so that the second Show is the
            // one refused.
            ad.Show();
            _host.Settle();
            Assert.True(_host.Network().Screen.Close());
            _host.Settle();
        }
        else
        {
            ad.Destroy();
        }
        Assert.False(ad.CanShowAd());
        ad.Show();
        _host.Settle();
        // The "shown" case counts the opening of its first show. The refused one must add nothing,
        // and a destroyed ad must not open at all.
        Assert.Equal(how == "shown" ? 1 : 0, opened);
        var failure = Assert.Single(failures);
        Assert.Contains(how == "shown" ? "already been shown" : "destroyed", failure.Message, StringComparison.Ordinal);
        Assert.Null(_host.Network().Screen.FullScreen);
    }

    [Theory]
    [InlineData("countdown", true)]
    [InlineData("watch", true)]
    [InlineData("close-early", false)]
    public void The_reward_comes_only_when_the_countdown_reaches_zero(string how, bool rewarded)
    {
        RewardedAd? ad = null;
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (a, _) => ad = a);
        Assert.True(_host.AdRunUntil(() => ad is not null, 5));
        int rewards = 0;
        ad!.Show(_ => Interlocked.Increment(ref rewards));
        _host.Settle();
        var screen = _host.Network().Screen;
        // A little time passes while settling, so up to 0.1 s may be missing from the full 5.
        Assert.Equal(5, screen.FullScreen!.Remaining, 0.1);
        // "close-early" has no branch of its own: it goes straight to the close with the countdown
        // running.
        switch (how)
        {
            case "countdown":
                // Stops at about 0.2 s before the end, where no reward may have come. The next 0.3
                // s carry the total to 5.1, past zero.
                _host.AdAdvance(4.8);
                Assert.Equal(0, rewards);
                _host.AdAdvance(0.3);
                break;
            case "watch":
                Assert.True(screen.Watch());
                break;
        }
        _host.Settle();
        Assert.True(screen.Close());
        _host.Settle();
        Assert.Equal(rewarded ? 1 : 0, rewards);
    }

    [Fact]
    public void Opening_a_full_screen_ad_pauses_the_application_and_closing_it_resumes_it_on_the_main_thread()
    {
        var recorder = new GameObject("recorder").AddComponent<PauseRecorder>();
        var (ad, _, _) = LoadInterstitial(TestAdUnits.Interstitial);
        var events = new ConcurrentQueue<string>();
        ad!.OnAdFullScreenContentOpened += () => events.Enqueue("opened");
        ad.OnAdImpressionRecorded += () => events.Enqueue("impression");
        ad.OnAdPaid += v => events.Enqueue($"paid {v.Value} {v.CurrencyCode}");
        ad.OnAdFullScreenContentClosed += () => events.Enqueue("closed");
        ad.Show();
        _host.Settle();
        Assert.Equal([true], recorder.Events);
        Assert.True(_host.Engine.ApplicationPaused);
        // The pause is a notification and does not stop the engine: three frames must raise the
        // counter by exactly three while the ad is up.
        long frame = _host.Engine.TimeState.FrameCount;
        _host.AdFrames(3); // the game's frames go on behind the ad
        Assert.Equal(frame + 3, _host.Engine.TimeState.FrameCount);
        _host.Network().Screen.Close();
        _host.Settle();
        Assert.Equal([true, false], recorder.Events);
        // One entry per event, in the order of the callbacks; the concurrent queue keeps the order
        // in which the worker raised them.
        Assert.Equal(["opened", "impression", "paid 1500 USD", "closed"], events);
    }

    [Fact]
    public void Banners_show_at_their_positions_and_sizes_once_loaded()
    {
        var screen = _host.Network().Screen;
        // Fixes the screen so that the rectangles below can be worked out. At 1280x720 the sizes
        // are scaled by 4/3: a 320x50 banner becomes 427x67, and a 300x250 one 400x333.
        screen.SetSize(1280, 720);
        // One banner for each position in enum order, so views can be indexed by the position's
        // number below.
        var views = Enum.GetValues<AdPosition>().Select(p => new BannerView(TestAdUnits.Banner, AdSize.Banner, p)).ToList();
        var adaptive = new BannerView(TestAdUnits.Banner, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Top);
        var medium = new BannerView(TestAdUnits.Banner, AdSize.MediumRectangle, AdPosition.BottomRight);
        Assert.Empty(screen.VisibleBanners); // nothing to show before a load
        foreach (var v in views.Append(adaptive).Append(medium))
        {
            v.LoadAd(new AdRequest());
        }
        _host.Settle();
        // Seven positions plus the adaptive and the medium banner. Banners may share a place, as
        // the adaptive one and the plain Top one do.
        Assert.Equal(9, screen.VisibleBanners.Count);
        Assert.Equal((0, 0, 427, 67), screen.RectOf(views[(int)AdPosition.TopLeft]));
        // Right and bottom edges are met by subtraction: 1280 - 427 = 853 and 720 - 67 = 653.
        Assert.Equal((853, 653, 427, 67), screen.RectOf(views[(int)AdPosition.BottomRight]));
        // Half the free space, rounded down: (1280 - 427) / 2 = 426.5 gives 426, and (720 - 67) /
        // 2 = 326.5 gives 326.
        Assert.Equal((426, 326, 427, 67), screen.RectOf(views[(int)AdPosition.Center]));
        Assert.Equal((0, 0, 1280, 108), screen.RectOf(adaptive));
        Assert.Equal((880, 387, 400, 333), screen.RectOf(medium));
        medium.Hide();
        adaptive.SetPosition(AdPosition.Bottom);
        Assert.DoesNotContain(medium, screen.VisibleBanners);
        // Moving a loaded banner needs no new load: 720 - 108 = 612 puts its lower edge on the
        // bottom of the screen.
        Assert.Equal(612, screen.RectOf(adaptive).Y);
    }

    [Fact]
    public void A_banner_on_screen_refreshes_and_may_fail_on_a_refresh()
    {
        const string unit = "ca-app-pub-1111111111111111/banner";
        var view = new BannerView(unit, AdSize.Banner, AdPosition.Top);
        var events = new ConcurrentQueue<string>();
        view.OnBannerAdLoaded += () => events.Enqueue("loaded");
        view.OnBannerAdLoadFailed += e => events.Enqueue("failed " + e.Code);
        view.LoadAd(new AdRequest());
        _host.Settle();
        // Changed after the first load has filled, so the refusal meets the refresh and not the
        // first request.
        _host.Network().SetFill(unit, FillMode.NoFill);
        // Just over a minute, enough for one refresh; the exact list below would show a second
        // one.
        _host.AdAdvance(60.1);
        _host.Settle();
        Assert.Equal(["loaded", "failed 3"], events);
        Assert.True(view.IsLoaded); // a failed refresh keeps the last ad up
    }

    [Fact]
    public void Consent_is_required_in_the_debug_eea_for_a_listed_device_until_answered_and_the_answer_is_kept()
    {
        var request = new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA, TestDeviceHashedIds = { ConsentInformation.DeviceHashedId } },
        };
        // Starts as a non-null placeholder, so turning null says two things at once: the callback
        // has run and it carried no error. A real error would keep the loop waiting until it times
        // out.
        FormError? updateError = new(0, "not called");
        ConsentInformation.Update(request, e => updateError = e);
        Assert.True(_host.AdRunUntil(() => updateError is null, 5));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.IsConsentFormAvailable());
        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        Assert.True(_host.AdRunUntil(() => form is not null, 5));
        bool dismissed = false;
        form!.Show(e => dismissed = e is null);
        _host.Settle();
        Assert.NotNull(_host.Network().Screen.Form);
        Assert.True(_host.Network().Screen.TakesInput);
        // Showing the form settles nothing; the status changes with the answer.
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        // Declining is used on purpose: it is an answer too, and must lead to Obtained just as
        // consent does.
        Assert.True(_host.Network().Screen.Answer(consent: false));
        _host.Settle();
        Assert.True(dismissed);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        // Next launch from the same data folder: the answer stands.
        _host.Engine.Dispose();
        using var again = TestHost.WithScene(PlaceholderScene.Named("empty"), _host.DataDir);
        // The placeholder is put back, or the old null would end the wait before the second update
        // had finished.
        updateError = new(0, "not called");
        ConsentInformation.Update(request, e => updateError = e);
        Assert.True(again.AdRunUntil(() => updateError is null, 5));
        // The request still claims the EEA for a listed device, so without the stored answer this
        // would be Required again.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Theory]
    [InlineData(DebugGeography.EEA, false, ConsentStatus.NotRequired)] // not a listed device: the real region (not EEA) counts
    [InlineData(DebugGeography.NotEEA, true, ConsentStatus.NotRequired)]
    [InlineData(DebugGeography.Disabled, true, ConsentStatus.NotRequired)]
    public void Consent_outside_the_eea_is_not_required(DebugGeography geography, bool listed, ConsentStatus expected)
    {
        var request = new ConsentRequestParameters { ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = geography } };
        // The debug geography counts for listed devices alone, so the id is added just for the
        // rows that test the geography itself.
        if (listed)
        {
            request.ConsentDebugSettings.TestDeviceHashedIds.Add(ConsentInformation.DeviceHashedId);
        }
        bool done = false;
        ConsentInformation.Update(request, _ => done = true);
        Assert.True(_host.AdRunUntil(() => done, 5));
        Assert.Equal(expected, ConsentInformation.ConsentStatus);
        Assert.False(ConsentInformation.IsConsentFormAvailable());
    }

    /// <summary>
    /// Three kinds of damage: JSON that breaks off, valid JSON with an unknown fill word, and text
    /// that is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData(AdNetworkConfig.FileName, "{ \"latencyMs\": ")]
    [InlineData(AdNetworkConfig.FileName, "{ \"all\": { \"fill\": \"sometimes\" } }")]
    [InlineData(ConsentState.FileName, "not json")]
    public void A_damaged_file_is_named_in_one_line_and_the_defaults_stand(string file, string content)
    {
        File.WriteAllText(Path.Combine(_host.DataDir, file), content);
        // The first host is shut down before a second one opens the same folder and reads the
        // damaged file.
        _host.Engine.Dispose();
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"), _host.DataDir);
        var network = host.Network();
        Assert.Single(Log.Lines, l => l.Contains(file, StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        // Both files are checked in each row: the damaged one must fall back to its defaults, and
        // the other must not suffer from it.
        Assert.Equal(300, network.Config.LatencyMs);
        Assert.Equal(ConsentStatus.Unknown, network.Consent.Status);
    }

    [Fact]
    public void The_defaults_are_written_on_the_first_run()
    {
        // Called for its effect: once the network exists, its settings file must be there, as the
        // read below throws otherwise.
        _host.Network();
        var written = AdNetworkConfig.Parse(File.ReadAllText(Path.Combine(_host.DataDir, AdNetworkConfig.FileName)));
        // Comparing the JSON text covers the settings by value, after one trip through writing and
        // parsing.
        Assert.Equal(new AdNetworkConfig().ToJson(), written.ToJson());
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var (ad, _, _) = LoadInterstitial(TestAdUnits.Interstitial);
        int second = 0;
        // The faulty handler is attached first. Invoking the event as one multicast call would
        // stop at its exception, so the second counter proves that handlers are run separately.
        ad!.OnAdFullScreenContentOpened += () => throw new InvalidOperationException("faulty");
        ad.OnAdFullScreenContentOpened += () => Interlocked.Increment(ref second);
        // A load completion that throws is tried as well, since it reaches user code by another
        // way than an event.
        InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (_, _) => throw new InvalidOperationException("faulty completion"));
        ad.Show();
        _host.Settle();
        Assert.Equal(1, second);
        Assert.Contains(Log.Lines, l => l.Contains("threw InvalidOperationException: faulty", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Contains("faulty completion", StringComparison.Ordinal));
        var (next, _, _) = LoadInterstitial(TestAdUnits.Interstitial); // the worker lives on
        Assert.NotNull(next);
    }

    [Fact]
    public void Thousands_of_loads_and_events_from_several_threads_are_all_delivered()
    {
        // Eight threads with 500 loads each make 4000 expected completions and 4000 clicks.
        const int threads = 8, perThread = 500;
        _host.Network().SetLatency(0);
        int completions = 0, events = 0;
        // Used as a set of thread ids that can be filled concurrently; the values carry no
        // meaning.
        var handlerThreads = new ConcurrentDictionary<int, bool>();
        var ads = new ConcurrentQueue<InterstitialAd>();
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (ad, _) =>
                {
                    handlerThreads[Environment.CurrentManagedThreadId] = true;
                    Interlocked.Increment(ref completions);
                    // The click handler is attached before the ad is queued, so no ad can be
                    // clicked below without being counted.
                    ad!.OnAdClicked += () => Interlocked.Increment(ref events);
                    ads.Enqueue(ad);
                });
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        // All requests have been made before frames are run, and the loads are thus started from
        // threads other than the main one.
        workers.ForEach(t => t.Join());
        Assert.True(_host.AdRunUntil(() => Volatile.Read(ref completions) == threads * perThread, 10));

        // Every ad raises its click from several threads at once.
        var all = ads.ToArray();
        Parallel.For(0, all.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, i => all[i].RaiseClicked());
        _host.Settle();
        // Checked again after settling: the wait above ended at the expected number, and a
        // completion delivered twice would have raised it since.
        Assert.Equal(threads * perThread, completions);
        Assert.Equal(threads * perThread, events);
        Assert.DoesNotContain(_host.Engine.MainThread, handlerThreads.Keys);
    }
}
