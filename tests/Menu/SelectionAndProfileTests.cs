/*
 * Follows the player's choices through the menu: level, vehicle, mode, weather, environment and
 * profile, each checked in PlayerPrefs and on the panels. Choices are made by clicks or direct
 * calls, with the clock advanced where a panel opens late. ReloadMenu stands for coming back to
 * the menu within one run, while disposing a host and starting another stands for a new run; the
 * desert unlock depends on that difference, as it is held in the static DesertNum.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Menu;

public sealed class SelectionAndProfileTests
{
    [Fact]
    public void Select_Level_stores_the_level_and_opens_the_garage_on_vehicle_0()
    {
        // Progress 4 makes the level at index 4 the last open one.
        using var menu = MenuHost.Start(() => PlayerPrefs.SetInt("MissionCheck", 4));
        var m = menu.Menu;
        // Pages away from the first truck, so that finding vehicle 0 afterwards proves
        // Select_Level resets the choice.
        m.NextCar();
        m.Select_Level(4);

        Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        // The level goes into two keys, which must agree.
        Assert.Equal(4, PlayerPrefs.GetInt("level_number"));
        Assert.Equal(0, PlayerPrefs.GetInt("Car"));
        Assert.True(menu.Active("Garage_Pannel"));
        Assert.True(m.Vehicle1!.ActiveSelf);
        Assert.False(m.Vehicle2!.ActiveSelf);
        Assert.True(m.PlayButton!.ActiveSelf);
        Assert.True(MenuHost.Interactable(m.PlayButton));
        Assert.Equal(0, m.R_Num);
    }

    [Fact]
    public void PlayGame_covers_the_screen_and_loads_the_gameplay_scene_after_3_seconds()
    {
        using var menu = MenuHost.Start();
        menu.Menu.Select_Level(0);
        Assert.True(menu.Click("GaragePanel/PlayButton"));
        Assert.True(menu.Menu.Loading_Pannel!.ActiveSelf);
        // The two advances bracket the delay: at 2.95 seconds the menu must still be active, at
        // 3.05 the gameplay scene must have replaced it.
        menu.Advance(2.95);
        Assert.Equal(SceneIndex.MainMenu, menu.Host.ActiveScene);
        menu.Advance(0.1);
        Assert.Equal(SceneIndex.Gameplay, menu.Host.ActiveScene);
    }

    [Fact]
    public void The_desert_unlock_lasts_for_the_run_across_a_return_from_gameplay()
    {
        using var menu = MenuHost.Start(() => PlayerPrefs.SetInt("mode", 1));
        var m = menu.Menu;
        // Shown by hand, since the test enters the chain at its environment step.
        m.EnvSelection_Pannel!.SetActive(true);
        Assert.True(m.DesertWatchVideo!.ActiveSelf);

        m.SelectEnvironment(1); // locked: asks for a video, the panel stays
        Assert.True(m.EnvSelection_Pannel.ActiveSelf);
        Assert.Equal(0, Quorvel_MianMenu.DesertNum);

        m.UnlockDesertEnv();
        // A static count, so it outlives the menu object that the reload below replaces.
        Assert.Equal(1, Quorvel_MianMenu.DesertNum);
        Assert.Equal(1, PlayerPrefs.GetInt("env"));
        Assert.True(m.Stunt_DesertLevel_Pannel!.ActiveSelf);
        Assert.False(m.DesertWatchVideo.ActiveSelf);

        menu.ReloadMenu();
        m = menu.Menu;
        Assert.False(m.DesertWatchVideo!.ActiveSelf);
        m.SelectWeather(1);
        menu.Advance(2.6);
        Assert.True(m.EnvSelection_Pannel!.ActiveSelf);
        Assert.False(m.DesertWatchVideo.ActiveSelf);
        // The same call that was refused at the start now goes through to the desert list, without
        // another video.
        m.SelectEnvironment(1);
        menu.Advance(3.1);
        Assert.True(m.Stunt_DesertLevel_Pannel!.ActiveSelf);
    }

    [Fact]
    public void A_new_run_of_the_game_locks_the_desert_again()
    {
        // The block disposes the first host before the second starts, which is what makes the
        // second a new run.
        using (var first = MenuHost.Start())
        {
            first.Menu.UnlockDesertEnv();
        }
        using var second = MenuHost.Start();
        Assert.Equal(0, Quorvel_MianMenu.DesertNum);
        Assert.True(second.Menu.DesertWatchVideo!.ActiveSelf);
    }

    [Fact]
    public void The_choice_chain_stores_mode_weather_and_environment()
    {
        using var menu = MenuHost.Start();
        // Each row gives a button, the seconds until its panel is up and that panel. The last row
        // waits 0 because a level pick opens the garage at once.
        var steps = new (string Button, double Wait, string Shown)[]
        {
            ("ProfilePanel/Continue", 2.6, "Main_Pannel"),
            ("MainPanel/PlayButton", 3.1, "ModeSelection_Pannel"),
            ("ModePanel/Stunt", 2.6, "Weather_Pannel"),
            ("WeatherPanel/Rain", 2.6, "EnvSelection_Pannel"),
            ("EnvironmentPanel/Forest", 3.1, "Stunt_ForestLevel_Pannel"),
            ("ForestLevelPanel/Level1", 0, "Garage_Pannel"),
        };
        foreach (var (button, wait, shown) in steps)
        {
            Assert.True(menu.Click(button), button);
            menu.Advance(wait);
            Assert.True(menu.Active(shown), shown);
        }
        // Rain is stored as weather 0 and the forest as environment 0, in stunt mode 1.
        Assert.Equal((1, 0, 0, 0), (MenuHost.Pref("mode"), MenuHost.Pref("weather"), MenuHost.Pref("env"), MenuHost.Pref("Level")));
    }

    [Fact]
    public void Profile_pages_click_only_when_they_move_and_reopen_on_the_first()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        // Covers both ends: going back on page 0 and forward on page 2 leaves the page as it is
        // and adds no click.
        var presses = new (string Button, int Page, int Clicks)[]
        {
            ("ProfilePanel/BackPage", 0, 0),
            ("ProfilePanel/NextPage", 1, 1),
            ("ProfilePanel/NextPage", 2, 1),
            ("ProfilePanel/NextPage", 2, 0),
        };
        foreach (var (button, page, clicks) in presses)
        {
            int before = menu.Clicks;
            // The press is accepted even at the ends, where only the page and the click count show
            // that nothing moved.
            Assert.True(menu.Click(button));
            Assert.Equal(clicks, menu.Clicks - before);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), m.ProfileSub_Pannel.Select(p => p.ActiveSelf));
        }
        // Sets up the main panel by hand with the profile left on its last page, so that page 0
        // afterwards is a reset.
        m.Profile_Pannel!.SetActive(false);
        m.Main_Pannel!.SetActive(true);
        m.OpenProfile_4m_Main();
        Assert.Equal(0, m.Profile_Num);
        Assert.Equal([true, false, false], m.ProfileSub_Pannel.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Face_and_name_survive_a_reload_of_the_menu()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        // The face and age chosen below have index 2, so the lists must reach that far.
        Assert.True(m.Face_Mask_Sprite.Length >= 4);
        Assert.True(m.Age_GreenCircle.Length >= 3);
        int clicks = menu.Clicks;
        m.Next_ProfileSubPannel();
        Assert.True(menu.Click("ProfilePanel/FacePage/Face2"));
        m.PlayerName!.Text = "Zoë Иванова 李 🏁";
        m.Change_Name();
        m.Change_Age(2);
        // Turning the page, picking a face, storing the name and changing the age add one click
        // between them.
        Assert.Equal(clicks + 1, menu.Clicks);

        menu.ReloadMenu();
        m = menu.Menu;
        Assert.Equal(2, PlayerPrefs.GetInt("FaceMask"));
        // Same compares the texture object itself, so an equal-looking picture from another slot
        // would not pass.
        Assert.All(m.Face_Mask_Images, p => Assert.Same(m.Face_Mask_Sprite[2], p.Texture));
        Assert.Equal(Enumerable.Range(0, m.Pic_GreenCircle.Length).Select(i => i == 2), m.Pic_GreenCircle.Select(g => g.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, m.Age_GreenCircle.Length).Select(i => i == 2), m.Age_GreenCircle.Select(g => g.ActiveSelf));
        Assert.All(m.DriverName, l => Assert.Equal("Zoë Иванова 李 🏁", l.Text));
        Assert.Equal("", m.PlayerName!.Text); // the input is not filled from the stored name
    }

    [Fact]
    public void The_name_field_stops_at_24_characters_as_the_player_sees_them()
    {
        using var menu = MenuHost.Start();
        var field = menu.Menu.PlayerName!;
        field.Type("Zoë the rally driver 🏁🏁");
        Assert.Equal("Zoë the rally driver 🏁🏁", field.Text); // 23: the flags and the accented letter count one each
        // One place is left, so of this text just the "f" gets in: the part that fits is kept
        // instead of the whole input being refused.
        field.Type("from the north");
        Assert.Equal("Zoë the rally driver 🏁🏁f", field.Text);
        field.Type("x");
        Assert.Equal("Zoë the rally driver 🏁🏁f", field.Text);
        menu.Menu.Change_Name();
        // The full 24 characters are stored, although string.Length is larger: each flag takes two
        // UTF-16 units.
        Assert.Equal("Zoë the rally driver 🏁🏁f", PlayerPrefs.GetString("PlayerName"));
    }

    [Fact]
    public void An_empty_name_is_stored_as_empty()
    {
        using var menu = MenuHost.Start();
        menu.Menu.PlayerName!.Text = "";
        menu.Menu.Change_Name();
        Assert.Equal("", PlayerPrefs.GetString("PlayerName"));
        // The labels show the empty name as it is and do not fall back to the "Test" of a first
        // start.
        Assert.All(menu.Menu.DriverName, l => Assert.Equal("", l.Text));
        Assert.Equal(MainMenuScene.Name, menu.Host.Engine.World.ActiveScene!.Name);
    }
}
