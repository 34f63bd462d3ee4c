/*
 * Exercises the garage panel of the menu: paging through three vehicles, buying or unlocking them,
 * earning coins, and choosing engine, paint and wheels. InGarage starts a menu, optionally seeding
 * PlayerPrefs, and enters the garage by picking level 0. Tests press buttons by path or call the
 * menu's methods directly, then compare places that must agree: the stored prefs, the labels and
 * sliders, and which objects are active or interactable. Vehicles are indexed from 0, while
 * objects and keys such as Vehicle2, Buy2 and R2_Buy count from 1, so those three go with index 1.
 */
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Tests.Menu;

public sealed class GarageTests
{
    private static MenuHost InGarage(Action? prefs = null)
    {
        var menu = MenuHost.Start(prefs);
        menu.Menu.Select_Level(0);
        return menu;
    }

    [Fact]
    public void Paging_shows_each_vehicle_with_its_figures_and_stores_it()
    {
        using var menu = InGarage();
        var m = menu.Menu;
        // Each row is the state after its click. The first Back and the third Next press against
        // the ends, so the vehicle stays at 0 and 2 instead of wrapping.
        var pages = new (string Button, int Car, string Speed, string Acceleration, string Power, bool Play)[]
        {
            ("GaragePanel/BackCar", 0, "28", "35", "30", true),
            ("GaragePanel/NextCar", 1, "45", "32", "50", false),
            ("GaragePanel/NextCar", 2, "40", "50", "65", false),
            ("GaragePanel/NextCar", 2, "40", "50", "65", false),
            ("GaragePanel/BackCar", 1, "45", "32", "50", false),
            ("GaragePanel/BackCar", 0, "28", "35", "30", true),
        };
        foreach (var (button, car, speed, acceleration, power, play) in pages)
        {
            menu.Click(button);
            Assert.Equal(car, PlayerPrefs.GetInt("Car"));
            Assert.Equal([car == 0, car == 1, car == 2], new[] { m.Vehicle1!, m.Vehicle2!, m.Vehicle3! }.Select(v => v.ActiveSelf));
            Assert.Equal((speed, acceleration, power), (m.SpeedText!.Text, m.AccelerationText!.Text, m.PowerText!.Text));
            // Slider and label carry the same figure; parsing with the invariant culture keeps the
            // machine's locale out of it.
            Assert.Equal(float.Parse(speed, System.Globalization.CultureInfo.InvariantCulture), m.SpeedSlider!.Value);
            Assert.Equal(float.Parse(power, System.Globalization.CultureInfo.InvariantCulture), m.PowerSlider!.Value);
            // Vehicle 0 can be played from the start; the other two are unowned here and show
            // their offers.
            Assert.Equal(play, MenuHost.Interactable(m.PlayButton!));
            Assert.Equal(car == 1, m.Buy2!.ActiveSelf);
            Assert.Equal(car == 2, m.Buy3!.ActiveSelf);
        }
    }

    [Fact]
    public void Back_on_the_first_vehicle_is_silent_and_next_on_the_last_clicks()
    {
        using var menu = InGarage();
        int clicks = menu.Clicks;
        menu.Menu.BackCar();
        Assert.Equal(clicks, menu.Clicks);
        menu.Menu.NextCar();
        menu.Menu.NextCar();
        menu.Menu.NextCar();
        // Three clicks for two moves: the third press stays on vehicle 2 yet still counts.
        Assert.Equal(clicks + 3, menu.Clicks);
        Assert.Equal(2, menu.Menu.R_Num);
    }

    /// <summary>
    /// Each price is tried with the exact amount and with one coin less, so the comparison must
    /// accept equality.
    /// </summary>
    [Theory]
    [InlineData(1, 1000, true)]
    [InlineData(1, 999, false)]
    [InlineData(2, 2500, true)]
    [InlineData(2, 2499, false)]
    public void Buying_needs_the_whole_price(int vehicle, int coins, bool bought)
    {
        using var menu = InGarage(() => PlayerPrefs.SetInt("TotalCoins", coins));
        var m = menu.Menu;
        for (int i = 0; i < vehicle; i++)
        {
            m.NextCar();
        }
        var offer = vehicle == 1 ? m.Buy2! : m.Buy3!;
        // Price labels follow the index, unlike the offers: PriceText1 belongs to Buy2.
        var price = vehicle == 1 ? m.PriceText1! : m.PriceText2!;
        Assert.Equal(vehicle == 1 ? "1000" : "2500", price.Text);
        int clicks = menu.Clicks;

        Assert.True(menu.Click($"GaragePanel/Buy{vehicle + 1}/BuyButton"));

        // A refused purchase clicks once as well, so the count says nothing of the outcome.
        Assert.Equal(clicks + 1, menu.Clicks);
        string ownKey = vehicle == 1 ? "R2_Buy" : "R3_Buy";
        Assert.Equal(bought ? 1 : 0, PlayerPrefs.GetInt(ownKey));
        Assert.Equal(bought ? 0 : coins, PlayerPrefs.GetInt("TotalCoins"));
        Assert.All(m.TotalCoin, l => Assert.Equal(bought ? "0" : coins.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Text));
        Assert.Equal(!bought, offer.ActiveSelf);
        Assert.Equal(bought, MenuHost.Interactable(m.PlayButton!));
        Assert.Equal(vehicle, PlayerPrefs.GetInt("Car"));

        // Paging away and back: an owned vehicle shows price "0" and no offer.
        m.BackCar();
        m.NextCar();
        if (vehicle == 2)
        {
            m.BackCar();
            m.NextCar();
        }
        Assert.Equal(bought ? "0" : (vehicle == 1 ? "1000" : "2500"), price.Text);
        Assert.Equal(!bought, offer.ActiveSelf);
        Assert.Equal(bought, MenuHost.Interactable(m.PlayButton!));
    }

