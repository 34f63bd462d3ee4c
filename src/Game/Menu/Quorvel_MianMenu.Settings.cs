/*
 * Drives the settings panel: it pages through the sub-panels and stores control, quality, drive
 * side and sound in PlayerPrefs as soon as they are chosen. Opening it redraws the marks from the
 * stored values and returns to page 0 before the ShowBanner routine reveals the panel. Setting_Num
 * holds the current page between calls, and sound changes also go straight to AudioListener, so
 * they are heard at once.
 */
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Game.Menu;

public sealed partial class Quorvel_MianMenu
{
    // ---------------------------------------------------------------- settings

    public void OpenSetting_4m_Main()
    {
        // Re-applying the stored control redraws its green circle; the write inside puts the same
        // value back.
        Change_Control(PlayerPrefs.GetInt("Control"));
        ShowStoredSettings();
        SetActive(Main_Pannel, false);
        Setting_Num = 0;
        ShowOnly(SettingSub_Pannel, 0);
        Play_Sound();
        StartRoutine(ShowBanner(Setting_Pannel, true));
    }

    // The drive-side and sound buttons mark the choice by being the one not pressable; they are set from what
    // is stored each time the settings show, so they never show a choice the player did not make.
    private void ShowStoredSettings()
    {
        bool right = PlayerPrefs.GetInt("DriveSide") == 1;
        SetInteractable(LeftDrive, right);
        SetInteractable(RightDrive, !right);
        // A slider volume counts as on when above 0: 0.3 leaves SoundOff as the pressable button.
        bool on = PlayerPrefs.GetFloat("Sound") > 0f;
        SetInteractable(SoundOn, !on);
        SetInteractable(SoundOff, on);
    }

    public void BackMain_4m_Setting()
    {
        SetActive(Setting_Pannel, false);
        SetActive(Main_Pannel, true);
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    public void Next_SettingSubPannel()
    {
        // Pages run from 0 to 2: a press at 2 plays no sound and shows page 2 again.
        if (Setting_Num <= 1)
        {
            Setting_Num++;
            Play_Sound();
        }
        ShowOnly(SettingSub_Pannel, Setting_Num);
    }

    public void Back_SettingSubPannel()
    {
        if (Setting_Num > 0)
        {
            Setting_Num--;
            Play_Sound();
        }
        ShowOnly(SettingSub_Pannel, Setting_Num);
    }

    /// <summary>
    /// An out-of-range number is stored as given while circle 0 is marked: with 3 circles, 5 marks
    /// circle 0 but keeps 5 in "Control".
    /// </summary>
    public void Change_Control(int num)
    {
        Mark(Control_GreenCircle, Shown("Control", num, Control_GreenCircle.Length));
        PlayerPrefs.SetInt("Control", num);
    }

    public void Change_Quality(int num)
    {
        Mark(Quality_GreenCircle, Shown("Quality", num, Quality_GreenCircle.Length));
        PlayerPrefs.SetInt("Quality", num);
    }

    public void Left_Drive()
    {
        SetInteractable(LeftDrive, false);
        SetInteractable(RightDrive, true);
        Play_Sound();
        PlayerPrefs.SetInt("DriveSide", 0);
    }

    public void Right_Drive()
    {
        SetInteractable(LeftDrive, true);
        SetInteractable(RightDrive, false);
        Play_Sound();
        PlayerPrefs.SetInt("DriveSide", 1);
    }

    public void SoundOnSet()
    {
        SetInteractable(SoundOn, false);
        SetInteractable(SoundOff, true);
        PlayerPrefs.SetFloat("Sound", 1f);
        AudioListener.Volume = 1f;
    }

    public void SoundOffSet()
    {
        SetInteractable(SoundOn, true);
        SetInteractable(SoundOff, false);
        PlayerPrefs.SetFloat("Sound", 0f);
        AudioListener.Volume = 0f;
    }

    public void SoundSet(float Sound)
    {
        PlayerPrefs.SetFloat("Sound", Sound);
        AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
    }
}
