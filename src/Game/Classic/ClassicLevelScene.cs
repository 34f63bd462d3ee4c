/*
 * Builds the whole level scene in one pass: it reads the chosen level and vehicle, parses the
 * target chain, creates the world, the HUD and the dialogs, and then adds the components that run
 * the level, handing them those objects. Data goes one way, from the parsed course into the ground
 * picture, the flags and the target triggers. Level, target, rain and vehicle objects are all
 * created inactive and passed on to the components. Objects have to exist before the component
 * that receives them, which sets most of the order in Build. A faulty chain does not stop the
 * build: it gives fewer targets, or targets out of place, and an error panel.
 */
using System.Numerics;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;
using static OffroadStunts.Game.Classic.ClassicSceneKit;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The classic level scene (build index 2 of the classic flow): the shared landscape, the 15 level objects,
/// the target chain, the two vehicle models, hazards, props and the level's panels.
/// </summary>
public static class ClassicLevelScene
{
    public const string Name = "ClassicLevel";

    /// <summary>Top of the HUD, clear of the top banner.</summary>
    // From the top of the box the top banner leaves free.
    private const float HudTop = 12;

    /// <summary>Where the chain comes from; tests hand in broken data here.</summary>
    internal static Func<string> ChainSource = ClassicCourse.ReadShipped;

