using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Effects;

/// <summary>The effects lab in the real window under Xvfb. Without xvfb-run the test is reported as skipped (CI has it).</summary>
public sealed class EffectsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-effects-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void F3s_developer_view_draws_the_waypoint_paths_in_their_colours()
    {
        RealWindow.SkipWithoutDisplay();
        string plain = Path.Combine(_dir, "plain.png"), paths = Path.Combine(_dir, "paths.png");
        var (exit, stdout, stderr) = DesktopProcess.Run(
            $"frames 30\nscreenshot {plain}\ncall GizmoView.Toggle\nframes 2\nscreenshot {paths}\n", _dir, "--scene", "effects-lab");
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        // The bird loop is drawn bright green and the helicopter loop yellow, over the sky above the lab (where the
        // yellow helicopter and a treetop already are, so count what the view adds).
        var before = PngPixels.Load(plain);
        var after = PngPixels.Load(paths);
        int green = Count(after, IsPathGreen) - Count(before, IsPathGreen);
        int yellow = Count(after, IsPathYellow) - Count(before, IsPathYellow);
        output.WriteLine($"path pixels added: {green} green, {yellow} yellow");
        Assert.True(green > 100, $"{green} green path pixels");
        Assert.True(yellow > 100, $"{yellow} yellow path pixels");
    }

    private static bool IsPathGreen((byte R, byte G, byte B) c) => c.G > 200 && c.R < 110 && c.B < 130;

    private static bool IsPathYellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 170 && c.B < 80;

    /// <summary>Matching pixels in the upper half of the window (sky), where only the flyers and their paths are.</summary>
    private static int Count(PngPixels png, Func<(byte R, byte G, byte B), bool> match) =>
        png.Count(0, 0, png.Width, png.Height / 2 - 80, match);

    public void Dispose() => RealWindow.RemoveDir(_dir);
}
