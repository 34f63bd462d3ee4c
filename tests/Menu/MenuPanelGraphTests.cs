/*
 * Checks which menu panels go off and on, when they do so, and how many click sounds each
 * operation plays. The table of edges feeds one theory, which sets up the starting panels, calls
 * the operation by name through reflection and looks at the panels before and after the wait. The
 * remaining tests cover the loading overlay, the settings pages and options, and the privacy and
 * exit actions, some by pressing buttons and some by calling the menu directly. Each test starts
 * its own menu host first, because the menu instance, the stored preferences and the click counter
 * are read through it.
 */
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Menu;

public sealed class MenuPanelGraphTests
{
    /// <summary>
    /// One row per edge of the panel graph: the panels shown before, the operation (with its argument, if any),
    /// the panels it turns off at once, the panels it turns on and after how many seconds (0: at once; later:
    /// the loading overlay covers the wait), and the clicks it plays.
    /// </summary>
    public static TheoryData<string, string, string, string, double, int> Edges => new()
    {
        // before, operation, off, on, after (s), clicks
        { "Main_Pannel", "OpenProfile_4m_Main", "Main_Pannel", "Profile_Pannel", 0, 1 },
        { "Profile_Pannel", "BackMain_4m_Profile", "Profile_Pannel", "Main_Pannel", 2.5, 1 },
        { "Main_Pannel", "OpenSetting_4m_Main", "Main_Pannel", "Setting_Pannel", 2.5, 1 },
        { "Setting_Pannel", "BackMain_4m_Setting", "Setting_Pannel", "Main_Pannel", 0, 1 },
        { "Main_Pannel", "OpenShopPannel_4m_Main", "Main_Pannel", "Shop_Pannel", 2.5, 1 },
        { "Shop_Pannel", "BackMain_4m_Shop", "Shop_Pannel", "Main_Pannel", 0, 1 },
        { "Main_Pannel", "OpenExit_4m_Main", "Main_Pannel", "Exit_Pannel", 3.0, 1 },
        { "Exit_Pannel", "BackMain_4m_Exit", "Exit_Pannel", "Main_Pannel", 0, 1 },
        { "Main_Pannel", "OpenLevel_4m_Main", "Main_Pannel", "LevelSelection_Pannel", 2.5, 1 },
        { "LevelSelection_Pannel", "BackMain_4m_Level", "LevelSelection_Pannel", "Main_Pannel", 0, 1 },
        { "Main_Pannel", "OpenMode_4m_Main", "Main_Pannel", "ModeSelection_Pannel", 3.0, 1 },
        { "ModeSelection_Pannel", "BackMain_4m_Mode", "ModeSelection_Pannel", "Main_Pannel", 0, 1 },
        { "ModeSelection_Pannel", "SelectMode 1", "ModeSelection_Pannel", "Weather_Pannel", 2.5, 1 },
        { "", "Open_WeatherPannel", "", "Weather_Pannel", 0, 0 },
        { "Weather_Pannel mode=0", "SelectWeather 0", "Weather_Pannel", "LevelSelection_Pannel", 3.0, 1 },
        { "Weather_Pannel mode=1", "SelectWeather 1", "Weather_Pannel", "EnvSelection_Pannel", 2.5, 1 },
        { "EnvSelection_Pannel", "SelectEnvironment 0", "EnvSelection_Pannel", "Stunt_ForestLevel_Pannel", 3.0, 1 },
        { "EnvSelection_Pannel desert", "SelectEnvironment 1", "EnvSelection_Pannel", "Stunt_DesertLevel_Pannel", 3.0, 1 },
        { "EnvSelection_Pannel", "SelectEnvironment 1", "", "EnvSelection_Pannel", 0, 1 },
        { "EnvSelection_Pannel", "UnlockDesertEnv", "EnvSelection_Pannel DesertWatchVideo", "Stunt_DesertLevel_Pannel", 0, 0 },
        { "Stunt_ForestLevel_Pannel Stunt_DesertLevel_Pannel", "BackEnv_4m_StuntP", "Stunt_ForestLevel_Pannel Stunt_DesertLevel_Pannel", "EnvSelection_Pannel", 0, 1 },
        { "LevelSelection_Pannel EnvSelection_Pannel", "BackWeather_4m_Level", "LevelSelection_Pannel EnvSelection_Pannel", "Weather_Pannel", 0, 1 },
        { "LevelSelection_Pannel EnvSelection_Pannel Weather_Pannel", "BackMode_4m_Weather", "LevelSelection_Pannel EnvSelection_Pannel Weather_Pannel", "ModeSelection_Pannel", 0, 1 },
        { "LevelSelection_Pannel Stunt_ForestLevel_Pannel Stunt_DesertLevel_Pannel", "Select_Level 2", "LevelSelection_Pannel Stunt_ForestLevel_Pannel Stunt_DesertLevel_Pannel", "Garage_Pannel Vehicle1 PlayButton", 0, 2 },
        { "Main_Pannel LevelSelection_Pannel", "OpenGarage_4m_Main", "Main_Pannel LevelSelection_Pannel PlayButton", "Garage_Pannel Vehicle1", 2.5, 2 },
        { "Garage_Pannel Vehicle1 open4mMain", "BackLevel_4m_Garage", "Garage_Pannel Vehicle1", "Main_Pannel", 0, 1 },
        { "Garage_Pannel Vehicle1", "BackLevel_4m_Garage", "Garage_Pannel Vehicle1", "LevelSelection_Pannel", 0, 1 },
        { "LevelSelection_Pannel", "Open_GaragePannel4mLevel", "LevelSelection_Pannel", "Garage_Pannel", 2.5, 1 },
        { "Garage_Pannel", "Open_LevelPannl4mGaragePannel", "Garage_Pannel", "LevelSelection_Pannel", 2.5, 1 },
        { "Setting_Pannel", "Open_GaragePannel", "Setting_Pannel", "Garage_Pannel Vehicle1 PlayButton", 2.5, 2 },
        { "Garage_Pannel Vehicle1", "Close_GaragePannel", "Garage_Pannel Vehicle1", "Setting_Pannel", 0, 1 },
    };

