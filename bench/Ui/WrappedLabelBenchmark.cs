/*
 * Measures the speed and memory use of building UI draw lists with wrapped text. Run registers a
 * scene of twelve labels, starts it in a headless host and passes two frame actions to Measure,
 * one with fixed text and one that replaces a label's text first. The scene callback fills the
 * label list, so the host must start before the second action can use it.
 */
using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Bench.UiText;

/// <summary>
/// Building the UI draw list each frame with a dozen word-wrapped paragraphs on screen: once broken, the lines
/// are reused, so steady frames allocate nothing; then the same with one label's text changing every frame.
/// </summary>
public static class WrappedLabelBenchmark
{
    private const string Paragraph = "Ads are personalised with your data only if you agree. You can play either way; the truck does not mind.";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
        var labels = new List<Label>();
        var scenes = new SceneRegistry();
        scenes.Register(0, "wrap", _ =>
        {
            var canvas = Ui.Canvas();
            for (int i = 0; i < 12; i++)
            {
                // Lays the labels out in three columns and four rows: index 7 falls in column 1,
                // row 2, at x 440 and y 360.
                var l = Ui.Label(canvas.Transform, "P" + i.ToString(CultureInfo.InvariantCulture), Paragraph, new UiRect(20 + i % 3 * 420, 20 + i / 3 * 170, 400, 160), 22);
                l.WordWrap = true;
                l.Alignment = (TextAlignment)(i % 9);
                labels.Add(l);
            }
        });
        using var host = new HeadlessHost(scenes);
        host.Start(0);
        host.Frames(2);
        var router = UiRouter.Current;
        // One build before measuring keeps the first line breaking out of the steady figure.
        router.BuildDrawList();
        Measure("12 wrapped paragraphs, text unchanged", frames, () => router.BuildDrawList());

        var texts = new[] { Paragraph, Paragraph + " More to read." };
        int n = 0;
        // Runs a tenth of the frames, 2000 by default. The two texts alternate, so from the second
        // frame on each assignment really changes the label.
        Measure("12 wrapped paragraphs, one text replaced every frame", frames / 10, () =>
        {
            labels[0].Text = texts[n++ & 1];
            router.BuildDrawList();
        });
        return 0;
    }

    /// <summary>
    /// Counts only bytes allocated by the calling thread. The Stopwatch object falls within the
    /// count, a small fixed amount spread over all frames, but the output text does not.
    /// </summary>
    private static void Measure(string label, int frames, Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {frames / watch.Elapsed.TotalSeconds:F0} draw lists/s, {(double)allocated / frames:F1} bytes allocated per draw list ({frames} frames)");
    }
}
