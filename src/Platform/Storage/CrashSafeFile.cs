using System.Globalization;
using System.Text;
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
/// file, is flushed to disk, the previous good content is kept as a backup, and the temporary file is renamed
/// over the real one. A damaged file is set aside under a timestamped name and the backup is read instead.
/// Reads are bounded (size, file type), so a hostile file in the data folder can neither hang nor flood the game.
/// </summary>
public sealed class CrashSafeFile
{
    /// <summary>The largest file read by default; anything bigger is damage, not data.</summary>
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>The first wait before a failed save is tried again; it doubles on each failure up to <see cref="LongestRetrySeconds"/>.</summary>
    public const double FirstRetrySeconds = 1;

    public const double LongestRetrySeconds = 60;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Func<DateTime> _stamp;
    private readonly Action<string>? _faultBeforeRename;

    // The last content known to parse (read from disk or written by us): the only thing ever put in the backup,
    // so a damaged file on disk can never reach it. Its first _lastGoodLength bytes; the array is reused by the
    // next save that fits, so a file saved often (the preferences, at every coin) makes no new copy each time.
    private byte[]? _lastGood;
    private int _lastGoodLength;
    // Made once: the paths every save writes to.
    private readonly string _directory;
    private readonly string _temp;
    private readonly string _backupTemp;
    private readonly byte[] _tempNative;
    private readonly byte[] _backupTempNative;

    private bool _failing;
    private int _missed;
    private double _retryWait;
    private DateTime _nextAttempt;

    /// <param name="path">The file's full path; its folder is created on the first write.</param>
    /// <param name="label">Starts every log line about the file ("prefs", "records").</param>
    /// <param name="stamp">The engine's UTC clock: stamps a damaged file that is set aside and paces retries of a failing save.</param>
    /// <param name="faultBeforeRename">Test seam: runs after the temporary file is on disk, before it replaces the file.</param>
    public CrashSafeFile(string path, string label, Func<DateTime> stamp, Action<string>? faultBeforeRename = null)
    {
        FilePath = path;
        Label = label;
        _stamp = stamp;
        _faultBeforeRename = faultBeforeRename;
        BackupPath = path + ".bak";
        _directory = Path.GetDirectoryName(path)!;
        _temp = path + ".tmp";
        _backupTemp = BackupPath + ".tmp";
        _tempNative = NativeFileWrite.PathBytes(_temp);
        _backupTempNative = NativeFileWrite.PathBytes(_backupTemp);
    }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string FileName => Path.GetFileName(FilePath);

    public string Label { get; }

    /// <summary>Files larger than this are damaged; content larger than this is never written (it could not be read back).</summary>
    public int MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Test seam: an error that opening <c>path</c> for reading meets (a permission that root would not be refused).</summary>
    public Func<string, Exception?>? ReadFault { get; init; }

    /// <summary>True while saves fail; they are then tried again after a growing wait.</summary>
    public bool SaveFailing => _failing;

    /// <summary>Saves that did not reach the disk since saving started to fail.</summary>
    public int MissedSaves => _missed;

    /// <summary>False while a failing save waits for its next attempt.</summary>
    public bool SaveDue => !_failing || _stamp() >= _nextAttempt;

    /// <summary>
    /// Reads the file, or its backup when the file is missing or damaged. <paramref name="parse"/> takes the
    /// whole content and returns null when it used it, or what was wrong; it must leave nothing half-read behind.
    /// <paramref name="fallback"/> says what the caller does when neither can be read.
    /// </summary>
    public CrashSafeLoad Load(Func<string, string?> parse, string fallback = "starting empty")
    {
        var main = Read(FilePath, parse);
        if (main.Error is null && main.Bytes is not null)
        {
            (_lastGood, _lastGoodLength) = (main.Bytes, main.Bytes.Length);
            return CrashSafeLoad.Loaded;
        }

        string? mainNote = null;
        if (main.Error is not null)
        {
            mainNote = $"{Label}: {FilePath} {main.Error}; {SetAside(FilePath)}";
        }
        var backup = Read(BackupPath, parse);
        if (backup.Error is null && backup.Bytes is not null)
        {
            (_lastGood, _lastGoodLength) = (backup.Bytes, backup.Bytes.Length);
            if (mainNote is null)
            {
                // A crash between the two renames of a write leaves only the backup: that is the last good file.
                Log.Info($"{Label}: {FileName} missing, restored from {Path.GetFileName(BackupPath)}");
            }
            else
            {
                Log.Error($"{mainNote}; using the backup");
            }
            return CrashSafeLoad.FromBackup;
        }

        string? backupNote = backup.Error is null ? null : $"the backup {BackupPath} {backup.Error}; {SetAside(BackupPath)}";
        if (mainNote is null && backupNote is null)
        {
            return CrashSafeLoad.Missing;
        }
        var line = new StringBuilder();
        line.Append(mainNote ?? $"{Label}: {FilePath} missing");
        line.Append("; ").Append(backupNote ?? "no backup").Append("; no usable backup, ").Append(fallback);
        Log.Error(line.ToString());
        return mainNote is null ? CrashSafeLoad.Missing : CrashSafeLoad.Damaged;
    }

