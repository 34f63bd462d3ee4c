using System.Numerics;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using Raylib_cs;
using PColor = OffroadStunts.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Draws the scene's render data: the sky dome, every visible mesh with its (shared) material under the
/// sun, the point lights and fog, the soft shadows of what moves, then the particles, all through one grade
/// and vignette. When a scene has loaded, its first frame bakes the static scenery's light. Everything it
/// needs per frame is kept and reused.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly PColor DefaultZenith = new(0.28f, 0.5f, 0.85f);

    private readonly GpuCache _cache;
    private readonly RenderQueue _queue = new();
    // The lit programs, one per kind of surface (plain, ground, glossy, water; plain and glossy also without a
    // picture), and each one's uniform locations.
    private readonly Shader[] _lits = new Shader[6];
    private readonly int[,] _loc = new int[6, LitUniforms.Length];
    private readonly Shader _sky;
    private RlMaterial _material;
    private RlMaterial _skyMaterial;
    private readonly RlMesh _skyMesh;
    // The frame's point lights, and the ones given to a draw (those that reach it).
    private readonly Vector3[] _allPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _allColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _allRanges = new float[Shaders.MaxPointLights];
    private int _lightCount;
    private readonly int[] _lightsSet = new int[6];
    private bool _blending = true;
    private readonly List<PassEntry> _pass = new();
    private readonly Vector3[] _pointPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRanges = new float[Shaders.MaxPointLights];
    private readonly int _locZenith, _locHorizon, _locSkySun, _locSkySunColor;
    private readonly int[] _locSkyGrade = new int[5];
    private readonly BlobShadows _shadows;
    private RenderState? _baked;
    private readonly StaticBatches _batches = new();
    private bool _mergePending;
    private bool[] _groupDrawn = new bool[64];
    private readonly List<DrawRecord> _drawn = new();

    private static readonly string[] LitUniforms =
    [
        "ambient", "groundAmbient", "sunDirection", "sunColor", "pointCount", "pointPosition", "pointColor", "pointRange",
        "viewPosition", "fogOn", "fogColor", "fogStart", "fogEnd", "unlit", "emission", "uvScale", "detailMode", "detailMask",
        "detailSize", "gloss", "time", "waterShallow", "waterDeep", "gradeTint", "saturation", "contrast", "vignette", "screenSize",
    ];

    private enum U
    {
        Ambient, GroundAmbient, SunDir, SunColor, PointCount, PointPos, PointColor, PointRange,
        View, FogOn, FogColor, FogStart, FogEnd, Unlit, Emission, UvScale, DetailMode, DetailMask,
        DetailSize, Gloss, Time, WaterShallow, WaterDeep, GradeTint, Saturation, Contrast, Vignette, ScreenSize,
    }

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        for (int k = 0; k < _lits.Length; k++)
        {
            _lits[k] = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor((Shaders.LitKind)k));
            if (_lits[k].Id == Rlgl.GetShaderIdDefault())
            {
                // The driver refused the program; raylib's plain shader stands in, unlit and without the look.
                Log.Error($"the {(Shaders.LitKind)k} surface shader did not compile; drawing those surfaces plainly");
            }
            for (int u = 0; u < LitUniforms.Length; u++)
            {
                _loc[k, u] = Raylib.GetShaderLocation(_lits[k], LitUniforms[u]);
            }
        }
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _locZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        for (int i = 0; i < 5; i++)
        {
            _locSkyGrade[i] = Raylib.GetShaderLocation(_sky, LitUniforms[(int)U.GradeTint + i]);
        }
        _shadows = new BlobShadows(cache);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lits[0];
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
    }

    // What each program's uniforms were last given: a program keeps its values, and most are the same frame
    // after frame and draw after draw (the light, the fog, a material's look), so only a change is sent.
    private readonly (ulong Low, ulong High)[,] _sent = new (ulong, ulong)[6, LitUniforms.Length];
    private readonly bool[,] _hasSent = new bool[6, LitUniforms.Length];

    private void Set<T>(int k, U u, T value, ShaderUniformDataType type) where T : unmanaged
    {
        var bits = default((ulong Low, ulong High));
        Unsafe.WriteUnaligned(ref Unsafe.As<(ulong, ulong), byte>(ref bits), value);
        if (_hasSent[k, (int)u] && _sent[k, (int)u] == bits)
        {
            return;
        }
        _sent[k, (int)u] = bits;
        _hasSent[k, (int)u] = true;
        Raylib.SetShaderValue(_lits[k], _loc[k, (int)u], value, type);
    }

    /// <summary>Which lit program draws a material.</summary>
    private static int KindOf(Platform.Rendering.Material m) => (int)(
        m.Water ? Shaders.LitKind.Water
        : m.DetailTexture is not null ? Shaders.LitKind.Ground
        : m.Gloss > 0 ? (m.MainTexture is null ? Shaders.LitKind.GlossyUntextured : Shaders.LitKind.Glossy)
        : m.MainTexture is null ? Shaders.LitKind.PlainUntextured : Shaders.LitKind.Plain);

    private static bool IsGlossy(int k) => k is (int)Shaders.LitKind.Glossy or (int)Shaders.LitKind.GlossyUntextured;

    /// <summary>
    /// Whether a draw of <paramref name="m"/> by program <paramref name="k"/> writes alpha exactly 1 everywhere,
    /// so blending would give the drawn colour itself: then it is drawn without blending, which costs the
    /// software rasteriser a read of every covered pixel.
    /// </summary>
    private bool WritesOpaque(Platform.Rendering.Material m, int k)
    {
        if (m.Water || GpuCache.ToByte(m.Color.A) != 255)
        {
            return false;
        }
        if (k == (int)Shaders.LitKind.Ground && m.DetailMask.A + m.DetailMask.R + m.DetailMask.G + m.DetailMask.B <= 0)
        {
            // The picture's alpha picks the ground's kind and the shader writes the material's instead.
            return true;
        }
        return _cache.IsOpaque(m.MainTexture);
    }

    /// <summary>Switches blending, flushing what raylib has batched under the old state first.</summary>
    private void Blend(bool on)
    {
        if (_blending == on)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        _blending = on;
    }

    public RenderQueue Queue => _queue;

    public GpuCache Cache => _cache;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Soft ground shadows drawn in the last frame.</summary>
    public int ShadowsDrawn => _shadows.Drawn;

    /// <summary>What the last light bake did and how long it took (milliseconds), for the log and the benchmarks.</summary>
    public (LightBaker.Report Report, double Milliseconds) LastBake { get; private set; }

    /// <summary>How many static renderers the last load merged, into how many meshes, in how long (milliseconds).</summary>
    public (int Renderers, int Meshes, double Milliseconds) LastMerge { get; private set; }

    /// <summary>
    /// One draw of the main view: the uploaded mesh, its material, raylib's model matrix, the point lights (bits of
    /// <see cref="FrameLight"/>'s numbering) it was lit by, the program that drew it and whether it was blended.
    /// </summary>
    public readonly record struct DrawRecord(RlMesh Mesh, Platform.Rendering.Material Material, Matrix4x4 RlMatrix, int Lights, Shaders.LitKind Kind, bool Blended);

    /// <summary>How many point lights the last frame had.</summary>
    public int FrameLightCount => _lightCount;

    /// <summary>Point light <paramref name="i"/> of the last frame, as the shader gets it.</summary>
    public (Vector3 Position, Vector3 Color, float Range) FrameLight(int i) => (_allPositions[i], _allColors[i], _allRanges[i]);

    /// <summary>What the last frame's main view drew, in order, for a benchmark's bare loop to draw the same.</summary>
    public IReadOnlyList<DrawRecord> LastDraws => _drawn;

    /// <summary>How many of <see cref="LastDraws"/> came before the sky (the opaque ones).</summary>
    public int OpaqueDraws { get; private set; }

    /// <summary>Draws the world of <paramref name="engine"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        var render = engine.Render;
        bool loaded = !ReferenceEquals(_baked, render);
        if (loaded)
        {
            // A scene load makes a new render state: its first drawn frame bakes the static light once.
            _baked = render;
            if (_bakedBeside is { } done && ReferenceEquals(done.Render, render))
            {
                // Baked while the load made its bodies (BakeBeside). What the bake and the bodies left behind goes
                // before the frame puts the new scene on the GPU.
                _bakedBeside = null;
                GC.Collect();
                Report(done.Report, done.Milliseconds);
            }
            else
            {
                _queue.Collect(engine.World);
                // What the load left behind goes before the bake adds its depth pictures; the bake gives those back
                // itself before the frame puts the new scene on the GPU, so the three never pile up in memory together.
                GC.Collect();
                Bake(engine, render);
            }
        }
        _queue.Collect(engine.World);
        if (loaded)
        {
            // The old scene's merged meshes go; the first frame draws the new one piece by piece.
            _batches.Clear();
            _mergePending = true;
        }
        else if (_mergePending)
        {
            // The next merges the static scenery, lit, into a few meshes per material: not in the first frame,
            // which the bake already makes long.
            _mergePending = false;
            long t0 = Stopwatch.GetTimestamp();
            _batches.Build(_queue.Items);
            LastMerge = (_batches.Merged, _batches.Chunks.Count, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The load's and the bake's leftovers are given back to the system here, not in the first frame, which
            // the player waits for.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
        DrawPictures(render);
        var camera = MakeCamera(_queue.Camera, out float near, out float far);

        Raylib.ClearBackground(ToRl(render.SkyHorizon));
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);

        SetLighting(render, camera.Position, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        // Opaque surfaces first, the sky in the gaps they leave, then see-through ones over both.
        DrawnMeshes = 0;
        _drawn.Clear();
        var view = new Frustum(camera.Position, camera.Target, camera.Up, camera.FovY,
            (float)Raylib.GetRenderWidth() / Math.Max(1, Raylib.GetRenderHeight()), near, far);
        DrawWorld(transparent: false, view, camera.Position);
        OpaqueDraws = _drawn.Count;
        _shadows.Draw(_queue.Shadows, _queue.SunDirection, camera.Position, view);
        DrawSky(render, camera.Position, far);
        DrawWorld(transparent: true, view, camera.Position);

        DrawParticles();
        GizmoPainter.Draw(engine);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws each picture camera that asked for it into its texture: its own view, look and subject, read back
    /// into the texture's pixels once, so the menu shows it like any other picture.
    /// </summary>
    private void DrawPictures(RenderState sceneLook)
    {
        var pictures = _queue.PictureCameras;
        for (int p = 0; p < pictures.Count; p++)
        {
            var cam = pictures[p];
            var tex = cam.TargetTexture!;
            var look = cam.Look ?? sceneLook;
            var target = Raylib.LoadRenderTexture(tex.Width, tex.Height);
            Raylib.BeginTextureMode(target);
            var view = MakeCamera(cam, out float near, out float far);
            Raylib.ClearBackground(ToRl(look.SkyHorizon));
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(view);
            SetLighting(look, view.Position, new Vector2(tex.Width, tex.Height));
            DrawItems(transparent: false, subject: cam.Subject);
            DrawSky(look, view.Position, far);
            DrawItems(transparent: true, subject: cam.Subject);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var bytes = (byte*)image.Data;
            var pixels = tex.Pixels;
            int w = image.Width;
            for (int i = 0; i < pixels.Length && i < w * image.Height; i++)
            {
                // A soft darker band across the middle, where a button's white label sits.
                float band = (i / w - image.Height * 0.5f) / (image.Height * 0.22f);
                float k = 1f - 0.3f * MathF.Exp(-band * band);
                pixels[i] = new PColor(bytes[i * 4] / 255f * k, bytes[i * 4 + 1] / 255f * k, bytes[i * 4 + 2] / 255f * k, 1f);
            }
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            tex.MarkChanged();
            cam.RenderRequested = false;
        }
    }

    private static bool Under(Platform.Scenes.Transform t, Platform.Scenes.Transform subject)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, subject))
            {
                return true;
            }
        }
        return false;
    }

    private void DrawItems(bool transparent, Platform.Scenes.Transform? subject)
    {
        var items = _queue.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            if ((m.Color.A < 0.999f) != transparent || (subject is not null && !Under(item.Renderer.Transform, subject)))
            {
                continue;
            }
            DrawOne(_cache.GetMesh(item.Mesh), m, Matrix4x4.Transpose(item.World), AllLights, record: false);
        }
    }

    /// <summary>
    /// The main view's surfaces of one pass: the merged static scenery where it stands whole, everything else
    /// by itself, leaving out what lies outside the view, each lit only by the point lights that reach it.
    /// </summary>
    private void DrawWorld(bool transparent, in Frustum view, Vector3 eye)
    {
        var items = _queue.Items;
        var chunks = _batches.Chunks;
        var groups = _batches.Groups;
        if (!transparent)
        {
            _batches.Match(items);
            if (_groupDrawn.Length < groups.Count)
            {
                _groupDrawn = new bool[groups.Count];
            }
            Array.Clear(_groupDrawn);
        }
        _pass.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            if ((m.Color.A < 0.999f) != transparent)
            {
                continue;
            }
            int g = transparent ? -1 : _batches.GroupOf(i);
            if (g >= 0)
            {
                // The group goes where its first member stood in the scene's order.
                if (_groupDrawn[g])
                {
                    continue;
                }
                _groupDrawn[g] = true;
                var group = groups[g];
                for (int c = group.FirstChunk; c < group.FirstChunk + group.Chunks; c++)
                {
                    var chunk = chunks[c];
                    _cache.GetMesh(chunk.Mesh);
                    if (view.Sees(chunk.Min, chunk.Max))
                    {
                        _pass.Add(new PassEntry(~c, Key(chunk.Min, chunk.Max, eye), LightsReaching(chunk.Min, chunk.Max)));
                    }
                }
                continue;
            }
            // Looked up even when out of view, so what is behind the camera stays uploaded.
            _cache.GetMesh(item.Mesh);
            Frustum.Place(item.Mesh.BoundsMin, item.Mesh.BoundsMax, item.World, out var min, out var max);
            if (view.Sees(min, max))
            {
                _pass.Add(new PassEntry(i, Key(min, max, eye), LightsReaching(min, max)));
            }
        }
        if (!transparent)
        {
            // Near to far, so the depth test spares the shading of what lies behind.
            CollectionsMarshal.AsSpan(_pass).Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        }
        foreach (var e in _pass)
        {
            if (e.Index < 0)
            {
                var chunk = chunks[~e.Index];
                Blend(transparent || !WritesOpaque(chunk.Material, KindOf(chunk.Material)));
                DrawOne(_cache.GetMesh(chunk.Mesh), chunk.Material, Matrix4x4.Identity, e.Lights, record: true);
            }
            else
            {
                var item = items[e.Index];
                Blend(transparent || !WritesOpaque(item.Material, KindOf(item.Material)));
                DrawOne(_cache.GetMesh(item.Mesh), item.Material, Matrix4x4.Transpose(item.World), e.Lights, record: true);
            }
        }
        Blend(true);
    }

    /// <summary>One draw of a pass: an item's index (a chunk's as its complement), its distance, the lights that reach it.</summary>
    private readonly record struct PassEntry(int Index, float Distance, int Lights);

    private static float Key(Vector3 min, Vector3 max, Vector3 eye) => Vector3.DistanceSquared((min + max) * 0.5f, eye);

    /// <summary>The point lights whose range reaches the box, as bits of the frame's light list.</summary>
    private int LightsReaching(Vector3 min, Vector3 max)
    {
        int mask = 0;
        for (int l = 0; l < _lightCount; l++)
        {
            var p = _allPositions[l];
            var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
            // A little beyond the range: past it a light adds exactly nothing, so leaving it out changes no pixel.
            float reach = _allRanges[l] * 1.01f + 0.05f;
            if (d.LengthSquared() < reach * reach)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }

    /// <summary>Draws one mesh (uploaded) with <paramref name="m"/>'s look; <paramref name="rlMatrix"/> is raylib's (transposed) model matrix.</summary>
    private void DrawOne(RlMesh mesh, Platform.Rendering.Material m, Matrix4x4 rlMatrix, int lights, bool record)
    {
        int k = KindOf(m);
        _material.Shader = _lits[k];
        if (_lightsSet[k] != lights)
        {
            SetPointLights(k, lights);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.GetTexture(m.MainTexture);
        Set(k, U.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        var e = m.Emission;
        Set(k, U.Emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Set(k, U.UvScale, m.MainTextureScale, ShaderUniformDataType.Vec2);
        if (IsGlossy(k))
        {
            Set(k, U.Gloss, m.Gloss, ShaderUniformDataType.Float);
        }
        bool ground = k == (int)Shaders.LitKind.Ground;
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = ground ? _cache.GetTexture(m.DetailTexture) : GpuCache.WhiteTexture;
        if (ground)
        {
            bool masked = m.DetailMask.A + m.DetailMask.R + m.DetailMask.G + m.DetailMask.B > 0;
            Set(k, U.DetailMode, masked ? 1 : 2, ShaderUniformDataType.Int);
            Set(k, U.DetailMask, m.DetailMask.ToVector4(), ShaderUniformDataType.Vec4);
            Set(k, U.DetailSize, Math.Max(0.05f, m.DetailSize), ShaderUniformDataType.Float);
        }
        Raylib.DrawMesh(mesh, _material, rlMatrix);
        DrawnMeshes++;
        if (record)
        {
            _drawn.Add(new DrawRecord(mesh, m, rlMatrix, lights, (Shaders.LitKind)k, _blending));
        }
    }

    /// <summary>Gives program <paramref name="k"/> the frame's point lights picked by the bits of <paramref name="lights"/>, in order.</summary>
    private void SetPointLights(int k, int lights)
    {
        int count = 0;
        for (int l = 0; l < _lightCount; l++)
        {
            if ((lights & (1 << l)) != 0)
            {
                _pointPositions[count] = _allPositions[l];
                _pointColors[count] = _allColors[l];
                _pointRanges[count] = _allRanges[l];
                count++;
            }
        }
        Set(k, U.PointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector3* p = _pointPositions)
            {
                Raylib.SetShaderValueV(_lits[k], _loc[k, (int)U.PointPos], p, ShaderUniformDataType.Vec3, count);
            }
            fixed (Vector3* c = _pointColors)
            {
                Raylib.SetShaderValueV(_lits[k], _loc[k, (int)U.PointColor], c, ShaderUniformDataType.Vec3, count);
            }
            fixed (float* r = _pointRanges)
            {
                Raylib.SetShaderValueV(_lits[k], _loc[k, (int)U.PointRange], r, ShaderUniformDataType.Float, count);
            }
        }
        _lightsSet[k] = lights;
    }

    /// <summary>The frame's point lights as bits: every one.</summary>
    private int AllLights => (1 << _lightCount) - 1;

    private static Camera3D MakeCamera(Platform.Rendering.Camera? cam, out float near, out float far)
    {
        if (cam is null)
        {
            // No camera in the scene: a fixed view from above and behind the origin.
            near = 0.1f;
            far = 1500f;
            return new Camera3D(new Vector3(0, 30, 70), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        }
        var t = cam.Transform;
        var pos = t.Position;
        near = Math.Max(0.01f, cam.Near);
        far = Math.Max(near + 1, cam.Far);
        return new Camera3D(pos, pos + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 170f), CameraProjection.Perspective);
    }

    private void DrawSky(RenderState render, Vector3 eye, float far)
    {
        var zenith = render.Skybox?.Color ?? DefaultZenith;
        var horizon = render.SkyHorizon;
        Raylib.SetShaderValue(_sky, _locZenith, new Vector3(zenith.R, zenith.G, zenith.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locHorizon, new Vector3(horizon.R, horizon.G, horizon.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySun, Vector3.Normalize(_queue.SunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkySunColor, SunColor() * 0.8f, ShaderUniformDataType.Vec3);
        // Inside a sphere centred on the eye, pushed to the far plane by its shader: tested against the world's
        // depth but never writing it, both faces drawn.
        float r = far * 0.5f;
        var world = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The sky writes alpha 1: blending would only cost.
        Blend(false);
        Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(world));
        Blend(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetLighting(RenderState render, Vector3 eye, Vector2 screen)
    {
        int count = 0;
        var lights = _queue.Lights;
        for (int i = 0; i < lights.Count && count < Shaders.MaxPointLights; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point)
            {
                continue;
            }
            _allPositions[count] = l.Transform.Position;
            _allColors[count] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _allRanges[count] = Math.Max(0.01f, l.Range);
            count++;
        }
        _lightCount = count;
        var amb = render.Ambient;
        var bounce = render.GroundAmbient ?? new PColor(amb.R * 0.62f, amb.G * 0.55f, amb.B * 0.45f);
        var fog = render.FogColor;
        var shallow = render.WaterShallow;
        var deep = render.WaterDeep;
        var tint = new Vector3(render.GradeTint.R, render.GradeTint.G, render.GradeTint.B);
        // Water moves with real time, not the game's: a paused game's lake still shimmers.
        float time = (float)(Raylib.GetTime() % 3600.0);
        for (int k = 0; k < _lits.Length; k++)
        {
            Set(k, U.Ambient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
            Set(k, U.GroundAmbient, new Vector3(bounce.R, bounce.G, bounce.B), ShaderUniformDataType.Vec3);
            Set(k, U.SunDir, Vector3.Normalize(_queue.SunDirection), ShaderUniformDataType.Vec3);
            Set(k, U.SunColor, SunColor(), ShaderUniformDataType.Vec3);
            SetPointLights(k, AllLights);
            Set(k, U.View, eye, ShaderUniformDataType.Vec3);
            Set(k, U.FogOn, render.Fog ? 1 : 0, ShaderUniformDataType.Int);
            Set(k, U.FogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
            Set(k, U.FogStart, render.FogStart, ShaderUniformDataType.Float);
            Set(k, U.FogEnd, render.FogEnd, ShaderUniformDataType.Float);
            Set(k, U.Time, time, ShaderUniformDataType.Float);
            Set(k, U.WaterShallow, new Vector3(shallow.R, shallow.G, shallow.B), ShaderUniformDataType.Vec3);
            Set(k, U.WaterDeep, new Vector3(deep.R, deep.G, deep.B), ShaderUniformDataType.Vec3);
            Set(k, U.GradeTint, tint, ShaderUniformDataType.Vec3);
            Set(k, U.Saturation, render.Saturation, ShaderUniformDataType.Float);
            Set(k, U.Contrast, render.Contrast, ShaderUniformDataType.Float);
            Set(k, U.Vignette, render.Vignette, ShaderUniformDataType.Float);
            Set(k, U.ScreenSize, screen, ShaderUniformDataType.Vec2);
        }
        Raylib.SetShaderValue(_sky, _locSkyGrade[0], tint, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSkyGrade[1], render.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _locSkyGrade[2], render.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _locSkyGrade[3], render.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_sky, _locSkyGrade[4], screen, ShaderUniformDataType.Vec2);
    }

    private Vector3 SunColor() => SunColor(_queue);

    private static Vector3 SunColor(RenderQueue queue) => queue.Sun is { } sun ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.75f);

    private void Bake(Engine engine, RenderState render)
    {
        var sun = SunColor(_queue);
        long t0 = Stopwatch.GetTimestamp();
        var report = LightBaker.Bake(engine.World, _queue.SunDirection, render.Ambient, new PColor(sun.X, sun.Y, sun.Z));
        Report(report, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    // A bake done beside a load, for the first frame of the render state it was for.
    private static (RenderState Render, LightBaker.Report Report, double Milliseconds)? _bakedBeside;

    /// <summary>
    /// For <see cref="Engine.SceneBuilt"/>: bakes the new scene's light on a worker while the engine's modules take
    /// the scene in, instead of in its first frame. The bake only reads the scene, and what it collects is collected
    /// here, on the engine's thread, before anything else runs.
    /// </summary>
    public static Task BakeBeside(Engine engine, Action<IReadOnlyList<Platform.Rendering.Mesh>>? meshesLit = null)
    {
        var render = engine.Render;
        var queue = new RenderQueue();
        queue.Collect(engine.World);
        var sun = SunColor(queue);
        var toSun = queue.SunDirection;
        _bakedBeside = null;
        // As before a bake in the first frame: the build's leftovers go before the depth pictures come.
        GC.Collect();
        return Task.Run(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            var report = LightBaker.Bake(queue.Items, toSun, render.Ambient, new PColor(sun.X, sun.Y, sun.Z), meshesLit);
            _bakedBeside = (render, report, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        });
    }

    private void Report(LightBaker.Report report, double ms)
    {
        LastBake = (report, ms);
        if (report.Renderers + report.WaterSurfaces > 0)
        {
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"light bake: {report.Renderers} static renderers ({report.Vertices} vertices, {report.Texels} ground texels), {report.WaterSurfaces} water surfaces, {report.Occluders} shadow casters in {ms:F0} ms"));
        }
    }

    private void DrawParticles()
    {
        var systems = _queue.Particles;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            var color = ToRl(ps.Color);
            var pos = ps.Positions;
            var vel = ps.Velocities;
            if (ps.Look == ParticleLook.Streak)
            {
                for (int i = 0; i < pos.Length; i++)
                {
                    Raylib.DrawLine3D(pos[i], pos[i] - vel[i] * ps.Size, color);
                }
            }
            else
            {
                for (int i = 0; i < pos.Length; i++)
                {
                    Raylib.DrawCube(pos[i], ps.Size, ps.Size, ps.Size, color);
                }
            }
        }
    }

    internal static RlColor ToRl(PColor c) => new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        foreach (var shader in _lits)
        {
            Raylib.UnloadShader(shader);
        }
        Raylib.UnloadShader(_sky);
        Raylib.UnloadMesh(_skyMesh);
    }
}
