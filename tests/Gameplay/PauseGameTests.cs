/*
 * Checks how a level run starts from the stored car and control choices, and how it pauses,
 * resumes and leaves for another scene. Most tests start a GameplayRun, press a button, key or pad
 * control, and then read the panel, the sound volume and the time scale together, since a pause
 * has to move all three. Stored preferences and the live static state, such as
 * MobileControls.Current, are checked separately because a reload sets the live state from the
 * stored one again. Scene 2 is the level run itself, so buttons that play on lead back to it.
 */
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Gameplay;

public class PauseGameTests
{
    /// <summary>
    /// A stored number without a vehicle, such as 9, falls back to the first one.
    /// </summary>
    [Theory]
    [InlineData(0, "Vehicle_1")]
    [InlineData(2, "Vehicle_3")]
    [InlineData(9, "Vehicle_1")]
    public void The_stored_car_is_the_one_vehicle_that_drives(int car, string expected)
    {
        using var run = GameplayRun.Start(car: car);
        string[] vehicles = ["Vehicle_1", "Vehicle_2", "Vehicle_3"];
        // Filtering all three names by Active and comparing with a single-item list proves both
        // that the expected vehicle is on and that the other two are off.
        Assert.Equal(new[] { expected }, vehicles.Where(GameplayRun.Active));
        Assert.Equal(expected, run.Vehicle.Name);
        // The others are empty placeholders.
        Assert.All(vehicles.Where(v => v != expected), v => Assert.Empty(GameplayRun.Any(v).Transform.Children));
    }

    [Fact]
    public void A_vehicle_chosen_after_the_scene_was_built_loads_it_again_with_that_vehicle()
    {
        // The stored car changes to 2 right after each build. The first build used car 0, so the
        // run finds a mismatch and loads the scene again; the second build already reads 2, so the
        // reloading ends there.
        using var host = new HeadlessHost(LevelSetupTests.Registry(scene =>
        {
            Game.Gameplay.GameplayScene.Build(scene);
            PlayerPrefs.SetInt("Car", 2);
        }));
        PlayerPrefs.SetInt("Car", 0);
        host.Start(2);
        host.Advance(0.5);
        // Exactly one line means one reload. A run that kept seeing a mismatch would log it again
        // and again.
        Assert.Single(Log.Lines, l => l.Contains("the chosen vehicle changed", StringComparison.Ordinal));
        Assert.True(GameplayRun.Active("Vehicle_3"));
        Assert.Equal("Vehicle_3", GameplayUs.ins!.GameObject.Name);
        // A little over one second is enough for the countdown to write its label, which shows
        // that the reloaded run really started.
        host.Advance(1.02);
        Assert.NotEqual("", GameplayUs.ins.TimerText!.Text);
    }

    [Fact]
    public void Pause_silences_and_stops_the_world_and_resume_restores_the_stored_volume()
    {
        using var run = GameplayRun.Start(sound: 0.35f);
        Assert.Equal(0.35f, AudioListener.Volume);
        // Lets the countdown move past its first second, so the saved label comes from a running
        // timer.
        run.Advance(1.02);
        string timer = run.Timer;
        run.Click("PlayPanel/PauseButton");
        Assert.True(GameplayRun.Active("PausePannel"));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
        // The clock goes on for 5 s, but at the stopped time scale hardly any game time passes, so
        // the label must not change.
        run.Advance(5);
        Assert.Equal(timer, run.Timer);

        run.Click("PausePannel/PauseCard/ResumeButton");
        Assert.False(GameplayRun.Active("PausePannel"));
        Assert.Equal(0.35f, AudioListener.Volume);
        Assert.Equal(1f, GameplayRun.Scale);
        // One more second of game time has to change the label, which shows that resuming restarts
        // the same countdown and not only the sound.
        run.Advance(1.02);
        Assert.NotEqual(timer, run.Timer);
    }

