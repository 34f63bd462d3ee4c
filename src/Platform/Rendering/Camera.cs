using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>A view into the world from its object's placement, looking along the object's forward (-Z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 1500f;

    /// <summary>Among enabled cameras the highest depth draws.</summary>
    public int Depth { get; set; }

    public bool Enabled { get; set; } = true;
}
