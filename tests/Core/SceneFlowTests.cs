/*
 * Runs the real boot scene and a small self-closing panel on a headless host, stepping simulated
 * time and checking what is active just before and just after each deadline. The boot tests start
 * from the game's own scenes, once with the ad manager's object taken out, and expect the same
 * timing. The panel tests share a helper that builds a hidden panel, so the wait begins only when
 * a test activates it.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Core;

public class SceneFlowTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_boot_reaches_the_main_menu_at_seven_seconds_with_or_without_an_ad_manager(bool withAds)
    {
        var scenes = GameScenes.Create();
        // The second registration must come before the host starts, since the boot scene is built
        // from whatever is registered at that moment.
        if (!withAds)
        {
            // The boot scene's content without the ad manager's object.
            scenes.Register(SceneIndex.Boot, BootScene.Name, _ => new GameObject("Loading").AddComponent<Quorvel_Loading>());
        }
        using var host = new OffroadStunts.Platform.Hosting.HeadlessHost(scenes);
        host.Start(SceneIndex.Boot);
        Assert.Equal(withAds, OffroadStunts.Game.Ads.AdmobAdsManager.instance is not null);
        host.Advance(6.95);
        Assert.Equal(SceneIndex.Boot, host.ActiveScene);
        host.Advance(0.1);
        Assert.Equal(SceneIndex.MainMenu, host.ActiveScene);
    }

    [Fact]
    public void The_boot_progress_fills_over_the_boot()
    {
        using var host = TestHost.Game();
        var progress = host.Engine.World.FindObjectOfType<BootProgress>()!;
        host.Advance(3.5);
        // Half of the seven-second boot: 3.5 / 7 = 0.5.
        Assert.InRange(progress.Fraction, 0.49f, 0.51f);
    }

    private static (OffroadStunts.Platform.Hosting.HeadlessHost, GameObject) Panel(float seconds)
    {
        // The host passes to the caller, who must dispose it.
        var host = TestHost.WithScene(_ =>
        {
            var panel = new GameObject("LoadingPanel");
            panel.AddComponent<OffLoading>(o => o.time = seconds);
            panel.SetActive(false);
        });
        return (host, host.Engine.World.FindAny("LoadingPanel")!);
    }

    [Fact]
    public void A_self_closing_panel_closes_after_its_time_in_real_seconds_even_while_paused()
    {
        var (host, panel) = Panel(2f);
        using var _ = host;
        // If the wait followed scaled time, two seconds would take 20,000 real ones, and the panel
        // would still be open at 2.05.
        Time.TimeScale = 1e-4f;
        panel.SetActive(true);
        host.Advance(1.95);
        Assert.True(panel.ActiveSelf);
        host.Advance(0.1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_panel_hidden_early_and_shown_again_waits_its_full_time_again()
    {
        var (host, panel) = Panel(2f);
        using var _ = host;
        panel.SetActive(true);
        host.Advance(1.5);
        panel.SetActive(false);
        host.Advance(0.2);
        panel.SetActive(true);
        // A timer left over from the first showing would fire 0.3 seconds into this one (2 - 1.5 -
        // 0.2), so staying open for 1.9 shows that the wait began anew.
        host.Advance(1.9);
        Assert.True(panel.ActiveSelf);
        host.Advance(0.15);
        Assert.False(panel.ActiveSelf);
    }
}