    public static void Build(Scene scene)
    {
        int level = ClassicLevels.Playable(PlayerPrefs.GetInt("level_number"));
        int model = PlayerPrefs.GetInt("ModleNum");
        // The number indexes the two-element models array further down, so a stored 2 would throw
        // there. Only the local value is corrected; the stored preference stays as it is.
        if (model != 0 && model != 1)
        {
            Log.Info($"classic: ModleNum {model} is not a vehicle model (0 or 1); driving model 0");
            model = 0;
        }
        // Bad data comes back as a Problem together with the targets read before the fault: if
        // entry 5 is malformed, targets 0 to 4 are still built. An exception from ChainSource
        // itself, such as a missing resource, is not caught here.
        var course = ClassicCourse.Parse(ChainSource());
        if (course.Problem is not null)
        {
            Log.Error(course.Problem);
        }

        // The sound toggle keeps no state: every classic scene starts with the sound playing, even when
        // the listener was paused in the scene before.
        AudioListener.Pause = false;
        var m = new Materials();
        var sun = BuildLook();
        BuildLandscape(m, course);
        var hazards = BuildHazards();
        var levelsRoot = Node("Levels");
        var levels = BuildLevels(m, levelsRoot.Transform, course);
        // The targets hang under the same root as the levels, so the root given to the timer as
        // alllevels covers both.
        var targets = BuildTargets(m, levelsRoot.Transform, course);
        BuildProps(m);

        var camera = Node("VehicleCamera", null, new Vector3(250, 30, 160));
        // The landscape's diagonal is about 640 units, so a far distance of 900 keeps the opposite
        // corner in range from anywhere on it.
        camera.AddComponent<Camera>(cam => { cam.FieldOfView = 60; cam.Far = 900; });
        // Two rain effects around the camera: long streaks, and a finer spray close by.
        var rain = Node("Rain");
        rain.AddComponent<ParticleSystem>(p => p.Follow = camera.Transform);
        rain.AddComponent<ClassicRainMood>(r => r.sun = sun);
        rain.SetActive(false);
        var rain1 = Node("Rain1");
        // At 9 units a second a drop needs about 1.1 seconds to cross the 10-unit-high box; 600 a
        // second over that time is about 667 drops, under the limit of 800.
        rain1.AddComponent<ParticleSystem>(p =>
        {
            p.Follow = camera.Transform;
            p.Look = ParticleLook.Point;
            p.MaxParticles = 800;
            p.EmissionRate = 600;
            p.BoxSize = new Vector3(16, 10, 16);
            p.BoxOffset = new Vector3(0, 2, 0);
            p.StartVelocity = new Vector3(0.3f, -9f, 0);
            p.Size = 0.04f;
            p.Color = new Color(0.8f, 0.85f, 0.95f, 0.5f);
        });
        rain1.SetActive(false);

        var manager = Node("Classic");
        // Created well before its timer component, because the counter and the fall scripts are
        // given this object. The timer itself can only be added once the panels it needs exist.
        var timerObject = Node("Timer");
        var canvas = Ui.Canvas("Canvas").Transform;
        var hud = Ui.FullNode(canvas, "Hud");
        hud.AddComponent<AdSafeArea>(a => a.Mode = AdSafeMode.Free);
        // The HUD sits under the top banner's strip.
        Ui.Panel(hud.Transform, "CountBadge", new UiRect(20, HudTop, 210, 70), HudColor).CornerRadius = 14;
        var countText = Ui.Label(hud.Transform, "CountText", "0/0", new UiRect(20, HudTop, 210, 70), TypeScale.Title, Color.White);
        var clockBadge = Ui.Panel(hud.Transform, "CountdownBadge", new UiRect(535, HudTop, 210, 70), HudColor);
        clockBadge.CornerRadius = 14;
        // The badge and its label get the same anchor, offset and size, so they stay on top of
        // each other when the canvas changes width; change both together.
        clockBadge.RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, HudTop), new Vector2(210, 70));
        var countdownText = Ui.Label(hud.Transform, "CountdownText", "0:0", new UiRect(535, HudTop, 210, 70), TypeScale.Title, Color.White);
        countdownText.RectTransform.Anchor(Ui.Anchors.Top, new Vector2(0, HudTop), new Vector2(210, 70));
        var textshow = Banner(canvas, "TimeUpText", "Time up!", new Color(1f, 0.35f, 0.25f));
        var caretext = Banner(canvas, "FallText", "Careful! You fell off the course", new Color(1f, 0.35f, 0.25f));
        var congtext = Banner(canvas, "CongratulationText", "Well done! Every target reached", TitleColor);

        // The position in this array is the vehicle number, so it must match the number passed to
        // Drivable. The two are parked 6 units apart, above the ground height at their own spot.
        var models = new GameObject?[]
        {
            ClassicVehicles.Drivable(0, new Vector3(250, ClassicLandscape.Height(250, 200) + 2, 200)),
            ClassicVehicles.Drivable(1, new Vector3(256, ClassicLandscape.Height(256, 200) + 4, 200)),
        };
        foreach (var holder in models)
        {
            holder!.SetActive(false);
        }

        // The dialogs sit in the largest box the banners leave free, whatever the window's shape: below the
        // middle, under the row where the level's messages show.
        // Its button right under the title and the run's records card below it, still under the messages' row.
        var complete = FreeDialog(canvas, "LevelCompletePanel", "Level complete", 560, 350, 85);
        var fail = FreeDialog(canvas, "FailPanel", "Level failed", 520, 330, 60);
        var pause = FreeDialog(canvas, "PausePanel", "Paused", 520, 500, 20);
        var loading = Loading(canvas);

        manager.AddComponent<endpoint>(e =>
        {
            e.LevelNo = level;
            e.CarNo = model;
            e.rain = rain;
            e.rain1 = rain1;
            e.carmodel = models;
            e.levels = levels;
            e.player = models[model];
        });
        // The reference is kept because the vehicles' trigger relays and the Next button, set up
        // further down, need it.
        var counter = manager.AddComponent<c>(k =>
        {
            k.timerscrip = timerObject;
            k.loading = loading;
            k.cubelevelfail = hazards;
            k.congtext = congtext;
            k.cube = targets;
            k.Levelcomplete = complete;
            k.countText = countText;
            k.VehCamr = camera;
        });
        manager.AddComponent<look>();
        // After the counter, so the level it counts for is settled when the records look.
        manager.AddComponent<Records.RunRecorder>(r => r.Panel = Records.RecordsPanel.Build(complete.Transform, 20, 176));
        // The chase camera starts after the placement, so it begins behind the truck at its start.
        camera.AddComponent<VehicleCamera>(v => v.Target = models[model]!.GetComponentInChildren<Vehicle>(includeInactive: true));
        // Kept in clock because the pause, retry, home, resume and control buttons below call it
        // from their handlers.
        var clock = timerObject.AddComponent<timer>(t =>
        {
            t.cubefailwater = hazards;
            t.alllevels = levelsRoot;
            t.clik = Click(timerObject.Transform);
            t.textshow = textshow;
            t.loading = loading;
            t.countdownText = countdownText;
            t.failpanel = fail;
            t.pausepanel = pause;
        });

        // Both vehicles are wired, not just the chosen one, so either entry of models has its
        // trigger relay, fall script and flashes.
        foreach (var holder in models)
        {
            // The holders were switched off above, so the search has to include inactive objects;
            // without that it would find no Vehicle and the access to GameObject would fail. The
            // camera's target above depends on the same flag.
            var vehicle = holder!.GetComponentInChildren<Vehicle>(includeInactive: true)!.GameObject;
            var flash = Solid("boomb", vehicle.Transform, MeshFactory.Sphere(1.6f), m.FlashOrange, new Vector3(0, 1.5f, -2.8f));
            flash.SetActive(false);
            var flash2 = Solid("boombb", vehicle.Transform, MeshFactory.Sphere(2.4f), m.FlashYellow, new Vector3(0, 2f, -2.8f));
            flash2.SetActive(false);
            vehicle.AddComponent<ClassicTriggerRelay>(r => r.counter = counter);
            vehicle.AddComponent<onfailscrip>(f =>
            {
                f.timer = timerObject;
                f.caretext = caretext;
                f.failpanel = fail;
                f.loading = loading;
            });
            vehicle.AddComponent<lihtibscr>(l => { l.boomb = flash; l.boombb = flash2; });
        }

        var pauseButton = Ui.Button(hud.Transform, "PauseButton", "II", new UiRect(1170, HudTop, 90, 70), () => clock.puse(), ButtonColor, TypeScale.Heading);
        pauseButton.Navigable = false; // the arrows steer while driving
        pauseButton.GetComponent<Image>()!.CornerRadius = 14;
        pauseButton.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-20, HudTop), new Vector2(90, 70));
        DialogButton(complete, "NextButton", "Next", 0, () => counter.next());
        DialogButton(fail, "RetryButton", "Retry", 1, () => clock.retry());
        DialogButton(fail, "HomeButton", "Home", 2, () => clock.home());
        DialogButton(pause, "ResumeButton", "Resume", 0, () => clock.resume()).IsBack = true; // Esc or B resumes
        DialogButton(pause, "RetryButton", "Retry", 1, () => clock.retry());
        DialogButton(pause, "HomeButton", "Home", 2, () => clock.home());
        // The three control buttons share one place and cycle; the scene starts on touch buttons, so the
        // steering-wheel one shows first.
        var ster = DialogButton(pause, "SteerButton", "Controls: steering wheel", 3, () => clock.Steer(), 400).GameObject;
        var tillt = DialogButton(pause, "TiltButton", "Controls: tilt", 3, () => clock.Tilt(), 400).GameObject;
        var both = DialogButton(pause, "ButtonsButton", "Controls: touch buttons", 3, () => clock.BothWay(), 400).GameObject;
        // All three control buttons sit in row 3, so exactly one may be active at a time; the
        // other two start hidden.
        tillt.SetActive(false);
        both.SetActive(false);
        // These are set after the timer was added because each needs the other: the buttons'
        // handlers call clock, so clock had to exist before the buttons could be made.
        clock.ster = ster;
        clock.tillt = tillt;
        clock.Both = both;
        DialogButton(pause, "MoreGamesButton", "More games", 4, () => clock.OpenUrl(ClassicLinks.MoreGames));
        // The loading cover goes over every panel.
        loading.Transform.SetAsLastSibling();

        var error = Ui.Panel(canvas, "ChainErrorPanel", new UiRect(140, 600, 1000, 90), new Color(0.6f, 0.08f, 0.08f, 0.95f));
        error.RectTransform.Anchor(Ui.Anchors.Bottom, new Vector2(0, -30), new Vector2(1000, 90));
        Ui.Label(error.Transform, "Text", course.Problem ?? "", new UiRect(0, 0, 1000, 90), TypeScale.Body, Color.White).RectTransform.Stretch(10);
        // The panel is built on every run but shown only when the chain has a problem; otherwise
        // its text is empty.
        error.GameObject.SetActive(course.Problem is not null);
    }

    /// <summary>
    /// One set is made per Build and passed to the builders, so objects of the same kind share a
    /// material, and changing one here changes every object that uses it.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Grass = Lit("ClassicGrass", new Color(0.36f, 0.55f, 0.24f));
        public readonly Material Leaves = Lit("ClassicLeaves", new Color(0.16f, 0.36f, 0.14f));
        public readonly Material Chequer = new("ClassicChequer", Color.White, ProceduralTextures.Checks(64, 8, Color.White, new Color(0.1f, 0.1f, 0.1f)));
        public readonly Material Dirt = Lit("ClassicDirt", new Color(0.55f, 0.42f, 0.28f));
        public readonly Material Water = new("ClassicWater", new Color(0.2f, 0.42f, 0.7f, 0.85f)) { Water = true };
        public readonly Material Rock = Lit("ClassicRock", new Color(0.5f, 0.5f, 0.52f));
        public readonly Material Wood = Lit("ClassicWood", new Color(0.45f, 0.3f, 0.18f));
        public readonly Material White = Lit("ClassicWhite", new Color(0.92f, 0.92f, 0.9f));
        public readonly Material Flag = Lit("ClassicFlag", new Color(0.9f, 0.2f, 0.15f));
        public readonly Material Target = Glow("ClassicTarget", new Color(0.1f, 0.9f, 1f, 0.8f));
        public readonly Material TargetCap = Glow("ClassicTargetCap", new Color(1f, 0.85f, 0.1f));
        public readonly Material FlashOrange = Glow("ClassicFlashOrange", new Color(1f, 0.5f, 0.1f, 0.9f));
        public readonly Material FlashYellow = Glow("ClassicFlashYellow", new Color(1f, 0.95f, 0.4f, 0.6f));
    }

    /// <summary>
    /// Gives the complete, fail and pause dialogs the same ad-safe placement. The below value
    /// becomes the vertical offset, so a change here moves all three.
    /// </summary>
    private static GameObject FreeDialog(Transform canvas, string name, string title, float width, float height, float below)
    {
        var dialog = Dialog(canvas, name, title, width, height, offset: new Vector2(0, below));
        dialog.AddComponent<AdSafeArea>(a =>
        {
            a.Mode = AdSafeMode.Free;
            a.PlacesItself = true;
        });
        return dialog;
    }

    /// <summary>
    /// Sets the sky, the fog and the engine's render look, which are shared settings and not nodes
    /// of this scene. The sun is returned because the rain mood component needs the light.
    /// </summary>
    private static Light BuildLook()
    {
        RenderSettings.Skybox = new Material("ClassicSky", new Color(0.35f, 0.55f, 0.85f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.88f);
        Gameplay.EnvironmentLooks.Classic.ApplyTo(Platform.Hosting.Engine.Current.Render);
        var sun = Node("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50, 35, 0);
        return sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.1f; l.Color = new Color(1f, 0.97f, 0.9f); });
    }

    private static void BuildLandscape(Materials m, ClassicCourse course)
    {
        // 500 by 400 units over these cells gives 2-unit squares. Keep both counts even, since the
        // collider grid halves them with integer division.
        const int cellsX = 250, cellsZ = 200;
        // The mesh is centred on its own origin, so the sampler adds half the size and the node is
        // placed at half the size. Mesh point (-250, -200) thus reads Height(0, 0) and ends up at
        // world (0, 0). Changing one shift without the other would part the visible ground from
        // the colliders.
        var mesh = MeshFactory.Heightmap(cellsX, cellsZ, ClassicLandscape.Width / cellsX, ClassicLandscape.Depth / cellsZ,
            (x, z) => ClassicLandscape.Height(x + ClassicLandscape.Width / 2, z + ClassicLandscape.Depth / 2), "ClassicLandscape");
        var groundMaterial = new Material("ClassicGround", Color.White, GroundPicture(course)) { BakeIntoTexture = true };
        Solid("Landscape", null, mesh, groundMaterial, new Vector3(ClassicLandscape.Width / 2, 0, ClassicLandscape.Depth / 2));
        // Colliders on a grid twice as coarse: the ground is smooth, and the physics stays cheap.
        ClassicPhysics.Ground(Node("Ground").Transform, cellsX / 2, cellsZ / 2, ClassicLandscape.Height);
        var lake = ClassicLandscape.LakeCentre;
        // The lake bowl in Height rises back to the surrounding ground between radii 18 and 38, so
        // a disc of radius 30 runs on into the bank instead of stopping at the nominal shore of
        // 24.
        Solid("Lake", null, MeshFactory.Cylinder(ClassicLandscape.LakeRadius + 6, 0.2f, 40), m.Water, new Vector3(lake.X, ClassicLandscape.LakeSurface, lake.Y));
    }

    /// <summary>The fall volume under the edges and the lake's water, both tagged "droping", under one root.</summary>
    private static GameObject BuildHazards()
    {
        var root = Node("Hazards");
        // The box is 10 high around -24, so its top is at -19. It reaches 100 units past each
        // edge, which catches a vehicle that leaves the rim at speed.
        var fall = Node("FallVolume", root.Transform, new Vector3(ClassicLandscape.Width / 2, -24, ClassicLandscape.Depth / 2));
        ClassicPhysics.Trigger(fall, "droping", new Vector3(ClassicLandscape.Width + 200, 10, ClassicLandscape.Depth + 200));
        var lake = ClassicLandscape.LakeCentre;
        // The box is 4 high around -1, so its top is at 1, half a unit below the water surface:
        // wheels touching the surface do not trigger it yet. Its sides are 38.4 long, so it ends
        // 19.2 from the centre along the axes, inside the shore.
        var water = Node("WaterVolume", root.Transform, new Vector3(lake.X, ClassicLandscape.LakeSurface - 2.5f, lake.Y));
        ClassicPhysics.Trigger(water, "droping", new Vector3(ClassicLandscape.LakeRadius * 1.6f, 4, ClassicLandscape.LakeRadius * 1.6f));
        return root;
    }

    /// <summary>
    /// Returns one inactive object per level, indexed by level number, holding the start gate and
    /// the flags. The meshes are made once before the loop and shared by all levels.
    /// </summary>
    private static GameObject?[] BuildLevels(Materials m, Transform root, ClassicCourse course)
    {
        var levels = new GameObject?[ClassicLevels.Count];
        var post = MeshFactory.Cylinder(0.15f, 3f, 8);
        var pennant = MeshFactory.Cone(0.5f, 1.1f, 8);
        var line = MeshFactory.Box(9, 0.1f, 1.2f);
        var gatePost = MeshFactory.Cylinder(0.25f, 5f, 10);
        var banner = MeshFactory.Box(10.5f, 1.2f, 0.2f);
        for (int n = 0; n < ClassicLevels.Count; n++)
        {
            var level = Node($"Level {n}", root);
            var start = ClassicLevels.Placement(n);
            var p = start.Position;
            // A chequered start line under a gate, square to the start heading.
            var gate = Node("StartGate", level.Transform, new Vector3(p.X, ClassicLandscape.Height(p.X, p.Z), p.Z));
            // Only the heading is taken from the start rotation, so the gate stands upright even
            // where the start itself is tilted. Its parts sit 3.5 units along the gate's own z
            // axis, away from the start point.
            gate.Transform.LocalEulerAngles = new Vector3(0, start.Rotation.Y, 0);
            Solid("StartLine", gate.Transform, line, m.Chequer, new Vector3(0, 0.05f, 3.5f));
            Solid("PostLeft", gate.Transform, gatePost, m.White, new Vector3(-5.2f, 2.5f, 3.5f));
            Solid("PostRight", gate.Transform, gatePost, m.White, new Vector3(5.2f, 2.5f, 3.5f));
            Solid("Banner", gate.Transform, banner, m.Chequer, new Vector3(0, 5.2f, 3.5f));
            // Flags either side of each of the level's targets, so the course reads from afar.
            int first = ClassicLevels.FirstTarget(n);
            // A chain shortened by bad data simply gets fewer flags; without the length check the
            // index would run past the list.
            for (int i = first; i < first + ClassicLevels.TargetCount(n) && i < course.Targets.Count; i++)
            {
                var t = course.Targets[i];
                // The posts stand 5 units to each side along world x, whatever the direction of
                // the course, which leaves them 2.4 units clear of the target ring's radius of
                // 2.6.
                foreach (float side in new[] { -5f, 5f })
                {
                    var at = new Vector3(t.X + side, 0, t.Y);
                    // Each post samples its own ground height, so on a slope both stand on the
                    // ground and not at the target's level.
                    at.Y = ClassicLandscape.Height(at.X, at.Z);
                    Solid("Post", level.Transform, post, m.Wood, at + new Vector3(0, 1.5f, 0));
                    Solid("Pennant", level.Transform, pennant, m.Flag, at + new Vector3(0, 3.3f, 0));
                }
            }
            level.SetActive(false);
            levels[n] = level;
        }
        return levels;
    }

    /// <summary>
    /// The array has one entry per parsed target, in chain order, so index i here is target i of
    /// the course, also for FirstTarget. With faulty data it can be shorter than the levels need.
    /// All targets start inactive.
    /// </summary>
    private static GameObject?[] BuildTargets(Materials m, Transform parent, ClassicCourse course)
    {
        var root = Node("Targets", parent);
        var ring = MeshFactory.Cylinder(2.6f, 4.5f, 24);
        var cap = MeshFactory.Cone(1.2f, 1.6f, 12);
        var targets = new GameObject?[course.Targets.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var t = course.Targets[i];
            // Half the ring's height of 4.5 is added, which puts its lower edge at the ground
            // height of its centre. The target's Y is world z.
            var at = new Vector3(t.X, ClassicLandscape.Height(t.X, t.Y) + 2.25f, t.Y);
            var target = Solid($"Target {i}", root.Transform, ring, m.Target, at);
            // The box is as wide as the ring's diameter, 2 times 2.6, and as high, so changing the
            // ring's mesh means changing these sizes too.
            ClassicPhysics.Trigger(target, "d", new Vector3(5.2f, 4.5f, 5.2f));
            // The half turn about x makes the cone point down at the ring. It spans 2.8 to 4.4
            // above the ring's centre, and as a child it is shown and hidden with the target.
            Solid("Cap", target.Transform, cap, m.TargetCap, new Vector3(0, 3.6f, 0), new Vector3(180, 0, 0));
            target.SetActive(false);
            targets[i] = target;
        }
        return targets;
    }

    /// <summary>A windmill whose sails turn with <see cref="move"/>, and a few rocks and trees for scale.</summary>
    private static void BuildProps(Materials m)
    {
        var at = new Vector3(300, 0, 250);
        at.Y = ClassicLandscape.Height(at.X, at.Z);
        var mill = Node("Windmill", null, at);
        Solid("Tower", mill.Transform, MeshFactory.Cylinder(2.2f, 14f, 16, topRadius: 1.4f), m.White, new Vector3(0, 7, 0));
        Solid("Roof", mill.Transform, MeshFactory.Cone(2f, 3f, 16), m.Flag, new Vector3(0, 15.5f, 0));
        // The sails get a node of their own so that they can turn without the tower. At 2.4 units
        // out the hub's centre is clear of the tower, whose widest radius is 2.2.
        var sails = Node("Sails", mill.Transform, new Vector3(0, 12.5f, 2.4f));
        sails.AddComponent<move>();
        Solid("Hub", sails.Transform, MeshFactory.Sphere(0.6f), m.Wood, Vector3.Zero);
        for (int k = 0; k < 4; k++)
        {
            var arm = Node($"Arm {k}", sails.Transform);
            arm.Transform.LocalEulerAngles = new Vector3(0, 0, 90 * k);
            // A sail 6 long and centred 3.6 out runs from 0.6, the hub's radius, to 6.6, so the
            // lowest tip passes 5.9 above the mill's base.
            Solid("Sail", arm.Transform, MeshFactory.Box(1.4f, 6f, 0.15f), m.Wood, new Vector3(0, 3.6f, 0));
        }

        // The fixed seed gives the same scenery on each build. Every attempt takes two numbers and
        // a rock a third, so adding a draw or changing which points are rejected changes what
        // follows.
        var rng = new Random(9);
        var rock = MeshFactory.Sphere(1f, 10, 8);
        var trunk = MeshFactory.Cylinder(0.3f, 3f, 8);
        var crown = MeshFactory.Cone(1.8f, 4.5f, 10);
        var trees = Node("Scenery");
        for (int i = 0; i < 160; i++)
        {
            // Keeps scenery at least 20 units from the edges, inside the 12-unit rim where the
            // ground falls away.
            float x = 20 + (float)rng.NextDouble() * (ClassicLandscape.Width - 40);
            float z = 20 + (float)rng.NextDouble() * (ClassicLandscape.Depth - 40);
            if (!ClearOfCourse(x, z))
            {
                continue;
            }
            float y = ClassicLandscape.Height(x, z);
            // Counts attempts, not placed objects, so rocks are only roughly a third of what
            // remains, and the total is usually below 160.
            if (i % 3 == 0)
            {
                float s = 0.8f + (float)rng.NextDouble() * 1.6f;
                // The centre is raised 0.3 s while the squashed sphere is 0.7 s high above and
                // below it, so each rock is sunk 0.4 s into the ground and shows no gap on slopes.
                Solid("Rock", trees.Transform, rock, m.Rock, new Vector3(x, y + 0.3f * s, z), null, new Vector3(s * 1.3f, s * 0.7f, s));
            }
            else
            {
                Solid("Trunk", trees.Transform, trunk, m.Wood, new Vector3(x, y + 1.5f, z));
                // The crown is 4.5 high around 5, so it starts at 2.75 and overlaps the top of the
                // 3-unit trunk.
                Solid("Crown", trees.Transform, crown, m.Leaves, new Vector3(x, y + 5f, z));
            }
        }
    }

    /// <summary>True when (x, z) is far enough from every start and every leg of the chain to leave the way clear.</summary>
    internal static bool ClearOfCourse(float x, float z)
    {
        var p = new Vector2(x, z);
        // Stays 8 units off the shore, which also clears the water disc's radius of 30.
        if (Vector2.Distance(p, ClassicLandscape.LakeCentre) < ClassicLandscape.LakeRadius + 8)
        {
            return false;
        }
        var course = CachedCourse.Value;
        for (int n = 0; n < ClassicLevels.Count; n++)
        {
            var s = ClassicLevels.Placement(n).Position;
            var from = new Vector2(s.X, s.Z);
            int first = ClassicLevels.FirstTarget(n);
            for (int i = first; i < first + ClassicLevels.TargetCount(n) && i < course.Targets.Count; i++)
            {
                // Legs run from the level's start to its first target and then from target to
                // target. The distance is measured to the centre line, so 14 units clears both the
                // painted track, 5 to each side, and the flags.
                if (DistanceToSegment(p, from, course.Targets[i]) < 14f)
                {
                    return false;
                }
                from = course.Targets[i];
            }
        }
        return true;
    }

    // Painting the ground takes a moment; the shipped course always gives the same picture.
    private static Texture2D? _shippedGround;

    /// <summary>
    /// The kept picture is used only for a faultless course from the shipped reader. Without this
    /// test a picture painted from another source would be stored and shown in later builds.
    /// Delegates compare by method and target, so a newly made delegate for ReadShipped still
    /// counts as equal.
    /// </summary>
    private static Texture2D GroundPicture(ClassicCourse course)
    {
        if (course.Problem is not null || ChainSource != (Func<string>)ClassicCourse.ReadShipped)
        {
            return ClassicGroundTexture.Paint(course);
        }
        return _shippedGround ??= ClassicGroundTexture.Paint(course);
    }

    /// <summary>
    /// Parsed once on first use, because ClearOfCourse runs for each of the 160 scenery attempts.
    /// It holds the shipped chain whatever ChainSource supplies, so the scenery layout does not
    /// vary with the source.
    /// </summary>
    private static readonly Lazy<ClassicCourse> CachedCourse = new(() => ClassicCourse.Parse(ClassicCourse.ReadShipped()));

    /// <summary>
    /// Projects p onto the line and clamps to the ends, so points beyond an end measure to that
    /// end. For a leg from (0, 0) to (10, 0), point (5, 3) gives 3 and point (14, 3) gives 5. A leg
    /// of almost no length counts as the point a, which avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
