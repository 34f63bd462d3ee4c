using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Records;

/// <summary>
/// A small bar chart of a run's checkpoint splits against the best run's: one bar per checkpoint (the finish
/// last), up and red where this run was slower at that point, down and green where it was faster.
/// </summary>
public sealed class SplitsChart : Behaviour
{
    public const int MaxBars = 16;

    public Image[] Bars = [];
    public Label? Note;
    public float Width = 300, Height = 120;

    private static readonly Color Slower = new(0.9f, 0.3f, 0.25f);
    private static readonly Color Faster = new(0.25f, 0.8f, 0.35f);

    /// <summary>The differences shown, seconds (this run minus the best), one per bar; empty when there is nothing to compare.</summary>
    public IReadOnlyList<double> Shown => _shown;

    private readonly List<double> _shown = new();

    public void Show(IReadOnlyList<double> run, IReadOnlyList<double> best)
    {
        _shown.Clear();
        int n = Math.Min(Math.Min(run.Count, best.Count), Math.Min(MaxBars, Bars.Length));
        for (int i = 0; i < n; i++)
        {
            _shown.Add(run[i] - best[i]);
        }
        double scale = Math.Max(1.0, _shown.Count == 0 ? 1.0 : _shown.Max(Math.Abs));
        float slot = n == 0 ? Width : Width / n;
        float mid = Height / 2;
        for (int i = 0; i < Bars.Length; i++)
        {
            var bar = Bars[i];
            if (i >= n)
            {
                bar.GameObject.SetActive(false);
                continue;
            }
            double d = _shown[i];
            float h = Math.Max(2f, (float)(Math.Abs(d) / scale * (mid - 4)));
            float y = d > 0 ? mid - h : mid;
            bar.Color = d > 0 ? Slower : Faster;
            bar.RectTransform.Place(i * slot + slot * 0.2f, y, slot * 0.6f, h);
            bar.GameObject.SetActive(true);
        }
        Note?.Text = n == 0 ? "no splits to compare yet" : "splits against best (up: slower)";
    }
}
