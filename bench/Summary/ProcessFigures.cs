using System.Globalization;
using OffroadStunts.Desktop.Window;
using Raylib_cs;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// Figures taken from whole processes: start to first drawn frame, and peak memory in a level, each against a
/// bare Raylib-cs program (this bench's `bare-window` mode). Runs alternate game and bare so a change in the
/// machine's load falls on both sides; medians of several runs.
/// </summary>
public static class ProcessFigures
{
    // The bare program is what anyone would write: default runtime settings (tiered compilation on), whereas the
    // bench itself runs with the game's settings. Giving it the faster settings keeps it from flattering the game.
    private static readonly Dictionary<string, string> BareEnvironment = new() { ["DOTNET_TieredCompilation"] = "1" };

    /// <summary>The bare window: open at the game's size, draw <paramref name="frames"/> frames, close.</summary>
    public static int BareWindow(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(GameWindow.DefaultWidth, GameWindow.DefaultHeight, "bare");
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(204, 217, 230, 255));
            Raylib.DrawText("bare", 10, 10, 20, Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    public static IEnumerable<SummaryRow> StartUp(int runs, string dataRoot, Action<string> note)
    {
        string empty = Path.Combine(dataRoot, "empty.script");
        File.WriteAllText(empty, "");
        var bare = new List<double>();
        var boot = new List<double>();
        var level = new List<double>();
        // One unmeasured round first: the files come into the page cache for both sides alike.
        for (int r = -1; r < runs; r++)
        {
            var b = ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "bare-window", "1"], BareEnvironment);
            // An empty script: the game opens its window, builds the scene, draws its first frame, runs the
            // (empty) script and exits, exactly as far as the bare program goes.
            var g = ChildProcess.RunDotnet(ChildProcess.GameDll, ["--data-dir", Fresh(dataRoot), "--script", empty]);
            var l = ChildProcess.RunDotnet(ChildProcess.GameDll, ["--data-dir", Fresh(dataRoot), "--scene", "2", "--script", empty]);
            Check(b, "bare window");
            Check(g, "game boot");
            Check(l, "game --scene 2");
            if (r >= 0)
            {
                bare.Add(b.Seconds);
                boot.Add(g.Seconds);
                level.Add(l.Seconds);
            }
        }
        note(string.Create(CultureInfo.InvariantCulture,
            $"start-up runs (s): bare [{Join(bare)}], boot [{Join(boot)}], --scene 2 [{Join(level)}]"));
        double mb = ChildProcess.Median(bare);
        foreach (var (name, times) in new[] { ("start to first frame, boot", boot), ("start to first frame, --scene 2", level) })
        {
            double m = ChildProcess.Median(times);
            yield return new SummaryRow(name, SummaryRow.F("F3", m) + " s", SummaryRow.F("F3", mb) + " s bare window, 1 frame", SummaryRow.X(m / mb), "<= 2x", m / mb <= 2.0);
        }
    }

    public static SummaryRow PeakMemory(int runs, string dataRoot, Action<string> note)
    {
        string wait = Path.Combine(dataRoot, "level.script");
        File.WriteAllText(wait, "wait 8\n");
        var bare = new List<double>();
        var game = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            // 480 bare frames: the bare side also lives through many frames' buffers, as the level does.
            var b = ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "bare-window", "480"], BareEnvironment);
            var g = ChildProcess.RunDotnet(ChildProcess.GameDll, ["--data-dir", Fresh(dataRoot), "--scene", "2", "--script", wait]);
            Check(b, "bare window");
            Check(g, "game --scene 2");
            bare.Add(b.PeakMiB);
            game.Add(g.PeakMiB);
        }
        note(string.Create(CultureInfo.InvariantCulture, $"peak memory runs (MiB): bare [{Join(bare)}], level [{Join(game)}]"));
        double mg = ChildProcess.Median(game), mb = ChildProcess.Median(bare);
        return new SummaryRow("peak memory in a level (level 0, rain, 8 s)", SummaryRow.F("F0", mg) + " MiB", SummaryRow.F("F0", mb) + " MiB bare window, 480 frames",
            string.Create(CultureInfo.InvariantCulture, $"+{mg - mb:F0} MiB"), "<= bare + 100 MiB", mg - mb <= 100);
    }

    private static void Check(ChildProcess.Outcome o, string what)
    {
        if (o.ExitCode != 0)
        {
            throw new InvalidOperationException($"{what} exited with {o.ExitCode}: {Tail(o.Output)}");
        }
    }

    private static string Tail(string text) => text.Length > 300 ? text[^300..] : text;

    private static string Fresh(string root)
    {
        string dir = Path.Combine(root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("F2", CultureInfo.InvariantCulture)));
}
