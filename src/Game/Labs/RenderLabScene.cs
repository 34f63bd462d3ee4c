/*
 * Fills a scene from code for judging the drawing by eye: Build sets fog and sky on the running
 * engine's renderer, then adds terrain, props, lights, camera, rain and the panel. Hills shapes
 * the terrain, and the props, lamp and camera ask it for their own heights, so they follow when it
 * changes. The camera has to exist before the rain, which follows its transform. After Build, the
 * UI callbacks work on the renderer and the status label they captured.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Labs;

/// <summary>
/// A development scene for looking at the drawing: lit rolling terrain under fog and a sky, a few props with
/// the code-made textures, rain, and a UI panel with a label and a button (which switches the fog).
/// </summary>
public static class RenderLabScene
{
    public const string Name = "render-lab";

    public static void Build(Scene scene)
    {
        var render = Platform.Hosting.Engine.Current.Render;
        render.Fog = true;
        render.FogColor = new Color(0.72f, 0.78f, 0.84f);
        render.FogStart = 30f;
        render.FogEnd = 260f;
        render.SkyHorizon = new Color(0.78f, 0.84f, 0.9f);
        render.Skybox = new Material("Sky", new Color(0.2f, 0.42f, 0.8f)) { Unlit = true };

        var terrain = new GameObject("Terrain");
        var grass = new Material("Grass", new Color(0.55f, 0.75f, 0.4f), ProceduralTextures.Checks(64, 2, new Color(1, 1, 1), new Color(0.86f, 0.9f, 0.82f)))
        {
            MainTextureScale = new Vector2(24, 24),
        };
        terrain.AddComponent<MeshRenderer>(r =>
        {
            // Hills is sampled here and again for the props in the same coordinates, which agree
            // only while the terrain object stays at the origin.
            r.Mesh = MeshFactory.Heightmap(128, 128, 3f, 3f, Hills, "Terrain");
            r.Material = grass;
        });

        var crate = new Material("Crate", Color.White, ProceduralTextures.Stripes(64, 64, new Color(0.95f, 0.55f, 0.1f), new Color(0.2f, 0.2f, 0.2f), 8, diagonal: true));
        var stone = new Material("Stone", new Color(0.6f, 0.6f, 0.65f));
        var tyre = new Material("Tyre", Color.White, ProceduralTextures.Tread());
        var beacon = new Material("Beacon", new Color(1f, 0.2f, 0.1f)) { Emission = new Color(0.6f, 0.1f, 0.05f) };
        // One mesh per shape and one material per look serve all fourteen props, so altering a
        // shared one alters each prop that uses it.
        var box = MeshFactory.Box(3, 3, 3);
        var rock = MeshFactory.Sphere(2.2f);
        var wheel = MeshFactory.Cylinder(1.5f, 1f);
        var cone = MeshFactory.Cone(1.2f, 3f);
        for (int i = 0; i < 14; i++)
        {
            // The props wind outward round x = 0, z = -10: each turns 0.45 radians further and
            // stands 4 further out, from radius 12 for prop 0 to 64 for prop 13.
            float a = i * 0.45f, d = 12 + i * 4f;
            var pos = new Vector3(MathF.Cos(a) * d, 0, -MathF.Sin(a) * d - 10);
            // 1.5 is half the crate's height, so its base meets the ground under its middle; the
            // other shapes get the same lift. For prop 0, Hills(12, -10) is about 1.7, giving a Y
            // of about 3.2.
            pos.Y = Hills(pos.X, pos.Z) + 1.5f;
            var prop = new GameObject("Prop " + i);
            prop.Transform.Position = pos;
            // Shape goes by i % 4 and tipping by i % 3, so of the wheels 2, 6 and 10 just number 2
            // is tipped.
            prop.Transform.EulerAngles = new Vector3(0, i * 37, i % 3 == 2 ? 90 : 0);
            var (mesh, mat) = (i % 4) switch { 0 => (box, crate), 1 => (rock, stone), 2 => (wheel, tyre), _ => (cone, beacon) };
            prop.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = mesh;
                r.Material = mat;
            });
        }

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, 30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = new Color(1f, 0.96f, 0.88f);
            l.Intensity = 0.9f;
        });
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0, Hills(0, -8) + 3, -8);
        lamp.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Color = new Color(1f, 0.6f, 0.3f);
            l.Intensity = 1.5f;
            l.Range = 18f;
        });

        var camera = new GameObject("Main Camera");
        camera.Transform.Position = new Vector3(0, Hills(0, 30) + 14, 30);
        camera.Transform.LookAt(new Vector3(0, 0, -40));
        camera.AddComponent<Camera>(c => c.FieldOfView = 60);

        var rain = new GameObject("Rain");
        rain.AddComponent<ParticleSystem>(p =>
        {
            p.Follow = camera.Transform;
            p.MaxParticles = 2500;
            p.EmissionRate = 2000;
            p.Color = new Color(0.9f, 0.93f, 1f, 0.8f);
        });

        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas.Transform, "Panel", new UiRect(40, 40, 420, 300), new Color(0.08f, 0.1f, 0.14f, 0.82f));
        Ui.Label(panel.Transform, "Title", "Render lab", new UiRect(20, 16, 380, 60), 44, Color.White, TextAlignment.MiddleLeft);
        // This text has to agree with the fog set at the top of Build, as only the callbacks
        // update it.
        var status = Ui.Label(panel.Transform, "Status", "Fog on", new UiRect(20, 76, 380, 36), 26, new Color(0.8f, 0.85f, 0.9f), TextAlignment.MiddleLeft);
        Ui.Button(panel.Transform, "FogButton", "Switch fog", new UiRect(20, 130, 240, 64), () =>
        {
            render.Fog = !render.Fog;
            status.Text = render.Fog ? "Fog on" : "Fog off";
        }, new Color(0.95f, 0.45f, 0.1f));
        // Text longer than its box stays inside it.
        Ui.Label(panel.Transform, "Clipped", "A label far longer than its box, émoji 👍 included, never spills", new UiRect(20, 206, 300, 36), 24, Color.White, TextAlignment.MiddleLeft);
        // Writes to the same label as the fog button, so a greeting stays until the next press.
        Ui.TextInput(panel.Transform, "Name", new UiRect(20, 250, 380, 40), placeholder: "Type a name, Enter confirms", onSubmit: name => status.Text = "Hello, " + name);
    }

    /// <summary>Rolling hills: a few sines, a valley along the middle.</summary>
    public static float Hills(float x, float z) =>
        4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 2.5f * MathF.Sin(x * 0.013f + z * 0.021f) * 3f + 0.02f * MathF.Abs(x) * MathF.Abs(x) * 0.01f;
}
