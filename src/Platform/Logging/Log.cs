using System.Globalization;
using System.Text;

namespace OffroadStunts.Platform.Logging;

/// <summary>
/// The game's log: plain lines, accepted from any thread, written to standard error (or standard output
/// for the script runner) and to game.log, and kept in memory so tests and scripts can read what was said.
/// A line given as characters (<see cref="Info(ReadOnlySpan{char})"/>) is written and kept without allocating:
/// the kept text lives in one ring of characters sized once, and the file gets it through one reused buffer.
/// </summary>
public static class Log
{
    /// <summary>Lines kept in memory for tests and scripts; older ones are dropped so a long session stays small.</summary>
    public const int KeptLines = 50_000;

    /// <summary>Characters of kept text; when the lines kept hold more, the oldest are dropped.</summary>
    public const int KeptChars = 1 << 20;

    // Lines written before the log was first pointed at a run (the window, font and sound device come up
    // before the engine does); the first run's file gets them first.
    private static List<(LogLevel Level, string Line)>? _early = new();

    private static readonly object Gate = new();
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    // The kept lines: their text one after another in a ring of characters, and where each starts, oldest
    // first from _first. Both are sized once, so a line never pays for them growing in the middle of play.
    private static readonly char[] KeptText = new char[KeptChars];
    private static readonly (int Start, int Length)[] Kept = new (int, int)[KeptLines];
    private static int _first;
    private static int _kept;
    private static int _textEnd;
    private static int _dropped;
    // One line as it goes to the file ("I " or "E ", the text, a newline); grown only for a very long line.
    private static byte[] _fileLine = new byte[4096];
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

    /// <summary>A line formatted into the caller's own buffer: written and kept without allocating.</summary>
    public static void Info(ReadOnlySpan<char> line) => Write(LogLevel.Info, line, null);

    public static void Error(ReadOnlySpan<char> line) => Write(LogLevel.Error, line, null);

    public static void Write(LogLevel level, string line) => Write(level, line, line);

    public static void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line, null);

    // The line as characters, and as a string when the caller had one (listeners then get that very string).
    private static void Write(LogLevel level, ReadOnlySpan<char> line, string? text)
    {
        lock (Gate)
        {
            Keep(line);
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
                _early.Add((level, text ??= line.ToString()));
            }
            WriteToFile(level, line);
            if (LineWritten is { } listeners)
            {
                listeners(level, text ?? line.ToString());
            }
        }
    }

    // Under the lock. The text goes after the newest line, or to the front of the ring when it does not fit
    // before the end; the oldest lines go wherever the new one lands on them, and when there are too many.
    private static void Keep(ReadOnlySpan<char> line)
    {
        int length = Math.Min(line.Length, KeptText.Length);
        int at = _textEnd;
        if (at + length > KeptText.Length)
        {
            // Lines still at the back are from the lap before the last one: the oldest of all.
            while (_kept > 0 && Kept[_first].Start >= at)
            {
                DropOldest();
            }
            at = 0;
        }
        while (_kept > 0 && Kept[_first].Start >= at && Kept[_first].Start < at + length)
        {
            DropOldest();
        }
        if (_kept == KeptLines)
        {
            DropOldest();
        }
        line[..length].CopyTo(KeptText.AsSpan(at));
        Kept[(_first + _kept) % KeptLines] = (at, length);
        _kept++;
        _textEnd = at + length;
    }

    private static void DropOldest()
    {
        _first = (_first + 1) % KeptLines;
        _kept--;
        _dropped++;
    }

    // Under the lock: the text of the kept line n (0 is the oldest kept).
    private static ReadOnlySpan<char> KeptLine(int n)
    {
        var (start, length) = Kept[(_first + n) % KeptLines];
        return KeptText.AsSpan(start, length);
    }

    /// <summary>Lines that did not reach game.log since it last failed (0 while it works).</summary>
    public static int LostFileLines
    {
        get { lock (Gate) { return _lost; } }
    }

    // Under the lock. A full disk must not stop the game, nor the log for good: the console still has the line.
    private static void WriteToFile(LogLevel level, ReadOnlySpan<char> line)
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
                if (!TryWrite("", note))
                {
                    _lost++;
                    return;
                }
            }
        }
        if (TryWrite(level == LogLevel.Error ? "E " : "I ", line))
        {
            _lost = 0;
            _reopenGap = 0;
        }
        else
        {
            _lost++;
        }
    }

    private static bool TryWrite(ReadOnlySpan<char> prefix, ReadOnlySpan<char> text)
    {
        try
        {
            int most = Utf8.GetMaxByteCount(prefix.Length + text.Length) + 1;
            if (most > _fileLine.Length)
            {
                _fileLine = new byte[Math.Max(most, _fileLine.Length * 2)];
            }
            int n = Utf8.GetBytes(prefix, _fileLine);
            n += Utf8.GetBytes(text, _fileLine.AsSpan(n));
            _fileLine[n++] = (byte)'\n';
            _file!.Write(_fileLine, 0, n);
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
        get { lock (Gate) { return _dropped + _kept; } }
    }

    /// <summary>The kept lines from absolute index <paramref name="from"/> on (a copy).</summary>
    public static List<string> LinesFrom(int from)
    {
        lock (Gate)
        {
            int skip = Math.Clamp(from - _dropped, 0, _kept);
            var lines = new List<string>(_kept - skip);
            for (int n = skip; n < _kept; n++)
            {
                lines.Add(KeptLine(n).ToString());
            }
            return lines;
        }
    }

    public static IReadOnlyList<string> Lines => LinesFrom(0);

    /// <summary>The absolute index of the first kept line at or after <paramref name="from"/> containing <paramref name="text"/>, or -1.</summary>
    public static int IndexOf(string text, int from)
    {
        lock (Gate)
        {
            for (int n = Math.Max(0, from - _dropped); n < _kept; n++)
            {
                if (KeptLine(n).Contains(text, StringComparison.Ordinal))
                {
                    return _dropped + n;
                }
            }
            return -1;
        }
    }

    public static bool Contains(string text)
    {
        lock (Gate)
        {
            for (int n = 0; n < _kept; n++)
            {
                if (KeptLine(n).Contains(text, StringComparison.Ordinal))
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
            _first = 0;
            _kept = 0;
            _textEnd = 0;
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
                WriteToFile(level, line);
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
