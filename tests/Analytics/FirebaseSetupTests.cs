/*
 * Checks two parts of FirebaseSetup without a Firebase scene: the size-limited text that DebugLog
 * builds in logText, and the report LogTaskCompletion makes when a task ends. DebugLog sends a
 * line to the engine log and adds it with a line feed to logText, dropping the oldest whole lines
 * once the text would pass kMaxLogSize. Fixed cases pin the edges of that rule, and a random test
 * compares it with a simple model after every line. The task tests read both the log and logText,
 * since a report must reach the two alike.
 */
using CsCheck;
using OffroadStunts.Game.Analytics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Analytics;

public class FirebaseSetupTests
{
    /// <summary>
    /// The limit counts characters including each line's line feed, so the longest line that can be
    /// kept has Max - 1.
    /// </summary>
    private const int Max = FirebaseSetup.kMaxLogSize;

    /// <summary>Reaches the protected task report.</summary>
    private sealed class ExposedSetup : FirebaseSetup
    {
        /// <summary>
        /// Only a subclass can call the protected method, so this one passes the call through
        /// unchanged.
        /// </summary>
        public bool Report(Task task, string operation) => LogTaskCompletion(task, operation);
    }

    // The log needs a running engine (so its lines go nowhere); the behaviour itself needs no scene for these calls.
    private static HeadlessHost QuietEngine() => TestHost.WithScene(_ => { });

    [Theory]
    [InlineData("", Max + 1)]
    [InlineData("old line\nanother\n", Max + 1)]
    [InlineData("old line\n", 40000)]
    public void A_line_longer_than_the_whole_buffer_leaves_it_empty(string before, int length)
    {
        using var host = QuietEngine();
        // Seeding logText directly shows that earlier lines go as well: the newest line can't fit,
        // and older ones are not kept in its place.
        var setup = new FirebaseSetup { logText = before };
        setup.DebugLog(new string('x', length));
        Assert.Equal("", setup.logText);
        // The limit applies to logText alone; the log still receives the line at full length.
        Assert.Equal(length, Log.Lines[^1].Length);
    }

    [Fact]
    public void A_full_buffer_keeps_exactly_16382_and_the_next_line_pushes_out_only_the_oldest_whole_lines()
    {
        using var host = QuietEngine();
        var setup = new FirebaseSetup();
        setup.DebugLog("first");                   // 6
        setup.DebugLog("second");                  // 7
        // 6 + 7 characters are already there, and Max - 14 plus a line feed adds Max - 13, which
        // makes Max.
        setup.DebugLog(new string('m', Max - 14)); // fills to exactly Max
        Assert.Equal(Max, setup.logText.Length);
        Assert.StartsWith("first\n", setup.logText, StringComparison.Ordinal);

        setup.DebugLog("z");                       // 2 over: "first" must go, "second" stays
        Assert.StartsWith("second\n", setup.logText, StringComparison.Ordinal);
        Assert.EndsWith("z\n", setup.logText, StringComparison.Ordinal);
        // Max + 2 characters less the 6 of "first" and its line feed leaves Max - 4.
        Assert.Equal(Max - 4, setup.logText.Length);
    }

    [Fact]
    public void The_buffer_is_always_the_longest_run_of_newest_whole_lines_that_fits()
    {
        using var host = QuietEngine();
        // The three ranges give many short lines, lines of which a few fill the buffer, and lines
        // on either side of the longest that fits.
        var lengths = Gen.OneOf(Gen.Int[0, 60], Gen.Int[2000, 9000], Gen.Int[Max - 5, Max + 5]).Array[1, 40];
        // One thread, because the samples share the engine's static log.
        lengths.Sample(lens =>
        {
            var setup = new FirebaseSetup();
            var sent = new List<string>();
            for (int i = 0; i < lens.Length; i++)
            {
                // A different letter for neighbouring lines makes it visible which of them was
                // kept, even when their lengths are equal.
                string line = new((char)('a' + i % 26), lens[i]);
                sent.Add(line);
                setup.DebugLog(line);

                // Model: newest lines, taken while the total (each with its line feed) still fits.
                var kept = new List<string>();
                int total = 0;
                // The loop stops at the first line that does not fit instead of skipping it, so
                // what is kept is an unbroken run ending at the newest line. If the newest line
                // has Max characters, nothing is kept.
                for (int j = sent.Count - 1; j >= 0 && total + sent[j].Length + 1 <= Max; j--)
                {
                    total += sent[j].Length + 1;
                    kept.Insert(0, sent[j]);
                }
                string expected = string.Concat(kept.Select(k => k + "\n"));
                if (setup.logText != expected)
                {
                    // CsCheck takes an exception as a failed sample and then looks for a smaller
                    // array that still fails.
                    throw new InvalidOperationException($"after line {i}: {setup.logText.Length} characters, expected {expected.Length}");
                }
            }
        }, iter: 300, threads: 1);
    }

    /// <summary>
    /// Each row holds a name, a task factory, the expected return value and the number of lines
    /// written. Only "failed" uses the exceptions; it writes three lines, one for the operation and
    /// one for each inner error.
    /// </summary>
    public static TheoryData<string, Func<(Exception, Exception)?, Task>, bool, int> Outcomes => new()
    {
        { "cancelled", _ => Task.FromCanceled(new CancellationToken(canceled: true)), false, 1 },
        // Nested on purpose: the report flattens the task's error before listing the inner errors.
        { "failed", e => Task.FromException(new AggregateException(e!.Value.Item1, e.Value.Item2)), false, 3 },
        { "completed", _ => Task.CompletedTask, true, 1 },
        { "running", _ => new TaskCompletionSource().Task, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void LogTaskCompletion_reports_each_way_a_task_ends(string outcome, Func<(Exception, Exception)?, Task> make, bool expected, int lineCount)
    {
        using var host = QuietEngine();
        var setup = new ExposedSetup();
        // These are never thrown, so they carry no stack trace, and the same objects are used
        // later to build the expected text.
        var errors = (new InvalidOperationException("first inner"), (Exception)new TimeoutException("second inner"));
        int before = Log.Count;

        bool result = setup.Report(make(errors), "Subscribe");

        Assert.Equal(expected, result);
        var lines = Log.LinesFrom(before);
        Assert.Equal(lineCount, lines.Count);
        Assert.Equal(string.Concat(lines.Select(l => l + "\n")), setup.logText);
        // "running" has no case, because the checks above already require no lines and an empty
        // logText.
        switch (outcome)
        {
            case "cancelled":
                Assert.Equal("Subscribe canceled.", lines[0]);
                break;
            case "failed":
                Assert.Equal(["Subscribe encounted an error.", errors.Item1.ToString(), errors.Item2.ToString()], lines);
                break;
            case "completed":
                Assert.Equal("Subscribe completed", lines[0]);
                break;
        }
    }
}
