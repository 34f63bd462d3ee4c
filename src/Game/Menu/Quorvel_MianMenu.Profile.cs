/*
 * Handles the driver's profile: opening and closing its panel, stepping through its pages, and
 * applying the name, face and age. Profile_Num holds the page, and ShowOnly is called after each
 * change so the visible page follows it. The Change methods update what is on screen and then
 * store the choice in PlayerPrefs.
 */
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Game.Menu;

public sealed partial class Quorvel_MianMenu
{
    // ---------------------------------------------------------------- profile

    public void OpenProfile_4m_Main()
    {
        SetActive(Main_Pannel, false);
        ShowProfileFirstPage();
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    public void BackMain_4m_Profile()
    {
        SetActive(Profile_Pannel, false);
        StartRoutine(ShowBanner(Main_Pannel, false));
        MenuAds.ShowTopAdaptiveBanner();
        Play_Sound();
    }

    /// <summary>
    /// Pages run from 0 to 2. On the last one the press makes no sound and the same page is shown
    /// again; Back_ProfileSubPannel does likewise at 0.
    /// </summary>
    public void Next_ProfileSubPannel()
    {
        if (Profile_Num <= 1)
        {
            Profile_Num++;
            Play_Sound();
        }
        ShowOnly(ProfileSub_Pannel, Profile_Num);
    }

    public void Back_ProfileSubPannel()
    {
        if (Profile_Num > 0)
        {
            Profile_Num--;
            Play_Sound();
        }
        ShowOnly(ProfileSub_Pannel, Profile_Num);
    }

    /// <summary>Most characters (as the player sees them) a player name holds.</summary>
    public const int PlayerNameLimit = 24;

    /// <summary>
    /// A missing or empty input field gives an empty name, which is shown and stored like any
    /// other.
    /// </summary>
    public void Change_Name()
    {
        string name = PlayerName?.Text ?? "";
        SetLabels(DriverName, name);
        PlayerPrefs.SetString("PlayerName", name);
    }

    public void Set_Player_Name() => SetLabels(DriverName, PlayerPrefs.GetString("PlayerName"));

    public void Change_Face(int num)
    {
        // Counts just the faces that have both a mark and a picture. If the result is still out of
        // range, the marks stay cleared and the old picture remains.
        int shown = Shown("FaceMask", num, Math.Min(Pic_GreenCircle.Length, Face_Mask_Sprite.Length));
        foreach (var mark in Pic_GreenCircle)
        {
            mark.SetActive(false);
        }
        if (shown >= 0 && shown < Face_Mask_Sprite.Length)
        {
            foreach (var picture in Face_Mask_Images)
            {
                picture.Texture = Face_Mask_Sprite[shown];
            }
        }
        if (shown >= 0 && shown < Pic_GreenCircle.Length)
        {
            Pic_GreenCircle[shown].SetActive(true);
        }
        PlayerPrefs.SetInt("FaceMask", num);
    }

    public void Change_Age(int num)
    {
        Mark(Age_GreenCircle, Shown("Age", num, Age_GreenCircle.Length));
        PlayerPrefs.SetInt("Age", num);
    }

    private void ShowProfileFirstPage()
    {
        SetActive(Profile_Pannel, true);
        // Reset on opening, so a visit starts at the first page wherever the last one ended.
        Profile_Num = 0;
        ShowOnly(ProfileSub_Pannel, 0);
    }
}
