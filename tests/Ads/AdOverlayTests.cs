/*
 * Checks the widgets that draw ads and the consent form over the game's UI, by pressing them
 * through the UI router as a player would. The first class works on a small scene with one button:
 * an ad or form is loaded, shown and settled, then presses, keys and typed text are tried before,
 * during and after it. The second class runs adnet script commands and compares exit code and
 * output. The third boots the real game and follows ad widgets across scene loads. The simulated
 * network is reached through the host, and frames have to be run before a shown ad appears or a
 * closed one goes away.
 */
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Ads;

/// <summary>The ad widgets over the game's UI: what is on screen takes the presses, the game's buttons beneath get none.</summary>
public sealed class AdOverlayTests : IDisposable
{
    /// <summary>
    /// The scene holds a single button, reached as "GameCanvas/Play". The tests press it to find
    /// out whether the game beneath an ad can be touched.
    /// </summary>
    private readonly HeadlessHost _host = TestHost.WithScene(_ =>
    {
        var canvas = Ui.Canvas("GameCanvas");
        Ui.Button(canvas.Transform, "Play", "Play", new UiRect(540, 320, 200, 80));
    });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The result tells a press that landed from one that was blocked: Clicked is true for the
    /// first, and Outcome is Covered when something lies on top.
    /// </summary>
    private static ClickResult Click(string path) => UiRouter.Current.Click(path);

    [Fact]
    public void A_full_screen_ad_takes_every_press_until_its_close_button_is_pressed()
    {
        InterstitialAd? ad = null;
        InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (a, _) => ad = a);
        // Runs frames until the callback has delivered the ad, and gives false if that takes more
        // than 5 seconds.
        Assert.True(_host.AdRunUntil(() => ad is not null, 5));
        // Proves that the button works before the ad is up, and that a merely loaded ad blocks
        // nothing.
        Assert.True(Click("GameCanvas/Play").Clicked);
        ad!.Show();
        _host.Settle();
        Assert.Equal(ClickOutcome.Covered, Click("GameCanvas/Play").Outcome);
        Assert.True(Click("AdOverlay/FullScreenAd/Close").Clicked);
        _host.Settle();
        Assert.Null(_host.Network().Screen.FullScreen);
        Assert.True(Click("GameCanvas/Play").Clicked);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_on_screen()
    {
        RewardedAd? ad = null;
        RewardedAd.Load(TestAdUnits.Rewarded, new AdRequest(), (a, _) => ad = a);
        Assert.True(_host.AdRunUntil(() => ad is not null, 5));
        ad!.Show(_ => { });
        _host.Settle();
        var countdown = UiRouter.Current.FindPath("AdOverlay/FullScreenAd/Countdown")!.GetComponent<Label>()!;
        Assert.Equal("Reward in 5 s", countdown.Text);
        _host.AdAdvance(2.5);
        // The label rounds up: with about 2.5 s left of the 5 it reads 3, so it cannot say 0 while
        // time remains.
        Assert.Equal("Reward in 3 s", countdown.Text);
        // Brings the total to 5.5 s, past the end of the countdown.
        _host.AdAdvance(3);
        Assert.Equal("Reward earned", countdown.Text);
    }

    [Theory]
    [InlineData("Consent", "consent")]
    [InlineData("DoNotConsent", "decline")]
    public void The_consent_form_is_answered_by_its_buttons(string button, string answer)
    {
        ShowConsentForm();
        _host.Settle();
        Assert.Equal(ClickOutcome.Covered, Click("GameCanvas/Play").Outcome);
        Assert.True(Click("AdOverlay/ConsentForm/Dialog/" + button).Clicked);
        _host.Settle();
        // Obtained means that the question was answered, so declining leads to the same status.
        // Which button it was is kept in the network's Answer.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.Equal(answer, _host.Network().Consent.Answer);
        Assert.True(Click("GameCanvas/Play").Clicked);
    }

    // The network asks for consent; the form loads and goes up over the game.
    private void ShowConsentForm()
    {
        // The override has to be in place before Update, which works out the status from it; a
        // form is then loaded and shown for that status. Callers settle afterwards to get the form
        // on screen.
        _host.Network().Consent.SetOverride(ConsentOverride.Required);
        ConsentInformation.Update(new ConsentRequestParameters(), _ => { });
        _host.Settle();
        ConsentForm? form = null;
        ConsentForm.Load((f, _) => form = f);
        Assert.True(_host.AdRunUntil(() => form is not null, 5));
        form!.Show(_ => { });
    }

    /// <summary>What game code reads of the keyboard in its Update.</summary>
    private sealed class KeyProbe : Behaviour
    {
        /// <summary>
        /// Holds what the latest Update saw, so a frame must run after an input change before a
        /// test reads it.
        /// </summary>
        public string Seen = "";

