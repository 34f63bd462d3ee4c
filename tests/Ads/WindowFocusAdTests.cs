using OffroadStunts.Desktop;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Ads;

/// <summary>
/// The desktop's foreground: only a restore from minimised offers an app-open ad; the window's focus coming
/// and going never does, and neither does anything that happens while the game's own full-screen ad is up.
/// </summary>
public sealed class WindowFocusAdTests
{
    // Boot into the menu, close the boot's app-open ad and wait for the next one to load.
    private const string IntoMenu =
        """
        wait 8
        adnet close
        wait 1
        expect-log ZR >> Admob:aoad:Loaded_H_Ecpm
        """;

    [Theory]
    [InlineData("blur then focus", "app blur\nwait 1\napp focus\nwait 1\nadnet screen\n", false)]
    [InlineData("pause then resume", "app pause\nwait 1\napp resume\nwait 0.5\nadnet screen\n", true)]
    [InlineData("blur, pause, resume, focus", "app blur\napp pause\nwait 1\napp resume\napp focus\nwait 0.5\nadnet screen\n", true)]
    [InlineData("interstitial with blur and focus, closed",
        "call AdmobAdsManager.ShowInterstitial\nwait 0.5\napp blur\nwait 1\napp focus\nwait 0.5\nadnet close\nwait 1\nadnet screen\n", false)]
    [InlineData("interstitial with minimise and restore, closed",
        "call AdmobAdsManager.ShowInterstitial\nwait 0.5\napp pause\nwait 1\napp resume\nwait 0.5\nadnet screen\nadnet close\nwait 1\nadnet screen\n", false)]
    [InlineData("interstitial closed while minimised, then restored",
        "call AdmobAdsManager.ShowInterstitial\nwait 0.5\napp pause\nadnet close\nwait 1\napp resume\nwait 1\nadnet screen\n", false)]
    public void Only_a_restore_outside_our_own_ad_shows_an_app_open_ad(string what, string steps, bool appOpenShown)
    {
        using var host = TestHost.Game(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int exit = new ScriptRunner(GameAssemblies.All).Run(IntoMenu + "\n" + steps, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        Assert.True(exit == ScriptRunner.Success, what + ": " + errors);

        int from = host.LogLines.ToList().FindIndex(l => l.Contains("ZR >> Admob:aoad:Closed_H_Ecpm", StringComparison.Ordinal));
        var after = host.LogLines.Skip(from + 1).ToList();
        bool shown = after.Any(l => l.Contains("ZR >> Admob:aoad:ShowCall_", StringComparison.Ordinal));
        Assert.True(appOpenShown == shown, $"{what}: app-open show call {(shown ? "made" : "not made")}");
        Assert.Equal(appOpenShown, output.ToString().Contains("> adnet fullscreen AppOpen", StringComparison.Ordinal));
        // Nothing was tried over the interstitial and thrown away.
        Assert.DoesNotContain(after, l => l.Contains("FailedToShow", StringComparison.Ordinal) || l.Contains("App Open Fail", StringComparison.Ordinal));
    }
}
