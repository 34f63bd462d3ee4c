/*
 * Checks what the menu does as it starts: the first-run values it writes, the stored ones it
 * restores, the levels it unlocks and how it treats a stored index that no option matches. Prefs
 * are seeded in the callback of MenuHost.Start, because the menu reads them while starting; values
 * changed later show only after ReloadMenu or through the menu's own methods. The level test also
 * swaps the scene builder for one with a shorter list, made by the helper at the end.
 */
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Menu;

public sealed class MenuStartTests
{
    [Fact]
    public void First_start_opens_the_profile_and_writes_the_first_run_values()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;

        Assert.True(menu.Active("Profile_Pannel"));
        Assert.False(menu.Active("Main_Pannel"));
        Assert.Equal([true, false, false], m.ProfileSub_Pannel.Select(p => p.ActiveSelf));
        Assert.NotEmpty(m.DriverName);
        Assert.All(m.DriverName, l => Assert.Equal("Test", l.Text));
        // Control starts at 2, hence the third circle; picture and age start on option 0.
        Assert.Equal([false, false, true], m.Control_GreenCircle.Select(g => g.ActiveSelf));
        Assert.Equal(1, PlayerPrefs.GetInt("First"));
        Assert.Equal(10, PlayerPrefs.GetInt("power"));
        Assert.Equal(2, PlayerPrefs.GetInt("Control"));
        Assert.Equal(1f, PlayerPrefs.GetFloat("Sound"));
        Assert.Equal(1f, m.SoundSlider!.Value);
        Assert.All(m.TotalCoin, l => Assert.Equal("0", l.Text));
        Assert.True(m.Pic_GreenCircle[0].ActiveSelf);
        Assert.True(m.Age_GreenCircle[0].ActiveSelf);
        Assert.True(m.DesertWatchVideo!.ActiveSelf);
        // Applying the values at start must not count as a player's click.
        Assert.Equal(0, menu.Clicks);
    }

    [Fact]
    public void A_later_start_keeps_the_stored_values_and_restores_the_volume()
    {
        using var menu = MenuHost.Start(() =>
        {
            // A stored First of 1 makes this a later start, so the first-run values are not
            // written over the ones below.
            PlayerPrefs.SetInt("First", 1);
            PlayerPrefs.SetFloat("Sound", 0.25f);
            PlayerPrefs.SetInt("Control", 1);
            PlayerPrefs.SetInt("Quality", 2);
            PlayerPrefs.SetString("PlayerName", "Ana");
            PlayerPrefs.SetInt("TotalCoins", 730);
        });
        var m = menu.Menu;

        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.Equal(0.25f, m.SoundSlider!.Value);
        // No power was stored here, and a later start does not hand out the first run's 10, so the
        // key still reads 0.
        Assert.Equal(0, PlayerPrefs.GetInt("power"));
        Assert.Equal([false, true, false], m.Control_GreenCircle.Select(g => g.ActiveSelf));
        Assert.Equal([false, false, true], m.Quality_GreenCircle.Select(g => g.ActiveSelf));
        Assert.All(m.DriverName, l => Assert.Equal("Ana", l.Text));
        Assert.All(m.TotalCoin, l => Assert.Equal("730", l.Text));
        Assert.True(menu.Active("Profile_Pannel"));
    }

    [Fact]
    public void The_start_sets_the_time_scale_back_to_one_so_routines_finish()
    {
        using var menu = MenuHost.Start();
        // At this scale 2.6 seconds would count as 0.00026, far too little for the panel change
        // below; it can finish only if the reload puts the scale back.
        Time.TimeScale = 1e-4f;
        menu.ReloadMenu();

        Assert.Equal(1f, Time.TimeScale);
        menu.Menu.BackMain_4m_Profile();
        menu.Advance(2.6);
        Assert.True(menu.Active("Main_Pannel"));
    }

    [Fact]
    public void Sound_off_is_still_off_at_the_next_start()
    {
        using var menu = MenuHost.Start();
        menu.Menu.SoundOffSet();
        Assert.False(MenuHost.Interactable(menu.Menu.SoundOff!));
        Assert.True(MenuHost.Interactable(menu.Menu.SoundOn!));
        // Turned up by hand so that the silence after the reload must come from the stored sound,
        // not from a volume left over.
        AudioListener.Volume = 1f;

        menu.ReloadMenu();
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0f, menu.Menu.SoundSlider!.Value);
    }

    [Fact]
    public void The_volume_slider_stores_the_sound_and_sets_the_listener()
    {
        using var menu = MenuHost.Start();
        // Setting the value is enough: the slider's change alone stores the pref and moves the
        // listener, with no further call.
        menu.Menu.SoundSlider!.Value = 0.4f;
        Assert.Equal(0.4f, PlayerPrefs.GetFloat("Sound"));
        Assert.Equal(0.4f, AudioListener.Volume);
    }

    /// <summary>
    /// Progress p opens the buttons at index 0 to p, so the count is p + 1 but no more than the
    /// list holds: 3 opens 4, 14 opens all of 10, and 15 opens all of 15.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 4)]
    [InlineData(10, 3, 4)]
    [InlineData(15, 0, 1)]
    [InlineData(10, 14, 10)]
    [InlineData(15, 15, 15)]
    public void Level_buttons_up_to_the_stored_progress_open_and_lose_their_lock(int buttons, int progress, int open)
    {
        using var menu = MenuHost.Start(() => PlayerPrefs.SetInt("MissionCheck", progress), LevelListScene(buttons));
        var levels = menu.Menu.Levels;

        Assert.Equal(buttons, levels.Length);
        for (int i = 0; i < buttons; i++)
        {
            bool shouldOpen = i < open;
            Assert.Equal(shouldOpen, levels[i].GetComponent<Button>()!.Enabled);
            // A button's first child is its lock, shown exactly while the button is disabled.
            Assert.Equal(!shouldOpen, levels[i].Transform.GetChild(0).GameObject.ActiveSelf);
        }
        // The other lists keep their own progress: only their first level is open.
        Assert.Equal(1, menu.Menu.Forest_Levels.Count(b => b.GetComponent<Button>()!.Enabled));
        Assert.Equal(1, menu.Menu.Desert_Levels.Count(b => b.GetComponent<Button>()!.Enabled));
    }

    [Fact]
    public void Each_list_follows_its_own_progress_key()
    {
        using var menu = MenuHost.Start(() =>
        {
            PlayerPrefs.SetInt("MissionCheck_Forest", 2);
            PlayerPrefs.SetInt("MissionCheck_Desert", 5);
        });
        var m = menu.Menu;
        Assert.Equal(MainMenuScene.LevelsPerList, m.Levels.Length);
        Assert.Equal(1, m.Levels.Count(b => b.GetComponent<Button>()!.Enabled));
        // Progress 2 opens three levels, so Level4, pressed below, is the first locked one. The
        // off-road list has no stored progress here and opens just its first.
        Assert.Equal(3, m.Forest_Levels.Count(b => b.GetComponent<Button>()!.Enabled));
        Assert.Equal(6, m.Desert_Levels.Count(b => b.GetComponent<Button>()!.Enabled));
        // A locked button ignores the press.
        Assert.False(menu.Click("ForestLevelPanel/Level4"));
    }

    /// <summary>
    /// Indices on both sides of the range: -1 lies below it, and Control 3 is one past the last of
    /// its three options.
    /// </summary>
    public static TheoryData<string, int> OutOfRangeIndices => new()
    {
        { "FaceMask", 9 },
        { "Age", -1 },
        { "Control", 3 },
        { "Quality", 7 },
        { "CarColor", 5 },
        { "CarEngine", 4 },
        { "CarWheel", 12 },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeIndices))]
    public void A_stored_index_outside_its_options_shows_option_0_logs_once_and_is_kept(string key, int stored)
    {
        using var menu = MenuHost.Start(() =>
        {
            PlayerPrefs.SetInt("First", 1);
            PlayerPrefs.SetInt(key, stored);
        });
        var m = menu.Menu;
        m.Select_Level(0); // the garage applies the stored paint, engine and wheels
        m.BackLevel_4m_Garage();
        m.Select_Level(0); // a second re-apply reports nothing new

        // Options are marked in two ways, by a green circle or by a button made non-interactable.
        // Both become an array where true means chosen. The last arm takes CarWheel, so a key
        // added to the data needs an arm of its own.
        var marks = key switch
        {
            "FaceMask" => m.Pic_GreenCircle.Select(g => g.ActiveSelf).ToArray(),
            "Age" => m.Age_GreenCircle.Select(g => g.ActiveSelf).ToArray(),
            "Control" => m.Control_GreenCircle.Select(g => g.ActiveSelf).ToArray(),
            "Quality" => m.Quality_GreenCircle.Select(g => g.ActiveSelf).ToArray(),
            "CarColor" => m.Color_Btn.Select(b => !MenuHost.Interactable(b)).ToArray(),
            "CarEngine" => m.Engine_Btn.Select(b => !MenuHost.Interactable(b)).ToArray(),
            _ => m.Wheel_Btn.Select(b => !MenuHost.Interactable(b)).ToArray(),
        };
        Assert.True(marks[0]);
        Assert.All(marks.Skip(1), Assert.False);
        // Option 0 is only shown in place of the bad index; the stored number must not be
        // overwritten.
        Assert.Equal(stored, PlayerPrefs.GetInt(key));
        // The garage applied the stored values twice, so a warning repeated on the second pass
        // fails Single. The text looked for reads, for example, "Age" = -1 with the key in quotes.
        Assert.Single(Log.Lines, l => l.Contains($"\"{key}\" = {stored}", StringComparison.Ordinal));
        // For these keys the fallback must also reach the picture, paint or wheel texture, not
        // just the mark in the list.
        switch (key)
        {
            case "FaceMask":
                Assert.All(m.Face_Mask_Images, p => Assert.Same(m.Face_Mask_Sprite[0], p.Texture));
                break;
            case "CarColor":
                Assert.Equal(new Platform.Rendering.Color(1, 0, 0, 1), m.Monter_2!.Color);
                break;
            case "CarWheel":
                Assert.Same(m.Wheel_Texture[0], m.Monter_3_Wheel!.MainTexture);
                break;
        }
    }

    /// <summary>The real menu scene with its off-road list cut (or kept) to <paramref name="buttons"/> buttons.</summary>
    private static Action<Scene> LevelListScene(int buttons) => scene =>
    {
        // The full scene is built first, so that the test cuts down the real list instead of a
        // copy of it.
        MainMenuScene.Build(scene);
        var menu = Engine_World().FindObjectOfType<Quorvel_MianMenu>(includeInactive: true)!;
        for (int i = buttons; i < menu.Levels.Length; i++)
        {
            GameObject.Destroy(menu.Levels[i]);
        }
        // The array is shortened along with the destroyed buttons, so the menu does not go on to
        // unlock ones that are gone.
        menu.Levels = menu.Levels.Take(buttons).ToArray();
    };

    private static World Engine_World() => Platform.Hosting.Engine.Current.World;
}
