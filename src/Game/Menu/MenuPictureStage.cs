/*
 * Works through a fixed list of shots, one step per Update, and leaves each finished picture in
 * the menu button named by the shot. Start loads the level data or switches the component off.
 * Update then waits for the current camera, hands its texture over, clears the props, and moves
 * on, calling Build when the next shot needs another environment and Photograph to set up truck,
 * look and camera. Slots has to be filled by the menu under the shots' names, since a picture
 * without a slot is dropped.
 */
using System.Numerics;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// Photographs the game's own places for the menu's choice buttons when the menu opens: each environment is
/// built far below the workshop, a truck is set at the start of its first level, picture cameras draw it into
/// the buttons' textures, and the environment is taken down again before the next. Without a window nothing
/// draws pictures, so the buttons keep their plain colours.
/// </summary>
public sealed class MenuPictureStage : Behaviour
{
    public const int Width = 340;
    public const int Height = 200;

    /// <summary>Far under the workshop, beyond every menu camera's reach.</summary>
    private static readonly Vector3 Depth = new(0, -20000f, 0);

    /// <summary>The choice buttons' pictures by button name: "Offroad", "Stunt", "Rain", "Clear", "Forest", "Desert".</summary>
    public Dictionary<string, Image> Slots { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// List picks the environment and indexes _levels. Turn is the camera's sideways offset in tens
    /// of units, its sign choosing the side: 0.35 puts it 3.5 units to one side, -0.5 puts it 5
    /// units to the other.
    /// </summary>
    private readonly record struct Shot(string Slot, int List, WorldLook Look, Material Sky, bool Overcast, bool Ramp, float Turn);

    /// <summary>
    /// Shots sharing a List stand next to each other because Update rebuilds whenever the list
    /// changes. This order, 0 0 0 1 1 2, costs three builds for six pictures; mixing it would cost
    /// more.
    /// </summary>
    private static readonly Shot[] Shots =
    [
        new("Offroad", 0, EnvironmentLooks.Offroad, GameplayWorld.MoutainSky, false, false, 0.35f),
        new("Clear", 0, EnvironmentLooks.Offroad, GameplayWorld.MoutainSky, false, false, -0.5f),
        new("Rain", 0, EnvironmentLooks.Offroad, GameplayWorld.MoutainSky, true, false, -0.5f),
        new("Stunt", 1, EnvironmentLooks.Forest, GameplayWorld.MoutainSky, false, true, 0.45f),
        new("Forest", 1, EnvironmentLooks.Forest, GameplayWorld.MoutainSky, false, false, -0.3f),
        new("Desert", 2, EnvironmentLooks.Desert, GameplayWorld.DesertSky, false, false, 0.3f),
    ];

    private LevelFile[]? _levels;
    private int _shot = -1;
    /// <summary>
    /// The list whose environment now stands under _place; -1 matches no shot, so the first one
    /// builds.
    /// </summary>
    private int _builtList = -1;
    private GameObject? _place;
    private GameObject? _props;
    private Camera? _camera;
    private float _waited;

    public override void Start()
    {
        // With no window the render flag would stay set, and each shot would wait out its full
        // time limit for nothing.
        if (Engine.Current.Options.Headless)
        {
            Enabled = false;
            return;
        }
        var data = LevelCatalog.LoadAll();
        if (!data.Ok)
        {
            Enabled = false;
            return;
        }
        // The order must match Shot.List: 0 off-road, 1 forest, 2 desert. The same number also
        // goes to GameplayWorld.Build and GameplayEnvironments.ForList.
        _levels = [data.Offroad!, data.Forest!, data.Desert!];
    }

    public override void Update()
    {
        if (_levels is null)
        {
            return;
        }
        if (_camera is not null)
        {
            _waited += Platform.Timing.Time.UnscaledDeltaTime;
            // The window clears the flag once it has drawn; give up on a picture that never comes.
            if (_camera.RenderRequested && _waited < 5f)
            {
                return;
            }
            // A flag still set here means the wait ran out, so that button keeps its plain colour
            // and the sequence carries on.
            if (!_camera.RenderRequested && Slots.TryGetValue(Shots[_shot].Slot, out var image))
            {
                if (Shots[_shot].Overcast)
                {
                    Rain(_camera.TargetTexture!);
                }
                image.Texture = _camera.TargetTexture;
                image.Color = Color.White;
            }
            // The camera hangs under the props, so it goes with them, while its texture lives on
            // in the button. Clearing _camera lets the next shot be set up in this same Update.
            GameObject.Destroy(_props);
            _props = null;
            _camera = null;
        }
        _shot++;
        // The length test comes first so that Shots is not indexed past its end after the last
        // picture.
        if (_shot >= Shots.Length || Shots[_shot].List != _builtList)
        {
            if (_place is not null)
            {
                GameObject.Destroy(_place);
                _place = null;
            }
            if (_shot >= Shots.Length)
            {
                Enabled = false;
                return;
            }
            Build(Shots[_shot].List);
        }
        Photograph(Shots[_shot]);
    }

    /// <summary>Slanting pale streaks over a picture, as the rain falls in the level.</summary>
    private static void Rain(Texture2D picture)
    {
        // The fixed seed gives the same streaks each time the menu opens.
        var random = new Random(18);
        for (int n = 0; n < 260; n++)
        {
            int x0 = random.Next(picture.Width), y0 = random.Next(picture.Height);
            int length = 6 + random.Next(10);
            for (int k = 0; k < length; k++)
            {
                // Integer division moves the streak one pixel right for every three down: a
                // 15-pixel streak ends 4 to the right. Streaks may run off the picture, hence the
                // bounds test.
                int x = x0 + k / 3, y = y0 + k;
                if (x < picture.Width && y < picture.Height)
                {
                    picture.SetPixel(x, y, Color.Lerp(picture.GetPixel(x, y), new Color(0.85f, 0.88f, 0.92f), 0.45f));
                }
            }
        }
        picture.MarkChanged();
    }

    private void Build(int list)
    {
        _place = new GameObject("PictureStage_" + list, Transform);
        _place.Transform.Position = Depth;
        // Dropping the world position keeps the environment's own coordinates relative to _place,
        // so it moves down to Depth as a whole.
        GameplayWorld.Build(list, _levels![list]).Transform.SetParent(_place.Transform, keepWorldPosition: false);
        _builtList = list;
    }

    private void Photograph(Shot shot)
    {
        int list = shot.List;
        // The environment Build attached. Props are placed under it, so route points and ground
        // heights serve directly as local positions.
        var root = _place!.Transform.GetChild(0);
        var g = GameplayEnvironments.ForList(list);
        var route = _levels![list].Levels![0].Route;
        var start = new Vector2(route[0][0], route[0][1]);
        // Route points are (x, z), so a Vector2's Y is the world's Z here. A route of one point is
        // taken to run towards +Z.
        var next = route.Count > 1 ? new Vector2(route[1][0], route[1][1]) : start + Vector2.UnitY;
        var along = Vector2.Normalize(next - start);
        _props = new GameObject("PictureProps", root);
        var props = _props.Transform;

        var look = new RenderState { Skybox = shot.Sky, Fog = list != 2, FogStart = 70f, FogEnd = 480f };
        shot.Look.ApplyTo(look);
        look.SkyHorizon = shot.Sky.GetColor(SkyLook.HorizonProperty);
        look.FogColor = shot.Sky.GetColor(SkyLook.FogProperty);
        // Has to follow the sky's own colours above, because it replaces them and pulls the fog in
        // from 70–480 to 20–220.
        if (shot.Overcast)
        {
            look.Skybox = new Material("RainSky", new Color(0.42f, 0.46f, 0.52f));
            look.SkyHorizon = new Color(0.6f, 0.63f, 0.66f);
            look.FogColor = new Color(0.56f, 0.59f, 0.62f);
            look.FogStart = 20f;
            look.FogEnd = 220f;
            look.GradeTint = new Color(0.82f, 0.86f, 0.92f);
            look.Saturation = 0.75f;
        }
        // The truck a little way down the route, the camera behind and beside it, looking past it.
        var truckAt = start + along * 14f;
        var side = new Vector2(along.Y, -along.X);
        var eye2 = truckAt - along * (shot.Ramp ? 15f : 9f) + side * (shot.Turn * 10f);
        var local = new Vector3(truckAt.X, g.Height(truckAt.X, truckAt.Y), truckAt.Y);
        // The models face -Z, hence the negated components: a route towards -Z gives angle 0, one
        // towards +X gives a quarter turn of -90°.
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-along.X, -along.Y));
        var truck = VehicleModels.Build(shot.Ramp ? 1 : list == 2 ? 2 : 0, props, "PictureTruck").Root;
        truck.Transform.LocalPosition = local;
        truck.Transform.LocalRotation = heading;
        if (shot.Ramp)
        {
            // Mid-jump off a ramp: the stunt.
            var ramp = new GameObject("PictureRamp", props);
            ramp.Transform.LocalPosition = local - new Vector3(along.X, 0, along.Y) * 6f + new Vector3(0, 0.9f, 0);
            // The pitch is applied before the heading, so it tilts about the ramp's own axis and
            // raises the end facing along the route, by about 18°.
            ramp.Transform.LocalRotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.32f);
            ramp.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Box(4f, 0.3f, 6f);
                r.Material = new Material("PictureRamp", Color.White, ProceduralTextures.Stripes(32, 32, new Color(0.95f, 0.5f, 0.1f), new Color(0.95f, 0.95f, 0.92f), 8, diagonal: true));
            });
            truck.Transform.LocalPosition = local + new Vector3(0, 2.2f, 0);
            truck.Transform.LocalRotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.22f);
        }
        // Height is taken from the ground under the camera, not under the truck, so a slope
        // between them does not bury the view.
        var eye = new Vector3(eye2.X, g.Height(eye2.X, eye2.Y) + (shot.Ramp ? 2.6f : 2.8f), eye2.Y);
        var cameraObject = new GameObject("PictureCamera", props);
        cameraObject.Transform.LocalPosition = eye;
        // LookAt needs a world point, so the local target, 6 units past the truck's ground
        // position, goes through root first.
        cameraObject.Transform.LookAt(root.TransformPoint(local + new Vector3(0, 1.4f, 0) + new Vector3(along.X, 0, along.Y) * 6f));
        _camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.Depth = -100;
            c.TargetTexture = new Texture2D("Picture_" + shot.Slot, Width, Height);
            c.Look = look;
            c.Subject = _place.Transform;
            c.RenderRequested = true;
        });
        _waited = 0;
    }
}
