/*
 * Builds the whole main menu in one pass: the showroom, the canvas with its panels, and last the
 * Quorvel_MianMenu component that receives references to them. Button handlers capture the local
 * variable for that component, which stays null until the end of Build, so none of them may run
 * earlier. Panels are built active, then all but the main one are hidden. Options, levels and
 * vehicles are passed around as zero-based indexes, so the order of the name lists, buttons, marks
 * and arrays has to agree.
 */
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using static OffroadStunts.Game.Menu.MainMenuWidgets;

namespace OffroadStunts.Game.Menu;

/// <summary>Scene 1: the main menu with every panel, the garage showroom and the loading overlay.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Addresses of the menu's web-page buttons.</summary>
    public const string PrivacyPolicyUrl = "https://offroadstunts.example.com/privacy";
    public const string MoreGamesUrl = "https://offroadstunts.example.com/games";

    /// <summary>
    /// Prices of the second and third showroom vehicles. Build hands them to the menu component
    /// together with 0 for the first.
    /// </summary>
    public const int Vehicle2Price = 1000;
    public const int Vehicle3Price = 2500;

    /// <summary>Levels in each of the three lists; the gameplay scene treats index 14 as the last.</summary>
    public const int LevelsPerList = 15;

    /// <summary>
    /// The position of a name is the number sent to the menu when its button is clicked. The rows
    /// are laid out with fixed steps: a fourth control would start at 20 + 3 × 225 = 695 on a page
    /// 720 wide and run off it.
    /// </summary>
    public static readonly string[] ControlNames = ["Tilt", "Buttons", "Steering wheel"];
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];
    public static readonly string[] AgeNames = ["Under 18", "18 to 30", "31 to 50", "Over 50"];
    /// <summary>
    /// Needs a swatch in PaintSwatches for each name, since the paint loop runs over the names and
    /// indexes the swatches; a name too many throws during Build.
    /// </summary>
    public static readonly string[] PaintNames = ["Red", "Yellow", "Green"];
    public static readonly string[] EngineNames = ["Stock", "Sport", "Turbo"];

    private static readonly Color[] PaintSwatches = [Color.Red, Color.Yellow, Color.Green];
    /// <summary>
    /// Made once when the class is first used and shared: one coin texture serves each coin box,
    /// and one padlock texture serves all 45 level buttons.
    /// </summary>
    private static readonly Texture2D CoinPicture = MainMenuPictures.Coin();
    private static readonly Texture2D PadlockPicture = MainMenuPictures.Padlock();

    /// <summary>Pictures of the game's own places on the mode, weather and place buttons, photographed when the menu opens.</summary>
    private static void MenuPictures(params Transform[] panels)
    {
        var stage = new GameObject("MenuPictures").AddComponent<MenuPictureStage>();
        foreach (var panel in panels)
        {
            // Each name is looked up on each panel, though a panel holds only two of them. The
            // names must match those given to Choice; a renamed button is skipped without an error
            // and keeps its drawn picture.
            foreach (var name in (ReadOnlySpan<string>)["Offroad", "Stunt", "Rain", "Clear", "Forest", "Desert"])
            {
                // The photograph takes the place of the button's drawn picture, or of its face where it has none.
                var button = panel.Find(name);
                // A name missing from this panel leaves both sides of ?? null, so the pattern
                // fails and nothing is stored. A button without an Image is passed over in the
                // same way.
                if ((button?.Find("Picture") ?? button)?.GameObject.GetComponent<Image>() is { } image)
                {
                    // Slots are keyed by name alone, so if two panels held a button of the same
                    // name, the later panel would take the slot.
                    stage.Slots[name] = image;
                }
            }
        }
    }

    public static void Build(Scene scene)
    {
        // The lambdas below capture this variable, not its present value, so they see the
        // component once AddComponent has returned at the end of Build. The null! only quiets the
        // compiler until then.
        Quorvel_MianMenu menu = null!;
        var showroom = MainMenuGarage.Build();
        // One set of textures serves the face buttons, the portraits and the menu's
        // Face_Mask_Sprite, so an option index means the same face in all three.
        var faces = MainMenuPictures.MakeFaces();
        var wheelTextures = VehicleMaterials.WheelTextures;

        var canvas = Ui.Canvas("MenuCanvas").GameObject;
        var c = canvas.Transform;
        // Several panels show the same coins, name and face. These lists gather the widgets as the
        // panels are built and are copied with ToArray at the end, so a widget added after that
        // would not reach the menu.
        var coinLabels = new List<Label>();
        var nameLabels = new List<Label>();
        var faceImages = new List<Image>();

        // Main panel.
        var main = Screen("MainPanel", c);
        var m = main.Transform;
        Title(m, "OFFROAD STUNTS");
        coinLabels.Add(CoinBox(m));
        // Starts with the first face; being in faceImages puts this picture within the menu
        // component's reach along with the profile page's one.
        faceImages.Add(Picture("Face", m, faces[0], 40, 186, 80, 80));
        nameLabels.Add(Fitted(Label("DriverName", m, "", 136, 202, 330, 48, TypeScale.Heading)));
        // The main panel's picture slot, above the corner the large banner may take.
        Picture("HeroPicture", m, MainMenuChoicePictures.Hero(), 860, 190, 390, 180);
        Button("PlayButton", m, "PLAY", 500, 260, 300, 80, () => menu.OpenMode_4m_Main());
        Button("LevelsButton", m, "LEVELS", 500, 360, 300, 64, () => menu.OpenLevel_4m_Main());
        Button("GarageButton", m, "GARAGE", 500, 444, 300, 64, () => menu.OpenGarage_4m_Main());
        // Leaves for the classic game through GameFlows rather than through a method of the menu,
        // so it has to play the click sound itself.
        Button("ClassicButton", m, "CLASSIC", 500, 528, 300, 64, () =>
        {
            menu.Play_Sound();
            Boot.GameFlows.OpenClassic();
        }, BackColor);
        var side = new (string Name, string Text, Action Click)[]
        {
            ("ProfileButton", "Profile", () => menu.OpenProfile_4m_Main()),
            ("SettingsButton", "Settings", () => menu.OpenSetting_4m_Main()),
            ("ShopButton", "Shop", () => menu.OpenShopPannel_4m_Main()),
            ("PrivacyButton", "Privacy", () => menu.OpenUrl(PrivacyPolicyUrl)),
            ("MoreGamesButton", "More games", () => menu.OpenUrl(MoreGamesUrl)),
            ("ExitButton", "Exit", () => menu.OpenExit_4m_Main()),
        };
        // Rows are 66 apart for buttons 56 high: the sixth runs from y 620 to 676 on the 720 high
        // canvas, and a seventh would not fit.
        for (int i = 0; i < side.Length; i++)
        {
            Button(side[i].Name, m, side[i].Text, 40, 290 + i * 66, 200, 56, side[i].Click, BackColor);
        }

        // Profile: name, face, age.
        var profile = Screen("ProfilePanel", c);
        var p = profile.Transform;
        Title(p, "DRIVER PROFILE");
        coinLabels.Add(CoinBox(p));
        // The index is the page order: name, face, age. The pages share one box, so only one can
        // be seen properly at a time; Build hides the profile panel as a whole, not its single
        // pages.
        var profileSubs = new GameObject[3];
        profileSubs[0] = Page("NamePage", p);
        var np = profileSubs[0].Transform;
        faceImages.Add(Picture("Face", np, faces[0], 40, 40, 140, 140));
        nameLabels.Add(Fitted(Label("DriverName", np, "", 210, 80, 460, 60, TypeScale.Title)));
        Label("Hint", np, "Your name", 40, 240, 170, 56, TypeScale.Body);
        // Wide enough for a long name in full, most of the field's 24 letters.
        var nameInput = Input("NameInput", np, 210, 240, 340, 56, _ => menu.Change_Name());
        // A name fits the labels that show it; longer typing stops at the limit.
        nameInput.CharacterLimit = Quorvel_MianMenu.PlayerNameLimit;
        // Calls the same Change_Name as the field's own callback. That callback drops the text it
        // is given, and the menu gets the field itself as PlayerName.
        Button("SaveName", np, "Save", 570, 240, 130, 56, () => menu.Change_Name());
        profileSubs[1] = Page("FacePage", p);
        var fp = profileSubs[1].Transform;
        Label("Hint", fp, "Choose a face", 30, 20, 600, 50, TypeScale.Heading);
        var faceMarks = new GameObject[faces.Length];
        for (int i = 0; i < faces.Length; i++)
        {
            // A copy for each pass is needed because a for loop has a single i that every lambda
            // would share: with five faces, each click would otherwise send 5. The other button
            // loops here do the same.
            int option = i;
            var faceButton = Button("Face" + i, fp, "", 15 + i * 135, 140, 128, 128, () => menu.Change_Face(option), BackColor);
            Picture("Picture", faceButton.Transform, faces[i], 8, 8, 112, 112);
            faceMarks[i] = Mark("Mark", faceButton.Transform, 128, 26);
        }
        profileSubs[2] = Page("AgePage", p);
        var ap = profileSubs[2].Transform;
        Label("Hint", ap, "Your age", 30, 20, 600, 50, TypeScale.Heading);
        // Four buttons 160 wide with a step of 170 end at 15 + 510 + 160 = 685, inside the 720
        // wide page. The smaller mark size is passed in place of the default 30.
        var ageMarks = Options("Age", ap, AgeNames, 15, 170, 160, 160, 100, o => menu.Change_Age(o), 26);
        PageArrows(p, () => menu.Back_ProfileSubPannel(), () => menu.Next_ProfileSubPannel());
        Button("Continue", p, "Continue", 650, 640, 210, 64, () => menu.BackMain_4m_Profile());

        // Settings: control scheme, quality and drive side, sound.
        var settings = Screen("SettingsPanel", c);
        var s = settings.Transform;
        Title(s, "SETTINGS");
        // Page order again: controls, quality with drive side, sound. The menu gets this array as
        // SettingSub_Pannel.
        var settingSubs = new GameObject[3];
        settingSubs[0] = Page("ControlPage", s);
        var cp = settingSubs[0].Transform;
        Label("Hint", cp, "Driving controls", 30, 20, 600, 50, TypeScale.Heading);
        // "Steering wheel" is too wide for the heading size on these buttons: the row takes the next step down.
        var controlMarks = Options("Control", cp, ControlNames, 20, 225, 150, 210, 110, o => menu.Change_Control(o), textSize: TypeScale.Body);
        settingSubs[1] = Page("QualityPage", s);
        var qp = settingSubs[1].Transform;
        Label("Hint", qp, "Graphics quality", 30, 20, 600, 50, TypeScale.Heading);
        var qualityMarks = Options("Quality", qp, QualityNames, 20, 225, 80, 210, 90, o => menu.Change_Quality(o));
        Label("DriveHint", qp, "Drive side", 30, 210, 600, 50, TypeScale.Heading);
        // Drive side and sound are pairs handed over as the buttons themselves; unlike the rows
        // made by Options, they get no separate mark here.
        var leftDrive = Option(Button("LeftDrive", qp, "Left", 20, 280, 210, 90, () => menu.Left_Drive(), BackColor));
        var rightDrive = Option(Button("RightDrive", qp, "Right", 245, 280, 210, 90, () => menu.Right_Drive(), BackColor));
        settingSubs[2] = Page("SoundPage", s);
        var sp = settingSubs[2].Transform;
        Label("Hint", sp, "Sound", 30, 20, 600, 50, TypeScale.Heading);
        var soundOn = Option(Button("SoundOn", sp, "Sound on", 20, 100, 210, 90, () => menu.SoundOnSet(), BackColor));
        var soundOff = Option(Button("SoundOff", sp, "Sound off", 245, 100, 210, 90, () => menu.SoundOffSet(), BackColor));
        Label("VolumeHint", sp, "Volume", 20, 260, 150, 50, TypeScale.Heading);
        // The range is 0 to 1, and each change goes straight to SoundSet. The slider is also
        // handed to the menu.
        var soundSlider = Slider("SoundSlider", sp, 170, 272, 460, 28, 0, 1, v => menu.SoundSet(v));
        // Attaches itself to the sound page and takes no handler from the menu, so it is not among
        // the references handed over below.
        Records.GhostToggle.Build(sp, 20, 340);
        PageArrows(s, () => menu.Back_SettingSubPannel(), () => menu.Next_SettingSubPannel());
        Button("Back", s, "Back", 30, 640, 190, 64, () => menu.BackMain_4m_Setting(), BackColor);
        Button("GarageButton", s, "Garage", 650, 640, 210, 64, () => menu.Open_GaragePannel());
        // Gets the settings panel and a way to play the click sound. The menu component receives
        // no reference to this page, which is why the button below opens it directly.
        var controlsPage = ControlsPage.Build(c, settings, () => menu.Play_Sound());
        Button("ControlsButton", s, "Keys & pad", 240, 640, 210, 64, () =>
        {
            menu.Play_Sound();
            controlsPage.Open();
        }, BackColor);

        // Shop and exit.
        var shop = Screen("ShopPanel", c);
        var sh = shop.Transform;
        Title(sh, "SHOP");
        coinLabels.Add(CoinBox(sh));
        // The offer and the question lie on a card like the other panels' content, not on the bare backdrop.
        Panel("Card", sh, 120, 220, 720, 250, PanelColor);
        Label("Offer", sh, "Watch a video and earn 500 coins", 100, 260, 760, 60, TypeScale.Heading, TextAlignment.MiddleCenter);
        Button("CoinVideo", sh, "Watch video  +500", 280, 350, 400, 90, () => menu.Watch_RewardedAD());
        Button("Back", sh, "Back", 30, 640, 190, 64, () => menu.BackMain_4m_Shop(), BackColor);

        var exit = Screen("ExitPanel", c);
        var ex = exit.Transform;
        Panel("Card", ex, 120, 200, 720, 270, PanelColor);
        Label("Question", ex, "Leave Offroad Stunts?", 100, 240, 760, 70, TypeScale.Title, TextAlignment.MiddleCenter);
        Button("Yes", ex, "Quit", 220, 360, 240, 80, () => menu.Exit(), BackColor);
        Button("No", ex, "Keep playing", 500, 360, 240, 80, () => menu.BackMain_4m_Exit());

        // The choice chain: mode, weather, environment.
        var mode = Screen("ModePanel", c);
        var mo = mode.Transform;
        Title(mo, "CHOOSE A MODE");
        // The numbers sent by the choice buttons are fixed here: mode 0 is off-road and 1 stunt,
        // weather 0 is rain and 1 clear, place 0 is forest and 1 desert.
        Choice("Offroad", mo, "Off-road", 100, () => menu.SelectMode(0), ButtonColor, MainMenuChoicePictures.Offroad());
        Choice("Stunt", mo, "Stunt", 480, () => menu.SelectMode(1), ButtonColor, MainMenuChoicePictures.Stunt());
        Button("Back", mo, "Back", 30, 640, 190, 64, () => menu.BackMain_4m_Mode(), BackColor);

        var weather = Screen("WeatherPanel", c);
        var we = weather.Transform;
        Title(we, "CHOOSE THE WEATHER");
        Choice("Rain", we, "Rain", 100, () => menu.SelectWeather(0), new Color(0.3f, 0.45f, 0.7f), MainMenuChoicePictures.Rain());
        Choice("Clear", we, "Clear sky", 480, () => menu.SelectWeather(1), new Color(0.35f, 0.65f, 0.95f), MainMenuChoicePictures.Clear());
        Button("Back", we, "Back", 30, 640, 190, 64, () => menu.BackMode_4m_Weather(), BackColor);

        var env = Screen("EnvironmentPanel", c);
        var en = env.Transform;
        Title(en, "CHOOSE A PLACE");
        Choice("Forest", en, "Forest", 100, () => menu.SelectEnvironment(0), new Color(0.2f, 0.55f, 0.25f), MainMenuChoicePictures.Forest());
        var desert = Choice("Desert", en, "Desert", 480, () => menu.SelectEnvironment(1), new Color(0.85f, 0.65f, 0.3f), MainMenuChoicePictures.Desert());
        // Lies over the lower edge of the desert picture: the picture spans y 10 to 146 inside the
        // button, and this strip covers 106 to 146. The menu gets it as DesertWatchVideo.
        var desertVideo = Panel("DesertWatchVideo", desert.Transform, 10, 106, 320, 40, new Color(0, 0, 0, 0.7f));
        Label("Text", desertVideo.Transform, "Watch a video to unlock", 0, 0, 320, 40, TypeScale.Small, TextAlignment.MiddleCenter);
        Button("Back", en, "Back", 30, 640, 190, 64, () => menu.BackWeather_4m_Level(), BackColor);
        // Has to come after the three panels are filled, as it finds their buttons by name.
        MenuPictures(mo, we, en);

        // The three level lists.
        var offroadLevels = LevelList("LevelPanel", c, "OFF-ROAD LEVELS", i => menu.Select_Level(i), out var offroadButtons, 0);
        Button("Back", offroadLevels.Transform, "Back", 30, 640, 190, 64, () => menu.BackWeather_4m_Level(), BackColor);
        Button("Home", offroadLevels.Transform, "Home", 240, 640, 190, 64, () => menu.BackMain_4m_Level(), BackColor);
        Button("GarageButton", offroadLevels.Transform, "Garage", 650, 640, 210, 64, () => menu.Open_GaragePannel4mLevel());
        // Select_Level receives only the level index, which is the same in all three lists. The
        // last argument, 1 for forest, is used only for the record badges.
        var forestLevels = LevelList("ForestLevelPanel", c, "STUNT FOREST LEVELS", i => menu.Select_Level(i), out var forestButtons, 1);
        Button("Back", forestLevels.Transform, "Back", 30, 640, 190, 64, () => menu.BackEnv_4m_StuntP(), BackColor);
        var desertLevels = LevelList("DesertLevelPanel", c, "STUNT DESERT LEVELS", i => menu.Select_Level(i), out var desertButtons, 2);
        Button("Back", desertLevels.Transform, "Back", 30, 640, 190, 64, () => menu.BackEnv_4m_StuntP(), BackColor);

        // Garage: no background, so the 3D showroom shows between its widgets.
        var garage = Panel("GaragePanel", c);
        AdSafe(garage);
        var g = garage.Transform;
        // A dark plate under the title: the showroom's sky behind it is pale.
        Panel("TitlePlate", g, 530, 118, 220, 56, PanelColor);
        // Both the plate (530 to 750) and this wider label (440 to 840) are centred on x 640, the
        // middle of the 1280 wide canvas.
        Shadowed(Label("Title", g, "GARAGE", 440, 118, 400, 56, TypeScale.Title, TextAlignment.MiddleCenter));
        coinLabels.Add(CoinBox(g));
        Button("Back", g, "Back", 30, 118, 150, 56, () => menu.BackLevel_4m_Garage(), BackColor);
        Button("SettingsButton", g, "Settings", 195, 118, 170, 56, () => menu.Close_GaragePannel(), BackColor);
        Button("LevelsButton", g, "Levels", 30, 640, 170, 56, () => menu.Open_LevelPannl4mGaragePannel(), BackColor);
        var stats = Panel("Stats", g, 30, 200, 320, 250, PanelColor);
        var st = stats.Transform;
        var speedSlider = StatRow("Speed", st, 10, out var speedText);
        var accelerationSlider = StatRow("Acceleration", st, 88, out var accelerationText);
        var powerSlider = StatRow("Power", st, 166, out var powerText);
        // The paging arrows flank the turntable below the truck, never on it.
        Button("BackCar", g, "<", 366, 486, 64, 64, () => menu.BackCar(), BackColor);
        Button("NextCar", g, ">", 850, 486, 64, 64, () => menu.NextCar(), BackColor);
        // The vehicle number counts from 0, so "Buy2" stands for index 1 and "Buy3" for index 2.
        // The menu is passed as a function because its value is still null here.
        var buy2 = BuyOffer("Buy2", g, 1, () => menu, out var priceText1);
        var buy3 = BuyOffer("Buy3", g, 2, () => menu, out var priceText2);
        // The numbers 0, 1 and 2 are positions in Spec_Bar, which is filled below in the order
        // paint, engine, wheels.
        Button("PaintButton", g, "Paint", 330, 555, 190, 56, () => menu.Open_SpecificationBar(0), BackColor);
        Button("EngineButton", g, "Engine", 545, 555, 190, 56, () => menu.Open_SpecificationBar(1), BackColor);
        Button("WheelsButton", g, "Wheels", 760, 555, 190, 56, () => menu.Open_SpecificationBar(2), BackColor);
        var colorButtons = new GameObject[PaintNames.Length];
        var paintBar = SpecBar("PaintBar", g, () => menu);
        for (int i = 0; i < PaintNames.Length; i++)
        {
            int option = i;
            colorButtons[i] = OptionButton("Paint" + i, paintBar.Transform, PaintNames[i], 10 + i * 150, 8, 140, 56, () => menu.Change_CarColor(option),
                PaintSwatches[i] * 0.85f);
        }
        var engineButtons = new GameObject[EngineNames.Length];
        var engineBar = SpecBar("EngineBar", g, () => menu);
        for (int i = 0; i < EngineNames.Length; i++)
        {
            int option = i;
            // The caption's bonus is worked out from the index, giving +10, +15 and +20. It is
            // only text; the click sends just the option number.
            engineButtons[i] = OptionButton("Engine" + i, engineBar.Transform, $"{EngineNames[i]} +{10 + 5 * i}", 10 + i * 170, 8, 160, 56,
                () => menu.Change_EngineSet(option), BackColor);
        }
        // The number of buttons follows the wheel textures. Five end at 10 + 480 + 110 = 600,
        // clear of the bar's Close button at 634; a sixth would overlap it and pass the bar's 700
        // width.
        var wheelButtons = new GameObject[wheelTextures.Length];
        var wheelBar = SpecBar("WheelBar", g, () => menu);
        for (int i = 0; i < wheelTextures.Length; i++)
        {
            int option = i;
            wheelButtons[i] = OptionButton("Wheel" + i, wheelBar.Transform, "", 10 + i * 120, 8, 110, 56, () => menu.Change_WheelSet(option), BackColor);
            // Inset by 6 on each side of the 110×56 button, which leaves 98×44.
            Picture("Picture", wheelButtons[i].Transform, wheelTextures[i], 6, 6, 98, 44);
        }
        var playButton = Button("PlayButton", g, "PLAY", 1040, 620, 210, 76, () => menu.PlayGame(), new Color(0.2f, 0.75f, 0.3f));

        var loading = Overlay("LoadingPanel", c, "Loading...");

        // The main panel is left out on purpose, so it is the one that shows first. A new panel
        // has to be added here, or it would start on top of the menu.
        foreach (var panel in new[] { profile, settings, shop, exit, mode, weather, env, offroadLevels, forestLevels, desertLevels, garage, loading })
        {
            panel.SetActive(false);
        }
        // The bars and offers are hidden one by one although the garage around them is hidden too,
        // since otherwise they would all appear as soon as it opens. The three bars share one
        // place, and so do the two offers.
        paintBar.SetActive(false);
        engineBar.SetActive(false);
        wheelBar.SetActive(false);
        buy2.SetActive(false);
        buy3.SetActive(false);

        // Esc and the pad's B press each panel's way back.
        foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
        {
            // Names must match in full, so the arrows "BackPage" and "BackCar" are not taken for a
            // way back. The |= keeps a mark a button already has, and the search includes inactive
            // objects because most panels have just been hidden.
            button.IsBack |= button.GameObject.Name is "Back" or "No" or "Continue" or "Close";
        }

        var menuObject = new GameObject("MainMenu");
        var source = menuObject.AddComponent<AudioSource>();
        // Comes last because the callback needs every widget built above. When the call returns,
        // the assignment fills the variable the click handlers captured, and from then on they
        // work.
        menu = menuObject.AddComponent<Quorvel_MianMenu>(q =>
        {
            q.Main_Pannel = main;
            q.Exit_Pannel = exit;
            q.Setting_Pannel = settings;
            q.LevelSelection_Pannel = offroadLevels;
            q.Stunt_ForestLevel_Pannel = forestLevels;
            q.Stunt_DesertLevel_Pannel = desertLevels;
            q.ModeSelection_Pannel = mode;
            q.EnvSelection_Pannel = env;
            q.Weather_Pannel = weather;
            q.Garage_Pannel = garage;
            q.Shop_Pannel = shop;
            q.Profile_Pannel = profile;
            q.Loading_Pannel = loading;
            q.LeftDrive = leftDrive;
            q.RightDrive = rightDrive;
            // The showroom must supply at least three vehicles, and three body and three wheel
            // materials; with fewer, the indexing here and below throws.
            q.Vehicle1 = showroom.Vehicles[0];
            q.Vehicle2 = showroom.Vehicles[1];
            q.Vehicle3 = showroom.Vehicles[2];
            q.PlayButton = playButton;
            q.Buy2 = buy2;
            q.Buy3 = buy3;
            q.SoundOn = soundOn;
            q.SoundOff = soundOff;
            q.Levels = offroadButtons;
            q.Forest_Levels = forestButtons;
            q.Desert_Levels = desertButtons;
            q.ProfileSub_Pannel = profileSubs;
            q.SettingSub_Pannel = settingSubs;
            // In the mark arrays, entry i belongs to the button that sends option i, so a mark and
            // its button have to be created in the same order.
            q.Age_GreenCircle = ageMarks;
            q.Pic_GreenCircle = faceMarks;
            q.Control_GreenCircle = controlMarks;
            q.Quality_GreenCircle = qualityMarks;
            // This order has to agree with the numbers sent by the Paint, Engine and Wheels
            // buttons.
            q.Spec_Bar = [paintBar, engineBar, wheelBar];
            q.Color_Btn = colorButtons;
            q.Engine_Btn = engineButtons;
            q.Wheel_Btn = wheelButtons;
            // Takes a copy of the list as it stands now, with the labels of the main, profile,
            // shop and garage panels.
            q.TotalCoin = coinLabels.ToArray();
            q.DriverName = nameLabels.ToArray();
            q.Click_Sound = AudioClips.Click();
            q.Sound_Source = source;
            q.SpeedText = speedText;
            q.AccelerationText = accelerationText;
            q.PowerText = powerText;
            q.PriceText1 = priceText1;
            q.PriceText2 = priceText2;
            q.SpeedSlider = speedSlider;
            q.AccelerationSlider = accelerationSlider;
            q.PowerSlider = powerSlider;
            q.SoundSlider = soundSlider;
            q.Vehicle1_Price = 0;
            q.Vehicle2_Price = Vehicle2Price;
            q.Vehicle3_Price = Vehicle3Price;
            q.Face_Mask_Images = faceImages.ToArray();
            // Same array as on the face buttons, so the option sent by a click is also the index
            // of its picture here.
            q.Face_Mask_Sprite = faces;
            q.PlayerName = nameInput;
            q.Monter_1 = showroom.Materials.Bodies[0];
            q.Monter_2 = showroom.Materials.Bodies[1];
            q.Monter_3 = showroom.Materials.Bodies[2];
            q.Monter_1_Wheel = showroom.Materials.Wheels[0];
            q.Monter_2_Wheel = showroom.Materials.Wheels[1];
            q.Monter_3_Wheel = showroom.Materials.Wheels[2];
            q.Wheel_Texture = wheelTextures;
            q.DesertWatchVideo = desertVideo;
        });
    }

    // The top banner covers the canvas down to y 110 and the large banner the corner right of x 878 and below
    // y 384 (1280×720), so titles, coins and every button of a panel that keeps the large banner sit clear of both.
    private static void Title(Transform panel, string text) => Shadowed(Label("Title", panel, text, 40, 116, 760, 60, TypeScale.Title));

    /// <summary>
    /// A big choice button (340×200 at x, 220): its picture in the slot "Picture" above its name, so a picture
    /// rendered from the game's scenes can be dropped in by setting that image's texture.
    /// </summary>
    private static GameObject Choice(string name, Transform parent, string text, float x, Action onClick, Color color, Texture2D picture)
    {
        const float w = 340, h = 200;
        // The picture takes 320×136 at (10, 10) and so ends at y 146, exactly where the caption
        // begins.
        var button = Button(name, parent, text, x, 220, w, h, onClick, color,
            b => Picture("Picture", b, picture, 10, 10, w - 20, h - 64));
        // Moves the caption into the 50 high strip under the picture. It relies on Button having
        // made a child called "Text" with a RectTransform; without it this line fails on null.
        button.Transform.Find("Text")!.GameObject.GetComponent<RectTransform>()!.Place(0, h - 54, w, 50);
        return button;
    }

    // Names and sums of any length: a text too wide takes a smaller step of the type scale rather than being cut.
    private static Label Fitted(Label label)
    {
        label.ShrinkToFit = true;
        return label;
    }

    private static Label Shadowed(Label label)
    {
        label.ShadowColor = new Color(0, 0, 0, 0.7f);
        return label;
    }

    /// <summary>
    /// Hands back the button's GameObject, so callers can store it or hang a picture or mark on it.
    /// </summary>
    private static GameObject OptionButton(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color color) =>
        Option(Button(name, parent, text, x, y, w, h, onClick, color));

    /// <summary>A paged sub-panel's box, left of the large banner's corner.</summary>
    private static GameObject Page(string name, Transform parent) => Panel(name, parent, 140, 190, 720, 430, PanelColor);

    /// <summary>A row of option buttons (<paramref name="prefix"/>0, 1, ...), each with its selection mark; returns the marks.</summary>
    private static GameObject[] Options(string prefix, Transform page, string[] names, float x, float step, float y, float w, float h,
        Action<int> pick, float markSize = 30, float? textSize = null)
    {
        var marks = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int option = i;
            var button = OptionButton(prefix + i, page, names[i], x + i * step, y, w, h, () => pick(option), BackColor);
            // With no textSize the button keeps the size it was made with; a button without a
            // label is left alone.
            if (textSize is { } size && button.GetComponent<Button>()!.Label is { } label)
            {
                label.FontSize = size;
            }
            marks[i] = Mark("Mark", button.Transform, w, markSize);
        }
        return marks;
    }

    /// <summary>One of the garage's figures: its name, its value at the right, and a bar under them.</summary>
    private static Slider StatRow(string name, Transform stats, float y, out Label value)
    {
        Label(name + "Name", stats, name, 15, y, 200, 36, TypeScale.Body);
        value = Label(name + "Text", stats, "", 230, y, 75, 36, TypeScale.Body, TextAlignment.MiddleRight);
        // The bar runs from 0 to 100 and, unlike the volume slider, gets no change handler. A row
        // takes 58 in height (42 + 16), so rows 78 apart stay separate and the third ends at 224
        // in the 250 high box.
        return Slider(name + "Slider", stats, 15, y + 42, 290, 16, 0, 100);
    }

    /// <summary>
    /// The arrows stand on either side of a Page box, which spans x 140 to 860: the left one ends
    /// at 120 and the right one starts at 880.
    /// </summary>
    private static void PageArrows(Transform panel, Action back, Action next)
    {
        Button("BackPage", panel, "<", 40, 260, 80, 80, back, BackColor);
        Button("NextPage", panel, ">", 880, 260, 80, 80, next, BackColor);
    }

    private static Label CoinBox(Transform parent)
    {
        // Shows "0" until something writes to the returned label. The caller has to add that label
        // to coinLabels, because the menu component gets its coin labels only from there.
        var box = Panel("Coins", parent, 1020, 118, 230, 56, PanelColor);
        Picture("Coin", box.Transform, CoinPicture, 10, 8, 40, 40);
        return Fitted(Label("TotalCoin", box.Transform, "0", 60, 6, 160, 44, TypeScale.Heading, TextAlignment.MiddleRight));
    }

    /// <summary>A panel of 15 level buttons in three rows; each button's first child is its lock mark.</summary>
    private static GameObject LevelList(string name, Transform parent, string title, Action<int> select, out GameObject[] buttons, int list)
    {
        var panel = Screen(name, parent);
        Title(panel.Transform, title);
        buttons = new GameObject[LevelsPerList];
        for (int i = 0; i < LevelsPerList; i++)
        {
            int level = i;
            // Names and captions count from 1, but the click sends the index from 0: "Level8"
            // sends 7 and sits in column 2, row 1, at x 372, y 332. The last button ends at x 854,
            // y 598, above the row of buttons at 640.
            var b = Button("Level" + (i + 1), panel.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                40 + i % 5 * 166, 190 + i / 5 * 142, 150, 124, () => select(level), ButtonColor,
                button =>
                {
                    // A dark sheet over the whole button, with the padlock 6 from its right and
                    // bottom edges (104 + 40 = 144 of 150, 78 + 40 = 118 of 124).
                    var padlock = Panel("Lock", button, 0, 0, 150, 124, new Color(0, 0, 0, 0.55f));
                    Picture("Padlock", padlock.Transform, PadlockPicture, 104, 78, 40, 40);
                });
            // Every level starts disabled, the first one too. Nothing in this class enables them;
            // the arrays go to the menu component for that.
            b.GetComponent<Button>()!.Enabled = false;
            // Added after the button and its lock are made, so the badge does not push the lock
            // from its place as first child. List and level both count from 0.
            Records.LevelRecordBadge.AddTo(b, new Records.LevelRef(list, i), 150, 124);
            buttons[i] = b;
        }
        return panel;
    }

    /// <summary>
    /// Takes a function rather than the menu itself: a plain argument would copy the null held
    /// while Build is running, whereas the function reads the variable at the click. The price
    /// label is returned empty for the menu to fill.
    /// </summary>
    private static GameObject BuyOffer(string name, Transform parent, int vehicle, Func<Quorvel_MianMenu> menu, out Label price)
    {
        var offer = Panel(name, parent, 930, 200, 320, 260, PanelColor);
        var o = offer.Transform;
        Label("Locked", o, "Not owned yet", 15, 10, 290, 40, TypeScale.Heading);
        Label("PriceName", o, "Price", 15, 60, 120, 40, TypeScale.Body);
        price = Label("PriceText", o, "", 140, 60, 165, 40, TypeScale.Body, TextAlignment.MiddleRight);
        Button("BuyButton", o, "Buy", 15, 115, 290, 56, () => menu().Buy_Car(vehicle));
        Button("VideoButton", o, "Watch video to drive", 15, 185, 290, 56, () => menu().CarUnlock_Video(vehicle), BackColor);
        return offer;
    }

    /// <summary>
    /// Makes the shared frame, always in the same place, and its Close button, which ends at 690 of
    /// the 700 width. The caller adds the options to the left of it and hides the bar afterwards.
    /// </summary>
    private static GameObject SpecBar(string name, Transform parent, Func<Quorvel_MianMenu> menu)
    {
        var bar = Panel(name, parent, 320, 624, 700, 72, PanelColor);
        Button("Close", bar.Transform, "X", 634, 8, 56, 56, () => menu().Close_SpecificationBar(), BackColor);
        return bar;
    }
}
