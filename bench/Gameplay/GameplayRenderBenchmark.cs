using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Timing;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Median frame time of level 0 of each environment drawn by the engine in the window, against a bare Raylib
/// loop drawing exactly the same meshes (same triangles, textures and shader, placed once) from the same
/// camera. Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- gameplay-render</c>.
/// </summary>
public static class GameplayRenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        using var window = GameWindow.Open(vsync: false);
        foreach (var (name, mode, env) in new[] { ("OffroadEnv", 0, 0), ("StuntEnv_Forest", 1, 0), ("StuntEnv_Desret", 1, 1) })
        {
            Measure(window, name, mode, env, frames);
        }
        return 0;
    }

    private static void Measure(GameWindow window, string name, int mode, int env, int frames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench-level-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(dataDir),
            Scenes = GameScenes.Create(),
            Headless = false,
            LogConsole = TextWriter.Null,
            EchoLog = false,
            WriteLogFile = false,
        });
        PlayerPrefs.SetInt("mode", mode);
        PlayerPrefs.SetInt("env", env);
        PlayerPrefs.SetInt("Level", 0);
        PlayerPrefs.SetInt("weather", 0); // rain: what a fresh install plays
        engine.Start(2);
        // Settle: the vehicle comes to rest on its wheels, the camera behind it, uploads done.
        for (int i = 0; i < 90; i++)
        {
            Frame(engine, clock, window);
        }

        var (bake, bakeMs) = window.Scene.LastBake;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} level 0: light bake {bakeMs:F0} ms once at load ({bake.Renderers} static renderers, {bake.Vertices} vertices, {bake.Texels} ground texels, {bake.WaterSurfaces} water surfaces); {window.Scene.ShadowsDrawn} soft shadows a frame"));

        var queue = new RenderQueue();
        queue.Collect(engine.World);
        var items = queue.Items.ToArray();
        int triangles = items.Sum(i => i.Mesh.TriangleCount);
        var cam = queue.Camera!;
        var bare = new Bare(window.Cache, items, engine.Render, queue, cam);

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.DrawFrame();
                bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(engine, clock, window);
                engineTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        bare.Dispose();
        double e = Median(engineTimes), b = Median(bareTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} level 0: {items.Length} meshes, {triangles} triangles; engine median frame {e:F2} ms, bare raylib {b:F2} ms, ratio {e / b:F2}"));
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Frame(Engine engine, FakeClock clock, GameWindow window)
    {
        clock.Advance(HeadlessHost.FrameSeconds);
        engine.RunFrame();
        window.Draw(engine);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The yardstick: the same uploaded meshes and textures, one material each, drawn in a plain loop.</summary>
    private sealed class Bare : IDisposable
    {
        private readonly Shader _lit, _sky;
        private readonly Raylib_cs.Mesh _skyMesh;
        private readonly RlMaterial _skyMaterial;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly RlMaterial[] _materials;
        private readonly Matrix4x4[] _matrices;
        private readonly Camera3D _camera;
        private readonly float _far;

        public Bare(GpuCache cache, RenderItem[] items, RenderState render, RenderQueue queue, Platform.Rendering.Camera cam)
        {
            _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
            _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
            _skyMaterial = Raylib.LoadMaterialDefault();
            _skyMaterial.Shader = _sky;
            var byMaterial = new Dictionary<Platform.Rendering.Material, RlMaterial>();
            _meshes = new Raylib_cs.Mesh[items.Length];
            _materials = new RlMaterial[items.Length];
            _matrices = new Matrix4x4[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                _meshes[i] = cache.GetMesh(items[i].Mesh);
                var m = items[i].Material;
                if (!byMaterial.TryGetValue(m, out var rl))
                {
                    rl = Raylib.LoadMaterialDefault();
                    rl.Shader = _lit;
                    unsafe
                    {
                        rl.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(m.Color.R * 255), (byte)(m.Color.G * 255), (byte)(m.Color.B * 255), (byte)(m.Color.A * 255));
                        rl.Maps[(int)MaterialMapIndex.Albedo].Texture = cache.GetTexture(m.MainTexture);
                    }
                    byMaterial[m] = rl;
                }
                _materials[i] = rl;
                _matrices[i] = Matrix4x4.Transpose(items[i].World);
            }
            var t = cam.Transform;
            _camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, cam.FieldOfView, CameraProjection.Perspective);
            _far = cam.Far;
            var amb = render.Ambient;
            Set(_lit, "ambient", new Vector3(amb.R, amb.G, amb.B));
            Set(_lit, "sunDirection", Vector3.Normalize(queue.SunDirection));
            Set(_lit, "sunColor", new Vector3(1f));
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "pointCount"), 0, ShaderUniformDataType.Int);
            Set(_lit, "viewPosition", t.Position);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogOn"), render.Fog ? 1 : 0, ShaderUniformDataType.Int);
            Set(_lit, "fogColor", new Vector3(render.FogColor.R, render.FogColor.G, render.FogColor.B));
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogStart"), render.FogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogEnd"), render.FogEnd, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "unlit"), 0, ShaderUniformDataType.Int);
            Set(_lit, "emission", Vector3.Zero);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "uvScale"), Vector2.One, ShaderUniformDataType.Vec2);
            var z = render.Skybox?.Color ?? new Platform.Rendering.Color(0.3f, 0.5f, 0.8f);
            Set(_sky, "zenith", new Vector3(z.R, z.G, z.B));
            Set(_sky, "horizon", new Vector3(render.SkyHorizon.R, render.SkyHorizon.G, render.SkyHorizon.B));
        }

        public void DrawFrame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(204, 217, 230, 255));
            Rlgl.SetClipPlanes(0.1, _far);
            Raylib.BeginMode3D(_camera);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(_far * 0.5f) * Matrix4x4.CreateTranslation(_camera.Position)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            for (int i = 0; i < _meshes.Length; i++)
            {
                Raylib.DrawMesh(_meshes[i], _materials[i], _matrices[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

        public void Dispose()
        {
            Raylib.UnloadMesh(_skyMesh);
            Raylib.UnloadShader(_lit);
            Raylib.UnloadShader(_sky);
        }
    }
}
