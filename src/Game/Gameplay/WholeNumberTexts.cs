using System.Globalization;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The texts of the whole numbers a HUD shows (seconds left, km/h), made once: those labels change every second
/// or every frame and should not make a string each time.
/// </summary>
internal static class WholeNumberTexts
{
    private static readonly string[] Made = Enumerable.Range(0, 1000).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string Of(int n) => (uint)n < (uint)Made.Length ? Made[n] : n.ToString(CultureInfo.InvariantCulture);
}
