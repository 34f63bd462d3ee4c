using System.Numerics;
using OffroadStunts.Game.Analytics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Game.Records;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Scene 2: the chosen environment with its chosen level (from the level data files), the stored vehicle
/// among placeholders for the other two, the HUD and panels. <see cref="PauseGame"/> activates the chosen
/// vehicle and its <see cref="GameplayUs"/> shows the chosen environment and level.
/// </summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    private static readonly Lazy<AudioClip> Chime = new(AudioClips.PickupChime);

    private static readonly Material ArrowMaterial = new("GuideArrow", new Color(0.2f, 1f, 0.35f)) { Unlit = true };

    public static void Build(Scene scene)
    {
        var data = LevelCatalog.LoadAll();
        if (!data.Ok)
        {
            foreach (var error in data.Errors)
            {
                Log.Error("level data: " + error);
            }
            var cam = new GameObject("MainCamera");
            cam.AddComponent<Camera>();
            GameplayHud.BuildError(data.Errors);
            return;
        }

        var render = Engine.Current.Render;
        render.FogColor = new Color(0.72f, 0.78f, 0.84f);
        render.FogStart = 70f;
        render.FogEnd = 480f;
        render.Ambient = new Color(0.42f, 0.44f, 0.48f);
        var skyLook = new GameObject("SkyLook").AddComponent<SkyLook>();
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 1.05f; l.Color = new Color(1f, 0.97f, 0.9f); });

        var lists = new[] { data.Offroad!, data.Forest!, data.Desert! };
        var envs = new GameObject[3];
        var built = new GameplayLevels.Built[3];
        // A run plays one level: the other environments stand as empty roots, the other levels as empty
        // objects, and a new choice loads the scene again.
        int chosen = GameplayUs.ChosenList();
        int level = GameplayUs.ChosenLevel(lists[chosen].Levels!.Count);
        for (int list = 0; list < 3; list++)
        {
            if (list == chosen)
            {
                envs[list] = GameplayWorld.Build(list, lists[list]);
                built[list] = GameplayLevels.Build(list, envs[list], lists[list], level);
                GameplayEffects.AddTo(list, envs[list], built[list], level);
            }
            else
            {
                envs[list] = GameplayWorld.Empty(list);
                built[list] = GameplayLevels.Built.None(lists[list]);
                GameplayEffects.DrawAsIfAdded(list, lists[list]);
            }
            // Nothing shows until the level run picks an environment.
            envs[list].SetActive(false);
        }
        skyLook.Places = [(envs[0], EnvironmentLooks.Offroad), (envs[1], EnvironmentLooks.Forest), (envs[2], EnvironmentLooks.Desert)];

        PauseGame? pause = null;
        var hud = GameplayHud.Build(() => pause);
        var records = RecordsPanel.Build(hud.LevelCompletePanel.Transform.Find("CompleteCard")!, 20, 368);
        // At the foot of the pause card, inside it, so it keeps clear of the banners with the card.
        GhostToggle.Build(hud.PausePannel.Transform.Find("PauseCard")!, 130, 462);

        var (rain, snow) = Effects();
        var win = hud.WinPartical;
        hud.Minimap.Lists = [built[0].Data, built[1].Data, built[2].Data];
        var sounds = new GameObject("Sounds");
        var source = sounds.AddComponent<AudioSource>();

        // Only the stored vehicle drives: the others stand as empty objects of their names.
        var cars = new GameObject[VehicleModels.Count];
        int car = PauseGame.ChosenCar(cars.Length);
        for (int v = 0; v < cars.Length; v++)
        {
            if (v != car)
            {
                cars[v] = new GameObject(VehicleName(v)) { Tag = "Player" };
                cars[v].SetActive(false);
                continue;
            }
            cars[v] = Vehicle(v, envs, built, hud, win, rain, snow, source, records);
            var run = cars[v].GetComponent<GameplayUs>()!;
            run.BuiltList = chosen;
            run.BuiltLevel = level;
        }

        var manager = new GameObject("PauseGame");
        pause = manager.AddComponent<PauseGame>(p =>
        {
            p.PausePannel = hud.PausePannel;
            p.Car = cars;
            p.BuiltCar = car;
        });

        // After the pause behaviour, so the chosen vehicle is out before the camera looks for it.
        var camera = new GameObject("MainCamera");
        camera.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.Far = 1400f; });
        camera.AddComponent<VehicleCamera>();
        camera.AddComponent<RunCamera>();

        AnalyticsSetup.AddTo(scene);
    }

    /// <summary>The rain's emitter (the particle bench steps the same one).</summary>
    internal static void ShapeRain(ParticleSystem p)
    {
        p.MaxParticles = 1200;
        p.EmissionRate = 1000f;
        p.Color = new Color(0.8f, 0.85f, 0.95f, 0.6f);
    }

    /// <summary>The rain and the snow, each riding along with the chosen vehicle.</summary>
    private static (GameObject Rain, GameObject Snow) Effects()
    {
        var rain = new GameObject("RainParticles");
        rain.AddComponent<ParticleSystem>(ShapeRain);
        rain.AddComponent<FollowRunVehicle>(f => f.OnCamera = true);
        rain.SetActive(false);

        var snow = new GameObject("SnowParticles");
        snow.AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 900;
            p.EmissionRate = 300f;
            p.Lifetime = 4f;
            p.StartVelocity = new Vector3(0.3f, -2f, 0);
            p.VelocityJitter = new Vector3(0.6f, 0.4f, 0.6f);
            p.Look = ParticleLook.Point;
            p.Color = new Color(1f, 1f, 1f, 0.9f);
            p.Size = 0.08f;
        });
        snow.AddComponent<FollowRunVehicle>(f => f.OnCamera = true);
        snow.SetActive(false);
        return (rain, snow);
    }

    private static string VehicleName(int index) => "Vehicle_" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One drivable vehicle with its own level run, inactive until the pause behaviour picks it.</summary>
    private static GameObject Vehicle(int index, GameObject[] envs, GameplayLevels.Built[] built, GameplayHud.Parts hud, GameObject win, GameObject rain, GameObject snow, AudioSource source, RecordsPanel.Parts records)
    {
        var car = new GameObject(VehicleName(index)) { Tag = "Player" };
        // The drive follows the showroom's figures, the engine choice's bonus included.
        var vehicle = Trucks.Build(index, car, Trucks.EngineBonus(PlayerPrefs.GetInt("power")));
        EffectsPlacement.AddWheelPressers(vehicle);

        var arrow = new GameObject("Arrow", car.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 3.6f, 0);
        // A flat arrow, read from the chase camera above and behind; it points along its forward (-Z).
        var shaft = new GameObject("Shaft", arrow.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
        shaft.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(0.32f, 0.12f, 1.1f); m.Material = ArrowMaterial; });
        var tip = new GameObject("Tip", arrow.Transform);
        tip.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        tip.Transform.LocalScale = new Vector3(1f, 1f, 0.25f);
        tip.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Cone(0.75f, 1.0f, 4); m.Material = ArrowMaterial; });
        arrow.SetActive(false);

        car.AddComponent<GameplayUs>(g =>
        {
            g.OffroadEnv = envs[0];
            g.StuntEnv_Forest = envs[1];
            g.StuntEnv_Desret = envs[2];
            g.PlayPanel = hud.PlayPanel;
            g.LevelCompletePanel = hud.LevelCompletePanel;
            g.LevelFailPanel = hud.LevelFailPanel;
            g.NextBtn = hud.NextBtn;
            g.RainParticles = rain;
            g.SnowParticles = snow;
            g.WinPartical = win;
            g.AdsPannel = hud.AdsPannel;
            g.Cp_Image = hud.Cp_Image;
            g.TimerText = hud.TimerText;
            g.CheckText = hud.CheckText;
            g.Offroad_Level = built[0].Levels;
            g.Stunt_ForestLevels = built[1].Levels;
            g.Stunt_DesertLevels = built[2].Levels;
            g.SetLevelTime = built[0].Times;
            g.StuntForest_Time = built[1].Times;
            g.StuntDesert_Time = built[2].Times;
            g.Offroad_PlayerStartingPoint = built[0].Starts;
            g.StuntForest_PlayerStartingPoint = built[1].Starts;
            g.StuntDesert_PlayerStartingPoint = built[2].Starts;
            g.Arrow = arrow;
            g.MoutainSky = GameplayWorld.MoutainSky;
            g.DesertSky = GameplayWorld.DesertSky;
            g.CpSound = Chime.Value;
            g.Source = source;
        });
        car.AddComponent<RunRecorder>(r => r.Panel = records);
        car.AddComponent<RunRespawn>();
        car.AddComponent<GhostRun>(gh => gh.Ground = Trucks.ModelHeight(vehicle));
        car.SetActive(false);
        return car;
    }
}
