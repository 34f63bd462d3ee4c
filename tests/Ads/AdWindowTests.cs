using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Ads;

/// <summary>The ad SDK's screen in the real window under Xvfb: seven test banners, then an interstitial over them.</summary>
public sealed class AdWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-ads-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => RealWindow.RemoveDir(_dir);

    [SkippableFact]
    public void Test_banners_show_at_the_seven_positions_and_an_interstitial_covers_them_with_its_close_button()
    {
        RealWindow.SkipWithoutDisplay();
        Directory.CreateDirectory(_dir);
        string banners = Path.Combine(_dir, "banners.png"), interstitial = Path.Combine(_dir, "interstitial.png");
        string positions = string.Join("\n", ((string[])["Top", "Bottom", "TopLeft", "TopRight", "BottomLeft", "BottomRight", "Center"]).Select(p => "adnet banner " + p));
        var (exit, stdout, stderr) = DesktopProcess.Run(
            $"wait 1\n{positions}\nwait 1\nscreenshot {banners}\ncall AdmobAdsManager.ShowInterstitial\nwait 0.5\nscreenshot {interstitial}\nadnet close\n", _dir);
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        // A banner is a light box: sample each one's right half, away from its label and badge.
        var png = PngPixels.Load(banners);
        (int X, int Y)[] insideBanners = [(630, 50), (630, 700), (400, 50), (1260, 50), (400, 700), (1260, 700), (830, 340)];
        foreach (var (x, y) in insideBanners)
        {
            var (r, g, b) = png[x, y];
            Assert.True(r > 200 && g > 200 && b > 200, $"no banner at {x},{y}: {(r, g, b)}");
        }
        var (cr, cg, cb) = png[640, 200]; // between the banners: the boot screen's dark background
        Assert.True(cr < 80 && cg < 80 && cb < 80, $"a banner where none belongs: {(cr, cg, cb)}");

        // The interstitial covers everything, banners included; its close button sits top right.
        var ad = PngPixels.Load(interstitial);
        foreach (var (x, y) in insideBanners)
        {
            var (r, g, b) = ad[x, y];
            Assert.True(r < 90 && g < 90 && b < 90, $"the interstitial does not cover {x},{y}: {(r, g, b)}");
        }
        var (xr, xg, xb) = ad[1200, 70];
        Assert.True(xr is > 60 and < 120 && xg is > 60 and < 120 && xb is > 60 and < 130, $"no close button: {(xr, xg, xb)}");
    }

    [SkippableFact]
    public void The_consent_forms_text_wraps_onto_two_centred_lines_inside_its_dialog()
    {
        RealWindow.SkipWithoutDisplay();
        Directory.CreateDirectory(_dir);
        string shot = Path.Combine(_dir, "consent.png");
        var (exit, stdout, stderr) = DesktopProcess.Run($"adnet consent required\nwait 2\nadnet screen\nscreenshot {shot}\n", _dir, "--scene", "ads-lab");
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("> adnet consent form", stdout, StringComparison.Ordinal);

        // Rows of the dialog's white between its title and its buttons that hold dark text, as bands of rows.
        var png = PngPixels.Load(shot);
        var bands = new List<(int Top, int Bottom, int Left, int Right)>();
        for (int y = 290; y < 400; y++)
        {
            int left = int.MaxValue, right = -1;
            for (int x = 262; x < 1018; x++)
            {
                if (png[x, y].R < 150)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
            if (right < 0)
            {
                continue;
            }
            if (bands.Count > 0 && bands[^1].Bottom == y - 1)
            {
                var b = bands[^1];
                bands[^1] = (b.Top, y, Math.Min(b.Left, left), Math.Max(b.Right, right));
            }
            else
            {
                bands.Add((y, y, left, right));
            }
        }
        output.WriteLine(string.Join("; ", bands));
        Assert.Equal(2, bands.Count);
        // The long first line stays inside the label's 700-pixel box; the short second one is centred under it.
        Assert.True(bands[0].Left > 290 && bands[0].Right < 990, $"first line runs to the box's edges: {bands[0]}");
        Assert.True(bands[1].Right - bands[1].Left < 250, $"second line: {bands[1]}");
        Assert.InRange((bands[1].Left + bands[1].Right) / 2, 630, 650);
    }
}
