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

    public sealed record Showroom(GameObject[] Vehicles, Materials Materials);

    public static Showroom Build()
    {
        var camera = new GameObject("GarageCamera");
        camera.Transform.Position = new Vector3(0, 2.7f, 9.5f);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 0));
        camera.AddComponent<Camera>(c => c.FieldOfView = 45f);

        Gameplay.EnvironmentLooks.Garage.ApplyTo(Platform.Hosting.Engine.Current.Render);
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
        disc.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Cylinder(2.6f, 0.1f, 48);
            r.Material = new Material("TurntableDisc", new Color(0.55f, 0.57f, 0.6f));
        });

        var materials = new Materials(
            [VehicleMaterials.Monter_1, VehicleMaterials.Monter_2, VehicleMaterials.Monter_3],
            [VehicleMaterials.Monter_1_Wheel, VehicleMaterials.Monter_2_Wheel, VehicleMaterials.Monter_3_Wheel]);
        var vehicles = new GameObject[VehicleModels.Count];
        for (int i = 0; i < vehicles.Length; i++)
        {
            // The gameplay scene's own models on the same shared materials, so the paint and wheels chosen here
            // are the ones the player drives with.
            vehicles[i] = VehicleModels.Build(i, platform.Transform, "Vehicle" + (i + 1)).Root;
            vehicles[i].Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            vehicles[i].SetActive(false);
        }
        // A big soft ball on a plinth beside the turntable that dents where the player holds the mouse button on it
        // (the dent reaches 0.9 m round the pointer, so the ball is well over that across).
        EffectsPlacement.AddPointerDentable(new GameObject("GarageDentBall").Transform, new Vector3(5.4f, 0f, -1.6f), 1.3f);
        return new Showroom(vehicles, materials);
    }
}
