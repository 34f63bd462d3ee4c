namespace OffroadStunts.Platform.Rendering;

/// <summary>The look of the world of the running scene: fog, sky and ambient light. Reset by every scene load.</summary>
public sealed class RenderState
{
    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>Distance at which fog starts, and at which it hides everything.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 400f;

    /// <summary>The sky: its colour is the zenith, <see cref="SkyHorizon"/> the horizon of a gradient dome.</summary>
    public Material? Skybox { get; set; }

    public Color SkyHorizon { get; set; } = new(0.85f, 0.9f, 0.95f);

    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.4f);
}
