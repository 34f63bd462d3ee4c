/*
 * Sets the menu scene up from PlayerPrefs, times the transitions between panels and holds the
 * small UI helpers that the menu's operations share. Start writes defaults on a first run, opens
 * the reached levels, then re-applies the stored choices so the marks match them. To change panel,
 * an operation hides its own and starts ShowBanner or AdLoading, which covers the wait with the
 * loading panel and then shows the target; Load_Game ends in the gameplay scene instead.
 */
using System.Collections;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// The main menu: its panels and the transitions between them, settings and sound, the garage showroom with
/// buying and customisation, the choice of mode, weather, environment and level, and the player profile.
/// Its public operations are bound to the menu scene's buttons, sliders and text input.
/// </summary>
public sealed partial class Quorvel_MianMenu : Behaviour
{
    /// <summary>
    /// Scene references may be left unassigned: the SetActive helper skips a null object, so a
    /// transition to a missing panel just closes the loading panel.
    /// </summary>
    public GameObject? Main_Pannel;
    public GameObject? Exit_Pannel;
    public GameObject? Setting_Pannel;
    public GameObject? LevelSelection_Pannel;
    public GameObject? Stunt_ForestLevel_Pannel;
    public GameObject? Stunt_DesertLevel_Pannel;
    public GameObject? ModeSelection_Pannel;
    public GameObject? EnvSelection_Pannel;
    public GameObject? Weather_Pannel;
    public GameObject? Garage_Pannel;
    public GameObject? Shop_Pannel;
    public GameObject? Profile_Pannel;
    public GameObject? Loading_Pannel;
    public GameObject? LeftDrive, RightDrive;
    public GameObject? Vehicle1, Vehicle2, Vehicle3;
    public GameObject? PlayButton;
    public GameObject? Buy2, Buy3;
    public GameObject? SoundOn, SoundOff;
    /// <summary>
    /// A button's place in its list is the level index that UnlockLevels compares with the stored
    /// progress, so reordering the entries changes which levels open.
    /// </summary>
    public GameObject[] Levels = [], Forest_Levels = [], Desert_Levels = [];
    public GameObject[] ProfileSub_Pannel = [];
    public GameObject[] SettingSub_Pannel = [];
    public GameObject[] Age_GreenCircle = [], Pic_GreenCircle = [];
    public GameObject[] Control_GreenCircle = [], Quality_GreenCircle = [];
    public GameObject[] Spec_Bar = [];
    public GameObject[] Color_Btn = [], Engine_Btn = [], Wheel_Btn = [];
    public Label[] TotalCoin = [];
    public Label[] DriverName = [];
    public AudioClip? Click_Sound;
    public AudioSource? Sound_Source;
    public Label? SpeedText, AccelerationText, PowerText;
    public Label? PriceText1, PriceText2;
    public Slider? SpeedSlider, AccelerationSlider, PowerSlider;
    public Slider? SoundSlider;
    internal int R_Num;
    internal int Profile_Num;
    /// <summary>
    /// Index into SettingSub_Pannel, kept within 0 to 2 by the paging methods and set to 0 when
    /// settings open.
    /// </summary>
    internal int Setting_Num;
    public int Vehicle1_Price, Vehicle2_Price, Vehicle3_Price;
    public Image[] Face_Mask_Images = [];
    public Texture2D[] Face_Mask_Sprite = [];
    public TextInput? PlayerName;
    public Material? Monter_1, Monter_2, Monter_3;
    public Material? Monter_1_Wheel, Monter_2_Wheel, Monter_3_Wheel;
    public Texture2D[] Wheel_Texture = [];
    public static Quorvel_MianMenu? ins;
    public bool Open4mMain;
    public int Power_V1 = 20, Power_V2 = 40, Power_V3 = 55;
    public GameObject? DesertWatchVideo;
    /// <summary>
    /// Static, so the value outlasts a scene load; Start hides DesertWatchVideo while it is 1.
    /// </summary>
    public static int DesertNum;