    /// <summary>
    /// The panels cleared before a row sets up its own. Vehicle1, PlayButton and DesertWatchVideo
    /// are not listed, so they keep their state from the menu's start unless the row names them. A
    /// panel missing here could still be showing when a row checks that it is not on early.
    /// </summary>
    private static readonly string[] AllPanels =
    [
        "Main_Pannel", "Exit_Pannel", "Setting_Pannel", "LevelSelection_Pannel", "Stunt_ForestLevel_Pannel", "Stunt_DesertLevel_Pannel",
        "ModeSelection_Pannel", "EnvSelection_Pannel", "Weather_Pannel", "Garage_Pannel", "Shop_Pannel", "Profile_Pannel",
    ];

    [Theory]
    [MemberData(nameof(Edges))]
    public void Each_operation_switches_its_panels_at_the_stated_time(string before, string operation, string off, string on, double after, int clicks)
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        // The menu opens with a panel already showing, so the panels are cleared before the row's
        // own are shown.
        foreach (var panel in AllPanels)
        {
            menu.Panel(panel).SetActive(false);
        }
        foreach (var word in Words(before))
        {
            // A word is either one of four state settings or the name of a menu field to switch
            // on. "Weather_Pannel mode=0" stores mode 0 and shows the weather panel, which makes
            // SelectWeather lead to the level selection; with mode=1 it leads to the environments.
            switch (word)
            {
                case "mode=0": PlayerPrefs.SetInt("mode", 0); break;
                case "mode=1": PlayerPrefs.SetInt("mode", 1); break;
                case "desert": Quorvel_MianMenu.DesertNum = 1; break;
                case "open4mMain": m.Open4mMain = true; break;
                default: menu.Panel(word).SetActive(true); break;
            }
        }
        // Taken after the set-up, so that only sounds played by the operation are counted.
        int clicksBefore = menu.Clicks;

        Run(m, operation);

