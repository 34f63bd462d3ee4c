/*
 * Builds a driving course from code: Height shapes the ground, Solid makes the firm boxes and
 * TriggerBox the tagged zones. The run follows x = 0 towards -Z: start at 90, coin 60, checkpoint
 * 40, ramp 0, checkpoint -60, finish -120. The solids are placed from y = 0, not from Height, so a
 * change to the terrain does not carry them along. A zone's tag reaches the read-out through
 * TestTrackTrigger, which looks up the TestTrackHud that Build adds.
 */
using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Labs;

/// <summary>
/// A development scene for driving before the levels exist: rolling terrain in chunks with a flat run, a jump
/// ramp, a 20° climb with a plateau, water, and a few tagged trigger boxes. Reached with `--scene test-track`.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "test-track";

    /// <summary>Where the truck starts, facing -Z down the flat run.</summary>
    public static readonly Vector3 Start = new(0, 1.0f, 90);

    public const float Size = 320f;
    public const int Chunks = 4;
    private const int CellsPerChunk = 24;

    /// <summary>Terrain height: flat along the run (|x| &lt; 14) and round the start, hills further out.</summary>
    public static float Height(float x, float z)
    {
        // The blend is 0 up to |x| = 14 and 1 from |x| = 39. Squaring it lets the hills begin
        // without a kink at the run's edge: at |x| = 26.5 it is 0.5, and a quarter of the hill
        // height comes through.
        float away = MathF.Max(0, MathF.Abs(x) - 14f);
        float blend = MathF.Min(1, away / 25f);
        float hills = 2.5f * MathF.Sin(x * 0.045f + 0.7f) * MathF.Cos(z * 0.038f) + 1.2f * MathF.Sin(z * 0.11f + x * 0.07f);
        float h = blend * blend * (hills + 1.5f);
        // The pond: a flat basin floor a metre below the run, blending into the hills around it.
        float d = Vector2.Distance(new Vector2(x, z), new Vector2(Pond.X, Pond.Z));
        // The weight is 1 within 12 m of the pond's centre and 0 from 22 m, and the next line
        // eases both ends so no crease shows. At 17 m it is 0.5, halfway between hill and floor.
        // The basin ends at x = -23, clear of the run.
        float w = Math.Clamp((22f - d) / 10f, 0, 1);
        w = w * w * (3 - 2 * w);
        return h + (PondFloor - h) * w;
    }

    /// <summary>Centre of the pond (the water trigger) and the height of its floor.</summary>
    public static readonly Vector3 Pond = new(-45, -0.2f, -20);

    public const float PondFloor = -1f;

    public static void Build(Scene scene)
    {
        RenderSettings.Ambient = new Color(0.4f, 0.42f, 0.45f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.75f, 0.8f, 0.85f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 1.1f;
        });

        BuildTerrain();
        BuildRamp();
        BuildSlope();
        BuildWater();
        TriggerBox("Checkpoint 1", "checkpoint", new Vector3(0, 1.5f, 40), new Color(0.2f, 0.6f, 1f, 0.4f));
        TriggerBox("Checkpoint 2", "checkpoint", new Vector3(0, 1.5f, -60), new Color(0.2f, 0.6f, 1f, 0.4f));
        TriggerBox("Coin", "coin", new Vector3(0, 1.0f, 60), new Color(1f, 0.85f, 0.1f, 0.8f), 1.2f);
        TriggerBox("Finish", "finish", new Vector3(0, 1.5f, -120), new Color(0.2f, 1f, 0.3f, 0.4f));

        var truck = new GameObject("Truck") { Tag = "Player" };
        truck.Transform.Position = Start;
        truck.AddComponent<Vehicle>();

        var cam = new GameObject("Main Camera");
        cam.Transform.Position = Start + new Vector3(0, 3, 8);
        cam.AddComponent<Camera>(c => c.Far = 800f);
        cam.AddComponent<VehicleCamera>();

        new GameObject("Driving controls").AddComponent<DrivingControlsView>();
        // Its Start looks for the vehicle once, so the truck has to be in the scene by then.
        new GameObject("HUD").AddComponent<TestTrackHud>();
    }

    private static void BuildTerrain()
    {
        var root = new GameObject("Terrain");
        var material = new Material("Terrain", new Color(0.55f, 0.48f, 0.33f));
        float chunk = Size / Chunks;
        float cell = chunk / CellsPerChunk;
        for (int cz = 0; cz < Chunks; cz++)
        {
            for (int cx = 0; cx < Chunks; cx++)
            {
                // With chunks of 80 m the centres fall at -120, -40, 40 and 120 on each axis,
                // which centres the whole square on the origin.
                var centre = new Vector3(-Size / 2 + chunk * (cx + 0.5f), 0, -Size / 2 + chunk * (cz + 0.5f));
                // The height function gets coordinates local to the chunk, so the centre is added
                // back; neighbours then compute equal heights along their common edge and no gap
                // opens.
                var mesh = MeshFactory.Heightmap(CellsPerChunk, CellsPerChunk, cell, cell,
                    (x, z) => Height(x + centre.X, z + centre.Z), $"Terrain {cx},{cz}");
                var go = new GameObject($"Terrain {cx},{cz}", root.Transform) { Tag = "Terrain" };
                go.Transform.LocalPosition = centre;
                go.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = mesh;
                    r.Material = material;
                });
                // Loose dirt: the tyres slide earlier here than on the ramps.
                go.AddComponent<MeshCollider>(c =>
                {
                    c.Mesh = mesh;
                    c.Friction = 0.48f;
                    c.Surface = SurfaceKind.Dirt;
                });
            }
        }
    }

    private static void BuildRamp()
    {
        // A jump across the run: 12° up, 10 m long, 8 m wide.
        float angle = 12f * MathF.PI / 180f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var size = new Vector3(8, 1, 10);
        // The middle of the ramp's upper face, set so that the low edge lies at y = 0, z = 0 and
        // the high edge about 2.08 m up at z = -9.78. Solid wants the box's centre, hence the step
        // of half the 1 m thickness back along the tilted up axis.
        var mid = new Vector3(0, MathF.Sin(angle) * size.Z / 2, 0 - MathF.Cos(angle) * size.Z / 2);
        Solid("Ramp", mid - Vector3.Transform(Vector3.UnitY, rotation) * 0.5f, rotation, size, new Color(0.6f, 0.6f, 0.62f));
    }

    private static void BuildSlope()
    {
        // A 20° climb to the side of the run, with a plateau on top and a gentler way down.
        float angle = 20f * MathF.PI / 180f;
        float length = 30f;
        var up = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        var x = 45f;
        var mid = new Vector3(x, MathF.Sin(angle) * length / 2, 60 - MathF.Cos(angle) * length / 2);
        Solid("Slope 20", mid - Vector3.Transform(Vector3.UnitY, up) * 0.5f, up, new Vector3(10, 1, length), new Color(0.5f, 0.45f, 0.4f));
        // The climb's top edge, about 10.26 m up at z = 31.8. The plateau and the way down are
        // worked out from it, so the three stay joined when the angle or length changes.
        float topY = MathF.Sin(angle) * length;
        float topZ = 60 - MathF.Cos(angle) * length;
        Solid("Plateau", new Vector3(x, topY - 2.5f, topZ - 10), Quaternion.Identity, new Vector3(10, 5, 20), new Color(0.5f, 0.45f, 0.4f));
        float down = 10f * MathF.PI / 180f;
        // Solved from the height so that the far end comes down to y = 0: 10.26 / sin 10° is about
        // 59.1 m. The 20 subtracted in downMid is the plateau's length and must change with it.
        float downLength = topY / MathF.Sin(down);
        var downRot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -down);
        var downMid = new Vector3(x, topY / 2, topZ - 20 - MathF.Cos(down) * downLength / 2);
        Solid("Slope down", downMid - Vector3.Transform(Vector3.UnitY, downRot) * 0.5f, downRot, new Vector3(10, 1, downLength), new Color(0.5f, 0.45f, 0.4f));
    }

    private static void BuildWater()
    {
        var water = new GameObject("Water") { Tag = "Water" };
        water.Transform.Position = Pond;
        water.AddComponent<TestTrackTrigger>();
        water.AddComponent<BoxCollider>(c =>
        {
            // Spans the basin's flat floor, 12 m in radius, and reaches from y = -1.7 to 1.3, so a
            // truck on the floor at -1 is inside it.
            c.Size = new Vector3(24, 3, 24);
            c.IsTrigger = true;
        });
        var surface = new GameObject("Water surface", water.Transform);
        surface.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        surface.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Plane(24, 24, 4, 4, "Water");
            r.Material = new Material("Water", new Color(0.15f, 0.35f, 0.6f, 0.7f));
        });
    }

    private static GameObject TriggerBox(string name, string tag, Vector3 position, Color color, float size = 4f)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<TestTrackTrigger>();
        go.AddComponent<BoxCollider>(c =>
        {
            // Apart from the coin, a zone is 12 x 4 x 4 m by default. The gate drawn for it is
            // only 0.2 m thick, so the trigger begins nearly 2 m before the visible gate.
            c.Size = new Vector3(size * (tag == "coin" ? 1 : 3), size, size);
            c.IsTrigger = true;
        });
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = tag == "coin" ? MeshFactory.Cylinder(size / 2, 0.2f, 16, name: "Coin") : MeshFactory.Box(size * 3, size, 0.2f, "Gate");
            r.Material = new Material(name, color);
        });
        return go;
    }

    /// <summary>
    /// The position is the box's centre, so callers work back from the surface they want. One size
    /// feeds both collider and mesh, which keeps the two alike.
    /// </summary>
    private static GameObject Solid(string name, Vector3 position, Quaternion rotation, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        // Ramps, climbs and plateaus are firm ground.
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Surface = SurfaceKind.Rock;
        });
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size, name);
            r.Material = new Material(name, color);
        });
        return go;
    }
}
