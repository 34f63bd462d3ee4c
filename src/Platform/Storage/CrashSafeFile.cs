using System.Globalization;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Storage;

/// <summary>What <see cref="CrashSafeFile.Load"/> found.</summary>
public enum CrashSafeLoad
{
    /// <summary>No file and no backup: a fresh install.</summary>
    Missing,

    /// <summary>The file itself was read.</summary>
    Loaded,

    /// <summary>The file was missing or damaged and the backup was read; the caller should write it back.</summary>
    FromBackup,

    /// <summary>The file was damaged and set aside, and no backup could be read.</summary>
    Damaged,
}

/// <summary>
/// One data file written so that a crash at any moment loses nothing: the new content goes to a temporary
/// file, is flushed to disk, the previous good file is kept as a backup, and the temporary file is renamed
/// over the real one. A damaged file is set aside under a timestamped name and the backup is read instead.
/// </summary>
public sealed class CrashSafeFile
{
    private readonly Func<DateTime> _stamp;
    private readonly Action<string>? _faultBeforeRename;

    /// <param name="path">The file's full path; its folder is created on the first write.</param>
    /// <param name="label">Starts every log line about the file ("prefs", "records").</param>
    /// <param name="stamp">Source of the timestamp put on a damaged file that is set aside.</param>
    /// <param name="faultBeforeRename">Test seam: runs after the temporary file is on disk, before it replaces the file.</param>
    public CrashSafeFile(string path, string label, Func<DateTime> stamp, Action<string>? faultBeforeRename = null)
    {
        FilePath = path;
        Label = label;
        _stamp = stamp;
        _faultBeforeRename = faultBeforeRename;
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + ".bak";

    public string FileName => Path.GetFileName(FilePath);

    public string Label { get; }

    /// <summary>
    /// Reads the file, or its backup when the file is missing or damaged. <paramref name="parse"/> takes the
    /// whole content and returns null when it used it, or what was wrong; it must leave nothing half-read behind.
    /// </summary>
    public CrashSafeLoad Load(Func<string, string?> parse)
    {
        if (!File.Exists(FilePath))
        {
            // A crash between the two renames of a write leaves only the backup: that is the last good file.
            if (File.Exists(BackupPath) && TryRead(BackupPath, parse, out _))
            {
                Log.Info($"{Label}: {FileName} missing, restored from {Path.GetFileName(BackupPath)}");
                return CrashSafeLoad.FromBackup;
            }
            return CrashSafeLoad.Missing;
        }

        if (TryRead(FilePath, parse, out var error))
        {
            return CrashSafeLoad.Loaded;
        }

        string aside = SetAside(error);
        if (File.Exists(BackupPath) && TryRead(BackupPath, parse, out _))
        {
            Log.Error($"{Label}: {FileName} is damaged ({error}); moved to {Path.GetFileName(aside)}; using the backup");
            return CrashSafeLoad.FromBackup;
        }
        Log.Error($"{Label}: {FileName} is damaged ({error}); moved to {Path.GetFileName(aside)}; no usable backup, starting empty");
        return CrashSafeLoad.Damaged;
    }

    /// <summary>Writes <paramref name="bytes"/> as the new content. A failed write keeps the last good file and says why.</summary>
    public bool TrySave(ReadOnlySpan<byte> bytes, out string error)
    {
        string temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            _faultBeforeRename?.Invoke(temp);
            if (File.Exists(FilePath))
            {
                // Keep the previous good file: copy it to the backup name in one atomic rename of its own.
                string backupTemp = BackupPath + ".tmp";
                File.Copy(FilePath, backupTemp, overwrite: true);
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            TryDelete(temp);
            return false;
        }
    }

    private string SetAside(string reason)
    {
        // Timestamp from the engine's UTC clock so repeated damage never overwrites an earlier copy.
        string stamp = _stamp().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = $"{FilePath}.damaged-{stamp}";
        try
        {
            File.Move(FilePath, aside);
        }
        catch (IOException e)
        {
            Log.Error($"{Label}: cannot move the damaged file aside ({e.Message}); {reason}");
        }
        return aside;
    }

    private static bool TryRead(string path, Func<string, string?> parse, out string error)
    {
        try
        {
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text))
            {
                error = "empty file";
                return false;
            }
            error = parse(text) ?? string.Empty;
            return error.Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message.Split('\n')[0];
            return false;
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
