using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Usually a shared material: changing it changes every renderer that uses it.</summary>
    public Material? Material { get; set; }

    public bool CastsShadow { get; set; } = true;

    public bool Visible { get; set; } = true;
}
