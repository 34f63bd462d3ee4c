/*
 * Checks that stored data survives damaged, blocked, unreadable and unwritable files. A test saves
 * through PrefsStore, or CrashSafeFile directly, into its own temporary folder, disturbs the
 * files, and loads again with a new store, which stands for a restart of the game. Three names
 * matter next to the main file: ".tmp" is written first, ".bak" holds the save before, and
 * ".damaged-" marks a bad file moved aside. SaveTwice leaves 41 in the backup and 42 in the main
 * file, so the number read back tells which of them was used. Messages are read from the static
 * Log, which the constructor configures before each test.
 */
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Storage;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Foundation;

/// <summary>The crash-safe data file under hostile folders, failing disks and a clock that repeats, through the stored preferences.</summary>
public sealed class CrashSafeFileTests : IDisposable
{
    /// <summary>
    /// The default clock stands still at this moment, so file stamps repeat and a wait between save
    /// attempts does not run out unless a test supplies its own clock.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crashsafe-test-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public CrashSafeFileTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        Log.Configure(TextWriter.Null, null, echo: false);
    }

    /// <summary>
    /// Recursive, because tests leave backups, set-aside copies and sometimes folders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainPath => Path.Combine(_dir, PrefsStore.FileName);

    /// <summary>
    /// Each call makes a new store and loads it from disk, so calling it again after a save shows
    /// what a restarted game would see. A readFault that returns an exception makes the read of
    /// that path fail.
    /// </summary>
    private PrefsStore Store(Func<DateTime>? clock = null, Func<string, Exception?>? readFault = null, string? dir = null)
    {
        var store = new PrefsStore(dir ?? _dir, clock ?? (() => Moment), readFault: readFault);
        store.Load();
        return store;
    }

    /// <summary>Saves <paramref name="older"/> then <paramref name="newer"/>: the backup holds the first, the file the second.</summary>
    private void SaveTwice(int older, int newer, string? dir = null)
    {
        // Both saves are asserted because the second is what turns the first into the backup; if
        // either failed, the 41 and 42 that tests rely on would not be in place.
        var store = Store(dir: dir);
        store.SetInt("Marker", older);
        Assert.True(store.Flush());
        store.SetInt("Marker", newer);
        Assert.True(store.Flush());
    }

    /// <summary>
    /// Runs every kind of entry in both places: as the main file (false) and as the backup (true).
    /// </summary>
    public static TheoryData<string, bool> EntriesAndPlaces()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in DataFileCases.Makers.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EntriesAndPlaces))]
    public void Whatever_stands_where_a_file_should_be_is_never_waited_on_is_named_and_the_last_good_data_is_used(string entry, bool atBackup)
    {
        SaveTwice(41, 42);
        string place = atBackup ? MainPath + ".bak" : MainPath;
        if (atBackup)
        {
            File.Delete(MainPath); // only the backup is left, as after a crash between the renames
        }
        // Clears the place itself, as the maker is about to put its own entry under that name.
        File.Delete(place);
        DataFileCases.Makers[entry](place);

        PrefsStore? store = null;
        DataFileCases.WithinAMinute(entry, () => store = Store());

        // SingleOrDefault throws on two matches and gives null on none. The backup's path contains
        // the main path, so a separate message about the backup would also count: the problem and
        // its outcome must share one line.
        string? line = Log.Lines.SingleOrDefault(l => l.Contains(place, StringComparison.Ordinal));
        Assert.True(line is not null, $"no single line names {place}: {string.Join(" | ", Log.Lines)}");
        if (atBackup)
        {
            // Nothing usable is left: a fresh start, said so, and the entry moved out of the way.
            Assert.False(store!.HasKey("Marker"));
            Assert.Contains("no usable backup, starting empty", line, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(41, store!.GetInt("Marker"));
            Assert.Contains("using the backup", line, StringComparison.Ordinal);
        }
        Assert.Contains("set aside as ", line, StringComparison.Ordinal);
        // Counts folders as well as files, since the entry that was moved aside need not be a
        // plain file.
        Assert.Single(Directory.GetFileSystemEntries(_dir, Path.GetFileName(place) + ".damaged-*"));

        // The game goes on saving, and what it saves loads cleanly.
        store.SetInt("Marker", 43);
        Assert.True(store.Flush());
        // Marks the end of the log so far, so that only lines from the clean reload are checked.
        int before = Log.Count;
        Assert.Equal(43, Store().GetInt("Marker"));
        Assert.Empty(Log.LinesFrom(before));
    }

    [Fact]
    public void An_unreadable_file_is_reported_with_the_reason_and_the_backup_is_used()
    {
        // Root reads every file whatever its mode, so the refusal comes through the read seam.
        SaveTwice(41, 42);
        // Only the main path is refused; null for other paths lets the backup be read normally.
        var store = Store(readFault: path => path == MainPath ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : null);
        Assert.Equal(41, store.GetInt("Marker"));
        Assert.Contains(Log.Lines, l => l.Contains(MainPath + " cannot be read (Access to the path", StringComparison.Ordinal) && l.Contains("using the backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Damage_twice_under_a_clock_that_repeats_keeps_both_damaged_copies_and_never_reaches_the_backup()
    {
        SaveTwice(41, 42);
        // Both texts are well-formed JSON with a string where a number belongs, so parsing alone
        // does not reveal the damage. They differ, which shows below that neither copy overwrote
        // the other.
        string[] damage = ["{\"int\":{\"Marker\":\"first\"}}", "{\"int\":{\"Marker\":\"second\"}}"];
        foreach (var text in damage)
        {
            File.WriteAllText(MainPath, text);
            var store = Store(); // the same stamp every time
            Assert.Equal(41, store.GetInt("Marker"));
            // No value was set, yet there is something to save, because the data came from the
            // backup and the main file was moved away.
            Assert.True(store.Flush()); // writes the backup's content back as the file
        }

        // Sorted because directory order is not guaranteed; "first" comes before "second", which
        // matches the order of the damage array.
        var copies = Directory.GetFiles(_dir, "prefs.json.damaged-*").Select(File.ReadAllText).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(damage, copies);
        Assert.Equal(41, Store().GetInt("Marker"));
        File.Delete(MainPath);
        Assert.Equal(41, Store().GetInt("Marker")); // the backup alone still holds the last good value
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_set_aside_is_reported_so_and_the_next_save_keeps_the_good_backup()
    {
        using var fs = Tmpfs.TryMount(256, out var reason);
        // Where the mount is not possible the test ends here and counts as passed, with the reason
        // in its output.
        if (fs is null)
        {
            _output.WriteLine("skipped: " + reason);
            return;
        }
        SaveTwice(41, 42, fs.Dir);
        string main = Path.Combine(fs.Dir, PrefsStore.FileName);
        File.WriteAllText(main, "{\"int\":{\"Marker\": [}");
        // Read-only just for the load: the files can still be read, but the damaged one cannot be
        // renamed. The finally block makes the folder writable again even if the load throws.
        fs.ReadOnly(true);
        PrefsStore store;
        try
        {
            store = Store(dir: fs.Dir);
        }
        finally
        {
            fs.ReadOnly(false);
        }
        var line = Assert.Single(Log.Lines, l => l.Contains(main, StringComparison.Ordinal));
        Assert.Contains("could not be set aside (", line, StringComparison.Ordinal);
        Assert.DoesNotContain("set aside as", line, StringComparison.Ordinal);
        Assert.Equal(41, store.GetInt("Marker"));

        // The damaged file is still the file on disk when the next save runs: it must not become the backup.
        store.SetInt("Other", 1);
        Assert.True(store.Flush());
        // With the main file gone, the value can only come from the backup. Finding 41 there shows
        // that the save of "Other" did not push the damaged file into the backup's place.
        File.Delete(main);
        var fromBackup = Store(dir: fs.Dir);
        Assert.Equal(41, fromBackup.GetInt("Marker"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains(".bak is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Values_the_store_writes_are_values_it_reads_back()
    {
        var floats = new Dictionary<string, float>(StringComparer.Ordinal)
        {
            ["nan"] = float.NaN, ["inf"] = float.PositiveInfinity, ["-inf"] = float.NegativeInfinity, ["max"] = float.MaxValue,
            ["-max"] = -float.MaxValue, ["eps"] = float.Epsilon, ["-0"] = -0f, ["third"] = 1f / 3,
        };
        // A quote, a backslash and a NUL character in the keys must be escaped in JSON and come
        // back unchanged, next to both ends of the int range.
        var ints = new Dictionary<string, int>(StringComparer.Ordinal) { [""] = int.MinValue, ["\u540d\"\\"] = int.MaxValue, ["\u0000"] = -1 };
        var store = Store();
        foreach (var (k, v) in floats)
        {
            store.SetFloat(k, v);
        }
        foreach (var (k, v) in ints)
        {
            store.SetInt(k, v);
        }
        store.SetString("lone", "a\ud800b");
        store.SetString("long", new string('\u00e9', 100_000));
        Assert.True(store.Flush());
        Assert.True(store.Flush()); // nothing changed: nothing to do

        store.SetInt("again", 1); // and a second save over the first, which becomes the backup
        Assert.True(store.Flush());
        // The second save made the first one the backup, so the values below are read from there.
        File.Delete(MainPath);
        foreach (var reread in new[] { Store() })
        {
            Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
            foreach (var (k, v) in floats)
            {
                // Compared by bits because -0 and 0 are equal as floats, and a lost sign would
                // pass unseen.
                Assert.Equal(BitConverter.SingleToInt32Bits(v), BitConverter.SingleToInt32Bits(reread.GetFloat(k)));
            }
            foreach (var (k, v) in ints)
            {
                Assert.Equal(v, reread.GetInt(k));
            }
            Assert.Equal("a\ufffdb", reread.GetString("lone")); // an unpaired surrogate cannot be UTF-8: it reads as the replacement character
            Assert.Equal(100_000, reread.GetString("long").Length);
        }
    }

    [Fact]
    public void Content_too_large_to_read_back_is_never_written()
    {
        var store = Store();
        store.SetInt("Marker", 1);
        Assert.True(store.Flush());
        // The string alone has as many characters as the limit has bytes, so the names and quotes
        // around it push the content over.
        store.SetString("huge", new string('x', CrashSafeFile.DefaultMaxBytes));
        Assert.False(store.Flush());
        Assert.Contains(Log.Lines, l => l.Contains("that can be read back", StringComparison.Ordinal));
        // The refused save must leave the earlier file in place and readable.
        Assert.Equal(1, Store().GetInt("Marker"));
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    [Fact]
    public void A_failing_save_is_reported_once_tried_ever_less_often_and_reported_once_with_the_missed_saves_when_it_works()
    {
        double seconds = 0;
        // The lambda captures the variable, so changing seconds moves the store's clock.
        var store = Store(clock: () => Moment.AddSeconds(seconds));
        store.SetInt("TotalCoins", 0);
        Assert.True(store.Flush());
        // A folder where the temporary file goes makes every save fail, even for root.
        string blocker = MainPath + ".tmp";
        Directory.CreateDirectory(blocker);
        int before = Log.Count;
        int attempts = 0;
        int changes = 0;

        // Ten minutes of frames; a coin every second; a save offered every frame, as the engine does.
        for (int frame = 1; frame <= 600 * 60; frame++)
        {
            seconds = frame / 60.0;
            if (frame % 60 == 0)
            {
                store.SetInt("TotalCoins", ++changes);
            }
            // Asked before Flush, since a failed attempt starts a new wait. The first coin at 1 s
            // brings the first attempt, the waits of 1 to 32 s add up to 63, so the seventh comes
            // near 64 s, and one a minute until 600 s adds eight more: fifteen.
            if (store.IsDirty && store.SaveDue)
            {
                attempts++;
            }
            store.Flush();
        }
        var failing = Log.LinesFrom(before);
        var report = Assert.Single(failing);
        Assert.Contains($"could not save to {MainPath}", report, StringComparison.Ordinal);
        // 1, 2, 4 ... 32 s, then once a minute: about fifteen attempts in ten minutes, not one a frame.
        Assert.InRange(attempts, 12, 18);
        int missed = store.MissedSaves;
        // The 600 coins set the lower bound and the attempts the small margin above it, so the
        // count follows changes and not the 36,000 Flush calls.
        Assert.InRange(missed, changes, changes + attempts);

        Directory.Delete(blocker);
        int frames = 0;
        // The longest wait is a minute, so 61 seconds of frames must be enough; the limit also
        // ends the loop if saving does not recover.
        while (store.IsDirty && frames < 61 * 60)
        {
            seconds += 1.0 / 60;
            frames++;
            store.Flush();
        }
        Assert.False(store.IsDirty, "still unsaved a minute after the disk came back");
        // Skips the one failure report that was logged after "before" was taken.
        var recovered = Assert.Single(Log.LinesFrom(before + 1));
        Assert.Contains($"saved {MainPath} again; {missed} save(s) were missed", recovered, StringComparison.Ordinal);
        Assert.Equal(changes, Store().GetInt("TotalCoins"));
    }

    [Fact]
    public void Each_save_leaves_exactly_its_own_bytes_and_the_one_before_as_the_backup()
    {
        // A crash can leave longer temporary files behind; the next save writes over them and must keep no tail.
        var file = new CrashSafeFile(Path.Combine(_dir, "data.json"), "data", () => Moment);
        // Sizes go up and down, so a shorter save follows a longer one, and all stay below the
        // 80,000 bytes of the planted leftovers. A tail that is not cut off would show as extra
        // bytes.
        byte[][] saves = [Bytes(5000, 'a'), Bytes(12, 'b'), Bytes(70_000, 'c'), Bytes(1, 'd'), Bytes(300, 'e')];
        byte[]? before = null;
        foreach (var bytes in saves)
        {
            File.WriteAllBytes(file.FilePath + ".tmp", Bytes(80_000, 'x'));
            File.WriteAllBytes(file.BackupPath + ".tmp", Bytes(80_000, 'y'));
            Assert.True(file.Save(() => bytes));
            Assert.Equal(bytes, File.ReadAllBytes(file.FilePath));
            // The first save has no predecessor, so there is no backup to compare yet.
            if (before is not null)
            {
                Assert.Equal(before, File.ReadAllBytes(file.BackupPath));
            }
            before = bytes;
        }
        // Both temporary files must have been used up by the save, the planted ones included.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // ASCII gives one byte per character, so length is the exact file size.
        static byte[] Bytes(int length, char fill) => System.Text.Encoding.ASCII.GetBytes(new string(fill, length));
    }

    [Fact]
    public void A_save_whose_temporary_file_another_writer_holds_fails_and_keeps_the_last_good_file()
    {
        var store = Store();
        store.SetInt("TotalCoins", 30);
        Assert.True(store.Flush());
        // The stream stays open with no sharing for the length of the block, so the store cannot
        // open the temporary file; leaving the block closes it.
        using (new FileStream(MainPath + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            store.SetInt("TotalCoins", 60);
            Assert.False(store.Flush(now: true));
        }
        Assert.Contains(Log.Lines, l => l.Contains($"could not save to {MainPath}", StringComparison.Ordinal));
        // A fresh store reads the disk, which must still hold 30; the 60 lives only in the first
        // store's memory.
        Assert.Equal(30, Store().GetInt("TotalCoins"));
        // "now" is needed because the clock stands still, so a wait begun by the failed attempt
        // would not pass. The store still has the 60 as unsaved and writes it here.
        Assert.True(store.Flush(now: true));
        Assert.Equal(60, Store().GetInt("TotalCoins"));
    }
}
