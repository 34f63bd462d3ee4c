using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// The SDK's own delivery thread: callbacks posted from any thread run one after another on the thread
/// pool, in the order they were posted, never on the main thread. A handler that throws is logged and
/// the next one still runs.
/// </summary>
public sealed class SdkWorker
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<(string What, Action Work)> _queue = new();
    private int _draining;
    private int _outstanding;
    private volatile bool _stopped;

    /// <summary>Nothing posted is waiting or running.</summary>
    public bool IsIdle => Volatile.Read(ref _outstanding) == 0;

    public void Post(string what, Action work)
    {
        if (_stopped)
        {
            return;
        }
        Interlocked.Increment(ref _outstanding);
        _queue.Enqueue((what, work));
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            Task.Run(Drain);
        }
    }

    /// <summary>Drops what is still queued; later posts are ignored (the run is over).</summary>
    internal void Stop()
    {
        _stopped = true;
        while (_queue.TryDequeue(out _))
        {
            Interlocked.Decrement(ref _outstanding);
        }
    }

    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var item))
            {
                if (!_stopped)
                {
                    Run(item.What, item.Work);
                }
                Interlocked.Decrement(ref _outstanding);
            }
            Volatile.Write(ref _draining, 0);
            // A post that came between the last dequeue and the reset finds _draining set and relies on us.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
            {
                return;
            }
        }
    }

    /// <summary>Runs every handler of a multicast delegate on its own, so one faulty handler cannot stop the others.</summary>
    internal static void Run(string what, Action work)
    {
        try
        {
            work();
        }
#pragma warning disable CA1031 // a handler is game code: whatever it throws is logged and the next one runs
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"ad SDK: a handler of {what} threw {e.GetType().Name}: {e.Message}");
        }
    }

    internal static void InvokeEach(Delegate? handlers, string what, Action<Delegate> invoke)
    {
        if (handlers is null)
        {
            return;
        }
        foreach (var d in handlers.GetInvocationList())
        {
            Run(what, () => invoke(d));
        }
    }
}
