using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Labs;

/// <summary>
/// A development scene (--scene effects-lab) with every scene effect on one stretch of ground: a forest corner with
/// lamps and a campfire, a desert corner with wind and tumbleweeds, water with floats and a beacon at a gate, mud
/// and snow patches with a rolling weight, a ball that dents under the pointer, and birds and a helicopter on loops.
/// </summary>
public static class EffectsLabScene
{
    public const string Name = "effects-lab";

    public static void Build(Scene scene)
    {
        RenderSettings.Ambient = new Color(0.32f, 0.34f, 0.38f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.84f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = EulerMath.FromEuler(-50f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Intensity = 0.9f; });

        var camera = new GameObject("Camera");
        camera.Transform.Position = new Vector3(0f, 11f, 24f);
        camera.Transform.LookAt(new Vector3(0f, 1f, -1f));
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);

        var root = new GameObject("Effects").Transform;
        var grass = Ground(root, "Grass", new Vector3(0, 0, 0), 60f, 50f, new Color(0.36f, 0.5f, 0.28f));
        grass.AddComponent<MeshCollider>(c => c.Mesh = grass.GetComponent<MeshRenderer>()!.Mesh);

        // Forest corner: trees, lamps along a path, a campfire.
        var forest = new GameObject("Forest", root).Transform;
        Ground(forest, "Forest floor", new Vector3(-13f, 0.01f, 2f), 12f, 14f, new Color(0.22f, 0.33f, 0.18f));
        var trunk = new Material("Trunk", new Color(0.3f, 0.2f, 0.12f));
        var leaves = new Material("Leaves", new Color(0.12f, 0.35f, 0.15f));
        Vector3[] trees = [new(-17, 0, -3), new(-15, 0, 6), new(-9, 0, -4), new(-18, 0, 3), new(-10, 0, 7)];
        foreach (var spot in trees)
        {
            Prop(forest, "Trunk", MeshFactory.Cylinder(0.25f, 2f, 10), trunk, spot + new Vector3(0, 1f, 0));
            Prop(forest, "Crown", MeshFactory.Cone(1.6f, 4f, 14), leaves, spot + new Vector3(0, 2f, 0));
        }
        EffectsPlacement.AddForestLamps(forest, [new(-11, 0, -1), new(-11, 0, 3), new(-11, 0, 7)]);
        EffectsPlacement.AddCampfires(forest, [new(-15, 0, 1)]);

        // Desert corner: sand, wind volumes, tumbleweeds in them.
        var desert = new GameObject("Desert", root).Transform;
        Ground(desert, "Sand", new Vector3(13f, 0.01f, 2f), 12f, 14f, new Color(0.86f, 0.74f, 0.5f));
        // Two winds, east along the north half and west along the south half, keep the weeds circling.
        EffectsPlacement.AddDesertWind(desert, new Vector3(13f, 2f, 5.5f), new Vector3(12f, 4f, 7f), -90f, 2f);
        EffectsPlacement.AddDesertWind(desert, new Vector3(13f, 2f, -1.5f), new Vector3(12f, 4f, 7f), 90f, 2f);
        EffectsPlacement.AddTumbleweeds(desert, 8, new Vector3(13f, 0f, 2f), 4.5f);
        // A fence keeps the lab's tumbleweeds on the sand; in a level they roam.
        var fence = new Material("Fence", new Color(0.55f, 0.4f, 0.25f));
        Fence(desert, fence, new Vector3(13f, 0.6f, -5f), new Vector3(12.4f, 1.2f, 0.2f));
        Fence(desert, fence, new Vector3(13f, 0.6f, 9f), new Vector3(12.4f, 1.2f, 0.2f));
        Fence(desert, fence, new Vector3(7f, 0.6f, 2f), new Vector3(0.2f, 1.2f, 14f));
        Fence(desert, fence, new Vector3(19f, 0.6f, 2f), new Vector3(0.2f, 1.2f, 14f));

