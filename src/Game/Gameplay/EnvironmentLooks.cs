using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Each place's palette of light: a fresh green off-road valley under a clear sky, a cool deep-green forest
/// with blue shade, a hot orange desert with warm bounce light, the garage's warm workshop, and the classic
/// country's bright afternoon.
/// </summary>
public static class EnvironmentLooks
{
    public static readonly WorldLook Offroad = new()
    {
        SkyAmbient = new Color(0.46f, 0.5f, 0.58f),
        GroundAmbient = new Color(0.26f, 0.27f, 0.18f),
        GradeTint = new Color(1.02f, 1.0f, 0.97f),
        Saturation = 0.98f,
        Contrast = 1.08f,
        WaterShallow = new Color(0.3f, 0.6f, 0.58f),
        WaterDeep = new Color(0.05f, 0.2f, 0.34f),
    };

    public static readonly WorldLook Forest = new()
    {
        SkyAmbient = new Color(0.4f, 0.47f, 0.56f),
        GroundAmbient = new Color(0.16f, 0.22f, 0.14f),
        GradeTint = new Color(0.96f, 0.98f, 1.02f),
        Saturation = 0.92f,
        Contrast = 1.1f,
        Vignette = 0.34f,
        WaterShallow = new Color(0.22f, 0.45f, 0.38f),
        WaterDeep = new Color(0.04f, 0.14f, 0.16f),
    };

    public static readonly WorldLook Desert = new()
    {
        SkyAmbient = new Color(0.5f, 0.5f, 0.52f),
        GroundAmbient = new Color(0.42f, 0.3f, 0.18f),
        GradeTint = new Color(1.05f, 0.99f, 0.9f),
        Saturation = 1.04f,
        Contrast = 1.07f,
        WaterShallow = new Color(0.25f, 0.7f, 0.68f),
        WaterDeep = new Color(0.04f, 0.3f, 0.45f),
    };

    public static readonly WorldLook Garage = new()
    {
        SkyAmbient = new Color(0.5f, 0.48f, 0.46f),
        GroundAmbient = new Color(0.3f, 0.24f, 0.2f),
        GradeTint = new Color(1.04f, 1.0f, 0.95f),
        Saturation = 1.04f,
        Contrast = 1.08f,
        Vignette = 0.4f,
    };

    public static readonly WorldLook Classic = new()
    {
        SkyAmbient = new Color(0.46f, 0.49f, 0.55f),
        GroundAmbient = new Color(0.25f, 0.27f, 0.17f),
        GradeTint = new Color(1.03f, 1.0f, 0.96f),
        Saturation = 1.04f,
        Contrast = 1.07f,
    };

    /// <summary>The look of gameplay environment <paramref name="list"/> (0 off-road, 1 forest, 2 desert).</summary>
    public static WorldLook ForList(int list) => list switch
    {
        1 => Forest,
        2 => Desert,
        _ => Offroad,
    };
}
