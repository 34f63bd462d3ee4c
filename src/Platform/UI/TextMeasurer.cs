using System.Diagnostics.CodeAnalysis;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// The measurer labels wrap with. The window installs one that asks its loaded font; without a window
/// (tests, headless runs) an estimate from typical sans-serif advances stands in.
/// </summary>
public static class TextMeasurer
{
    private static ITextMeasurer _current = ApproximateTextMeasurer.Instance;

    /// <summary>The measurer in use; setting null puts the estimate back.</summary>
    [AllowNull]
    public static ITextMeasurer Current
    {
        get => _current;
        set => _current = value ?? ApproximateTextMeasurer.Instance;
    }
}
