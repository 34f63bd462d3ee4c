using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Game.Records;

/// <summary>
/// Every level's best time, medal and splits, in "records.json" in the data folder, written crash-safe; the best
/// run of each level is kept beside it as its replay, "replays/KEY.replay". The running game's book writes them
/// behind the frame (<see cref="WriteBehind"/>), so the frame that finishes a level does not wait for the disk;
/// what reads them back waits for those writes first.
/// </summary>
public sealed class RecordBook
{
    public const string FileName = "records.json";
    public const string ReplayFolder = "replays";

    private static RecordBook? _current;

    private readonly Dictionary<string, LevelRecord> _levels = new(StringComparer.Ordinal);
    private readonly CrashSafeFile _file;

    static RecordBook() => RunState.OnReset(() => _current = null);

    public RecordBook(string directory, Func<DateTime> stamp, Action<string>? faultBeforeRename = null)
    {
        Directory = directory;
        _file = new CrashSafeFile(Path.Combine(directory, FileName), "records", stamp, faultBeforeRename);
    }

    /// <summary>The records of the running game, read on first use.</summary>
    public static RecordBook Current
    {
        get
        {
            if (_current is null)
            {
                var engine = Engine.Current;
                _current = new RecordBook(engine.Paths.DataDir, () => engine.TimeState.UtcNow) { WritesBehind = true };
                _current.Load();
            }
            return _current;
        }
    }

    public string Directory { get; }

    /// <summary>Whether saves are handed to the file writer thread instead of made before the call returns.</summary>
    public bool WritesBehind { get; init; }

    public string FilePath => _file.FilePath;

    public string BackupPath => _file.BackupPath;

    public int Count => _levels.Count;

    public LevelRecord? Get(LevelRef level) => _levels.GetValueOrDefault(level.Key);

    public string ReplayPath(LevelRef level) => Path.Combine(Directory, ReplayFolder, level.Key + ".replay");

    /// <summary>Reads the file; a damaged one is set aside and the backup used (which is then written back).</summary>
    public void Load()
    {
        WriteBehind.WaitIdle();
        var found = _file.Load(Parse);
        if (found is CrashSafeLoad.FromBackup)
        {
            Save();
        }
        else if (found is not CrashSafeLoad.Loaded)
        {
            _levels.Clear();
        }
    }

    /// <summary>
    /// A finished run: counted, and if it beats the best (or is the first) it becomes the record, its replay kept.
    /// Returns what the level's record was before.
    /// </summary>
    public RunResult Submit(LevelRef level, double seconds, IReadOnlyList<double> splits, Replay? replay)
    {
        var medals = MedalTimes.For(level);
        var medal = medals.MedalFor(seconds);
        _levels.TryGetValue(level.Key, out var record);
        double? previous = record?.Best;
        var previousSplits = record?.Splits.ToArray() ?? [];
        record ??= new LevelRecord();
        record.Finished = record.Finished == int.MaxValue ? int.MaxValue : record.Finished + 1;
        bool best = previous is null || seconds < previous.Value;
        if (best)
        {
            record.Best = seconds;
            record.Medal = medal;
            record.Splits = splits.ToList();
        }
        _levels[level.Key] = record;
        Save();
        if (best && replay is not null)
        {
            SaveReplay(level, replay);
        }
        else if (best)
        {
            // A best with no replay of its own: the kept one is of a slower run and would race as the wrong ghost.
            DeleteReplay(level);
        }
        return new RunResult(level, seconds, medal, previous, previousSplits, best);
    }

    /// <summary>
    /// Enters a finishing time by hand (scripts and tests: "call RecordBook.Enter offroad-01 42.5"); no replay is
    /// kept. Returns once the records are on disk, so the script's next line may read or kill them.
    /// </summary>
    public static void Enter(string level, double seconds)
    {
        var which = LevelRef.Parse(level) ?? throw new ArgumentException($"no level \"{level}\"", nameof(level));
        if (!double.IsFinite(seconds) || seconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a finishing time is a positive number of seconds");
        }
        Current.Submit(which, seconds, [], null);
        WriteBehind.WaitIdle();
    }

    /// <summary>The kept replay of a level's best run, or null when there is none or it cannot be played.</summary>
    public Replay? BestReplay(LevelRef level)
    {
        string path = ReplayPath(level);
        WriteBehind.WaitIdle();
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return Replay.Load(path, ReplayTape.GameVersion);
        }
        catch (ReplayFormatException e)
        {
            Log.Info($"records: best run of {level.Label} not used: {e.Message}");
            return null;
        }
    }

    private void SaveReplay(LevelRef level, Replay replay)
    {
        // The stamp is read now: by the time the write runs, the engine may be gone.
        var stamp = Engine.Current.TimeState.UtcNow;
        var file = new CrashSafeFile(ReplayPath(level), "records", () => stamp);
        // The replay is a copy of the tape that nothing changes after the finish: it is packed by the writer too.
        Write(() =>
        {
            if (!file.TrySave(replay.ToBytes(), out var error))
            {
                Log.Error($"records: could not keep the replay of {level.Label} ({error})");
            }
        });
    }

    private void DeleteReplay(LevelRef level)
    {
        // Behind the frame too, so it cannot overtake a replay of the same level still being written.
        string path = ReplayPath(level);
        Write(() =>
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"records: could not remove the old replay of {level.Label} ({e.Message})");
            }
        });
    }

    private void Save()
    {
        // A copy of every record as it stands now: the writer turns it into text while play goes on and changes them.
        var records = _levels.Select(p => (p.Key, Record: new LevelRecord { Best = p.Value.Best, Medal = p.Value.Medal, Splits = [.. p.Value.Splits], Finished = p.Value.Finished })).ToArray();
        var file = _file;
        Write(() =>
        {
            var levels = new JsonObject();
            foreach (var (key, r) in records.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                levels[key] = JsonSerializer.SerializeToNode(r);
            }
            var root = new JsonObject { ["version"] = 1, ["levels"] = levels };
            if (!file.TrySave(JsonSerializer.SerializeToUtf8Bytes(root, Indented), out var error))
            {
                Log.Error($"records: could not save to {file.FilePath} ({error}); the last saved file is kept");
            }
        });
    }

    private void Write(Action write)
    {
        if (WritesBehind)
        {
            WriteBehind.Post(write);
        }
        else
        {
            write();
        }
    }

    private string? Parse(string text)
    {
        _levels.Clear();
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            var levels = root["levels"] as JsonObject ?? throw new JsonException("no \"levels\" object");
            foreach (var (key, node) in levels)
            {
                if (LevelRef.Parse(key) is not { } level || !string.Equals(level.Key, key, StringComparison.Ordinal))
                {
                    // A level this game does not have: left out, and gone at the next save.
                    continue;
                }
                var record = node.Deserialize<LevelRecord>() ?? throw new JsonException($"{key}: empty");
                if (!double.IsFinite(record.Best) || record.Best <= 0 || !Enum.IsDefined(record.Medal) || record.Medal == Medal.None
                    || record.Finished < 1 || record.Splits.Any(s => !double.IsFinite(s) || s < 0))
                {
                    throw new JsonException($"{key}: a best time, medal, splits or count out of range");
                }
                _levels[key] = record;
            }
            return null;
        }
        // ArgumentException: a member named twice (the JSON object will not hold both).
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException or ArgumentException)
        {
            _levels.Clear();
            return e.Message.Split('\n')[0];
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
}
