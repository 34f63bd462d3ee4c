/*
 * Plays the classic level scene and checks its counting, countdown, end sequences, pause and
 * control buttons. ClassicHost starts a level from stored preferences, and the tests then move the
 * truck onto targets or hazards, or call the counter and clock directly. Results are read from
 * labels, active flags, stored values, the time scale and the recorded ad calls. Completion slows
 * the time scale almost to a stop while failure leaves it at 1, so delays after completion are
 * measured in real time.
 */
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Classic;

public class ClassicRunTests
{
    [Fact]
    public void Level_0_counts_its_three_targets_and_completes()
    {
        using var run = ClassicHost.Level(0, prefs: () => { PlayerPrefs.SetInt("Level", 0); PlayerPrefs.SetInt("MissionCheck", 0); });

        Assert.Equal("0/3", run.CountText);
        Assert.True(run.Target(0).ActiveSelf);
        Assert.False(run.Target(1).ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            // Taken before the drive, because reaching the target destroys it and the reference is
            // needed to check that.
            var target = run.Target(i);
            run.Reach(i);
            Assert.Equal($"{i + 1}/3", run.CountText);
            Assert.True(target.IsDestroyed);
            Assert.True(run.Target(i + 1).ActiveSelf);
            // CubeNum moves on with each hit and holds the index of the target now wanted.
            Assert.Equal(i + 1, PlayerPrefs.GetInt("CubeNum"));
        }

        // Target 3 is the first of level 1; the level is over.
        Assert.False(run.Find("Timer").ActiveSelf);
        Assert.False(run.Find("Hazards").ActiveSelf);
        Assert.True(run.Find("CongratulationText").ActiveSelf);
        Assert.True(look.TargetAchieve);
        Assert.False(run.Counter.p);
        Assert.Equal(1, PlayerPrefs.GetInt("level_number"));
        // MissionCheck rose from 0 to 1 because it equalled the "Level" key set at the start.
        Assert.Equal(1, PlayerPrefs.GetInt("MissionCheck"));
    }

    [Fact]
    public void A_second_report_of_the_same_target_in_one_step_counts_once()
    {
        using var run = ClassicHost.Level(0);
        var target = run.Target(0);
        var collider = target.GetComponent<Platform.Physics.BoxCollider>()!;
        // The handler is called directly, twice with no frame between, as when two contacts report
        // the same target in one step. Counting both would give 2/3.
        run.Counter.OnTriggerEnter(collider);
        run.Counter.OnTriggerEnter(collider);
        Assert.Equal("1/3", run.CountText);
        Assert.True(run.Target(1).ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, 1)] // progress equals "Level": raised
    [InlineData(4, 4, 5)]
    [InlineData(3, 1, 3)] // replaying an earlier level: unchanged
    [InlineData(0, 2, 0)]
    public void Completion_applies_the_unlock_rule_to_MissionCheck(int missionCheck, int levelKey, int expected)
    {
        // Each row plays level 0, so the outcome follows the "Level" key and not level_number: 4
        // with 4 gives 5 although level 0 was the one finished.
        using var run = ClassicHost.Level(0, prefs: () => { PlayerPrefs.SetInt("Level", levelKey); PlayerPrefs.SetInt("MissionCheck", missionCheck); });
        for (int i = 0; i < 3; i++)
        {
            run.Reach(i);
        }
        Assert.Equal(expected, PlayerPrefs.GetInt("MissionCheck"));
    }

    [Fact]
    public void Level_14_starts_at_target_133_with_17_targets_and_3_30()
    {
        using var run = ClassicHost.Level(14);
        run.Host.Frame();

        // Targets are numbered on through the levels, so the 17 of level 14 are 133 to 149.
        Assert.Equal(133, PlayerPrefs.GetInt("CubeNum"));
        Assert.Equal("0/17", run.CountText);
        Assert.Equal("3:30", run.CountdownText);
        Assert.True(run.Target(133).ActiveSelf);
        Assert.False(run.Target(132).ActiveSelf);
    }