        // Water at the back with floats, and a gate with a beacon on each post.
        var water = new GameObject("Waterside", root).Transform;
        var pond = Ground(water, "Water", new Vector3(0f, 0.02f, -12f), 26f, 8f, new Color(0.15f, 0.4f, 0.65f));
        pond.Tag = "Water";
        EffectsPlacement.AddFloats(water, [new(-6, 0.1f, -11), new(-2, 0.1f, -13), new(3, 0.1f, -11.5f), new(7, 0.1f, -13)]);
        var gate = new Material("Finish gate", new Color(0.9f, 0.9f, 0.92f));
        Prop(water, "Gate post L", MeshFactory.Box(0.4f, 4f, 0.4f), gate, new Vector3(-3f, 2f, -6f));
        Prop(water, "Gate post R", MeshFactory.Box(0.4f, 4f, 0.4f), gate, new Vector3(3f, 2f, -6f));
        Prop(water, "Gate beam", MeshFactory.Box(6.4f, 0.5f, 0.4f), gate, new Vector3(0f, 4.2f, -6f));
        EffectsPlacement.AddBeacon(water, new Vector3(-3f, 4.45f, -6f));
        EffectsPlacement.AddBeacon(water, new Vector3(3f, 4.45f, -6f));

        // Mud and snow in front, with a truck to drive through the mud (arrows or WASD) and a weight rolling
        // across the snow; a ball beside them dents under the pointer.
        var ground = new GameObject("Soft ground", root).Transform;
        EffectsPlacement.AddDeformablePatch(ground, "Mud", new Vector3(-1.5f, 0f, 5f), 5f, 6f, new Color(0.33f, 0.24f, 0.16f));
        EffectsPlacement.AddDeformablePatch(ground, "Snow", new Vector3(5f, 0f, 6f), 4f, 4f, new Color(0.93f, 0.95f, 0.98f));
        EffectsPlacement.AddRollingPresser(ground, new Vector3(3.6f, 0.8f, 6f)).AddComponent<Roller>();
        EffectsPlacement.AddPointerDentable(ground, new Vector3(-6.5f, 0f, 9f));
        var truck = new GameObject("Truck", root) { Tag = "Player" };
        truck.Transform.Position = new Vector3(-1.5f, 1f, 13f);
        EffectsPlacement.AddWheelPressers(truck.AddComponent<Vehicle>());

        // Birds over the forest and the water, a helicopter circling the lot.
        var sky = new GameObject("Sky", root).Transform;
        EffectsPlacement.AddWaypointLoop(sky, "Bird loop", Circle(new Vector3(-8f, 7f, -2f), 6f, 8), new Color(0.2f, 1f, 0.3f), EffectsPlacement.FlyerKind.Bird, 3, 4f);
        EffectsPlacement.AddWaypointLoop(sky, "Helicopter loop", Circle(new Vector3(0f, 14f, -4f), 16f, 10), new Color(1f, 0.8f, 0.1f), EffectsPlacement.FlyerKind.Helicopter, 1, 6f);
    }

    /// <summary>Camera views for screenshots: 0 the whole lab, 1 the mud and snow close up (scripts: call EffectsLabScene.View 1).</summary>
    public static void View(int which)
    {
        var camera = GameObject.Find("Camera");
        if (camera is null)
        {
            return;
        }
        (Vector3 from, Vector3 to) = which switch
        {
            1 => (new Vector3(1.5f, 4.5f, 12.5f), new Vector3(1.5f, 0f, 5f)),
            2 => (new Vector3(13f, 7f, 16f), new Vector3(13f, 0f, 2f)),
            _ => (new Vector3(0f, 11f, 24f), new Vector3(0f, 1f, -1f)),
        };
        camera.Transform.Position = from;
        camera.Transform.LookAt(to);
    }

    private static void Fence(Transform parent, Material material, Vector3 center, Vector3 size)
    {
        var go = Prop(parent, "Fence", MeshFactory.Box(size), material, center);
        go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    /// <summary>Pushes the weight to and fro across its patch.</summary>
    private sealed class Roller : Behaviour
    {
        private float _home;

        public override void Start() => _home = Transform.Position.X;

        public override void Update()
        {
            var body = GetComponent<Rigidbody>();
            if (body is not null)
            {
                float side = Transform.Position.X < _home ? 1f : -1f;
                body.AddForce(new Vector3(side * 6f, 0f, 0f), ForceMode.Acceleration);
            }
        }
    }

    /// <summary><paramref name="count"/> points on a horizontal circle, counter-clockwise seen from above.</summary>
    public static Vector3[] Circle(Vector3 center, float radius, int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            points[i] = center + new Vector3(MathF.Cos(a) * radius, 0f, -MathF.Sin(a) * radius);
        }
        return points;
    }

    private static GameObject Ground(Transform parent, string name, Vector3 center, float width, float depth, Color color)
    {
        var go = Prop(parent, name, MeshFactory.Plane(width, depth), new Material(name, color), center);
        go.GetComponent<MeshRenderer>()!.CastsShadow = false;
        return go;
    }

    private static GameObject Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }
}
