using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using static OffroadStunts.Game.Classic.ClassicSceneKit;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The classic menu scene (build index 1 of the classic flow): main panel, two level pages of the 15 level
/// buttons, the vehicle-model panel, the loading panel, the web-page buttons and the sound toggle.
/// </summary>
public static class ClassicMenuScene
{
    public const string Name = "ClassicMenu";

    /// <summary>Level buttons on the first page; the rest are on the second.</summary>
    public const int FirstPageLevels = 8;

    public static void Build(Scene scene)
    {
        // The sound toggle keeps no state: every classic scene starts with the sound playing, even when
        // the listener was paused in the scene before.
        AudioListener.Pause = false;
        RenderSettings.Fog = false;
        RenderSettings.Ambient = new Color(0.5f, 0.5f, 0.55f);
        var camera = Node("MenuCamera", null, new Vector3(0, 3, 9));
        camera.AddComponent<Camera>();
        var sun = Node("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-45, 30, 0);
        sun.AddComponent<Light>(l => l.Kind = LightKind.Directional);
        // A turning windmill behind the panels.
        var mill = Node("Windmill", null, new Vector3(3.5f, 0, -6));
        Solid("Tower", mill.Transform, MeshFactory.Cylinder(1.1f, 7f, 16, topRadius: 0.7f), Lit("MenuTower", new Color(0.92f, 0.92f, 0.9f)), new Vector3(0, 3.5f, 0));
        var sails = Node("Sails", mill.Transform, new Vector3(0, 6.2f, 1.2f));
        sails.AddComponent<move>();
        var wood = Lit("MenuSail", new Color(0.45f, 0.3f, 0.18f));
        for (int k = 0; k < 4; k++)
        {
            var arm = Node($"Arm {k}", sails.Transform);
            arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90 * k);
            Solid("Sail", arm.Transform, MeshFactory.Box(0.7f, 3f, 0.1f), wood, new Vector3(0, 1.8f, 0));
        }
        // The two trucks on show, turned a little towards the camera.
        ClassicVehicles.Showpiece(0, new Vector3(-3.2f, 0, 0), 35);
        ClassicVehicles.Showpiece(1, new Vector3(0.8f, 0, -1.5f), -25);
        Solid("Ground", null, MeshFactory.Plane(60, 60), Lit("MenuGround", new Color(0.36f, 0.55f, 0.24f)), Vector3.Zero);

        var canvas = Ui.Canvas("Canvas").Transform;
        var main = Ui.FullNode(canvas, "MainPanel");
        AdSafe(main);
        var title = Ui.Label(main.Transform, "Title", "Offroad Stunts", new UiRect(0, 130, 1280, 100), TypeScale.Hero, TitleColor);
        title.RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, 130), new Vector2(1000, 100));
        title.ShadowColor = new Color(0, 0, 0, 0.6f);
        Ui.Label(main.Transform, "Subtitle", "Classic: drive through every target before the clock runs out", new UiRect(0, 230, 1280, 50), TypeScale.Heading, Color.White)
            .RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, 230), new Vector2(1100, 50));
        var page1 = LevelPage(canvas, "LevelSelection", "Choose a level");
        var page2 = LevelPage(canvas, "LevelSelectionTwo", "Choose a level (2/2)");
        // The truck dialog keeps clear of the banners by placing itself in the box they leave free.
        var vehicles = Dialog(canvas, "VehiclePanel", "Choose your truck", 640, 260, offset: Vector2.Zero);
        vehicles.AddComponent<AdSafeArea>(a => { a.Mode = AdSafeMode.Free; a.PlacesItself = true; });
        var loadingPanel = Loading(canvas);

        var menuObject = Node("ClassicMenu");
        var buttons = new Button?[ClassicLevels.Count];
        uiscrip? menu = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            int level = i;
            var page = i < FirstPageLevels ? page1 : page2;
            int slot = i < FirstPageLevels ? i : i - FirstPageLevels;
            // Clear of the large banner in the bottom-left corner.
            var box = new UiRect(440 + (slot % 4) * 195, 230 + (slot / 4) * 180, 170, 150);
            var button = Rounded(Ui.Button(page.Transform, $"Level {i + 1}", (i + 1).ToString(CultureInfo.InvariantCulture), box, () => menu!.select(level), new Color(0.9f, 0.9f, 0.9f), TypeScale.Display, new Color(0.15f, 0.15f, 0.2f)));
            button.Interactable = false;
            Records.LevelRecordBadge.AddTo(button.GameObject, new Records.LevelRef(Records.LevelRef.Classic, i), 170, 150);
            buttons[i] = button;
        }
        menu = menuObject.AddComponent<uiscrip>(u =>
        {
            u.vhiclepanel = vehicles;
            u.sound = Click(menuObject.Transform);
            u.Levelbtn = buttons;
            u.loadingpanel = loadingPanel;
            u.mainpanel = main;
            u.levelselection = page1;
            u.levelselectiontwo = page2;
            u.privacyPolicyUrl = ClassicLinks.PrivacyPolicy;
            u.storePageUrl = ClassicLinks.StorePage;
        });

        Rounded(Ui.Button(main.Transform, "PlayButton", "Play", new UiRect(490, 300, 300, 90), menu.play, ButtonColor, TypeScale.Title))
            .RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, 20), new Vector2(300, 90));
        // Both web-page buttons sit at the bottom right: the bottom-left corner is the large banner's.
        Rounded(Ui.Button(main.Transform, "PrivacyButton", "Privacy policy", new UiRect(700, 630, 260, 60), menu.prive, PanelColor, TypeScale.Body))
            .RectTransform.Anchor(Ui.Anchors.BottomRight, new Vector2(-320, -30), new Vector2(260, 60));
        Rounded(Ui.Button(main.Transform, "RateButton", "Rate us", new UiRect(980, 630, 260, 60), menu.rate, PanelColor, TypeScale.Body))
            .RectTransform.Anchor(Ui.Anchors.BottomRight, new Vector2(-40, -30), new Vector2(260, 60));
        Rounded(Ui.Button(main.Transform, "MainMenuButton", "Main menu", new UiRect(40, 125, 220, 60), () =>
            {
                menu.sound?.Play();
                Boot.GameFlows.OpenMain();
            }, PanelColor, TypeScale.Body))
            .RectTransform.Anchor(Ui.Anchors.TopLeft, new Vector2(40, 125), new Vector2(220, 60));

        var toggle = Ui.Node(main.Transform, "SoundToggle", new UiRect(1100, 30, 150, 60));
        toggle.GetComponent<RectTransform>()!.Anchor(Ui.Anchors.TopRight, new Vector2(-30, 125), new Vector2(150, 60));
        sound? soundBehaviour = null;
        var soundOff = Rounded(Ui.Button(toggle.Transform, "SoundOff", "Sound on", new UiRect(0, 0, 150, 60), () => soundBehaviour!.switching(), new Color(0.2f, 0.6f, 0.3f), TypeScale.Body)).GameObject;
        var soundOn = Rounded(Ui.Button(toggle.Transform, "SoundOn", "Sound off", new UiRect(0, 0, 150, 60), () => soundBehaviour!.switching(), new Color(0.5f, 0.2f, 0.2f), TypeScale.Body)).GameObject;
        soundOn.SetActive(false);
        soundBehaviour = toggle.AddComponent<sound>(s => { s.click = Click(toggle.Transform); s.soundoff = soundOff; s.soundon = soundOn; });

        PageButton(page1, "NextPageButton", ">", Ui.Anchors.BottomRight, new Vector2(-40, -40), menu.nextbut);
        PageButton(page1, "BackButton", "<", Ui.Anchors.TopLeft, new Vector2(40, 125), menu.backbut);
        PageButton(page2, "BackButton", "<", Ui.Anchors.TopLeft, new Vector2(40, 125), menu.backbutlevel);

        // The two choices right under the title, the dialog no taller than they need.
        DialogButton(vehicles, "PickupButton", "Pickup", 0, menu.ModleSelctionBtnnnnnnnnnnn, 420);
        DialogButton(vehicles, "MonsterTruckButton", "Monster truck", 1, menu.selectcartwo, 420);
        loadingPanel.Transform.SetAsLastSibling();
    }

    // The classic menu shows its large banner in the bottom-left corner: designs leave that corner empty.
    private static void AdSafe(GameObject panel) =>
        panel.AddComponent<AdSafeArea>(a =>
        {
            a.TopReserve = 110;
            a.CornerReserve = new Vector2(402, 336);
            a.ReservedCorners = AdCorners.BottomLeft;
        });

    private static Button Rounded(Button button)
    {
        Round(button.GameObject, 12);
        return button;
    }

    private static void Round(GameObject go, float radius)
    {
        if (go.GetComponent<Image>() is { } image)
        {
            image.CornerRadius = radius;
            image.ShadowSize = radius / 2;
            image.IsCard = radius > 14;
        }
    }

    private static GameObject LevelPage(Transform canvas, string name, string title)
    {
        var page = Ui.FullPanel(canvas, name, new Color(0.1f, 0.14f, 0.2f, 0.8f)).GameObject;
        AdSafe(page);
        // Centred over the grid of level buttons (x 440 to 1195), not over the whole screen.
        Ui.Label(page.Transform, "Title", title, new UiRect(440, 125, 755, 80), TypeScale.Display, TitleColor)
            .RectTransform.Anchor(Ui.Anchors.Top, new Vector2(177.5f, 125), new Vector2(755, 80));
        page.SetActive(false);
        return page;
    }

    private static void PageButton(GameObject page, string name, string text, Vector2 anchor, Vector2 offset, Action onClick)
    {
        var button = Rounded(Ui.Button(page.Transform, name, text, new UiRect(0, 0, 90, 90), onClick, ButtonColor, TypeScale.Title));
        button.RectTransform.Anchor(anchor, offset, new Vector2(90, 90));
        button.IsBack = name == "BackButton"; // Esc or the pad's B
    }
}
