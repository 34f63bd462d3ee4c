/*
 * Builds the classic menu in one pass: render settings, camera, sun and windmill backdrop, then a
 * canvas whose five panels are siblings with only the main one active. A single uiscrip component
 * is handed the panels, level buttons, click sound and page addresses, and nearly every button
 * calls one of its methods. The order matters: level buttons exist before uiscrip because it takes
 * their array, while the other menu buttons come after it because they bind to its instance. The
 * sound toggle is separate and has its own component.
 */
using System.Numerics;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using static OffroadStunts.Game.Scenes.ClassicSceneKit;

namespace OffroadStunts.Game.Scenes;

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
        // The hub sits 1.2 in front of the tower's axis, just beyond its widest radius of 1.1, so
        // the sails clear the tower. Whatever the move component does to this node carries all
        // four arms with it.
        var sails = Node("Sails", mill.Transform, new Vector3(0, 6.2f, 1.2f));
        sails.AddComponent<move>();
        var wood = Lit("MenuSail", new Color(0.45f, 0.3f, 0.18f));
        for (int k = 0; k < 4; k++)
        {
            var arm = Node($"Arm {k}", sails.Transform);
            // Arms stand at 0, 90, 180 and 270 degrees. Each sail is 3 long and centred 1.8 out,
            // so it runs from 0.3 to 3.3 from the hub.
            arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90 * k);
            Solid("Sail", arm.Transform, MeshFactory.Box(0.7f, 3f, 0.1f), wood, new Vector3(0, 1.8f, 0));
        }
        Solid("Ground", null, MeshFactory.Plane(60, 60), Lit("MenuGround", new Color(0.36f, 0.55f, 0.24f)), Vector3.Zero);

        var ui = Node("Canvas");
        var main = Panel("MainPanel", ui.Transform);
        var page1 = Panel("LevelSelection", ui.Transform, active: false);
        var page2 = Panel("LevelSelectionTwo", ui.Transform, active: false);
        var vehicles = Panel("VehiclePanel", ui.Transform, active: false);
        var loadingPanel = Panel("LoadingPanel", ui.Transform, active: false);
        Label("Text", loadingPanel.Transform, "Loading…");

        var menuObject = Node("ClassicMenu");
        var buttons = new ClassicButton?[15];
        // Declared before the loop so the level buttons' lambdas can capture the variable; it is
        // read only when a button is pressed, by which time it has been assigned below.
        uiscrip? menu = null;
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy per pass is needed because the lambdas would otherwise share the loop
            // variable and all select 15. For example, i = 8 gives "Level 9" on the second page,
            // which calls select(8).
            int level = i;
            var page = i < FirstPageLevels ? page1 : page2;
            buttons[i] = Button($"Level {i + 1}", page.Transform, (i + 1).ToString(), () => menu!.select(level), interactable: false);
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

        Label("Title", main.Transform, "Offroad Stunts: Classic");
        Button("PlayButton", main.Transform, "Play", menu.play);
        Button("PrivacyButton", main.Transform, "Privacy policy", menu.prive);
        Button("RateButton", main.Transform, "Rate us", menu.rate);

        var toggle = Node("SoundToggle", main.Transform);
        sound? soundBehaviour = null;
        var soundOff = Button("SoundOff", toggle.Transform, "Sound: on", () => soundBehaviour!.switching()).GameObject;
        var soundOn = Button("SoundOn", toggle.Transform, "Sound: off", () => soundBehaviour!.switching()).GameObject;
        // Only one of the two toggle buttons starts visible, the one captioned "Sound: on". Both
        // call the same switching method.
        soundOn.SetActive(false);
        soundBehaviour = toggle.AddComponent<sound>(s => { s.click = Click(toggle.Transform); s.soundoff = soundOff; s.soundon = soundOn; });

        Label("Title", page1.Transform, "Choose a level");
        Button("NextPageButton", page1.Transform, ">", menu.nextbut);
        Button("BackButton", page1.Transform, "Back", menu.backbut);
        Label("Title", page2.Transform, "Choose a level");
        Button("BackButton", page2.Transform, "<", menu.backbutlevel);

        Label("Title", vehicles.Transform, "Choose your truck");
        Button("PickupButton", vehicles.Transform, "Pickup", menu.ModleSelctionBtnnnnnnnnnnn);
        Button("MonsterTruckButton", vehicles.Transform, "Monster truck", menu.selectcartwo);
    }
}
