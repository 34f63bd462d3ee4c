/*
 * Moves between the main panel and the shop and exit panels: opening goes through a timed loading
 * routine, 2.5 seconds for the shop and 3 with an interstitial for exit, while going back is
 * immediate.
 */
using OffroadStunts.Platform.App;

namespace OffroadStunts.Game.Menu;

public sealed partial class Quorvel_MianMenu
{
    // ---------------------------------------------------------------- shop, exit, web pages

    public void OpenShopPannel_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        StartRoutine(ShowBanner(Shop_Pannel, true));
    }

    public void BackMain_4m_Shop()
    {
        SetActive(Shop_Pannel, false);
        SetActive(Main_Pannel, true);
        Play_Sound();
        // The opening routine was told to leave this banner up, so leaving the shop has to take it
        // down.
        MenuAds.HideBottomRightLargeBanner();
    }

    public void OpenExit_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        StartRoutine(AdLoading(Exit_Pannel, true));
    }

    public void BackMain_4m_Exit()
    {
        SetActive(Main_Pannel, true);
        SetActive(Exit_Pannel, false);
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    public void Exit()
    {
        Play_Sound();
        Application.Quit();
    }

    public void OpenUrl(string url)
    {
        Application.OpenUrl(url);
        Play_Sound();
    }

    public void Play_Sound() => Sound_Source?.PlayOneShot(Click_Sound);
}
