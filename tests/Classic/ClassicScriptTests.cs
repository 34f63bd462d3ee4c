/*
 * Runs a text script through ScriptRunner against the headless game and compares what it prints
 * with a fixed list. The script stores level 0 and model 0 before loading scene 2, because the
 * scene reads them as it starts.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Platform.Scripting;

namespace OffroadStunts.Tests.Classic;

public class ClassicScriptTests
{
    [Fact]
    public void A_script_drives_level_0_through_its_three_targets_to_the_complete_panel()
    {
        using var run = ClassicHost.Start(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        // The same teleport line serves all three targets, since reaching one removes it and shows
        // the next. The waits add up to 2.5 s and then 4.5 s after the third teleport, past the
        // panel at 2 s and the stop at 4 s.
        int code = new ScriptRunner(GameAssemblies.All).Run(
            """
            setpref int level_number 0
            setpref int ModleNum 0
            load 2
            text CountText
            teleport Vehicle tag:d
            wait 0.5
            text CountText
            teleport Vehicle tag:d
            wait 0.5
            teleport Vehicle tag:d
            wait 0.5
            text CountText
            active LevelCompletePanel
            wait 2
            active LevelCompletePanel
            wait 2
            timescale
            """,
            new HeadlessScriptDriver(run.Host.Engine, run.Host.Clock), output, errors);

        Assert.True(code == 0, errors.ToString());
        // Trimming also removes the carriage return that ends lines on Windows.
        var printed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("> teleport", StringComparison.Ordinal));
        Assert.Equal(
            [
                "> text CountText = 0/3", "> text CountText = 1/3", "> text CountText = 3/3",
                "> active LevelCompletePanel = false", "> active LevelCompletePanel = true", "> timescale = 1E-05",
            ],
            printed);
    }
}
