using System.Globalization;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// One line of the summary: what was measured, what it was measured against, their ratio and the target.
/// <paramref name="Met"/> is null for a line that only informs (no target of its own).
/// </summary>
public sealed record SummaryRow(string Figure, string Measured, string Baseline, string Ratio, string Target, bool? Met)
{
    public static SummaryRow Failed(string figure, string target, string why) => new(figure, "failed: " + why, "-", "-", target, false);

    public static string X(double value) => string.Create(CultureInfo.InvariantCulture, $"{value:F2}x");

    public static string F(string format, double value) => value.ToString(format, CultureInfo.InvariantCulture);
}
