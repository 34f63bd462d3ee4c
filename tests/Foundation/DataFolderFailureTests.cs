using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Foundation;

/// <summary>
/// The real game over a hostile, full or read-only data folder: it starts, plays, says what is wrong in a
/// handful of lines rather than one a frame, and saves again once the folder can be written.
/// </summary>
public sealed class DataFolderFailureTests(ITestOutputHelper output)
{
    private static readonly string[] GameFiles =
    [
        PrefsStore.FileName, AdNetworkConfig.FileName, ConsentState.FileName, Game.Ads.AdsSettings.FileName, "analytics-events.jsonl", "game.log",
    ];

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to /dev/zero")]
    [InlineData("sparse file over the size limit")]
    public void The_game_reaches_its_menu_with_every_data_file_replaced_and_names_each_it_cannot_use(string entry)
    {
        string dir = Path.Combine(Path.GetTempPath(), "hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var file in GameFiles)
            {
                DataFileCases.Makers[entry](Path.Combine(dir, file));
            }
            DataFileCases.WithinAMinute(entry, () =>
            {
                using var host = TestHost.Game(0, dir);
                host.Advance(8);
                Assert.Equal(1, host.ActiveScene);
                PlayerPrefs.SetInt("TotalCoins", 5);
                host.Advance(2);
                var lines = host.LogLines;
                foreach (var file in new[] { PrefsStore.FileName, AdNetworkConfig.FileName, ConsentState.FileName, Game.Ads.AdsSettings.FileName })
                {
                    string path = Path.Combine(dir, file);
                    Assert.True(lines.Count(l => l.Contains(path, StringComparison.Ordinal) && l.Contains("set aside as", StringComparison.Ordinal)) == 1,
                        $"{file}: expected one line setting it aside: {string.Join(" | ", lines.Where(l => l.Contains(dir, StringComparison.Ordinal)))}");
                }
            });
            // The preferences were saved in place of what stood there.
            Log.Configure(TextWriter.Null, null, echo: false);
            var store = new PrefsStore(dir, () => DateTime.UnixEpoch);
            store.Load();
            Assert.Equal(5, store.GetInt("TotalCoins"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_full_data_folder_gives_a_handful_of_lines_over_ten_minutes_and_the_game_saves_again_when_space_returns()
    {
        using var fs = Tmpfs.TryMount(64, out var reason);
        if (fs is null)
        {
            output.WriteLine("skipped: " + reason);
            return;
        }
        using var host = TestHost.Game(0, fs.Dir);
        host.Advance(8);
        Assert.Equal(1, host.ActiveScene);
        string filler = fs.Fill();
        // The log's own last block may still have room: use it up, so the log loses lines too.
        for (int i = 0; Log.LostFileLines == 0 && i < 1000; i++)
        {
            Log.Info("filling the log's last block " + new string('x', 100));
        }
        Assert.True(Log.LostFileLines > 0);

        int from = Log.Count;
        Play(host, 600);
        AssertAHandful(Log.LinesFrom(from), fs.Dir);
        Assert.Contains(Log.LinesFrom(from), l => l.Contains("could not save to " + Path.Combine(fs.Dir, PrefsStore.FileName), StringComparison.Ordinal));

        File.Delete(filler);
        int coins = Play(host, 61);
        Assert.Contains(Log.LinesFrom(from), l => l.Contains(" again; ", StringComparison.Ordinal) && l.Contains("save(s) were missed", StringComparison.Ordinal));
        Assert.Equal(coins, SavedCoins(fs.Dir));
        // The log file picks up again within a few lines and says what it missed.
        for (int i = 0; Log.LostFileLines > 0 && i < 10; i++)
        {
            Log.Info("a line after the disk came back");
        }
        Assert.Equal(0, Log.LostFileLines);
        Log.Info("after the disk came back");
        string log = File.ReadAllText(Path.Combine(fs.Dir, "game.log"));
        Assert.Contains("could not be written to game.log", log, StringComparison.Ordinal);
        Assert.EndsWith("I after the disk came back\n", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_data_folder_gives_a_handful_of_lines_over_ten_minutes_and_the_game_saves_again_when_it_is_writable()
    {
        using var fs = Tmpfs.TryMount(2048, out var reason);
        if (fs is null)
        {
            output.WriteLine("skipped: " + reason);
            return;
        }
        // A first run leaves the files a player's folder would hold; then the folder turns read-only.
        using (var first = TestHost.Game(0, fs.Dir))
        {
            first.Advance(8);
            PlayerPrefs.SetInt("TotalCoins", 100);
        }
        fs.ReadOnly(true);
        HeadlessHost host;
        try
        {
            host = TestHost.Game(0, fs.Dir);
            int from = Log.Count; // the log starts afresh with the engine: the boot's own saves count too
            host.Advance(8);
            Assert.Equal(1, host.ActiveScene);
            Assert.Equal(100, PlayerPrefs.GetInt("TotalCoins"));
            Play(host, 600);
            AssertAHandful(Log.LinesFrom(from), fs.Dir);
            Assert.Contains(Log.LinesFrom(from), l => l.Contains("could not save to " + Path.Combine(fs.Dir, PrefsStore.FileName), StringComparison.Ordinal));
        }
        finally
        {
            fs.ReadOnly(false);
        }
        using (host)
        {
            int coins = Play(host, 61);
            Assert.Equal(coins, SavedCoins(fs.Dir));
        }
    }

    [Fact]
    public void The_log_reopens_after_a_failed_write_and_says_how_many_lines_it_lost()
    {
        using var fs = Tmpfs.TryMount(64, out var reason);
        if (fs is null)
        {
            output.WriteLine("skipped: " + reason);
            return;
        }
        string path = Path.Combine(fs.Dir, "game.log");
        Log.Configure(TextWriter.Null, path, echo: false);
        try
        {
            Log.Info("line 0");
            string filler = fs.Fill();
            // Fill the log's own last block too, so the next line has nowhere to go.
            for (int i = 1; i <= 200; i++)
            {
                Log.Info($"line {i} " + new string('x', 100));
            }
            Assert.True(Log.LostFileLines > 0);
            File.Delete(filler);
            int n = 201;
            while (Log.LostFileLines > 0 && n < 400)
            {
                Log.Info($"line {n++} " + new string('x', 100));
            }
            Assert.Equal(0, Log.LostFileLines);

            var written = File.ReadAllLines(path);
            var note = Assert.Single(written, l => l.Contains("could not be written to game.log", StringComparison.Ordinal));
            int reported = int.Parse(note.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture);
            int missing = Enumerable.Range(0, n).Count(i => !written.Contains($"I line {i}" + (i == 0 ? "" : " " + new string('x', 100))));
            Assert.Equal(missing, reported);
            Assert.True(missing > 0);
            Assert.Equal($"I line {n - 1} " + new string('x', 100), written[^1]);
        }
        finally
        {
            Log.Close();
        }
    }

    /// <summary>Ten minutes (or <paramref name="seconds"/>) of play in the menu: a coin a second. Returns the balance.</summary>
    private static int Play(HeadlessHost host, int seconds)
    {
        int coins = 0;
        for (int s = 0; s < seconds; s++)
        {
            coins = PlayerPrefs.AddSaturated("TotalCoins", 1);
            host.Advance(1);
        }
        // A frame that finds a save still on its way to disk leaves its own changes to a later frame, and headless
        // frames can all pass within one write: run frames until the last coin's save is handed over, then wait.
        var prefs = host.Engine.Prefs;
        for (int i = 0; i < 120 && prefs.IsDirty; i++)
        {
            prefs.WaitForWrites();
            host.Frame();
        }
        prefs.WaitForWrites();
        return coins;
    }

    private void AssertAHandful(List<string> lines, string dir)
    {
        var trouble = lines.Where(l => l.Contains(dir, StringComparison.Ordinal) || l.Contains("cannot", StringComparison.Ordinal) || l.Contains("could not", StringComparison.Ordinal)).ToList();
        foreach (var line in trouble)
        {
            output.WriteLine(line);
        }
        Assert.True(trouble.Count <= 5, $"{trouble.Count} lines about the folder in ten minutes: {string.Join(" | ", trouble.Take(10))}");
    }

    private static int SavedCoins(string dir)
    {
        var store = new PrefsStore(dir, () => DateTime.UnixEpoch);
        store.Load();
        return store.GetInt("TotalCoins");
    }
}
