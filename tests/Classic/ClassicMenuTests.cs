/*
 * Drives the classic menu, scene 1, in a headless run and checks its panels, level buttons, sound
 * toggle and turning prop. Stored preferences go in before the scene starts, since the menu
 * derives its open buttons from levelCount and level_number as it comes up. Tests then call the
 * menu's methods or click by object name, and read the result from active flags, stored values and
 * the recorded ad calls. Scene changes show only after a frame has run, so those tests step the
 * host before checking.
 */
using System.Numerics;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Classic;

public class ClassicMenuTests
{
    private static readonly Color Green = new(0, 1, 0, 1);

    private static Button[] Buttons(ClassicHost run) => run.Get<uiscrip>().Levelbtn.Select(b => b!).ToArray();

    private static Color Tint(Button b) => b.GetComponent<Image>()!.Color;

    [Fact]
    public void A_fresh_menu_opens_level_1_only_tinted_green_on_the_main_panel()
    {
        using var run = ClassicHost.Start(1);
        var buttons = Buttons(run);

        Assert.Equal(15, buttons.Length);
        // Index 0 is the button named "Level 1", so button names run one ahead of the stored level
        // numbers.
        Assert.Equal([true, .. Enumerable.Repeat(false, 14)], buttons.Select(b => b.Interactable));
        Assert.Equal(Green, Tint(buttons[0]));
        Assert.All(buttons.Skip(1), b => Assert.NotEqual(Green, Tint(b)));
        Assert.True(run.Find("MainPanel").ActiveSelf);
        Assert.False(run.Find("LevelSelection").ActiveSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("levelCount"));
        Assert.Equal(["ShowTopAdaptiveBanner", "ShowBottomLeftLargeBanner"], run.AdCalls.Select(a => a.Call));

        run.Get<uiscrip>().play();
        // The click finds the button but is refused, and the vehicle panel must stay shut; the
        // click on the open level next shows that the same route does work.
        Assert.Equal(ClickOutcome.NotInteractable, run.Click("Level 2").Outcome);
        Assert.False(run.Find("VehiclePanel").ActiveSelf);
        Assert.True(run.Click("Level 1").Clicked);
        Assert.True(run.Find("VehiclePanel").ActiveSelf);
    }

    [Theory]
    [InlineData(0, 5, 5)]  // a higher stored level raises the count
    [InlineData(7, 2, 7)]  // the count never goes down
    [InlineData(14, 15, 15)] // after the last level every button is open and none is tinted
    public void Level_buttons_open_up_to_the_level_reached(int levelCount, int levelNumber, int reached)
    {
        using var run = ClassicHost.Start(1, () => { PlayerPrefs.SetInt("levelCount", levelCount); PlayerPrefs.SetInt("level_number", levelNumber); });
        var buttons = Buttons(run);

        Assert.Equal(reached, PlayerPrefs.GetInt("levelCount"));
        for (int i = 0; i < 15; i++)
        {
            // With 5 reached, indices 0 to 5 are open and index 5 alone is green. With 15 reached,
            // no index matches, so the tint check expects no green at all.
            Assert.Equal(i <= reached, buttons[i].Interactable);
            Assert.Equal(i == reached, Tint(buttons[i]) == Green);
        }
    }

    [Fact]
    public void After_next_the_menu_opens_on_the_level_selection_with_the_next_level_open()
    {
        using var run = ClassicHost.Level(0);
        run.Reach(0);
        run.Reach(1);
        run.Reach(2);
        // The world stops 4 s after the last target, so 4.1 s lands just past that point, with the
        // complete panel up and its button ready for the click.
        run.Host.Advance(4.1);
        Assert.Equal(1e-5f, Time.TimeScale);

        Assert.True(run.Click("NextButton").Clicked);
        Assert.True(c.isnextclick);
        // The click only sets the flag and asks for the scene. This frame brings the menu up,
        // which clears the flag and restores the time scale that the finished level had left near
        // zero.
        run.Host.Frame();

        Assert.Equal(1, run.Host.ActiveScene);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(c.isnextclick);
        Assert.False(run.Find("MainPanel").ActiveSelf);
        Assert.True(run.Find("LevelSelection").ActiveSelf);
        var buttons = Buttons(run);
        Assert.True(buttons[1].Interactable);
        Assert.Equal(Green, Tint(buttons[1]));
        Assert.False(buttons[2].Interactable);
        // Finishing level 0 stored level_number 1, and the menu raised levelCount to match.
        Assert.Equal(1, PlayerPrefs.GetInt("levelCount"));
    }

