using System.Numerics;
using System.Diagnostics;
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
    private readonly Shader _lit;
    private readonly Shader _sky;
    private RlMaterial _material;
    private RlMaterial _skyMaterial;
    private readonly RlMesh _skyMesh;
    private readonly Vector3[] _pointPositions = new Vector3[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[Shaders.MaxPointLights];
    private readonly float[] _pointRanges = new float[Shaders.MaxPointLights];
    private readonly int _locAmbient, _locSunDir, _locSunColor, _locPointCount, _locPointPos, _locPointColor, _locPointRange;
    private readonly int _locView, _locFogOn, _locFogColor, _locFogStart, _locFogEnd, _locUnlit, _locEmission, _locUvScale, _locZenith, _locHorizon;
    private readonly int _locGroundAmbient, _locDetailMode, _locDetailMask, _locDetailSize, _locWater, _locGloss, _locTime, _locWaterShallow, _locWaterDeep, _locSkySun, _locSkySunColor;
    private readonly int[] _locGrade = new int[10];
    private readonly BlobShadows _shadows;
    private RenderState? _baked;

    public SceneRenderer(GpuCache cache)
    {
        _cache = cache;
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambient");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locPointCount = Raylib.GetShaderLocation(_lit, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_lit, "pointPosition");
        _locPointColor = Raylib.GetShaderLocation(_lit, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(_lit, "pointRange");
        _locView = Raylib.GetShaderLocation(_lit, "viewPosition");
        _locFogOn = Raylib.GetShaderLocation(_lit, "fogOn");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogStart = Raylib.GetShaderLocation(_lit, "fogStart");
        _locFogEnd = Raylib.GetShaderLocation(_lit, "fogEnd");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locUvScale = Raylib.GetShaderLocation(_lit, "uvScale");
        _locZenith = Raylib.GetShaderLocation(_sky, "zenith");
        _locHorizon = Raylib.GetShaderLocation(_sky, "horizon");
        _locGroundAmbient = Raylib.GetShaderLocation(_lit, "groundAmbient");
        _locDetailMode = Raylib.GetShaderLocation(_lit, "detailMode");
        _locDetailMask = Raylib.GetShaderLocation(_lit, "detailMask");
        _locDetailSize = Raylib.GetShaderLocation(_lit, "detailSize");
        _locWater = Raylib.GetShaderLocation(_lit, "water");
        _locTime = Raylib.GetShaderLocation(_lit, "time");
        _locGloss = Raylib.GetShaderLocation(_lit, "gloss");
        _locWaterShallow = Raylib.GetShaderLocation(_lit, "waterShallow");
        _locWaterDeep = Raylib.GetShaderLocation(_lit, "waterDeep");
        _locSkySun = Raylib.GetShaderLocation(_sky, "sunDirection");
        _locSkySunColor = Raylib.GetShaderLocation(_sky, "sunColor");
        string[] grade = ["gradeTint", "saturation", "contrast", "vignette", "screenSize"];
        for (int i = 0; i < grade.Length; i++)
        {
            _locGrade[i] = Raylib.GetShaderLocation(_lit, grade[i]);
            _locGrade[i + 5] = Raylib.GetShaderLocation(_sky, grade[i]);
        }
        _shadows = new BlobShadows(cache);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
    }

    public RenderQueue Queue => _queue;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>What the last light bake did and how long it took (milliseconds), for the log and the benchmarks.</summary>
    public (LightBaker.Report Report, double Milliseconds) LastBake { get; private set; }

    /// <summary>Draws the world of <paramref name="engine"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        var render = engine.Render;
        if (!ReferenceEquals(_baked, render))
        {
            // A scene load makes a new render state: its first drawn frame bakes the static light once.
            _baked = render;
            _queue.Collect(engine.World);
            Bake(engine, render);
        }
        _queue.Collect(engine.World);
        DrawPictures(render);
        var camera = MakeCamera(_queue.Camera, out float near, out float far);

        Raylib.ClearBackground(ToRl(render.SkyHorizon));
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);

        DrawSky(render, camera.Position, far);
        SetLighting(render, camera.Position, new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

        // Opaque surfaces first, then see-through ones over them.
        DrawnMeshes = 0;
        DrawItems(transparent: false, subject: null);
        _shadows.Draw(_queue.Shadows, _queue.SunDirection, camera.Position);
        DrawItems(transparent: true, subject: null);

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
            DrawSky(look, view.Position, far);
            SetLighting(look, view.Position, new Vector2(tex.Width, tex.Height));
            DrawItems(transparent: false, subject: cam.Subject);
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
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.GetTexture(m.MainTexture);
            Raylib.SetShaderValue(_lit, _locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            var e = m.Emission;
            Raylib.SetShaderValue(_lit, _locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit, _locUvScale, m.MainTextureScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_lit, _locWater, m.Water ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(_lit, _locGloss, m.Gloss, ShaderUniformDataType.Float);
            int detail = m.DetailTexture is null ? 0 : m.DetailMask.A + m.DetailMask.R + m.DetailMask.G + m.DetailMask.B > 0 ? 1 : 2;
            Raylib.SetShaderValue(_lit, _locDetailMode, detail, ShaderUniformDataType.Int);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = detail == 0 ? GpuCache.WhiteTexture : _cache.GetTexture(m.DetailTexture);
            if (detail != 0)
            {
                Raylib.SetShaderValue(_lit, _locDetailMask, m.DetailMask.ToVector4(), ShaderUniformDataType.Vec4);
                Raylib.SetShaderValue(_lit, _locDetailSize, Math.Max(0.05f, m.DetailSize), ShaderUniformDataType.Float);
            }
            Raylib.DrawMesh(_cache.GetMesh(item.Mesh), _material, Matrix4x4.Transpose(item.World));
            DrawnMeshes++;
        }
    }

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
        // Inside a sphere centred on the eye, behind everything: no depth writes, both faces drawn.
        float r = far * 0.5f;
        var world = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(world));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetLighting(RenderState render, Vector3 eye, Vector2 screen)
    {
        var amb = render.Ambient;
        Raylib.SetShaderValue(_lit, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        var bounce = render.GroundAmbient ?? new PColor(amb.R * 0.62f, amb.G * 0.55f, amb.B * 0.45f);
        Raylib.SetShaderValue(_lit, _locGroundAmbient, new Vector3(bounce.R, bounce.G, bounce.B), ShaderUniformDataType.Vec3);
        var sunDir = _queue.SunDirection;
        var sunColor = SunColor();
        Raylib.SetShaderValue(_lit, _locSunDir, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSunColor, sunColor, ShaderUniformDataType.Vec3);

        int count = 0;
        var lights = _queue.Lights;
        for (int i = 0; i < lights.Count && count < Shaders.MaxPointLights; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point)
            {
                continue;
            }
            _pointPositions[count] = l.Transform.Position;
            _pointColors[count] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            _pointRanges[count] = Math.Max(0.01f, l.Range);
            count++;
        }
        Raylib.SetShaderValue(_lit, _locPointCount, count, ShaderUniformDataType.Int);
        if (count > 0)
        {
            fixed (Vector3* p = _pointPositions)
            {
                Raylib.SetShaderValueV(_lit, _locPointPos, p, ShaderUniformDataType.Vec3, count);
            }
            fixed (Vector3* c = _pointColors)
            {
                Raylib.SetShaderValueV(_lit, _locPointColor, c, ShaderUniformDataType.Vec3, count);
            }
            fixed (float* r = _pointRanges)
            {
                Raylib.SetShaderValueV(_lit, _locPointRange, r, ShaderUniformDataType.Float, count);
            }
        }

        Raylib.SetShaderValue(_lit, _locView, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogOn, render.Fog ? 1 : 0, ShaderUniformDataType.Int);
        var fog = render.FogColor;
        Raylib.SetShaderValue(_lit, _locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locFogStart, render.FogStart, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locFogEnd, render.FogEnd, ShaderUniformDataType.Float);
        // Water moves with real time, not the game's: a paused game's lake still shimmers.
        Raylib.SetShaderValue(_lit, _locTime, (float)(Raylib.GetTime() % 3600.0), ShaderUniformDataType.Float);
        var shallow = render.WaterShallow;
        var deep = render.WaterDeep;
        Raylib.SetShaderValue(_lit, _locWaterShallow, new Vector3(shallow.R, shallow.G, shallow.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locWaterDeep, new Vector3(deep.R, deep.G, deep.B), ShaderUniformDataType.Vec3);
        var tint = new Vector3(render.GradeTint.R, render.GradeTint.G, render.GradeTint.B);
        for (int k = 0; k < 2; k++)
        {
            var shader = k == 0 ? _lit : _sky;
            Raylib.SetShaderValue(shader, _locGrade[k * 5], tint, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, _locGrade[k * 5 + 1], render.Saturation, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, _locGrade[k * 5 + 2], render.Contrast, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, _locGrade[k * 5 + 3], render.Vignette, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, _locGrade[k * 5 + 4], screen, ShaderUniformDataType.Vec2);
        }
    }

    private Vector3 SunColor() => _queue.Sun is { } sun ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.75f);

    private void Bake(Engine engine, RenderState render)
    {
        var sun = SunColor();
        long t0 = Stopwatch.GetTimestamp();
        var report = LightBaker.Bake(engine.World, _queue.SunDirection, render.Ambient, new PColor(sun.X, sun.Y, sun.Z));
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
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
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadMesh(_skyMesh);
    }
}
