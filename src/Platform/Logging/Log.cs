using System.Globalization;
using System.Text;

namespace OffroadStunts.Platform.Logging;

/// <summary>
/// The game's log: plain lines, accepted from any thread, written to standard error (or standard output
/// for the script runner) and to game.log, and kept in memory so tests and scripts can read what was said.
/// </summary>
public static class Log
{
    /// <summary>Lines kept in memory for tests and scripts; older ones are dropped so a long session stays small.</summary>
    public const int KeptLines = 50_000;

    // Lines written before the log was first pointed at a run (the window, font and sound device come up
    // before the engine does); the first run's file gets them first.
    private static List<(LogLevel Level, string Line)>? _early = new();

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    // Sized once for all it keeps, so a line never pays for the queue growing in the middle of play.
    private static readonly Queue<string> Captured = new(KeptLines + 1);
    private static int _dropped;
    private static FileStream? _file;
    private static string? _filePath;

    // After a failed write the file is closed; it is opened again after a growing number of lines
    // (1, 2, 4, 8), so a flood of lines does not become a flood of failing opens; the first line that
    // gets through says how many were lost.
    private const int MaxReopenGap = 8;
    private static int _lost;
    private static int _reopenGap;
    private static int _untilReopen;
    private static string? _lostReason;
    private static TextWriter _console = Console.Error;
    private static bool _echo = true;

    /// <summary>Raised (under the log's lock, on the writing thread) for every line.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Info(string line) => Write(LogLevel.Info, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Write(LogLevel level, string line)
    {
        lock (Gate)
        {
            Captured.Enqueue(line);
            if (Captured.Count > KeptLines)
            {
                Captured.Dequeue();
                _dropped++;
            }
            if (_echo)
            {
                try
                {
                    _console.WriteLine(line);
                }
                catch (IOException)
                {
                    // The console is gone (a closed pipe): the file and the kept lines still have it.
                    _echo = false;
                }
            }
            if (_early is { Count: < 1000 })
            {
                _early.Add((level, line));
            }
            WriteToFile(level == LogLevel.Error ? "E " + line : "I " + line);
            LineWritten?.Invoke(level, line);
        }
    }

    /// <summary>Lines that did not reach game.log since it last failed (0 while it works).</summary>
    public static int LostFileLines
    {
        get { lock (Gate) { return _lost; } }
    }

    // Under the lock. A full disk must not stop the game, nor the log for good: the console still has the line.
    private static void WriteToFile(string text)
    {
        if (_filePath is null)
        {
            return;
        }
        if (_file is null)
        {
            if (--_untilReopen > 0 || !TryOpen())
            {
                _lost++;
                return;
            }
            if (_lost > 0)
            {
                string note = string.Create(CultureInfo.InvariantCulture, $"E log: {_lost} line(s) could not be written to {Path.GetFileName(_filePath)} ({_lostReason}); writing again");
                if (!TryWrite(note))
                {
                    _lost++;
                    return;
                }
            }
        }
        if (TryWrite(text))
        {
            _lost = 0;
            _reopenGap = 0;
        }
        else
        {
            _lost++;
        }
    }

    private static bool TryWrite(string text)
    {
        try
        {
            byte[] bytes = Utf8.GetBytes(text + "\n");
            _file!.Write(bytes);
            return true;
        }
        catch (IOException e)
        {
            _lostReason = e.Message.Split('\n')[0];
            CloseFile();
            _reopenGap = Math.Min(Math.Max(1, _reopenGap * 2), MaxReopenGap);
            _untilReopen = _reopenGap;
            return false;
        }
    }

    private static bool TryOpen()
    {
        FileStream? file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            // Unbuffered: a write that fails leaves nothing behind to fail again at close.
            file = new FileStream(_filePath!, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
            if (!file.CanSeek)
            {
                throw new IOException("it is not a regular file");
            }
            file.Seek(0, SeekOrigin.End);
            // A line cut short by the failure is ended, so the next one starts on its own line.
            if (file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                bool ended = file.ReadByte() == '\n';
                file.Seek(0, SeekOrigin.End);
                if (!ended)
                {
                    file.WriteByte((byte)'\n');
                }
            }
            _file = file;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // NotSupportedException: a device where the file should be.
            _lostReason = e.Message.Split('\n')[0];
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // Unbuffered: nothing is lost by a close that fails.
            }
            _reopenGap = Math.Min(Math.Max(1, _reopenGap * 2), MaxReopenGap);
            _untilReopen = _reopenGap;
            return false;
        }
    }

    private static void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a close that fails loses nothing.
        }
        _file = null;
    }

    /// <summary>Number of lines written since the log was last reset (kept or dropped).</summary>
    public static int Count
    {
        get { lock (Gate) { return _dropped + Captured.Count; } }
    }

    /// <summary>The kept lines from absolute index <paramref name="from"/> on (a copy).</summary>
    public static List<string> LinesFrom(int from)
    {
        lock (Gate)
        {
            int skip = Math.Clamp(from - _dropped, 0, Captured.Count);
            return Captured.Skip(skip).ToList();
        }
    }

    public static IReadOnlyList<string> Lines => LinesFrom(0);

    /// <summary>The absolute index of the first kept line at or after <paramref name="from"/> containing <paramref name="text"/>, or -1.</summary>
    public static int IndexOf(string text, int from)
    {
        lock (Gate)
        {
            int index = _dropped;
            foreach (var line in Captured)
            {
                if (index >= from && line.Contains(text, StringComparison.Ordinal))
                {
                    return index;
                }
                index++;
            }
            return -1;
        }
    }

    public static bool Contains(string text)
    {
        lock (Gate)
        {
            foreach (var line in Captured)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Points the log at a new run: console writer, optional file, echo on or off.</summary>
    public static void Configure(TextWriter console, string? filePath, bool echo = true)
    {
        lock (Gate)
        {
            CloseFile();
            _console = console;
            _echo = echo;
            Captured.Clear();
            _dropped = 0;
            _lost = 0;
            _reopenGap = 0;
            _untilReopen = 0;
            _filePath = filePath;
            var early = _early;
            _early = null;
            if (filePath is not null && !TryOpen())
            {
                _console.WriteLine($"log file {filePath} cannot be opened ({_lostReason}); logging to the console, and trying the file again later");
            }
            foreach (var (level, line) in early ?? [])
            {
                WriteToFile(level == LogLevel.Error ? "E " + line : "I " + line);
            }
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            CloseFile();
            _filePath = null;
        }
    }
}
