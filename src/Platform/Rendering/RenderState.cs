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

    /// <summary>The light bounced up from the ground onto faces that look down; null: a darker, warmer share of <see cref="Ambient"/>.</summary>
    public Color? GroundAmbient { get; set; }

    /// <summary>The final colour grade: a tint multiplied in, then saturation and contrast about mid-grey (1 leaves them).</summary>
    public Color GradeTint { get; set; } = Color.White;

    public float Saturation { get; set; } = 1.04f;

    public float Contrast { get; set; } = 1.05f;

    /// <summary>How much the corners of the screen darken, 0 (none) to 1.</summary>
    public float Vignette { get; set; } = 0.28f;

    /// <summary>Water's colours: shallow over the shore, deep in the middle.</summary>
    public Color WaterShallow { get; set; } = new(0.28f, 0.62f, 0.66f);

    public Color WaterDeep { get; set; } = new(0.06f, 0.22f, 0.4f);
}