    [Theory]
    [InlineData(0, 40, "0:40")]
    [InlineData(1, 50, "0:50")]
    [InlineData(5, 75, "1:15")]
    [InlineData(6, 110, "1:50")]
    [InlineData(12, 150, "2:30")]
    [InlineData(14, 210, "3:30")]
    public void Each_level_gets_its_time_limit_shown_as_minutes_and_seconds(int level, int seconds, string shown)
    {
        using var run = ClassicHost.Level(level);
        // The countdown label is written during a frame, so one has to run before the text is
        // read.
        run.Host.Frame();
        Assert.Equal(seconds, run.Clock.timeLeft);
        Assert.Equal(shown, run.CountdownText);
    }

    [Theory]
    [InlineData(65, "1:5")]
    [InlineData(60, "1:0")]
    [InlineData(9, "0:9")]
    [InlineData(0, "0:0")]
    public void The_countdown_has_no_leading_zeros(int seconds, string shown)
    {
        using var run = ClassicHost.Level(0);
        run.Clock.timeLeft = seconds;
        run.Host.Frame();
        // Minutes are the whole sixties and the rest is printed unpadded: 65 s is 1 and 5, shown
        // as "1:5".
        Assert.Equal(shown, run.CountdownText);
    }

    [Fact]
    public void Completion_shows_the_panel_at_2s_asks_the_ad_at_3s_and_stops_the_world_at_4s()
    {
        using var run = ClassicHost.Level(0);
        // Lets the countdown move off its full 40 s, so that the value compared at the end is one
        // that was really running.
        run.Host.Advance(5);
        run.Reach(0);
        run.Reach(1);
        run.Reach(2);
        int timeAtFinish = run.Clock.timeLeft;
        // Real time is used because game time almost stops at the end of this sequence.
        double finished = Time.RealSinceStart;

        double? panel = null, scaled = null;
        run.Host.RunUntil(() =>
        {
            // The condition is polled as the run goes on, and ??= keeps the first moment at which
            // each event was seen.
            panel ??= run.Find("LevelCompletePanel").ActiveSelf ? Time.RealSinceStart - finished : null;
            // The strict comparison leaves out the pause scale of exactly 1e-4, so only the slower
            // end-of-level scale counts.
            scaled ??= Time.TimeScale < 1e-4f ? Time.RealSinceStart - finished : null;
            return scaled is not null;
        }, 6);

        Assert.InRange(panel!.Value, 1.98, 2.04);
        Assert.InRange(scaled!.Value, 3.98, 4.04);
        Assert.Equal(1e-5f, Time.TimeScale);
        var ad = Assert.Single(run.AdCalls, a => a.Call == "LevelComplete");
        Assert.InRange(ad.At - finished, 2.98, 3.04);
        Assert.False(run.Find("LoadingPanel").ActiveSelf);
        // The countdown stopped with the completion.
        Assert.Equal(timeAtFinish, run.Clock.timeLeft);
    }

