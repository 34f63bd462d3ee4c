using System.Diagnostics.Tracing;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type name: where the bytes per frame
/// come from when they are not zero.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    private bool _on;
    private long _thread;

    /// <summary>Sampling on for the calling thread's allocations (the game's main thread), or off.</summary>
    public bool On
    {
        get => _on;
        set
        {
            _thread = NativeMethods.gettid();
            _on = value;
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
        if (!_on || e.OSThreadId != _thread || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null)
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