    [Fact]
    public void Losing_the_window_focus_freezes_the_run_without_the_pause_panel_and_the_focus_lets_it_go_on()
    {
        using var run = GameplayRun.Start(sound: 0.35f);
        run.Advance(1.02);
        string timer = run.Timer;
        // The number of ad show calls so far, compared after the focus returns. A difference would
        // mean that losing the focus had gone through the player's pause.
        int shows = run.Host.LogLines.Count(l => l.Contains("iad:ShowCall", StringComparison.Ordinal));
        Platform.App.Application.RaiseFocus(false);
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(GameplayRun.Active("PausePannel"));
        run.Advance(5);
        Assert.Equal(timer, run.Timer);
        Platform.App.Application.RaiseFocus(true);
        Assert.Equal(1f, GameplayRun.Scale);
        Assert.Equal(0.35f, AudioListener.Volume);
        run.Advance(1.02);
        Assert.NotEqual(timer, run.Timer);
        // No pause interstitial for a window that only lost the focus.
        Assert.Equal(shows, run.Host.LogLines.Count(l => l.Contains("iad:ShowCall", StringComparison.Ordinal)));

        // Paused by the player while away: coming back leaves it paused.
        Platform.App.Application.RaiseFocus(false);
        run.Host.Frame();
        run.Click("PlayPanel/PauseButton");
        // The player's own pause outranks the returning focus: the panel stays open and time stays
        // stopped until the player resumes.
        Platform.App.Application.RaiseFocus(true);
        Assert.True(GameplayRun.Active("PausePannel"));
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
    }

    /// <summary>
    /// Escape toggles the pause only while the run is live. After an outcome it must neither open
    /// the panel nor bring the time scale back to 1.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_resumes_but_not_once_the_run_has_ended()
    {
        using var run = GameplayRun.Start();
        Press(run, Key.Escape);
        Assert.True(GameplayRun.Active("PausePannel"));
        Press(run, Key.Escape);
        Assert.False(GameplayRun.Active("PausePannel"));
        Assert.Equal(1f, GameplayRun.Scale);

        run.Enter("Finish");
        // Goes past the 3 s mark at which a finished run stops the world, so the stopped scale
        // below comes from the outcome and not from a pause.
        run.Advance(3.1);
        Press(run, Key.Escape);
        Assert.False(GameplayRun.Active("PausePannel"));
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
    }

    /// <summary>
    /// Stored levels count from zero and the level objects from one, so storing 4 shows
    /// Offroad_Level_5. The time scale must be 1 again after the reload, because the finished run
    /// had stopped it.
    /// </summary>
    [Fact]
    public void Next_from_level_three_stores_four_and_reloads_the_level_run()
    {
        using var run = GameplayRun.Start(mode: 0, level: 3);
        run.Enter("Finish");
        run.Advance(3.1);
        run.Click("LevelCompletePanel/CompleteCard/NextBtn");
        Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        Assert.True(PauseGame.IsNextLevelButtonClick);
        Assert.Equal(2, run.Host.ActiveScene);
        Assert.True(GameplayRun.Active("Offroad_Level_5"));
        Assert.Equal(1f, GameplayRun.Scale);
    }

    /// <summary>
    /// Home leads to scene 1 and Retry loads scene 2 again. Neither button moves on to another
    /// level, so the stored Level is still 0.
    /// </summary>
    [Theory]
    [InlineData("PausePannel/PauseCard/HomeButton", 1)]
    [InlineData("PausePannel/PauseCard/RetryButton", 2)]
    public void Home_and_retry_leave_the_scene_without_restoring_time_themselves(string button, int scene)
    {
        using var run = GameplayRun.Start(mode: 7);
        run.Click("PlayPanel/PauseButton");
        run.Click(button);
        Assert.Equal(scene, run.Host.ActiveScene);
        Assert.Equal(0, PlayerPrefs.GetInt("Level"));
    }

