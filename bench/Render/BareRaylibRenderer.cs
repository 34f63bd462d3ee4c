/*
 * Draws the render benchmark's scene through direct raylib calls, as the baseline that the
 * engine's frame time is divided by. The constructor loads the shaders, uploads the meshes from
 * RenderBenchScene and sets the lighting uniforms; DrawFrame then only reads that state.
 * Construction, drawing and disposal all need the window open, because they work on its graphics
 * context. Light, fog and clear colour are partly literals here that repeat values in
 * RenderBenchScene, so a change there must be copied by hand or the comparison stops being like
 * for like.
 */
using System.Numerics;
using OffroadStunts.Desktop.Window;
using Raylib_cs;
using PMesh = OffroadStunts.Platform.Rendering.Mesh;

namespace OffroadStunts.Bench.Render;

/// <summary>
/// The yardstick: a plain Raylib-cs program that draws the same meshes with the same shader and lighting,
/// everything uploaded and placed once up front, no engine in between.
/// </summary>
internal sealed unsafe class BareRaylibRenderer : IDisposable
{
    private readonly Shader _lit, _sky;
    private readonly Raylib_cs.Mesh _terrain, _skyMesh;
    private readonly Raylib_cs.Mesh[] _props;
    /// <summary>
    /// Matrices and materials run parallel, one entry per prop, while the meshes are few and picked
    /// by remainder in DrawFrame.
    /// </summary>
    private readonly Matrix4x4[] _propMatrices;
    private readonly Raylib_cs.Material[] _propMaterials;
    private Raylib_cs.Material _ground, _skyMaterial;
    private readonly Camera3D _camera;

    public BareRaylibRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _terrain = Upload(RenderBenchScene.Terrain());
        _props = RenderBenchScene.PropMeshes().Select(Upload).ToArray();
        _skyMesh = Raylib.GenMeshSphere(1f, 24, 16);
        var colors = RenderBenchScene.PropColors();
        _propMaterials = new Raylib_cs.Material[RenderBenchScene.Props];
        _propMatrices = new Matrix4x4[RenderBenchScene.Props];
        // One material per colour. Material is a struct holding a pointer to its maps, so the
        // copies handed to the props below share those maps, and changing one prop's colour would
        // change the others of that colour.
        var shared = colors.Select(c => MaterialOf(_lit, c)).ToArray();
        for (int i = 0; i < RenderBenchScene.Props; i++)
        {
            _propMaterials[i] = shared[i % shared.Length];
            // System.Numerics keeps translation in the last row, while raylib expects it in the
            // last column, hence the transpose; without it the props would not be moved to their
            // places.
            _propMatrices[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(RenderBenchScene.PropPosition(i)));
        }
        _ground = MaterialOf(_lit, new(0.5f, 0.7f, 0.35f));
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky;
        _camera = new Camera3D(RenderBenchScene.CameraPosition, RenderBenchScene.CameraTarget, Vector3.UnitY, 60f, CameraProjection.Perspective);

        // Lighting and fog never change here: set once.
        Set(_lit, "ambient", new Vector3(0.35f, 0.37f, 0.4f));
        Set(_lit, "sunDirection", Vector3.Normalize(new Vector3(-0.4f, -0.77f, -0.5f)));
        Set(_lit, "sunColor", new Vector3(0.9f));
        // No point lights, matching Build, which adds a directional sun alone.
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "pointCount"), 0, ShaderUniformDataType.Int);
        Set(_lit, "viewPosition", RenderBenchScene.CameraPosition);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogOn"), 1, ShaderUniformDataType.Int);
        var f = RenderBenchScene.Fog;
        Set(_lit, "fogColor", new Vector3(f.R, f.G, f.B));
        // Start 60 and end 400 repeat the fog distances set in RenderBenchScene.Build.
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogStart"), 60f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "fogEnd"), 400f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "unlit"), 0, ShaderUniformDataType.Int);
        Set(_lit, "emission", Vector3.Zero);
        Raylib.SetShaderValue(_lit, Raylib.GetShaderLocation(_lit, "uvScale"), Vector2.One, ShaderUniformDataType.Vec2);
        var z = RenderBenchScene.Zenith;
        var h = RenderBenchScene.Horizon;
        Set(_sky, "zenith", new Vector3(z.R, z.G, z.B));
        Set(_sky, "horizon", new Vector3(h.R, h.G, h.B));
    }

    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        // The clear colour is Horizon in bytes: 0.8, 0.85 and 0.9 times 255 round to 204, 217 and
        // 230.
        Raylib.ClearBackground(new Raylib_cs.Color(204, 217, 230, 255));
        // Must precede BeginMode3D, which builds the projection from the clip planes in force at
        // that moment.
        Rlgl.SetClipPlanes(0.1, 1500);
        Raylib.BeginMode3D(_camera);
        // The sky goes first without writing depth, so everything later draws over it, and without
        // culling, because the camera sits inside the sphere.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Scale comes before translation, which centres the sphere on the camera; the other order
        // would scale the camera's position as well. Radius 750 stays inside the far plane of
        // 1500.
        Raylib.DrawMesh(_skyMesh, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(750) * Matrix4x4.CreateTranslation(_camera.Position)));
        // Flushes whatever is batched while the sky's state still holds, before culling and depth
        // writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.DrawMesh(_terrain, _ground, Matrix4x4.Identity);
        for (int i = 0; i < _propMatrices.Length; i++)
        {
            Raylib.DrawMesh(_props[i % _props.Length], _propMaterials[i], _propMatrices[i]);
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private static Raylib_cs.Material MaterialOf(Shader shader, OffroadStunts.Platform.Rendering.Color c)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        // The casts truncate: 0.5 becomes 127. Components are expected within 0 to 1.
        m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
        return m;
    }

    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);

    // Flattened to plain triangles past 65535 vertices, as raylib's 16-bit indices require.
    private static Raylib_cs.Mesh Upload(PMesh src)
    {
        // Exactly 65535 vertices still stay indexed. When flattened, each index becomes a vertex
        // of its own, so n is three per triangle and the triangle count does not change.
        bool flat = src.Vertices.Length > ushort.MaxValue;
        int n = flat ? src.Indices.Length : src.Vertices.Length;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. Sizes are
        // in bytes: 12 for three floats, 8 for two.
        var m = new Raylib_cs.Mesh
        {
            VertexCount = n,
            TriangleCount = src.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 12)),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 12)),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 8)),
        };
        for (int i = 0; i < n; i++)
        {
            int k = flat ? src.Indices[i] : i;
            ((Vector3*)m.Vertices)[i] = src.Vertices[k];
            ((Vector3*)m.Normals)[i] = src.Normals[k];
            ((Vector2*)m.TexCoords)[i] = src.Uvs[k];
        }
        // A flattened mesh leaves Indices null, which makes raylib draw the vertices in order.
        if (!flat)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(src.Indices.Length * 2));
            for (int i = 0; i < src.Indices.Length; i++)
            {
                m.Indices[i] = (ushort)src.Indices[i];
            }
        }
        // Passed by reference because the upload writes the buffer ids into m; the returned copy
        // must be taken afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_terrain);
        foreach (var p in _props)
        {
            Raylib.UnloadMesh(p);
        }
        Raylib.UnloadMesh(_skyMesh);
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_sky);
    }
}
