using System.Numerics;

namespace OffroadStunts.Platform.Rendering;

/// <summary>One mesh to draw this frame: its material (read at draw time, so shared changes show at once) and placement.</summary>
public struct RenderItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 World;
    public MeshRenderer Renderer;
}