    /// <summary>
    /// Saves <paramref name="content"/> unless a failing save is still waiting for its retry. The first failure
    /// is logged once, with the wait growing from <see cref="FirstRetrySeconds"/> to <see cref="LongestRetrySeconds"/>
    /// between attempts; the save that succeeds again is logged once, with how many saves were missed.
    /// </summary>
    /// <param name="content">Makes the bytes; only called when an attempt is made.</param>
    /// <param name="fresh">Whether this call carries changes not offered before (a call that only retries old changes is not another missed save).</param>
    /// <param name="now">Tries at once even while waiting for a retry (the last save at quit).</param>
    /// <returns>True when the content is on disk.</returns>
    public bool Save(Func<byte[]> content, bool fresh = true, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Save(content, null, fresh, now);
    }

    /// <summary>As <see cref="Save(Func{byte[]}, bool, bool)"/>, with the bytes in the caller's own buffer (read only during the call).</summary>
    public bool Save(Func<ReadOnlyMemory<byte>> content, bool fresh = true, bool now = false)
    {
        ArgumentNullException.ThrowIfNull(content);
        return Save(null, content, fresh, now);
    }

    private bool Save(Func<byte[]>? array, Func<ReadOnlyMemory<byte>>? memory, bool fresh, bool now)
    {
        DateTime clock = _stamp();
        if (_failing && !now && clock < _nextAttempt && clock >= _nextAttempt.AddSeconds(-2 * LongestRetrySeconds))
        {
            if (fresh)
            {
                _missed++;
            }
            return false;
        }
        if (TrySave(array is not null ? array() : memory!().Span, out var error))
        {
            if (_failing)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"{Label}: saved {FilePath} again; {_missed} save(s) were missed while saving failed"));
                _failing = false;
                _missed = 0;
            }
            return true;
        }
        _missed++;
        if (!_failing)
        {
            _failing = true;
            _retryWait = FirstRetrySeconds;
            Log.Error(string.Create(CultureInfo.InvariantCulture,
                $"{Label}: could not save to {FilePath} ({error}); the last saved file is kept; trying again every {FirstRetrySeconds:0} s to {LongestRetrySeconds:0} s, said once more when it works"));
        }
        else
        {
            _retryWait = Math.Min(_retryWait * 2, LongestRetrySeconds);
        }
        _nextAttempt = clock.AddSeconds(_retryWait);
        return false;
    }

    /// <summary>Writes <paramref name="bytes"/> as the new content now, without pacing or reporting; false and why when it fails.</summary>
    public bool TrySave(ReadOnlySpan<byte> bytes, out string error) => TrySave(bytes, out error, durable: true);

    /// <summary>
    /// As <see cref="TrySave(ReadOnlySpan{byte}, out string)"/>; with <paramref name="durable"/> false the content
    /// still replaces the file in one atomic rename but is not waited onto the disk first. Only for content that is
    /// made again when it is lost (a defaults file written on the first run): a crash then costs nothing, or a file
    /// found damaged, set aside and written again.
    /// </summary>
    public bool TrySave(ReadOnlySpan<byte> bytes, out string error, bool durable)
    {
        if (bytes.Length > MaxBytes)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"{bytes.Length} bytes is more than the {MaxBytes} that can be read back");
            return false;
        }
        string temp = _temp;
        try
        {
            if (!Directory.Exists(_directory))
            {
                Directory.CreateDirectory(_directory);
            }
            WriteFlushed(temp, _tempNative, bytes, durable);
            _faultBeforeRename?.Invoke(temp);
            if (_lastGood is not null)
            {
                // Keep the previous good content, in one atomic rename of its own. It comes from memory, not from
                // the file on disk, which may be a damaged file that could not be set aside.
                WriteFlushed(_backupTemp, _backupTempNative, _lastGood.AsSpan(0, _lastGoodLength));
                File.Move(_backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            if (_lastGood is null || _lastGood.Length < bytes.Length)
            {
                // Room to grow by a little (a balance gaining a digit) without another copy.
                _lastGood = new byte[bytes.Length + bytes.Length / 4 + 64];
            }
            bytes.CopyTo(_lastGood);
            _lastGoodLength = bytes.Length;
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = FirstLine(e.Message);
            TryDelete(temp);
            TryDelete(_backupTemp);
            return false;
        }
    }

    private (byte[]? Bytes, string? Error) Read(string path, Func<string, string?> parse)
    {
        var (bytes, error) = ReadBytes(path, MaxBytes, ReadFault);
        if (bytes is null)
        {
            return (null, error);
        }
        try
        {
            int skip = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            string text = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
            if (string.IsNullOrWhiteSpace(text))
            {
                return (null, "is damaged (empty file)");
            }
            string? problem = parse(text);
            return string.IsNullOrEmpty(problem) ? (bytes, null) : (null, "is damaged (" + FirstLine(problem) + ")");
        }
        catch (DecoderFallbackException)
        {
            return (null, "is damaged (not UTF-8 text)");
        }
    }

    private static (byte[]? Bytes, string? Error) ReadBytes(string path, int maxBytes, Func<string, Exception?>? fault)
    {
        try
        {
            var entry = new FileInfo(path);
            if (Directory.Exists(path))
            {
                return (null, "cannot be used (a folder, not a file)");
            }
            if (!entry.Exists && entry.LinkTarget is null)
            {
                return (null, null);
            }
            // Look through links at what is really there; a pipe or a device is never opened (it could block
            // forever or never end), and neither reports a size.
            var target = entry.LinkTarget is null ? entry : entry.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
            if (target is null || !target.Exists)
            {
                return (null, $"cannot be used (a link to {entry.LinkTarget}, which is not a readable file)");
            }
            if (target.Length == 0)
            {
                return (null, "is damaged (empty, or not a regular file: a pipe or a device)");
            }
            if (target.Length > maxBytes)
            {
                return (null, string.Create(CultureInfo.InvariantCulture, $"is damaged ({target.Length} bytes, more than the {maxBytes} allowed)"));
            }
            if (fault?.Invoke(path) is { } injected)
            {
                throw injected;
            }
            using var stream = new FileStream(target.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            // Read one byte past the limit so a file that grew after the size check is still refused.
            var buffer = new byte[Math.Min(maxBytes + 1L, target.Length + 1)];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0)
                {
                    break;
                }
                total += n;
            }
            if (total > maxBytes)
            {
                return (null, string.Create(CultureInfo.InvariantCulture, $"is damaged (more than the {maxBytes} bytes allowed)"));
            }
            return (buffer.AsSpan(0, total).ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, "cannot be read (" + FirstLine(e.Message) + ")");
        }
    }

    /// <summary>Moves a damaged entry out of the way; says where to, or that it could not.</summary>
    private string SetAside(string path)
    {
        // Timestamp from the engine's UTC clock; a number after it when the clock repeats, so an earlier copy is never overwritten.
        string stamp = _stamp().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; EntryExists(aside); n++)
        {
            if (n > 1000)
            {
                return "could not be set aside (too many earlier copies); left in place";
            }
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{stamp}-{n}");
        }
        try
        {
            if (Directory.Exists(path))
            {
                // A folder, or a link to one: rename moves the entry itself, never what a link points at.
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }
            return "set aside as " + Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "could not be set aside (" + FirstLine(e.Message) + "); left in place, it will be replaced by the next save";
        }
    }

    private static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    private static void WriteFlushed(string path, byte[] nativePath, ReadOnlySpan<byte> bytes, bool flush = true)
    {
        // Through the C library where it can, making nothing (a save at every coin); otherwise, and whenever that
        // fails, the base library's way, whose failure is the one reported.
        if (NativeFileWrite.TryWrite(nativePath, bytes, flush))
        {
            return;
        }
        // A bare handle rather than a stream: nothing buffered to flush twice, and one object per write.
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, 0);
        if (flush)
        {
            RandomAccess.FlushToDisk(handle);
        }
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOf('\n', StringComparison.Ordinal);
        return (end >= 0 ? message[..end] : message).TrimEnd('\r', ' ');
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
