using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Bench.Summary;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Loads the gameplay scene headless again and again in one process (each in a fresh host, as the summary's
/// drives do) and prints the first load, then the median and slowest of the warm ones, with the managed bytes
/// each allocated. `gameplay-load [N]` (20 by default); a profiler can watch the warm loads.
/// </summary>
public static class GameplayLoadBenchmark
{
    public static int Run(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var warm = new List<double>();
        double first = 0;
        long bytes = 0;
        for (int r = 0; r <= runs; r++)
        {
            int list = r % 3;
            using var host = new HeadlessHost(GameScenes.Create());
            PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
            PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
            PlayerPrefs.SetInt("Level", r % 15);
            PlayerPrefs.SetInt("weather", 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Start(SceneIndex.Gameplay);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (r == 0)
            {
                first = ms;
            }
            else
            {
                warm.Add(ms);
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"gameplay scene load: first {first:F0} ms; warm median {ChildProcess.Median(warm):F1} ms, slowest {warm.Max():F1} ms over {warm.Count}; {bytes / 1048576.0:F1} MiB allocated by the last"));
        return 0;
    }
}
