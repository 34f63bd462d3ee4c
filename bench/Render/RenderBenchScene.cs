/*
 * Defines the scene for the render benchmark once, so that two renderers can draw the same
 * geometry from the same viewpoint. Build assembles it as engine objects when the scene starts,
 * while BareRaylibRenderer calls the mesh, colour and position helpers directly. The helpers use
 * fixed formulas with no randomness, so both sides get equal data.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Bench.Render;

/// <summary>The measured scene: heightmap terrain of 256×256 cells and 200 simple props under a sun, with fog and sky.</summary>
internal static class RenderBenchScene
{
    public const int Cells = 256;
    public const int Props = 200;

    /// <summary>
    /// Sums two waves of amplitude 6 and 3, so heights stay within -9 to 9.
    /// </summary>
    public static float Height(float x, float z) => 6f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 3f * MathF.Sin((x + z) * 0.011f);

    public static Mesh Terrain() => MeshFactory.Heightmap(Cells, Cells, 2f, 2f, Height, "BenchTerrain");

    public static Mesh[] PropMeshes() => [MeshFactory.Box(2, 2, 2), MeshFactory.Sphere(1.2f), MeshFactory.Cylinder(1f, 2f), MeshFactory.Cone(1f, 2.5f)];

    public static Color[] PropColors() => [new(0.9f, 0.5f, 0.1f), new(0.6f, 0.6f, 0.65f), new(0.2f, 0.3f, 0.8f), new(0.85f, 0.2f, 0.15f)];

    /// <summary>Where prop i stands: a spiral over the terrain.</summary>
    public static Vector3 PropPosition(int i)
    {
        // The radius grows from 8 for prop 0 to 226.9 for prop 199, turning 0.37 radians per prop.
        float a = i * 0.37f, d = 8 + i * 1.1f;
        float x = MathF.Cos(a) * d, z = -MathF.Sin(a) * d;
        // The height is sampled at the prop's own x and z, so it follows the terrain, 1 unit above
        // it.
        return new Vector3(x, Height(x, z) + 1f, z);
    }

    public static readonly Vector3 CameraPosition = new(0, 40, 120);
    public static readonly Vector3 CameraTarget = new(0, 0, -60);
    public static readonly Color Zenith = new(0.25f, 0.45f, 0.8f);
    public static readonly Color Horizon = new(0.8f, 0.85f, 0.9f);
    public static readonly Color Fog = new(0.75f, 0.8f, 0.85f);

    /// <summary>
    /// Needs a current engine, since the fog and sky are set on that engine's renderer rather than
    /// on the scene.
    /// </summary>
    public static void Build(Scene scene)
    {
        var render = Platform.Hosting.Engine.Current.Render;
        render.Fog = true;
        render.FogColor = Fog;
        render.FogStart = 60;
        render.FogEnd = 400;
        render.SkyHorizon = Horizon;
        render.Skybox = new Material("Sky", Zenith) { Unlit = true };

        new GameObject("Terrain").AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Terrain();
            r.Material = new Material("Ground", new Color(0.5f, 0.7f, 0.35f));
        });
        // Meshes and materials are made once, outside the loop, so the 200 props share them
        // instead of each owning a copy.
        var meshes = PropMeshes();
        var colors = PropColors();
        var materials = colors.Select((c, k) => new Material("Prop" + k, c)).ToArray();
        for (int i = 0; i < Props; i++)
        {
            var prop = new GameObject("Prop " + i);
            prop.Transform.Position = PropPosition(i);
            prop.AddComponent<MeshRenderer>(r =>
            {
                // Shapes and colours both number four, so they cycle together: prop 5 takes index
                // 1 in each, the grey sphere, as it does in the bare renderer.
                r.Mesh = meshes[i % meshes.Length];
                r.Material = materials[i % materials.Length];
            });
        }
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, 30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Intensity = 0.9f;
        });
        var camera = new GameObject("Camera");
        camera.Transform.Position = CameraPosition;
        // The position is set first because the direction to the target is worked out from it.
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>();
    }
}