    /// <summary>The three paints: red, yellow (255, 235, 4) and green.</summary>
    private static readonly Color[] Paints =
    [
        new(1f, 0f, 0f, 1f),
        new(1f, 0.92156863f, 0.015686275f, 1f),
        new(0f, 1f, 0f, 1f),
    ];

    // Keys already reported as out of range in this scene, so a bad stored value is logged once, not at every re-apply.
    private readonly HashSet<string> _reportedKeys = new(StringComparer.Ordinal);

    /// <summary>
    /// A static constructor runs once per process, so the reset is registered once however often
    /// the menu loads. Without the reset, a new run would begin with the old menu instance and
    /// DesertNum.
    /// </summary>
    static Quorvel_MianMenu() => RunState.OnReset(() =>
    {
        ins = null;
        DesertNum = 0;
    });

    // ---------------------------------------------------------------- scene start

    public override void Start()
    {
        ins = this;
        Time.TimeScale = 1f;

        if (PlayerPrefs.GetInt("First") != 0)
        {
            AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
            SetSlider(SoundSlider, PlayerPrefs.GetFloat("Sound"));
        }
        else
        {
            // The defaults go in before the re-apply calls below, which read them back: on a first
            // run Change_Control gets 2 and marks the third circle.
            PlayerPrefs.SetInt("First", 1);
            PlayerPrefs.SetInt("power", 10);
            PlayerPrefs.SetFloat("Sound", 1f);
            PlayerPrefs.SetInt("Control", 2);
            SetSlider(SoundSlider, PlayerPrefs.GetFloat("Sound"));
            PlayerPrefs.SetString("PlayerName", "Test");
        }

        UnlockLevels(Levels, "MissionCheck");
        UnlockLevels(Forest_Levels, "MissionCheck_Forest");
        UnlockLevels(Desert_Levels, "MissionCheck_Desert");

        SetActive(Main_Pannel, false);
        ShowProfileFirstPage();

        Update_CoinText();

        Change_Face(PlayerPrefs.GetInt("FaceMask"));
        Change_Age(PlayerPrefs.GetInt("Age"));
        Change_Control(PlayerPrefs.GetInt("Control"));
        Change_Quality(PlayerPrefs.GetInt("Quality"));
        Set_Player_Name();

        SetActive(DesertWatchVideo, DesertNum != 1);

        MenuAds.ShowTopAdaptiveBanner();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>Opens every level button up to the list's stored progress: button on, lock mark (first child) off.</summary>
    private static void UnlockLevels(GameObject[] buttons, string progressKey)
    {
        int unlocked = PlayerPrefs.GetInt(progressKey);
        // Progress is the highest open index, inclusive: 0 opens the first button, 3 opens four,
        // and a number past the end opens the whole list. Buttons beyond it are not touched, so
        // they keep the state the scene gave them.
        for (int i = 0; i < buttons.Length && i <= unlocked; i++)
        {
            var button = buttons[i].GetComponent<Button>();
            if (button is not null)
            {
                button.Enabled = true;
            }
            if (buttons[i].Transform.ChildCount > 0)
            {
                buttons[i].Transform.GetChild(0).GameObject.SetActive(false);
            }
        }
    }

    // ---------------------------------------------------------------- transition routines

    private IEnumerator ShowBanner(GameObject? Pannel, bool BannerAdContinue)
    {
        // Callers have already hidden their own panel, so the loading panel fills the 2.5 seconds
        // before Pannel appears. With BannerAdContinue true the large banner stays up beside it
        // until a Back method hides it.
        SetActive(Loading_Pannel, true);
        MenuAds.ShowBottomRightLargeBanner();
        yield return new WaitForSeconds(2.5f);
        if (!BannerAdContinue)
        {
            MenuAds.HideBottomRightLargeBanner();
        }
        SetActive(Loading_Pannel, false);
        SetActive(Pannel, true);
    }

    /// <summary>
    /// The interstitial is requested 1.5 seconds in and the panel appears at 3 seconds, by the
    /// clock alone. The top banner is down for the whole wait and returns just before the panel.
    /// </summary>
    private IEnumerator AdLoading(GameObject? Pannel, bool BannerAdContinue)
    {
        SetActive(Loading_Pannel, true);
        MenuAds.HideTopAdaptiveBanner();
        MenuAds.ShowBottomRightLargeBanner();
        yield return new WaitForSeconds(1.5f);
        MenuAds.ShowInterstitial();
        yield return new WaitForSeconds(1.5f);
        if (!BannerAdContinue)
        {
            MenuAds.HideBottomRightLargeBanner();
        }
        MenuAds.ShowTopAdaptiveBanner();
        SetActive(Loading_Pannel, false);
        SetActive(Pannel, true);
    }

    /// <summary>
    /// Requests the interstitial after 1 second and loads gameplay after 3. The loading panel is
    /// left up, so the menu does not show again before the scene changes.
    /// </summary>
    private IEnumerator Load_Game()
    {
        SetActive(Loading_Pannel, true);
        MenuAds.HideTopAdaptiveBanner();
        MenuAds.ShowBottomRightLargeBanner();
        yield return new WaitForSeconds(1f);
        MenuAds.ShowInterstitial();
        yield return new WaitForSeconds(2f);
        MenuAds.HideBottomRightLargeBanner();
        MenuAds.ShowTopAdaptiveBanner();
        SceneManager.LoadScene(SceneIndex.Gameplay);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>
    /// The option to mark and draw for <paramref name="num"/>: itself when it is one of the <paramref name="count"/>
    /// options, else option 0 (a value written by hand or an older version), reported once per key. The stored
    /// value is left for the caller to keep.
    /// </summary>
    private int Shown(string key, int num, int count)
    {
        if (num >= 0 && num < count)
        {
            return num;
        }
        // HashSet.Add returns false for a key it already holds, which limits the log to one line
        // per key. With count 0 the test stops before Add, so nothing is logged, and Mark then
        // finds no entry 0 to turn on.
        if (count > 0 && _reportedKeys.Add(key))
        {
            Log.Info($"menu: stored \"{key}\" = {num} is not one of the {count} options; showing option 0");
        }
        return 0;
    }

    /// <summary>Every mark off, then mark <paramref name="num"/> on.</summary>
    private static void Mark(GameObject[] marks, int num)
    {
        // Clearing them all first leaves at most one mark on; a number outside the list leaves
        // none.
        foreach (var mark in marks)
        {
            mark.SetActive(false);
        }
        if (num >= 0 && num < marks.Length)
        {
            marks[num].SetActive(true);
        }
    }

    /// <summary>The chosen option is the one button that cannot be pressed.</summary>
    private static void MarkOption(GameObject[] buttons, int num)
    {
        foreach (var button in buttons)
        {
            SetInteractable(button, true);
        }
        if (num >= 0 && num < buttons.Length)
        {
            SetInteractable(buttons[num], false);
        }
    }

    /// <summary>
    /// One pass hides the previous page and shows the new one, so callers need not know which was
    /// open. An index outside the array hides every panel.
    /// </summary>
    private static void ShowOnly(GameObject[] panels, int index)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == index);
        }
    }

    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    /// <summary>
    /// Does nothing for a null object or one without a Button, so callers need no check of their
    /// own.
    /// </summary>
    private static void SetInteractable(GameObject? go, bool interactable)
    {
        var button = go?.GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Unlike SetText this has no null check: the array may be empty, but its entries must be
    /// assigned.
    /// </summary>
    private static void SetLabels(Label[] labels, string text)
    {
        foreach (var label in labels)
        {
            label.Text = text;
        }
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }
}
