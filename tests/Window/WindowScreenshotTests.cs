using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Window;

/// <summary>
/// The real window under Xvfb: the game runs a short script and writes screenshots, whose pixels show the
/// sky, the button, the labels and the boot bar. Without xvfb-run the tests are reported as skipped (CI has it).
/// </summary>
public sealed class WindowScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-window-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void Render_lab_shows_sky_lit_terrain_a_button_and_readable_labels_and_the_button_works()
    {
        RealWindow.SkipWithoutDisplay();
        string before = Path.Combine(_dir, "lab.png"), after = Path.Combine(_dir, "lab-nofog.png");
        var (exit, stdout, stderr) = DesktopProcess.Run(
            $"frames 5\nscreenshot {before}\nclick Canvas/Panel/FogButton\nframes 2\nscreenshot {after}\n", _dir, "--scene", "render-lab");
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("> clicked Canvas/Panel/FogButton", stdout, StringComparison.Ordinal);

        var png = PngPixels.Load(before);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The sky at the top right: blue above the horizon.
        var sky = png.Median(1100, 8);
        Assert.True(sky.B > 150 && sky.B > sky.R + 40, $"sky {sky}");

        // The terrain at the bottom: lit grass, green first.
        var ground = png.Median(900, 680);
        Assert.True(ground.G > ground.R && ground.G > ground.B && ground.G > 80, $"ground {ground}");

        // The button's orange near its left edge, away from its label.
        var button = png.Median(70, 180);
        Assert.True(button.R > 200 && button.G is > 80 and < 150 && button.B < 60, $"button {button}");

        // The title label draws light text over the dark panel; the panel's far corner has none.
        Assert.True(png.LightPixels(60, 56, 380, 60) > 300, "the title label is empty");
        Assert.Equal(0, png.LightPixels(440, 220, 18, 36));

        // A label longer than its box is cut at the box's edge (x 60..360, y 246..282).
        Assert.True(png.LightPixels(60, 246, 300, 36) > 200, "the long label is empty");
        Assert.Equal(0, png.LightPixels(364, 246, 90, 36));

        // The click switched the fog off: the status label's text changed.
        var nofog = PngPixels.Load(after);
        Assert.NotEqual(png.Checksum(60, 112, 300, 40), nofog.Checksum(60, 112, 300, 40));
    }

    [SkippableFact]
    public void Boot_screen_shows_the_title_and_a_bar_that_follows_the_boot()
    {
        RealWindow.SkipWithoutDisplay();
        string shot = Path.Combine(_dir, "boot.png");
        var (exit, stdout, stderr) = DesktopProcess.Run($"wait 3.5\nscreenshot {shot}\n", _dir);
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        var png = PngPixels.Load(shot);
        // The bar spans 320..960 at y 459..481: half of it filled after half the boot.
        var filled = png.Median(400, 470);
        var empty = png.Median(900, 470);
        Assert.True(filled.R > 200 && filled.G > 120 && filled.B < 80, $"filled {filled}");
        Assert.True(empty.R < 100 && empty.B < 100, $"empty {empty}");
        Assert.True(png.LightPixels(340, 250, 600, 100) > 1000, "no title");
    }

    public void Dispose() => RealWindow.RemoveDir(_dir);
}
