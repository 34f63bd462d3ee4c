using OffroadStunts.Desktop;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Scripting;

public class ScriptRunnerTests
{
    private static (int Code, string Out, string Err) Run(string script, int scene = 0)
    {
        using var host = TestHost.Game(scene);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = new ScriptRunner(GameAssemblies.All).Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private static string[] Printed(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Time_and_scene_commands_follow_the_boot()
    {
        var (code, output, _) = Run("wait 6.9\nscene\nwait 0.2\nscene # menu now\nframes 3\ntimescale\n");
        Assert.Equal(0, code);
        Assert.Equal(["> scene 0", "> scene 1", "> timescale = 1"], Printed(output));
    }

    [Fact]
    public void Prefs_calls_gets_and_activity_speak_the_system_s_names()
    {
        var (code, output, _) = Run(
            """
            setpref int Level 3
            setpref float Sound 0.5
            setpref string PlayerName "Big Wheel"
            pref int Level
            pref float Sound
            pref string PlayerName
            pref int Missing
            call BootProgress.ToString
            get BootProgress._startedAt
            get SceneIndex.Gameplay
            active Loading
            active Nowhere
            load 2
            scene
            """);
        Assert.Equal(0, code);
        Assert.Equal(
            [
                "> pref Level = 3", "> pref Sound = 0.5", "> pref PlayerName = Big Wheel", "> pref Missing = 0",
                "> result = Loading (BootProgress)", "> BootProgress._startedAt = 0", "> SceneIndex.Gameplay = 2",
                "> active Loading = true", "> active Nowhere = missing", "> scene 2",
            ],
            Printed(output));
    }

    [Fact]
    public void Expect_log_fails_the_script_at_the_end_naming_the_line_and_matches_move_on()
    {
        var (code, output, errors) = Run("load 42\nexpect-log scene 42 does not exist\nexpect-log scene 42 does not exist\nscene\n");
        Assert.Equal(1, code);
        Assert.Contains("script:3: expected a log line containing \"scene 42 does not exist\"", errors, StringComparison.Ordinal);
        Assert.Contains("> scene 0", output, StringComparison.Ordinal); // the rest still ran
    }

    [Theory]
    [InlineData("wait 1\nfly away\n", "script:2: unknown command \"fly\"")]
    [InlineData("wait\n", "script:1: wait: expected \"wait SECONDS\"")]
    [InlineData("wait soon\n", "script:1: expected a number of seconds, got \"soon\"")]
    [InlineData("call NoSuchType.Go\n", "script:1: unknown type NoSuchType")]
    [InlineData("call OffLoading.Fly\n", "script:1: OffLoading has no public operation Fly")]
    [InlineData("call Time.ToString 1 2 3\n", "script:1: Time.ToString takes (); got 3 argument(s)")]
    [InlineData("setpref int Level lots\n", "script:1: \"lots\" is not a valid integer")]
    [InlineData("pref bool Level\n", "script:1: expected int, float or string, got \"bool\"")]
    [InlineData("get OffLoading.nothing\n", "script:1: OffLoading has no field or property nothing")]
    [InlineData("setpref string Name \"open\n", "script:1: unterminated quoted text")]
    [InlineData("call OffLoading.ToString\n", "script:1: no active OffLoading in the loaded scenes")]
    public void Bad_lines_exit_2_with_the_line_and_what_was_expected(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_line_stops_the_script_before_anything_runs()
    {
        var (code, output, _) = Run("scene\nwait 1\nbogus\n");
        Assert.Equal(2, code);
        Assert.Empty(output);
    }

    [Fact]
    public void Network_and_clock_commands_reach_the_engine()
    {
        using var host = TestHost.Game();
        var before = OffroadStunts.Platform.Timing.Time.UtcNow;
        int code = new ScriptRunner(GameAssemblies.All).Run("net offline\nclock +4\napp pause\napp resume\n", new HeadlessScriptDriver(host.Engine, host.Clock), TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Equal(OffroadStunts.Platform.Net.NetworkReachability.NotReachable, OffroadStunts.Platform.Net.Network.Reachability);
        Assert.Equal(4.0, (OffroadStunts.Platform.Timing.Time.UtcNow - before).TotalHours, 3);
        Assert.False(OffroadStunts.Platform.App.Application.IsPaused);
    }
}
