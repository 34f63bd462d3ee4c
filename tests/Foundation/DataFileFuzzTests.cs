/*
 * Feeds fuzzed variants of valid data files to the game's readers and asserts on what they return,
 * log and leave on disk. Preferences, key bindings and records are first saved by the real store,
 * and the saved bytes then serve as both backup and sample for DataFileCases.FuzzCrashSafe, whose
 * load delegate reads the file and whose after delegate saves and reloads it. The other tests give
 * a sample to DataFileCases.Fuzz and check each input inside one delegate, either writing the
 * bytes to the temporary folder or parsing them as text. The static Log is shared by all of this,
 * so it is reconfigured before any step whose lines are to be judged on their own.
 */
using System.Text;
using OffroadStunts.Game.Ads;
using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Sdk.Ads.Consent;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Foundation;

/// <summary>
/// Every file the game reads, fuzzed for a few seconds each: whatever the content, the reader returns, the game
/// gets usable values, and a file it cannot use is named in one line (and set aside where the game keeps it).
/// </summary>
public sealed class DataFileFuzzTests : IDisposable
{
    /// <summary>
    /// Handed as the clock to the stores that take one, so the time they see does not change
    /// between inputs or runs.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 5, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the GUID gives each
    /// case a folder of its own that Dispose removes.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public DataFileFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
        Log.Configure(TextWriter.Null, null, echo: false);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Gives the next input an empty folder and an empty log. It runs at the start of a fuzz
    /// delegate, so leftovers of one input, such as a file set aside, cannot affect the next; those
    /// of the last input go with Dispose.
    /// </summary>
    private void Clean()
    {
        foreach (var entry in Directory.GetFileSystemEntries(_dir))
        {
            // File.Delete throws on a directory, so the two kinds of entry need different calls.
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                File.Delete(entry);
            }
        }
        Log.Configure(TextWriter.Null, null, echo: false);
    }

    /// <summary>
    /// Fuzzing is bounded by time rather than by a number of inputs, so the count varies by machine
    /// and shows how much a run really covered.
    /// </summary>
    private void Report(string what, long tried) => _output.WriteLine($"{what}: {tried} inputs tried");

    /// <summary>
    /// Matches the full path as a substring, so a line about a neighbouring file whose name merely
    /// begins with this path counts as well.
    /// </summary>
    private List<string> LinesNaming(string path) => Log.Lines.Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();

    [Fact]
    public void Prefs_store_whatever_it_holds_loads_from_it_or_from_the_backup_and_saves_again()
    {
        var seed = new PrefsStore(_dir, () => Moment);
        seed.Load();
        seed.SetInt("Marker", 41);
        seed.SetFloat("Sound", 1f);
        seed.SetString("PlayerName", "Test");
        // The flush has to succeed before the file is read below, because those bytes become the
        // known good backup.
        Assert.True(seed.Flush());
        string main = Path.Combine(_dir, PrefsStore.FileName);
        byte[] backup = File.ReadAllBytes(main);
        string sample = Encoding.UTF8.GetString(backup);

        PrefsStore? store = null;
        // The marker 41 identifies the seeded content: the delegate returns it as
        // culture-independent text, the same form as the expected "41". The store is kept in a
        // captured variable because the after delegate saves through the very instance that did
        // the loading.
        long tried = DataFileCases.FuzzCrashSafe(_dir, PrefsStore.FileName, backup, "41", sample, dir =>
        {
            store = new PrefsStore(dir, () => Moment);
            store.Load();
            return store.GetInt("Marker").ToString(System.Globalization.CultureInfo.InvariantCulture);
        }, after: () =>
        {
            // Whatever was read is written back, and what is written reads back cleanly.
            store!.SetInt("Saved", 1);
            Assert.True(store.Flush());
            // Drops what loading the fuzzed file may have logged, so the empty-log check judges
            // only the second load.
            Log.Configure(TextWriter.Null, null, echo: false);
            var again = new PrefsStore(_dir, () => Moment);
            again.Load();
            Assert.Empty(Log.Lines);
            Assert.Equal(1, again.GetInt("Saved"));
        });
        Report(PrefsStore.FileName, tried);
    }

    [Fact]
    public void Key_bindings_whatever_they_hold_load_from_them_or_from_the_backup_and_save_again()
    {
        var seed = InputBindings.Load(_dir, () => Moment);
        // A null result is required here, so the binding is known to be in place before Save
        // writes the file that every input starts from.
        Assert.Null(seed.BindKey(DrivingAction.Throttle, 0, Key.I));
        seed.Save();
        string main = Path.Combine(_dir, InputBindings.FileName);
        byte[] backup = File.ReadAllBytes(main);
        string sample = Encoding.UTF8.GetString(backup);

        InputBindings? bindings = null;
        long tried = DataFileCases.FuzzCrashSafe(_dir, InputBindings.FileName, backup, nameof(Key.I), sample, dir =>
        {
            bindings = InputBindings.Load(dir, () => Moment);
            return bindings.KeyOf(DrivingAction.Throttle, 0).ToString();
        }, after: () =>
        {
            // Whatever was read is written back, and what is written reads back cleanly.
            bindings!.Save();
            Log.Configure(TextWriter.Null, null, echo: false);
            var again = InputBindings.Load(_dir, () => Moment);
            Assert.Empty(Log.Lines);
            // Compares the complete JSON, so a binding other than the throttle that got lost in
            // saving would show too.
            Assert.Equal(bindings.ToJson(), again.ToJson());
        });
        Report(InputBindings.FileName, tried);
    }

    [Fact]
    public void Records_whatever_they_hold_load_from_them_or_from_the_backup_and_save_again()
    {
        var seed = new RecordBook(_dir, () => Moment);
        seed.Load();
        // No save call follows, here or in the after delegate, so Submit itself must have written
        // the file by the time it returns. 61.25 and 12.5 are exact in binary, which lets the test
        // compare them as text and without a tolerance.
        seed.Submit(new LevelRef(2, 6), 61.25, [20.5, 41.0], replay: null);
        seed.Submit(new LevelRef(0, 0), 33.5, [], replay: null);
        string main = Path.Combine(_dir, RecordBook.FileName);
        byte[] backup = File.ReadAllBytes(main);
        string sample = Encoding.UTF8.GetString(backup);

        RecordBook? book = null;
        long tried = DataFileCases.FuzzCrashSafe(_dir, RecordBook.FileName, backup, "61.25", sample, dir =>
        {
            book = new RecordBook(dir, () => Moment);
            book.Load();
            // A missing record becomes "none", which cannot be mistaken for the expected "61.25".
            return book.Get(new LevelRef(2, 6))?.Best.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none";
        }, after: () =>
        {
            // What was read takes a new best and writes it, and what is written reads back cleanly.
            book!.Submit(new LevelRef(1, 3), 12.5, [], replay: null);
            Log.Configure(TextWriter.Null, null, echo: false);
            var again = new RecordBook(_dir, () => Moment);
            again.Load();
            // Looser than the empty-log check used for preferences and bindings: other lines are
            // allowed as long as none says "damaged".
            Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
            Assert.Equal(12.5, again.Get(new LevelRef(1, 3))!.Best);
        });
        Report(RecordBook.FileName, tried);
    }

    [Fact]
    public void Ad_network_settings_whatever_they_hold_give_values_in_range_that_write_and_read_back()
    {
        // Sets plain values and puts an entry in both Units and Adapters, so the sample holds
        // nested objects for the fuzzer to disturb.
        var rich = new AdNetworkConfig { Seed = 5, LatencyMs = 10, InEea = true };
        rich.Units["unit/H"] = new AdNetworkConfig.UnitRule { Fill = FillMode.NoFill, LatencyMs = 20, FailureChance = 0.5 };
        rich.Adapters.Add(new AdNetworkConfig.AdapterConfig("Other.Adapter", true, "ok"));
        string path = Path.Combine(_dir, AdNetworkConfig.FileName);

        long tried = DataFileCases.Fuzz(rich.ToJson(), bytes =>
        {
            Clean();
            File.WriteAllBytes(path, bytes);
            var config = AdNetworkConfig.LoadOrCreate(_dir, () => Moment);
            // Zero lines is also right, since a changed file can still be usable.
            Assert.True(LinesNaming(path).Count <= 1);
            // The general rule, All, must obey the same limits as the rules for single units. A
            // null latency is checked as 0 and passes; a NaN chance fails, because .NET orders NaN
            // below every number.
            foreach (var rule in config.Units.Values.Append(config.All))
            {
                Assert.InRange(rule.FailureChance, 0, 1);
                Assert.InRange(rule.LatencyMs ?? 0, 0, AdNetworkConfig.MaxMilliseconds);
            }
            Assert.InRange(config.LatencyMs, 0, AdNetworkConfig.MaxMilliseconds);
            Assert.InRange(config.BannerRefreshSeconds, 1, AdNetworkConfig.MaxMilliseconds / 1000.0);
            Assert.InRange(config.RewardedSeconds, 0, AdNetworkConfig.MaxMilliseconds / 1000.0);
            // Writing, parsing and writing again must give the same text, so no accepted value is
            // altered by a round trip.
            Assert.Equal(config.ToJson(), AdNetworkConfig.Parse(config.ToJson()).ToJson());
            // The next start finds a file it can use: the one that was read, or the defaults written in its place.
            Log.Configure(TextWriter.Null, null, echo: false);
            // Clean is not called before this second load, because it must meet whatever the first
            // one left in the folder. Only its log matters, so the result is dropped.
            AdNetworkConfig.LoadOrCreate(_dir, () => Moment);
            Assert.Empty(Log.Lines);
        });
        Report(AdNetworkConfig.FileName, tried);
    }

    [Fact]
    public void Consent_answer_whatever_the_file_holds_is_an_answer_or_undetermined_and_a_bad_file_is_named()
    {
        using var host = TestHost.WithScene(scene => _ = new GameObject("empty"));
        var network = AdNetwork.For(host.Engine);
        string path = Path.Combine(_dir, ConsentState.FileName);

        long tried = DataFileCases.Fuzz("{\"answer\":\"consent\",\"status\":\"Obtained\"}", bytes =>
        {
            Clean();
            File.WriteAllBytes(path, bytes);
            var consent = new ConsentState(network, _dir);
            Assert.True(consent.Answer is null or "consent" or "decline");
            var named = LinesNaming(path);
            Assert.True(named.Count <= 1);
            // The two outcomes exclude each other: a named file is gone from its path and leaves
            // no answer, while an unnamed one must give an answer. A well-formed file without a
            // usable answer therefore has to be named too.
            if (named.Count == 1)
            {
                Assert.Null(consent.Answer);
                Assert.False(File.Exists(path));
            }
            else
            {
                Assert.NotNull(consent.Answer);
            }
        });
        Report(ConsentState.FileName, tried);
    }

    [Fact]
    public void Ads_json_whatever_it_holds_applies_whole_or_not_at_all_and_a_bad_file_is_named()
    {
        AdmobAdsManager? manager = null;
        using var host = TestHost.WithScene(_ => manager = new GameObject("ads").AddComponent<AdmobAdsManager>());
        string path = Path.Combine(_dir, AdsSettings.FileName);
        // The sample turns test ads off and sets NoAd, the opposite of the defaults asserted
        // below, so a file applied only in part would be noticed.
        string sample = "{ \"enableTestAds\": false, \"OneIds_Setting\": true, \"AdTypes\": \"NoAd\", \"AndroidAdmob_ID\": { \"ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM\": \"my/unit/H\" } }";

        long tried = DataFileCases.Fuzz(sample, bytes =>
        {
            Clean();
            File.WriteAllBytes(path, bytes);
            // One manager serves all inputs, so the defaults are restored first; otherwise
            // settings from an earlier accepted file would look like a partly applied bad one.
            AdsSettings.ApplyDefaults(manager!);
            bool used = AdsSettings.ApplyFile(manager!, _dir);
            var named = LinesNaming(path);
            Assert.Equal(used ? 0 : 1, named.Count);
            if (!used)
            {
                // Nothing of a file that cannot be used is applied.
                Assert.True(manager!.enableTestAds);
                Assert.Equal(AdmobAdsManager.AdType.Ad, manager.AdTypes);
            }
        });
        Report(AdsSettings.FileName, tried);
    }

    [Theory]
    [InlineData(LevelCatalog.OffroadFile, "Offroad_Level", true)]
    [InlineData(LevelCatalog.ForestFile, "Stunt_ForestLevels", false)]
    [InlineData(LevelCatalog.DesertFile, "Stunt_DesertLevels", false)]
    public void Level_files_whatever_they_hold_are_accepted_whole_or_refused_with_lines_naming_the_file(string file, string list, bool checkpoints)
    {
        string shipped = LevelCatalog.Source(file)!;
        var shippedErrors = new List<string>();
        // The shipped text must be accepted as it stands, or refusals of its fuzzed variants would
        // prove nothing.
        Assert.NotNull(LevelCatalog.Parse(file, shipped, list, checkpoints, shippedErrors));

        long tried = DataFileCases.Fuzz(shipped, bytes =>
        {
            var errors = new List<string>();
            // The game reads its embedded files as text, invalid bytes replaced.
            var data = LevelCatalog.Parse(file, Encoding.UTF8.GetString(bytes), list, checkpoints, errors);
            if (data is null)
            {
                Assert.NotEmpty(errors);
                Assert.All(errors, e => Assert.StartsWith(file + ": ", e, StringComparison.Ordinal));
            }
            else
            {
                Assert.Empty(errors);
                Assert.Equal(LevelCatalog.LevelsPerList, data.Levels!.Count);
                // What is accepted can be built: every place finite, every size a real one (signs and banks may be
                // mirrored by a negative width).
                foreach (var level in data.Levels)
                {
                    // A NaN or infinity in any term makes the whole sum non-finite, so one check
                    // covers all six coordinates. Finite values whose sum overflows fail as well.
                    Assert.True(float.IsFinite(level.Start!.X + level.Start.Z + level.Start.Yaw + level.Finish!.X + level.Finish.Z + level.Finish.Yaw));
                    Assert.All(level.Water, w => Assert.True(w.Width is > 0 and <= LevelCatalog.MaxSize && w.Length is > 0 and <= LevelCatalog.MaxSize && float.IsFinite(w.X + w.Y + w.Z + w.Yaw)));
                    // The size limit applies to the absolute width, so zero fails for every kind.
                    // A negative width passes only for "sign", "bank" or "wall", while a length
                    // must be positive for all. NaN fails these comparisons.
                    Assert.All(level.Structures, st => Assert.True(MathF.Abs(st.Width) is > 0 and <= LevelCatalog.MaxSize && (st.Width > 0 || st.Kind is "sign" or "bank" or "wall") && st.Length is > 0 and <= LevelCatalog.MaxSize && float.IsFinite(st.X + st.Z + st.Top + st.Yaw)));
                }
            }
        }, seconds: 2);
        Report(file, tried);
    }

    [Fact]
    public void Classic_targets_whatever_they_hold_are_usable_or_name_the_problem()
    {
        long tried = DataFileCases.Fuzz(ClassicCourse.ReadShipped(), bytes =>
        {
            var course = ClassicCourse.Parse(Encoding.UTF8.GetString(bytes));
            // Parse returns a course even for bad text and reports failure through Problem, so the
            // targets are examined only when that is null.
            if (course.Problem is not null)
            {
                Assert.StartsWith("classic targets: ", course.Problem, StringComparison.Ordinal);
            }
            else
            {
                // More targets than the chain length are fine, fewer are not.
                Assert.True(course.Targets.Count >= ClassicLevels.ChainLength);
                Assert.All(course.Targets, t => Assert.True(float.IsFinite(t.X) && float.IsFinite(t.Y)));
            }
        }, seconds: 2);
        Report("classic targets", tried);
    }
}
