using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>A light on a scene object.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in units.</summary>
    public float Range { get; set; } = 10f;
}
