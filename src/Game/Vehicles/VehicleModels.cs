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
    public const int Count = 3;

    /// <summary>What a built model hands back: its root, its four wheels (front left, front right, rear left, rear right) and its size.</summary>
    public sealed class Model
    {
        public required GameObject Root { get; init; }

        public required GameObject[] Wheels { get; init; }

        public required float WheelRadius { get; init; }

        public required float WheelWidth { get; init; }

        /// <summary>Half the distance between the left and right wheels.</summary>
        public required float TrackHalfWidth { get; init; }

        /// <summary>Z of the front and rear axles (forward is -Z).</summary>
        public required float FrontAxle { get; init; }

        public required float RearAxle { get; init; }

        /// <summary>Width, height and length of the body, for a collision box.</summary>
        public required Vector3 BodySize { get; init; }

        /// <summary>Centre of the body box relative to the root.</summary>
        public required Vector3 BodyCentre { get; init; }
    }

    private static readonly Material Glass = new("Vehicle_Glass", new Color(0.15f, 0.2f, 0.28f));
    private static readonly Material Trim = new("Vehicle_Trim", new Color(0.12f, 0.12f, 0.12f));
    private static readonly Material Chrome = new("Vehicle_Chrome", new Color(0.8f, 0.8f, 0.82f));
    private static readonly Material HeadLamp = new("Vehicle_HeadLamp", new Color(1f, 0.97f, 0.8f)) { Unlit = true };
    private static readonly Material TailLamp = new("Vehicle_TailLamp", new Color(0.9f, 0.1f, 0.08f)) { Unlit = true };
    public static readonly Material Hub = new("Vehicle_Hub", new Color(0.55f, 0.55f, 0.58f));

    /// <summary>
    /// Builds vehicle <paramref name="index"/> (0, 1 or 2) as a child of <paramref name="parent"/>. Without
    /// <paramref name="wheels"/> only the body is built (a drivable vehicle turns wheels of its own).
    /// </summary>
    public static Model Build(int index, Transform? parent = null, string? name = null, bool wheels = true) => index switch
    {
        0 => BuildPickup(parent, name ?? "Monter_1", wheels),
        1 => BuildMonster(parent, name ?? "Monter_2", wheels),
        2 => BuildRaider(parent, name ?? "Monter_3", wheels),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "vehicles are 0, 1 and 2"),
    };

    /// <summary>Vehicle 0: a lifted pickup with a cab and an open bed.</summary>
    private static Model BuildPickup(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_1;
        const float r = 0.5f, track = 0.95f, front = -1.45f, rear = 1.35f;
        Part(root, "Chassis", MeshFactory.Box(1.9f, 0.35f, 4.4f), Trim, new Vector3(0, 0.75f, 0));
        Part(root, "Hood", MeshFactory.Box(1.85f, 0.45f, 1.5f), body, new Vector3(0, 1.15f, -1.45f));
        Part(root, "Cab", MeshFactory.Box(1.85f, 0.9f, 1.5f), body, new Vector3(0, 1.38f, 0.05f));
        Part(root, "Windscreen", MeshFactory.Box(1.7f, 0.55f, 0.06f), Glass, new Vector3(0, 1.55f, -0.72f));
        Part(root, "SideGlassL", MeshFactory.Box(0.04f, 0.45f, 1.1f), Glass, new Vector3(-0.93f, 1.55f, 0.05f));
        Part(root, "SideGlassR", MeshFactory.Box(0.04f, 0.45f, 1.1f), Glass, new Vector3(0.93f, 1.55f, 0.05f));
        Part(root, "BedFloor", MeshFactory.Box(1.85f, 0.15f, 1.45f), body, new Vector3(0, 1.0f, 1.5f));
        Part(root, "BedSideL", MeshFactory.Box(0.1f, 0.45f, 1.45f), body, new Vector3(-0.88f, 1.25f, 1.5f));
        Part(root, "BedSideR", MeshFactory.Box(0.1f, 0.45f, 1.45f), body, new Vector3(0.88f, 1.25f, 1.5f));
        Part(root, "Tailgate", MeshFactory.Box(1.85f, 0.45f, 0.1f), body, new Vector3(0, 1.25f, 2.2f));
        Part(root, "BumperF", MeshFactory.Box(2.0f, 0.22f, 0.2f), Chrome, new Vector3(0, 0.85f, -2.25f));
        Part(root, "BumperR", MeshFactory.Box(2.0f, 0.22f, 0.2f), Chrome, new Vector3(0, 0.85f, 2.3f));
        Lamps(root, 1.15f, -2.21f, 2.26f, 0.7f);
        var wheels = withWheels ? Wheels(root, 0, r, 0.42f, track, front, rear) : [];
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.42f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(1.9f, 1.1f, 4.4f), BodyCentre = new Vector3(0, 1.15f, 0) };
    }

    /// <summary>Vehicle 1: a monster truck, high body on huge tyres with a roll cage.</summary>
    private static Model BuildMonster(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_2;
        const float r = 0.72f, track = 1.15f, front = -1.35f, rear = 1.35f;
        Part(root, "Frame", MeshFactory.Box(1.6f, 0.3f, 3.6f), Trim, new Vector3(0, 0.95f, 0));
        Part(root, "Shell", MeshFactory.Box(2.1f, 0.6f, 3.4f), body, new Vector3(0, 1.45f, 0));
        Part(root, "Nose", MeshFactory.Box(2.0f, 0.35f, 0.7f), body, new Vector3(0, 1.3f, -1.95f));
        Part(root, "Cabin", MeshFactory.Box(1.6f, 0.6f, 1.3f), Glass, new Vector3(0, 2.05f, 0.1f));
        Part(root, "Roof", MeshFactory.Box(1.7f, 0.1f, 1.4f), body, new Vector3(0, 2.4f, 0.1f));
        for (int side = -1; side <= 1; side += 2)
        {
            Part(root, side < 0 ? "CageL" : "CageR", MeshFactory.Cylinder(0.05f, 1.0f, 8), Chrome, new Vector3(side * 0.8f, 2.1f, 0.9f));
        }
        Part(root, "CageBar", MeshFactory.Box(1.7f, 0.08f, 0.08f), Chrome, new Vector3(0, 2.6f, 0.9f));
        Part(root, "Exhaust", MeshFactory.Cylinder(0.09f, 0.7f, 10), Chrome, new Vector3(0.6f, 2.0f, -1.3f));
        Lamps(root, 1.35f, -2.31f, 1.71f, 0.75f);
        var wheels = withWheels ? Wheels(root, 1, r, 0.62f, track, front, rear) : [];
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.62f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(2.1f, 1.2f, 4.0f), BodyCentre = new Vector3(0, 1.55f, 0) };
    }

    /// <summary>Vehicle 2: a boxy desert raider with a spare wheel and a light bar.</summary>
    private static Model BuildRaider(Transform? parent, string name, bool withWheels)
    {
        var root = new GameObject(name, parent);
        var body = VehicleMaterials.Monter_3;
        const float r = 0.55f, track = 1.0f, front = -1.35f, rear = 1.3f;
        Part(root, "Chassis", MeshFactory.Box(1.8f, 0.3f, 4.0f), Trim, new Vector3(0, 0.8f, 0));
        Part(root, "Body", MeshFactory.Box(1.9f, 0.7f, 3.9f), body, new Vector3(0, 1.25f, 0));
        Part(root, "Top", MeshFactory.Box(1.75f, 0.65f, 2.3f), body, new Vector3(0, 1.9f, 0.4f));
        Part(root, "Windscreen", MeshFactory.Box(1.6f, 0.5f, 0.06f), Glass, new Vector3(0, 1.9f, -0.78f));
        Part(root, "GlassL", MeshFactory.Box(0.04f, 0.45f, 1.9f), Glass, new Vector3(-0.885f, 1.92f, 0.4f));
        Part(root, "GlassR", MeshFactory.Box(0.04f, 0.45f, 1.9f), Glass, new Vector3(0.885f, 1.92f, 0.4f));
        Part(root, "LightBar", MeshFactory.Box(1.5f, 0.12f, 0.15f), HeadLamp, new Vector3(0, 2.3f, -0.6f));
        Part(root, "Grille", MeshFactory.Box(1.5f, 0.45f, 0.08f), Trim, new Vector3(0, 1.25f, -1.98f));
        var spare = Part(root, "Spare", MeshFactory.Cylinder(0.45f, 0.3f, 18), VehicleMaterials.Monter_3_Wheel, new Vector3(0, 1.45f, 2.12f));
        spare.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Lamps(root, 1.3f, -1.96f, 1.96f, 0.7f);
        var wheels = withWheels ? Wheels(root, 2, r, 0.45f, track, front, rear) : [];
        return new Model { Root = root, Wheels = wheels, WheelRadius = r, WheelWidth = 0.45f, TrackHalfWidth = track, FrontAxle = front, RearAxle = rear, BodySize = new Vector3(1.9f, 1.3f, 4.0f), BodyCentre = new Vector3(0, 1.4f, 0) };
    }

    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
        return go;
    }

    private static void Lamps(GameObject root, float y, float frontZ, float rearZ, float x)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            Part(root, side < 0 ? "HeadLampL" : "HeadLampR", MeshFactory.Box(0.35f, 0.18f, 0.05f), HeadLamp, new Vector3(side * x, y, frontZ));
            Part(root, side < 0 ? "TailLampL" : "TailLampR", MeshFactory.Box(0.3f, 0.15f, 0.05f), TailLamp, new Vector3(side * x, y, rearZ));
        }
    }

    /// <summary>A hub cap for a wheel whose axle lies along its own Y (as a cylinder's).</summary>
    public static GameObject HubCap(Transform wheel, float radius, float width)
    {
        var h = new GameObject("Hub", wheel);
        h.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Cylinder(radius * 0.5f, width + 0.04f, 12, name: "Hub"); m.Material = Hub; });
        return h;
    }

    /// <summary>Four wheels, each a tyre (the shared wheel material) with a hub, axle along X.</summary>
    private static GameObject[] Wheels(GameObject root, int vehicle, float radius, float width, float track, float front, float rear)
    {
        var tyre = MeshFactory.Cylinder(radius, width, 24, name: "Tyre");
        var hub = MeshFactory.Cylinder(radius * 0.5f, width + 0.04f, 12, name: "Hub");
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var wheels = new GameObject[4];
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * track;
            float z = i < 2 ? front : rear;
            var wheel = new GameObject(names[i], root.Transform);
            wheel.Transform.LocalPosition = new Vector3(x, radius, z);
            var t = new GameObject("Tyre", wheel.Transform);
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
