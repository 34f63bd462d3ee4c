using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Prefs;

/// <summary>
/// Typed key-value store in one JSON file. Changes are written once per frame (and on quit), atomically:
/// the new file is written beside the old one and renamed over it, the previous good file kept as a backup.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly Action<string>? _faultBeforeRename;
    private readonly Func<DateTime> _stamp;

    /// <param name="directory">Folder of the file; created on the first write.</param>
    /// <param name="faultBeforeRename">Test seam: runs after the temporary file is on disk, before it replaces the store.</param>
    /// <param name="stamp">Source of the timestamp put on a damaged file that is set aside.</param>
    public PrefsStore(string directory, Func<DateTime> stamp, Action<string>? faultBeforeRename = null)
    {
        _stamp = stamp;
        Directory = directory;
        _path = Path.Combine(directory, FileName);
        _faultBeforeRename = faultBeforeRename;
    }

    public string Directory { get; }

    public string FilePath => _path;

    public string BackupPath => _path + ".bak";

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
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        IsDirty = false;

        if (!File.Exists(_path))
        {
            // A crash between the two renames of a write leaves only the backup: that is the last good store.
            if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
            {
                Log.Info($"prefs: {FileName} missing, restored from {Path.GetFileName(BackupPath)}");
                IsDirty = true;
            }
            return;
        }

        if (TryRead(_path, out var error))
        {
            return;
        }

        string aside = SetAside(error);
        if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
        {
            Log.Error($"prefs: {FileName} is damaged ({error}); moved to {Path.GetFileName(aside)}; using the backup");
            IsDirty = true;
        }
        else
        {
            Log.Error($"prefs: {FileName} is damaged ({error}); moved to {Path.GetFileName(aside)}; no usable backup, starting empty");
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    private string SetAside(string reason)
    {
        // Timestamp from the engine's UTC clock so repeated damage never overwrites an earlier copy.
        string stamp = _stamp().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = $"{_path}.damaged-{stamp}";
        try
        {
            File.Move(_path, aside);
        }
        catch (IOException e)
        {
            Log.Error($"prefs: cannot move the damaged file aside ({e.Message}); {reason}");
        }
        return aside;
    }

    private bool TryRead(string path, out string error)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        try
        {
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text))
            {
                error = "empty file";
                return false;
            }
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
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            error = e.Message.Split('\n')[0];
            return false;
        }
    }

    /// <summary>Writes the store if anything changed. A failed write keeps the last good file and is logged once per failure.</summary>
    public bool Flush()
    {
        if (!IsDirty)
        {
            return true;
        }
        string temp = _path + ".tmp";
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            _faultBeforeRename?.Invoke(temp);
            if (File.Exists(_path))
            {
                // Keep the previous good file: copy it to the backup name in one atomic rename of its own.
                string backupTemp = BackupPath + ".tmp";
                File.Copy(_path, backupTemp, overwrite: true);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, _path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs: could not save to {_path} ({e.Message}); the last saved file is kept");
            TryDelete(temp);
            return false;
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject
        {
            ["int"] = ToJson(_ints),
            ["float"] = ToJson(_floats),
            ["string"] = ToJson(_strings),
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });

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

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next write replaces it.
        }
    }
}
