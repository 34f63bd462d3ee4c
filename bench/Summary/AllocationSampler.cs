using System.Diagnostics.Tracing;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type name: where the bytes per frame
/// come from when they are not zero.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    // Samples arrive late, from the runtime's dispatch thread: each is kept by its own time stamp if it falls in
    // a window when sampling was on, and by its thread, the one that turned sampling on.
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _from;
    private long _thread;
    private bool _on;

    /// <summary>Sampling on for the calling thread's allocations (the game's main thread), or off.</summary>
    public bool On
    {
        get => _on;
        set
        {
            lock (_windows)
            {
                if (value && !_on)
                {
                    _thread = NativeMethods.gettid();
                    _from = DateTime.UtcNow;
                }
                else if (!value && _on)
                {
                    _windows.Add((_from, DateTime.UtcNow));
                }
                _on = value;
            }
        }
    }

    /// <summary>Sampling off, the window ending at <paramref name="at"/> (UTC, taken before the frames that are not to count).</summary>
    public void OffFrom(DateTime at)
    {
        lock (_windows)
        {
            if (_on)
            {
                _windows.Add((_from, at < _from ? _from : at));
                _on = false;
            }
        }
    }

    private bool Sampled(EventWrittenEventArgs e)
    {
        lock (_windows)
        {
            if (e.OSThreadId != _thread)
            {
                return false;
            }
            var t = e.TimeStamp.ToUniversalTime();
            if (_on && t >= _from)
            {
                return true;
            }
            foreach (var (from, to) in _windows)
            {
                if (t >= from && t <= to)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private static class NativeMethods
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern int gettid();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }
        if (!Sampled(e))
        {
            return;
        }
        int name = e.PayloadNames.IndexOf("TypeName");
        int amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || amount < 0)
        {
            return;
        }
        string type = e.Payload[name] as string ?? "?";
        long bytes = Convert.ToInt64(e.Payload[amount], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + bytes;
        }
    }

    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        lock (_bytes)
        {
            return _bytes.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
