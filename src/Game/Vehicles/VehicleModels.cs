/*
 * Builds the three vehicles out of boxes, rounded boxes, cylinders and arches, and reports their
 * dimensions. Build picks a private builder by index; that builder creates a root object, hangs
 * parts on it through Part, Tube and Lamp, and returns a Model whose figures Build then uses to
 * size a ground shadow. Body paint and tyre materials come from VehicleMaterials, while trim,
 * glass, chrome, lamps and hubs use static materials held here, so a change to any of these
 * instances shows on every model that uses it. Positions are relative to the root, with y = 0 at
 * the bottom of the tyres and the left side at negative x.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Vehicles;

/// <summary>
/// The three vehicles as primitives, for the garage's showroom and for the drivable vehicles of the levels.
/// Paint and tyres use <see cref="VehicleMaterials"/>; trim (glass, bumpers, lamps) is each model's own.
/// The model's origin is on the ground between the wheels; forward is -Z.
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// Must agree with the switch in Build and with those in VehicleMaterials.Body and Wheel, which
    /// throw for an index outside 0 to 2.
    /// </summary>
    public const int Count = 3;

    /// <summary>What a built model hands back: its root, its four wheels (front left, front right, rear left, rear right) and its size.</summary>
    public sealed class Model
    {
        public required GameObject Root { get; init; }

        /// <summary>
        /// Empty, not null, when the model was built without wheels; the radius, width, track and
        /// axle figures are filled in either way, so a caller can place wheels of its own.
        /// </summary>
        public required GameObject[] Wheels { get; init; }

        /// <summary>
        /// Also the height of the axles above the root's origin, since wheels and arches are
        /// centred at y = radius.
        /// </summary>
        public required float WheelRadius { get; init; }

        /// <summary>
        /// Size of the tyre along X; the hub is 0.04 wider.
        /// </summary>
        public required float WheelWidth { get; init; }

        /// <summary>Half the distance between the left and right wheels.</summary>
        public required float TrackHalfWidth { get; init; }

        /// <summary>Z of the front and rear axles (forward is -Z).</summary>
        public required float FrontAxle { get; init; }

        /// <summary>
        /// Positive, as FrontAxle is negative; Build relies on these signs when it works out the
        /// shadow's length.
        /// </summary>
        public required float RearAxle { get; init; }

        /// <summary>Width, height and length of the body, for a collision box.</summary>
        public required Vector3 BodySize { get; init; }

        /// <summary>Centre of the body box relative to the root.</summary>
        public required Vector3 BodyCentre { get; init; }
    }

    /// <summary>
    /// One instance serves all three builders, so recolouring it would change the glass of every
    /// vehicle at once. The same holds for the other materials below.
    /// </summary>
    private static readonly Material Glass = new("Vehicle_Glass", new Color(0.12f, 0.16f, 0.22f)) { Gloss = 1f };
    private static readonly Material Trim = new("Vehicle_Trim", new Color(0.1f, 0.1f, 0.11f)) { Gloss = 0.15f };
    private static readonly Material Chrome = new("Vehicle_Chrome", new Color(0.72f, 0.73f, 0.76f)) { Gloss = 1f };
    /// <summary>
    /// Unlit, so the lens keeps its full colour in dark surroundings; it is a material setting and
    /// casts no light on the scene.
    /// </summary>
    private static readonly Material HeadLamp = new("Vehicle_HeadLamp", new Color(1f, 0.97f, 0.8f)) { Unlit = true };
    private static readonly Material TailLamp = new("Vehicle_TailLamp", new Color(0.9f, 0.1f, 0.08f)) { Unlit = true };
    /// <summary>
    /// Used both by the wheels built here and by HubCap, so the two kinds of hub look alike.
    /// </summary>
    public static readonly Material Hub = new("Vehicle_Hub", new Color(0.55f, 0.55f, 0.58f));

    /// <summary>
    /// Builds vehicle <paramref name="index"/> (0, 1 or 2) as a child of <paramref name="parent"/>. Without
    /// <paramref name="wheels"/> only the body is built (a drivable vehicle turns wheels of its own).
    /// </summary>
    public static Model Build(int index, Transform? parent = null, string? name = null, bool wheels = true)
    {
        // An index outside 0 to 2 throws before any object is created, so a bad call leaves
        // nothing behind in the scene.
        var model = index switch
        {
            0 => BuildPickup(parent, name ?? "Monter_1", wheels),
            1 => BuildMonster(parent, name ?? "Monter_2", wheels),
            2 => BuildRaider(parent, name ?? "Monter_3", wheels),
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "vehicles are 0, 1 and 2"),
        };
        // The truck's own soft shadow: the baked light does not know where it is.
        float halfWidth = MathF.Max(model.BodySize.X / 2, model.TrackHalfWidth + model.WheelWidth / 2);
        // The front axle's z is negative, so it is negated to get a distance. For the monster
        // truck the wheels win: 1.35 + 0.72 = 2.07 against half a body length of 2.0. For the
        // pickup the body wins: 2.2 against 1.45 + 0.5 = 1.95.
        float halfLength = MathF.Max(model.BodySize.Z / 2, MathF.Max(-model.FrontAxle, model.RearAxle) + model.WheelRadius);
        // Added last because its size comes from the finished Model. It is sized from the track
        // and wheel width even when no wheels were built, so a vehicle with wheels of its own gets
        // the same shadow.
        model.Root.AddComponent<BlobShadow>(s =>
        {
            // The Vector2 holds half extents across and along the vehicle, so its Y is a length on
            // the Z axis.
            s.HalfSize = new System.Numerics.Vector2(halfWidth, halfLength);
            s.Offset = new Vector3(0, 0.2f, model.BodyCentre.Z);
            s.Darkness = 0.72f;
        });
        return model;
    }

    /// <summary>Vehicle 0: a lifted pickup with a rounded cab, an open bed with a roll bar, flared arches and round lamps.</summary>
    private static Model BuildPickup(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_1;
        // The arches, the wheels and the returned Model all take these figures, which keeps them
        // aligned. The tyre width is not among them: 0.42 is written both in the Wheels call and
        // in the Model, and the two must change together.
        const float r = 0.5f, track = 0.95f, front = -1.45f, rear = 1.35f;
        Part(root, "Chassis", MeshFactory.Box(1.5f, 0.28f, 4.1f), Trim, new Vector3(0, 0.74f, 0));
        Part(root, "Hood", VehicleShapes.RoundedBox(new Vector3(1.86f, 0.44f, 1.55f), 0.12f, name: "Hood"), body, new Vector3(0, 1.13f, -1.42f));
        Part(root, "Cab", VehicleShapes.RoundedBox(new Vector3(1.86f, 0.56f, 1.55f), 0.12f, name: "Cab"), body, new Vector3(0, 1.18f, 0.08f));
        // The taper narrows the top to 84 percent, about 1.46 by 1.13, which the 1.5 by 1.14 roof
        // just covers. The glass ends at y = 1.95 and the roof starts at 1.925, so they overlap
        // and leave no gap.
        Part(root, "Glasshouse", VehicleShapes.RoundedBox(new Vector3(1.74f, 0.5f, 1.35f), 0.14f, taper: 0.84f, name: "Glasshouse"), Glass, new Vector3(0, 1.7f, 0.12f));
        Part(root, "Roof", VehicleShapes.RoundedBox(new Vector3(1.5f, 0.09f, 1.14f), 0.04f, name: "Roof"), body, new Vector3(0, 1.97f, 0.12f));
        Part(root, "Grille", VehicleShapes.RoundedBox(new Vector3(1.2f, 0.3f, 0.08f), 0.03f, name: "Grille"), Trim, new Vector3(0, 1.1f, -2.2f));
        Part(root, "BedFloor", MeshFactory.Box(1.82f, 0.15f, 1.45f), Trim, new Vector3(0, 0.98f, 1.52f));
        Part(root, "BedSideL", VehicleShapes.RoundedBox(new Vector3(0.12f, 0.5f, 1.45f), 0.05f, name: "BedSide"), body, new Vector3(-0.87f, 1.2f, 1.52f));
        Part(root, "BedSideR", VehicleShapes.RoundedBox(new Vector3(0.12f, 0.5f, 1.45f), 0.05f, name: "BedSide"), body, new Vector3(0.87f, 1.2f, 1.52f));
        Part(root, "Tailgate", VehicleShapes.RoundedBox(new Vector3(1.86f, 0.5f, 0.1f), 0.04f, name: "Tailgate"), body, new Vector3(0, 1.2f, 2.22f));
        Part(root, "BumperF", VehicleShapes.RoundedBox(new Vector3(2.02f, 0.24f, 0.26f), 0.08f, name: "Bumper"), Chrome, new Vector3(0, 0.86f, -2.26f));
        Part(root, "BumperR", VehicleShapes.RoundedBox(new Vector3(2.0f, 0.2f, 0.22f), 0.07f, name: "Bumper"), Trim, new Vector3(0, 0.86f, 2.32f));
        RollBar(root, 0.78f, 1.3f, 1.98f, 0.95f, withLamps: true);
        Arches(root, r, 0.5f, track, front, rear);
        // The hood's front face is at z = -2.195 and the lamp rims span -2.23 to -2.15, so they
        // are partly sunk into it. Moving the hood means moving these too.
        RoundLamps(root, 0.62f, 1.12f, -2.21f, 0.13f);
        TailLamps(root, 0.72f, 1.22f, 2.28f);
        Mirrors(root, 0.98f, 1.5f, -0.55f);
        // The 0 selects the tyre material and must match the vehicle whose body paint is used
        // above. Arches are built regardless of withWheels.
        var wheels = withWheels ? Wheels(root, 0, r, 0.42f, track, front, rear) : [];
        // The body box is written by hand, not measured from the parts. Here it spans y 0.6 to
        // 1.7, so the roof at about 2.0 stands above it; reshaping parts does not update it.
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.42f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(1.9f, 1.1f, 4.4f), BodyCentre = new Vector3(0, 1.15f, 0) };
    }

    /// <summary>Vehicle 1: a monster truck, a rounded shell high on huge tyres under a tube cage with a light bar.</summary>
    private static Model BuildMonster(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_2;
        const float r = 0.72f, track = 1.15f, front = -1.35f, rear = 1.35f;
        Part(root, "Frame", MeshFactory.Box(1.4f, 0.3f, 3.5f), Trim, new Vector3(0, 0.95f, 0));
        // Three facets per edge instead of the default two, as the 0.2 rounding is the largest on
        // any vehicle and coarse steps would show.
        Part(root, "Shell", VehicleShapes.RoundedBox(new Vector3(2.1f, 0.62f, 3.4f), 0.2f, 3, name: "Shell"), body, new Vector3(0, 1.48f, 0.05f));
        Part(root, "Nose", VehicleShapes.RoundedBox(new Vector3(2.0f, 0.42f, 0.8f), 0.16f, name: "Nose"), body, new Vector3(0, 1.36f, -1.9f));
        Part(root, "Cabin", VehicleShapes.RoundedBox(new Vector3(1.66f, 0.62f, 1.45f), 0.14f, taper: 0.82f, name: "Cabin"), Glass, new Vector3(0, 2.08f, 0.12f));
        Part(root, "Roof", VehicleShapes.RoundedBox(new Vector3(1.42f, 0.1f, 1.2f), 0.04f, name: "Roof"), body, new Vector3(0, 2.42f, 0.12f));
        // The cage: four posts from the shell to a hoop above the roof, and a bar across the front.
        var corners = new[] { new Vector3(-0.86f, 1.78f, -0.7f), new Vector3(0.86f, 1.78f, -0.7f), new Vector3(0.86f, 1.78f, 0.95f), new Vector3(-0.86f, 1.78f, 0.95f) };
        // Listed in the same order around the cage as the corners, because post i joins corner i
        // to top i.
        var tops = new[] { new Vector3(-0.72f, 2.56f, -0.5f), new Vector3(0.72f, 2.56f, -0.5f), new Vector3(0.72f, 2.56f, 0.8f), new Vector3(-0.72f, 2.56f, 0.8f) };
        for (int i = 0; i < 4; i++)
        {
            Tube(root, "CagePost", corners[i], tops[i], 0.05f, Chrome);
            // The modulo closes the hoop: i = 3 joins top 3 back to top 0.
            Tube(root, "CageHoop", tops[i], tops[(i + 1) % 4], 0.05f, Chrome);
        }
        Part(root, "LightBar", VehicleShapes.RoundedBox(new Vector3(1.3f, 0.12f, 0.14f), 0.04f, name: "LightBar"), Trim, new Vector3(0, 2.64f, -0.5f));
        for (int i = 0; i < 4; i++)
        {
            // Spaced evenly about the centre: x = -0.48, -0.16, 0.16 and 0.48.
            Lamp(root, "BarLamp", new Vector3(-0.48f + i * 0.32f, 2.64f, -0.58f), 0.07f);
        }
        Tube(root, "BumperF", new Vector3(-1.0f, 1.12f, -2.32f), new Vector3(1.0f, 1.12f, -2.32f), 0.08f, Chrome);
        Tube(root, "BumperR", new Vector3(-1.0f, 1.12f, 1.8f), new Vector3(1.0f, 1.12f, 1.8f), 0.08f, Chrome);
        Tube(root, "ExhaustL", new Vector3(-0.7f, 1.75f, 1.45f), new Vector3(-0.7f, 2.45f, 1.45f), 0.08f, Chrome);
        Tube(root, "ExhaustR", new Vector3(0.7f, 1.75f, 1.45f), new Vector3(0.7f, 2.45f, 1.45f), 0.08f, Chrome);
        Arches(root, r, 0.66f, track, front, rear);
        RoundLamps(root, 0.66f, 1.4f, -2.31f, 0.14f);
        TailLamps(root, 0.78f, 1.5f, 1.76f);
        var wheels = withWheels ? Wheels(root, 1, r, 0.62f, track, front, rear) : [];
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.62f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(2.1f, 1.2f, 4.0f), BodyCentre = new Vector3(0, 1.55f, 0) };
    }

    /// <summary>Vehicle 2: a boxy desert raider with a rounded wagon top, roof rack and lamps, bull bar, snorkel and a spare wheel.</summary>
    private static Model BuildRaider(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_3;
        const float r = 0.55f, track = 1.0f, front = -1.35f, rear = 1.3f;
        Part(root, "Chassis", MeshFactory.Box(1.5f, 0.3f, 3.9f), Trim, new Vector3(0, 0.8f, 0));
        Part(root, "Body", VehicleShapes.RoundedBox(new Vector3(1.9f, 0.72f, 3.9f), 0.14f, name: "Body"), body, new Vector3(0, 1.25f, 0));
        Part(root, "Top", VehicleShapes.RoundedBox(new Vector3(1.76f, 0.66f, 2.4f), 0.16f, taper: 0.92f, name: "Top"), body, new Vector3(0, 1.92f, 0.38f));
        Part(root, "Windscreen", VehicleShapes.RoundedBox(new Vector3(1.5f, 0.46f, 0.06f), 0.03f, name: "Windscreen"), Glass, new Vector3(0, 1.93f, -0.84f));
        // The panes sit at x = 0.87 because the tapered top's sides lean from 0.88 at the foot to
        // about 0.81 at the head; the panes' outer faces at 0.89 therefore stay clear of the
        // paint.
        Part(root, "GlassL", MeshFactory.Box(0.04f, 0.42f, 1.95f), Glass, new Vector3(-0.87f, 1.95f, 0.38f));
        Part(root, "GlassR", MeshFactory.Box(0.04f, 0.42f, 1.95f), Glass, new Vector3(0.87f, 1.95f, 0.38f));
        Part(root, "Grille", VehicleShapes.RoundedBox(new Vector3(1.4f, 0.42f, 0.08f), 0.04f, name: "Grille"), Trim, new Vector3(0, 1.25f, -1.97f));
        // Roof rack with a lamp bar at its front.
        Tube(root, "RackL", new Vector3(-0.72f, 2.32f, -0.55f), new Vector3(-0.72f, 2.32f, 1.35f), 0.035f, Trim);
        Tube(root, "RackR", new Vector3(0.72f, 2.32f, -0.55f), new Vector3(0.72f, 2.32f, 1.35f), 0.035f, Trim);
        Tube(root, "RackF", new Vector3(-0.72f, 2.32f, -0.55f), new Vector3(0.72f, 2.32f, -0.55f), 0.035f, Trim);
        Tube(root, "RackB", new Vector3(-0.72f, 2.32f, 1.35f), new Vector3(0.72f, 2.32f, 1.35f), 0.035f, Trim);
        Part(root, "LightBar", VehicleShapes.RoundedBox(new Vector3(1.44f, 0.12f, 0.14f), 0.04f, name: "LightBar"), Trim, new Vector3(0, 2.38f, -0.6f));
        for (int i = 0; i < 4; i++)
        {
            Lamp(root, "BarLamp", new Vector3(-0.54f + i * 0.36f, 2.38f, -0.68f), 0.075f);
        }
        // Bull bar: a hoop in front of the grille.
        Tube(root, "BullBarL", new Vector3(-0.6f, 0.95f, -2.12f), new Vector3(-0.6f, 1.55f, -2.12f), 0.05f, Chrome);
        Tube(root, "BullBarR", new Vector3(0.6f, 0.95f, -2.12f), new Vector3(0.6f, 1.55f, -2.12f), 0.05f, Chrome);
        Tube(root, "BullBarTop", new Vector3(-0.6f, 1.55f, -2.12f), new Vector3(0.6f, 1.55f, -2.12f), 0.05f, Chrome);
        Part(root, "BumperF", VehicleShapes.RoundedBox(new Vector3(1.96f, 0.22f, 0.24f), 0.08f, name: "Bumper"), Trim, new Vector3(0, 0.9f, -2.02f));
        Part(root, "BumperR", VehicleShapes.RoundedBox(new Vector3(1.96f, 0.22f, 0.24f), 0.08f, name: "Bumper"), Trim, new Vector3(0, 0.9f, 2.0f));
        Tube(root, "Snorkel", new Vector3(0.98f, 1.4f, -0.95f), new Vector3(0.98f, 2.28f, -0.88f), 0.06f, Trim);
        // Wears the shared tyre material, so a tread chosen for this vehicle shows here as well.
        // It belongs to the body: it is built even without wheels and is not listed in
        // Model.Wheels.
        var spare = Part(root, "Spare", MeshFactory.Cylinder(0.45f, 0.3f, 18), VehicleMaterials.Monter_3_Wheel, new Vector3(0, 1.45f, 2.12f));
        // A cylinder lies along its own Y; a quarter turn about X points its axle along Z, so the
        // spare stands flat against the tail.
        spare.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Arches(root, r, 0.52f, track, front, rear);
        RoundLamps(root, 0.62f, 1.3f, -1.99f, 0.12f);
        TailLamps(root, 0.78f, 1.35f, 1.96f);
        Mirrors(root, 0.98f, 1.75f, -0.75f);
        var wheels = withWheels ? Wheels(root, 2, r, 0.45f, track, front, rear) : [];
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.45f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(1.9f, 1.3f, 4.0f), BodyCentre = new Vector3(0, 1.4f, 0) };
    }

    /// <summary>Black flared arches over the four wheels, a little wider than the tyres.</summary>
    private static void Arches(GameObject root, float radius, float width, float track, float front, float rear)
    {
        // One mesh serves all four wheels. The extra 0.08 is clearance between tyre and arch: the
        // pickup's 0.5 tyre gets an inner radius of 0.58. The width passed in is already larger
        // than the tyre's.
        var arch = VehicleShapes.Arch(radius + 0.08f, width + 0.06f, 0.1f, name: "Arch");
        for (int i = 0; i < 4; i++)
        {
            // Same index scheme as in Wheels: even is left, odd is right, and the first two are
            // the front pair. The centre is at axle height because the arch mesh curves around its
            // own origin.
            float x = (i % 2 == 0 ? -1 : 1) * track;
            Part(root, "Arch", arch, Trim, new Vector3(x, radius, i < 2 ? front : rear));
        }
    }

    /// <summary>A roll bar behind the cab: two posts and a top bar, with spotlights on it.</summary>
    private static void RollBar(GameObject root, float halfWidth, float baseY, float topY, float z, bool withLamps)
    {
        // The posts lean inwards, reaching 92 percent of the half width at the top: 0.78 becomes
        // about 0.72. The top bar and the braces repeat that factor so that their ends meet the
        // posts.
        Tube(root, "RollBarL", new Vector3(-halfWidth, baseY, z), new Vector3(-halfWidth * 0.92f, topY, z), 0.05f, Chrome);
        Tube(root, "RollBarR", new Vector3(halfWidth, baseY, z), new Vector3(halfWidth * 0.92f, topY, z), 0.05f, Chrome);
        Tube(root, "RollBarTop", new Vector3(-halfWidth * 0.92f, topY, z), new Vector3(halfWidth * 0.92f, topY, z), 0.05f, Chrome);
        // Runs from 0.6 behind the post's foot up to its top.
        Tube(root, "RollBarBrace", new Vector3(-halfWidth, baseY, z + 0.6f), new Vector3(-halfWidth * 0.92f, topY, z), 0.04f, Chrome);
        Tube(root, "RollBarBrace", new Vector3(halfWidth, baseY, z + 0.6f), new Vector3(halfWidth * 0.92f, topY, z), 0.04f, Chrome);
        if (withLamps)
        {
            Lamp(root, "SpotL", new Vector3(-0.35f, topY + 0.1f, z - 0.05f), 0.09f);
            Lamp(root, "SpotR", new Vector3(0.35f, topY + 0.1f, z - 0.05f), 0.09f);
        }
    }

    /// <summary>
    /// Here x is half the spacing between the lamps, given as a positive number; the left lamp gets
    /// its negative.
    /// </summary>
    private static void RoundLamps(GameObject root, float x, float y, float z, float radius)
    {
        Lamp(root, "HeadLampL", new Vector3(-x, y, z), radius);
        Lamp(root, "HeadLampR", new Vector3(x, y, z), radius);
    }

    private static void TailLamps(GameObject root, float x, float y, float z)
    {
        // Takes just the values -1 and 1, so side * x mirrors the part across the centre line.
        for (int side = -1; side <= 1; side += 2)
        {
            Part(root, side < 0 ? "TailLampL" : "TailLampR", VehicleShapes.RoundedBox(new Vector3(0.28f, 0.16f, 0.06f), 0.03f, name: "TailLamp"), TailLamp, new Vector3(side * x, y, z));
        }
    }

    private static void Mirrors(GameObject root, float x, float y, float z)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Part(root, side < 0 ? "MirrorL" : "MirrorR", VehicleShapes.RoundedBox(new Vector3(0.08f, 0.14f, 0.2f), 0.03f, name: "Mirror"), Trim, new Vector3(side * x, y, z));
        }
    }

    /// <summary>A round lamp facing forward (-Z): a dark rim with a glowing lens.</summary>
    private static void Lamp(GameObject root, string name, Vector3 position, float radius)
    {
        // The lamp's depth is set by the two offsets: the rim spans z - 0.02 to z + 0.06 and the
        // lens z - 0.06 to z, so the lens stands 0.04 proud of the rim and is not hidden by it.
        var rim = Part(root, name + "Rim", MeshFactory.Cylinder(radius * 1.25f, 0.08f, 12), Trim, position + new Vector3(0, 0, 0.02f));
        rim.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var lens = Part(root, name, MeshFactory.Cylinder(radius, 0.06f, 12), HeadLamp, position - new Vector3(0, 0, 0.03f));
        lens.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
    }

    private static void Tube(GameObject root, string name, Vector3 a, Vector3 b, float radius, Material material)
    {
        // Gives the midpoint, the turn from Y to the direction a to b, and the distance. The ends
        // may be given in either order; coincident ends yield zero length and no turn.
        var (centre, rotation, length) = VehicleShapes.Between(a, b);
        var go = Part(root, name, MeshFactory.Cylinder(radius, length, 8), material, centre);
        go.Transform.LocalRotation = rotation;
    }

    /// <summary>
    /// Places the part relative to the root and leaves its rotation alone; callers that need a
    /// turn, such as Tube and Lamp, set it on the returned object.
    /// </summary>
    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
        return go;
    }

    /// <summary>A hub cap for a wheel whose axle lies along its own Y (as a cylinder's).</summary>
    public static GameObject HubCap(Transform wheel, float radius, float width)
    {
        var h = new GameObject("Hub", wheel);
        // Half the tyre's radius and 0.02 out on either side, the same proportions as in Wheels.
        // No rotation is set, so it fits a wheel whose own Y is the axle, unlike the wheel objects
        // that Wheels returns.
        h.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Cylinder(radius * 0.5f, width + 0.04f, 12, name: "Hub"); m.Material = Hub; });
        return h;
    }

    /// <summary>Four wheels, each a tyre (the shared wheel material) with a hub, axle along X.</summary>
    private static GameObject[] Wheels(GameObject root, int vehicle, float radius, float width, float track, float front, float rear)
    {
        var tyre = MeshFactory.Cylinder(radius, width, 24, name: "Tyre");
        var hub = MeshFactory.Cylinder(radius * 0.5f, width + 0.04f, 12, name: "Hub");
        // A quarter turn about Z lays the cylinder's Y axis along X, the direction of the axle.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var wheels = new GameObject[4];
        // This order is the one Model.Wheels promises, and the position arithmetic below depends
        // on it.
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            // For i = 2 this gives x = -track and z = rear, which is the rear left wheel.
            float x = (i % 2 == 0 ? -1 : 1) * track;
            float z = i < 2 ? front : rear;
            var wheel = new GameObject(names[i], root.Transform);
            // Raising the centre by one radius makes the tyre touch y = 0.
            wheel.Transform.LocalPosition = new Vector3(x, radius, z);
            var t = new GameObject("Tyre", wheel.Transform);
            // The turn goes on the tyre and hub, not on their parent, so the wheel object starts
            // unrotated and can be rolled about its own X axis.
            t.Transform.LocalRotation = spin;
            t.AddComponent<MeshRenderer>(m => { m.Mesh = tyre; m.Material = VehicleMaterials.Wheel(vehicle); });
            var h = new GameObject("Hub", wheel.Transform);
            h.Transform.LocalRotation = spin;
            h.AddComponent<MeshRenderer>(m => { m.Mesh = hub; m.Material = Hub; });
            wheels[i] = wheel;
        }
        return wheels;
    }
}
