using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// Headless figures on real levels, each in the default weather (rain) with the level's own effects: steady
/// driving and whole runs against real time, the gameplay scene's load, and managed bytes per steady frame in
/// the menu and while driving.
/// </summary>
public static class HeadlessFigures
{
    public static readonly string[] ListNames = ["offroad", "stunt forest", "stunt desert"];

    // Where the drives' log lines are echoed: a synchronised, self-flushing UTF-8 writer like the game's standard
    // error, over a stream that keeps nothing. Kept for the process: the log holds on to it between drives.
    private static readonly TextWriter EchoConsole = TextWriter.Synchronized(new StreamWriter(Stream.Null, new System.Text.UTF8Encoding(false)) { AutoFlush = true });

    public sealed record Drive(int List, int Level, string Outcome, double SimSeconds, double LoadSeconds, double SteadyRatio, double WholeRatio, double BytesPerFrame, int LogLines, string LogKinds, long FinishBytes);

    /// <summary>A proof run's stored choices of that level (sound on, the first truck) in a fresh install's weather, rain, with the pilot's controls.</summary>
    public static void Choose(int list, int level)
    {
        LevelProof.Choose(list, level);
        PlayerPrefs.SetInt("weather", 0);
        PlayerPrefs.SetInt("Control", 2);
    }

