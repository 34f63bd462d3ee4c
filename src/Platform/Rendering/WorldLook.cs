namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// One place's palette of light and grade: the ambient from the sky and from the ground, the grade and vignette,
/// the water's colours and the sun's tint. Applied to the running scene's <see cref="RenderState"/>.
/// </summary>
public sealed record WorldLook
{
    public required Color SkyAmbient { get; init; }

    public required Color GroundAmbient { get; init; }

    public Color GradeTint { get; init; } = Color.White;

    public float Saturation { get; init; } = 1.04f;

    public float Contrast { get; init; } = 1.05f;

    public float Vignette { get; init; } = 0.28f;

    public Color WaterShallow { get; init; } = new(0.28f, 0.62f, 0.66f);

    public Color WaterDeep { get; init; } = new(0.06f, 0.22f, 0.4f);

    public void ApplyTo(RenderState render)
    {
        render.Ambient = SkyAmbient;
        render.GroundAmbient = GroundAmbient;
        render.GradeTint = GradeTint;
        render.Saturation = Saturation;
        render.Contrast = Contrast;
        render.Vignette = Vignette;
        render.WaterShallow = WaterShallow;
        render.WaterDeep = WaterDeep;
    }
}
