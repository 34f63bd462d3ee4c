/*
 * Runs the main menu by switching panels on and off and keeping the player's choices in
 * PlayerPrefs, where later steps read them back. Start writes first-launch defaults, re-applies
 * the stored choices and opens the profile pages; after that the public methods react to presses.
 * Many of them hide the current panel and start ShowBanner or AdLoading, which hold a loading
 * panel for a few seconds before the next panel appears. The way into a level runs through mode,
 * weather, environment (skipped for mode 0), level and garage to PlayGame. In the garage, R_Num
 * and the stored "Car" name the same vehicle, counted from 0.
 */
using System.Collections;
using System.Globalization;
using OffroadStunts.Game.Core;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.App;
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
public sealed class Quorvel_MianMenu : Behaviour
{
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
    /// <summary>
    /// Index of the garage page on show, 0 to 2. It counts from 0 while the object fields count
    /// from 1, so page 1 goes with Vehicle2, Buy2, Vehicle2_Price and "R2_Buy".
    /// </summary>
    internal int R_Num;
    internal int Profile_Num;
    internal int Setting_Num;
    public int Vehicle1_Price, Vehicle2_Price, Vehicle3_Price;
    public Image[] Face_Mask_Images = [];
    public Texture2D[] Face_Mask_Sprite = [];
    public TextInput? PlayerName;
    public Material? Monter_1, Monter_2, Monter_3;
    public Material? Monter_1_Wheel, Monter_2_Wheel, Monter_3_Wheel;
    public Texture2D[] Wheel_Texture = [];
    public static Quorvel_MianMenu? ins;
    /// <summary>
    /// Tells BackLevel_4m_Garage where to return: true after the garage was opened from the main
    /// panel, false when it should go back to level selection.
    /// </summary>
    public bool Open4mMain;
    /// <summary>
    /// Base power figure of each vehicle. The stored engine bonus "power" is added on top before
    /// display, so with these defaults vehicle 0 and a bonus of 10 shows 30.
    /// </summary>
    public int Power_V1 = 20, Power_V2 = 40, Power_V3 = 55;
    public GameObject? DesertWatchVideo;
    /// <summary>
    /// 1 once the desert has been opened by a rewarded video, otherwise 0. Being static it outlives
    /// a reload of the menu scene, and as it is not put in PlayerPrefs it does not last into the
    /// next run.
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
    /// Statics are not cleared by loading a scene, so the run's reset has to put them back;
    /// otherwise a new run could begin with a stale menu reference or an open desert.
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
        // The time scale is global and outlives a scene, so it is put back to normal in case the
        // previous scene left it changed.
        Time.TimeScale = 1f;

        // "First" is the mark of an earlier launch. Only when it is still 0 are the defaults below
        // written, so a returning player's settings are not overwritten.
        if (PlayerPrefs.GetInt("First") != 0)
        {
            AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
            SetSlider(SoundSlider, PlayerPrefs.GetFloat("Sound"));
        }
        else
        {
            PlayerPrefs.SetInt("First", 1);
            // Matches engine option 0, for which Change_EngineSet works out 10 + 5 * 0 = 10.
            PlayerPrefs.SetInt("power", 10);
            PlayerPrefs.SetFloat("Sound", 1f);
            PlayerPrefs.SetInt("Control", 2);
            SetSlider(SoundSlider, PlayerPrefs.GetFloat("Sound"));
            PlayerPrefs.SetString("PlayerName", "Test");
        }

        // Each level list has its own progress key, so progress in one list does not open levels
        // in another.
        UnlockLevels(Levels, "MissionCheck");
        UnlockLevels(Forest_Levels, "MissionCheck_Forest");
        UnlockLevels(Desert_Levels, "MissionCheck_Desert");

        // The menu opens on the profile pages, not on the main panel; BackMain_4m_Profile leads on
        // from there.
        SetActive(Main_Pannel, false);
        ShowProfileFirstPage();