    [Fact]
    public void Choosing_a_level_and_a_model_loads_that_level_with_that_model()
    {
        // A count of 14 opens all the buttons; on a fresh menu "Level 10" would refuse the click.
        using var run = ClassicHost.Start(1, () => PlayerPrefs.SetInt("levelCount", 14));
        var menu = run.Get<uiscrip>();
        menu.play();
        menu.nextbut();
        Assert.True(run.Find("LevelSelectionTwo").ActiveSelf);
        Assert.False(run.Find("LevelSelection").ActiveSelf);
        Assert.True(run.Click("Level 10").Clicked);
        Assert.Equal(9, PlayerPrefs.GetInt("level_number"));
        Assert.True(run.Find("VehiclePanel").ActiveSelf);

        // Both delays are measured from here in real time: the interstitial is due after about 1.5
        // s and the level scene after about 2.5 s, so the ad call comes a second before the load.
        double chosen = Time.RealSinceStart;
        menu.selectcartwo();
        Assert.True(run.Find("LoadingPanel").ActiveSelf);
        Assert.True(run.Host.RunUntil(() => run.Host.ActiveScene == 2, 3));
        Assert.InRange(Time.RealSinceStart - chosen, 2.48, 2.55);
        var interstitial = Assert.Single(run.AdCalls, a => a.Call == "ShowInterstitial");
        Assert.InRange(interstitial.At - chosen, 1.48, 1.55);

        Assert.Equal(1, PlayerPrefs.GetInt("ModleNum"));
        Assert.True(run.Find("Level 9").ActiveSelf);
        Assert.True(run.Vehicle(1).ActiveSelf);
        // Level 9 places its vehicle at height 11, and model 1 stands 2.5 higher, which gives
        // 13.5.
        Assert.Equal(new Vector3(413, 13.5f, 342), run.Vehicle(1).Transform.Position);
        Assert.Equal("0/12", run.CountText);
    }

    [Fact]
    public void Web_buttons_open_the_configured_pages()
    {
        using var run = ClassicHost.Start(1);
        Assert.True(run.Click("PrivacyButton").Clicked);
        Assert.True(run.Click("RateButton").Clicked);
        // A Uri without a path prints with a closing slash, so it is trimmed before the comparison
        // with the configured text.
        Assert.Equal([ClassicLinks.PrivacyPolicy, ClassicLinks.StorePage], run.Host.Urls.Opened.Select(u => u.AbsoluteUri.TrimEnd('/')));
    }

    [Fact]
    public void The_sound_toggle_pauses_and_resumes_the_listener()
    {
        using var run = ClassicHost.Start(1);
        var toggle = run.Get<sound>();
        var on = run.Find("SoundOn");
        var off = run.Find("SoundOff");

        toggle.switching();
        Assert.True(AudioListener.Pause);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.Equal("On", run.Host.LogLines[^1]);

        toggle.switching();
        Assert.False(AudioListener.Pause);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Equal("Off", run.Host.LogLines[^1]);
        Assert.Equal(2, toggle.click!.PlayGeneration);

        // Not stored: muted in the menu, the level and the menu after it start with the sound playing.
        toggle.switching();
        Assert.True(AudioListener.Pause);
        Platform.Scenes.SceneManager.LoadScene(2);
        run.Host.Frame();
        Assert.False(AudioListener.Pause);
        // Muted again by hand, because the level has just cleared the flag and the menu's own
        // reset would otherwise go untested.
        AudioListener.Pause = true;
        Platform.Scenes.SceneManager.LoadScene(1);
        run.Host.Frame();
        Assert.False(AudioListener.Pause);
        Assert.True(run.Find("SoundOff").ActiveSelf);
    }

    [Fact]
    public void A_prop_with_move_turns_half_a_turn_in_0_6_s_and_barely_while_paused()
    {
        using var run = ClassicHost.Start(1);
        var sails = run.Find("Sails").Transform;
        var before = sails.LocalRotation;
        run.Host.Advance(0.6);
        float turned = Angle(before, sails.LocalRotation);
        // Half a turn in 0.6 s is 300 degrees a second. The upper bound cannot catch a prop that
        // turns too fast, since Angle folds anything past 180 back down.
        Assert.InRange(turned, 179f, 180f);
        // About its own z axis only.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, sails.LocalRotation)) < 1e-4f);

        Time.TimeScale = 1e-4f;
        before = sails.LocalRotation;
        run.Host.Advance(0.6);
        // At this scale the prop should turn 300 × 0.6 × 1e-4 = 0.018 degrees. The bound is wider
        // because a float dot one step below 1 already reads as about 0.04 degrees.
        Assert.InRange(Angle(before, sails.LocalRotation), 0f, 0.05f);
    }

    /// <summary>
    /// Gives the smallest angle between two rotations in degrees, from 0 to 180, with no sign and
    /// no axis.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value makes q and -q count as the same rotation. The clamp keeps rounding
        // from pushing the dot above 1, where Acos returns NaN.
        float dot = Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