        var offNow = Words(off).ToList();
        var onNames = Words(on).ToList();
        // No frame has run since the call, so "at once" means within the operation itself.
        Assert.All(offNow, p => Assert.False(menu.Active(p), $"{p} should be off at once"));
        Assert.Equal(clicks, menu.Clicks - clicksBefore);
        // An immediate edge has to be complete already and must leave the overlay down; the timed
        // checks below do not apply to it.
        if (after == 0)
        {
            Assert.All(onNames, p => Assert.True(menu.Active(p), $"{p} should be on at once"));
            Assert.False(m.Loading_Pannel!.ActiveSelf);
            return;
        }
        // The garage panel itself is turned on early by some ways in; the routine shows it again at the end.
        var later = onNames.Where(p => !(operation.StartsWith("OpenGarage", StringComparison.Ordinal) && p == "Garage_Pannel")).ToList();
        // Stops 0.05 s short of the stated time and then steps 0.1 s past that point. For a 2.5 s
        // edge the panel must still be off at 2.45 s and on at 2.55 s.
        menu.Advance(after - 0.05);
        Assert.True(m.Loading_Pannel!.ActiveSelf, "the overlay covers the wait");
        // Vehicle1 and PlayButton are left out because the set-up does not switch them off, so
        // they may be showing before the wait ends.
        Assert.All(later.Where(p => p != "Vehicle1" && p != "PlayButton"), p => Assert.False(menu.Active(p), $"{p} should not be on before {after} s"));
        menu.Advance(0.1);
        Assert.False(m.Loading_Pannel.ActiveSelf);
        // Uses the full list again, including the garage panel and the two names left out of the
        // early check.
        Assert.All(onNames, p => Assert.True(menu.Active(p), $"{p} should be on after {after} s"));
        Assert.All(offNow, p => Assert.False(menu.Active(p), $"{p} should stay off"));
    }

    [Fact]
    public void The_loading_overlay_takes_the_presses_during_a_wait()
    {
        using var menu = MenuHost.Start();
        // This press starts the 2.5 s change to the main panel, so the same press repeated
        // straight away must not get through.
        Assert.True(menu.Click("ProfilePanel/Continue"));
        Assert.False(menu.Click("ProfilePanel/Continue"));
        menu.Advance(2.6);
        Assert.True(menu.Active("Main_Pannel"));
        Assert.False(menu.Active("Profile_Pannel"));
        Assert.True(menu.Click("MainPanel/ShopButton"));
        // The shop press has already started a change. If this press got through, a second change
        // would run beside it, and the settings panel could be on at the end.
        Assert.False(menu.Click("MainPanel/SettingsButton"));
        menu.Advance(2.6);
        Assert.True(menu.Active("Shop_Pannel"));
        Assert.False(menu.Active("Setting_Pannel"));
    }

    [Fact]
    public void Settings_pages_click_only_when_they_move()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        m.BackMain_4m_Profile();
        menu.Advance(2.6);
        Assert.True(menu.Click("MainPanel/SettingsButton"));
        menu.Advance(2.6);
        Assert.True(menu.Active("Setting_Pannel"));

        // Reaching the settings panel played clicks too, so the count starts here.
        int clicks = menu.Clicks;
        // The pages run from 0 to 2 and stop at both ends. Back on page 0 and Next on page 2 leave
        // the number alone and play nothing, while a real move plays one click.
        var expected = new (string Button, int Page, int Clicks)[]
        {
            ("SettingsPanel/BackPage", 0, 0),
            ("SettingsPanel/NextPage", 1, 1),
            ("SettingsPanel/NextPage", 2, 1),
            ("SettingsPanel/NextPage", 2, 0),
            ("SettingsPanel/BackPage", 1, 1),
        };
        foreach (var (button, page, click) in expected)
        {
            // True means that the button took the press, not that the page changed; it is expected
            // at the end pages as well.
            Assert.True(menu.Click(button));
            Assert.Equal(click, menu.Clicks - clicks);
            // Moves the baseline on, so each row states the clicks of its own press and not a
            // running total.
            clicks = menu.Clicks;
            Assert.Equal(page, m.Setting_Num);
            // Exactly one of the three sub-panels may show: page 1 expects off, on, off.
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i == page), m.SettingSub_Pannel.Select(p => p.ActiveSelf));
        }

        Assert.True(menu.Click("SettingsPanel/Back"));
        // Settings was left on page 1. No time passes before the next two checks, so the page must
        // go back to 0 as the press is handled, not when the panel appears after its wait.
        Assert.True(menu.Click("MainPanel/SettingsButton"));
        Assert.Equal(0, m.Setting_Num);
        Assert.Equal([true, false, false], m.SettingSub_Pannel.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Settings_record_options_without_a_click()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        int clicks = menu.Clicks;
        m.Change_Control(0);
        m.Change_Quality(1);
        m.SoundOffSet();
        m.SoundOnSet();
        // The four calls above store their options silently, unlike the drive-side calls further
        // down.
        Assert.Equal(clicks, menu.Clicks);
        Assert.Equal(0, PlayerPrefs.GetInt("Control"));
        Assert.Equal([true, false, false], m.Control_GreenCircle.Select(g => g.ActiveSelf));
        Assert.Equal(1, PlayerPrefs.GetInt("Quality"));
        // Off was called before on, so the stored value must be that of the later call.
        Assert.Equal(1f, PlayerPrefs.GetFloat("Sound"));

        m.Right_Drive();
        Assert.Equal(1, PlayerPrefs.GetInt("DriveSide"));
        // The button of the chosen side is disabled and the other one is left free, so the player
        // can only switch to the side not in use.
        Assert.True(MenuHost.Interactable(m.LeftDrive!));
        Assert.False(MenuHost.Interactable(m.RightDrive!));
        m.Left_Drive();
        Assert.Equal(0, PlayerPrefs.GetInt("DriveSide"));
        Assert.False(MenuHost.Interactable(m.LeftDrive!));
        // One click for each of the two drive-side calls.
        Assert.Equal(clicks + 2, menu.Clicks);
    }

    [Fact]
    public void Web_buttons_open_their_address_and_exit_quits()
    {
        using var menu = MenuHost.Start();
        menu.Menu.BackMain_4m_Profile();
        menu.Advance(2.6);
        Assert.True(menu.Click("MainPanel/PrivacyButton"));
        // Single fails unless exactly one address was opened. Trailing slashes on the opened
        // address are ignored.
        Assert.Equal(Game.Menu.MainMenuScene.PrivacyPolicyUrl, menu.Host.Urls.Opened.Single().OriginalString.TrimEnd('/'));
        Assert.False(menu.Host.Engine.QuitRequested);
        menu.Menu.Exit();
        Assert.True(menu.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// An empty text gives no words, so a row with an empty column sets up or checks nothing for
    /// it.
    /// </summary>
    private static string[] Words(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Calls the public menu method named by the first word, with the second word as its
    /// whole-number argument: "SelectMode 1" becomes SelectMode(1), and a single word is called
    /// without arguments. An exception thrown by the operation arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static void Run(Quorvel_MianMenu menu, string operation)
    {
        var words = Words(operation).ToArray();
        var method = typeof(Quorvel_MianMenu).GetMethod(words[0])!;
        method.Invoke(menu, words.Length == 1 ? null : [int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)]);
    }
}