        Update_CoinText();

        // Passing the stored values through the same methods the buttons use brings marks and
        // pictures in line with the store, and writes the same values back. This must come after
        // the first-launch defaults, or "Control" and the player name would be read before they
        // exist.
        Change_Face(PlayerPrefs.GetInt("FaceMask"));
        Change_Age(PlayerPrefs.GetInt("Age"));
        Change_Control(PlayerPrefs.GetInt("Control"));
        Change_Quality(PlayerPrefs.GetInt("Quality"));
        Set_Player_Name();

        // The video offer is needed only while the desert is still closed; DesertNum may already
        // be 1 when the menu is loaded again in the same run.
        SetActive(DesertWatchVideo, DesertNum != 1);

        MenuAds.ShowTopAdaptiveBanner();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>Opens every level button up to the list's stored progress: button on, lock mark (first child) off.</summary>
    private static void UnlockLevels(GameObject[] buttons, string progressKey)
    {
        int unlocked = PlayerPrefs.GetInt(progressKey);
        // The stored number is the highest open index, not a count: 0 opens the first level and 3
        // opens four, indexes 0 to 3. A number past the end opens the whole list, and a negative
        // one opens nothing.
        for (int i = 0; i < buttons.Length && i <= unlocked; i++)
        {
            var button = buttons[i].GetComponent<Button>();
            if (button is not null)
            {
                button.Enabled = true;
            }
            // A button without children has no lock mark, and asking for its first child would be
            // out of range.
            if (buttons[i].Transform.ChildCount > 0)
            {
                buttons[i].Transform.GetChild(0).GameObject.SetActive(false);
            }
        }
    }

    // ---------------------------------------------------------------- transition routines

    private IEnumerator ShowBanner(GameObject? Pannel, bool BannerAdContinue)
    {
        // The caller hides its own panel first; this covers the gap with the loading panel and
        // shows the requested panel only after 2.5 seconds.
        SetActive(Loading_Pannel, true);
        MenuAds.ShowBottomRightLargeBanner();
        yield return new WaitForSeconds(2.5f);
        // BannerAdContinue tells whether the banner stays up beside the new panel. Where it is
        // true, the method that later leaves that panel has to hide the banner.
        if (!BannerAdContinue)
        {
            MenuAds.HideBottomRightLargeBanner();
        }
        SetActive(Loading_Pannel, false);
        SetActive(Pannel, true);
    }

    /// <summary>
    /// Like ShowBanner, but with an interstitial halfway through a 3 second wait (1.5 + 1.5). The
    /// top banner is taken away for that time and put back before the requested panel appears.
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
    /// Waits 3 seconds in all (1 + 2) with the interstitial after the first, then loads the
    /// gameplay scene. The banners are set before the load, as it comes last.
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

    // ---------------------------------------------------------------- settings

    public void OpenSetting_4m_Main()
    {
        // Re-applies the stored scheme so that the green circle agrees with it when the panel
        // appears.
        Change_Control(PlayerPrefs.GetInt("Control"));
        SetActive(Main_Pannel, false);
        Setting_Num = 0;
        ShowOnly(SettingSub_Pannel, 0);
        Play_Sound();
        StartRoutine(ShowBanner(Setting_Pannel, true));
    }

