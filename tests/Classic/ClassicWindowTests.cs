using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Classic;

/// <summary>
/// The classic level in the real window under Xvfb: the sky, the ground, the HUD's labels, and after the last
/// target the complete panel with its next button. Without xvfb-run the test says so and passes (CI has it).
/// </summary>
public sealed class ClassicWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-classic-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_classic_level_draws_its_world_and_HUD_and_the_complete_panel()
    {
        if (!DesktopProcess.XvfbAvailable)
        {
            output.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here");
            return;
        }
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
        Assert.Contains("> text CountText = 6/6", stdout);

        var png = PngPixels.Load(playing);
        var sky = Median(png, 1100, 30);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"sky {sky}");
        var ground = Median(png, 200, 690);
        Assert.True(ground.R > 60 && ground.G > 60 && ground.B < ground.G, $"ground {ground}");
        // The countdown and the target count: white text on their dark badges.
        Assert.True(LightPixels(png, 560, 125, 160, 60) > 150, "the countdown label is empty");
        Assert.True(LightPixels(png, 40, 125, 170, 60) > 100, "the count label is empty");

        var done = PngPixels.Load(complete);
        // The next button's orange, left of its caption.
        var next = Median(done, 600, 476);
        Assert.True(next.R > 200 && next.G is > 100 and < 190 && next.B < 80, $"next button {next}");
        // Its title and the congratulation above it, in yellow letters.
        Assert.True(YellowPixels(done, 560, 280, 340, 60) > 100, "the panel's title is missing");
        Assert.True(YellowPixels(done, 200, 200, 880, 70) > 200, "the congratulation is missing");
    }

    // The middle colour of the 7×7 pixels around a point, so a raindrop streak cannot decide a check.
    private static (byte R, byte G, byte B) Median(PngPixels png, int x, int y)
    {
        var px = new List<(byte R, byte G, byte B)>();
        for (int j = Math.Max(0, y - 3); j <= Math.Min(png.Height - 1, y + 3); j++)
        {
            for (int i = Math.Max(0, x - 3); i <= Math.Min(png.Width - 1, x + 3); i++)
            {
                px.Add(png[i, j]);
            }
        }
        px.Sort((a, b) => (a.R + a.G + a.B).CompareTo(b.R + b.G + b.B));
        return px[px.Count / 2];
    }

    private static int LightPixels(PngPixels png, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                var (r, g, b) = png[i, j];
                if (r > 170 && g > 170 && b > 170)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static int YellowPixels(PngPixels png, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                var (r, g, b) = png[i, j];
                if (r > 200 && g > 160 && b < 120)
                {
                    n++;
                }
            }
        }
        return n;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
