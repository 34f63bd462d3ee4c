/*
 * Loads a top banner in a headless off-road run and checks that each named HUD widget starts at or
 * below the banner's lower edge.
 */
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.Gameplay;

public sealed class HudLayoutTests
{
    [Theory]
    [InlineData("PauseButton")]
    [InlineData("TimerPanel")]
    [InlineData("Cp_Image")]
    public void The_hud_stays_clear_of_the_top_banner_the_level_asks_for(string widget)
    {
        using var run = GameplayRun.Start(mode: 0);
        var banner = new BannerView(TestAdUnits.Banner, AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth), AdPosition.Top);
        banner.LoadAd(new AdRequest());
        run.Host.Settle();
        var (x, y, w, h) = run.Host.Network().Screen.RectOf(banner);
        // A banner of height 0 at the top could let the last check pass without proving anything.
        Assert.True(h > 0, "the banner is on screen");

        // Rectangles are read after this pass, which must follow the banner's arrival.
        UiRouter.Current.Layout(new System.Numerics.Vector2(1280, 720));
        var rect = GameplayRun.Any(widget).GetComponent<UiElement>()!.ScreenRect;
        Assert.True(rect.Y >= y + h, $"{widget} at {rect} lies under the banner at ({x}, {y}, {w}, {h})");
    }
}
