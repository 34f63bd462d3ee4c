/*
 * Assembles the garage scene from code and returns the vehicle models with their shared paint and
 * wheel materials. Build sets up the camera, the renderer's look, lights and floor, calls Workshop
 * for the fixed scenery, then puts the vehicles on a turntable object whose component turns its
 * children with it. The vehicles come back inactive, so nothing stands on the disc until a caller
 * activates one. Each call to Build creates a new set of objects, while the scenery materials are
 * static and shared between calls.
 */
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Menu;

/// <summary>The garage's 3D showroom: camera, lights, a turning platform and the three vehicle models on it.</summary>
internal static class MainMenuGarage
{
    /// <summary>The shared body and wheel materials of vehicles 0, 1, 2, the ones the gameplay vehicles use too.</summary>
    public sealed record Materials(Material[] Bodies, Material[] Wheels);

    /// <summary>
    /// Index i means the same vehicle in Vehicles, Materials.Bodies and Materials.Wheels, so the
    /// three must keep the same order.
    /// </summary>
    public sealed record Showroom(GameObject[] Vehicles, Materials Materials);

    public static Showroom Build()
    {
        var camera = new GameObject("GarageCamera");
        // The position is set before LookAt, which aims from it. At z 9.5 the camera still stands
        // between the side walls, which end at z 10, and looks down by about 11 degrees.
        camera.Transform.Position = new Vector3(0, 2.7f, 9.5f);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        camera.AddComponent<Camera>(c => c.FieldOfView = 45f);
        camera.AddComponent<MenuBackdrop>();

        Gameplay.EnvironmentLooks.Garage.ApplyTo(Platform.Hosting.Engine.Current.Render);
        var sun = new GameObject("GarageSun");
        // For a directional light only the direction counts; this position merely gives LookAt the
        // slant towards the origin.
        sun.Transform.Position = new Vector3(3, 6, 4);
        sun.Transform.LookAt(Vector3.Zero);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1.1f;
        });
        var lamp = new GameObject("GarageLamp");
        // A warm lamp on the side away from the sun, to light the flank it leaves darker. The
        // turntable is about 4.7 from it, well inside the range of 12.
        lamp.Transform.Position = new Vector3(-3, 3, 2);
        lamp.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Intensity = 0.8f;
            l.Range = 12f;
            l.Color = new Color(1f, 0.9f, 0.75f);
        });

        var floor = new GameObject("GarageFloor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(30, 30);
            // Concrete: the dirt grain, faint.
            r.Material = new Material("GarageFloor", new Color(0.4f, 0.4f, 0.42f))
            {
                DetailTexture = SurfaceDetail.Texture,
                DetailMask = new Color(0, 0.2f, 0.5f, 0),
                DetailSize = 2.5f,
            };
        });
        Workshop();

        // The turning object has no mesh of its own. The disc and the vehicles are its children,
        // so one component moves them together.
        var platform = new GameObject("Turntable");
        platform.AddComponent<GarageTurntable>();
        var disc = new GameObject("Disc", platform.Transform);
        disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(2.6f, 0.1f, 48);
            r.Material = new Material("TurntableDisc", new Color(0.55f, 0.57f, 0.6f));
        });

        // These lists are written out by hand, while the vehicle array takes its length from
        // VehicleModels.Count, so a further model needs an entry in both.
        var materials = new Materials(
            [VehicleMaterials.Monter_1, VehicleMaterials.Monter_2, VehicleMaterials.Monter_3],
            [VehicleMaterials.Monter_1_Wheel, VehicleMaterials.Monter_2_Wheel, VehicleMaterials.Monter_3_Wheel]);
        var vehicles = new GameObject[VehicleModels.Count];
        for (int i = 0; i < vehicles.Length; i++)
        {
            // The gameplay scene's own models on the same shared materials, so the paint and wheels chosen here
            // are the ones the player drives with.
            vehicles[i] = VehicleModels.Build(i, platform.Transform, "Vehicle" + (i + 1)).Root;
            // The disc is 0.1 thick and centred at 0.05, so its top is at 0.1, where the vehicles
            // stand.
            vehicles[i].Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            // The vehicles share one spot and would stand inside each other if more than one were
            // active.
            vehicles[i].SetActive(false);
        }
        // A big soft ball on a plinth beside the turntable that dents where the player holds the mouse button on it
        // (the dent reaches 0.9 m round the pointer, so the ball is well over that across).
        EffectsPlacement.AddPointerDentable(new GameObject("GarageDentBall").Transform, new Vector3(5.4f, 0f, -1.6f), 1.3f);
        return new Showroom(vehicles, materials);
    }

    private static readonly Material Wall = new("GarageWall", new Color(0.8f, 0.68f, 0.52f));
    private static readonly Material Stripe = new("GarageStripe", new Color(0.95f, 0.62f, 0.12f));
    private static readonly Material Steel = new("GarageSteel", new Color(0.35f, 0.38f, 0.42f)) { Gloss = 0.5f };
    private static readonly Material Rubber = new("GarageRubber", new Color(0.08f, 0.08f, 0.09f));
    private static readonly Material Wood = new("GarageWood", new Color(0.55f, 0.38f, 0.22f));
    private static readonly Material Drum = new("GarageDrum", new Color(0.2f, 0.42f, 0.7f)) { Gloss = 0.4f };
    private static readonly Material RedDrum = new("GarageRedDrum", new Color(0.75f, 0.18f, 0.12f)) { Gloss = 0.4f };
    /// <summary>
    /// Unlit, so the bulbs look bright whatever light falls on them. They carry no Light
    /// themselves.
    /// </summary>
    private static readonly Material LampGlow = new("GarageLampGlow", new Color(1f, 0.92f, 0.7f)) { Unlit = true };

    /// <summary>The workshop round the turntable: walls with a hazard stripe, tyre stacks, drums, a bench and hanging lamps.</summary>
    private static void Workshop()
    {
        var root = new GameObject("Workshop");
        Prop(root, "BackWall", MeshFactory.Box(30, 7, 0.4f), Wall, new Vector3(0, 3.5f, -8));
        Prop(root, "LeftWall", MeshFactory.Box(0.4f, 7, 18), Wall, new Vector3(-11, 3.5f, 1));
        Prop(root, "RightWall", MeshFactory.Box(0.4f, 7, 18), Wall, new Vector3(11, 3.5f, 1));
        // The stripes sit on the walls' inner faces and stand out by 0.1. The back wall's face is
        // at z -7.8 and this stripe fills -7.8 to -7.7; moved back into the wall it would be
        // hidden.
        Prop(root, "BackStripe", MeshFactory.Box(30, 0.35f, 0.1f), Stripe, new Vector3(0, 1.1f, -7.75f));
        Prop(root, "LeftStripe", MeshFactory.Box(0.1f, 0.35f, 18), Stripe, new Vector3(-10.75f, 1.1f, 1));
        Prop(root, "RightStripe", MeshFactory.Box(0.1f, 0.35f, 18), Stripe, new Vector3(10.75f, 1.1f, 1));
        Prop(root, "Beam", MeshFactory.Box(22, 0.4f, 0.4f), Steel, new Vector3(0, 6.2f, -2));
        // One mesh serves all sixteen tyres.
        var tyre = MeshFactory.Cylinder(0.55f, 0.35f, 16, name: "StackTyre");
        // Each entry is x, z and the number of tyres in the stack.
        foreach (var (x, z, n) in new[] { (-8.6f, -6.4f, 5), (-7.3f, -6.6f, 3), (8.4f, -6.2f, 4), (-9.5f, 3.5f, 4) })
        {
            for (int i = 0; i < n; i++)
            {
                // Tyres are 0.35 high and 0.36 apart, which leaves a thin gap between them. The
                // fifth in a stack is centred at 0.18 + 4 * 0.36 = 1.62.
                Prop(root, "Tyre", tyre, Rubber, new Vector3(x, 0.18f + i * 0.36f, z));
            }
        }
        var drum = MeshFactory.Cylinder(0.42f, 1.1f, 14, name: "Drum");
        Prop(root, "Drum", drum, Drum, new Vector3(9.2f, 0.55f, -4.6f));
        Prop(root, "Drum", drum, RedDrum, new Vector3(8.6f, 0.55f, -3.7f));
        Prop(root, "Drum", drum, Drum, new Vector3(9.5f, 0.55f, 4.8f));
        Prop(root, "Bench", MeshFactory.Box(4.2f, 0.12f, 1.1f), Wood, new Vector3(-3.5f, 1.0f, -7.1f));
        // One solid box stands in for the legs. It is slightly smaller than the top on each side
        // and reaches just into its underside, so no gap shows.
        Prop(root, "BenchLegs", MeshFactory.Box(4.0f, 0.95f, 0.9f), Steel, new Vector3(-3.5f, 0.48f, -7.1f));
        Prop(root, "Toolbox", MeshFactory.Box(0.8f, 0.45f, 0.45f), Drum, new Vector3(-4.6f, 1.28f, -7.1f));
        Prop(root, "Shelf", MeshFactory.Box(3.4f, 0.08f, 0.7f), Wood, new Vector3(3.8f, 2.4f, -7.4f));
        Prop(root, "Shelf", MeshFactory.Box(3.4f, 0.08f, 0.7f), Wood, new Vector3(3.8f, 1.5f, -7.4f));
        for (int i = 0; i < 3; i++)
        {
            float x = -5f + i * 5f;
            Prop(root, "LampShade", MeshFactory.Cone(0.55f, 0.4f, 14, "LampShade"), Steel, new Vector3(x, 5.4f, -2));
            Prop(root, "LampBulb", MeshFactory.Sphere(0.2f, 10, 6, "LampBulb"), LampGlow, new Vector3(x, 5.2f, -2));
            // The cord spans y 5.5 to 6.3, so its upper end is hidden in the beam, whose underside
            // is at 6.0. Beam and lamps share z -2 and must move together.
            Prop(root, "LampCord", MeshFactory.Box(0.03f, 0.8f, 0.03f), Rubber, new Vector3(x, 5.9f, -2));
        }
    }

    /// <summary>
    /// Adds one mesh under the root. The root stays at the origin, so positions here are also room
    /// positions. Names repeat, as with "Tyre" and "Drum", so a name does not identify a single
    /// prop.
    /// </summary>
    private static void Prop(GameObject root, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
    }
}
