using System.Collections.Concurrent;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Threading;

/// <summary>Any thread queues work here; the frame runs it first, in arrival order.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Enqueue(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Runs what was queued before this call started; work queued meanwhile waits for the next frame.</summary>
    internal void RunPending()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
#pragma warning disable CA1031 // queued work is game code: whatever it throws is logged and the rest runs
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"main-thread work failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
