/*
 * Runs the garage showroom: the ways in and out, paging through three vehicles, buying or
 * unlocking them, and customising them. R_Num holds the page, 0 to 2, and FirstVehiclePage or
 * VehiclePage redraws the model, figures, buy offer and play button to match it. Coins, ownership,
 * the chosen vehicle and the customisation live in PlayerPrefs, which the pages read again each
 * time they are drawn. Vehicles count from 0 in R_Num and "Car" but from 1 in the model fields, so
 * page 1 shows Vehicle2, offered by Buy2 and owned through "R2_Buy".
 */
using System.Globalization;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Menu;

public sealed partial class Quorvel_MianMenu
{
    // ---------------------------------------------------------------- showroom

    public void OpenGarage_4m_Main()
    {
        SetActive(Main_Pannel, false);
        Play_Sound();
        SetActive(Garage_Pannel, true);
        SetActive(LevelSelection_Pannel, false);
        FirstVehiclePage(reapplyCustomisation: true);
        // Remembers the way in, so that BackLevel_4m_Garage returns to the main panel. Play is
        // hidden because no level has been picked on this route.
        Open4mMain = true;
        SetActive(PlayButton, false);
        StartRoutine(ShowBanner(Garage_Pannel, false));
    }

    /// <summary>
    /// The way in from settings; Close_GaragePannel is its way back.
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
        // The settings panel shows one page at a time; the garage may have been reached without it ever
        // having been opened from the main panel, which is what sets its pages up.
        ShowOnly(SettingSub_Pannel, Setting_Num);
        ShowStoredSettings();
        Play_Sound();
    }

    /// <summary>
    /// Goes back to wherever the garage was entered from. The flag is cleared once used; otherwise
    /// a later visit from the level list would end on the main panel.
    /// </summary>
    public void BackLevel_4m_Garage()
    {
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
    /// Unlike the other ways in, this keeps the vehicle last shown instead of starting again at
    /// vehicle 0.
    /// </summary>
    public void Open_GaragePannel4mLevel()
    {
        SetActive(LevelSelection_Pannel, false);
        Play_Sound();
        ShowLastVehiclePage();
        StartRoutine(ShowBanner(Garage_Pannel, false));
    }

    // The showroom shows the vehicle it showed when last left; leaving hid the models, and a first visit has
    // none set up, so the page of R_Num is shown again. No level was picked on this way in: play stays hidden
    // until one is (the level list's buttons show it).
    private void ShowLastVehiclePage()
    {
        if (R_Num <= 0)
        {
            FirstVehiclePage(reapplyCustomisation: false);
        }
        else
        {
            VehiclePage(R_Num, null);
        }
        SetActive(PlayButton, false);
    }

    public void Open_LevelPannl4mGaragePannel()
    {
        SetActive(Garage_Pannel, false);
        Play_Sound();
        StartRoutine(ShowBanner(LevelSelection_Pannel, false));
    }

    /// <summary>
    /// R_Num stops at 2. From page 0 it becomes 1 and Vehicle1 is hidden as the model being left;
    /// from page 1 it becomes 2 and Vehicle2 is hidden.
    /// </summary>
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
            VehiclePage(2, Vehicle2);
        }
    }

    /// <summary>
    /// On the first vehicle the press does nothing, not even click. Going from 1 to 0 skips the
    /// customisation, which would close the specification bar with a second click.
    /// </summary>
    public void BackCar()
    {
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
            VehiclePage(1, Vehicle3);
        }
    }

    /// <summary>
    /// Takes 1 or 2, the vehicle's page number. Any other value has no ownership key, so nothing is
    /// bought whatever price was picked. Holding exactly the price is enough and leaves 0 coins.
    /// The click sounds whether or not the purchase went through.
    /// </summary>
    public void Buy_Car(int a)
    {
        int price = a == 1 ? Vehicle2_Price : Vehicle3_Price;
        string? ownershipKey = a switch { 1 => "R2_Buy", 2 => "R3_Buy", _ => null };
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
    /// Only asks for the video; the unlocking happens in the reward method passed along, so a video
    /// that earns nothing leaves the offer up. Numbers other than 1 and 2 are ignored.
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
        // "R2_Buy" is left alone, so VehiclePage finds the vehicle unowned and locks it again the
        // next time it draws the page.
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

    public void UpdtaeCoinsTex(int coin)
    {
        PlayerPrefs.AddSaturated("TotalCoins", coin);
        // Reads the total back instead of adding here, so the labels show what was really stored.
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
        // Vehicle 0 has no price and no ownership key, so both offers go and play is allowed
        // without a check.
        SetActive(Buy2, false);
        SetActive(Buy3, false);
        SetInteractable(PlayButton, true);
        // Must be set before the customisation below: Change_EngineSet redraws the power figure
        // for R_Num and would otherwise use the vehicle shown before.
        R_Num = 0;
        if (reapplyCustomisation)
        {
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
        // The model being left is hidden unless it is the one just shown, which would vanish
        // again. Null means there is none to hide, as when ShowLastVehiclePage returns after the
        // models were hidden.
        if (leaving != (k == 1 ? Vehicle2 : Vehicle3))
        {
            SetActive(leaving, false);
        }
        SetText(SpeedText, k == 1 ? "45" : "40");
        SetText(AccelerationText, k == 1 ? "32" : "50");
        SetSlider(SpeedSlider, k == 1 ? 45 : 40);
        SetSlider(AccelerationSlider, k == 1 ? 32 : 50);
        ShowPowerFigure(k);
        // Stored for an unowned vehicle too; it is the play button, disabled below, that holds the
        // player back.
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
    /// The vehicle's base power combined with the stored engine bonus, so it has to be called again
    /// after either changes. Numbers other than 0 and 1 take the third vehicle's base.
    /// </summary>
    private void ShowPowerFigure(int vehicle)
    {
        int figure = Counter.Add(vehicle switch { 0 => Power_V1, 1 => Power_V2, _ => Power_V3 }, PlayerPrefs.GetInt("power"));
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
        // All bars close first, so a number outside the array simply leaves none open.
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

    /// <summary>
    /// The paint goes on all three vehicles' materials, so it stays when the player pages on. The
    /// button list and Paints may differ in length, hence the second range check. What is stored is
    /// num as given, not the option shown.
    /// </summary>
    public void Change_CarColor(int num)
    {
        int shown = Shown("CarColor", num, Color_Btn.Length);
        MarkOption(Color_Btn, shown);
        if (shown >= 0 && shown < Paints.Length)
        {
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
        if (num >= 0 && num <= 2)
        {
            // Sets 10, 15 or 20 for engines 0, 1 and 2; another number leaves the bonus as it was.
            // This comes before ShowPowerFigure, which reads it.
            PlayerPrefs.SetInt("power", 10 + 5 * num);
        }
        ShowPowerFigure(R_Num);
    }

    public void Change_WheelSet(int num)
    {
        // An option needs both a button and a texture, so the shorter array sets the count: 4
        // buttons with 3 textures give 3 options.
        int shown = Shown("CarWheel", num, Math.Min(Wheel_Btn.Length, Wheel_Texture.Length));
        MarkOption(Wheel_Btn, shown);
        if (shown >= 0 && shown < Wheel_Texture.Length)
        {
            Monter_1_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
            Monter_2_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
            Monter_3_Wheel?.SetTexture(Material.MainTextureProperty, Wheel_Texture[shown]);
        }
        PlayerPrefs.SetInt("CarWheel", num);
    }
}
