using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// A soft shadow drawn on the ground under something that moves (a truck, a tumbleweed), since the baked light
/// only knows what stands still. Its footprint follows the object's heading and stretches away from the sun.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Half the footprint across (X) and along (Z) the object, in metres.</summary>
    public Vector2 HalfSize { get; set; } = new(1f, 1f);

    /// <summary>Where the footprint's centre lies in the object's own frame (a truck's body sits off its pivot).</summary>
    public Vector3 Offset { get; set; }

    /// <summary>0 to 1: how dark the centre of the shadow is.</summary>
    public float Darkness { get; set; } = 0.6f;

    /// <summary>Round (a ball, a bush) rather than a rounded box (a truck).</summary>
    public bool Round { get; set; }

    /// <summary>How far above the ground the shadow still shows; it fades out towards this height.</summary>
    public float MaxHeight { get; set; } = 6f;
}
