/*
 * Plays a classic level through a hosted engine and checks that one finish yields matching times
 * in the recorder's result, the record book's entry and the kept replay.
 */
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Tests.Classic;

namespace OffroadStunts.Tests.Records;

public class ClassicRecordTests
{
    [Fact]
    public void A_completed_classic_level_enters_its_time_with_a_split_per_target_and_keeps_its_replay()
    {
        using var host = ClassicHost.Level(2);
        var recorder = host.Host.Engine.World.FindObjectOfType<RunRecorder>()!;
        Assert.Equal(new LevelRef(LevelRef.Classic, 2), recorder.Level);
        host.Host.Advance(0.5);
        // The five targets are reached by consecutive numbers from the level's first one. The last
        // is the finish, so the recorder ends with five splits while the replay keeps four.
        for (int t = 0; t < 5; t++)
        {
            host.Reach(OffroadStunts.Game.Classic.ClassicLevels.FirstTarget(2) + t);
        }
        host.Host.Advance(0.2);

        var result = Assert.IsType<RunResult>(recorder.Result);
        Assert.Equal(new LevelRef(LevelRef.Classic, 2), result.Level);
        Assert.True(result.IsNewBest);
        // Four splits and the finish, in order, the finish the run's time.
        Assert.Equal(5, recorder.Splits.Count);
        Assert.Equal(recorder.Splits.Order(), recorder.Splits);
        Assert.Equal(result.Seconds, recorder.Splits[^1]);
        var kept = RecordBook.Current.BestReplay(new LevelRef(LevelRef.Classic, 2));
        Assert.NotNull(kept);
        Assert.Equal(4, kept.Splits.Count);
        // At 60 steps a second the finish step is one below the rounded step count: 10 s would
        // give 600 - 1 = 599.
        Assert.Equal((int)Math.Round(result.Seconds * 60) - 1, kept.FinishStep);
        Assert.Equal(result.Seconds, RecordBook.Current.Get(new LevelRef(LevelRef.Classic, 2))!.Best);
    }
}
