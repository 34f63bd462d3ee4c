/*
 * Starts the desktop program on the ad test scene with a scripted run of clicks, then judges two
 * screenshots by sampling pixels. The script requests, waits and shows three banners, takes the
 * first picture, hides the top-left one and takes the second. The temporary directory holds the
 * pictures and is removed after the test.
 */
using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.LegacyAds;

/// <summary>The ad test screen in the real window under Xvfb: its buttons put banners at their corners and take them away.</summary>
public sealed class AdsLabWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-ads-lab-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Also runs after a skip, when the directory was never created.
    /// </summary>
    public void Dispose() => RealWindow.RemoveDir(_dir);

    [SkippableFact]
    public void Banner_buttons_show_banners_at_their_places_and_hide_takes_one_away()
    {
        RealWindow.SkipWithoutDisplay();
        Directory.CreateDirectory(_dir);
        string shown = Path.Combine(_dir, "shown.png"), hidden = Path.Combine(_dir, "hidden.png");
        var (exit, stdout, stderr) = DesktopProcess.Run(
            "wait 1\nadnet answer consent\nwait 0.5\n" +
            "click RequestTopLeftBanner\nclick RequestTopRightLargeBanner\nclick RequestBottomCenterBanner\nwait 1\n" +
            "click ShowTopLeftBanner\nclick ShowTopRightLargeBanner\nclick ShowBottomCentertBanner\nwait 0.5\n" +
            $"screenshot {shown}\nclick HideTopLeftBanner\nwait 0.5\nscreenshot {hidden}\n",
            _dir, "--scene", "ads-lab");
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        // A zero exit is not enough: the output must be free of this word too.
        Assert.DoesNotContain("covered", stdout, StringComparison.Ordinal);

        // Banners are light boxes; sample each one away from its label and badge. The screen behind is dark.
        (int X, int Y) topLeft = (400, 50), topRightLarge = (1260, 300), bottomCentre = (830, 700), bottomLeft = (20, 700);
        var png = PngPixels.Load(shown);
        Assert.True(Light(png, topLeft), "no top-left banner");
        Assert.True(Light(png, topRightLarge), "no top-right medium rectangle");
        Assert.True(Light(png, bottomCentre), "no bottom-centre banner");
        // Guards against a sample that passes everywhere, since this point must be dark.
        Assert.False(Light(png, bottomLeft), "a banner at the bottom left, where none was shown");

        var after = PngPixels.Load(hidden);
        Assert.False(Light(after, topLeft), "the top-left banner is still there after its hide");
        Assert.True(Light(after, topRightLarge) && Light(after, bottomCentre), "hiding one banner took others away");
    }

    /// <summary>
    /// All three channels must exceed 200, so (201, 201, 201) counts as light and a strong yellow
    /// such as (255, 255, 0) does not.
    /// </summary>
    private static bool Light(PngPixels png, (int X, int Y) at)
    {
        var (r, g, b) = png[at.X, at.Y];
        return r > 200 && g > 200 && b > 200;
    }
}
