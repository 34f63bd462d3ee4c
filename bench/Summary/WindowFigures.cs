using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Timing;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// Windowed figures, in one process and one window: the engine's whole frame (simulation, scene, on-screen
/// controls, UI) while the autopilot drives a level in rain, against a bare Raylib loop drawing a snapshot of
/// exactly what that frame drew (the same uploaded meshes and textures, the sun, the point lights, the fog, the
/// sky and every particle), in alternating blocks; and the spread of frame times over a drive on the real clock.
/// </summary>
public static class WindowFigures
{
    public static IEnumerable<SummaryRow> Run(double driveSeconds, Action<string> note)
    {
        var rows = new List<SummaryRow>();
        using var window = GameWindow.Open(vsync: false);
        for (int list = 0; list < 3; list++)
        {
            rows.Add(AgainstBare(window, list, note));
        }
        rows.Add(Spread(window, driveSeconds, note));
        return rows;
    }

    private static Engine MakeEngine(IFrameClock clock, string dataDir, int list)
    {
        var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(dataDir),
            Scenes = GameScenes.Create(),
            Headless = false,
            LogConsole = TextWriter.Null,
            EchoLog = false,
            WriteLogFile = false,
        });
        PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
        PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
        PlayerPrefs.SetInt("Level", 0);
        PlayerPrefs.SetInt("weather", 0);
        PlayerPrefs.SetInt("Control", 2);
        engine.Start(SceneIndex.Gameplay);
        RouteAutopilot.OnRunningLevel(list, 0);
        return engine;
    }

    private static SummaryRow AgainstBare(GameWindow window, int list, Action<string> note)
    {
        string dataDir = TempDir();
        var clock = new FakeClock();
        using (var engine = MakeEngine(clock, dataDir, list))
        {
            for (int i = 0; i < 120; i++)
            {
                clock.Advance(HeadlessHost.FrameSeconds);
                engine.RunFrame();
                window.Draw(engine);
            }
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            int meshes = 0, lights = 0, particles = 0;
            // Eight rounds along the drive; each bare block draws what the engine drew in the frame before it.
            for (int round = 0; round < 8; round++)
            {
                using (var bare = new BareFrame(window.Scene, engine.Render))
                {
                    meshes = bare.Meshes;
                    lights = Math.Max(lights, bare.PointLights);
                    particles = Math.Max(particles, bare.Particles);
                    for (int i = 0; i < 60; i++)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        bare.Draw();
                        bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }
                for (int i = 0; i < 60; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    clock.Advance(HeadlessHost.FrameSeconds);
                    engine.RunFrame();
                    window.Draw(engine);
                    engineTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
            }
            double e = ChildProcess.Median(engineTimes), b = ChildProcess.Median(bareTimes);
            note(string.Create(CultureInfo.InvariantCulture,
                $"windowed {HeadlessFigures.ListNames[list]} level 0: {meshes} meshes, up to {lights} point lights and {particles} particles; engine {e:F2} ms, bare {b:F2} ms"));
            RemoveDir(dataDir);
            return new SummaryRow($"windowed frame, {HeadlessFigures.ListNames[list]} level 0 driving in rain", SummaryRow.F("F2", e) + " ms",
                SummaryRow.F("F2", b) + " ms bare loop: same meshes, lights, particles, sky", SummaryRow.X(e / b), "<= 1.1x", e / b <= 1.1);
        }
    }

    private static SummaryRow Spread(GameWindow window, double seconds, Action<string> note)
    {
        string dataDir = TempDir();
        var clock = new RealClock();
        var times = new List<double>();
        using (var engine = MakeEngine(clock, dataDir, 0))
        {
            for (int i = 0; i < 60; i++)
            {
                engine.RunFrame();
                window.Draw(engine);
            }
            var run = GameplayUs.ins!;
            long start = Stopwatch.GetTimestamp();
            int restarts = 0;
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.RunFrame();
                window.Draw(engine);
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (run.LevelCompletePanel is { ActiveSelf: true } || run.LevelFailPanel is { ActiveSelf: true })
                {
                    // The drive goes on over the level again; the load's one long frame is a player's too.
                    restarts++;
                    Platform.Scenes.SceneManager.LoadScene(SceneIndex.Gameplay);
                    engine.RunFrame();
                    run = GameplayUs.ins!;
                    RouteAutopilot.OnRunningLevel(0, 0);
                }
            }
            times.Sort();
            double median = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
            note(string.Create(CultureInfo.InvariantCulture,
                $"windowed drive {seconds:F0} s on the real clock: {times.Count} frames, median {median:F2} ms, p99 {p99:F2} ms, longest {times[^1]:F2} ms, {restarts} restarts"));
            RemoveDir(dataDir);
            return new SummaryRow($"frame-time p99 over median, {seconds:F0} s windowed drive", SummaryRow.F("F2", p99) + " ms p99",
                SummaryRow.F("F2", median) + " ms median", SummaryRow.X(p99 / median), "<= 2x", p99 / median <= 2.0);
        }
    }

    private static string TempDir() => Path.Combine(Path.GetTempPath(), "offroad-summary-" + Guid.NewGuid().ToString("N"));

    private static void RemoveDir(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The yardstick: a snapshot of one drawn frame (the meshes the renderer drew, merged scenery included, with
    /// their materials, places and the point lights each was lit by; camera, sun, fog, sky, particles) drawn by
    /// the plainest Raylib loop with the game's plain lit shader for every surface.
    /// </summary>
    internal sealed unsafe class BareFrame : IDisposable
    {
        private readonly Shader _lit, _sky;
        private readonly Raylib_cs.Mesh _skyMesh;
        private RlMaterial _material, _skyMaterial;
        private readonly Raylib_cs.Mesh[] _meshes;
        private readonly RlColor[] _colors;
        private readonly Raylib_cs.Texture2D[] _textures;
        private readonly int[] _unlit;
        private readonly Vector3[] _emission;
        private readonly Vector2[] _uvScale;
        private readonly Matrix4x4[] _matrices;
        private readonly Camera3D _camera;
        private readonly float _near, _far;
        private readonly RlColor _clear;
        private readonly (Vector3[] Pos, Vector3[] Vel, RlColor Color, float Size, bool Streak)[] _particles;
        private readonly int _locUnlit, _locEmission, _locUvScale, _locPointCount, _locPointPos, _locPointColor, _locPointRange;
        private readonly int[] _lights;
        private readonly Vector3[] _lightPos, _lightColor;
        private readonly float[] _lightRange;

        public BareFrame(SceneRenderer scene, RenderState render)
        {
            var cache = scene.Cache;
            var queue = scene.Queue;
            _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
            _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
            _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _lit;
            _skyMaterial = Raylib.LoadMaterialDefault();
            _skyMaterial.Shader = _sky;
            _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
            _locEmission = Raylib.GetShaderLocation(_lit, "emission");
            _locUvScale = Raylib.GetShaderLocation(_lit, "uvScale");
            _locPointCount = Raylib.GetShaderLocation(_lit, "pointCount");
            _locPointPos = Raylib.GetShaderLocation(_lit, "pointPosition");
            _locPointColor = Raylib.GetShaderLocation(_lit, "pointColor");
            _locPointRange = Raylib.GetShaderLocation(_lit, "pointRange");

            // What the renderer drew, in its order (opaque, then see-through).
            var draws = scene.LastDraws.ToArray();
            int n = draws.Length;
            _lights = new int[n];
            _meshes = new Raylib_cs.Mesh[n];
            _colors = new RlColor[n];
            _textures = new Raylib_cs.Texture2D[n];
            _unlit = new int[n];
            _emission = new Vector3[n];
            _uvScale = new Vector2[n];
            _matrices = new Matrix4x4[n];
            for (int i = 0; i < n; i++)
            {
                var m = draws[i].Material;
                _meshes[i] = draws[i].Mesh;
                _colors[i] = SceneRenderer.ToRl(m.Color);
                _textures[i] = cache.GetTexture(m.MainTexture);
                _unlit[i] = m.Unlit ? 1 : 0;
                _emission[i] = new Vector3(m.Emission.R, m.Emission.G, m.Emission.B);
                _uvScale[i] = m.MainTextureScale;
                _matrices[i] = draws[i].RlMatrix;
                _lights[i] = draws[i].Lights;
            }
            Meshes = n;

            var cam = queue.Camera ?? throw new InvalidOperationException("the level has no camera");
            var t = cam.Transform;
            _near = Math.Max(0.01f, cam.Near);
            _far = Math.Max(_near + 1, cam.Far);
            _camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
            _clear = SceneRenderer.ToRl(render.SkyHorizon);

            // The frame's lighting does not change within a snapshot: set once.
            var amb = render.Ambient;
            Set(_lit, "ambient", new Vector3(amb.R, amb.G, amb.B));
            var sun = queue.Sun;
            Set(_lit, "sunDirection", Vector3.Normalize(queue.SunDirection));
            Set(_lit, "sunColor", sun is null ? new Vector3(0.75f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity);
            int lightCount = scene.FrameLightCount;
            _lightPos = new Vector3[Math.Max(1, lightCount)];
            _lightColor = new Vector3[Math.Max(1, lightCount)];
            _lightRange = new float[Math.Max(1, lightCount)];
            _allPos = new Vector3[_lightPos.Length];
            _allColor = new Vector3[_lightPos.Length];
            _allRange = new float[_lightPos.Length];
            for (int l = 0; l < lightCount; l++)
            {
                (_allPos[l], _allColor[l], _allRange[l]) = scene.FrameLight(l);
            }
            _lightCount = lightCount;
            PointLights = lightCount;
            Set(_lit, "viewPosition", t.Position);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogOn"), render.Fog ? 1 : 0, ShaderUniformDataType.Int);
            Set(_lit, "fogColor", new Vector3(render.FogColor.R, render.FogColor.G, render.FogColor.B));
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogStart"), render.FogStart, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogEnd"), render.FogEnd, ShaderUniformDataType.Float);
            var z = render.Skybox?.Color ?? new Platform.Rendering.Color(0.28f, 0.5f, 0.85f);
            Set(_sky, "zenith", new Vector3(z.R, z.G, z.B));
            Set(_sky, "horizon", new Vector3(render.SkyHorizon.R, render.SkyHorizon.G, render.SkyHorizon.B));

            _particles = queue.Particles.Select(ps => (ps.Positions.ToArray(), ps.Velocities.ToArray(), SceneRenderer.ToRl(ps.Color), ps.Size, ps.Look == ParticleLook.Streak)).ToArray();
            Particles = _particles.Sum(p => p.Pos.Length);
        }

        private readonly Vector3[] _allPos, _allColor;
        private readonly float[] _allRange;
        private readonly int _lightCount;

        public int Meshes { get; }

        public int PointLights { get; }

        public int Particles { get; }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(_far * 0.5f) * Matrix4x4.CreateTranslation(_camera.Position)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            int lightsSet = -1;
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (_lights[i] != lightsSet)
                {
                    // Each mesh gets the lights the renderer gave it.
                    SetLights(_lights[i]);
                    lightsSet = _lights[i];
                }
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = _colors[i];
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures[i];
                Raylib.SetShaderValue(_lit, _locUnlit, _unlit[i], ShaderUniformDataType.Int);
                Raylib.SetShaderValue(_lit, _locEmission, _emission[i], ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_lit, _locUvScale, _uvScale[i], ShaderUniformDataType.Vec2);
                Raylib.DrawMesh(_meshes[i], _material, _matrices[i]);
            }
            foreach (var (pos, vel, color, size, streak) in _particles)
            {
                for (int i = 0; i < pos.Length; i++)
                {
                    if (streak)
                    {
                        Raylib.DrawLine3D(pos[i], pos[i] - vel[i] * size, color);
                    }
                    else
                    {
                        Raylib.DrawCube(pos[i], size, size, size, color);
                    }
                }
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        private void SetLights(int mask)
        {
            int count = 0;
            for (int l = 0; l < _lightCount; l++)
            {
                if ((mask & (1 << l)) != 0)
                {
                    _lightPos[count] = _allPos[l];
                    _lightColor[count] = _allColor[l];
                    _lightRange[count] = _allRange[l];
                    count++;
                }
            }
            Raylib.SetShaderValue(_lit, _locPointCount, count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                fixed (Vector3* p = _lightPos)
                {
                    Raylib.SetShaderValueV(_lit, _locPointPos, p, ShaderUniformDataType.Vec3, count);
                }
                fixed (Vector3* c = _lightColor)
                {
                    Raylib.SetShaderValueV(_lit, _locPointColor, c, ShaderUniformDataType.Vec3, count);
                }
                fixed (float* r = _lightRange)
                {
                    Raylib.SetShaderValueV(_lit, _locPointRange, r, ShaderUniformDataType.Float, count);
                }
            }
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
