using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Drives levels headless with the route autopilot under the real physics and the real time limits, and reports
/// per level the outcome, the time taken, the margin of the limit over it, simulated seconds per wall second and
/// managed bytes per frame after warm-up. `gameplay-drive` runs level 0 of each list; `gameplay-drive all` runs
/// all 45 (`gameplay-drive all LIST [LEVEL...]` some of them). Level 0 of each list is driven once, untimed,
/// before the timed drives.
/// </summary>
public static class GameplayDriveBenchmark
{
    private const double MinimumSpeed = 300;

    public static int Run(string[] args)
    {
        bool all = args.Length > 0 && args[0] == "all";
        int onlyList = all && args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : -1;
        var onlyLevels = args.Skip(2).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        int failures = 0;
        // One untimed drive per environment first, so the timed ones measure the game rather than the first
        // compilation of the code each environment reaches only late in its level (pickups, finish, effects).
        for (int list = 0; list < 3; list++)
        {
            Drive(list, 0);
        }
        var slowest = new double[3];
        Array.Fill(slowest, double.MaxValue);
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
                var r = Drive(list, level);
                var p = r.Proof;
                double speed = p.Seconds / r.WallSeconds;
                slowest[list] = Math.Min(slowest[list], speed);
                string checks = list == 0 ? string.Create(CultureInfo.InvariantCulture, $", {p.Checkpoints}/{p.TotalCheckpoints} checkpoints") : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"list {list} level {level}: {p.Outcome} after {p.Seconds:F1} s (limit {p.Limit} s, margin {p.Limit / p.Seconds:F2}x){checks}, route {p.Progress:F0}/{p.Length:F0} m; {speed:F0}x real time, {r.BytesPerFrame:F1} bytes/frame after warm-up"));
                if (p.Outcome != "complete")
                {
                    failures++;
                }
            }
        }
        for (int list = 0; list < 3; list++)
        {
            if (slowest[list] < double.MaxValue)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"list {list}: slowest drive {slowest[list]:F0}x real time"));
            }
        }
        // Every level finished, and every list driven at least 300 times real time.
        if (failures == 0 && slowest.All(s => s == double.MaxValue || s >= MinimumSpeed) && slowest.Any(s => s < double.MaxValue))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"every level finished, every list at {MinimumSpeed:F0}x real time or more"));
        }
        return failures == 0 ? 0 : 1;
    }

    public sealed record Result(ProofResult Proof, double WallSeconds, double BytesPerFrame);

    public static Result Drive(int list, int level)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var proof = LevelProof.Start(host, list, level, ProofPilot.Route);
        int frames = 0;
        const int WarmUp = 120;
        long bytesBefore = 0;
        var watch = new Stopwatch();
        ProofResult? result;
        while (true)
        {
            if (frames == WarmUp)
            {
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                watch.Start();
            }
            host.Frame();
            frames++;
            if ((result = proof.Poll()) is not null)
            {
                break;
            }
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int measured = Math.Max(1, frames - WarmUp);
        return new Result(result, Math.Max(1e-9, watch.Elapsed.TotalSeconds) * (frames / (double)measured), (double)bytes / measured);
    }
}
