/*
 * Proves by simulated driving that levels can be won in time, and that they cannot be won by
 * cutting straight to the finish or standing still. The fixture starts the child processes, parses
 * their output into ProofResult records and collects every failed drive in Problems. The tests
 * share that one set of results and only filter and judge it. Check is the common path: it first
 * demands that the drives themselves worked, then that the expected number of levels was reported,
 * then that each result meets the rule.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using OffroadStunts.Game.Gameplay.Levels;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>
/// Every level driven under the real physics through the player's controls by three pilots: the route autopilot,
/// a pilot that drives straight at the finish, and nobody. The engine is one per process, so the drives run in
/// child processes of the game's own executable, headless, one per list and pilot, all at once.
/// </summary>
public sealed class LevelProofFixture
{
    public IReadOnlyList<ProofResult> Results { get; }

    /// <summary>
    /// Empty when each drive exited with 0 and reported every level of its list. Otherwise it holds
    /// an entry for each drive that did not, with its exit code, result count and error output.
    /// </summary>
    public string Problems { get; }

    public LevelProofFixture()
    {
        var jobs = new List<(ProofPilot Pilot, int List)>();
        foreach (var pilot in Enum.GetValues<ProofPilot>())
        {
            // Lists 0 to 2 are the gameplay lists, 3 the classic flow with its own pilot.
            for (int list = 0; list < 4; list++)
            {
                jobs.Add((pilot, list));
            }
        }
        var results = new List<ProofResult>();
        var problems = new StringBuilder();
        // Half the processors, kept between 1 and 9: 8 processors give 4 drives at a time, 1 gives
        // 1, and 32 give 9.
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, 9) };
        Parallel.ForEach(jobs, options, job =>
        {
            var (exit, output, errors) = Drive(job.Pilot, job.List);
            // The child's output also holds lines that are not results. TryParse yields null for
            // those and OfType drops them.
            var lines = output.Split('\n').Select(ProofResult.TryParse).OfType<ProofResult>().ToList();
            // This one lock guards both the result list and the problem text, as neither type
            // supports concurrent writes.
            lock (results)
            {
                results.AddRange(lines);
                if (exit != 0 || lines.Count != LevelCatalog.LevelsPerList)
                {
                    problems.AppendLine(CultureInfo.InvariantCulture, $"{job.Pilot} list {job.List}: exit {exit}, {lines.Count} results; {errors}");
                }
            }
        });
        Results = results;
        Problems = problems.ToString();
    }

    /// <summary>
    /// Runs one list with one pilot in a child process and returns its exit code and output. A
    /// drive that exceeds six minutes is killed and reported as -1, along with what it had printed
    /// so far.
    /// </summary>
    private static (int Exit, string Output, string Errors) Drive(ProofPilot pilot, int list)
    {
        // A fresh folder for each drive holds its script and serves as its data folder, so
        // parallel drives do not share preferences.
        string dir = Path.Combine(Path.GetTempPath(), "offroad-stunts-proof-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "proof.script");
            // The runner quits the game after its last level; the long wait is only an upper bound.
            File.WriteAllText(script, list == Game.Classic.ClassicProofRunner.ClassicList
                ? $"call ClassicProofRunner.Begin {pilot} 0 14\nwait 86400\n"
                : $"call LevelProofRunner.Begin {pilot} {list} 0 14\nwait 86400\n");
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll"), "--headless", "--script", script, "--data-dir", dir })
            {
                psi.ArgumentList.Add(a);
            }
            if (list == Game.Classic.ClassicProofRunner.ClassicList)
            {
                psi.ArgumentList.Add("--classic");
            }
            using var p = Process.Start(psi)!;
            // Both reads start before the wait. A child that fills an unread pipe would block on
            // writing and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(6)))
            {
                // Killing the whole tree also ends child processes that could keep the output pipe
                // open, which would leave the read below waiting.
                p.Kill(entireProcessTree: true);
                return (-1, stdout.GetAwaiter().GetResult(), "timed out");
            }
            return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>
    /// Drives finish in no fixed order, so the results are sorted by list and level to keep the
    /// test output stable.
    /// </summary>
    public IEnumerable<ProofResult> Of(ProofPilot pilot) => Results.Where(r => r.Pilot == pilot).OrderBy(r => r.List).ThenBy(r => r.Level);
}

/// <summary>
/// As a class fixture, the drives run once and serve all the tests here.
/// </summary>
public class LevelProofTests(LevelProofFixture proof, ITestOutputHelper output) : IClassFixture<LevelProofFixture>
{
    /// <summary>
    /// The floor of 0.01 s keeps the margin finite for a run that ended at once.
    /// </summary>
    private static string Describe(ProofResult r) => string.Create(CultureInfo.InvariantCulture,
        $"list {r.List} level {r.Level}: {r.Outcome} after {r.Seconds:0.0} s of {r.Limit} s (margin {r.Limit / MathF.Max(r.Seconds, 0.01f):0.00}), {r.Checkpoints}/{r.TotalCheckpoints} checkpoints, {r.Progress:0}/{r.Length:0} m");

    private const int Classic = Game.Classic.ClassicProofRunner.ClassicList;

    private void Check(ProofPilot pilot, bool classic, Func<ProofResult, bool> good)
    {
        Assert.True(proof.Problems.Length == 0, proof.Problems);
        var runs = proof.Of(pilot).Where(r => (r.List == Classic) == classic).ToList();
        foreach (var r in runs)
        {
            output.WriteLine(Describe(r));
        }
        // Three gameplay lists of 15 levels make 45 runs, the classic list 15. Without this count,
        // an empty selection would pass every rule.
        Assert.Equal((classic ? 1 : 3) * LevelCatalog.LevelsPerList, runs.Count);
        var bad = runs.Where(r => !good(r)).Select(Describe).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// Limit divided by driven time: a 50 s limit driven in 40 s gives 1.25 and passes, while 45 s
    /// gives 1.11 and is too tight. Above 1.6 the limit counts as too generous.
    /// </summary>
    private static bool Margin(ProofResult r) => r.Outcome == "complete" && r.Limit / r.Seconds is >= 1.15f and <= 1.6f;

    /// <summary>
    /// Checkpoints are asked of list 0 only. Its total must be above 0, or a level reporting 0 of 0
    /// would count as fully passed.
    /// </summary>
    [Fact]
    public void The_route_autopilot_finishes_every_level_with_a_margin_of_1_15_to_1_6_and_every_checkpoint_passed() =>
        Check(ProofPilot.Route, classic: false, r => Margin(r) && (r.List != 0 || (r.TotalCheckpoints > 0 && r.Checkpoints == r.TotalCheckpoints)));

    [Fact]
    public void Driving_straight_at_the_finish_wins_no_level() =>
        Check(ProofPilot.Straight, classic: false, r => r.Outcome != "complete");

    [Fact]
    public void Standing_still_every_level_fails_by_the_time_out_and_not_by_water() =>
        Check(ProofPilot.Idle, classic: false, r => r.Outcome == "timeout");

    [Fact]
    public void The_classic_pilot_reaches_every_target_of_every_classic_level_with_a_margin_of_1_15_to_1_6() =>
        Check(ProofPilot.Route, classic: true, r => Margin(r) && r.Checkpoints == r.TotalCheckpoints);

    [Fact]
    public void In_the_classic_flow_aiming_at_the_last_target_wins_nothing_and_standing_still_times_out()
    {
        Check(ProofPilot.Straight, classic: true, r => r.Outcome != "complete");
        Check(ProofPilot.Idle, classic: true, r => r.Outcome == "timeout");
    }
}
