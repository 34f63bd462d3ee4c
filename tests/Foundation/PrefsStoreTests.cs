/*
 * Checks that preferences survive a restart, a crash, a damaged file and a failing disk. A test
 * writes through one PrefsStore and reads back through a new one on the same directory, so what it
 * reads comes from disk and not from memory. The fault callback given to a store runs on the way
 * to disk, where a test can throw or block. The log is static, so tests that look for a message
 * first note Log.Count and read from there.
 */
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Foundation;

public sealed class PrefsStoreTests : IDisposable
{
    /// <summary>
    /// Named by a fresh Guid, so tests do not share files. Dispose throws if the directory is
    /// missing, so a test has to cause its creation.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-test-" + Guid.NewGuid().ToString("N"));

    public PrefsStoreTests() => Log.Configure(TextWriter.Null, null, echo: false);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Opens and loads a store as a new start of the game would. The clock is fixed, and fault, if
    /// given, is called during a save.
    /// </summary>
    private PrefsStore Store(Action<string>? fault = null)
    {
        var store = new PrefsStore(_dir, () => new DateTime(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc), fault);
        store.Load();
        return store;
    }

    [Fact]
    public void Each_type_round_trips_and_absent_keys_read_zero()
    {
        var store = Store();
        Assert.Equal(0, store.GetInt("Level"));
        Assert.Equal(0f, store.GetFloat("Sound"));
        Assert.Equal("", store.GetString("PlayerName"));

        store.SetInt("Level", -7);
        store.SetFloat("Sound", 0.35f);
        store.SetString("PlayerName", "Zoë \"🚙\" 名前");
        store.SetInt("level", 3); // keys are case-sensitive
        Assert.True(store.Flush());

        var again = Store();
        Assert.Equal(-7, again.GetInt("Level"));
        Assert.Equal(3, again.GetInt("level"));
        Assert.Equal(0.35f, again.GetFloat("Sound"));
        Assert.Equal("Zoë \"🚙\" 名前", again.GetString("PlayerName"));
        // A key read as another type reads that type's zero.
        Assert.Equal(0f, again.GetFloat("Level"));
    }

    /// <summary>
    /// The fault throws after the new content is written but before it takes the real name. Flush
    /// turns the exception into false, and the next start still reads 100.
    /// </summary>
    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_previous_store()
    {
        var store = Store();
        store.SetInt("TotalCoins", 100);
        store.Flush();

        var crashing = Store(_ => throw new IOException("power cut"));
        crashing.SetInt("TotalCoins", 999);
        Assert.False(crashing.Flush());

        Assert.Equal(100, Store().GetInt("TotalCoins"));
    }

    /// <summary>
    /// The cases are an empty file, one cut off halfway, text that is not JSON, valid JSON whose
    /// root is not an object, and a value of the wrong type. Being valid JSON is therefore not
    /// enough to be accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"int\":{\"TotalCoins\":5")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"TotalCoins\":\"many\"}}")]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used(string damage)
    {
        var store = Store();
        store.SetInt("TotalCoins", 100);
        store.Flush();
        store.SetInt("TotalCoins", 200);
        store.Flush(); // the backup now holds 100
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), damage);

        int before = Log.Count;
        var recovered = Store();

        Assert.Equal(100, recovered.GetInt("TotalCoins"));
        // The bad file is kept under another name, not deleted or overwritten.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains("using the backup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_without_a_usable_backup_starts_empty_and_says_so()
    {
        // No store has saved yet, so the directory has to be made by hand and there is no backup
        // to fall back on.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PrefsStore.FileName), "{{{");
        int before = Log.Count;
        var store = Store();
        Assert.False(store.HasKey("TotalCoins"));
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("no usable backup, starting empty", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_file_and_the_game_goes_on()
    {
        var store = Store();
        store.SetInt("Car", 1);
        store.Flush();
        // A folder where the temporary file should go makes the write fail even for root.
        Directory.CreateDirectory(Path.Combine(_dir, PrefsStore.FileName + ".tmp"));
        store.SetInt("Car", 2);
        int before = Log.Count;

        Assert.False(store.Flush());
        Assert.True(store.IsDirty); // still unsaved: the next frame tries again
        Assert.Equal(2, store.GetInt("Car"));
        Assert.Contains(Log.LinesFrom(before), l => l.Contains("could not save", StringComparison.Ordinal));
        // Memory holds 2 while a fresh store reads 1, so the failed write did not touch the file.
        Assert.Equal(1, Store().GetInt("Car"));
    }

    [Fact]
    public void Saves_behind_the_frame_do_not_wait_for_the_disk_lose_nothing_at_quit_and_retry_a_failed_write()
    {
        // The two events fix the order between threads: writing tells the test that the writer has
        // reached the fault, held keeps it there until the test lets go.
        using var held = new ManualResetEventSlim(false);
        using var writing = new ManualResetEventSlim(false);
        bool hold = true, fail = false;
        var store = Store(_ =>
        {
            if (hold)
            {
                writing.Set();
                held.Wait();
            }
            if (fail)
            {
                fail = false;
                throw new IOException("disk full");
            }
        });
        store.SaveBehind();

        store.SetInt("TotalCoins", 1);
        Assert.True(store.Flush()); // returns while the write is held on its way to disk
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10)));
        // The flushed value counts as saved once it is handed to the writer, even though it is not
        // on disk yet.
        Assert.False(store.IsDirty);
        store.SetInt("TotalCoins", 2);
        Assert.True(store.Flush()); // the writer is busy: this change waits for a later flush
        Assert.True(store.IsDirty);
        Assert.Equal(0, Store().GetInt("TotalCoins"));
        hold = false;
        held.Set();
        store.WaitForWrites();
        // The disk holds 1 and not 2: the write carries the value from the moment of its flush,
        // and the later change is still waiting in memory.
        Assert.Equal(1, Store().GetInt("TotalCoins"));

        // A write that fails on the writer leaves the change unsaved; the quit's flush writes it.
        fail = true;
        // True means here that the write was handed over, not that it succeeded. The fault clears
        // fail before throwing, so just this one write fails.
        Assert.True(store.Flush());
        store.WaitForWrites();
        Assert.Equal(1, Store().GetInt("TotalCoins"));
        store.SetInt("TotalCoins", 3);
        Assert.True(store.Flush(now: true));
        Assert.False(store.IsDirty);
        Assert.Equal(3, Store().GetInt("TotalCoins"));
        // An explicit save is on disk when it returns, and after the quit every save is.
        store.SetInt("TotalCoins", 4);
        Assert.True(store.Flush());
        Assert.Equal(4, Store().GetInt("TotalCoins"));
        var again = Store();
        again.SaveBehind();
        again.SetInt("TotalCoins", 5);
        // Unlike Flush on a store that saves behind the frame, FlushNow returns with the value on
        // disk, so it can be read back without WaitForWrites.
        Assert.True(again.FlushNow());
        Assert.Equal(5, Store().GetInt("TotalCoins"));
        again.Flush(now: true);
    }

    /// <summary>
    /// After two flushes the file holds 5 and the backup 4. Deleting the file gives the state
    /// between the two renames, when the old file has moved away and the new one is not yet in
    /// place.
    /// </summary>
    [Fact]
    public void Only_the_backup_left_by_a_crash_between_renames_is_used()
    {
        var store = Store();
        store.SetInt("MissionCheck", 4);
        store.Flush();
        store.SetInt("MissionCheck", 5);
        store.Flush();
        File.Delete(Path.Combine(_dir, PrefsStore.FileName));
        Assert.Equal(4, Store().GetInt("MissionCheck"));
    }
}
