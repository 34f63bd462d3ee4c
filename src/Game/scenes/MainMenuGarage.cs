/*
 * Sets up the garage showroom and returns the vehicles together with their materials. Build places
 * the camera, two lights and floor, then a turntable node that parents both the disc and the three
 * vehicles, so they share its motion. CreateVehicle shapes each model from its index through Part,
 * using materials made once beforehand. All three vehicles occupy the same spot and are returned
 * inactive, so the caller has to activate the one to be shown.
 */
using System.Numerics;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>The garage's 3D showroom: camera, lights, a turning platform and the three vehicle models on it.</summary>
internal static class MainMenuGarage
{
    /// <summary>The shared body and wheel materials of vehicles 0, 1, 2, the ones the gameplay vehicles use too.</summary>
    public sealed record Materials(Material[] Bodies, Material[] Wheels);

    /// <summary>
    /// Vehicles and both material arrays use the same index, so entry 1 of each belongs to the
    /// object named "Vehicle2".
    /// </summary>
    public sealed record Showroom(GameObject[] Vehicles, Materials Materials);

    public static Showroom Build()
    {
        var camera = new GameObject("GarageCamera");
        camera.Transform.Position = new Vector3(0, 2.7f, 9.5f);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        camera.AddComponent<Camera>(c => c.FieldOfView = 45f);

        var sun = new GameObject("GarageSun");
        sun.Transform.Position = new Vector3(3, 6, 4);
        sun.Transform.LookAt(Vector3.Zero);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 1.1f;
        });
        var lamp = new GameObject("GarageLamp");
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
            r.Material = new Material("GarageFloor", new Color(0.22f, 0.23f, 0.26f));
        });

        var platform = new GameObject("Turntable");
        platform.AddComponent<GarageTurntable>();
        var disc = new GameObject("Disc", platform.Transform);
        // Half the disc's 0.1 thickness, so its underside rests on the floor and its top is at
        // 0.1, the height at which the vehicles are placed below.
        disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(2.6f, 0.1f, 48);
            r.Material = new Material("TurntableDisc", new Color(0.55f, 0.57f, 0.6f));
        });

        // Made before the loop because each vehicle picks its body and wheel material from here,
        // and returned so the caller holds the very objects passed to the renderers.
        var materials = CreateMaterials();
        var vehicles = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            vehicles[i] = CreateVehicle(i, materials, platform.Transform);
            vehicles[i].Name = "Vehicle" + (i + 1);
            vehicles[i].Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            vehicles[i].SetActive(false);
        }
        return new Showroom(vehicles, materials);
    }

    // The one spot that knows where the vehicle models and their shared materials come from.
    private static Materials CreateMaterials() => new(
        [
            new Material("Monter_1", Color.Red),
            new Material("Monter_2", Color.Red),
            new Material("Monter_3", Color.Red),
        ],
        [
            new Material("Monter_1_Wheel", Color.White),
            new Material("Monter_2_Wheel", Color.White),
            new Material("Monter_3_Wheel", Color.White),
        ]);

    private static GameObject CreateVehicle(int index, Materials materials, Transform parent)
    {
        var root = new GameObject("Vehicle", parent);
        // Later vehicles are longer and taller but equally wide: index 0 is 3.6 long with a 0.7
        // high body, index 2 is 4.2 long with a 1.0 high body.
        float length = 3.6f + 0.3f * index, width = 1.8f, height = 0.7f + 0.15f * index;
        Part(root, "Body", MeshFactory.Box(width, height, length), materials.Bodies[index], new Vector3(0, 0.55f + height / 2, 0));
        // Half the cabin's 0.6 height is added to the body's top so the cabin sits flush on it.
        // For index 2 the body spans 0.55 to 1.55 and the cabin 1.55 to 2.15.
        Part(root, "Cabin", MeshFactory.Box(width * 0.8f, 0.6f, length * 0.4f), materials.Bodies[index],
            new Vector3(0, 0.55f + height + 0.3f, -0.2f));
        float wheelRadius = 0.45f + 0.05f * index;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Using the radius as the centre's height keeps the tyres touching the root's ground
            // level at any size. For index 0 the centres are at x ±1.0, height 0.45 and z about
            // ±1.19.
            var wheel = Part(root, "Wheel", MeshFactory.Cylinder(wheelRadius, 0.35f, 20), materials.Wheels[index],
                new Vector3(x * (width / 2 + 0.1f), wheelRadius, z * length * 0.33f));
            // A quarter turn about Z lays the cylinder's axis along x, across the vehicle, so it
            // stands as a wheel.
            wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        }
        return root;
    }

    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return go;
    }
}
