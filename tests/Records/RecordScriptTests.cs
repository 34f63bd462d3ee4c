/*
 * Feeds text scripts to ScriptRunner against a headless game and checks what comes back. Run
 * builds the host, hands the script to the runner and returns the exit code, the lines marked with
 * ">" and the error text. One test follows a whole session of recording, replaying and reading
 * records, so its asserts index the marked lines in script order. The other gives one faulty
 * script per case and looks for code 2 and the reason.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Platform.Scripting;

namespace OffroadStunts.Tests.Records;

public class RecordScriptTests
{
    private static (int Code, string[] Printed, string Errors) Run(string script)
    {
        using var host = Support.TestHost.Game(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = new ScriptRunner(GameAssemblies.All).Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        // Trimming comes before the filter, so indentation or a carriage return can't hide a
        // marked line; unmarked output is dropped and takes up no index in the result.
        var printed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('>')).ToArray();
        return (code, printed, errors.ToString());
    }

    [Fact]
    public void A_script_records_a_run_replays_it_to_the_same_place_and_reads_records_and_nested_members()
    {
        string file = Path.Combine(Path.GetTempPath(), "os-script-" + Guid.NewGuid().ToString("N") + ".replay");
        try
        {
            // The two holds last 2 + 0.7 = 2.7 s, which at 60 steps a second gives the 162 steps
            // expected below; the wait before "record start" is not part of them.
            var (code, printed, errors) = Run($"""
                setpref int mode 0
                setpref int Level 0
                load 2
                wait 0.3
                record start
                hold throttle 2
                hold right 0.7
                record stop {file}
                get Vehicle.Transform.Position
                replay {file}
                get Vehicle.Transform.Position
                best offroad 1
                call RecordBook.Enter offroad-01 99.5
                best offroad-01
                """);
            Assert.True(code == 0, errors + string.Join('\n', printed));
            Assert.StartsWith($"> record started in scene 2", printed[0], StringComparison.Ordinal);
            Assert.Equal($"> record {file}: 162 steps, 162 frames, finish step none", printed[1]);
            Assert.StartsWith("> Vehicle.Transform.Position = (", printed[2], StringComparison.Ordinal);
            Assert.EndsWith("matches the recording", printed[3], StringComparison.Ordinal);
            // The replay ends on the frame the recording stopped at: the same vector to the last digit.
            Assert.Equal(printed[2], printed[4]);
            Assert.Equal("> best offroad 1 = none", printed[5]);
            // 99.5 s is printed as one minute and 39.50 s, and "offroad-01" names the same level
            // as "offroad 1".
            Assert.Equal("> best offroad 1 = 1:39.50 s bronze", printed[6]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("load 2\nwait 0.2\nget Vehicle.Transform.Nope", "Transform has no field or property Nope")]
    [InlineData("replay /nonexistent/run.replay", "replay /nonexistent/run.replay refused: cannot read")]
    [InlineData("record stop", "expected \"record start\" or \"record stop FILE\"")]
    [InlineData("best moon 3", "no level \"moon 3\"")]
    public void Mistakes_in_these_commands_fail_the_script_with_a_reason(string script, string reason)
    {
        var (code, printed, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.Contains(reason, errors, StringComparison.Ordinal);
    }
}
