using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using Raylib_cs;
using PColor = OffroadStunts.Platform.Rendering.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Draws the scene's render data: the sky dome, every visible mesh with its (shared) material under the
/// sun, the point lights and fog, then the particles. Everything it needs per frame is kept and reused.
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
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
    }

    public RenderQueue Queue => _queue;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draws the world of <paramref name="engine"/>; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine)
    {
        _queue.Collect(engine.World);
        var render = engine.Render;
        var camera = MakeCamera(_queue.Camera, out float near, out float far);

        Raylib.ClearBackground(ToRl(render.SkyHorizon));
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);

        DrawSky(render, camera.Position, far);
        SetLighting(render, camera.Position);

        // Opaque surfaces first, then see-through ones over them.
        DrawnMeshes = 0;
        DrawItems(transparent: false);
        DrawItems(transparent: true);

        DrawParticles();
        GizmoPainter.Draw(engine);
        Raylib.EndMode3D();
    }

    private void DrawItems(bool transparent)
    {
        var items = _queue.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var m = item.Material;
            if ((m.Color.A < 0.999f) != transparent)
            {
                continue;
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _cache.GetTexture(m.MainTexture);
            Raylib.SetShaderValue(_lit, _locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            var e = m.Emission;
            Raylib.SetShaderValue(_lit, _locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_lit, _locUvScale, m.MainTextureScale, ShaderUniformDataType.Vec2);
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

    private void SetLighting(RenderState render, Vector3 eye)
    {
        var amb = render.Ambient;
        Raylib.SetShaderValue(_lit, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
        var sun = _queue.Sun;
        var sunDir = _queue.SunDirection;
        var sunColor = sun is null ? new Vector3(0.75f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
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
