using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Sdk.Analytics;

/// <summary>
/// The queue a real SDK would upload: one JSON object a line, appended. A line goes in whole or not at all,
/// and a partial line left by a process that died mid-write is cut off before the next append.
/// </summary>
internal sealed class AnalyticsEventFile
{
    private readonly object _gate = new();
    private bool _failing;

    public AnalyticsEventFile(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Appends one line (with its line feed). An unwritable file is reported once until it works again.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        lock (_gate)
        {
            try
            {
                using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                if (!stream.CanSeek)
                {
                    // A pipe or a device where the file should be: nothing to append to.
                    throw new IOException("it is not a regular file");
                }
                DropPartialLastLine(stream);
                long before = stream.Length;
                stream.Position = before;
                try
                {
                    stream.Write(line);
                    stream.Flush();
                }
                catch (IOException)
                {
                    // Take back what did get in, so the file never holds half an event.
                    stream.SetLength(before);
                    throw;
                }
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Log.Error($"analytics events cannot be written to {Path} ({e.Message}); they go to the log only");
                }
            }
        }
    }

    private void DropPartialLastLine(FileStream stream)
    {
        long length = stream.Length;
        if (length == 0)
        {
            return;
        }
        stream.Position = length - 1;
        if (stream.ReadByte() == '\n')
        {
            return;
        }
        Span<byte> chunk = stackalloc byte[512];
        long end = length - 1;
        long keep = 0;
        while (end > 0)
        {
            int size = (int)Math.Min(chunk.Length, end);
            long start = end - size;
            stream.Position = start;
            stream.ReadExactly(chunk[..size]);
            int newline = chunk[..size].LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                keep = start + newline + 1;
                break;
            }
            end = start;
        }
        stream.SetLength(keep);
        Log.Error($"analytics events file {Path} ended in a partial line; it was dropped");
    }
}
