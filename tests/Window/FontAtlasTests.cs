using OffroadStunts.Desktop.Window;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Window;

/// <summary>
/// The font's atlases start with the plain ASCII letters and take in others when a text shows them: the driver's
/// name on the profile page (drawn from x 352, y about 300) shows its Greek and accented letters as themselves,
/// and the letters drawn before the atlas grew keep their look after it.
/// </summary>
public sealed class FontAtlasTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-font-atlas-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void A_name_beyond_ascii_draws_its_own_letters_and_the_ascii_ones_look_as_before()
    {
        RealWindow.SkipWithoutDisplay();
        string plain = Path.Combine(_dir, "zo.png"), greek = Path.Combine(_dir, "greek.png"), marks = Path.Combine(_dir, "marks.png");
        string Name(string name, string shot) => $"setpref string PlayerName \"{name}\"\nload 1\nwait 1\nscreenshot {shot}\n";
        var (exit, stdout, stderr) = DesktopProcess.Run(
            Name("Zo", plain) + Name("Zoë Ωμέγα", greek) + Name("Zo? ?????", marks), _dir, "--scene", "1");
        output.WriteLine(stdout);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");

        var before = PngPixels.Load(plain);
        var grown = PngPixels.Load(greek);
        var stand = PngPixels.Load(marks);
        // "Zo" lies in x 340..400 in all three; the letters after it from x 400 on.
        Assert.True(before.LightPixels(340, 270, 60, 60) > 100, "the name is not drawn");
        Assert.Equal(before.Checksum(340, 270, 60, 60), grown.Checksum(340, 270, 60, 60));
        Assert.True(grown.LightPixels(400, 270, 200, 60) > 200, "the letters past ASCII are not drawn");
        Assert.NotEqual(stand.Checksum(400, 270, 200, 60), grown.Checksum(400, 270, 200, 60));
    }

    public void Dispose() => RealWindow.RemoveDir(_dir);
}
