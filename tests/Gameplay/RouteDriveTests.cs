/*
 * Plays whole levels from start to reward, once with an autopilot on the route and once with a
 * script that teleports. The autopilot test proves that level zero of each list can be finished
 * with time to spare. The script test runs the same outcome through the script commands and reads
 * the results from the printed lines.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scripting;

namespace OffroadStunts.Tests.Gameplay;

public class RouteDriveTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Level_zero_of_each_list_is_driven_along_its_route_to_the_finish_within_its_time(int list)
    {
        // List 0 is off-road in mode 0, while lists 1 and 2 are both mode 1 with environment 0 and
        // 1.
        using var run = GameplayRun.Start(mode: list == 0 ? 0 : 1, env: list == 2 ? 1 : 0, level: 0);
        var limit = (list == 0 ? run.Run.SetLevelTime : list == 1 ? run.Run.StuntForest_Time : run.Run.StuntDesert_Time)[0];
        var pilot = RouteAutopilot.OnRunningLevel(list, 0);
        double start = OffroadStunts.Platform.Timing.Time.SinceStart;
        // StopCo is set by a failure as well as by a finish. The 5 s beyond the limit let a
        // time-out end the wait too, and the panel check below tells the two apart.
        Assert.True(run.Host.RunUntil(() => GameplayUs.StopCo, limit + 5), $"no outcome within the time limit; {pilot.Progress:0}/{pilot.Length:0} m driven");
        double took = OffroadStunts.Platform.Timing.Time.SinceStart - start;

        run.Advance(3.2);
        Assert.True(GameplayRun.Active("LevelCompletePanel"), $"the run failed after {took:0.0} s at {pilot.Progress:0}/{pilot.Length:0} m");
        // Driven well, the level leaves a margin of at least 15% on its limit.
        Assert.True(took * 1.15 <= limit, $"finished in {took:0.0} s; the limit {limit} s leaves less than 15%");
        if (list == 0)
        {
            Assert.Equal($"{run.Run.CheckPoint.Length} / {run.Run.CheckPoint.Length}", run.Checks);
        }
        // The finish alone pays 100 at level zero. More is accepted, because coins met on the
        // route add to it.
        Assert.True(PlayerPrefs.GetInt("TotalCoins") >= 100);
    }

    [Fact]
    public void A_script_teleports_through_every_checkpoint_onto_the_finish_and_sees_the_reward()
    {
        // AllCollected is expected before the teleport to the finish, so all three checkpoints
        // must have counted by then. The two time scale readings come 2.9 and 3.1 s after the
        // finish, on either side of the stop at 3 s.
        const string Script = """
            setpref int mode 0
            setpref int Level 0
            setpref int TotalCoins 0
            load 2
            wait 0.5
            teleport GameplayUs name:Checkpoint_1
            wait 0.3
            teleport GameplayUs name:Checkpoint_2
            wait 0.3
            teleport GameplayUs name:Checkpoint_3
            wait 0.3
            expect-log AllCollected
            teleport GameplayUs name:Finish
            wait 2.9
            timescale
            wait 0.2
            pref int TotalCoins
            pref int MissionCheck
            timescale
            """;
        using var host = Support.TestHost.Game(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = new ScriptRunner(GameAssemblies.All).Run(Script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        var printed = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, errors.ToString() + output);
        // Keeps only the printed scale and preference lines, in order, so other output can't
        // disturb the comparison.
        Assert.Equal(["> timescale = 1", "> pref TotalCoins = 100", "> pref MissionCheck = 1", "> timescale = 0.0001"], printed.Where(l => l.StartsWith("> timescale", StringComparison.Ordinal) || l.StartsWith("> pref", StringComparison.Ordinal)));
    }
}
