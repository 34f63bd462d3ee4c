/*
 * Drives the menu scene through MenuHost, by clicking buttons by path and by calling the menu's
 * methods directly, then checks the panels, marks, prefs and scenes that result. Each test starts
 * its own host, with the callback given to Start seeding PlayerPrefs before the menu reads them.
 * Most panel changes take time, so a step is followed by Advance before the next one looks at or
 * clicks the new panel. The last two tests lay the UI out at 1280 by 720 and measure it, through
 * the helpers at the end that find a drawn button and project a truck to the screen.
 */
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Menu;

/// <summary>Menu screens that used to come up broken on common paths, each reproduced as a player reaches it.</summary>
public sealed class MenuScreenRepairTests
{
    [Fact]
    public void Settings_reached_from_the_garage_show_one_page_and_the_stored_drive_side_and_sound()
    {
        // Into the garage by a level, never through the settings button of the main panel.
        using var menu = MenuHost.Start(() =>
        {
            PlayerPrefs.SetInt("First", 1);
            PlayerPrefs.SetInt("DriveSide", 1);
            PlayerPrefs.SetFloat("Sound", 0f);
        });
        // Select_Level opens the garage at once, so its settings button can be clicked without
        // advancing the clock.
        menu.Menu.Select_Level(0);
        Assert.True(menu.Click("GaragePanel/SettingsButton"));

        var pages = menu.Menu.SettingSub_Pannel;
        // Single fails when no page is active as well as when two are, so pages lying over each
        // other are caught; the next assertion says which page it must be.
        Assert.Single(pages, p => p.ActiveSelf);
        Assert.True(pages[0].ActiveSelf);
        AssertChoice(menu, "RightDrive", "LeftDrive");
        AssertChoice(menu, "SoundOff", "SoundOn");
    }

    /// <summary>
    /// The 0.4 row covers a volume between the extremes: it marks SoundOn just as 1 does, while 0
    /// marks SoundOff.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, "LeftDrive", "RightDrive", "SoundOn", "SoundOff")]
    [InlineData(1, 0f, "RightDrive", "LeftDrive", "SoundOff", "SoundOn")]
    [InlineData(1, 0.4f, "RightDrive", "LeftDrive", "SoundOn", "SoundOff")]
    public void Settings_opened_from_the_main_panel_mark_the_stored_choices(int side, float sound, string sideChosen, string sideOther, string soundChosen, string soundOther)
    {
        using var menu = MenuHost.Start(() =>
        {
            PlayerPrefs.SetInt("First", 1);
            PlayerPrefs.SetInt("DriveSide", side);
            PlayerPrefs.SetFloat("Sound", sound);
        });
        menu.Menu.BackMain_4m_Profile();
        // The main panel replaces the profile after a delay, and 2.6 seconds let that finish
        // before the settings are opened from it.
        menu.Advance(2.6);
        menu.Menu.OpenSetting_4m_Main();
        menu.Advance(2.6);
        AssertChoice(menu, sideChosen, sideOther);
        AssertChoice(menu, soundChosen, soundOther);
    }

    [Fact]
    public void The_garage_opened_from_a_level_list_shows_a_truck_with_its_figures_and_no_play_button()
    {
        using var menu = MenuHost.Start();
        menu.Menu.BackMain_4m_Profile();
        menu.Advance(2.6);
        menu.Menu.OpenLevel_4m_Main();
        menu.Advance(2.6);
        Assert.True(menu.Click("LevelPanel/GarageButton"));
        menu.Advance(2.6);

        var m = menu.Menu;
        Assert.True(m.Garage_Pannel!.ActiveSelf);
        // The garage must show exactly one of the three trucks: none at all fails here as well as
        // two at once.
        Assert.Single(new[] { m.Vehicle1!, m.Vehicle2!, m.Vehicle3! }, v => v.ActiveSelf);
        // These are the figures of the first truck. The third one reads a speed of 40 further
        // down, so the text also tells which truck the figures belong to.
        Assert.Equal("28", m.SpeedText!.Text);
        Assert.Equal("35", m.AccelerationText!.Text);
        Assert.NotEqual("", m.PowerText!.Text);
        // No level was picked on this way in: nothing to play until one is.
        Assert.False(m.PlayButton!.ActiveSelf);

        // Left on the third truck, back by the list: that truck again, still for sale.
        m.NextCar();
        m.NextCar();
        Assert.True(menu.Click("GaragePanel/LevelsButton"));
        menu.Advance(2.6);
        Assert.True(menu.Click("LevelPanel/GarageButton"));
        menu.Advance(2.6);
        // Coming back through the list keeps the truck that was paged to, whereas Select_Level
        // puts the garage back on the first one.
        Assert.True(m.Vehicle3!.ActiveSelf);
        Assert.Equal("40", m.SpeedText.Text);
        Assert.True(m.Buy3!.ActiveSelf);
    }

