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

    private static readonly object Gate = new();
    private static readonly Queue<string> Captured = new();
    private static int _dropped;
    private static StreamWriter? _file;
    private static TextWriter _console = Console.Error;
    private static bool _echo = true;

    // Lines written before the log was first pointed at a run (the window, font and sound device come up
    // before the engine does); the first run's file gets them first.
    private static List<(LogLevel Level, string Line)>? _early = new();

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
                _console.WriteLine(line);
            }
            if (_early is { Count: < 1000 })
            {
                _early.Add((level, line));
            }
            try
            {
                _file?.WriteLine(level == LogLevel.Error ? "E " + line : "I " + line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
                _file = null;
            }
            LineWritten?.Invoke(level, line);
        }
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
            _file?.Dispose();
            _file = null;
            _console = console;
            _echo = echo;
            var early = _early;
            _early = null;
            Captured.Clear();
            _dropped = 0;
            if (filePath is null)
            {
                return;
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
                foreach (var (level, line) in early ?? [])
                {
                    _file.WriteLine(level == LogLevel.Error ? "E " + line : "I " + line);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _console.WriteLine($"log file {filePath} cannot be opened ({e.Message}); logging to the console only");
            }
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
