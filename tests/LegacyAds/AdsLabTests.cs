/*
 * Runs the ad test scene in a headless host and checks that the public operations of AdsScript can
 * be reached from it, that its log lines mirror the host's log, and that banners leave buttons and
 * log lines uncovered. xUnit builds a new instance for each test, so the host started and settled
 * in the constructor is not shared between tests. Tests find buttons by method name, click them
 * through UiRouter.Current and read the result from the network's screen. The consent form is
 * answered before the clicks begin, and Settle lets pending work finish between steps.
 */
using System.Reflection;
using OffroadStunts.Game.Ads.Legacy;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.LegacyAds;

public sealed class AdsLabTests : IDisposable
{
    private readonly HeadlessHost _host;

    public AdsLabTests()
    {
        var scenes = GameScenes.Create();
        _host = new HeadlessHost(scenes);
        _host.Start(scenes.Find(AdsLab.Name)!.BuildIndex);
        _host.Settle();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_screen_holds_a_test_unit_script_and_a_reachable_button_for_every_public_operation()
    {
        var ads = AdsScript.instance!;
        Assert.True(ads.isTest);
        Assert.True(ads.EnableADs);

        // DeclaredOnly drops inherited methods, IsSpecialName drops property accessors, and the
        // base-definition test drops overrides, whose first declaration lies in a base class. What
        // is left is the set AdsScript itself introduces.
        var operations = typeof(AdsScript).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName && m.GetBaseDefinition().DeclaringType == typeof(AdsScript))
            .Select(m => m.Name)
            .ToList();
        // Pins the number, so a new public method fails here until the screen's coverage is looked
        // at again.
        Assert.Equal(45, operations.Count);
        foreach (var name in operations)
        {
            var go = _host.Engine.World.FindAny(name);
            Assert.True(go?.GetComponent<Button>() is not null, $"no button for {name}");
        }
        _host.Network().Screen.Answer(consent: true);
        _host.Settle();
        foreach (var name in operations)
        {
            // Nothing covers a button or leaves it off the 1280x720 screen.
            Assert.Equal(ClickOutcome.Clicked, UiRouter.Current.Click(name).Outcome);
            _host.Settle();
            // A click may have put up a full-screen ad, which would cover the next button in the
            // loop.
            _host.Network().Screen.Close();
            _host.Settle();
        }
    }

    [Fact]
    public void Banner_buttons_show_their_banner_and_the_log_lines_appear_on_screen()
    {
        _host.Network().Screen.Answer(consent: true);
        _host.Settle();
        Assert.Equal(ClickOutcome.Clicked, UiRouter.Current.Click(nameof(AdsScript.RequestBottomLeftLargeBanner)).Outcome);
        _host.Settle();
        Assert.Equal(ClickOutcome.Clicked, UiRouter.Current.Click(nameof(AdsScript.ShowBottomLeftLargeBanner)).Outcome);
        var visible = Assert.Single(_host.Network().Screen.VisibleBanners);
        Assert.Equal((AdPosition.BottomLeft, 300, 250), (visible.Position, visible.Size.Width, visible.Size.Height));

        UiRouter.Current.Click(nameof(AdsScript.ShowRewardedVideo));
        _host.Settle();
        var shown = Enumerable.Range(0, AdsLab.LogLineCount)
            .Select(i => _host.Engine.World.FindAny("Log " + i)!.GetComponent<Label>()!.Text)
            .ToList();
        // Newest at the bottom; blank lines above while the log is still short.
        var expected = _host.LogLines.TakeLast(AdsLab.LogLineCount).ToList();
        // TakeLast caps expected at LogLineCount, so the padding count cannot go negative; with
        // three lines logged, the padding is LogLineCount - 3 blanks.
        Assert.Equal(Enumerable.Repeat("", AdsLab.LogLineCount - expected.Count).Concat(expected), shown);
        Assert.Contains("Loading the rewarded ad.", shown);
    }

    [Fact]
    public void With_every_banner_on_screen_no_button_and_no_log_line_lies_under_a_banner()
    {
        var ads = AdsScript.instance!;
        _host.Network().Screen.Answer(consent: true);
        ads.LoadAllAds();
        foreach (var m in typeof(AdsScript).GetMethods().Where(m => m.Name.StartsWith("Request", StringComparison.Ordinal) && m.Name.EndsWith("Banner", StringComparison.Ordinal)))
        {
            m.Invoke(ads, null);
        }
        _host.Settle();
        var showAndHide = typeof(AdsScript).GetMethods()
            .Where(m => (m.Name.StartsWith("Show", StringComparison.Ordinal) || m.Name.StartsWith("Hide", StringComparison.Ordinal)) && m.Name.EndsWith("Banner", StringComparison.Ordinal))
            .ToList();
        // Eleven shows and eleven hides, matched by prefix and suffix, so names such as
        // ShowTopRighttBanner are found too.
        Assert.Equal(22, showAndHide.Count);
        foreach (var m in showAndHide.Where(m => m.Name.StartsWith("Show", StringComparison.Ordinal)))
        {
            m.Invoke(ads, null);
        }
        var screen = _host.Network().Screen;
        // Two banners at one corner stay visible together, so the loop below tests the small and
        // the large rectangle there.
        Assert.Equal(11, screen.VisibleBanners.Count);
        UiRouter.Current.Click(nameof(AdsScript.LogResponseInfo)); // lays the canvas out for the screen
        var buttons = _host.Engine.World.FindAny("AdsLabCanvas")!.GetComponentsInChildren<Button>();
        Assert.Equal(45, buttons.Count);
        var logLines = Enumerable.Range(0, AdsLab.LogLineCount).Select(i => _host.Engine.World.FindAny("Log " + i)!.GetComponent<Label>()!);
        foreach (var (name, rect) in buttons.Select(b => (b.Name, b.ScreenRect)).Concat(logLines.Select(l => (l.Name, l.ScreenRect))))
        {
            foreach (var banner in screen.VisibleBanners)
            {
                var (x, y, w, h) = screen.RectOf(banner);
                var overlap = rect.Intersect(new UiRect(x, y, w, h));
                // A shared edge gives an intersection of zero width or height, which passes; only
                // a real area counts as covered.
                Assert.True(overlap.Width * overlap.Height == 0, $"{name} lies under {banner}");
            }
        }
    }
}
