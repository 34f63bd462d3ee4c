namespace OffroadStunts.Platform.Storage;

/// <summary>
/// File writes taken off the frame: a coin's preferences and a finish's records and replay are each two writes
/// flushed to disk, which on a real disk is a stall of milliseconds in the frame that makes them. Writes run one at a time, in the order
/// they were posted, on a thread of their own; whoever reads a file a posted write may still be writing waits for
/// <see cref="WaitIdle"/> first, and the engine waits for it when it closes.
/// </summary>
public static class WriteBehind
{
    private static readonly object Gate = new();
    // Room for more writes than are ever waiting at once, so posting one never grows the queue mid-drive.
    private static readonly Queue<Action> Writes = new(16);
    private static Thread? _thread;
    private static bool _writing;

    /// <summary>Queues <paramref name="write"/>; it runs after every write posted before it.</summary>
    public static void Post(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (Gate)
        {
            Writes.Enqueue(write);
            if (_thread is null)
            {
                _thread = new Thread(Loop) { IsBackground = true, Name = "file writer" };
                _thread.Start();
            }
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Returns once every write posted so far has run.</summary>
    public static void WaitIdle()
    {
        lock (Gate)
        {
            while (_writing || Writes.Count > 0)
            {
                Monitor.Wait(Gate);
            }
        }
    }

    private static void Loop()
    {
        while (true)
        {
            Action write;
            lock (Gate)
            {
                while (Writes.Count == 0)
                {
                    Monitor.Wait(Gate);
                }
                write = Writes.Dequeue();
                _writing = true;
            }
            try
            {
                write();
            }
            finally
            {
                lock (Gate)
                {
                    _writing = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }
}