    /// <summary>Levels of the main panel's list, and of the garage's, start the off-road level picked there.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void A_level_picked_in_a_list_is_played_from_that_list(int storedMode, int storedEnv)
    {
        // The rows store a stunt mode with the forest (0) or the desert (1) as environment. A pick
        // in the off-road list has to overwrite that mode with 0, or the level would start in the
        // mode left from before.
        using var menu = MenuHost.Start(() =>
        {
            PlayerPrefs.SetInt("mode", storedMode);
            PlayerPrefs.SetInt("env", storedEnv);
        });
        menu.Menu.BackMain_4m_Profile();
        menu.Advance(2.6);
        Assert.True(menu.Click("MainPanel/LevelsButton"));
        menu.Advance(2.6);
        Assert.True(menu.Click("LevelPanel/Level1"));
        Assert.Equal(0, MenuHost.Pref("mode"));

        // Into the forest list by the choice chain, then to the off-road list by the garage's button.
        using var again = MenuHost.Start(() => PlayerPrefs.SetInt("mode", 0));
        // From here on the steps go through the second host, which starts with mode 0, so the 1
        // asserted after the forest pick must have been written along the chain.
        var m = again.Menu;
        m.BackMain_4m_Profile();
        again.Advance(2.6);
        m.OpenMode_4m_Main();
        // Opening the mode panel, and the level list after the environment choice, get 3.1
        // seconds; the steps between them need only 2.6.
        again.Advance(3.1);
        m.SelectMode(1);
        again.Advance(2.6);
        m.SelectWeather(1);
        again.Advance(2.6);
        m.SelectEnvironment(0);
        again.Advance(3.1);
        Assert.True(again.Click("ForestLevelPanel/Level1"));
        Assert.Equal((1, 0), (MenuHost.Pref("mode"), MenuHost.Pref("env")));
        // The garage was entered from the forest list, yet its levels button leads to the off-road
        // list, so the pick there has to turn mode from 1 back to 0.
        Assert.True(again.Click("GaragePanel/LevelsButton"));
        again.Advance(2.6);
        Assert.True(again.Click("LevelPanel/Level1"));
        Assert.Equal(0, MenuHost.Pref("mode"));
    }

