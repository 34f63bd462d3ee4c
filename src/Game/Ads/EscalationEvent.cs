namespace OffroadStunts.Game.Ads;

/// <summary>
/// A subscriber list that moves a format to its next price tier. The list is replaced as a whole with a
/// compare-and-swap, retried until no other change came between, so concurrent changes are never lost.
/// Subscribing appends (duplicates too); unsubscribing removes the last equal entry; raising runs them in order.
/// </summary>
public sealed class EscalationEvent<T> where T : Delegate
{
    private T[] _list = [];

    public int Count => Volatile.Read(ref _list).Length;

    public IReadOnlyList<T> Subscribers => Volatile.Read(ref _list);

    public void Add(T? handler)
    {
        if (handler is null)
        {
            return;
        }
        while (true)
        {
            var old = Volatile.Read(ref _list);
            var next = new T[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref _list, next, old) == old)
            {
                return;
            }
        }
    }

    public void Remove(T? handler)
    {
        if (handler is null)
        {
            return;
        }
        while (true)
        {
            var old = Volatile.Read(ref _list);
            int at = Array.FindLastIndex(old, d => d.Equals(handler));
            if (at < 0)
            {
                return;
            }
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (Interlocked.CompareExchange(ref _list, next, old) == old)
            {
                return;
            }
        }
    }

    /// <summary>Runs every subscriber present when the raise began, in the order they were added.</summary>
    public void Raise(Action<T> invoke)
    {
        foreach (var handler in Volatile.Read(ref _list))
        {
            invoke(handler);
        }
    }

    public void Clear() => Volatile.Write(ref _list, []);
}
