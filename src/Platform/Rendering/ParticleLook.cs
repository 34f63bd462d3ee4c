namespace OffroadStunts.Platform.Rendering;

public enum ParticleLook
{
    /// <summary>Thin streaks along the motion (rain).</summary>
    Streak,

    /// <summary>Small soft squares (dust, snow).</summary>
    Point,
}