        public override void Update()
        {
            var input = Platform.Input.Input.State;
            var drive = Platform.Vehicles.VehicleInput.FromKeyboard(input);
            // Puts four views side by side: the held key, the fresh press, the steering derived
            // from the keyboard, and the raw key state. The raw one goes on reporting the key
            // during an ad, which shows that the key is withheld from the game and not released.
            Seen = $"right {Platform.Input.Input.IsDown(Platform.Input.Key.Right)}, p {Platform.Input.Input.WasPressed(Platform.Input.Key.P)}, steer {drive.Steer}, raw {input.IsDownRaw(Platform.Input.Key.Right)}";
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_full_screen_ad_or_the_form_is_up_the_game_sees_no_keys_and_after_it_the_held_ones_again(bool form)
    {
        // Right is held down from here to the end of the test, so whatever changes in the text
        // about it comes from the overlay.
        var probe = new GameObject("Probe").AddComponent<KeyProbe>();
        var input = _host.Engine.Input;
        input.SetKey(Platform.Input.Key.Right, true);
        _host.Frame();
        Assert.Equal("right True, p False, steer 1, raw True", probe.Seen);

        // Each branch leaves its own way of closing, and the checks that follow are the same for
        // both.
        Func<bool> close;
        if (form)
        {
            ShowConsentForm();
            close = () => Click("AdOverlay/ConsentForm/Dialog/Consent").Clicked;
        }
        else
        {
            InterstitialAd? ad = null;
            InterstitialAd.Load(TestAdUnits.Interstitial, new AdRequest(), (a, _) => ad = a);
            Assert.True(_host.AdRunUntil(() => ad is not null, 5));
            ad!.Show();
            close = () => Click("AdOverlay/FullScreenAd/Close").Clicked;
        }
        _host.Settle();
        Assert.True(_host.Network().Screen.TakesInput);

        // A fresh press during the ad must not reach the game, neither as a press now nor as a
        // leftover later.
        input.SetKey(Platform.Input.Key.P, true);
        _host.Frame();
        Assert.Equal("right False, p False, steer 0, raw True", probe.Seen);
        // The keyboard is taken by the network object itself, which owns it until the ad or form
        // is gone.
        Assert.Same(_host.Network(), input.KeyboardOwner);

        // P is let go before closing, so "p False" in the next check is plain. Right was held
        // throughout and must be seen again without a new key press.
        input.SetKey(Platform.Input.Key.P, false);
        Assert.True(close());
        _host.Settle();
        Assert.False(input.KeyboardCaptured);
        Assert.Equal("right True, p False, steer 1, raw True", probe.Seen);
        // A new press after the ad shows that press detection works again, not just the reading of
        // held keys.
        input.SetKey(Platform.Input.Key.P, true);
        _host.Frame();
        Assert.Equal("right True, p True, steer 1, raw True", probe.Seen);
    }

    [Fact]
    public void Typing_while_the_consent_form_is_up_does_not_reach_a_field_focused_behind_it()
    {
        var field = Ui.TextInput(UiRouter.Current.FindPath("GameCanvas")!.Transform, "Name", new UiRect(100, 100, 300, 40));
        _host.Frame();
        // The focus is given before the form appears; that is the situation in which typed text
        // could slip through behind it.
        Assert.True(Click("GameCanvas/Name").Clicked);
        ShowConsentForm();
        _host.Settle();

        // The text goes straight into the engine's typed buffer, as the keyboard would deliver it,
        // and the next frame hands it out.
        _host.Engine.Input.Typed.Append("behind");
        _host.Frame();
        Assert.Equal("", field.Text);

        Assert.True(Click("AdOverlay/ConsentForm/Dialog/Consent").Clicked);
        _host.Settle();
        // The field is clicked again to give it the focus for the second text.
        Assert.True(Click("GameCanvas/Name").Clicked);
        _host.Engine.Input.Typed.Append("front");
        _host.Frame();
        // Exactly "front": had the earlier text been saved up and not dropped, the field would
        // read "behindfront".
        Assert.Equal("front", field.Text);
    }

    [Fact]
    public void A_banner_is_drawn_where_the_sdk_places_it_and_a_press_on_it_is_its_click()
    {
        var view = new BannerView(TestAdUnits.Banner, AdSize.MediumRectangle, AdPosition.BottomRight);
        int clicks = 0;
        // SDK events are raised on its worker thread, so the counter is incremented atomically.
        view.OnAdClicked += () => Interlocked.Increment(ref clicks);
        view.LoadAd(new AdRequest());
        _host.Settle();
        var widget = UiRouter.Current.FindPath("AdOverlay/Banner0")!;
        var rect = widget.GetComponent<Button>()!.Rect;
        // The widget stores floating-point values and the simulated screen whole pixels, so the
        // rectangle is cast before comparing.
        Assert.Equal(_host.Network().Screen.RectOf(view), ((int)rect.X, (int)rect.Y, (int)rect.Width, (int)rect.Height));
        Assert.True(Click("AdOverlay/Banner0").Clicked);
        _host.Settle();
        Assert.Equal(1, clicks);
        view.Hide();
        _host.Settle();
        // Hiding switches the widget off; the object looked up earlier is still the one to ask.
        Assert.False(widget.ActiveSelf);
    }
}

/// <summary>The adnet script command: its words are checked when the script is read, its player actions fail the script when nothing is up.</summary>
public sealed class AdNetScriptTests
{
    /// <summary>
    /// The second value is the exit code: 0 for a script that ran through, 1 for an action that
    /// found nothing to act on, 2 for words refused when the script was read.
    /// </summary>
    [Theory]
    [InlineData("adnet nofill all\nadnet fill u/x\nadnet fail u/y\nadnet latency 0\nadnet consent error\nadnet screen\n", 0, "> adnet nothing on screen")]
    [InlineData("adnet banner Center medium\nwait 1\nadnet screen\nadnet click\n", 0, "> adnet banner Center 300x250")]
    [InlineData("adnet close\n", 1, "adnet close: no full-screen ad is up")]
    [InlineData("adnet watch\n", 1, "adnet watch: no full-screen ad is up")]
    [InlineData("adnet answer consent\n", 1, "adnet answer: no consent form is up")]
    [InlineData("adnet click\n", 1, "adnet click: no ad is on screen")]
    [InlineData("adnet latency -5\n", 2, "adnet latency: expected milliseconds")]
    [InlineData("adnet sometimes all\n", 2, "expected \"adnet fill")]
    [InlineData("adnet answer maybe\n", 2, "expected consent or decline")]
    [InlineData("adnet banner Middle\n", 2, "expected a position")]
    [InlineData("adnet close now\n", 2, "takes no argument")]
    public void Scripts_steer_the_network_and_play_the_player(string script, int exit, string said)
    {
        using var host = OffroadStunts.Tests.Support.TestHost.WithScene(PlaceholderScene.Named("empty"));
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int result = new OffroadStunts.Platform.Scripting.ScriptRunner(OffroadStunts.Desktop.GameAssemblies.All)
            .Run(script, new OffroadStunts.Platform.Scripting.HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        Assert.Equal(exit, result);
        // Output and error text are searched as one, because successful rows report on the first
        // and failing rows on the second.
        Assert.Contains(said, output + errors.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>
/// The real boot, menu and ad manager: the app-open ad opened at boot is still drawn after the menu has
/// loaded under it, and widgets the overlay makes in one scene are still drawn after the next load.
/// </summary>
public sealed class AdOverlayAcrossLoadsTests : IDisposable
{
    private readonly HeadlessHost _host = new(OffroadStunts.Game.Boot.GameScenes.Create());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up at each use through the host, so it reads the state after the latest frame.
    /// </summary>
    private AdScreen Screen => _host.Network().Screen;

    /// <summary>The object at <paramref name="path"/> is alive, active and in this frame's draw list.</summary>
    private static bool Drawn(string path)
    {
        // Existing is not enough: a destroyed or inactive object fails at once, and an active one
        // must also turn up in a freshly built draw list. A widget left behind by a scene load
        // would fail one of these steps.
        var router = UiRouter.Current;
        var go = router.FindPath(path);
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return false;
        }
        router.BuildDrawList();
        return router.DrawOrder.Any(e => e.GameObject == go);
    }

    [Fact]
    public void Full_screen_ads_and_banners_stay_drawn_across_scene_loads()
    {
        _host.Start(OffroadStunts.Game.Boot.SceneIndex.Boot);
        // A short latency lets the boot's ads load well within the 10 seconds allowed for reaching
        // the menu.
        _host.Network().SetLatency(100);
        Assert.True(_host.AdRunUntil(() => _host.ActiveScene == OffroadStunts.Game.Boot.SceneIndex.MainMenu, 10), "the boot did not open the menu");

        // The boot's app-open ad stays up while the menu loads beneath it, and the player can close it.
        Assert.Equal(AdFormat.AppOpen, Screen.FullScreen?.Ad.Format);
        Assert.True(Drawn("AdOverlay/FullScreenAd"), "the app-open ad is not drawn after the menu loaded");
        Assert.True(UiRouter.Current.Click("AdOverlay/FullScreenAd/Close").Clicked);
        // One second is time enough for the close to be handled and for the menu's banners to come
        // up.
        _host.AdAdvance(1);
        Assert.Null(Screen.FullScreen);

        // The menu's banners get widgets made in the menu; they must outlive the next load.
        Assert.Equal(2, Screen.VisibleBanners.Count);
        // Loading the menu over itself removes the scene in which the banner widgets were made, so
        // the check below fails if they belong to it.
        SceneManager.LoadScene(OffroadStunts.Game.Boot.SceneIndex.MainMenu);
        _host.AdAdvance(1);
        Assert.Equal(2, Screen.VisibleBanners.Count);
        Assert.True(Drawn("AdOverlay/Banner0") && Drawn("AdOverlay/Banner1"), "the banners are not drawn after a load");

        // A full-screen widget is opened once more after the second load, to show that the overlay
        // can still put new ads up and not just keep old ones.
        OffroadStunts.Game.Ads.AdmobAdsManager.instance!.ShowInterstitial();
        _host.Settle();
        Assert.Equal(AdFormat.Interstitial, Screen.FullScreen?.Ad.Format);
        Assert.True(Drawn("AdOverlay/FullScreenAd"), "the interstitial is not drawn after a load");
        Assert.True(UiRouter.Current.Click("AdOverlay/FullScreenAd/Close").Clicked);
    }
}
