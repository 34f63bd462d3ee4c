using System.Globalization;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// `bench -- summary`: every performance figure with what it is measured against and its target, as one table,
/// ending with "all targets met" only when every line with a target meets it. Needs a display for the window
/// figures (run under xvfb-run). Options: `drive SECONDS` (windowed drive, default 60), `runs N` (process runs
/// per side, default 5), `levels all|A,B,...` (levels of each list driven headless, default 0,7,14), `drives N`
/// (drives of each level, whose median is its figure, default 5),
/// `skip window|process|headless|determinism`, `game DIR` (the game the process figures start: a published
/// folder; by default the build next to the bench). Child modes: `bare-window FRAMES`, `determinism-child`.
/// </summary>
public static class SummaryBenchmark
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare-window")
        {
            return ProcessFigures.BareWindow(args[1..]);
        }
        if (args.Length > 0 && args[0] == "determinism-child")
        {
            return DeterminismFigure.Child();
        }

        double drive = 60;
        int runs = 5;
        int[] levels = [0, 7, 14];
        int drives = 5;
        var skip = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "drive":
                    drive = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "runs":
                    runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "levels":
                    levels = args[i + 1] == "all"
                        ? Enumerable.Range(0, Game.Gameplay.Levels.LevelCatalog.LevelsPerList).ToArray()
                        : args[i + 1].Split(',').Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray();
                    break;
                case "drives":
                    drives = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "game":
                    ChildProcess.GameDll = Path.Combine(Path.GetFullPath(args[i + 1]), "OffroadStunts.Desktop.dll");
                    break;
                case "skip":
                    skip.Add(args[i + 1]);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }

        var rows = new List<SummaryRow>();
        var notes = new List<string>();
        void Note(string line)
        {
            notes.Add(line);
            Console.WriteLine("  " + line);
        }
        string dataRoot = Path.Combine(Path.GetTempPath(), "offroad-summary-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataRoot);
        Note("load at start: " + Load());
        Note("game started for the process figures: " + ChildProcess.GameDll);

        // Child processes first, while this process is small and idle; then the in-process figures.
        Section(rows, skip, "process", "start-up and peak memory", () => ProcessFigures.StartUp(runs, dataRoot, Note).Append(ProcessFigures.PeakMemory(Math.Max(1, runs / 2), dataRoot, Note)));
        Section(rows, skip, "determinism", "determinism", () => [DeterminismFigure.Figure(Note)]);
        Section(rows, skip, "headless", "headless driving", () => HeadlessFigures.Driving(levels, drives, Note).Prepend(HeadlessFigures.MenuBytes(1800)));
        Section(rows, skip, "window", "windowed frames", () => WindowFigures.Run(drive, Note));
        Note("load at end: " + Load());

        try
        {
            Directory.Delete(dataRoot, recursive: true);
        }
        catch (IOException)
        {
        }

        Print(rows);
        bool all = rows.Count > 0 && rows.All(r => r.Met != false) && skip.Count == 0;
        Console.WriteLine(all ? "all targets met" : string.Create(CultureInfo.InvariantCulture,
            $"targets not met: {rows.Count(r => r.Met == false)} of {rows.Count(r => r.Met is not null)}{(skip.Count > 0 ? " (some figures skipped)" : "")}"));
        return all ? 0 : 1;
    }

    private static void Section(List<SummaryRow> rows, HashSet<string> skip, string key, string what, Func<IEnumerable<SummaryRow>> measure)
    {
        if (skip.Contains(key))
        {
            return;
        }
        Console.WriteLine($"measuring {what}...");
        try
        {
            rows.AddRange(measure().ToList());
        }
#pragma warning disable CA1031 // a figure that cannot be taken is a failed line of the table, and the others are still taken
        catch (Exception e)
#pragma warning restore CA1031
        {
            rows.Add(SummaryRow.Failed(what, "-", e.GetType().Name + ": " + e.Message));
        }
    }

    private static void Print(List<SummaryRow> rows)
    {
        string[] head = ["figure", "measured", "baseline", "ratio", "target", "met"];
        var cells = rows.Select(r => new[] { r.Figure, r.Measured, r.Baseline, r.Ratio, r.Target, r.Met is null ? "-" : r.Met.Value ? "yes" : "NO" }).ToList();
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        string Line(string[] c) => string.Join(" | ", c.Select((s, i) => s.PadRight(widths[i]))).TrimEnd();
        Console.WriteLine();
        Console.WriteLine(Line(head));
        Console.WriteLine(string.Join("-+-", widths.Select(w => new string('-', w))));
        foreach (var c in cells)
        {
            Console.WriteLine(Line(c));
        }
    }

    private static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {parts[0]} {parts[1]} {parts[2]} on {Environment.ProcessorCount} cores";
        }
        catch (IOException)
        {
            return "load unknown";
        }
    }
}
