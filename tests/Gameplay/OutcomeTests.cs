/*
 * Plays level runs to their end by finish, water or time-out and checks what the player sees at
 * set moments afterwards. A run starts with stored preferences seeded in the before callback, then
 * contacts and clicks drive it while Advance moves the clock to just before and just after each
 * expected change. Both kinds of ending set the static StopCo flag, silence the sound, stop the
 * countdown and finally drop the time scale, but only a finish pays coins and moves the progress
 * marker. StartWithTime shortens the countdown by wrapping the level file source, so it has to act
 * before the scene reads its data.
 */
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Gameplay;

public class OutcomeTests
{
    /// <summary>
    /// The reward is 100 for each level number counted from one: index 0 pays 100, index 7 pays 800
    /// and index 14 pays 1500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 100)]
    [InlineData(1, 0, 14, 1500)]
    [InlineData(1, 1, 7, 800)]
    public void Completion_freezes_pays_shows_asks_for_an_ad_and_stops_the_world_on_time(int mode, int env, int level, int reward)
    {
        string key = GameplayUs.ProgressKey(mode, env)!;
        using var run = GameplayRun.Start(mode, env, level, sound: 0.8f, before: () =>
        {
            PlayerPrefs.SetInt("TotalCoins", 50);
            // The marker equals the level played, so this is the highest unlocked level and
            // finishing it moves the marker on, from 14 to 15 in the second case.
            PlayerPrefs.SetInt(key, level);
        });
        run.Advance(0.5);
        run.Enter("Finish");
        // 0 s: silent, frozen, arrow gone, countdown stopped.
        Assert.Equal(0f, AudioListener.Volume);
        var body = run.Vehicle.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(GameplayRun.Active("Arrow"));
        // Kept from the moment of the finish and compared again at the end, which shows that the
        // countdown stood still for the whole sequence.
        string timer = run.Timer;
        // The steps add up to 0.95, 1.05, 2.90 and 3.00 s after the finish, so each change is
        // bracketed by a check on either side of its moment.
        run.Advance(0.95);
        Assert.Equal(50, GameplayRun.Coins);
        Assert.False(GameplayRun.Active("LevelCompletePanel"));
        // 1 s: paid, unlocked, panel and ad cover up.
        run.Advance(0.1);
        Assert.Equal(50 + reward, GameplayRun.Coins);
        Assert.Equal(level + 1, PlayerPrefs.GetInt(key));
        Assert.True(GameplayRun.Active("LevelCompletePanel"));
        Assert.True(GameplayRun.Active("AdsPannel"));
        // Index 14 is the case without a NextBtn, although its marker still moves to 15.
        Assert.Equal(level != 14, GameplayRun.Active("NextBtn"));
        // 3 s: the cover goes and the world nearly stops.
        run.Advance(1.85);
        Assert.Equal(1f, GameplayRun.Scale);
        run.Advance(0.1);
        Assert.False(GameplayRun.Active("AdsPannel"));
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
        Assert.Equal(timer, run.Timer);
        Assert.True(GameplayUs.StopCo);
    }

