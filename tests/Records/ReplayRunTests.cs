/*
 * Records a run driven by the autopilot and proves that playing it back gives the same result.
 * RecordAutopilotRun plays a level to its finish and returns the replay kept in the record book;
 * other test classes use it too. The test then plays that replay in a new headless host, and
 * afterwards plays an altered copy to show that the comparison can fail.
 */
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Gameplay;

namespace OffroadStunts.Tests.Records;

public class ReplayRunTests
{
    /// <summary>Drives level <paramref name="level"/> of <paramref name="list"/> by the autopilot to its finish and returns the kept replay.</summary>
    internal static Replay RecordAutopilotRun(int list, int level, string dataDir, Action<GameplayRun>? during = null)
    {
        // List 0 becomes mode 0; lists 1 and 2 both become mode 1 and differ in env, 0 for list 1
        // and 1 for list 2.
        using var run = GameplayRun.Start(mode: list == 0 ? 0 : 1, env: list == 2 ? 1 : 0, level: level, dataDir: dataDir);
        var pilot = RouteAutopilot.OnRunningLevel(list, level);
        during?.Invoke(run);
        // StopCo ends the wait on an outcome of the level, which need not be a finish; the
        // recorder's Result is checked below for that.
        Assert.True(run.Host.RunUntil(() => GameplayUs.StopCo, 200), $"no outcome; {pilot.Progress:0}/{pilot.Length:0} m");
        run.Advance(0.5);
        var recorder = run.Vehicle.GetComponent<RunRecorder>()!;
        Assert.NotNull(recorder.Result);
        var replay = RecordBook.Current.BestReplay(recorder.Level!.Value);
        Assert.NotNull(replay);
        return replay!;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void An_autopilot_run_replayed_headless_finishes_in_the_same_step_at_the_same_place(int list, int level)
    {
        var dir = Path.Combine(Path.GetTempPath(), "os-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var replay = RecordAutopilotRun(list, level, dir);
            Assert.True(replay.FinishStep > 60 * 5, $"finish step {replay.FinishStep}");
            // Steps go on being recorded after the finish, so FinishStep is a valid index into
            // them.
            Assert.True(replay.Steps.Count > replay.FinishStep);

            // A new engine, as --replay makes one: nothing of the recording run is left but the file.
            using var host = new HeadlessHost(GameScenes.Create(), seed: 77);
            // The clock moves before the frame runs, so each frame sees the time recorded for it.
            // The host was made with a seed of its own, which must not affect the result.
            var outcome = ReplayPlayer.Play(host.Engine, Replay.FromBytes(replay.ToBytes(), RunTape.GameVersion), s => { host.Clock.Advance(s); host.Engine.RunFrame(); }, freshEngine: true);
            Assert.True(outcome.Matches, outcome.Line);
            Assert.Equal(replay.FinishStep, outcome.PlayedFinishStep);
            Assert.True(Vector3.Distance(replay.FinalPosition, outcome.PlayedPosition) <= 1e-4f, outcome.Line);

            // The comparison can tell: a second of full lock a third of the way in is another run.
            var bent = Replay.FromBytes(replay.ToBytes(), RunTape.GameVersion);
            // With more than 300 steps before the finish, the 60 changed ones lie well inside the
            // run: a finish at step 301 gives steps 100 to 159.
            int from = replay.FinishStep / 3;
            for (int i = from; i < from + 60; i++)
            {
                bent.Steps[i] = bent.Steps[i] with { Steer = 1f };
            }
            using var other = new HeadlessHost(GameScenes.Create());
            var changed = ReplayPlayer.Play(other.Engine, bent, s => { other.Clock.Advance(s); other.Engine.RunFrame(); }, freshEngine: true);
            Assert.False(changed.Matches, changed.Line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
