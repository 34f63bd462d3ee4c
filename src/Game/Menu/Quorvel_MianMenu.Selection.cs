/*
 * Leads the player from mode to weather to a level list and on to the garage, storing each choice
 * in PlayerPrefs on the way. Mode 0 goes from weather straight to the off-road list; other modes
 * pass through the environment choice to the forest or desert list. Select_Level ends all three
 * paths by opening the garage, and PlayGame starts the load. DesertNum is 1 once the desert is
 * open, and decides whether its video offer is shown.
 */
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Game.Menu;

public sealed partial class Quorvel_MianMenu
{
    // ---------------------------------------------------------------- mode, weather, environment, level

    public void OpenMode_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        StartRoutine(AdLoading(ModeSelection_Pannel, true));
    }

    public void BackMain_4m_Mode()
    {
        SetActive(Main_Pannel, true);
        SetActive(ModeSelection_Pannel, false);
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    public void SelectMode(int mode)
    {
        SetActive(ModeSelection_Pannel, false);
        // Stored before the weather panel is used, because SelectWeather reads it to decide which
        // panel comes next.
        PlayerPrefs.SetInt("mode", mode);
        StartRoutine(ShowBanner(Weather_Pannel, true));
        Play_Sound();
    }

    public void Open_WeatherPannel() => SetActive(Weather_Pannel, true);

    public void SelectWeather(int weather)
    {
        PlayerPrefs.SetInt("weather", weather);
        int mode = PlayerPrefs.GetInt("mode");
        SetActive(Weather_Pannel, false);
        if (mode != 0)
        {
            SetActive(DesertWatchVideo, DesertNum != 1);
            StartRoutine(ShowBanner(EnvSelection_Pannel, false));
        }
        else
        {
            StartRoutine(AdLoading(LevelSelection_Pannel, false));
            MenuAds.HideBottomRightLargeBanner();
        }
        Play_Sound();
    }

    public void BackMode_4m_Weather()
    {
        SetActive(ModeSelection_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(EnvSelection_Pannel, false);
        SetActive(Weather_Pannel, false);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>
    /// With the desert still locked, this only requests the video: "env" stays as it was and the
    /// panel stays open, so a player who earns no reward can choose again. The click and the hiding
    /// of the large banner happen in every case.
    /// </summary>
    public void SelectEnvironment(int env)
    {
        if (env == 0)
        {
            SetActive(EnvSelection_Pannel, false);
            PlayerPrefs.SetInt("env", 0);
            StartRoutine(AdLoading(Stunt_ForestLevel_Pannel, false));
        }
        else if (DesertNum == 1)
        {
            SetActive(EnvSelection_Pannel, false);
            PlayerPrefs.SetInt("env", env);
            StartRoutine(AdLoading(Stunt_DesertLevel_Pannel, false));
        }
        else
        {
            MenuAds.ShowRewardedVideo(UnlockDesertEnv);
        }
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    /// <summary>Reward: the desert stays open for the rest of this run of the game, and its level list opens now.</summary>
    public void UnlockDesertEnv()
    {
        DesertNum = 1;
        SetActive(DesertWatchVideo, false);
        SetActive(EnvSelection_Pannel, false);
        PlayerPrefs.SetInt("env", 1);
        SetActive(Stunt_DesertLevel_Pannel, true);
    }

    public void BackEnv_4m_StuntP()
    {
        SetActive(EnvSelection_Pannel, true);
        SetActive(Stunt_ForestLevel_Pannel, false);
        SetActive(Stunt_DesertLevel_Pannel, false);
        // Worked out again on the way back, since the desert may have been unlocked after the
        // panel was last shown.
        SetActive(DesertWatchVideo, DesertNum != 1);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>
    /// Serves both the off-road list and the environment choice, the two panels that follow
    /// weather, so it hides both.
    /// </summary>
    public void BackWeather_4m_Level()
    {
        SetActive(Weather_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(EnvSelection_Pannel, false);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>
    /// A shortcut past mode and weather, which keep their stored values until Select_Level corrects
    /// the mode.
    /// </summary>
    public void OpenLevel_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        StartRoutine(ShowBanner(LevelSelection_Pannel, true));
    }

    public void BackMain_4m_Level()
    {
        SetActive(Main_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    public void Select_Level(int no)
    {
        Play_Sound();
        // Must run before the lists are hidden below, because it tells which list was used by
        // which panel is still active.
        StoreShownList();
        PlayerPrefs.SetInt("Level", no);
        PlayerPrefs.SetInt("level_number", PlayerPrefs.GetInt("Level"));
        SetActive(Garage_Pannel, true);
        SetActive(Vehicle1, true);
        // A level is now picked, so play is shown again after any garage visit that hid it.
        SetActive(PlayButton, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(Stunt_ForestLevel_Pannel, false);
        SetActive(Stunt_DesertLevel_Pannel, false);
        // Puts vehicle 0 back on show and stores it as "Car", whatever was chosen on an earlier
        // visit.
        FirstVehiclePage(reapplyCustomisation: true);
        MenuAds.HideBottomRightLargeBanner();
    }

    // The level is played from the list it was picked in: the off-road list can be reached from the main
    // panel or the garage with a stunt mode stored, and its level index then named a (locked) stunt level.
    private void StoreShownList()
    {
        if (LevelSelection_Pannel is { ActiveSelf: true })
        {
            // "env" is left alone, as the off-road path never asks for it. If no list is active,
            // both stored values stay as they are.
            PlayerPrefs.SetInt("mode", 0);
        }
        else if (Stunt_ForestLevel_Pannel is { ActiveSelf: true })
        {
            PlayerPrefs.SetInt("mode", 1);
            PlayerPrefs.SetInt("env", 0);
        }
        else if (Stunt_DesertLevel_Pannel is { ActiveSelf: true })
        {
            PlayerPrefs.SetInt("mode", 1);
            PlayerPrefs.SetInt("env", 1);
        }
    }

    /// <summary>
    /// Writes no choices itself: mode, weather, level and vehicle were stored as they were picked,
    /// so this comes last.
    /// </summary>
    public void PlayGame()
    {
        Play_Sound();
        StartRoutine(Load_Game());
    }
}
