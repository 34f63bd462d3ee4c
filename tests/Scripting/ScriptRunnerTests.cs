/*
 * Feeds short text scripts to ScriptRunner, which drives a headless game host, and checks the exit
 * code, the printed lines and the error text. Exit code 0 means the script passed, 1 that an
 * expected log line was missing, 2 that a line could not be accepted or carried out, and
 * ScriptRunner.Faulted that game code threw. Results are printed with a leading "> ", and errors
 * start with "script:" and the line number counted from 1. Most tests go through Run; those that
 * read engine state afterwards or add an assembly build their own host.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Scripting;

public class ScriptRunnerTests
{
    /// <summary>
    /// Builds a fresh host for each script and returns the captured text as plain strings, because
    /// the host and both writers are disposed on return.
    /// </summary>
    private static (int Code, string Out, string Err) Run(string script, int scene = 0)
    {
        using var host = TestHost.Game(scene);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = new ScriptRunner(GameAssemblies.All).Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Trimming also removes a carriage return, so the expected lists hold whichever line ending
    /// the writer uses.
    /// </summary>
    private static string[] Printed(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Time_and_scene_commands_follow_the_boot()
    {
        // The two waits bracket the scene change: at 6.9 seconds scene 0 is still loaded, and at
        // 7.1 scene 1 is. The text after # is ignored, and wait and frames print nothing.
        var (code, output, _) = Run("wait 6.9\nscene\nwait 0.2\nscene # menu now\nframes 3\ntimescale\n");
        Assert.Equal(0, code);
        Assert.Equal(["> scene 0", "> scene 1", "> timescale = 1"], Printed(output));
    }

    [Fact]
    public void Prefs_calls_gets_and_activity_speak_the_system_s_names()
    {
        // Reading a preference that was not set gives 0, and asking about an unknown object prints
        // "missing"; neither counts as an error, so the exit code stays 0.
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

    /// <summary>
    /// Each row pairs a script with a part of the error it must give. The limits are tied together:
    /// 5184000 frames are 86400 seconds at 60 frames a second, so 5184001 is the first count
    /// refused. The clock limit of 876000 hours is 100 years of 365 days.
    /// </summary>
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
    // Numbers it cannot honour: refused before anything runs, naming the line.
    [InlineData("scene\nwait NaN\n", "script:2: expected a number of seconds, got \"NaN\"")]
    [InlineData("wait Infinity\n", "script:1: Infinity seconds is more than the 86400 a script may advance at once")]
    [InlineData("wait 1e9\n", "script:1: 1e9 seconds is more than the 86400")]
    [InlineData("wait -0.5\n", "script:1: expected a number of seconds, got \"-0.5\"")]
    [InlineData("hold throttle 1e300\n", "script:1: 1e300 seconds is more than the 86400")]
    [InlineData("frames 99999999999\n", "script:1: 99999999999 frames is more than the 5184000")]
    [InlineData("frames 5184001\n", "script:1: 5184001 frames is more than the 5184000")]
    [InlineData("clock +1e300\n", "script:1: clock +1e300: more than the 876000 hours")]
    [InlineData("clock +NaN\n", "script:1: expected +HOURS, got \"+NaN\"")]
    [InlineData("adnet latency 2147483647\n", "script:1: adnet latency: 2147483647 ms is more than the 3600000 a load may take")]
    [InlineData("setpref float Sound 1e39\n", "script:1: \"1e39\" is too large for a float")]
    public void Bad_lines_exit_2_with_the_line_and_what_was_expected(string script, string message)
    {
        var (code, _, errors) = Run(script);
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_line_stops_the_script_before_anything_runs()
    {
        // The first line alone would print "> scene 0", so empty output proves that the whole
        // script is checked before its first command runs.
        var (code, output, _) = Run("scene\nwait 1\nbogus\n");
        Assert.Equal(2, code);
        Assert.Empty(output);
    }

    [Fact]
    public void Network_and_clock_commands_reach_the_engine()
    {
        using var host = TestHost.Game();
        // Taken before the script so that the later reading can be compared with it. Both sides
        // are rounded to three decimals of an hour, which leaves room for a second or so of
        // ordinary running time.
        var before = OffroadStunts.Platform.Timing.Time.UtcNow;
        int code = new ScriptRunner(GameAssemblies.All).Run("net offline\nclock +4\napp pause\napp resume\n", new HeadlessScriptDriver(host.Engine, host.Clock), TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Equal(OffroadStunts.Platform.Net.NetworkReachability.NotReachable, OffroadStunts.Platform.Net.Network.Reachability);
        Assert.Equal(4.0, (OffroadStunts.Platform.Timing.Time.UtcNow - before).TotalHours, 3);
        Assert.False(OffroadStunts.Platform.App.Application.IsPaused);
    }

    [Fact]
    public void Clock_moves_that_would_pass_the_last_date_stop_the_script_at_that_line()
    {
        // Each move is exactly the largest one allowed, so no line is wrong by itself; only the
        // running total can fail, and it must still be reported against the line that crosses the
        // end.
        var (code, _, errors) = Run(string.Concat(Enumerable.Repeat("clock +876000\n", 100)));
        Assert.Equal(2, code);
        // From 2026, 79 moves of a hundred years reach 9926; the 80th would pass the year 9999.
        Assert.Contains("script:80: clock +876000: the clock would pass the last date it can hold", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("scene\ncall ScriptFaults.Throw\nscene\n", "script:2: ScriptFaults.Throw failed: InvalidOperationException: the game broke")]
    [InlineData("scene\ncall ScriptFaults.Overflow\n", "script:2: ScriptFaults.Overflow failed: OverflowException")]
    public void A_fault_in_the_game_exits_3_naming_the_line_apart_from_a_failed_expectation(string script, string message)
    {
        using var host = TestHost.Game();
        using var errors = new StringWriter();
        using var output = new StringWriter();
        // The test assembly is added to the list so that the call command can find ScriptFaults by
        // name.
        var runner = new ScriptRunner([.. GameAssemblies.All, typeof(ScriptFaults).Assembly]);
        int code = runner.Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        Assert.Equal(ScriptRunner.Faulted, code);
        Assert.Contains(message, errors.ToString(), StringComparison.Ordinal);
        // The first scene command did print, so the fault came while running and not while the
        // script was being checked.
        Assert.Equal(["> scene 0"], Printed(output.ToString())); // nothing after the fault ran
    }
}

/// <summary>Operations that fail as a broken game would, for the script runner's fault exit.</summary>
public static class ScriptFaults
{
    public static void Throw() => throw new InvalidOperationException("the game broke");

    /// <summary>
    /// The processor count is at least 1, so the checked sum overflows. As it is known only at run
    /// time, the compiler cannot reject the expression as a constant overflow.
    /// </summary>
    public static int Overflow() => checked(int.MaxValue + Environment.ProcessorCount);
}
