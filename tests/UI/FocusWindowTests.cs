using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// The real window under Xvfb, played on keys alone: Esc closes the boot's app-open ad and leaves the profile,
/// and the focus shows as an amber frame round the main panel's first button and nowhere else.
/// </summary>
public sealed class FocusWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-focus-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => RealWindow.RemoveDir(_dir);

    [SkippableFact]
    public void Keys_alone_reach_the_main_panel_and_the_focused_button_wears_the_frame()
    {
        RealWindow.SkipWithoutDisplay();
        string before = Path.Combine(_dir, "before.png"), focused = Path.Combine(_dir, "focused.png");
        string script = $"""
            wait 7.2
            key Escape
            wait 0.5
            key Escape
            wait 2.7
            screenshot {focused}
            focus
            click MenuCanvas/MainPanel/ShopButton
            wait 2.7
            click MenuCanvas/ShopPanel/Back
            frames 2
            screenshot {before}
            """;
        var (exit, stdout, stderr) = DesktopProcess.Run(script, _dir);
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        Assert.Contains("> focus MenuCanvas/MainPanel/ProfileButton", stdout, StringComparison.Ordinal);
        // The game's own font, whatever the machine's default sans is.
        Assert.Contains($"font: {FontLoader.ShippedFont} (shipped)", stdout + stderr, StringComparison.Ordinal);

        static bool Amber((byte R, byte G, byte B) p) => p.R > 220 && p.G is > 170 and < 235 && p.B < 90;
        var withFocus = PngPixels.Load(focused);
        var afterPointer = PngPixels.Load(before);
        // The profile button's box is (40, 290, 200, 56); the frame sits a few pixels outside it.
        Assert.True(withFocus.Count(26, 276, 228, 84, Amber) > 400, "no frame round the focused button");
        Assert.True(withFocus.Count(490, 250, 320, 100, Amber) < 50, "a frame round the play button too");
        // A pointer press hides the focus.
        Assert.True(afterPointer.Count(26, 276, 228, 84, Amber) < 50, "the frame stayed after the pointer was used");
    }

    [Fact]
    public void The_ui_font_and_its_licence_sit_beside_the_executable()
    {
        string font = Path.Combine(AppContext.BaseDirectory, FontLoader.ShippedFont);
        Assert.True(new FileInfo(font).Length > 100_000, "the shipped font is missing or empty");
        string licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(font)!, "DejaVuSans-LICENSE.txt"));
        Assert.Contains("Bitstream Vera", licence, StringComparison.Ordinal);
    }
}
