namespace OffroadStunts.Platform.UI;

/// <summary>
/// The one set of text sizes every label, button and field picks from, in reference pixels of the 1280×720
/// canvas. A text too wide for its box takes the next smaller step, never a size of its own.
/// </summary>
public static class TypeScale
{
    /// <summary>HUD captions, units, small notes.</summary>
    public const float Caption = 16;

    /// <summary>Short buttons, secondary lines, table headings.</summary>
    public const float Small = 20;

    /// <summary>Most buttons and text.</summary>
    public const float Body = 26;

    /// <summary>Big buttons, page headings, figures.</summary>
    public const float Heading = 32;

    /// <summary>Panel and card titles, the run's clock.</summary>
    public const float Title = 44;

    /// <summary>Big number tiles and the classic flow's page titles.</summary>
    public const float Display = 64;

    /// <summary>The game's name on its title screens.</summary>
    public const float Hero = 84;

    /// <summary>Every step, smallest first.</summary>
    public static ReadOnlySpan<float> Steps => [Caption, Small, Body, Heading, Title, Display, Hero];
}