    [Fact]
    public void The_classic_flow_opens_from_the_main_panel_and_leads_back_to_it()
    {
        using var menu = MenuHost.Start();
        // Taken before the try so that the finally block can still reach the engine's scenes.
        var engine = menu.Host.Engine;
        try
        {
            menu.Menu.BackMain_4m_Profile();
            menu.Advance(2.6);
            Assert.True(menu.Click("MainPanel/ClassicButton"));
            menu.Host.Frame();
            // The classic flow changes which scene an index leads to, not the index: the active
            // index is still MainMenu while the scene's name is the classic menu's. That is why
            // both are checked, and why later steps compare names.
            Assert.Equal(ClassicMenuScene.Name, engine.World.ActiveScene!.Name);
            Assert.Equal(SceneIndex.MainMenu, menu.Host.ActiveScene);

            // A classic level is the classic level scene, and its home leads to the classic menu.
            Assert.True(menu.Host.Click("Canvas/MainPanel/PlayButton").Clicked);
            Assert.True(menu.Host.Click("Canvas/LevelSelection/Level 1").Clicked);
            Assert.True(menu.Host.Click("Canvas/VehiclePanel/PickupButton").Clicked);
            menu.Advance(3);
            Assert.Equal(ClassicLevelScene.Name, engine.World.ActiveScene!.Name);
            SceneManager.LoadScene(SceneIndex.MainMenu);
            // A requested load is looked at only after a frame has run, here and after the other
            // scene changes.
            menu.Host.Frame();
            Assert.Equal(ClassicMenuScene.Name, engine.World.ActiveScene!.Name);

            Assert.True(menu.Host.Click("Canvas/MainPanel/MainMenuButton").Clicked);
            menu.Host.Frame();
            Assert.Equal(MainMenuScene.Name, engine.World.ActiveScene!.Name);
            // Loading by index checks that leaving the classic menu also turned the indices back,
            // not just the scene on show: Gameplay must now give GameplayScene.
            SceneManager.LoadScene(SceneIndex.Gameplay);
            menu.Host.Frame();
            Assert.Equal(Game.Gameplay.GameplayScene.Name, engine.World.ActiveScene!.Name);
        }
        finally
        {
            // Runs even when an assertion above throws, and before the host is disposed, so the
            // classic choice does not outlast this test.
            GameFlows.Use(engine.Scenes, classic: false);
        }
    }

    [Fact]
    public void The_garage_title_reads_on_a_dark_plate_and_a_chosen_option_looks_chosen_not_disabled()
    {
        using var menu = MenuHost.Start();
        menu.Menu.OpenGarage_4m_Main();
        menu.Advance(2.6);
        // The paint bar has to be open before the draw list is built, because Face throws for a
        // button that is not drawn.
        menu.Menu.Open_SpecificationBar(0);
        var router = UiRouter.Current;
        // Layout comes first: the rectangles compared below are positions for this screen size.
        router.Layout(new Vector2(1280, 720));

        var title = menu.At("GaragePanel/Title").GetComponent<Label>()!;
        var plate = menu.At("GaragePanel/TitlePlate").GetComponent<Image>()!;
        Assert.True(plate.Rect.Intersect(title.Rect).Width > 150, "the plate lies under the title");
        Assert.True(plate.Color.A >= 0.8f && Luma(plate.Color) < 0.2f, $"plate {plate.Color} is not dark enough behind white text");
        // DrawOrder runs from back to front, so the smaller index lies underneath.
        Assert.True(router.DrawOrder.ToList().IndexOf(plate) < router.DrawOrder.ToList().IndexOf(title), "the plate is drawn under the title");

        // Paint 0 is the stored choice: bright and outlined, the others plain.
        var list = router.BuildDrawList();
        var chosen = menu.At("GaragePanel/PaintBar/Paint0");
        var other = menu.At("GaragePanel/PaintBar/Paint1");
        var chosenRect = Face(list, chosen);
        var otherRect = Face(list, other);
        Assert.Equal(Image.SelectedOutline, chosenRect.Outline);
        Assert.True(chosenRect.OutlineWidth >= 3);
        // The chosen button is not interactable, yet its face must keep the image's own colour; a
        // dimmed one would make the choice look unavailable.
        Assert.Equal(chosen.GetComponent<Image>()!.Color, chosenRect.Color);
        Assert.Equal(0, otherRect.OutlineWidth);
        Assert.False(MenuHost.Interactable(chosen));
    }

