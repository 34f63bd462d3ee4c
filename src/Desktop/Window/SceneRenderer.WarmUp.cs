using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace OffroadStunts.Desktop.Window;

internal sealed unsafe partial class SceneRenderer
{
    // The software GL driver turns a program into machine code at its first draw in each state, 5-15 ms each: the
    // surfaces a level's first frame draws, as it draws them. The glossy ones are left out: one of them can take a
    // fifth of a second, and one draw cannot be cut short when the window is wanted.
    private static readonly (Shaders.LitKind Kind, bool Blended)[] WarmOrder =
    [
        (Shaders.LitKind.Ground, false), (Shaders.LitKind.PlainUntextured, false), (Shaders.LitKind.Water, true),
        (Shaders.LitKind.Plain, false),
    ];

    /// <summary>
    /// While the window waits to be handed over: draws a speck with the lit programs a level starts with into the back
    /// buffer, which is cleared again and never shown, so the driver's first-draw work is not the first frame's.
    /// Stops between draws once <paramref name="stop"/> says the window is wanted.
    /// </summary>
    public void WarmUp(Func<bool> stop)
    {
        var mesh = new RlMesh
        {
            VertexCount = 3,
            TriangleCount = 1,
            Vertices = (float*)Raylib.MemAlloc(9 * sizeof(float)),
            Normals = (float*)Raylib.MemAlloc(9 * sizeof(float)),
            TexCoords = (float*)Raylib.MemAlloc(6 * sizeof(float)),
            Colors = (byte*)Raylib.MemAlloc(12),
        };
        // A pixel-sized triangle in the top corner, in the window's own pixel projection.
        float[] corners = [0, 0, -0.5f, 0, 2, -0.5f, 2, 0, -0.5f];
        for (int i = 0; i < 9; i++)
        {
            mesh.Vertices[i] = corners[i];
            mesh.Normals[i] = i % 3 == 1 ? 1 : 0;
        }
        for (int i = 0; i < 6; i++)
        {
            mesh.TexCoords[i] = 0;
        }
        for (int i = 0; i < 12; i++)
        {
            mesh.Colors[i] = 255;
        }
        Raylib.UploadMesh(ref mesh, false);
        // Sampled the way the scene's pictures are (GpuCache): filtered and repeating.
        var image = Raylib.GenImageColor(2, 2, RlColor.White);
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(picture, TextureWrap.Repeat);
        var albedo = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        var metalness = _material.Maps[(int)MaterialMapIndex.Metalness].Texture;
        var shader = _material.Shader;
        // As inside BeginMode3D.
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var (kind, blended) in WarmOrder)
            {
                if (stop())
                {
                    return;
                }
                int k = (int)kind;
                bool textured = kind is not (Shaders.LitKind.PlainUntextured or Shaders.LitKind.GlossyUntextured);
                Blend(blended);
                _material.Shader = _lits[k];
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textured ? picture : GpuCache.WhiteTexture;
                _material.Maps[(int)MaterialMapIndex.Metalness].Texture = kind == Shaders.LitKind.Ground ? picture : GpuCache.WhiteTexture;
                Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            }
        }
        finally
        {
            Blend(true);
            Rlgl.EnableBackfaceCulling();
            Rlgl.DisableDepthTest();
            _material.Shader = shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = albedo;
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = metalness;
            Raylib.ClearBackground(RlColor.Black);
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(picture);
            Raylib.UnloadMesh(mesh);
        }
    }
}