    /// <summary>
    /// Drives one level with the route autopilot from the making of the host to the result panel. Steady frames
    /// are those after the first two seconds; the whole run counts the host, the load and every frame. Bytes are
    /// counted over the steady frames up to the one that crosses the finish (or fails the run); what the run's end
    /// allocates (the records and the replay written, the result panel) is counted apart, as the finish's bytes.
    /// The log echoes every line to a console stream as the game's does, not to nothing.
    /// </summary>
    public static Drive DriveLevel(int list, int level, double maxSeconds = 400, AllocationSampler? sampler = null)
    {
        long made = Stopwatch.GetTimestamp();
        using var host = new HeadlessHost(GameScenes.Create(), console: EchoConsole);
        Choose(list, level);
        long loadStart = Stopwatch.GetTimestamp();
        host.Start(SceneIndex.Gameplay);
        double load = Stopwatch.GetElapsedTime(loadStart).TotalSeconds;
        var run = GameplayUs.ins ?? throw new InvalidOperationException("the gameplay scene made no level run");
        RouteAutopilot.OnRunningLevel(list, level);
        var complete = run.LevelCompletePanel!;
        var fail = run.LevelFailPanel!;
        double start = Platform.Timing.Time.SinceStart;
        const int WarmUp = 120;
        int frames = 0;
        long bytesBefore = 0, steadyStart = 0, bytesToEnd = -1, endFrameStart = 0;
        int logBefore = 0, framesToEnd = 0;
        string outcome = "timeout";
        double finishedAt = 0;
        while (Platform.Timing.Time.SinceStart - start < maxSeconds)
        {
            if (frames == WarmUp)
            {
                // The sampler is switched on first: what its switch makes is the bench's, not a frame's.
                sampler?.On = true;
                SettleAllocationCount();
                logBefore = Platform.Logging.Log.Count;
                steadyStart = Stopwatch.GetTimestamp();
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            long frameStart = GC.GetAllocatedBytesForCurrentThread();
            var frameStartTime = sampler is null ? default : DateTime.UtcNow;
            host.Frame();
            frames++;
            if (GameplayUs.StopCo && bytesToEnd < 0 && frames > WarmUp)
            {
                // This frame ended the run: the steady bytes end before it.
                bytesToEnd = frameStart - bytesBefore;
                framesToEnd = frames - 1 - WarmUp;
                endFrameStart = frameStart;
                sampler?.OffFrom(frameStartTime);
            }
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
        double steadyWall = Math.Max(1e-9, Stopwatch.GetElapsedTime(steadyStart).TotalSeconds);
        sampler?.On = false;
        int logLines = Platform.Logging.Log.Count - logBefore;
        long end = GC.GetAllocatedBytesForCurrentThread();
        if (bytesToEnd < 0)
        {
            // A run that never ended (a time-out of the bench): every steady frame counts.
            bytesToEnd = end - bytesBefore;
            framesToEnd = frames - WarmUp;
            endFrameStart = end;
        }
        double wholeWall = Stopwatch.GetElapsedTime(made).TotalSeconds;
        // The commonest kinds of line written while driving, by their first two words.
        string logKinds = string.Join("; ", Platform.Logging.Log.LinesFrom(logBefore)
            .GroupBy(l => string.Join(' ', l.Split(' ', 3).Take(2)), StringComparer.Ordinal)
            .OrderByDescending(g => g.Count()).Take(3).Select(g => string.Create(CultureInfo.InvariantCulture, $"{g.Count()} \"{g.Key} ...\"")));
        int measured = Math.Max(1, frames - WarmUp);
        double sim = finishedAt > 0 ? finishedAt : Platform.Timing.Time.SinceStart - start;
        return new Drive(list, level, outcome, sim, load, measured * HeadlessHost.FrameSeconds / steadyWall, sim / wholeWall,
            (double)bytesToEnd / Math.Max(1, framesToEnd), logLines, logKinds, end - endFrameStart);
    }

    /// <summary>
    /// Empties this thread's allocation buffer before its bytes are counted. A background collection still running
    /// from the load (or from the drive before) retires the buffer's unused rest, and the thread's count then rises
    /// by it, up to 8 KB in one frame that made nothing; after a young collection the buffer is empty until the
    /// thread allocates, so only what the frames themselves make is counted.
    /// </summary>
    private static void SettleAllocationCount() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

    /// <summary>
    /// Drives every level of <paramref name="levels"/> in each environment <paramref name="rounds"/> times, a round
    /// over all of them at a time, and takes each level's median: the machine's speed wanders from minute to minute,
    /// and a level's figure from one drive is as much the minute it ran in as the game. Bytes and the finish's bytes
    /// are the most any round saw, and a level counts as complete only if every round completed it.
    /// </summary>
    public static IEnumerable<SummaryRow> Driving(int[] levels, int rounds, Action<string> note)
    {
        // One untimed drive per environment: the timed ones then measure the game, not the first compilation of
        // code each environment reaches late in its level (pickups, the finish, effects).
        for (int list = 0; list < 3; list++)
        {
            DriveLevel(list, 0);
        }
        var runs = new List<Drive>();
        using var sampler = new AllocationSampler();
        for (int round = 0; round < rounds; round++)
        {
            foreach (int level in levels)
            {
                for (int list = 0; list < 3; list++)
                {
                    runs.Add(DriveLevel(list, level, sampler: sampler));
                }
            }
        }
        var drives = new List<Drive>();
        foreach (var same in runs.GroupBy(d => (d.Level, d.List)))
        {
            var first = same.First();
            var d = first with
            {
                Outcome = same.All(r => r.Outcome == "complete") ? "complete" : same.First(r => r.Outcome != "complete").Outcome,
                LoadSeconds = ChildProcess.Median(same.Select(r => r.LoadSeconds)),
                SteadyRatio = ChildProcess.Median(same.Select(r => r.SteadyRatio)),
                WholeRatio = ChildProcess.Median(same.Select(r => r.WholeRatio)),
                BytesPerFrame = same.Max(r => r.BytesPerFrame),
                FinishBytes = same.Max(r => r.FinishBytes),
            };
            drives.Add(d);
            string spread = rounds > 1
                ? string.Create(CultureInfo.InvariantCulture, $" (steady {same.Min(r => r.SteadyRatio):F0}-{same.Max(r => r.SteadyRatio):F0}x over {rounds} drives)")
                : "";
            note(string.Create(CultureInfo.InvariantCulture,
                $"{ListNames[d.List]} level {d.Level}: {d.Outcome} after {d.SimSeconds:F1} s; steady {d.SteadyRatio:F0}x, whole {d.WholeRatio:F0}x, load {d.LoadSeconds * 1000:F0} ms, {d.BytesPerFrame:F2} bytes/frame to the finish, finish {d.FinishBytes / 1024.0:F0} KiB once, {d.LogLines} log lines after warm-up{(d.LogLines > 0 ? " (" + d.LogKinds + ")" : "")}{spread}"));
        }
        foreach (var (type, bytes) in sampler.Top(8))
        {
            note(string.Create(CultureInfo.InvariantCulture, $"sampled steady-driving allocations: {type} ~{bytes / 1024} KiB"));
        }
        string which = "levels " + string.Join(",", levels) + (rounds > 1 ? string.Create(CultureInfo.InvariantCulture, $", median of {rounds}") : "");
        var rows = new List<SummaryRow>();
        for (int list = 0; list < 3; list++)
        {
            var slowest = drives.Where(d => d.List == list).MinBy(d => d.SteadyRatio)!;
            rows.Add(new SummaryRow($"headless steady driving, {ListNames[list]} (slowest of {which}, rain)", SummaryRow.F("F0", slowest.SteadyRatio) + "x real time",
                "real time", SummaryRow.X(slowest.SteadyRatio), ">= 1000x", slowest.SteadyRatio >= 1000 && slowest.Outcome == "complete"));
        }
        var whole = drives.MinBy(d => d.WholeRatio)!;
        rows.Add(new SummaryRow($"headless whole level run with load (slowest: {ListNames[whole.List]} {whole.Level})", SummaryRow.F("F0", whole.WholeRatio) + "x real time",
            "real time", SummaryRow.X(whole.WholeRatio), ">= 500x", whole.WholeRatio >= 500));
        double load = ChildProcess.Median(drives.Select(d => d.LoadSeconds));
        double worstLoad = drives.Max(d => d.LoadSeconds);
        note(string.Create(CultureInfo.InvariantCulture, $"gameplay scene loads: median {load * 1000:F0} ms, slowest {worstLoad * 1000:F0} ms over {drives.Count}"));
        rows.Add(new SummaryRow("headless load of the gameplay scene (median, warm process)", SummaryRow.F("F0", load * 1000) + " ms", "-", "-", "<= 100 ms", load <= 0.100));
        var most = drives.MaxBy(d => d.BytesPerFrame)!;
        rows.Add(new SummaryRow($"bytes per steady frame driving, to the finish (most: {ListNames[most.List]} {most.Level})", SummaryRow.F("F2", most.BytesPerFrame) + " B", "-", "-", "0 B", most.BytesPerFrame == 0));
        return rows;
    }

    public static SummaryRow MenuBytes(int frames)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        PlayerPrefs.SetInt("weather", 0);
        host.Start(SceneIndex.MainMenu);
        host.Frames(240);
        SettleAllocationCount();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(frames);
        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return new SummaryRow($"bytes per steady frame in the menu ({frames} frames)", SummaryRow.F("F1", perFrame) + " B", "-", "-", "0 B", perFrame == 0);
    }
}