    [Fact]
    public void The_paging_arrows_lie_beside_the_truck_on_show_not_on_it()
    {
        using var menu = MenuHost.Start();
        menu.Menu.OpenGarage_4m_Main();
        menu.Advance(2.6);
        var camera = OffroadStunts.Platform.Physics.Physics.MainCamera!;
        var screen = new Vector2(1280, 720);
        UiRouter.Current.Layout(screen);
        foreach (var vehicle in new[] { menu.Menu.Vehicle1!, menu.Menu.Vehicle2!, menu.Menu.Vehicle3! })
        {
            // Each truck is switched on for its own measurement and off again afterwards, as the
            // garage shows one at a time.
            vehicle.SetActive(true);
            var truck = ScreenBounds(camera, vehicle, screen);
            foreach (var arrow in new[] { "GaragePanel/BackCar", "GaragePanel/NextCar" })
            {
                var r = menu.At(arrow).GetComponent<Button>()!.ScreenRect;
                var overlap = r.Intersect(truck);
                // The limit is a share of the arrow's own area, so a grazing corner passes: an
                // arrow of 60 by 80 pixels has 4800, and may share less than 240 with the truck's
                // box.
                Assert.True(overlap.Width * overlap.Height < 0.05f * r.Width * r.Height, $"{arrow} {r} covers {vehicle.Name} at {truck}");
            }
            vehicle.SetActive(false);
        }
    }

    /// <summary>
    /// The menu marks the current option by making its button non-interactable and leaves the
    /// alternative pressable. Asking about both buttons catches a pair with no mark and a pair with
    /// two.
    /// </summary>
    private static void AssertChoice(MenuHost menu, string chosen, string other)
    {
        Assert.False(MenuHost.Interactable(menu.Panel(chosen)), $"{chosen} is not marked as the choice");
        Assert.True(MenuHost.Interactable(menu.Panel(other)), $"{other} is marked as well");
    }

    /// <summary>
    /// The weights add up to 1, so black gives 0 and white gives 1; a grey of 0.1 in each channel
    /// gives 0.1, which is under the plate's limit of 0.2.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// Finds a button's background in the draw list by place, since the match is made on the
    /// rectangle alone: an untextured one with the same left edge and width within half a pixel and
    /// a top within 3. The first match wins, and having none throws, so a missing button cannot
    /// pass as a plain one.
    /// </summary>
    private static UiDrawCommand Face(UiDrawList list, GameObject go)
    {
        var rect = go.GetComponent<Image>()!.ScreenRect;
        foreach (var c in list.Items)
        {
            if (c.Kind == UiDrawKind.Rect && c.Texture is null && Math.Abs(c.Rect.X - rect.X) < 0.5f && Math.Abs(c.Rect.Width - rect.Width) < 0.5f && Math.Abs(c.Rect.Y - rect.Y) < 3)
            {
                return c;
            }
        }
        throw new InvalidOperationException($"{go.Name} is not drawn");
    }

    /// <summary>The screen box of every mesh vertex under <paramref name="model"/>.</summary>
    private static UiRect ScreenBounds(Camera camera, GameObject model, Vector2 screen)
    {
        // The extremes start inverted so that the first projected vertex sets all four. They stay
        // inverted if no vertex is projected, so the model must have a visible mesh in front of
        // the camera.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var inverse = Quaternion.Inverse(camera.Transform.Rotation);
        // Half the field of view in radians: degrees times pi over 360. For 60 degrees that is
        // 0.524, with a tangent of 0.577.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || !r.Visible)
            {
                continue;
            }
            foreach (var v in r.Mesh.Vertices)
            {
                var world = r.Transform.TransformPoint(v);
                // Moving the point relative to the camera before undoing the camera's rotation
                // gives camera space, where the view looks along negative Z.
                var local = Vector3.Transform(world - camera.Transform.Position, inverse);
                // Points behind the camera, or less than 0.1 in front of it, are left out:
                // dividing by their depth would mirror them or throw them far off the screen.
                if (local.Z > -0.1f)
                {
                    continue;
                }
                // Perspective divide, then from -1..1 to pixels. With a tangent of 0.577 at 1280
                // by 720, a point at X 1, Y 1, Z -5 lands near x 765 and y 235; Y is subtracted
                // because screen rows count downwards.
                float x = (local.X / -local.Z / (tanHalf * screen.X / screen.Y) + 1) / 2 * screen.X;
                float y = (1 - local.Y / -local.Z / tanHalf) / 2 * screen.Y;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        return new UiRect(minX, minY, maxX - minX, maxY - minY);
    }
}
