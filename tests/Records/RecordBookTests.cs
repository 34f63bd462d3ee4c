/*
 * Checks how finish times are ranked, stored and recovered from disk. Most tests submit times to
 * one record book, then open another on the same directory, so the second shows what was really
 * written and not what the first holds in memory. Failures are provoked through a fault callback,
 * damaged or deleted files, or a blocked temporary path. Log lines are read back to confirm what
 * was reported, and one test uses threads to check that readers and the engine's close wait for
 * pending writes.
 */
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Storage;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Records;

public sealed class RecordBookTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the GUID gives every case its own
    /// directory and no records carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "records-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The index counts from zero while the saved key counts from one: (1, 2) is stored as
    /// "forest-03".
    /// </summary>
    private static readonly LevelRef Forest3 = new(1, 2);
    private static readonly LevelRef Classic15 = new(LevelRef.Classic, 14);

    public RecordBookTests() => Log.Configure(TextWriter.Null, null, echo: false);

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, and the medal time cases never create
        // one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Each call loads a new book from the test's directory, so calling it again after a submit
    /// reads the saved state. The fault callback runs inside a save, after the write and before the
    /// rename.
    /// </summary>
    private RecordBook Book(Action<string>? fault = null)
    {
        var book = new RecordBook(_dir, () => new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), fault);
        book.Load();
        return book;
    }

    [Fact]
    public void Only_a_faster_finish_becomes_the_best_and_every_finish_is_counted()
    {
        var medals = MedalTimes.For(Forest3);
        // The times sit around the thresholds so that each earns a different medal: slow bronze,
        // middling silver, fast gold.
        double slow = medals.Silver + 10, middling = medals.Silver - 0.5, fast = medals.Gold - 0.5;
        var book = Book();

        var first = book.Submit(Forest3, middling, [5, 9], null);
        Assert.True(first.IsNewBest);
        Assert.Null(first.PreviousBest);
        Assert.Equal(Medal.Silver, first.Medal);

        var worse = book.Submit(Forest3, slow, [6, 11], null);
        Assert.False(worse.IsNewBest);
        Assert.Equal(Medal.Bronze, worse.Medal);
        Assert.Equal(middling, worse.PreviousBest);
        // Difference is the new time minus the previous best, so it is positive for a slower run
        // and negative for a faster one.
        Assert.Equal(slow - middling, worse.Difference!.Value, 9);
        Assert.Equal([5.0, 9.0], worse.PreviousSplits);

        var better = book.Submit(Forest3, fast, [4, 8], null);
        Assert.True(better.IsNewBest);
        Assert.True(better.Difference < 0);

        var again = Book().Get(Forest3)!;
        Assert.Equal(fast, again.Best);
        Assert.Equal(Medal.Gold, again.Medal);
        Assert.Equal([4.0, 8.0], again.Splits);
        Assert.Equal(3, again.Finished);
        Assert.Null(Book().Get(Classic15));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 9, 0)]
    [InlineData(3, 14, 210)]
    public void Medal_times_come_from_the_level_and_rank_a_time(int list, int index, int limit)
    {
        var medals = MedalTimes.For(new LevelRef(list, index));
        Assert.True(medals.Reference > 0);
        // A limit of 0 marks a row whose reference is only checked to be positive. For 210 the
        // expected reference is 210 / 1.35, about 155.56 s.
        if (limit > 0)
        {
            // Classic: the course's limit over 1.35.
            Assert.Equal(limit / MedalTimes.LimitOverReference, medals.Reference, 9);
        }
        Assert.True(medals.Gold < medals.Reference && medals.Reference < medals.Silver);
        // Both thresholds are inclusive: a time equal to gold earns gold, and a microsecond more
        // drops to silver. NaN compares false with every number, so it must not fall through to
        // bronze.
        Assert.Equal(Medal.Gold, medals.MedalFor(medals.Gold));
        Assert.Equal(Medal.Silver, medals.MedalFor(medals.Gold + 1e-6));
        Assert.Equal(Medal.Silver, medals.MedalFor(medals.Silver));
        Assert.Equal(Medal.Bronze, medals.MedalFor(medals.Silver + 1e-6));
        Assert.Equal(Medal.None, medals.MedalFor(double.NaN));
    }

    [Fact]
    public void A_new_best_without_a_replay_of_its_own_drops_the_kept_replay_of_the_slower_run()
    {
        var book = Book();
        book.Submit(Forest3, 70, [], null);
        string kept = book.ReplayPath(Forest3);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // Only the file's existence is checked, so its bytes need not form a replay.
        File.WriteAllBytes(kept, [1, 2, 3]);
        book.Submit(Forest3, 75, [], null);
        Assert.True(File.Exists(kept), "a slower run leaves the best's replay alone");
        book.Submit(Forest3, 65, [], null);
        Assert.False(File.Exists(kept));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_previous_records()
    {
        Book().Submit(Forest3, 70, [], null);
        // The exception must stay inside Submit, or the test would fail here. The 60 never
        // replaces the file, so a new book still reads 70.
        var crashing = Book(_ => throw new IOException("power cut"));
        crashing.Submit(Forest3, 60, [], null);
        Assert.Equal(70, Book().Get(Forest3)!.Best);
    }

    /// <summary>
    /// The rows cover cut-off or non-JSON text, a wrong root, missing levels, and a best, medal or
    /// split of the wrong type or range. One bad value condemns the whole file, even when the rest
    /// of it parses.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"levels\":{\"forest-03\":{\"best\":5")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":1,\"levels\":{\"forest-03\":{\"best\":\"fast\",\"medal\":1,\"splits\":[],\"finished\":1}}}")]
    [InlineData("{\"version\":1,\"levels\":{\"forest-03\":{\"best\":-3,\"medal\":1,\"splits\":[],\"finished\":1}}}")]
    [InlineData("{\"version\":1,\"levels\":{\"forest-03\":{\"best\":30,\"medal\":7,\"splits\":[],\"finished\":1}}}")]
    [InlineData("{\"version\":1,\"levels\":{\"forest-03\":{\"best\":30,\"medal\":3,\"splits\":[-1],\"finished\":1}}}")]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string damage)
    {
        var book = Book();
        book.Submit(Forest3, 80, [], null);
        book.Submit(Forest3, 75, [], null); // the backup now holds 80
        File.WriteAllText(Path.Combine(_dir, RecordBook.FileName), damage);

        // Taking the count first limits the search to lines logged by the load that follows.
        int before = Log.Count;
        var recovered = Book();

        Assert.Equal(80, recovered.Get(Forest3)!.Best);
        Assert.Single(Directory.GetFiles(_dir, "records.json.damaged-*"));
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains("using the backup", StringComparison.Ordinal));
        // The backup's records are written back as the file.
        var rewritten = new RecordBook(_dir, () => DateTime.UnixEpoch);
        rewritten.Load();
        Assert.Equal(80, rewritten.Get(Forest3)!.Best);
        // Still one damaged file after another load: the rewritten records were read normally,
        // without a second recovery.
        Assert.Single(Directory.GetFiles(_dir, "records.json.damaged-*"));
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_starts_empty_and_says_so()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, RecordBook.FileName), "{{{");
        int before = Log.Count;
        var book = Book();
        Assert.Equal(0, book.Count);
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("no usable backup, starting empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_file_and_the_game_goes_on()
    {
        var book = Book();
        book.Submit(Classic15, 150, [], null);
        // A directory occupying the temporary file's name makes the write fail before the records
        // file is touched. Memory then holds 140 while the disk keeps 150.
        Directory.CreateDirectory(Path.Combine(_dir, RecordBook.FileName + ".tmp"));
        int before = Log.Count;
        var result = book.Submit(Classic15, 140, [], null);
        Assert.True(result.IsNewBest);
        Assert.Equal(140, book.Get(Classic15)!.Best);
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("could not save", StringComparison.Ordinal));
        Assert.Equal(150, Book().Get(Classic15)!.Best);
    }

    [Fact]
    public void A_finish_written_behind_the_frame_is_waited_for_by_the_next_reader_and_by_the_engine_s_close()
    {
        using var gate = new ManualResetEventSlim();
        // The write is held just before its rename, on the writer thread, until the gate opens.
        var book = new RecordBook(_dir, () => DateTime.UnixEpoch, _ => gate.Wait(TimeSpan.FromSeconds(10))) { WritesBehind = true };
        book.Load();
        // The write is queued, so Submit returns while the gate is still closed. A save on this
        // thread would sit in the callback until its ten-second timeout, and the reader would then
        // find nothing to wait for.
        book.Submit(Forest3, 70, [], null);
        double? seen = null;
        // Loading blocks until the pending write is done, so it needs its own thread; here it
        // would hold up the gate's opening. The reader uses a different book, which shows that the
        // wait is not tied to one instance.
        var reader = new Thread(() => seen = Book().Get(Forest3)?.Best);
        reader.Start();
        Assert.False(reader.Join(200), "a reader must wait for the write on its way");
        gate.Set();
        Assert.True(reader.Join(10_000));
        Assert.Equal(70, seen);

        using var held = new ManualResetEventSlim();
        bool written = false;
        using var host = TestHost.WithScene(_ => { }, Path.Combine(_dir, "engine"));
        // Posts a job directly to the writer, with no record book involved, to show that closing
        // the engine waits for whatever is queued.
        WriteBehind.Post(() =>
        {
            held.Wait(TimeSpan.FromSeconds(10));
            written = true;
        });
        var closer = new Thread(host.Dispose);
        closer.Start();
        Assert.False(closer.Join(200), "the engine must not close with a write still on its way");
        held.Set();
        Assert.True(closer.Join(10_000));
        Assert.True(written);
        // The second dispose (the using) finds the engine closed and does nothing.
    }

    [Fact]
    public void Only_the_backup_left_by_a_crash_between_renames_is_used()
    {
        // Two submits are needed: the second moves the 90 into the backup. With the main file
        // deleted, 90 is therefore expected and not 85.
        var book = Book();
        book.Submit(Forest3, 90, [], null);
        book.Submit(Forest3, 85, [], null);
        File.Delete(Path.Combine(_dir, RecordBook.FileName));
        Assert.Equal(90, Book().Get(Forest3)!.Best);
    }

    [Fact]
    public void A_level_this_game_does_not_have_is_left_out_without_losing_the_rest()
    {
        // No book has saved anything yet, so the directory must be created before the file is
        // written.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, RecordBook.FileName),
            "{\"version\":1,\"levels\":{\"moon-01\":{\"best\":1,\"medal\":3,\"splits\":[],\"finished\":1},\"offroad-16\":{\"best\":1,\"medal\":3,\"splits\":[],\"finished\":1},"
            + "\"forest-03\":{\"best\":33,\"medal\":2,\"splits\":[10],\"finished\":4}}}");
        var book = Book();
        // Unlike a damaged value, an unknown key such as "moon-01" or "offroad-16" costs only its
        // own entry, so one of the three remains.
        Assert.Equal(1, book.Count);
        Assert.Equal(33, book.Get(Forest3)!.Best);
    }
}