    [Fact]
    public void Running_out_of_time_fails_the_level_once_and_keeps_time_running()
    {
        using var run = ClassicHost.Level(0);
        // The level's 40 s plus one second of slack.
        Assert.True(run.Host.RunUntil(() => run.Clock.TimedOut, 41));
        // One more frame lets the scene react to the time-out before the checks. The delay is
        // measured from after it, so the panel may seem to come slightly before 2 s, which the 1.9
        // bound allows.
        run.Host.Frame();
        double timedOut = Time.RealSinceStart;

        Assert.Equal("0:0", run.CountdownText);
        Assert.False(run.Find("Levels").ActiveSelf);
        Assert.True(run.Find("TimeUpText").ActiveSelf);
        Assert.False(run.Find("Hazards").ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(run.Find("FailPanel").ActiveSelf);

        Assert.True(run.Host.RunUntil(() => run.Find("FailPanel").ActiveSelf, 3));
        Assert.InRange(Time.RealSinceStart - timedOut, 1.9, 2.05);
        // Runs on well past the panel, so a second failure call or a stopped time scale would show
        // up below.
        run.Host.Advance(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, run.Calls("LevelFail"));
        Assert.Equal(0, run.Clock.timeLeft);
        Assert.Equal(0, PlayerPrefs.GetInt("level_number"));
    }

    [Fact]
    public void Two_falls_in_a_row_start_one_failure_sequence()
    {
        using var run = ClassicHost.Level(2);
        run.FallOffTheEdge();
        double fell = Time.SinceStart;
        // The second hazard is hit while the first failure sequence is still waiting for its
        // panel. The single LevelFail and banner calls checked below prove that it started no
        // sequence of its own.
        run.DriveIntoTheLake();

        Assert.True(run.Find("FallText").ActiveSelf);
        Assert.False(run.Find("Timer").ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(run.Host.RunUntil(() => run.Find("FailPanel").ActiveSelf, 3));
        // Counted from the first fall, so the second hit neither restarts nor shortens the 2 s
        // wait.
        Assert.InRange(Time.SinceStart - fell, 1.95, 2.05);
        run.Host.Advance(2.5);
        Assert.False(run.Find("LoadingPanel").ActiveSelf);
        Assert.Equal(1, run.Calls("LevelFail"));
        Assert.Equal(1, run.Calls("ShowBottomLeftLargeBanner"));
        Assert.Equal(1f, Time.TimeScale);
        // The countdown is off, so no time-out follows the fall.
        run.Host.Advance(80);
        Assert.Equal(1, run.Calls("LevelFail"));
    }

    [Fact]
    public void Touching_a_target_flashes_both_effects_for_a_second()
    {
        using var run = ClassicHost.Level(0);
        var boomb = run.Truck.Transform.Find("boomb")!.GameObject;
        var boombb = run.Truck.Transform.Find("boombb")!.GameObject;
        run.Reach(0);
        Assert.True(boomb.ActiveSelf && boombb.ActiveSelf);
        run.Host.Advance(0.9);
        Assert.True(boomb.ActiveSelf);
        // Together with the step before, this reaches 1.05 s, so the effects must go off between
        // 0.9 and 1.05 s after the hit.
        run.Host.Advance(0.15);
        Assert.False(boomb.ActiveSelf || boombb.ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_set_the_time_scale_and_the_panel()
    {
        using var run = ClassicHost.Level(0);
        run.Clock.puse();
        Assert.Equal(1e-4f, Time.TimeScale);
        Assert.True(run.Find("PausePanel").ActiveSelf);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(1, run.Calls("LevelPause"));
        run.Host.Advance(10);
        // Ten real seconds at a scale of 1e-4 are only 0.001 s of game time, so the countdown
        // loses nothing.
        Assert.Equal(40, run.Clock.timeLeft);

        run.Clock.resume();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(run.Find("PausePanel").ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1, run.Calls("HideBottomLeftLargeBanner"));
    }

    [Fact]
    public void The_control_buttons_cycle_with_one_visible()
    {
        using var run = ClassicHost.Level(0);
        var ster = run.Find("SteerButton");
        var tillt = run.Find("TiltButton");
        var both = run.Find("ButtonsButton");
        // Single throws when no button or more than one is visible, so each call also checks that
        // exactly one is shown.
        var visible = () => new[] { ster, tillt, both }.Where(b => b.ActiveSelf).Select(b => b.Name).Single();

        Assert.Equal("SteerButton", visible());
        // Each call selects its own scheme and brings up the button for the next one: wheel, tilt,
        // touch buttons, then round to the steering button again.
        run.Clock.Steer();
        Assert.Equal((ControlScheme.SteeringWheel, "TiltButton"), (MobileControls.Current, visible()));
        run.Clock.Tilt();
        Assert.Equal((ControlScheme.Tilt, "ButtonsButton"), (MobileControls.Current, visible()));
        run.Clock.BothWay();
        Assert.Equal((ControlScheme.TouchButtons, "SteerButton"), (MobileControls.Current, visible()));
    }

    [Fact]
    public void Retry_reloads_the_level_and_home_opens_the_menu()
    {
        using var run = ClassicHost.Level(3);
        // Pausing first leaves the time scale at 1e-4, so the check for 1 shows that the retry
        // restores it.
        run.Clock.puse();
        run.Clock.retry();
        run.Host.Frame();
        Assert.Equal(2, run.Host.ActiveScene);
        Assert.Equal(1f, Time.TimeScale);
        // Clock is looked up afresh on each use, so this reads the reloaded scene's timer, back at
        // level 3's full 70 s.
        Assert.Equal(70, run.Clock.timeLeft);

        run.Clock.home();
        run.Host.Frame();
        Assert.Equal(1, run.Host.ActiveScene);
        Assert.True(run.Find("MainPanel").ActiveSelf);
    }
}
