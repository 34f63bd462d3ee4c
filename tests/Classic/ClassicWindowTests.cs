using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Classic;

/// <summary>
/// The classic level in the real window under Xvfb: the sky, the ground, the HUD's labels, and after the last
/// target the complete panel with its next button. Without xvfb-run the test is reported as skipped (CI has it).
/// </summary>
public sealed class ClassicWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-classic-window-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_classic_level_draws_its_world_and_HUD_and_the_complete_panel()
    {
        RealWindow.SkipWithoutDisplay();
        string playing = Path.Combine(_dir, "playing.png"), complete = Path.Combine(_dir, "complete.png");
        var (exit, stdout, stderr) = DesktopProcess.Run(
            $"""
            setpref int level_number 3
            setpref int ModleNum 1
            load 2
            wait 1.5
            screenshot {playing}
            teleport Vehicle tag:d
            wait 0.4
            teleport Vehicle tag:d
            wait 0.4
            teleport Vehicle tag:d
            wait 0.4
            teleport Vehicle tag:d
            wait 0.4
            teleport Vehicle tag:d
            wait 0.4
            teleport Vehicle tag:d
            wait 4.2
            text CountText
            screenshot {complete}
            """, _dir, "--classic", "--scene", "2");
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("> text CountText = 6/6", stdout, StringComparison.Ordinal);

        var png = PngPixels.Load(playing);
        var sky = png.Median(1100, 30);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"sky {sky}");
        var ground = png.Median(200, 690);
        Assert.True(ground.R > 60 && ground.G > 60 && ground.B < ground.G, $"ground {ground}");
        // The countdown and the target count: white text on their dark badges, at the top of the area the
        // banners leave free (right at the top when no banner shows, below it when one does).
        // White, not just light: the pale sky near the horizon is light too.
        static bool White((byte R, byte G, byte B) p) => p.R > 235 && p.G > 235 && p.B > 235;
        Assert.True(png.Count(560, 0, 160, 200, White) > 150, "the countdown label is empty");
        Assert.True(png.Count(40, 0, 170, 200, White) > 100, "the count label is empty");

        var done = PngPixels.Load(complete);
        // The next button's orange, left of its caption.
        var next = done.Median(600, 400);
        Assert.True(next.R > 200 && next.G is > 100 and < 190 && next.B < 80, $"next button {next}");
        // Its title and the congratulation above it, in yellow letters.
        static bool IsYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 120;
        Assert.True(done.Count(560, 280, 340, 60, IsYellow) > 100, "the panel's title is missing");
        Assert.True(done.Count(200, 200, 880, 70, IsYellow) > 200, "the congratulation is missing");
    }

    public void Dispose() => RealWindow.RemoveDir(_dir);
}
