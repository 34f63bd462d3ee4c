/*
 * Awake prepares the menu and unlocks level buttons from the stored progress. From there select
 * stores the level and opens the vehicle panel, and either model button stores its index and
 * starts LoadGame, which loads the gameplay scene. The choices travel between scenes as the
 * preferences "level_number" and "ModleNum", so they are written before the load.
 */
using System.Collections;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>The classic menu: level selection with unlocking, the vehicle-model choice and the level start.</summary>
public sealed class uiscrip : Behaviour
{
    public GameObject? vhiclepanel;
    public AudioSource? sound;
    public Button?[] Levelbtn = [];
    public GameObject? loadingpanel;
    public GameObject? mainpanel;
    public GameObject? levelselection, levelselectiontwo;

    /// <summary>The privacy-policy page (configuration).</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The game's store page (configuration).</summary>
    public string storePageUrl = "";

    public override void Awake()
    {
        // A failed level leaves the volume at 0, and a completed one leaves TimeScale at 1e-5,
        // which c.next does not restore, so both are set back here.
        AudioListener.Volume = 1f;
        Time.TimeScale = 1f;
        if (c.isnextclick)
        {
            mainpanel?.SetActive(false);
            levelselection?.SetActive(true);
            // Cleared once used, so that a later return through timer.home opens on the main panel
            // again.
            c.isnextclick = false;
        }
        ClassicAds.ShowTopAdaptiveBanner();
        ClassicAds.ShowBottomLeftLargeBanner();
        // levelCount keeps the highest level_number seen here. Completing level 3 in c stores 4,
        // so buttons 0 to 4 open and button 4 is tinted; replaying level 1 afterwards leaves the
        // count at 4.
        if (PlayerPrefs.GetInt("levelCount") < PlayerPrefs.GetInt("level_number"))
        {
            PlayerPrefs.SetInt("levelCount", PlayerPrefs.GetInt("level_number"));
        }
        int reached = PlayerPrefs.GetInt("levelCount");
        // After the last level the count is one past the buttons: every button opens, none is tinted.
        for (int i = 0; i <= reached && i < Levelbtn.Length; i++)
        {
            if (Levelbtn[i] is { } button)
            {
                button.Interactable = true;
            }
        }
        if (reached >= 0 && reached < Levelbtn.Length && Levelbtn[reached]?.GetComponent<Image>() is { } image)
        {
            image.Color = new Color(0, 1, 0, 1);
        }
    }

    /// <summary>
    /// Starts nothing yet: the level loads only after a model button is pressed.
    /// </summary>
    public void select(int num)
    {
        PlayerPrefs.SetInt("level_number", num);
        vhiclepanel?.SetActive(true);
        sound?.Play();
    }

    public void play()
    {
        mainpanel?.SetActive(false);
        levelselection?.SetActive(true);
        sound?.Play();
        ClassicAds.ShowTopAdaptiveBanner();
        ClassicAds.ShowBottomLeftLargeBanner();
    }

    public void nextbut()
    {
        levelselectiontwo?.SetActive(true);
        levelselection?.SetActive(false);
        sound?.Play();
    }

    public void backbut()
    {
        mainpanel?.SetActive(true);
        levelselection?.SetActive(false);
        sound?.Play();
    }

    /// <summary>
    /// Goes from the second level page to the first; backbut goes from the first to the main panel.
    /// </summary>
    public void backbutlevel()
    {
        levelselectiontwo?.SetActive(false);
        levelselection?.SetActive(true);
        sound?.Play();
    }

    /// <summary>
    /// This and selectcartwo differ only in the index stored, 0 or 1, the two that endpoint.level
    /// places.
    /// </summary>
    public void ModleSelctionBtnnnnnnnnnnn()
    {
        loadingpanel?.SetActive(true);
        PlayerPrefs.SetInt("ModleNum", 0);
        sound?.Play();
        StartRoutine(nameof(LoadGame));
    }

    public void selectcartwo()
    {
        loadingpanel?.SetActive(true);
        PlayerPrefs.SetInt("ModleNum", 1);
        sound?.Play();
        StartRoutine(nameof(LoadGame));
    }

    public void prive() => Application.OpenUrl(privacyPolicyUrl);

    public void OpenUrl(string url) => Application.OpenUrl(url);

    public void rate() => Application.OpenUrl(storePageUrl);

    /// <summary>
    /// The scene changes 2.5 seconds after the press, with the interstitial requested at 1.5. The
    /// banner is hidden last, just before the load.
    /// </summary>
    private IEnumerator LoadGame()
    {
        loadingpanel?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        ClassicAds.ShowInterstitial();
        yield return new WaitForSeconds(1f);
        ClassicAds.HideBottomLeftLargeBanner();
        SceneManager.LoadScene(SceneIndex.Gameplay);
    }
}
