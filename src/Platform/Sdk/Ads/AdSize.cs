namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>A banner size in density-independent points; the anchored adaptive size takes its height from the screen's orientation.</summary>
public sealed class AdSize
{
    /// <summary>Width meaning "as wide as the screen".</summary>
    public const int FullWidth = -1;

    private AdSize(int width, int height, bool adaptive)
    {
        Width = width;
        Height = height;
        IsAnchoredAdaptive = adaptive;
    }

    /// <summary>The standard 320×50 banner.</summary>
    public static AdSize Banner { get; } = new(320, 50, false);

    /// <summary>The 300×250 medium rectangle.</summary>
    public static AdSize MediumRectangle { get; } = new(300, 250, false);

    /// <summary>Width in points, or <see cref="FullWidth"/>.</summary>
    public int Width { get; }

    /// <summary>Height in points; for the anchored adaptive size the height chosen when it was made (see <see cref="HeightFor"/>).</summary>
    public int Height { get; }

    public bool IsAnchoredAdaptive { get; }

    /// <summary>An anchored adaptive banner as wide as <paramref name="width"/> points (or the full screen), as high as the orientation allows.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var screen = AdNetwork.Current.Screen;
        return new AdSize(width == FullWidth ? FullWidth : Math.Max(1, width), AdaptiveHeight(screen.WidthPoints, screen.HeightPoints), true);
    }

    /// <summary>Anchored adaptive height: 15% of the short side of the screen, at least 50 and at most 90 points.</summary>
    public static int AdaptiveHeight(int screenWidthPoints, int screenHeightPoints) =>
        Math.Clamp((int)Math.Round(Math.Min(screenWidthPoints, screenHeightPoints) * 0.15), 50, 90);

    /// <summary>The size in points on a screen of the given size (full width resolved, adaptive height recomputed).</summary>
    public (int Width, int Height) PointsOn(int screenWidthPoints, int screenHeightPoints)
    {
        int w = Width == FullWidth ? screenWidthPoints : Width;
        int h = IsAnchoredAdaptive ? AdaptiveHeight(screenWidthPoints, screenHeightPoints) : Height;
        return (Math.Min(w, screenWidthPoints), h);
    }

    public override string ToString() => IsAnchoredAdaptive
        ? (Width == FullWidth ? "adaptive full width" : "adaptive " + Width.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ", " + Height.ToString(System.Globalization.CultureInfo.InvariantCulture) + " high"
        : $"{Width}x{Height}";
}