    /// <summary>
    /// A marker ahead of the level stays put, so replaying level 3 with marker 5 keeps 5, while
    /// marker 3 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 3, 5)]
    [InlineData(0, 3, 3, 4)]
    [InlineData(1, 14, 14, 15)]
    [InlineData(1, 9, 2, 9)]
    public void Only_the_highest_unlocked_level_unlocks_the_next(int env, int marker, int level, int expected)
    {
        using var run = GameplayRun.Start(mode: 1, env: env, level: level, before: () => PlayerPrefs.SetInt(GameplayUs.ProgressKey(1, env)!, marker));
        run.Enter("Finish");
        run.Advance(1.1);
        Assert.Equal(expected, PlayerPrefs.GetInt(GameplayUs.ProgressKey(1, env)!));
        // The coins don't depend on the marker: replaying level 2 with marker 9 still pays 300.
        Assert.Equal(100 * (level + 1), GameplayRun.Coins);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_from_the_first_frame_and_fails_the_level_at_zero()
    {
        using var run = StartWithTime(3);
        var labels = new List<string>();
        // Four seconds at 60 frames a second, one more than the limit, so a label that went below
        // zero would be recorded too.
        for (int f = 0; f < 60 * 4; f++)
        {
            run.Host.Frame();
            // Only changes are stored, which reduces 240 frames to the sequence of distinct
            // labels. A skipped or returning number would then break the comparison.
            if (labels.Count == 0 || labels[^1] != run.Timer)
            {
                labels.Add(run.Timer);
            }
        }
        Assert.Equal(["3", "2", "1", "0"], labels);
        // Failure started at 3 s: panel at 5.5 s, world stopped at 7.5 s; no coins.
        run.Advance(1.45);
        Assert.False(GameplayRun.Active("LevelFailPanel"));
        run.Advance(0.1);
        Assert.True(GameplayRun.Active("LevelFailPanel"));
        Assert.True(GameplayRun.Active("AdsPannel"));
        run.Advance(1.9);
        Assert.Equal(1f, GameplayRun.Scale);
        run.Advance(0.1);
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
        Assert.Equal(0, GameplayRun.Coins);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal("0", run.Timer);
    }

    [Fact]
    public void Water_fails_on_the_same_timeline_from_the_moment_of_contact()
    {
        using var run = GameplayRun.Start(mode: 1, env: 1, level: 3, sound: 1f);
        run.Advance(0.3);
        run.Enter(GameplayRun.Find("Water")!.Transform.GetChild(0).GameObject);
        Assert.Equal(0f, AudioListener.Volume);
        // The vehicle keeps moving for half a second after contact: still free at 0.45 s, frozen
        // at 0.55 s. The sound goes at once.
        run.Advance(0.45);
        Assert.False(run.Vehicle.GetComponent<Rigidbody>()!.IsKinematic);
        run.Advance(0.1);
        Assert.True(run.Vehicle.GetComponent<Rigidbody>()!.IsKinematic);
        // This reaches 2.55 s, just past the panel at 2.5 s, and the next step reaches 4.55 s,
        // just past the stop at 4.5 s. A time-out has the same offsets, 5.5 and 7.5 s less its 3 s
        // limit.
        run.Advance(2.0);
        Assert.True(GameplayRun.Active("LevelFailPanel"));
        run.Advance(2.0);
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
        // The countdown stopped with the failure.
        string timer = run.Timer;
        run.Host.Frames(60 * 5);
        Assert.Equal(timer, run.Timer);
    }

    [Fact]
    public void A_new_run_after_an_outcome_counts_down_again()
    {
        using var run = StartWithTime(2);
        // With a 2 s limit the panel comes at 4.5 s and the stop at 6.5 s, so after 7 s the whole
        // failure has played out and Retry can be clicked.
        run.Advance(7);
        Assert.True(GameplayUs.StopCo);
        run.Click("LevelFailPanel/FailCard/RetryButton");
        Assert.Equal(1f, GameplayRun.Scale);
        // StopCo is static and outlives the reloaded scene, so the new run has to clear it or its
        // countdown would never move.
        Assert.False(GameplayUs.StopCo);
        Assert.Equal("2", run.Timer);
        run.Advance(1.05);
        Assert.Equal("1", run.Timer);
    }

    /// <summary>Off-road level 0 with its time limit changed, from the real data files.</summary>
    private static GameplayRun StartWithTime(int seconds) => GameplayRun.Start(mode: 0, level: 0, before: () =>
    {
        // The current source is captured before it is replaced, because the new delegate calls it
        // for the real text. Reading LevelCatalog.Source inside the delegate would make it call
        // itself.
        var real = LevelCatalog.Source;
        LevelCatalog.Source = file =>
        {
            var text = real(file);
            // Other files, and a file the source answers with null, pass through unchanged.
            if (file != LevelCatalog.OffroadFile || text is null)
            {
                return text;
            }
            // Finds the first time entry in the text, which is taken to be that of level 0, and
            // replaces what lies between its colon and the next comma. With 3 seconds, "time":90,
            // becomes "time":3, and the rest of the file stays as it was.
            int at = text.IndexOf("\"time\":", StringComparison.Ordinal) + "\"time\":".Length;
            int end = text.IndexOf(',', at);
            return text[..at] + seconds + text[end..];
        };
    });
}