    [Fact]
    public void A_video_unlock_lasts_until_the_page_is_left()
    {
        using var menu = InGarage();
        var m = menu.Menu;
        m.NextCar();
        m.NextCar();
        int clicks = menu.Clicks;
        m.CarUnlock_Video(2); // no video available: nothing happens
        Assert.Equal(clicks, menu.Clicks);
        Assert.True(m.Buy3!.ActiveSelf);

        // Car2 here is the zero-based index, so this unlocks the vehicle offered by Buy3.
        m.WatchVideo_Car2Unlock();
        Assert.False(m.Buy3.ActiveSelf);
        Assert.True(MenuHost.Interactable(m.PlayButton!));
        Assert.Equal(2, PlayerPrefs.GetInt("Car"));
        // The unlock is not stored, which is why paging back to the vehicle brings the offer and
        // the locked play button again.
        Assert.Equal(0, PlayerPrefs.GetInt("R3_Buy"));

        m.BackCar();
        m.NextCar();
        Assert.True(m.Buy3.ActiveSelf);
        Assert.False(MenuHost.Interactable(m.PlayButton!));
    }

    [Fact]
    public void The_coin_video_stops_at_the_largest_balance_instead_of_wrapping()
    {
        // The first 500 leave the balance 200 below int.MaxValue; the second would pass it by 300
        // and must stop at the maximum.
        using var menu = MenuHost.Start(() => PlayerPrefs.SetInt("TotalCoins", int.MaxValue - 700));
        menu.Menu.Add500Coins();
        menu.Menu.Add500Coins();
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("TotalCoins"));
        Assert.All(menu.Menu.TotalCoin, l => Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Text));
    }

    [Fact]
    public void The_coin_video_pays_500_each_time()
    {
        using var menu = MenuHost.Start(() => PlayerPrefs.SetInt("TotalCoins", 40));
        menu.Menu.Add500Coins();
        menu.Menu.Add500Coins();
        Assert.Equal(1040, PlayerPrefs.GetInt("TotalCoins"));
        // Assert.All passes on an empty array, so the length check keeps the next line from
        // proving nothing.
        Assert.True(menu.Menu.TotalCoin.Length >= 4);
        Assert.All(menu.Menu.TotalCoin, l => Assert.Equal("1040", l.Text));
    }

    [Theory]
    [InlineData(2, new[] { 40, 60, 75 })]
    [InlineData(1, new[] { 35, 55, 70 })]
    [InlineData(0, new[] { 30, 50, 65 })]
    public void Engine_choice_raises_the_power_figure_of_every_vehicle(int engine, int[] figures)
    {
        using var menu = InGarage();
        var m = menu.Menu;
        int clicks = menu.Clicks;
        m.Change_EngineSet(engine);
        Assert.Equal(clicks, menu.Clicks);
        // The figure is a vehicle base of 20, 40 or 55 plus this stored power. Engine 2 stores 20,
        // which gives 40, 60 and 75.
        Assert.Equal(10 + 5 * engine, PlayerPrefs.GetInt("power"));
        Assert.Equal(engine, PlayerPrefs.GetInt("CarEngine"));
        // The engine is not chosen again inside the loop, so paging itself must apply the stored
        // power. The last NextCar presses against the end and leaves the vehicle as it is.
        for (int car = 0; car < 3; car++)
        {
            Assert.Equal(figures[car].ToString(System.Globalization.CultureInfo.InvariantCulture), m.PowerText!.Text);
            Assert.Equal(figures[car], m.PowerSlider!.Value);
            m.NextCar();
        }
    }

    [Fact]
    public void Engine_1_chosen_on_the_last_vehicle_then_back_to_the_first()
    {
        using var menu = InGarage();
        var m = menu.Menu;
        m.NextCar();
        m.NextCar();
        m.Change_EngineSet(1);
        // 55 + 15 on vehicle 2; the first vehicle later shows 20 + 15 = 35, so the engine choice
        // is shared and not kept per vehicle.
        Assert.Equal("70", m.PowerText!.Text);
        m.BackCar();
        m.BackCar();
        Assert.Equal("35", m.PowerText.Text);
        Assert.Equal(35f, m.PowerSlider!.Value);
    }

    [Fact]
    public void Paint_and_wheels_change_the_shared_materials_of_all_three_vehicles()
    {
        using var menu = InGarage();
        var m = menu.Menu;
        var bodies = new[] { m.Monter_1!, m.Monter_2!, m.Monter_3! };
        var wheels = new[] { m.Monter_1_Wheel!, m.Monter_2_Wheel!, m.Monter_3_Wheel! };
        Assert.All(bodies, b => Assert.Equal(new Color(1, 0, 0, 1), b.GetColor("_Color")));
        Assert.All(wheels, w => Assert.Same(m.Wheel_Texture[0], w.GetTexture("_MainTex")));
        // The option in force is the one that cannot be pressed; with nothing chosen yet that is
        // option 0.
        Assert.Equal([false, true, true], m.Color_Btn.Select(MenuHost.Interactable));
        Assert.Equal([false, true, true], m.Engine_Btn.Select(MenuHost.Interactable));
        Assert.False(MenuHost.Interactable(m.Wheel_Btn[0]));

        m.Open_SpecificationBar(0);
        Assert.Equal([true, false, false], m.Spec_Bar.Select(b => b.ActiveSelf));
        // The paint bar has to be open for its button to take the click, hence
        // Open_SpecificationBar(0) first.
        Assert.True(menu.Click("GaragePanel/PaintBar/Paint1"));
        Assert.All(bodies, b => Assert.Equal(new Color(1f, 0.92156863f, 0.015686275f, 1f), b.GetColor("_Color")));
        Assert.Equal([true, false, true], m.Color_Btn.Select(MenuHost.Interactable));
        Assert.False(menu.Click("GaragePanel/PaintBar/Paint1")); // the chosen paint cannot be pressed again

        m.Open_SpecificationBar(2);
        Assert.Equal([false, false, true], m.Spec_Bar.Select(b => b.ActiveSelf));
        Assert.True(menu.Click("GaragePanel/WheelBar/Wheel2"));
        Assert.All(wheels, w => Assert.Same(m.Wheel_Texture[2], w.GetTexture("_MainTex")));
        Assert.Equal(1, PlayerPrefs.GetInt("CarColor"));
        Assert.Equal(2, PlayerPrefs.GetInt("CarWheel"));

        // Each visit to the first page applies the stored choice again.
        m.Monter_2!.SetColor("_Color", Color.Blue);
        // Leaving and re-entering must overwrite the blue set by hand with the stored option 1,
        // which is yellow.
        m.BackLevel_4m_Garage();
        m.Select_Level(0);
        Assert.Equal(Color.Yellow, m.Monter_2.GetColor("_Color"));
        Assert.All(m.Spec_Bar, b => Assert.False(b.ActiveSelf));
    }

    [Fact]
    public void A_paint_option_beyond_the_table_is_marked_but_paints_nothing()
    {
        using var menu = InGarage();
        var m = menu.Menu;
        // Puts green on the vehicles first, so a paint that changes nothing can be told from a
        // return to the default red.
        m.Change_CarColor(2);
        var extra = new Platform.Scenes.GameObject("Paint3", m.Color_Btn[0].Transform.Parent);
        extra.AddComponent<Platform.UI.Button>();
        // A fourth button gives index 3 something to mark, while the paint table ends at index 2.
        m.Color_Btn = [.. m.Color_Btn, extra];

        m.Change_CarColor(3);
        Assert.Equal(3, PlayerPrefs.GetInt("CarColor"));
        Assert.Equal(Color.Green, m.Monter_1!.Color);
        Assert.Equal([true, true, true, false], m.Color_Btn.Select(MenuHost.Interactable));
    }

    [Fact]
    public void Garage_from_the_main_panel_has_no_play_button_and_returns_to_main()
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        m.BackMain_4m_Profile();
        menu.Advance(2.6);
        Assert.True(menu.Click("MainPanel/GarageButton"));
        // Reached from the main panel, the garage takes the button away instead of disabling it as
        // it does for an unowned vehicle.
        Assert.False(m.PlayButton!.ActiveSelf);
        menu.Advance(2.6);
        Assert.True(menu.Click("GaragePanel/Back"));
        Assert.True(menu.Active("Main_Pannel"));
        // The flag is cleared on return, and the vehicle models go with the panel.
        Assert.False(m.Open4mMain);
        Assert.All(new[] { m.Vehicle1!, m.Vehicle2!, m.Vehicle3! }, v => Assert.False(v.ActiveSelf));
    }
}
