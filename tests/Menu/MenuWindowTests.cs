using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Menu;

/// <summary>
/// The menu in the real window under Xvfb, from a fresh data folder: the profile it opens on, and the garage's
/// 3D showroom taking the paint chosen in its bar (after closing the boot's app-open ad, as a player would). Without xvfb-run the test is reported as skipped (CI has it).
/// </summary>
public sealed class MenuWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-menu-window-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void A_new_player_sees_the_profile_and_the_garage_shows_the_chosen_paint()
    {
        RealWindow.SkipWithoutDisplay();
        string profile = Path.Combine(_dir, "profile.png"), red = Path.Combine(_dir, "red.png"), yellow = Path.Combine(_dir, "yellow.png");
        string script = $"""
            wait 7.2
            adnet close
            wait 0.5
            screenshot {profile}
            click MenuCanvas/ProfilePanel/Continue
            wait 2.6
            click MenuCanvas/MainPanel/GarageButton
            wait 2.6
            screenshot {red}
            click MenuCanvas/GaragePanel/PaintButton
            click MenuCanvas/GaragePanel/PaintBar/Paint1
            frames 2
            screenshot {yellow}
            """;
        var (exit, stdout, stderr) = DesktopProcess.Run(script, _dir);
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("> clicked MenuCanvas/GaragePanel/PaintBar/Paint1", stdout, StringComparison.Ordinal);

        // The profile: its orange Continue button at the bottom right, and the name "Test" as light text.
        var png = PngPixels.Load(profile);
        var button = png[670, 650];
        Assert.True(button.R > 200 && button.G is > 90 and < 170 && button.B < 60, $"continue button {button}");
        Assert.True(png.Count(350, 270, 200, 60, p => p.R > 200 && p.G > 200 && p.B > 200) > 100, "no name label");

        // The showroom's middle: red paint at first, yellow after the choice, and no red left.
        static bool IsRed((byte R, byte G, byte B) p) => p.R > 150 && p.G < 60 && p.B < 60;
        static bool IsYellow((byte R, byte G, byte B) p) => p.R > 150 && p.G > 130 && p.B < 60;
        var before = PngPixels.Load(red);
        var after = PngPixels.Load(yellow);
        Assert.True(before.Count(400, 180, 480, 260, IsRed) > 5000, "the showroom vehicle is not red at first");
        Assert.True(after.Count(400, 180, 480, 260, IsYellow) > 5000, "the showroom vehicle did not turn yellow");
        Assert.True(after.Count(400, 180, 480, 260, IsRed) < 200, "red paint left after the choice");
    }

    public void Dispose() => RealWindow.RemoveDir(_dir);
}
