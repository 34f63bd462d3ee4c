/*
 * Times the game's windowed frames and returns the results as summary rows. Run opens one window
 * and passes it to AgainstBare for lists 0 to 2, then to Spread; each of these calls builds its
 * own engine through MakeEngine, over a fresh temporary data directory. AgainstBare steps a fake
 * clock and alternates blocks of BareFrame draws with blocks of engine frames, while Spread lets a
 * real clock run. A BareFrame copies what the window's renderer recorded for its last frame, so an
 * engine frame must have been drawn before one is built. CpuTime supplies the CPU readings, which
 * reach the note but not the rows.
 */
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
public static partial class WindowFigures
{
    /// <summary>
    /// All rows are built before the method returns, not lazily, so the window is already closed
    /// when the caller reads them. The text passed to note carries the detail that does not fit in
    /// a row.
    /// </summary>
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

    /// <summary>
    /// Returns a running engine that the caller must dispose. The clock decides how time passes: a
    /// FakeClock moves only when the caller advances it, so each frame simulates the same step
    /// however long drawing takes.
    /// </summary>
    internal static Engine MakeEngine(IFrameClock clock, string dataDir, int list)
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
        // The choices are stored after the engine is constructed with its data directory and
        // before Start loads the gameplay scene, so the level starts with them in place. Lists 0,
        // 1 and 2 give mode/env pairs 0/0, 1/0 and 1/1.
        PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
        PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
        PlayerPrefs.SetInt("Level", 0);
        PlayerPrefs.SetInt("weather", 0);
        PlayerPrefs.SetInt("Control", 2);
        engine.Start(SceneIndex.Gameplay);
        // The autopilot takes over a level that is already running, so this has to come after
        // Start.
        RouteAutopilot.OnRunningLevel(list, 0);
        return engine;
    }

    /// <summary>
    /// The row compares median frame times over 8 rounds of 60 frames, 480 samples a side.
    /// Alternating the two sides along the drive spreads slow spells of the machine and changes of
    /// scenery over both.
    /// </summary>
    private static SummaryRow AgainstBare(GameWindow window, int list, Action<string> note)
    {
        string dataDir = TempDir();
        var clock = new FakeClock();
        using (var engine = MakeEngine(clock, dataDir, list))
        {
            // These 120 frames are not timed. They get the level moving and leave a drawn frame
            // behind, which the first BareFrame needs as its source.
            for (int i = 0; i < 120; i++)
            {
                clock.Advance(HeadlessHost.FrameSeconds);
                engine.RunFrame();
                window.Draw(engine);
            }
            var engineTimes = new List<double>();
            var bareTimes = new List<double>();
            int meshes = 0, lights = 0, particles = 0;
            // CPU per frame of the drawing thread and of the whole process (the software rasteriser's threads
            // included), each side: unlike the frame times, these barely move with the machine's load.
            var engineCpu = default(CpuTime.Pair);
            var bareCpu = default(CpuTime.Pair);
            // Eight rounds along the drive; each bare block draws what the engine drew in the frame before it.
            for (int round = 0; round < 8; round++)
            {
                // Building the snapshot compiles shaders and copies lists, so it stays outside the
                // timed loop. The fake clock is not advanced in this block, so the engine resumes
                // exactly where the snapshot was taken.
                using (var bare = new BareFrame(window.Scene, engine.Render))
                {
                    // The mesh count reported is the last round's, while lights and particles keep
                    // the highest value of the eight rounds.
                    meshes = bare.Meshes;
                    lights = Math.Max(lights, bare.PointLights);
                    particles = Math.Max(particles, bare.Particles);
                    for (int i = 0; i < 60; i++)
                    {
                        // The wall time is read inside the CPU readings' far end: the elapsed time
                        // is stored first, then the CPU clocks are read, so storing the sample
                        // adds to the CPU figure but not to the frame time.
                        long t0 = Stopwatch.GetTimestamp();
                        var c0 = CpuTime.Now();
                        bare.Draw();
                        bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                        bareCpu += CpuTime.Now() - c0;
                    }
                }
                for (int i = 0; i < 60; i++)
                {
                    // The timed span covers the simulation step and the draw together, since the
                    // row is about the engine's whole frame.
                    long t0 = Stopwatch.GetTimestamp();
                    var c0 = CpuTime.Now();
                    clock.Advance(HeadlessHost.FrameSeconds);
                    engine.RunFrame();
                    window.Draw(engine);
                    engineTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    engineCpu += CpuTime.Now() - c0;
                }
            }
            double e = ChildProcess.Median(engineTimes), b = ChildProcess.Median(bareTimes);
            note(string.Create(CultureInfo.InvariantCulture,
                $"windowed {HeadlessFigures.ListNames[list]} level 0: {meshes} meshes, up to {lights} point lights and {particles} particles; engine {e:F2} ms, bare {b:F2} ms; CPU per frame, drawing thread {engineCpu.Thread / engineTimes.Count:F2} / {bareCpu.Thread / bareTimes.Count:F2} ms, whole process {engineCpu.Process / engineTimes.Count:F1} / {bareCpu.Process / bareTimes.Count:F1} ms"));
            RemoveDir(dataDir);
            // The target is tested on the unrounded ratio. Medians of 2.10 and 2.00 ms give 1.05x
            // and pass; a ratio of 1.104 prints as 1.10x but does not pass.
            return new SummaryRow($"windowed frame, {HeadlessFigures.ListNames[list]} level 0 driving in rain", SummaryRow.F("F2", e) + " ms",
                SummaryRow.F("F2", b) + " ms bare loop: same meshes, lights, particles, sky", SummaryRow.X(e / b), "<= 1.1x", e / b <= 1.1);
        }
    }

    /// <summary>
    /// Measures evenness rather than speed: the 99th percentile frame time divided by the median,
    /// over a drive that lasts the given number of seconds of wall time.
    /// </summary>
    private static SummaryRow Spread(GameWindow window, double seconds, Action<string> note)
    {
        string dataDir = TempDir();
        var clock = new RealClock();
        var times = new List<double>();
        using (var engine = MakeEngine(clock, dataDir, 0))
        {
            // Sixty untimed frames keep the first frames after loading out of the spread.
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
                // Either end-of-level panel being shown means the drive is over. The pattern also
                // covers a panel that is null, which counts as not shown.
                if (run.LevelCompletePanel is { ActiveSelf: true } || run.LevelFailPanel is { ActiveSelf: true })
                {
                    // The drive goes on over the level again; the load's one long frame is a player's too.
                    restarts++;
                    Platform.Scenes.SceneManager.LoadScene(SceneIndex.Gameplay);
                    engine.RunFrame();
                    // The instance is fetched again after the reload because the old one belongs
                    // to the level that ended; keeping it would leave the loop watching the wrong
                    // panels. The new level also needs the autopilot set on it again.
                    run = GameplayUs.ins!;
                    RouteAutopilot.OnRunningLevel(0, 0);
                }
            }
            times.Sort();
            // Both values are picked by index from the sorted list: 1000 frames give entries 500
            // and 990. The cast rounds down, so the p99 index stays below the count. The list must
            // not be empty, so the drive needs a positive length.
            double median = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
            note(string.Create(CultureInfo.InvariantCulture,
                $"windowed drive {seconds:F0} s on the real clock: {times.Count} frames, median {median:F2} ms, p99 {p99:F2} ms, longest {times[^1]:F2} ms, {restarts} restarts"));
            RemoveDir(dataDir);
            return new SummaryRow($"frame-time p99 over median, {seconds:F0} s windowed drive", SummaryRow.F("F2", p99) + " ms p99",
                SummaryRow.F("F2", median) + " ms median", SummaryRow.X(p99 / median), "<= 2x", p99 / median <= 2.0);
        }
    }

    /// <summary>The calling thread's and the process's CPU time, in milliseconds.</summary>
    internal static partial class CpuTime
    {
        /// <summary>
        /// These are the clock ids Linux gives to clock_gettime for CPU time, so the readings
        /// depend on that platform's numbering.
        /// </summary>
        private const int ProcessClock = 2, ThreadClock = 3;

        /// <summary>
        /// Holds either a reading or a sum of differences. Subtracting the reading before a frame
        /// from the one after gives that frame's cost, and adding those up gives a block's total.
        /// </summary>
        public readonly record struct Pair(double Thread, double Process)
        {
            public static Pair operator +(Pair a, Pair b) => new(a.Thread + b.Thread, a.Process + b.Process);

            public static Pair operator -(Pair a, Pair b) => new(a.Thread - b.Thread, a.Process - b.Process);
        }

        /// <summary>
        /// The thread part belongs to whichever thread calls, so both readings of a difference must
        /// be taken on the same one.
        /// </summary>
        public static Pair Now() => new(Read(ThreadClock), Read(ProcessClock));

        /// <summary>
        /// Converts to milliseconds: 1 second and 250,000,000 nanoseconds become 1250. A failed
        /// call yields 0 instead of throwing.
        /// </summary>
        private static double Read(int clock)
        {
            var t = default(TimeSpec);
            return ClockGetTime(clock, ref t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
        }

        /// <summary>
        /// Filled by native code, so the order and the 64-bit width of the two fields must match
        /// the C timespec of a 64-bit system.
        /// </summary>
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
        private static partial int ClockGetTime(int clock, ref TimeSpec time);
    }

    /// <summary>
    /// Only makes up a unique path and creates nothing; the random part keeps the engines' saved
    /// choices apart.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "offroad-summary-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Clean-up is best effort: a directory that is missing, in use or protected is left as it is,
    /// so a finished measurement is not lost over it.
    /// </summary>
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
    /// their materials, places and the point lights each was lit by; camera, sun, fog, grade, sky, particles)
    /// drawn by the plainest Raylib loop: each surface with the game's lit program of its kind (the ground's grain,
    /// gloss and water are part of the picture) and the blending the renderer gave it, the sky in the gaps the
    /// opaque surfaces leave. The engine's own work (its scene, culling, sorting, shadows, HUD) is what it adds.
    /// </summary>
    internal sealed unsafe class BareFrame : IDisposable
    {
        /// <summary>
        /// The count sizes the per-kind arrays, which are indexed by the enum value itself, so the
        /// values of LitKind must run from 0 without gaps.
        /// </summary>
        private static readonly int Kinds = Enum.GetValues<Shaders.LitKind>().Length;

        private readonly Shader[] _lits;
        private readonly Shader _sky;
        private readonly Raylib_cs.Mesh _skyMesh;
        private RlMaterial _material, _skyMaterial;
        private readonly Surface[] _draws;
        /// <summary>
        /// The number of opaque surfaces at the front of _draws, and so the index before which the
        /// sky is drawn.
        /// </summary>
        private readonly int _opaque;
        private readonly Camera3D _camera;
        private readonly float _near, _far;
        private readonly RlColor _clear;
        private readonly (Vector3[] Pos, Vector3[] Vel, RlColor Color, float Size, bool Streak)[] _particles;
        private readonly int[] _locUnlit, _locEmission, _locUvScale, _locPointCount, _locPointPos, _locPointColor, _locPointRange;
        private readonly int[] _locGloss, _locDetailMode, _locDetailMask, _locDetailSize;
        /// <summary>
        /// For each kind, the light mask last sent to its shader, so that unchanged lights are not
        /// sent again.
        /// </summary>
        private readonly int[] _lightsSet;
        /// <summary>
        /// Scratch space where SetLights packs the lights of one mask; the _all arrays below hold
        /// the frame's full list and do not change after construction.
        /// </summary>
        private readonly Vector3[] _lightPos, _lightColor;
        private readonly float[] _lightRange;
        private readonly Vector3[] _allPos, _allColor;
        private readonly float[] _allRange;
        private readonly int _lightCount;

        /// <summary>
        /// One surface with its values already converted for Raylib, so that Draw has little to do
        /// but send them. Lights is a bit mask over the frame's lights.
        /// </summary>
        private readonly record struct Surface(
            Raylib_cs.Mesh Mesh, int Kind, bool Blended, RlColor Color, Raylib_cs.Texture2D Texture, Raylib_cs.Texture2D Detail,
            int Unlit, Vector3 Emission, Vector2 UvScale, float Gloss, int DetailMode, Vector4 DetailMask, float DetailSize,
            Matrix4x4 Matrix, int Lights);

        public BareFrame(SceneRenderer scene, RenderState render)
        {
            var cache = scene.Cache;
            var queue = scene.Queue;
            _lits = new Shader[Kinds];
            _locUnlit = new int[Kinds];
            _locEmission = new int[Kinds];
            _locUvScale = new int[Kinds];
            _locPointCount = new int[Kinds];
            _locPointPos = new int[Kinds];
            _locPointColor = new int[Kinds];
            _locPointRange = new int[Kinds];
            _locGloss = new int[Kinds];
            _locDetailMode = new int[Kinds];
            _locDetailMask = new int[Kinds];
            _locDetailSize = new int[Kinds];
            _lightsSet = new int[Kinds];
            // Uniform locations are looked up once here, as a lookup by name for each surface
            // would add cost to the loop being timed. Raylib gives -1 for a uniform that a program
            // lacks.
            for (int k = 0; k < Kinds; k++)
            {
                var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor((Shaders.LitKind)k));
                _lits[k] = lit;
                _locUnlit[k] = Raylib.GetShaderLocation(lit, "unlit");
                _locEmission[k] = Raylib.GetShaderLocation(lit, "emission");
                _locUvScale[k] = Raylib.GetShaderLocation(lit, "uvScale");
                _locPointCount[k] = Raylib.GetShaderLocation(lit, "pointCount");
                _locPointPos[k] = Raylib.GetShaderLocation(lit, "pointPosition");
                _locPointColor[k] = Raylib.GetShaderLocation(lit, "pointColor");
                _locPointRange[k] = Raylib.GetShaderLocation(lit, "pointRange");
                _locGloss[k] = Raylib.GetShaderLocation(lit, "gloss");
                _locDetailMode[k] = Raylib.GetShaderLocation(lit, "detailMode");
                _locDetailMask[k] = Raylib.GetShaderLocation(lit, "detailMask");
                _locDetailSize[k] = Raylib.GetShaderLocation(lit, "detailSize");
                // No light has been sent yet. Starting from -1 rather than 0 makes a first surface
                // with mask 0 still send its count of zero.
                _lightsSet[k] = -1;
            }
            _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
            _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
            _material = Raylib.LoadMaterialDefault();
            _skyMaterial = Raylib.LoadMaterialDefault();
            _skyMaterial.Shader = _sky;

            // What the renderer drew, in its order (opaque, then see-through).
            var draws = scene.LastDraws;
            _opaque = scene.OpaqueDraws;
            _draws = new Surface[draws.Count];
            for (int i = 0; i < _draws.Length; i++)
            {
                var d = draws[i];
                var m = d.Material;
                // A mask with any weight selects detail mode 1, and one whose channels sum to 0
                // selects mode 2: (0, 0, 1, 0) gives 1. Only the ground kind is sent this value.
                bool masked = m.DetailMask.A + m.DetailMask.R + m.DetailMask.G + m.DetailMask.B > 0;
                _draws[i] = new Surface(
                    d.Mesh, (int)d.Kind, d.Blended, SceneRenderer.ToRl(m.Color), cache.GetTexture(m.MainTexture),
                    d.Kind == Shaders.LitKind.Ground ? cache.GetTexture(m.DetailTexture) : GpuCache.WhiteTexture,
                    m.Unlit ? 1 : 0, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B), m.MainTextureScale, m.Gloss,
                    masked ? 1 : 2, m.DetailMask.ToVector4(), Math.Max(0.05f, m.DetailSize), d.RlMatrix, d.Lights);
            }
            Meshes = _draws.Length;

            var cam = queue.Camera ?? throw new InvalidOperationException("the level has no camera");
            var t = cam.Transform;
            // The limits keep the projection valid whatever the camera holds: near 0 and far 0
            // become 0.01 and 1.01.
            _near = Math.Max(0.01f, cam.Near);
            _far = Math.Max(_near + 1, cam.Far);
            // Raylib wants a point to look at, not a direction, hence position plus forward.
            _camera = new Camera3D(t.Position, t.Position + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
            _clear = SceneRenderer.ToRl(render.SkyHorizon);

            // The frame's lighting and look do not change within a snapshot: set once.
            int lightCount = scene.FrameLightCount;
            // The arrays get at least one slot even without lights; _lightCount stays 0 then, so
            // the slot is not read.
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
            var amb = render.Ambient;
            // Without a ground ambient of its own, the level gets a dimmer, warmer copy of the
            // ambient: 0.5 grey becomes 0.31, 0.275, 0.225.
            var bounce = render.GroundAmbient ?? new Platform.Rendering.Color(amb.R * 0.62f, amb.G * 0.55f, amb.B * 0.45f);
            var sun = queue.Sun;
            // A level without a sun still gets a neutral 0.75 light, which also feeds the sky
            // below.
            var sunColor = sun is null ? new Vector3(0.75f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
            var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Uniforms stay with their shader program, so every kind needs its own copy of these
            // values, and Draw need not repeat them.
            foreach (var lit in _lits)
            {
                Set(lit, "ambient", new Vector3(amb.R, amb.G, amb.B));
                Set(lit, "groundAmbient", new Vector3(bounce.R, bounce.G, bounce.B));
                Set(lit, "sunDirection", Vector3.Normalize(queue.SunDirection));
                Set(lit, "sunColor", sunColor);
                Set(lit, "viewPosition", t.Position);
                Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "fogOn"), render.Fog ? 1 : 0, ShaderUniformDataType.Int);
                Set(lit, "fogColor", new Vector3(render.FogColor.R, render.FogColor.G, render.FogColor.B));
                Set(lit, "fogStart", render.FogStart);
                Set(lit, "fogEnd", render.FogEnd);
                // The remainder keeps the value under 3600, where a float still resolves about a
                // quarter of a millisecond; 3605 seconds become 5. As it is set once, time stands
                // still within a snapshot.
                Set(lit, "time", (float)(Raylib.GetTime() % 3600.0));
                Set(lit, "waterShallow", new Vector3(render.WaterShallow.R, render.WaterShallow.G, render.WaterShallow.B));
                Set(lit, "waterDeep", new Vector3(render.WaterDeep.R, render.WaterDeep.G, render.WaterDeep.B));
                SetGrade(lit, render, screen);
            }
            var z = render.Skybox?.Color ?? new Platform.Rendering.Color(0.28f, 0.5f, 0.85f);
            Set(_sky, "zenith", new Vector3(z.R, z.G, z.B));
            Set(_sky, "horizon", new Vector3(render.SkyHorizon.R, render.SkyHorizon.G, render.SkyHorizon.B));
            Set(_sky, "sunDirection", Vector3.Normalize(queue.SunDirection));
            Set(_sky, "sunColor", sunColor * 0.8f);
            SetGrade(_sky, render, screen);

            // The positions and velocities are copied, so the snapshot does not depend on the
            // particle systems after this.
            _particles = queue.Particles.Select(ps => (ps.Positions.ToArray(), ps.Velocities.ToArray(), SceneRenderer.ToRl(ps.Color), ps.Size, ps.Look == ParticleLook.Streak)).ToArray();
            Particles = _particles.Sum(p => p.Pos.Length);
        }

        public int Meshes { get; }

        public int PointLights { get; }

        public int Particles { get; }

        /// <summary>Draws the snapshot and shows it; with <paramref name="shot"/>, writes a PNG of it first.</summary>
        public void Draw(string? shot = null)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            // The clip planes must be set before BeginMode3D, which builds the projection from
            // them.
            Rlgl.SetClipPlanes(_near, _far);
            Raylib.BeginMode3D(_camera);
            // Mirrors the blend state of the graphics context. Raylib starts with blending on and
            // Draw leaves it on, so true holds at each entry.
            bool blending = true;
            for (int i = 0; i < _draws.Length; i++)
            {
                // The sky goes between the opaque and the see-through surfaces: with 30 opaque
                // draws out of 40 it comes before index 30. Drawn later, it would cover
                // see-through surfaces that write no depth.
                if (i == _opaque)
                {
                    DrawSky(ref blending);
                }
                ref readonly var d = ref _draws[i];
                if (d.Blended != blending)
                {
                    // Anything still in Raylib's batch is flushed first, or it would be drawn with
                    // the new blend state.
                    Rlgl.DrawRenderBatchActive();
                    if (d.Blended)
                    {
                        Rlgl.EnableColorBlend();
                    }
                    else
                    {
                        Rlgl.DisableColorBlend();
                    }
                    blending = d.Blended;
                }
                int k = d.Kind;
                var lit = _lits[k];
                _material.Shader = lit;
                if (_lightsSet[k] != d.Lights)
                {
                    // Each mesh gets the lights the renderer gave it.
                    SetLights(k, d.Lights);
                }
                // One material is reused for all surfaces, so the maps must be rewritten for each.
                // The metalness slot carries the detail texture.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                _material.Maps[(int)MaterialMapIndex.Metalness].Texture = d.Detail;
                Raylib.SetShaderValue(lit, _locUnlit[k], d.Unlit, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(lit, _locEmission[k], d.Emission, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(lit, _locUvScale[k], d.UvScale, ShaderUniformDataType.Vec2);
                // Gloss and detail values go only to the kinds that use them, which spares the
                // other surfaces the calls.
                if (k is (int)Shaders.LitKind.Glossy or (int)Shaders.LitKind.GlossyUntextured)
                {
                    Raylib.SetShaderValue(lit, _locGloss[k], d.Gloss, ShaderUniformDataType.Float);
                }
                else if (k == (int)Shaders.LitKind.Ground)
                {
                    Raylib.SetShaderValue(lit, _locDetailMode[k], d.DetailMode, ShaderUniformDataType.Int);
                    Raylib.SetShaderValue(lit, _locDetailMask[k], d.DetailMask, ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(lit, _locDetailSize[k], d.DetailSize, ShaderUniformDataType.Float);
                }
                Raylib.DrawMesh(d.Mesh, _material, d.Matrix);
            }
            // Without see-through surfaces the loop never reaches index _opaque, so the sky is
            // drawn here. This also covers an empty snapshot.
            if (_opaque >= _draws.Length)
            {
                DrawSky(ref blending);
            }
            // The particles need blending, and so does whatever is drawn next in this window.
            if (!blending)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            foreach (var (pos, vel, color, size, streak) in _particles)
            {
                for (int i = 0; i < pos.Length; i++)
                {
                    if (streak)
                    {
                        // A streak trails back along the velocity, with size as the factor:
                        // velocity (0, -10, 0) and size 0.05 draw a line reaching 0.5 above the
                        // particle. For cubes, size is the edge length.
                        Raylib.DrawLine3D(pos[i], pos[i] - vel[i] * size, color);
                    }
                    else
                    {
                        Raylib.DrawCube(pos[i], size, size, size, color);
                    }
                }
            }
            Raylib.EndMode3D();
            if (shot is not null)
            {
                // The picture is read before EndDrawing swaps the buffers, while the finished
                // frame is still in the one being drawn to.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, shot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }

        // The sky writes alpha 1 on the far plane, tested against the world's depth but never writing it.
        private void DrawSky(ref bool blending)
        {
            // The flag is passed by reference so that Draw knows blending is now off and turns it
            // on again for the next see-through surface.
            if (blending)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
                blending = false;
            }
            Rlgl.DisableDepthMask();
            // The camera sits inside the sphere and sees its back faces, which culling would
            // remove.
            Rlgl.DisableBackfaceCulling();
            // The unit sphere is scaled to half the far distance, radius 500 for a far plane of
            // 1000, and centred on the camera. The transpose turns the System.Numerics layout into
            // the one Raylib expects.
            Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(_far * 0.5f) * Matrix4x4.CreateTranslation(_camera.Position)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        /// <summary>
        /// Packs the lights whose bits are set to the front of the scratch arrays and sends them to
        /// one kind's shader. With three lights and mask 5 (binary 101), lights 0 and 2 land in
        /// slots 0 and 1 and the count is 2. With no bits set, only the count is sent.
        /// </summary>
        private void SetLights(int k, int mask)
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
            var lit = _lits[k];
            Raylib.SetShaderValue(lit, _locPointCount[k], count, ShaderUniformDataType.Int);
            if (count > 0)
            {
                // Raylib takes a raw pointer here, so the array is pinned to keep the garbage
                // collector from moving it during the call.
                fixed (Vector3* p = _lightPos)
                {
                    Raylib.SetShaderValueV(lit, _locPointPos[k], p, ShaderUniformDataType.Vec3, count);
                }
                fixed (Vector3* c = _lightColor)
                {
                    Raylib.SetShaderValueV(lit, _locPointColor[k], c, ShaderUniformDataType.Vec3, count);
                }
                fixed (float* r = _lightRange)
                {
                    Raylib.SetShaderValueV(lit, _locPointRange[k], r, ShaderUniformDataType.Float, count);
                }
            }
            _lightsSet[k] = mask;
        }

        /// <summary>
        /// Shared by the lit shaders and the sky, so that both get the same colour grade and no
        /// seam shows between them.
        /// </summary>
        private static void SetGrade(Shader s, RenderState render, Vector2 screen)
        {
            Set(s, "gradeTint", new Vector3(render.GradeTint.R, render.GradeTint.G, render.GradeTint.B));
            Set(s, "saturation", render.Saturation);
            Set(s, "contrast", render.Contrast);
            Set(s, "vignette", render.Vignette);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "screenSize"), screen, ShaderUniformDataType.Vec2);
        }

        /// <summary>
        /// Looks the uniform up by name on each call, which is fine while constructing; Draw uses
        /// the stored locations instead.
        /// </summary>
        private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

        private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);

        /// <summary>
        /// Releases the sphere and shaders loaded by the constructor. The surfaces' meshes and
        /// textures come from the renderer, which goes on drawing with them, so they must not be
        /// unloaded here.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadMesh(_skyMesh);
            foreach (var lit in _lits)
            {
                Raylib.UnloadShader(lit);
            }
            Raylib.UnloadShader(_sky);
        }
    }
}