    public void BackMain_4m_Setting()
    {
        SetActive(Setting_Pannel, false);
        SetActive(Main_Pannel, true);
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    /// <summary>
    /// Moves forward through sub-pages 0 to 2 and stops at 2. A press on the last page makes no
    /// click and only shows the same page again.
    /// </summary>
    public void Next_SettingSubPannel()
    {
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
    /// The mark may fall back to option 0, but the number is stored as given. With three circles
    /// and num = 7, circle 0 lights up while "Control" keeps 7.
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

    /// <summary>
    /// Stores 0 for left and 1 for right. The chosen side's button is made unpressable, which is
    /// how the current choice is shown.
    /// </summary>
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

    /// <summary>
    /// Full volume is both stored and applied: the stored value serves the next scene start, the
    /// listener's volume takes effect now.
    /// </summary>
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

    /// <summary>
    /// Takes the slider's value, stores it, then sets the volume from the store, so that what is
    /// heard is what Start will restore.
    /// </summary>
    public void SoundSet(float Sound)
    {
        PlayerPrefs.SetFloat("Sound", Sound);
        AudioListener.Volume = PlayerPrefs.GetFloat("Sound");
    }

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
        MenuAds.HideBottomRightLargeBanner();
    }

    /// <summary>
    /// Uses AdLoading, so the exit question appears only after the interstitial and about 3 seconds
    /// of loading. The banner stays until BackMain_4m_Exit hides it.
    /// </summary>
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

    // ---------------------------------------------------------------- showroom

    public void OpenGarage_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        // The garage is switched on at once and again when ShowBanner ends, so it is already
        // active behind the loading panel.
        SetActive(Garage_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        FirstVehiclePage(reapplyCustomisation: true);
        Open4mMain = true;
        // No level has been chosen on this way in, so play is hidden altogether. This is separate
        // from Interactable, which FirstVehiclePage and VehiclePage use for ownership.
        SetActive(PlayButton, false);
        StartRoutine(ShowBanner(Garage_Pannel, false));
    }

    /// <summary>
    /// Entry from the settings panel, with play visible; Close_GaragePannel is its way back.
    /// </summary>
    public void Open_GaragePannel()
    {
        SetActive(Setting_Pannel, false);
        Play_Sound();
        FirstVehiclePage(reapplyCustomisation: true);
        SetActive(PlayButton, true);
        StartRoutine(ShowBanner(Garage_Pannel, false));
    }

    public void Close_GaragePannel()
    {
        SetActive(Garage_Pannel, false);
        HideModels();
        SetActive(Setting_Pannel, true);
        Play_Sound();
    }

    public void BackLevel_4m_Garage()
    {
        // The flag is used up here, so that a later visit from level selection does not return to
        // the main panel.
        if (Open4mMain)
        {
            SetActive(Main_Pannel, true);
            Open4mMain = false;
        }
        else
        {
            SetActive(LevelSelection_Pannel, true);
        }
        SetActive(Garage_Pannel, false);
        Play_Sound();
        HideModels();
    }

    /// <summary>
    /// Only brings the garage panel back; it does not reset the vehicle page, so R_Num and "Car"
    /// stay as they were.
    /// </summary>
    public void Open_GaragePannel4mLevel()
    {
        SetActive(LevelSelection_Pannel, false);
        Play_Sound();
        StartRoutine(ShowBanner(Garage_Pannel, false));
    }

    public void Open_LevelPannl4mGaragePannel()
    {
        SetActive(Garage_Pannel, false);
        Play_Sound();
        StartRoutine(ShowBanner(LevelSelection_Pannel, false));
    }

    public void NextCar()
    {
        // On the last vehicle the press still clicks and shows its page again.
        if (R_Num <= 1)
        {
            R_Num++;
        }
        Play_Sound();
        if (R_Num == 1)
        {
            VehiclePage(1, Vehicle1);
        }
        if (R_Num == 2)
        {
            // Reached both on moving from page 1 and on a press at page 2. In the second case
            // Vehicle2 is already off, so hiding it again changes nothing.
            VehiclePage(2, Vehicle2);
        }
    }

    public void BackCar()
    {
        // On the first vehicle a press does nothing at all, not even a click, unlike NextCar on
        // the last.
        if (R_Num <= 0)
        {
            return;
        }
        R_Num--;
        Play_Sound();
        if (R_Num == 0)
        {
            FirstVehiclePage(reapplyCustomisation: false);
        }
        else if (R_Num == 1)
        {
            // Page 1 can be reached backwards only from page 2, so the model to hide is Vehicle3.
            VehiclePage(1, Vehicle3);
        }
    }

    /// <summary>
    /// Buys vehicle 1 or 2. Any other number has no ownership key, so it only clicks and the price
    /// picked for it is not used.
    /// </summary>
    public void Buy_Car(int a)
    {
        int price = a == 1 ? Vehicle2_Price : Vehicle3_Price;
        string? ownershipKey = a switch { 1 => "R2_Buy", 2 => "R3_Buy", _ => null };
        // Having exactly the price is enough: 500 coins against a price of 500 leaves 0. With
        // fewer coins nothing is stored and the offer stays.
        if (ownershipKey is not null && PlayerPrefs.GetInt("TotalCoins") >= price)
        {
            PlayerPrefs.SetInt("TotalCoins", PlayerPrefs.GetInt("TotalCoins") - price);
            PlayerPrefs.SetInt(ownershipKey, 1);
            SetActive(a == 1 ? Buy2 : Buy3, false);
            SetInteractable(PlayButton, true);
            PlayerPrefs.SetInt("Car", a);
            Update_CoinText();
        }
        Play_Sound();
    }

    /// <summary>
    /// Hands over the unlocking method as the reward, so nothing is unlocked here; a number other
    /// than 1 or 2 asks for no video.
    /// </summary>
    public void CarUnlock_Video(int Num)
    {
        if (Num == 1)
        {
            MenuAds.ShowRewardedVideo(WatchVideo_Car1Unlock);
        }
        else if (Num == 2)
        {
            MenuAds.ShowRewardedVideo(WatchVideo_Car2Unlock);
        }
    }

    /// <summary>Reward: vehicle 1 may be driven for this visit of its page; ownership is not stored.</summary>
    public void WatchVideo_Car1Unlock()
    {
        // "R2_Buy" is left alone, so the next VehiclePage(1, ...) finds the vehicle not owned,
        // brings the offer back and disables play again.
        SetActive(Buy2, false);
        SetInteractable(PlayButton, true);
        PlayerPrefs.SetInt("Car", 1);
    }

    /// <summary>Reward: vehicle 2 may be driven for this visit of its page; ownership is not stored.</summary>
    public void WatchVideo_Car2Unlock()
    {
        SetActive(Buy3, false);
        SetInteractable(PlayButton, true);
        PlayerPrefs.SetInt("Car", 2);
    }

    public void Watch_RewardedAD()
    {
        MenuAds.ShowRewardedVideo(Add500Coins);
        Play_Sound();
    }

    public void Add500Coins() => UpdtaeCoinsTex(500);

    /// <summary>
    /// Adds to the stored coins, then reads the total back for the labels, so they show what was
    /// really saved.
    /// </summary>
    public void UpdtaeCoinsTex(int coin)
    {
        PlayerPrefs.SetInt("TotalCoins", PlayerPrefs.GetInt("TotalCoins") + coin);
        SetLabels(TotalCoin, PlayerPrefs.GetInt("TotalCoins").ToString(CultureInfo.InvariantCulture));
    }

    public void Update_CoinText() =>
        SetLabels(TotalCoin, PlayerPrefs.GetInt("TotalCoins").ToString(CultureInfo.InvariantCulture));

    /// <summary>Vehicle 0 on show with its figures, "Car" = 0, play allowed; optionally the stored customisation again.</summary>
    private void FirstVehiclePage(bool reapplyCustomisation)
    {
        SetActive(Vehicle1, true);
        SetActive(Vehicle2, false);
        SetActive(Vehicle3, false);
        SetText(SpeedText, "28");
        SetText(AccelerationText, "35");
        ShowPowerFigure(0);
        SetSlider(SpeedSlider, 28);
        SetSlider(AccelerationSlider, 35);
        PlayerPrefs.SetInt("Car", 0);
        SetActive(Buy2, false);
        SetActive(Buy3, false);
        SetInteractable(PlayButton, true);
        // Must be set before the customisation below, because Change_EngineSet shows the power of
        // vehicle R_Num. With the old page still in it, the first vehicle would get another
        // vehicle's figure.
        R_Num = 0;
        if (reapplyCustomisation)
        {
            // Plays the click as well as closing the bars, so callers that click themselves ask
            // for the sound twice.
            Close_SpecificationBar();
            Change_CarColor(PlayerPrefs.GetInt("CarColor"));
            Change_EngineSet(PlayerPrefs.GetInt("CarEngine"));
            Change_WheelSet(PlayerPrefs.GetInt("CarWheel"));
        }
    }

    /// <summary>Page of vehicle 1 or 2: its model, figures and "Car"; its buy offer unless it is owned.</summary>
    private void VehiclePage(int k, GameObject? leaving)
    {
        SetActive(k == 1 ? Vehicle2 : Vehicle3, true);
        // If both fields hold the same object, hiding the leaving model would switch off the one
        // just shown.
        if (leaving != (k == 1 ? Vehicle2 : Vehicle3))
        {
            SetActive(leaving, false);
        }
        SetText(SpeedText, k == 1 ? "45" : "40");
        SetText(AccelerationText, k == 1 ? "32" : "50");
        SetSlider(SpeedSlider, k == 1 ? 45 : 40);
        SetSlider(AccelerationSlider, k == 1 ? 32 : 50);
        ShowPowerFigure(k);
        // Stored whether or not the vehicle is owned; on this page it is the disabled play button
        // that holds back one not yet bought.
        PlayerPrefs.SetInt("Car", k);

        var offer = k == 1 ? Buy2 : Buy3;
        var other = k == 1 ? Buy3 : Buy2;
        var priceLabel = k == 1 ? PriceText1 : PriceText2;
        bool owned = PlayerPrefs.GetInt(k == 1 ? "R2_Buy" : "R3_Buy") == 1;
        SetActive(other, false);
        if (owned)
        {
            SetActive(offer, false);
            SetInteractable(PlayButton, true);
            SetText(priceLabel, "0");
        }
        else
        {
            SetActive(offer, true);
            SetInteractable(PlayButton, false);
            SetText(priceLabel, (k == 1 ? Vehicle2_Price : Vehicle3_Price).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Adds the engine bonus to the vehicle's base figure: vehicle 2 with engine option 2 gives 55
    /// + 20 = 75 with the default bases. Any number other than 0 or 1 uses Power_V3.
    /// </summary>
    private void ShowPowerFigure(int vehicle)
    {
        int figure = (vehicle switch { 0 => Power_V1, 1 => Power_V2, _ => Power_V3 }) + PlayerPrefs.GetInt("power");
        SetSlider(PowerSlider, figure);
        SetText(PowerText, figure.ToString(CultureInfo.InvariantCulture));
    }

    private void HideModels()
    {
        SetActive(Vehicle1, false);
        SetActive(Vehicle2, false);
        SetActive(Vehicle3, false);
    }

    // ---------------------------------------------------------------- customisation

    public void Open_SpecificationBar(int num)
    {
        foreach (var bar in Spec_Bar)
        {
            bar.SetActive(false);
        }
        if (num >= 0 && num < Spec_Bar.Length)
        {
            Spec_Bar[num].SetActive(true);
        }
    }

    public void Close_SpecificationBar()
    {
        foreach (var bar in Spec_Bar)
        {
            bar.SetActive(false);
        }
        Play_Sound();
    }

    public void Change_CarColor(int num)
    {
        int shown = Shown("CarColor", num, Color_Btn.Length);
        MarkOption(Color_Btn, shown);
        // The option count comes from the buttons, not the paints, so a button beyond the third
        // would be marked without repainting anything.
        if (shown >= 0 && shown < Paints.Length)
        {
            // The same paint goes on all three materials, so the colour is shared by the vehicles
            // and stays when the player pages between them.
            Monter_1?.SetColor(Material.ColorProperty, Paints[shown]);
            Monter_2?.SetColor(Material.ColorProperty, Paints[shown]);
            Monter_3?.SetColor(Material.ColorProperty, Paints[shown]);
        }
        PlayerPrefs.SetInt("CarColor", num);
    }

    public void Change_EngineSet(int num)
    {
        MarkOption(Engine_Btn, Shown("CarEngine", num, Engine_Btn.Length));
        PlayerPrefs.SetInt("CarEngine", num);
        // Options 0, 1 and 2 give a bonus of 10, 15 and 20. For any other number the earlier
        // "power" is kept, although "CarEngine" is still stored.
        if (num >= 0 && num <= 2)
        {
            PlayerPrefs.SetInt("power", 10 + 5 * num);
        }
        // Has to follow the write of "power", which ShowPowerFigure reads back from the store.
        ShowPowerFigure(R_Num);
    }

    public void Change_WheelSet(int num)
    {
        // A wheel option needs both a button and a texture, so the shorter list sets the count: 4
        // buttons with 3 textures give 3 options.
        int shown = Shown("CarWheel", num, Math.Min(Wheel_Btn.Length, Wheel_Texture.Length));
        MarkOption(Wheel_Btn, shown);
        // Shown returns 0 even for an empty list, so this check keeps index 0 from being read
        // where there are no textures.
        if (shown >= 0 && shown < Wheel_Texture.Length)
        {
            Monter_1_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
            Monter_2_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
            Monter_3_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
        }
        PlayerPrefs.SetInt("CarWheel", num);
    }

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

    /// <summary>
    /// "mode" is stored here because SelectWeather reads it to decide which panel comes next.
    /// </summary>
    public void SelectMode(int mode)
    {
        SetActive(ModeSelection_Pannel, false);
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
        // Mode 0 has no environment step and goes straight to level selection through an
        // interstitial; other modes choose an environment first.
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

    /// <summary>
    /// Goes back at once, without a loading wait, and turns the banner on again because the mode
    /// panel is shown with it.
    /// </summary>
    public void BackMode_4m_Weather()
    {
        SetActive(ModeSelection_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(EnvSelection_Pannel, false);
        SetActive(Weather_Pannel, false);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    public void SelectEnvironment(int env)
    {
        // Environment 0 is always open. Any other number leads to the desert levels, and only once
        // DesertNum is 1.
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
            // "env" and the panel are left as they are until the reward arrives, so a player who
            // does not earn it stays on the environment choice.
            MenuAds.ShowRewardedVideo(UnlockDesertEnv);
        }
        Play_Sound();
        MenuAds.HideBottomRightLargeBanner();
    }

    /// <summary>Reward: the desert stays open for the rest of this run of the game, and its level list opens now.</summary>
    public void UnlockDesertEnv()
    {
        // Does the work of SelectEnvironment's desert branch itself, since that call only asked
        // for the video. The level list opens directly, with no loading wait.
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
        // The desert may have been opened since this panel was last shown, so the offer is worked
        // out again.
        SetActive(DesertWatchVideo, DesertNum != 1);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    public void BackWeather_4m_Level()
    {
        SetActive(Weather_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(EnvSelection_Pannel, false);
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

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

    /// <summary>
    /// Stores the same number under both "Level" and "level_number", then opens the garage at once
    /// with play visible.
    /// </summary>
    public void Select_Level(int no)
    {
        Play_Sound();
        PlayerPrefs.SetInt("Level", no);
        PlayerPrefs.SetInt("level_number", PlayerPrefs.GetInt("Level"));
        SetActive(Garage_Pannel, true);
        SetActive(Vehicle1, true);
        SetActive(PlayButton, true);
        SetActive(LevelSelection_Pannel, false);
        SetActive(Stunt_ForestLevel_Pannel, false);
        SetActive(Stunt_DesertLevel_Pannel, false);
        // Resets the choice to vehicle 0, so a vehicle picked earlier must be paged to again
        // before play.
        FirstVehiclePage(reapplyCustomisation: true);
        MenuAds.HideBottomRightLargeBanner();
    }

    public void PlayGame()
    {
        Play_Sound();
        StartRoutine(Load_Game());
    }

    // ---------------------------------------------------------------- profile

    public void OpenProfile_4m_Main()
    {
        SetActive(Main_Pannel, false);
        ShowProfileFirstPage();
        Play_Sound();
        MenuAds.ShowBottomRightLargeBanner();
    }

    /// <summary>
    /// The main panel appears only when ShowBanner's 2.5 seconds are over, and the lower banner
    /// goes away with that wait.
    /// </summary>
    public void BackMain_4m_Profile()
    {
        SetActive(Profile_Pannel, false);
        StartRoutine(ShowBanner(Main_Pannel, false));
        MenuAds.ShowTopAdaptiveBanner();
        Play_Sound();
    }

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

    public void Change_Name()
    {
        // Without a text input the name becomes empty, and that empty name is stored and shown
        // too.
        string name = PlayerName?.Text ?? "";
        SetLabels(DriverName, name);
        PlayerPrefs.SetString("PlayerName", name);
    }

    public void Set_Player_Name() => SetLabels(DriverName, PlayerPrefs.GetString("PlayerName"));

    public void Change_Face(int num)
    {
        // A face needs both a picture and a green circle, so the shorter of the two lists limits
        // the choice.
        int shown = Shown("FaceMask", num, Math.Min(Pic_GreenCircle.Length, Face_Mask_Sprite.Length));
        foreach (var mark in Pic_GreenCircle)
        {
            mark.SetActive(false);
        }
        if (shown >= 0 && shown < Face_Mask_Sprite.Length)
        {
            // Each of these images shows the player's own face, so they all get the same picture.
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

    /// <summary>
    /// Always starts at sub-page 0, whichever page was open when the profile was left.
    /// </summary>
    private void ShowProfileFirstPage()
    {
        SetActive(Profile_Pannel, true);
        Profile_Num = 0;
        ShowOnly(ProfileSub_Pannel, 0);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>
    /// The option to mark and draw for <paramref name="num"/>: itself when it is one of the <paramref name="count"/>
    /// options, else option 0 (a value written by hand or an older version), reported once per key. The stored
    /// value is left for the caller to keep.
    /// </summary>
    private int Shown(string key, int num, int count)
    {
        // Valid numbers run from 0 to count - 1: with 3 options, 2 is returned as it is, while 3
        // and -1 both become 0.
        if (num >= 0 && num < count)
        {
            return num;
        }
        // An empty list is not reported, and its key is not used up. It still yields 0, so callers
        // check the range again before indexing.
        if (count > 0 && _reportedKeys.Add(key))
        {
            Log.Info($"menu: stored \"{key}\" = {num} is not one of the {count} options; showing option 0");
        }
        return 0;
    }

    /// <summary>Every mark off, then mark <paramref name="num"/> on.</summary>
    private static void Mark(GameObject[] marks, int num)
    {
        // Clearing all marks first means the previous choice need not be known, and a number
        // outside the list leaves none lit.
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
        // Frees the previously chosen button, which would otherwise stay unpressable.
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
    /// An index outside the list switches every panel off.
    /// </summary>
    private static void ShowOnly(GameObject[] panels, int index)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i].SetActive(i == index);
        }
    }

    /// <summary>
    /// A reference left unassigned is passed over, so a scene may lack some of these objects
    /// without stopping the rest of the step.
    /// </summary>
    private static void SetActive(GameObject? go, bool active) => go?.SetActive(active);

    private static void SetInteractable(GameObject? go, bool interactable)
    {
        // An object that is missing or has no Button is skipped without a message.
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