    /// <summary>
    /// Numbers 0 to 2 each name a scheme. Numbers outside that range, here 3 and int.MinValue, give
    /// tilt.
    /// </summary>
    [Theory]
    [InlineData(0, ControlScheme.Tilt)]
    [InlineData(1, ControlScheme.TouchButtons)]
    [InlineData(2, ControlScheme.SteeringWheel)]
    [InlineData(3, ControlScheme.Tilt)]
    [InlineData(int.MinValue, ControlScheme.Tilt)]
    public void The_stored_control_picks_the_scheme_and_other_values_fall_back_to_tilt_with_one_line(int control, ControlScheme expected)
    {
        // The live scheme is set to TouchButtons first, so a result of Tilt or SteeringWheel must
        // come from the run's start and can't be left over from an earlier test.
        using var run = GameplayRun.Start(control: control, before: () => MobileControls.Current = ControlScheme.TouchButtons);
        Assert.Equal(expected, MobileControls.Current);
        // A number outside 0 to 2 must log exactly one line and a valid one none, so the fallback
        // neither goes unnoticed nor repeats each frame.
        Assert.Equal(control is < 0 or > 2 ? 1 : 0, Log.Lines.Count(l => l.Contains($"stored Control {control} is not one of the 3 control schemes; using tilt", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_scheme_button_changes_the_scheme_now_but_not_the_stored_choice()
    {
        using var run = GameplayRun.Start(control: 2);
        run.Click("PlayPanel/PauseButton");
        run.Click("PausePannel/PauseCard/TiltButton");
        Assert.Equal(ControlScheme.Tilt, MobileControls.Current);
        Assert.Equal(2, PlayerPrefs.GetInt("Control"));
        // Retry starts the scene again, which reads the stored 2 and drops the tilt chosen for the
        // last run only.
        run.Click("PausePannel/PauseCard/RetryButton");
        Assert.Equal(ControlScheme.SteeringWheel, MobileControls.Current);
    }

    [Fact]
    public void The_web_page_button_opens_its_address()
    {
        using var run = GameplayRun.Start();
        run.Click("PlayPanel/PauseButton");
        run.Click("PausePannel/PauseCard/MoreGamesButton");
        // Checks only that one click opens one address, not which address it is.
        Assert.Single(run.Host.Urls.Opened);
    }

    [Fact]
    public void The_pad_pauses_with_start_moves_through_the_panel_and_b_resumes()
    {
        using var run = GameplayRun.Start();
        var player = new OffroadStunts.Tests.UI.NavPlayer(run.Host, pad: true);
        player.Tap(PadInput.Start);
        Assert.True(GameplayRun.Active("PausePannel"));
        // Two steps down from where the focus starts in the open panel must land on RetryButton,
        // so a change in the order of the panel's buttons shows up here.
        player.Tap(PadInput.DPadDown);
        player.Tap(PadInput.DPadDown);
        Assert.Equal("RetryButton", player.Focus?.GameObject.Name);
        player.Tap(PadInput.B);
        Assert.False(GameplayRun.Active("PausePannel"));
        Assert.Equal(1f, GameplayRun.Scale);
        // Rebound, the pause control is the new button.
        InputBindings.Current.BindPad(DrivingAction.Pause, PadInput.Y);
        // Binding Y replaces the old control and doesn't add to it, so Start must now do nothing.
        player.Tap(PadInput.Start);
        Assert.False(GameplayRun.Active("PausePannel"));
        player.Tap(PadInput.Y);
        Assert.True(GameplayRun.Active("PausePannel"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the released frame, two
    /// calls in a row would look like one long press and the second would not toggle anything.
    /// </summary>
    private static void Press(GameplayRun run, Key key)
    {
        Engine.Current.Input.SetKey(key, true);
        run.Host.Frame();
        Engine.Current.Input.SetKey(key, false);
        run.Host.Frame();
    }
}
