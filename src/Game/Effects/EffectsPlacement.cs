using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Scene content for the effects, for the level and menu builders to call: each helper creates the objects under
/// <paramref name="parent"/> with the meshes, lights and field values an editor would have given them.
/// </summary>
public static class EffectsPlacement
{
    public enum FlyerKind
    {
        Bird,
        Helicopter,
    }

    /// <summary>Lamp posts with a flickering, wandering bulb (forest paths).</summary>
    public static List<LightAnimation> AddForestLamps(Transform parent, IReadOnlyList<Vector3> spots, float postHeight = 3f)
    {
        var post = EffectsAssets.Material("lamp post", static () => new Material("Lamp post", new Color(0.18f, 0.16f, 0.14f)));
        var glass = EffectsAssets.Material("lamp glow", static () => new Material("Lamp glow", new Color(1f, 0.85f, 0.55f)) { Emission = new Color(1f, 0.75f, 0.35f) });
        var made = new List<LightAnimation>();
        for (int i = 0; i < spots.Count; i++)
        {
            var root = new GameObject("Forest lamp " + i, parent);
            root.Transform.Position = spots[i];
            Visual(root.Transform, "Post", EffectsAssets.Mesh("lamp post " + postHeight, () => MeshFactory.Cylinder(0.08f, postHeight)), post, new Vector3(0, postHeight / 2f, 0));
            var bulb = new GameObject("Bulb", root.Transform);
            bulb.Transform.LocalPosition = new Vector3(0, postHeight + 0.15f, 0);
            bulb.AddComponent<MeshRenderer>(r => { r.Mesh = EffectsAssets.Mesh("lamp bulb", static () => MeshFactory.Sphere(0.18f, 12, 8)); r.Material = glass; r.CastsShadow = false; });
            bulb.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.78f, 0.45f); l.Intensity = 1.6f; l.Range = 12f; });
            made.Add(bulb.AddComponent<LightAnimation>(a => { a._radius = 0.05f; a._speed = 6f; a._randomIntensity = 0.25f; }));
        }
        return made;
    }

    /// <summary>Campfires: a ring of logs and a flame light that wanders and flickers more than a lamp.</summary>
    public static List<LightAnimation> AddCampfires(Transform parent, IReadOnlyList<Vector3> spots)
    {
        var wood = EffectsAssets.Material("firewood", static () => new Material("Firewood", new Color(0.35f, 0.22f, 0.12f)));
        var flame = EffectsAssets.Material("flame", static () => new Material("Flame", new Color(1f, 0.55f, 0.1f)) { Emission = new Color(1f, 0.45f, 0.05f), Unlit = true });
        var made = new List<LightAnimation>();
        for (int i = 0; i < spots.Count; i++)
        {
            var root = new GameObject("Campfire " + i, parent);
            root.Transform.Position = spots[i];
            for (int k = 0; k < 5; k++)
            {
                var log = Visual(root.Transform, "Log " + k, EffectsAssets.Mesh("firewood", static () => MeshFactory.Cylinder(0.07f, 0.9f, 8)), wood, Vector3.Zero);
                log.Transform.LocalRotation = EulerMath.FromEuler(70f, k * 72f, 0f);
                log.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
            }
            var fire = new GameObject("Flame", root.Transform);
            fire.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            fire.AddComponent<MeshRenderer>(r => { r.Mesh = EffectsAssets.Mesh("flame", static () => MeshFactory.Cone(0.3f, 0.7f, 10)); r.Material = flame; r.CastsShadow = false; });
            fire.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.25f); l.Intensity = 2.2f; l.Range = 10f; });
            made.Add(fire.AddComponent<LightAnimation>(a => { a._radius = 0.15f; a._speed = 8f; a._randomIntensity = 0.4f; }));
        }
        return made;
    }

    /// <summary>A wind volume: a box trigger of <paramref name="size"/> blowing along its forward (-Z turned by <paramref name="yawDegrees"/>).</summary>
    public static Sandstorm AddDesertWind(Transform parent, Vector3 center, Vector3 size, float yawDegrees, float windForce = 5f)
    {
        var go = new GameObject("Sandstorm", parent);
        go.Transform.Position = center;
        go.Transform.Rotation = EulerMath.FromEuler(0, yawDegrees, 0);
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        return go.AddComponent<Sandstorm>(s => s.WindForce = Math.Clamp(windForce, 0f, 50f));
    }

    /// <summary>Tumbleweeds scattered in a square of side 2 × <paramref name="spread"/> around <paramref name="center"/> (flat ground).</summary>
    public static List<TumbleweedScript> AddTumbleweeds(Transform parent, int count, Vector3 center, float spread, float radius = 0.45f)
    {
        var spots = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            spots.Add(center + new Vector3(Rng.Range(-spread, spread), 0f, Rng.Range(-spread, spread)));
        }
        return AddTumbleweedsAt(parent, spots, radius);
    }

    /// <summary>One tumbleweed resting on the ground at each of <paramref name="groundSpots"/>.</summary>
    public static List<TumbleweedScript> AddTumbleweedsAt(Transform parent, IReadOnlyList<Vector3> groundSpots, float radius = 0.45f)
    {
        var dry = EffectsAssets.Material("tumbleweed", static () => new Material("Tumbleweed", new Color(0.62f, 0.5f, 0.3f)));
        var mesh = EffectsAssets.Mesh("tumbleweed " + radius, () => MeshFactory.Sphere(radius, 10, 7, "Tumbleweed"));
        var made = new List<TumbleweedScript>();
        for (int i = 0; i < groundSpots.Count; i++)
        {
            var go = new GameObject("Tumbleweed " + i, parent);
            go.Transform.Position = groundSpots[i] + new Vector3(0f, radius + 0.05f, 0f);
            go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = dry; });
            go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Friction = 0.5f; });
            // Light and a little draggy, so a gust sends it rolling and it slows down again.
            go.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.Drag = 0.4f; b.AngularDrag = 0.8f; });
            made.Add(go.AddComponent<TumbleweedScript>(t => { t.WindForce = 30f; t.ForceInterval = 2.5f; }));
            go.AddComponent<SleepWhenFar>();
            go.AddComponent<BlobShadow>(s => { s.HalfSize = new Vector2(radius * 1.1f); s.Round = true; s.Darkness = 0.5f; });
        }
        return made;
    }

    /// <summary>A turning, blinking two-colour beacon on a short mast (finish gates); <paramref name="size"/> scales it whole.</summary>
    public static PolicelightEffect AddBeacon(Transform parent, Vector3 position, int speed = 240, float size = 1f)
    {
        var root = new GameObject("Beacon", parent);
        root.Transform.Position = position;
        root.Transform.LocalScale = new Vector3(size);
        Visual(root.Transform, "Mast", EffectsAssets.Mesh("beacon mast", static () => MeshFactory.Cylinder(0.06f, 1.2f, 10)), EffectsAssets.Material("beacon mast", static () => new Material("Beacon mast", Color.Gray)), new Vector3(0, 0.6f, 0));
        var redGlowMaterial = EffectsAssets.Material("beacon red", static () => new Material("Beacon red", Color.Red) { Emission = new Color(1f, 0.1f, 0.05f), Unlit = true });
        var blueGlowMaterial = EffectsAssets.Material("beacon blue", static () => new Material("Beacon blue", Color.Blue) { Emission = new Color(0.1f, 0.3f, 1f), Unlit = true });
        var redGlow = Visual(root.Transform, "Red glow", EffectsAssets.Mesh("beacon glow", static () => MeshFactory.Sphere(0.16f, 12, 8)), redGlowMaterial, new Vector3(-0.14f, 1.3f, 0));
        var blueGlow = Visual(root.Transform, "Blue glow", EffectsAssets.Mesh("beacon glow", static () => MeshFactory.Sphere(0.16f, 12, 8)), blueGlowMaterial, new Vector3(0.14f, 1.3f, 0));
        var red = LightAt(root.Transform, "Red light", new Vector3(-0.14f, 1.3f, 0), Color.Red);
        var blue = LightAt(root.Transform, "Blue light", new Vector3(0.14f, 1.3f, 0), Color.Blue);
        return root.AddComponent<PolicelightEffect>(p =>
        {
            p.redlight = red;
            p.bluelight = blue;
            p.redli = redGlow;
            p.blueli = blueGlow;
            p.speed = speed;
        });
    }

    /// <summary>Floats (buoys) bobbing on the water at <paramref name="spots"/>.</summary>
    public static List<BouyancySimple> AddFloats(Transform parent, IReadOnlyList<Vector3> spots)
    {
        var paint = EffectsAssets.Material("float", static () => new Material("Float", new Color(0.95f, 0.35f, 0.1f)));
        var band = EffectsAssets.Material("float band", static () => new Material("Float band", Color.White));
        var made = new List<BouyancySimple>();
        for (int i = 0; i < spots.Count; i++)
        {
            var go = new GameObject("Float " + i, parent);
            go.Transform.Position = spots[i];
            go.AddComponent<MeshRenderer>(r => { r.Mesh = EffectsAssets.Mesh("float", static () => MeshFactory.Cylinder(0.35f, 0.5f, 14)); r.Material = paint; });
            Visual(go.Transform, "Band", EffectsAssets.Mesh("float band", static () => MeshFactory.Cylinder(0.36f, 0.12f, 14)), band, new Vector3(0, 0.1f, 0));
            Visual(go.Transform, "Top", EffectsAssets.Mesh("float top", static () => MeshFactory.Cone(0.25f, 0.5f, 12)), paint, new Vector3(0, 0.5f, 0));
            made.Add(go.AddComponent<BouyancySimple>(b => b.magnitude = 0.004f));
        }
        return made;
    }

    /// <summary>
    /// A closed waypoint loop with <paramref name="followers"/> birds or a helicopter travelling it. The loop's
    /// list is filled here, before the followers' first frame, as an editor would have saved it.
    /// </summary>
    public static pathHolderScript AddWaypointLoop(Transform parent, string name, IReadOnlyList<Vector3> waypoints, Color rayColor,
        FlyerKind kind = FlyerKind.Bird, int followers = 1, float speed = 5f)
    {
        var holder = new GameObject(name, parent).AddComponent<pathHolderScript>(p => p.rayColor = rayColor);
        for (int i = 0; i < waypoints.Count; i++)
        {
            new GameObject("Waypoint " + i, holder.Transform).Transform.Position = waypoints[i];
        }
        holder.RebuildWaypoints();

        for (int i = 0; i < followers && waypoints.Count > 0; i++)
        {
            int start = i * waypoints.Count / Math.Max(1, followers);
            var flyer = kind == FlyerKind.Bird ? Bird(parent, name + " bird " + i) : Helicopter(parent, name + " helicopter " + i);
            flyer.Transform.Position = waypoints[start] + new Vector3(0, 0, 0.5f * i);
            flyer.AddComponent<pathtofollow>(f =>
            {
                f.followPath = holder;
                f.CurrentWayPointID = (start + 1) % waypoints.Count;
                f.speed = speed;
                f.rotationSpeed = kind == FlyerKind.Bird ? 4f : 1.5f;
                f.pathName = name;
            });
        }
        return holder;
    }

    /// <summary>
    /// A low mound of mud or snow tagged "DeformableMesh" on the ground at <paramref name="center"/>, which wheels
    /// and rolling bodies press ruts into. A firm bed under it, <see cref="PatchBedDepth"/> below the mound's top,
    /// stops the ruts there, so a vehicle sinks in a little and never through. With <paramref name="collisionDetection"/>
    /// off the collider keeps the mound's first shape: the ruts only show (rebuilding a big patch's collider after
    /// every dent costs milliseconds a step; see the effects-ruts benchmark).
    /// </summary>
    public static MeshDeformer AddDeformablePatch(Transform parent, string name, Vector3 center, float width, float depth, Color color,
        float cellSize = 0.25f, float moundHeight = 0.3f, float yawDegrees = 0f, bool collisionDetection = true,
        Func<float, float, float>? groundOffset = null)
    {
        int cellsX = Math.Max(1, (int)MathF.Round(width / cellSize));
        int cellsZ = Math.Max(1, (int)MathF.Round(depth / cellSize));
        float halfW = width / 2f, halfD = depth / 2f;
        // On sloping ground the mound follows it: groundOffset gives the ground's height under each local (x, z),
        // relative to the centre. Flat patches share their meshes.
        Func<float, float, float> mound = (x, z) => moundHeight * Ease((halfW - MathF.Abs(x)) / PatchEdge) * Ease((halfD - MathF.Abs(z)) / PatchEdge);
        Func<float, float, float> ground = groundOffset ?? (static (_, _) => 0f);
        float bedTop = moundHeight - PatchBedDepth;
        Mesh Build(string what, Func<float, float, float> h) => MeshFactory.Heightmap(cellsX, cellsZ, width / cellsX, depth / cellsZ, h, what);
        Func<float, float, float> surface = (x, z) => ground(x, z) + mound(x, z);
        // The bed follows the mound a hair below it and is flat at the ruts' floor, so it never shows through the
        // mound, covers the whole patch, and hides vertices pressed below it.
        Func<float, float, float> floor = (x, z) => ground(x, z) + MathF.Min(bedTop, mound(x, z)) - 0.01f;
        string shape = FormattableString.Invariant($"{width} {depth} {cellsX} {cellsZ} {moundHeight}");
        var mesh = groundOffset is null ? EffectsAssets.Mesh("mound " + shape, () => Build("Mound", surface)) : Build("Mound", surface);
        var bedMesh = groundOffset is null ? EffectsAssets.Mesh("mound bed " + shape, () => Build("Mound bed", floor)) : Build("Mound bed", floor);
        var go = new GameObject(name, parent) { Tag = PointerDent.DeformableTag, Layer = SoftGroundLayer };
        go.Transform.Position = center;
        go.Transform.Rotation = EulerMath.FromEuler(0, yawDegrees, 0);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = EffectsAssets.Material(name + " " + color, () => new Material(name, color)); r.CastsShadow = false; });
        // The tyres read what the patch is made of from its name: mud or snow.
        var kind = name.Contains("Snow", StringComparison.Ordinal) ? SurfaceKind.Snow : name.Contains("Mud", StringComparison.Ordinal) ? SurfaceKind.Mud : SurfaceKind.Default;
        go.AddComponent<MeshCollider>(c => { c.Mesh = mesh; c.Friction = 0.45f; c.Surface = kind; });

        var darker = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f);
        var bed = new GameObject(name + " bed", parent) { Layer = SoftGroundLayer };
        bed.Transform.Position = center;
        bed.Transform.Rotation = go.Transform.Rotation;
        bed.AddComponent<MeshRenderer>(r => { r.Mesh = bedMesh; r.Material = EffectsAssets.Material(name + " bed " + color, () => new Material(name + " bed", darker)); r.CastsShadow = false; });
        if (collisionDetection)
        {
            // A mound whose collider keeps its first shape always lies above the bed, so only a denting one needs it.
            bed.AddComponent<MeshCollider>(c => { c.Mesh = bedMesh; c.Friction = 0.6f; c.Surface = kind; });
        }

        return go.AddComponent<MeshDeformer>(d => { d.recalculateNormals = true; d.collisionDetection = collisionDetection; });
    }

    /// <summary>How deep ruts in a patch can get.</summary>
    public const float PatchBedDepth = 0.22f;

    /// <summary>Width of a patch's sloping rim.</summary>
    private const float PatchEdge = 0.75f;

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Layer of mud and snow patches.</summary>
    public const int SoftGroundLayer = 9;

    /// <summary>Layer of vehicles whose wheels press soft ground.</summary>
    public const int VehicleLayer = 8;

    /// <summary>
    /// Lets the vehicle's wheels press ruts into deformable ground where they stand on it. Its wheels carry it over
    /// soft ground, so its body passes through that ground: a truck's box over a fine mud mesh touched hundreds of
    /// its triangles at every step, and never needed to (the firm ground below still stops it).
    /// </summary>
    public static WheelRuts AddWheelPressers(Vehicle vehicle)
    {
        vehicle.GameObject.Layer = VehicleLayer;
        Physics.IgnoreLayerCollision(VehicleLayer, SoftGroundLayer);
        return vehicle.GetComponent<WheelRuts>() ?? vehicle.GameObject.AddComponent<WheelRuts>(w => w.vehicle = vehicle);
    }

    /// <summary>A heavy ball rolling to and fro across a patch, pressing it as a wheel would (the effects lab).</summary>
    public static GameObject AddRollingPresser(Transform parent, Vector3 position, float radius = 0.35f)
    {
        var go = new GameObject("Rolling weight", parent);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Sphere(radius, 16, 10); r.Material = new Material("Weight", new Color(0.3f, 0.3f, 0.34f)); });
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        go.AddComponent<Rigidbody>(b => { b.Mass = 40f; b.AngularDrag = 0.2f; });
        go.AddComponent<SphereBehaviour>();
        return go;
    }

    /// <summary>A round object on a plinth that dents under the pointer (the garage), with its pointer driver.</summary>
    public static MeshDeformer AddPointerDentable(Transform parent, Vector3 position, float radius = 1.3f)
    {
        var plinth = Visual(parent, "Dent plinth", MeshFactory.Cylinder(radius * 0.8f, 0.4f, 20), new Material("Plinth", new Color(0.25f, 0.25f, 0.28f)), position + new Vector3(0, 0.2f, 0));
        var go = new GameObject("Dent ball", parent) { Tag = PointerDent.DeformableTag };
        go.Transform.Position = position + new Vector3(0, 0.4f + radius, 0);
        var mesh = MeshFactory.Sphere(radius, 48, 32, "Dent ball");
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material("Dent ball", new Color(0.8f, 0.82f, 0.85f)); });
        go.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        plinth.AddComponent<MouseBehaviour>();
        return go.AddComponent<MeshDeformer>(d => { d.recalculateNormals = true; d.collisionDetection = true; });
    }

    /// <summary>Hides and locks the pointer while the scene plays.</summary>
    public static HideCursor AddPointerHider(Transform parent) => new GameObject("Pointer", parent).AddComponent<HideCursor>();

    private static GameObject Visual(Transform parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }

    private static Light LightAt(Transform parent, string name, Vector3 localPosition, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = color; l.Intensity = 2f; l.Range = 8f; });
    }

    private static GameObject Bird(Transform parent, string name)
    {
        var feathers = EffectsAssets.Material("bird", static () => new Material("Bird", new Color(0.15f, 0.15f, 0.17f)));
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = EffectsAssets.Mesh("bird", static () => MeshFactory.Sphere(0.25f, 10, 6)); r.Material = feathers; });
        Visual(go.Transform, "Wings", EffectsAssets.Mesh("bird wings", static () => MeshFactory.Box(1.4f, 0.04f, 0.3f)), feathers, Vector3.Zero);
        return go;
    }

    private static GameObject Helicopter(Transform parent, string name)
    {
        var body = EffectsAssets.Material("helicopter", static () => new Material("Helicopter", new Color(0.85f, 0.7f, 0.1f)));
        var dark = EffectsAssets.Material("rotor", static () => new Material("Rotor", new Color(0.1f, 0.1f, 0.1f)));
        var go = new GameObject(name, parent);
        go.AddComponent<MeshRenderer>(r => { r.Mesh = EffectsAssets.Mesh("helicopter", static () => MeshFactory.Sphere(0.9f, 16, 10)); r.Material = body; });
        Visual(go.Transform, "Tail", EffectsAssets.Mesh("helicopter tail", static () => MeshFactory.Box(0.25f, 0.25f, 2.4f)), body, new Vector3(0, 0.1f, 1.6f));
        Visual(go.Transform, "Rotor", EffectsAssets.Mesh("rotor", static () => MeshFactory.Box(4.5f, 0.05f, 0.25f)), dark, new Vector3(0, 1f, 0));
        Visual(go.Transform, "Rotor 2", EffectsAssets.Mesh("rotor 2", static () => MeshFactory.Box(0.25f, 0.05f, 4.5f)), dark, new Vector3(0, 1f, 0));
        return go;
    }
}
