using System.Buffers;
using System.Globalization;
using System.Text.Json;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Platform.Prefs;

/// <summary>
/// Typed key-value store in one JSON file. Changes are written once per frame (and on quit), atomically:
/// the new file is written beside the old one and renamed over it, the previous good file kept as a backup.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    // Room for every key the game has and more, so the first coin of a new player (a key that comes) grows nothing.
    private const int KeyRoom = 64;

    private readonly Dictionary<string, int> _ints = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(KeyRoom, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(KeyRoom, StringComparer.Ordinal);
    private readonly string _path;
    private readonly CrashSafeFile _file;

    /// <param name="directory">Folder of the file; created on the first write.</param>
    /// <param name="faultBeforeRename">Test seam: runs after the temporary file is on disk, before it replaces the store.</param>
    /// <param name="stamp">Source of the timestamp put on a damaged file that is set aside.</param>
    /// <param name="readFault">Test seam: an error that opening a path for reading meets (see <see cref="CrashSafeFile.ReadFault"/>).</param>
    public PrefsStore(string directory, Func<DateTime> stamp, Action<string>? faultBeforeRename = null, Func<string, Exception?>? readFault = null)
    {
        Directory = directory;
        _path = Path.Combine(directory, FileName);
        _file = new CrashSafeFile(_path, "prefs", stamp, faultBeforeRename) { ReadFault = readFault };
        _serialize = Serialize;
    }

    // Made once: a store that cannot be saved is offered for saving every frame.
    private readonly Func<ReadOnlyMemory<byte>> _serialize;

    // The file's text is written into one reused buffer, the keys in the order they were last sorted in, sorted
    // again in their own lists when a key came or went: a save (one at every coin picked up) makes nothing new.
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private Utf8JsonWriter? _writer;
    private readonly List<string> _intKeys = new(KeyRoom);
    private readonly List<string> _floatKeys = new(KeyRoom);
    private readonly List<string> _stringKeys = new(KeyRoom);
    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    public string Directory { get; }

    public string FilePath => _path;

    public string BackupPath => _file.BackupPath;

    public bool IsDirty { get; private set; }

    // Set by every change, cleared by every flush: a flush that finds it set carries new changes.
    private bool _changed;

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : string.Empty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        _ints[key] = value;
        IsDirty = true;
        _changed = true;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _floats[key] = value;
        IsDirty = true;
        _changed = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Forget(key);
        _strings[key] = value;
        IsDirty = true;
        _changed = true;
    }

    public void DeleteKey(string key)
    {
        if (HasKey(key))
        {
            Forget(key);
            IsDirty = true;
            _changed = true;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
        _changed = true;
    }

    private void Forget(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>Reads the store. A missing file is a fresh install; a damaged one is set aside and the backup used.</summary>
    public void Load()
    {
        IsDirty = false;
        var found = _file.Load(Parse);
        if (found is CrashSafeLoad.FromBackup)
        {
            IsDirty = true;
            _changed = true;
        }
        else if (found is not CrashSafeLoad.Loaded)
        {
            Clear();
        }
        SortKeys();
    }

    private void Clear()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    private string? Parse(string text)
    {
        Clear();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            var sections = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name))
                {
                    return $"\"{section.Name}\" appears twice";
                }
                string? problem = section.Name switch
                {
                    "int" => ReadSection(section.Value, _ints, ReadInt),
                    "float" => ReadSection(section.Value, _floats, ReadFloat),
                    "string" => ReadSection(section.Value, _strings, ReadString),
                    _ => null, // a section a later version adds is not this version's business
                };
                if (problem is not null)
                {
                    Clear();
                    return $"{section.Name}: {problem}";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            Clear();
            return e.Message.Split('\n')[0];
        }
        catch (InvalidOperationException)
        {
            // A name or text escapes half of a UTF-16 pair ("\ud800"): well-formed JSON, but no string.
            Clear();
            return "a text holds half of a character pair";
        }
    }

    private static string? ReadSection<T>(JsonElement section, Dictionary<string, T> into, Func<JsonElement, (T Value, bool Ok)> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            return $"expected an object, found {section.ValueKind}";
        }
        foreach (var member in section.EnumerateObject())
        {
            var (value, ok) = read(member.Value);
            if (!ok)
            {
                return $"\"{member.Name}\" holds {Describe(member.Value)}, not a value of this type";
            }
            if (!into.TryAdd(member.Name, value))
            {
                return $"\"{member.Name}\" appears twice";
            }
        }
        return null;
    }

    private static (int, bool) ReadInt(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? (v, true) : (0, false);

    // Non-finite floats are stored as their names ("NaN", "Infinity", "-Infinity"): JSON has no number for them.
    private static (float, bool) ReadFloat(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetSingle(out float v) => (v, true),
        JsonValueKind.String => e.GetString() switch
        {
            "NaN" => (float.NaN, true),
            "Infinity" => (float.PositiveInfinity, true),
            "-Infinity" => (float.NegativeInfinity, true),
            _ => (0f, false),
        },
        _ => (0f, false),
    };

    private static (string, bool) ReadString(JsonElement e) => e.ValueKind == JsonValueKind.String ? (e.GetString()!, true) : (string.Empty, false);

    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>
    /// Writes the store if anything changed. A failing write keeps the last good file, is tried again after a
    /// growing wait and is logged once when it starts failing and once when it works again.
    /// </summary>
    public bool Flush() => Flush(now: false);

    /// <summary>As <see cref="Flush()"/>; <paramref name="now"/> tries at once even while a failing save waits (quit).</summary>
    public bool Flush(bool now) => Flush(now, wait: now);

    /// <summary>As <see cref="Flush()"/>, written before it returns even when saves go behind the frame (an explicit save).</summary>
    public bool FlushNow() => Flush(now: false, wait: true);

    private bool Flush(bool now, bool wait)
    {
        if (_behind && !WriterIdle(wait, stop: now))
        {
            // A save is still on its way to disk: these changes stay unsaved and go with a later frame's.
            return true;
        }
        if (!IsDirty)
        {
            return true;
        }
        bool fresh = _changed;
        _changed = false;
        if (_behind && !wait && _file.SaveDue)
        {
            Queue(fresh);
            return true;
        }
        if (!_file.Save(_serialize, fresh, now))
        {
            return false;
        }
        IsDirty = false;
        return true;
    }

    // ---- saving behind the frame ----
    // A save is two writes flushed to disk, milliseconds on a real disk: the frame that picks up a coin hands the
    // bytes to the file writer thread (WriteBehind) and goes on. Only one save is in flight; the file's own state
    // (the last good content, the pacing of a failing save) is touched by one thread at a time: the writer while a
    // save is queued or in flight, the caller only once the writer is idle. The quit waits for the writer. The
    // one writer serves every store and file of the process: a thread per store was most of what making an
    // engine cost, and a pool thread may wait behind other work.

    private readonly object _gate = new();
    private bool _behind;
    private Func<ReadOnlyMemory<byte>>? _queuedBytes;
    private byte[] _queued = [];
    private int _queuedLength;
    private bool _queuedFresh, _inFlight, _lastFailed;

    /// <summary>
    /// From now on <see cref="Flush()"/> hands each save to the writer thread instead of waiting for the disk;
    /// <see cref="Flush(bool)"/> with <c>now</c> (the quit) waits for it, saves what is left and saves in the
    /// caller's thread from then on.
    /// </summary>
    public void SaveBehind()
    {
        if (_behind)
        {
            return;
        }
        _queuedBytes = () => _queued.AsMemory(0, _queuedLength);
        _behind = true;
    }

    /// <summary>Returns once no save is on its way to disk: what was saved so far is on disk.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            while (_inFlight)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    // Whether the caller may use the file now (waiting for the writer first when asked to). A save that failed
    // on the writer leaves the store unsaved, so the next flush offers it again, paced as any failing save.
    private bool WriterIdle(bool wait, bool stop)
    {
        lock (_gate)
        {
            while ((wait || stop) && _inFlight)
            {
                Monitor.Wait(_gate);
            }
            if (_inFlight)
            {
                return false;
            }
            if (_lastFailed)
            {
                _lastFailed = false;
                IsDirty = true;
            }
        }
        if (stop)
        {
            _behind = false;
        }
        return true;
    }

    private void Queue(bool fresh)
    {
        var bytes = Serialize().Span;
        if (_queued.Length < bytes.Length)
        {
            // Room to grow by a little without another copy, as the file's own last good copy has.
            _queued = new byte[bytes.Length + bytes.Length / 4 + 64];
        }
        bytes.CopyTo(_queued);
        _queuedLength = bytes.Length;
        IsDirty = false;
        lock (_gate)
        {
            _queuedFresh = fresh;
            _inFlight = true;
        }
        WriteBehind.Post(_writeOnce ??= WriteOnce);
    }

    // Made once: a coin's save is posted mid-drive, and a new delegate per save would be that frame's garbage.
    private Action? _writeOnce;

    private void WriteOnce()
    {
        bool fresh;
        lock (_gate)
        {
            fresh = _queuedFresh;
        }
        bool saved = _file.Save(_queuedBytes!, fresh);
        lock (_gate)
        {
            _lastFailed |= !saved;
            _inFlight = false;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Saves that did not reach the disk since saving started to fail (0 while saving works).</summary>
    public int MissedSaves => _file.MissedSaves;

    /// <summary>False while a failing save waits for its next attempt.</summary>
    public bool SaveDue => _file.SaveDue;

    private ReadOnlyMemory<byte> Serialize()
    {
        _json.ResetWrittenCount();
        var w = _writer ??= new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        w.Reset(_json);
        w.WriteStartObject();
        w.WriteStartObject("int");
        foreach (var k in Sorted(_ints, _intKeys))
        {
            w.WriteNumber(k, _ints[k]);
        }
        w.WriteEndObject();
        w.WriteStartObject("float");
        foreach (var k in Sorted(_floats, _floatKeys))
        {
            float v = _floats[k];
            if (float.IsFinite(v))
            {
                w.WriteNumber(k, v);
            }
            else
            {
                w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
        }
        w.WriteEndObject();
        w.WriteStartObject("string");
        foreach (var k in Sorted(_strings, _stringKeys))
        {
            w.WriteString(k, _strings[k]);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _json.WrittenMemory;
    }

    // Sorted with the store read, so the first save of a run (a coin) does not sort them.
    private void SortKeys()
    {
        Sorted(_ints, _intKeys);
        Sorted(_floats, _floatKeys);
        Sorted(_strings, _stringKeys);
    }

    // The same number of keys, all still there: the same keys, in the order sorted before.
    private static List<string> Sorted<T>(Dictionary<string, T> values, List<string> keys)
    {
        bool same = keys.Count == values.Count;
        for (int i = 0; same && i < keys.Count; i++)
        {
            same = values.ContainsKey(keys[i]);
        }
        if (!same)
        {
            keys.Clear();
            keys.AddRange(values.Keys);
            keys.Sort(Ordinal);
        }
        return keys;
    }
}
