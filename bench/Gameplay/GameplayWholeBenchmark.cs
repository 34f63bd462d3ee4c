using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Bench.Summary;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// The whole headless level run split into its parts: the host made, the scene loaded, the warm-up frames, the
/// steady frames and the finish (the frames from the one that ends the run to the result panel). `gameplay-whole
/// [LIST LEVEL RUNS]` (offroad 0, 10 runs by default) prints the median of each part in milliseconds;
/// `gameplay-whole loads LIST LEVEL RUNS` only loads that level's scene, each time in a fresh host, for a profiler.
/// </summary>
public static class GameplayWholeBenchmark
{
    // As the summary's drives: the log echoes every line to a console stream that keeps nothing.
    private static readonly TextWriter EchoConsole = TextWriter.Synchronized(new StreamWriter(Stream.Null, new System.Text.UTF8Encoding(false)) { AutoFlush = true });

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "loads")
        {
            return Loads(args[1..]);
        }
        int list = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        int runs = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        for (int l = 0; l < 3; l++)
        {
            Once(l, 0);
        }
        var parts = new List<double[]>();
        for (int r = 0; r < runs; r++)
        {
            parts.Add(Once(list, level));
        }
        string[] names = ["host", "prefs", "load", "first frame", "frames 2-10", "frames 11-120", "steady", "finish", "whole"];
        for (int i = 0; i < names.Length; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{names[i],-14} median {ChildProcess.Median(parts.Select(p => p[i])),8:F2} ms, min {parts.Min(p => p[i]),8:F2} ms"));
        }
        return 0;
    }

    // Loads one level's scene again and again, each in a fresh host, for a profiler to watch.
    private static int Loads(string[] args)
    {
        int list = int.Parse(args[0], CultureInfo.InvariantCulture);
        int level = int.Parse(args[1], CultureInfo.InvariantCulture);
        int runs = int.Parse(args[2], CultureInfo.InvariantCulture);
        var ms = new List<double>();
        for (int r = 0; r < runs; r++)
        {
            using var host = new HeadlessHost(GameScenes.Create(), console: EchoConsole);
            PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
            PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
            PlayerPrefs.SetInt("Level", level);
            PlayerPrefs.SetInt("weather", 0);
            long start = Stopwatch.GetTimestamp();
            host.Start(SceneIndex.Gameplay);
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"load median {ChildProcess.Median(ms.Skip(1)):F2} ms over {runs - 1} warm"));
        return 0;
    }

    private static double[] Once(int list, int level)
    {
        var t = new double[9];
        long made = Stopwatch.GetTimestamp();
        using var host = new HeadlessHost(GameScenes.Create(), console: EchoConsole);
        long a = Stopwatch.GetTimestamp();
        t[0] = Stopwatch.GetElapsedTime(made, a).TotalMilliseconds;
        HeadlessFigures.Choose(list, level);
        long b = Stopwatch.GetTimestamp();
        t[1] = Stopwatch.GetElapsedTime(a, b).TotalMilliseconds;
        host.Start(SceneIndex.Gameplay);
        long c = Stopwatch.GetTimestamp();
        t[2] = Stopwatch.GetElapsedTime(b, c).TotalMilliseconds;
        var run = GameplayUs.ins!;
        RouteAutopilot.OnRunningLevel(list, level);
        var complete = run.LevelCompletePanel!;
        var fail = run.LevelFailPanel!;
        int frames = 0;
        long last = Stopwatch.GetTimestamp();
        long endAt = 0;
        while (frames < 400 * 60)
        {
            host.Frame();
            frames++;
            long now = Stopwatch.GetTimestamp();
            if (frames == 1) { t[3] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds; last = now; }
            else if (frames == 10) { t[4] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds; last = now; }
            else if (frames == 120) { t[5] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds; last = now; }
            if (GameplayUs.StopCo && endAt == 0 && frames > 120)
            {
                endAt = now;
                t[6] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            }
            if (complete.ActiveSelf || fail.ActiveSelf)
            {
                t[7] = Stopwatch.GetElapsedTime(endAt, now).TotalMilliseconds;
                break;
            }
        }
        t[8] = Stopwatch.GetElapsedTime(made).TotalMilliseconds;
        return t;
    }
}
