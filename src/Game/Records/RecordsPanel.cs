/*
 * Builds the records card once and fills it in when a run has finished. Build creates the widgets,
 * leaves the card hidden and returns handles to the ones that change; the caller keeps these and
 * passes them to Show, so Build has to come first. Show turns a RunResult into text and colours,
 * then hands both runs' splits to the SplitsChart. The formatting methods depend only on their
 * arguments, and the run recorder's log lines and the "best" script command use some of them too.
 */
using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Records;

/// <summary>The records card under the completion panel: time, medal, best and difference, and the splits chart.</summary>
public static class RecordsPanel
{
    /// <summary>
    /// Holds what Show writes to. The captions and midline keep what Build gave them, and the
    /// chart's note is reached through Chart.
    /// </summary>
    public sealed class Parts
    {
        public required Label Time { get; init; }
        public required Label MedalText { get; init; }
        public required Image MedalBadge { get; init; }
        public required Label Best { get; init; }
        public required Label Difference { get; init; }
        public required SplitsChart Chart { get; init; }

        /// <summary>The whole card: hidden until a finished run is shown on it.</summary>
        public required GameObject Card { get; init; }
    }

    private static readonly Color Card = new(0.1f, 0.13f, 0.18f, 0.95f);
    private static readonly Color Caption = new(0.75f, 0.8f, 0.9f);

    /// <summary>
    /// The fallback arm also serves Medal.None, which Build uses for the badge before a run is
    /// shown.
    /// </summary>
    public static Color ColourOf(Medal medal) => medal switch
    {
        Medal.Gold => new Color(1f, 0.8f, 0.2f),
        Medal.Silver => new Color(0.8f, 0.82f, 0.86f),
        Medal.Bronze => new Color(0.8f, 0.5f, 0.25f),
        _ => new Color(0.3f, 0.32f, 0.36f),
    };

    public static string NameOf(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "-",
    };

    /// <summary>The medal as a word in a sentence (log lines, script output).</summary>
    public static string WordOf(Medal medal) => medal switch
    {
        Medal.Gold => "gold",
        Medal.Silver => "silver",
        Medal.Bronze => "bronze",
        _ => "-",
    };

    /// <summary>"38.42" for seconds; minutes where they count: "1:02.50".</summary>
    public static string FormatTime(double seconds)
    {
        // Catches NaN and the infinities before the cast to int below, which has no meaningful
        // result for them.
        if (!double.IsFinite(seconds) || seconds < 0)
        {
            return "-";
        }
        // The cast drops the fraction: 62.5 gives 1 minute and a rest of 2.5, shown as "1:02.50",
        // while 38.42 gives 0 minutes and shows as "38.42".
        int minutes = (int)(seconds / 60);
        double rest = seconds - minutes * 60;
        return minutes > 0
            ? minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00.00", CultureInfo.InvariantCulture)
            : rest.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The sign is written separately from the absolute value, so -1.234 becomes "-1.23 s" and 1.58
    /// becomes "+1.58 s".
    /// </summary>
    public static string FormatDifference(double? difference) => difference is not { } d
        ? "first finish"
        : (d <= 0 ? "-" : "+") + Math.Abs(d).ToString("0.00", CultureInfo.InvariantCulture) + " s";

    /// <summary>Builds the card under the completion panel's own card.</summary>
    /// <summary>The run's card, 520 × 160, with its top left at (<paramref name="x"/>, <paramref name="y"/>) of the complete card it belongs to.</summary>
    public static Parts Build(Transform completeCard, float x, float y)
    {
        var card = Ui.Panel(completeCard, "RecordsCard", new UiRect(x, y, 520, 160), Card);
        card.CornerRadius = 10;
        var t = card.Transform;
        Ui.Label(t, "TimeCaption", "TIME", new UiRect(16, 6, 160, 18), TypeScale.Caption, Caption, TextAlignment.MiddleLeft);
        var time = Ui.Label(t, "RunTime", "", new UiRect(16, 22, 220, 40), TypeScale.Heading, Color.White, TextAlignment.MiddleLeft);
        var badge = Ui.Panel(t, "MedalBadge", new UiRect(16, 66, 130, 34), ColourOf(Medal.None));
        var medal = Ui.Label(badge.Transform, "MedalText", "", new UiRect(0, 0, 130, 34), TypeScale.Small, new Color(0.1f, 0.1f, 0.12f));
        Ui.Label(t, "BestCaption", "BEST", new UiRect(16, 106, 56, 22), TypeScale.Caption, Caption, TextAlignment.MiddleLeft);
        var best = Ui.Label(t, "BestTime", "", new UiRect(66, 102, 170, 28), TypeScale.Small, Color.White, TextAlignment.MiddleLeft);
        var diff = Ui.Label(t, "BestDifference", "", new UiRect(16, 130, 230, 24), TypeScale.Caption, Caption, TextAlignment.MiddleLeft);

        var chartBox = Ui.Panel(t, "SplitsChart", new UiRect(250, 10, 254, 112), new Color(0f, 0f, 0f, 0.35f));
        // At y 56, half the box's height of 112, to match the Height / 2 from which SplitsChart
        // grows its bars.
        Ui.Panel(chartBox.Transform, "Midline", new UiRect(0, 56, 254, 1), new Color(1f, 1f, 1f, 0.4f));
        var bars = new Image[SplitsChart.MaxBars];
        // The bars are all made here and hidden; their 1 × 1 size is provisional, as
        // SplitsChart.Show places, colours and activates those it needs.
        for (int i = 0; i < bars.Length; i++)
        {
            bars[i] = Ui.Panel(chartBox.Transform, "Split" + (i + 1).ToString(CultureInfo.InvariantCulture), new UiRect(0, 56, 1, 1), Color.White);
            bars[i].GameObject.SetActive(false);
        }
        var note = Ui.Label(t, "SplitsNote", "", new UiRect(250, 126, 254, 26), TypeScale.Caption, Caption);
        var chart = chartBox.GameObject.AddComponent<SplitsChart>(c =>
        {
            // Width and Height must equal the size of chartBox, because bars are laid out from
            // them: four splits give slots of 254 / 4 = 63.5.
            c.Bars = bars;
            c.Note = note;
            c.Width = 254;
            c.Height = 112;
        });
        card.GameObject.SetActive(false);
        return new Parts { Time = time, MedalText = medal, MedalBadge = badge, Best = best, Difference = diff, Chart = chart, Card = card.GameObject };
    }

    /// <summary>Shows a finished run on the card.</summary>
    public static void Show(Parts parts, RunResult result, IReadOnlyList<double> runSplits)
    {
        parts.Card.SetActive(true);
        parts.Time.Text = FormatTime(result.Seconds);
        parts.MedalText.Text = NameOf(result.Medal);
        parts.MedalBadge.Color = ColourOf(result.Medal);
        // A new best shows its own time, otherwise the standing best: a run of 40.00 against 38.42
        // shows 38.42.
        double best = result.IsNewBest ? result.Seconds : result.PreviousBest ?? result.Seconds;
        // A first finish gets no "NEW BEST", since there was no earlier time to beat.
        parts.Best.Text = FormatTime(best) + (result.IsNewBest && result.PreviousBest is not null ? "  NEW BEST" : "");
        parts.Difference.Text = result.PreviousBest is null ? "first finish" : FormatDifference(result.Difference) + " against the best before";
        // Compares with the splits from before this run, so a new best is charted against the run
        // it beat rather than itself. An empty list hides the bars and changes the note.
        parts.Chart.Show(runSplits, result.PreviousSplits);
    }
}
