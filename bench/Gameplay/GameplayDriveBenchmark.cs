using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Drives levels headless along their routes under the real physics and reports, per level, the outcome and the
/// simulated time it took, simulated seconds per wall second, and managed bytes per frame after warm-up.
/// `gameplay-drive` runs level 0 of each list; `gameplay-drive all [timesFile]` runs all 45 with the time
/// limits lifted and writes the measured times for `gameplay-layout`. Level 0 of each list is driven once,
/// untimed, before the timed drives.
/// </summary>
public static partial class GameplayDriveBenchmark
{
    public static int Run(string[] args)
    {
        bool all = args.Length > 0 && args[0] == "all";
        string? timesFile = all && args.Length > 1 ? args[1] : null;
        int onlyList = all && args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : -1;
        var onlyLevels = args.Skip(3).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        var times = new List<string>();
        int failures = 0;
        // One untimed drive per environment first, so the timed ones measure the game rather than the first
        // compilation of the code each environment reaches only late in its level (pickups, finish, effects).
        for (int list = 0; list < 3; list++)
        {
            Drive(list, 0, liftLimit: false);
        }
        for (int list = 0; list < 3; list++)
        {
            if (onlyList >= 0 && list != onlyList)
            {
                continue;
            }
            for (int level = 0; level < (all ? LevelCatalog.LevelsPerList : 1); level++)
            {
                if (onlyLevels.Count > 0 && !onlyLevels.Contains(level))
                {
                    continue;
                }
                var r = Drive(list, level, liftLimit: all);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"list {list} level {level}: {r.Outcome} after {r.SimSeconds:F1} s (limit {r.Limit} s, margin {r.Limit / r.SimSeconds:F2}x), route {r.Progress:F0}/{r.Length:F0} m, {r.Resets} resets; {r.SimSeconds / r.WallSeconds:F0}x real time, {r.BytesPerFrame:F1} bytes/frame after warm-up"));
                if (r.Outcome != "complete")
                {
                    failures++;
                }
                else
                {
                    times.Add(string.Create(CultureInfo.InvariantCulture, $"{list} {level} {r.SimSeconds:F1}"));
                }
            }
        }
        if (timesFile is not null)
        {
            File.WriteAllLines(timesFile, times);
        }
        return failures == 0 ? 0 : 1;
    }

    public sealed record Result(string Outcome, double SimSeconds, int Limit, float Progress, float Length, int Resets, double WallSeconds, double BytesPerFrame);

    public static Result Drive(int list, int level, bool liftLimit, double maxSeconds = 400)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        int limit = 0;
        if (liftLimit)
        {
            var real = LevelCatalog.Source;
            LevelCatalog.Source = f => real(f) is { } text ? TimeField().Replace(text, "\"time\":9999") : null;
        }
        PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
        PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
        PlayerPrefs.SetInt("Level", level);
        PlayerPrefs.SetInt("weather", 1);
        PlayerPrefs.SetFloat("Sound", 1f);
        PlayerPrefs.SetInt("Control", 2);
        host.Start(2);
        var run = GameplayUs.ins!;
        limit = (list == 0 ? run.SetLevelTime : list == 1 ? run.StuntForest_Time : run.StuntDesert_Time)[level];
        var pilot = RouteAutopilot.OnRunningLevel(list, level);
        var complete = run.LevelCompletePanel!;
        var fail = run.LevelFailPanel!;
        double start = Platform.Timing.Time.SinceStart;
        int frames = 0;
        const int WarmUp = 120;
        long bytesBefore = 0;
        var watch = new Stopwatch();
        string outcome = "timeout";
        double finishedAt = 0;
        while (Platform.Timing.Time.SinceStart - start < maxSeconds)
        {
            if (frames == WarmUp)
            {
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
            }
            host.Frame();
            frames++;
            if (GameplayUs.StopCo && finishedAt == 0)
            {
                finishedAt = Platform.Timing.Time.SinceStart - start;
            }
            if (complete.ActiveSelf || fail.ActiveSelf)
            {
                outcome = complete.ActiveSelf ? "complete" : "failed";
                break;
            }
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int measured = Math.Max(1, frames - WarmUp);
        double sim = finishedAt > 0 ? finishedAt : Platform.Timing.Time.SinceStart - start;
        return new Result(outcome, sim, limit, pilot.Progress, pilot.Length, pilot.Resets, Math.Max(1e-9, watch.Elapsed.TotalSeconds) * (frames / (double)measured), (double)bytes / measured);
    }

    [GeneratedRegex("\"time\":\\d+")]
    private static partial Regex TimeField();
}
