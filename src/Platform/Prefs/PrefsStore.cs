using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Platform.Prefs;

/// <summary>
/// Typed key-value store in one JSON file. Changes are written once per frame (and on quit), atomically:
/// the new file is written beside the old one and renamed over it, the previous good file kept as a backup.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly CrashSafeFile _file;

    /// <param name="directory">Folder of the file; created on the first write.</param>
    /// <param name="faultBeforeRename">Test seam: runs after the temporary file is on disk, before it replaces the store.</param>
    /// <param name="stamp">Source of the timestamp put on a damaged file that is set aside.</param>
    public PrefsStore(string directory, Func<DateTime> stamp, Action<string>? faultBeforeRename = null)
    {
        Directory = directory;
        _path = Path.Combine(directory, FileName);
        _file = new CrashSafeFile(_path, "prefs", stamp, faultBeforeRename);
    }

    public string Directory { get; }

    public string FilePath => _path;

    public string BackupPath => _file.BackupPath;

    public bool IsDirty { get; private set; }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key) => _floats.TryGetValue(key, out var v) ? v : 0f;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : string.Empty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Forget(key);
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Forget(key);
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Forget(key);
        _strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (HasKey(key))
        {
            Forget(key);
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = true;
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
        }
        else if (found is not CrashSafeLoad.Loaded)
        {
            Clear();
        }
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
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            foreach (var (key, node) in root["int"] as JsonObject ?? new JsonObject())
            {
                _ints[key] = node!.GetValue<int>();
            }
            foreach (var (key, node) in root["float"] as JsonObject ?? new JsonObject())
            {
                _floats[key] = node!.GetValue<float>();
            }
            foreach (var (key, node) in root["string"] as JsonObject ?? new JsonObject())
            {
                _strings[key] = node!.GetValue<string>();
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            Clear();
            return e.Message.Split('\n')[0];
        }
    }

    /// <summary>Writes the store if anything changed. A failed write keeps the last good file and is logged once per failure.</summary>
    public bool Flush()
    {
        if (!IsDirty)
        {
            return true;
        }
        if (!_file.TrySave(Serialize(), out var error))
        {
            Log.Error($"prefs: could not save to {_path} ({error}); the last saved file is kept");
            return false;
        }
        IsDirty = false;
        return true;
    }

    private byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToJson(_ints),
            ["float"] = ToJson(_floats),
            ["string"] = ToJson(_strings),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, Indented);

        static JsonObject ToJson<T>(Dictionary<string, T> values)
        {
            var o = new JsonObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                o[k] = JsonValue.Create(v);
            }
            return o;
        }
    }
}
