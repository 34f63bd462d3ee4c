using System.Globalization;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Records;

/// <summary>Kills the real game with SIGKILL while it enters a new best time every frame.</summary>
public sealed class RecordsKillTests : IDisposable
{
    private const int Slowest = 200_000;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "records-kill-" + Guid.NewGuid().ToString("N"));

    public RecordsKillTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_never_leaves_records_that_fail_to_load_or_lose_a_printed_best()
    {
        // Frame i enters a time one second faster than frame i - 1; the frame number is printed once it is over.
        KillHarness.KillWhileWriting(
            Path.Combine(_dir, "data"),
            i => [$"call RecordBook.Enter desert-07 {(Slowest - i).ToString(CultureInfo.InvariantCulture)}", $"setpref int Frame {i}", "pref int Frame"],
            "> pref Frame = ",
            (round, dataDir, printed) =>
            {
                Log.Configure(TextWriter.Null, null, echo: false);
                var book = new RecordBook(dataDir, () => DateTime.UnixEpoch);
                book.Load();
                Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
                var best = book.Get(new LevelRef(2, 6));
                Assert.NotNull(best);
                Assert.True(best.Best <= Slowest - printed + 0.005, $"round {round}: frame {printed} was over, but the file holds {best.Best} s");
            },
            rounds: 4,
            seed: 11);
    }
}
